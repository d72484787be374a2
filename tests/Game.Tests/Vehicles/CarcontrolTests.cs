/*
 * Checks the hub that arranges vehicles, markers and cameras for each level, with the expected
 * changes of a level written as one row of short text steps. Expected turns a row into keys and
 * values, Prepare moves the scene away from them, and Snapshot reads the whole observed state
 * under the same keys. The level test compares snapshots from before and after the hub's update,
 * so a missing change and an unlisted one both fail. The remaining tests cover start-up, handing
 * the view to the car camera, and the material swap.
 */
using System.Globalization;
using System.Numerics;
using Game.Cameras;
using Game.Tests.Fixtures;
using Game.Vehicles;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Vehicles;

/// <summary>
/// The rows, Expected, Snapshot and Prepare share one vocabulary. A new kind of step needs a case
/// in Expected, a key spelled the same way in Snapshot, and an opposite value in Prepare, or it is
/// not fully tested.
/// </summary>
public class CarcontrolTests
{
    // What each level's set-up leaves changed, one step per ';'. Everything not listed must keep its state.
    //   show X / hide X          entity active or not
    //   arrow V/A                the child A of V is shown and becomes the hub's current arrow
    //   place V at P             V takes the pose of P (a placement point or a marker)
    //   input|controller|kinematic|gravity on|off V
    //   tag V T, constraints V C
    //   drive V                  the player drives V: its input on, the car follow camera on and aimed at it,
    //                            the jet and smooth follow cameras off
    //   fly V                    the player flies V: the jet chase camera on, the car follow camera aimed at it but
    //                            off, the smooth follow camera off
    //   distance d, height h     the car follow camera
    //   farclip m
    public static TheoryData<int, string> Levels => new()
    {
        { 1, "hide City2; show WiredArrow; show Trailer1; show Parkingmarkpoints[0]; show cars[0]; drive cars[0]" },
        { 2, "hide City2; arrow cars[1]/Arrow; show cars[0]; show cars[2]; tag cars[0] Untagged; place cars[0] at carposition[0]; " +
             "gravity off cars[0]; kinematic on cars[0]; show Parkingmarkpoints[1]; show cars[1]; drive cars[1]; distance 8.4; height 5" },
        { 3, "show cars[2]; hide City2; input on Trailer1; kinematic off Trailer1; arrow Trailer1/Arrow; hide Carlifter; " +
             "show Parkingmarkpoints[2]; drive Trailer1; distance 24; height 15" },
        { 4, "hide City2; arrow cars[1]/Arrow1; place cars[1] at carposition[1]; show cars[1]; place cars[2] at carposition[2]; " +
             "input off cars[2]; hide Parkingmarkpoints[2]; show Parkingmarkpoints[3]; drive cars[1]; distance 8.4; height 5" },
        { 5, "hide City2; arrow cars[0]/Arrow1; show cars[2]; show cars[0]; place cars[0] at carposition[0]; input on cars[0]; " +
             "place cars[2] at carposition[2]; input off cars[2]; show cars[7]; show Parkingmarkpoints[4]; drive cars[0]" },
        { 6, "arrow Plane1/Arrow; hide Plane; hide Plane2; hide cars[2]; show Plane_cam_switch; hide KarCanvas; " +
             "show Colliders1; show AircraftCanvas; farclip 1500; show Plane1; show Parkingmarkpoints[5]; " +
             "fly Plane1; distance 60; height 20" },
        { 7, "hide Parkingmarkpoints[5]; show Parkingmarkpoints[6]; arrow cars[5]/Arrow; show Plane; show Trailer2; " +
             "kinematic on Trailer2; show cars[5]; hide cars[2]; show dummycars1[0]; constraints dummycars1[1] FreezePositionY; drive cars[5]" },
        { 8, "arrow cars[6]/Arrow; show dummycars[3]; show Plane; show Trailer2; hide cars[5]; show cars[6]; hide cars[2]; " +
             "kinematic on Trailer2; hide Parkingmarkpoints[6]; show Parkingmarkpoints[7]; constraints dummycars1[1] FreezePositionY; " +
             "drive cars[6]; distance 8.4; height 5; controller on cars[6]" },
        { 9, "arrow Trailer2/Arrow; show Trailer2; show dummycars[3]; hide cars[2]; show dummycars[4]; show Parkingmarkpoints[8]; " +
             "hide Carlifter2; controller on Trailer2; drive Trailer2; distance 24; height 15" },
        { 10, "arrow cars[9]/Arrow; show cars[8]; show cars[9]; hide cars[2]; show Parkingmarkpoints[9]; hide dummycars1[1]; " +
              "show dummycars[0]; drive cars[9]; distance 8.4; height 5" },
        { 11, "arrow cars[10]/Arrow; hide cars[2]; hide cars[9]; show dummycars1[2]; show cars[8]; show Parkingmarkpoints[10]; " +
              "show cars[10]; controller on cars[10]; drive cars[10]" },
        { 12, "arrow cars[10]/Arrow1; show cars[8]; show cars[10]; place cars[8] at carposition[6]; place cars[10] at carposition[5]; " +
              "controller on cars[10]; hide Trailer1; show Parkingmarkpoints[11]; drive cars[10]" },
        { 13, "show cars[8]; show cars[10]; show cars[9]; place cars[9] at carposition[7]; place cars[8] at carposition[6]; " +
              "arrow cars[9]/Arrow1; controller off cars[10]; show Parkingmarkpoints[12]; drive cars[9]" },
        { 14, "hide Carlifter2; arrow Trailer2/Arrow1; show dummycars[3]; show dummycars[4]; show Trailer2; " +
              "place Trailer2 at carposition[6]; controller on Trailer2; show Parkingmarkpoints[13]; drive Trailer2; distance 24; height 15" },
        { 15, "arrow cars[9]/Arrow2; show cars[9]; place cars[9] at carposition[9]; show Parkingmarkpoints[14]; drive cars[9]" },
        { 16, "arrow cars[11]/Arrow; show cars[11]; show dummycars1[0]; place cars[11] at carposition[8]; controller on cars[11]; " +
              "show Parkingmarkpoints[15]; drive cars[11]" },
        { 17, "arrow Plane1/Arrow1; hide Trailer2; hide dummycars[1]; show Plane1; show Plane_cam_switch; place Plane1 at carposition[10]; " +
              "hide Plane2; hide KarCanvas; show AircraftCanvas; farclip 1500; show Parkingmarkpoints[16]; " +
              "fly Plane1; distance 60; height 20; show Colliders" },
        { 18, "arrow cars[12]/Arrow; place cars[12] at carposition[12]; show dummycars[2]; show cars[12]; show Parkingmarkpoints[17]; " +
              "input off Trailer1; drive cars[12]; hide Carlifter" },
        { 19, "show cars[5]; place cars[5] at Parkingmarkpoints[17]; controller off cars[5]; arrow cars[13]/Arrow1; " +
              "place cars[13] at carposition[14]; show cars[13]; show cars[4]; show Plane2; show Parkingmarkpoints[18]; drive cars[13]" },
        { 20, "arrow Trailer1/Arrow2; show Trailer1; input on Trailer1; kinematic off Trailer1; hide Carlifter; show Plane2; " +
              "show Parkingmarkpoints[19]; place Trailer1 at carposition[13]; drive Trailer1; distance 24; height 15" },
        { 0, "" },
        { 21, "" },
        { -3, "" },
        { 26, "" },
    };

    /// <summary>
    /// The levels with an empty row (0, 21, -3 and 26) must leave the whole state alone, yet they
    /// still have to write a log line, because that check runs for them too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void Level_setup_changes_exactly_its_row(int level, string row)
    {
        // two opposite starting scenes: untouched state must survive both, and every listed step must show in both
        foreach (bool baseline in new[] { true, false })
        {
            using var engine = TestEngine.Create();
            var f = new LevelFixture(engine);
            // Start-up hides the aircraft canvas and switches the truck's input off. It has to run
            // before Prepare, or it would overwrite the prepared state later.
            engine.Step(1);
            // Built before Prepare because Prepare needs to know which values to turn round; the
            // target poses are read from the placement points at this moment.
            var expected = Expected(f, row);
            Prepare(f, baseline, expected);
            f.CurrentLevel = level;
            var before = Snapshot(f);
            int logLines = engine.Log.Recent.Count;

            // Called directly with no engine step before the next snapshot, so physics and other
            // components cannot add changes of their own.
            f.Hub.onupdatecarcontrol();
            var after = Snapshot(f);

            Assert.True(engine.Log.Recent.Count > logLines, "a log line is written");
            // Listed keys must now hold the listed value. A key that Snapshot does not produce
            // throws here, so a row cannot name something that goes unobserved.
            foreach (var (key, value) in expected)
                Assert.True(after[key] == value, $"level {level}, baseline {baseline}: {key} is {after[key]}, expected {value}");
            // The other half of the check: a key the row does not mention must be exactly as it
            // was before the call.
            foreach (var (key, value) in before)
                if (!expected.ContainsKey(key))
                    Assert.True(after[key] == value, $"level {level}, baseline {baseline}: {key} changed from {value} to {after[key]}");

            // every step sets a state, so the same level again changes nothing more
            f.Hub.onupdatecarcontrol();
            // Dictionaries are compared by content, so this covers every observed key at once.
            Assert.Equal(after, Snapshot(f));
        }
    }

    [Fact]
    public void Start_up_hides_the_flight_controls_and_takes_the_truck_from_the_player()
    {
        using var engine = TestEngine.Create();
        var f = new LevelFixture(engine);
        // Both are on before the first step, which shows that the step is what turns them off.
        Assert.True(f.Hub.AircraftCanvas!.ActiveSelf);
        Assert.True(f.Hub.Trailer1!.GetComponent<VehicleController>()!.InputEnabled);

        engine.Step(1);

        Assert.False(f.Hub.AircraftCanvas.ActiveSelf);
        Assert.False(f.Hub.Trailer1.GetComponent<VehicleController>()!.InputEnabled);
        Assert.True(f.Hub.cars[0].GetComponent<VehicleController>()!.InputEnabled, "other vehicles keep their flag");
    }

    [Fact]
    public void Start_car_control_hands_the_view_to_the_car_camera_and_kardisable_takes_it_away()
    {
        using var engine = TestEngine.Create();
        var f = new LevelFixture(engine);
        engine.Step(1);
        // Switched off by hand first, so that finding it on afterwards can only come from the
        // call.
        f.CarCamera.Enabled = false;
        // carcount is the index into cars of the vehicle the camera will follow, here cars[4].
        f.Hub.carcount = 4;

        f.Hub.onstartcarcontrol();

        Assert.False(f.Smooth.Enabled);
        Assert.True(f.CarCamera.Enabled);
        Assert.Same(f.Hub.cars[4].Transform, f.CarCamera.Target);

        // Only the car camera goes off; the smooth follow camera must not come back in its place.
        f.Hub.kardisable();
        Assert.False(f.CarCamera.Enabled);
        Assert.False(f.Smooth.Enabled);
    }

    /// <summary>
    /// Each entry of Objs_swap takes its new materials from one of 50 lists. Most entries get only
    /// the first material of their list, entries 10, 16 and 17 get the whole list, and entry 11
    /// keeps what it had.
    /// </summary>
    [Fact]
    public void Swap_replaces_the_materials_one_way_and_leaves_entry_11()
    {
        using var engine = TestEngine.Create();
        var f = new LevelFixture(engine);
        var lists = SwapFields(f.Hub);
        Assert.Equal(50, lists.Count);
        // These are the hub's own list objects, so filling them here is what gives Swap its
        // materials. The names say which list and which place a material came from.
        for (int n = 0; n < lists.Count; n++)
            lists[n].AddRange(new[] { new Material($"list {n} a"), new Material($"list {n} b") });
        // entries with more than one material, to show where only the first one changes
        foreach (var e in f.Hub.Objs_swap)
        {
            var r = e.GetComponent<MeshRenderer>()!;
            // Keeps the present material first and adds a second, so replacing one slot looks
            // different from replacing the whole array.
            r.Materials = new[] { r.Material!, new Material($"second of {e.Name}") };
        }

        f.Hub.Swap();

        for (int i = 0; i < LevelFixture.SwapCount; i++)
        {
            var names = f.Hub.Objs_swap[i].GetComponent<MeshRenderer>()!.Materials.Select(m => m.Name).ToArray();
            // Entry 11 has no list, so every later entry uses the list one below its own index:
            // entry 10 takes list 10, entry 12 takes list 11, entry 16 takes list 15.
            string[] want = i switch
            {
                11 => new[] { "original 11", "second of Objs_swap[11]" },
                10 or 16 or 17 => new[] { $"list {i - (i > 11 ? 1 : 0)} a", $"list {i - (i > 11 ? 1 : 0)} b" },
                _ => new[] { $"list {(i < 11 ? i : i - 1)} a", $"second of Objs_swap[{i}]" },
            };
            Assert.Equal(want, names);
        }
        // The end of the shift: the entry with index 50 is served by the last list, 49.
        Assert.Equal("list 49 a", f.Hub.Objs_swap[50].GetComponent<MeshRenderer>()!.Material!.Name);
    }

    // Swap_Mat2, Swap1_Mat2 ... Swap49_Mat2 in order; the hub's numbered lists are those fields
    static List<List<Material>> SwapFields(Carcontrol hub)
    {
        var result = new List<List<Material>>();
        for (int n = 0; n < 50; n++)
        {
            // Found by name through reflection, which sees public fields only here; renaming a
            // field or making it private fails the next check.
            var field = typeof(Carcontrol).GetField(n == 0 ? "Swap_Mat2" : $"Swap{n}_Mat2");
            Assert.NotNull(field);
            var list = (List<Material>)field.GetValue(hub)!;
            // SwapList must hand out the same list object as the field, not an equal copy, or
            // materials added to one would be missing from the other.
            Assert.Same(list, hub.SwapList(n));
            result.Add(list);
        }
        return result;
    }

    // ---- observed state ----

    static string Pose(Transform t) => string.Create(CultureInfo.InvariantCulture,
        $"{t.Position.X:F3},{t.Position.Y:F3},{t.Position.Z:F3}|{t.Rotation.X:F4},{t.Rotation.Y:F4},{t.Rotation.Z:F4},{t.Rotation.W:F4}");

    /// <summary>
    /// Gives flags the same words the rows use, so that all state can be compared as text.
    /// </summary>
    static string On(bool b) => b ? "on" : "off";

    /// <summary>
    /// Reads the observed state into flat text keys such as "active cars[0]" or "input Trailer1".
    /// State that is not read here cannot fail the level test, whatever the hub does to it.
    /// </summary>
    static Dictionary<string, string> Snapshot(LevelFixture f)
    {
        var s = new Dictionary<string, string>();
        foreach (var (name, e) in f.Named)
        {
            s[$"active {name}"] = On(e.ActiveSelf);
            if (!name.Contains('/')) s[$"pose {name}"] = Pose(e.Transform); // arrows move with their vehicle
            s[$"tag {name}"] = e.Tag;
        }
        // These keys use the entity's own name while the rows use the names in Named, so for
        // vehicles the two have to be the same.
        foreach (var v in f.Vehicles)
        {
            var vc = v.GetComponent<VehicleController>()!;
            var rb = v.GetComponent<Rigidbody>()!;
            s[$"input {v.Name}"] = On(vc.InputEnabled);
            s[$"controller {v.Name}"] = On(vc.Enabled);
            s[$"kinematic {v.Name}"] = On(rb.IsKinematic);
            s[$"gravity {v.Name}"] = On(rb.UseGravity);
            // The enum's text is compared with the word in the row, so a row must spell the
            // constraint just as the enum does, for example FreezePositionY.
            s[$"constraints {v.Name}"] = rb.Constraints.ToString();
        }
        // An unset arrow or target becomes "none", so clearing it counts as a change like any
        // other.
        s["arrow"] = f.Hub.arrow == null ? "none" : NameOf(f, f.Hub.arrow);
        s["target"] = f.CarCamera.Target == null ? "none" : NameOf(f, f.CarCamera.Target.Entity);
        // The invariant culture keeps 8.4 from being written with a comma on some machines, which
        // would not match the row.
        s["distance"] = f.CarCamera.Distance.ToString(CultureInfo.InvariantCulture);
        s["height"] = f.CarCamera.Height.ToString(CultureInfo.InvariantCulture);
        s["carcam"] = On(f.CarCamera.Enabled);
        s["jetcam"] = On(f.JetCamera.Enabled);
        s["smooth"] = On(f.Smooth.Enabled);
        s["farclip"] = f.Camera.FarClipPlane.ToString(CultureInfo.InvariantCulture);
        s["main camera"] = On(f.MainCamera.ActiveSelf);
        return s;
    }

    /// <summary>
    /// Looks up the name by entity. An entity missing from Named throws, so an arrow or target
    /// outside the fixture's list fails the test instead of passing unnamed.
    /// </summary>
    static string NameOf(LevelFixture f, Entity e) => f.Named.First(kv => kv.Value == e).Key;

    /// <summary>
    /// Turns a row into the same keys Snapshot produces. When two steps set the same key the later
    /// one wins, and an empty row gives an empty result, meaning that nothing may change.
    /// </summary>
    static Dictionary<string, string> Expected(LevelFixture f, string row)
    {
        var want = new Dictionary<string, string>();
        foreach (var raw in row.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The words are split at single blanks, so a name in a row cannot contain one.
            var w = raw.Split(' ');
            switch (w[0])
            {
                case "show": want[$"active {w[1]}"] = "on"; break;
                case "hide": want[$"active {w[1]}"] = "off"; break;
                // One step gives two expectations: "arrow cars[1]/Arrow" wants that child active
                // and also wants it to be the hub's current arrow.
                case "arrow": want[$"active {w[1]}"] = "on"; want["arrow"] = w[1]; break;
                case "place":
                    // In "place cars[12] at carposition[12]" the fourth word is the place. Cutting
                    // off "carposition[" and the closing bracket leaves 12, the index into the
                    // hub's points. Any other word is the name of an entity, as in level 19, where
                    // a car is put at a marker.
                    var p = w[3].StartsWith("carposition[")
                        ? f.Hub.carposition[int.Parse(w[3]["carposition[".Length..^1])]
                        : f[w[3]].Transform;
                    want[$"pose {w[1]}"] = Pose(p);
                    break;
                // Here the state comes before the vehicle ("input off Trailer1"), while tag and
                // constraints put the vehicle first.
                case "input" or "controller" or "kinematic" or "gravity": want[$"{w[0]} {w[2]}"] = w[1]; break;
                case "tag" or "constraints": want[$"{w[0]} {w[1]}"] = w[2]; break;
                // Stands for the whole hand-over to one vehicle, so a row need not repeat the
                // camera states. Unlike this step, fly sets no expectation for the vehicle's
                // input.
                case "drive":
                    want["target"] = w[1]; want[$"input {w[1]}"] = "on";
                    want["carcam"] = "on"; want["jetcam"] = "off"; want["smooth"] = "off";
                    break;
                case "fly":
                    want["target"] = w[1];
                    want["carcam"] = "off"; want["jetcam"] = "on"; want["smooth"] = "off";
                    break;
                case "distance" or "height" or "farclip": want[w[0]] = w[1]; break;
                // A misspelled step stops the test; if it were ignored, the row would quietly
                // expect less.
                default: throw new ArgumentException($"unknown step '{raw}'");
            }
        }
        return want;
    }

    /// <summary>Puts the whole scene in one of two opposite states, then every expected value in its opposite, so a
    /// step that is skipped shows as well as a step that should not be there.</summary>
    static void Prepare(LevelFixture f, bool baseline, Dictionary<string, string> expected)
    {
        foreach (var (name, e) in f.Named)
        {
            // Names with a slash are children, the arrows. They get their own pass below.
            if (!name.Contains('/')) e.SetActive(baseline);
            e.Tag = baseline ? "Player" : Entity.Untagged;
        }
        // arrows start hidden or shown independently of their vehicle
        foreach (var (name, e) in f.Named)
            if (name.Contains('/')) e.SetActive(baseline);
        foreach (var v in f.Vehicles)
        {
            v.GetComponent<VehicleController>()!.InputEnabled = baseline;
            v.GetComponent<VehicleController>()!.Enabled = baseline;
            var rb = v.GetComponent<Rigidbody>()!;
            rb.IsKinematic = baseline;
            rb.UseGravity = baseline;
            // Frozen in one pass and free in the other, so a set-up that wrongly touches
            // constraints shows in at least one of them.
            rb.Constraints = baseline ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
        }
        // A known arrow, so that a level which replaces it can be told from one that leaves it.
        // Level 1 only shows this arrow and does not choose another.
        f.Hub.arrow = f.WiredArrow;
        f.CarCamera.Target = null;
        // Neither pass starts at a distance or height that appears in a row, so a listed value has
        // to be written by the hub.
        f.CarCamera.Distance = baseline ? 2f : 3f;
        f.CarCamera.Height = baseline ? 1f : 0.5f;
        f.CarCamera.Enabled = baseline;
        f.JetCamera.Enabled = baseline;
        f.Smooth.Enabled = baseline;
        f.Camera.FarClipPlane = baseline ? 1000f : 200f;

        // Has to come after the general state above, because it turns round just the listed values
        // and would otherwise be overwritten.
        foreach (var (key, value) in expected)
        {
            var (kind, name) = Split(key);
            // For on and off values this is the state to start from: an expected "on" starts off,
            // and an expected "off" starts on.
            bool opposite = value != "on";
            switch (kind)
            {
                case "active": f[name].SetActive(value != "on"); break;
                case "input": f[name].GetComponent<VehicleController>()!.InputEnabled = opposite; break;
                case "controller": f[name].GetComponent<VehicleController>()!.Enabled = opposite; break;
                case "kinematic": f[name].GetComponent<Rigidbody>()!.IsKinematic = opposite; break;
                case "gravity": f[name].GetComponent<Rigidbody>()!.UseGravity = opposite; break;
                case "tag": f[name].Tag = value == "Player" ? Entity.Untagged : "Player"; break;
                // The rows use only FreezePositionY, so FreezeRotation is sure to differ from the
                // expected value.
                case "constraints": f[name].GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezeRotation; break;
                // Cleared rather than set to another arrow, so it differs from whichever arrow the
                // row names.
                case "arrow": f.Hub.arrow = null; break;
                case "carcam": f.CarCamera.Enabled = value != "on"; break;
                case "jetcam": f.JetCamera.Enabled = value != "on"; break;
                case "smooth": f.Smooth.Enabled = value != "on"; break;
                // A negative distance or height appears in no row, so the check fails unless the
                // hub writes the value.
                case "distance": f.CarCamera.Distance = -1f; break;
                case "height": f.CarCamera.Height = -1f; break;
                // The rows that list a far clip ask for 1500, so 10 is clearly different.
                case "farclip": f.Camera.FarClipPlane = 10f; break;
                case "target" or "pose": break; // no target yet; every entity starts off every placement point
            }
        }
    }

    /// <summary>
    /// Cuts a key at its first blank: "active cars[1]/Arrow" gives "active" and "cars[1]/Arrow". A
    /// key without a blank, such as "distance", comes back whole with an empty name.
    /// </summary>
    static (string kind, string name) Split(string key)
    {
        int space = key.IndexOf(' ');
        return space < 0 ? (key, "") : (key[..space], key[(space + 1)..]);
    }
}
