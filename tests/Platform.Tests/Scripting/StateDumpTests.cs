/*
 * Checks the JSON snapshot of a running engine: what it lists, how it writes awkward values, and
 * how it reaches the disk. Game registers two small scenes without loading one; each test loads
 * the scene it needs, steps the engine and then reads the snapshot. Most checks go through Dump,
 * which parses the text again so that they see what a reader of the JSON would see. The last two
 * tests call Write and look at the files it leaves behind.
 */
using System.Numerics;
using System.Text.Json;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scripting;
using Platform.UI;

namespace Platform.Tests.Scripting;

public class StateDumpTests
{
    /// <summary>
    /// Holds one visible branch and three things the dump must leave out: a dialog whose entity is
    /// inactive, a canvas whose component is disabled while its entity stays active, and an image
    /// with no canvas above it.
    /// </summary>
    sealed class MenuScene : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            var canvas = UiBuild.Canvas(engine, "MenuCanvas").Entity;
            var panel = UiBuild.Panel(canvas, "MainPanel", new UiRect(0, 0, 400, 300)).Entity;
            UiBuild.Button(panel, "Play", new UiRect(10, 10, 100, 50), "Play");
            var hidden = UiBuild.Panel(canvas, "QuitDialog", new UiRect(0, 0, 100, 100)).Entity;
            UiBuild.Button(hidden, "Yes", new UiRect(0, 0, 50, 50), "Yes");
            // Only the dialog itself is switched off; its Yes button must drop out of the dump
            // through its parent.
            hidden.SetActive(false);
            var off = UiBuild.Canvas(engine, "OffCanvas");
            UiBuild.Panel(off.Entity, "UnderOff", new UiRect(0, 0, 10, 10));
            off.Enabled = false;
            // an image outside any canvas is not screen UI
            engine.CreateEntity("Loose").AddComponent<Image>();
        }
    }

    sealed class DriveScene : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            var car = engine.CreateEntity("PoliceCar");
            car.Transform.Position = new Vector3(3, 0.5f, -7);
            car.AddComponent<BoxCollider>();
            var body = car.AddComponent<Rigidbody>();
            // Without gravity the car keeps its starting pose while the engine steps, so the test
            // can compare the position exactly.
            body.UseGravity = false;
            var cam = engine.CreateEntity("Main Camera");
            cam.Tag = RenderWorld.MainCameraTag;
            cam.AddComponent<Camera>();
            // The camera's target is what ties the car to the dump's vehicle entry; the menu scene
            // has no such camera and its entry is null.
            cam.AddComponent<CarFollowCamera>().Target = car.Transform;
        }
    }

    static Engine Game()
    {
        var engine = TestEngine.Create();
        // The order of the Add calls is the order of buildList and gives each scene its index, so
        // Menu is 0.
        engine.Scenes.Add("Menu", () => new MenuScene());
        engine.Scenes.Add("Drive", () => new DriveScene());
        return engine;
    }

    static JsonElement Dump(Engine engine) => JsonDocument.Parse(StateDump.ToJson(StateDump.Capture(engine))).RootElement;

    [Fact]
    public void Lists_scene_clock_and_only_the_visible_screen_ui()
    {
        var engine = Game();
        engine.Scenes.Load("Menu");
        engine.Time.TimeScale = 0.5f;
        engine.Step(10);
        var d = Dump(engine);

        Assert.Equal("Menu", d.GetProperty("scene").GetProperty("name").GetString());
        Assert.Equal(0, d.GetProperty("scene").GetProperty("index").GetInt32());
        Assert.Equal(["Menu", "Drive"], d.GetProperty("buildList").EnumerateArray().Select(e => e.GetString()));
        Assert.Equal(10, d.GetProperty("frame").GetInt32());
        Assert.Equal(0.5, d.GetProperty("timeScale").GetDouble());
        // Ten frames of 1/60 s at half speed give about 0.083 s of game time. The scale is set
        // before the first step, so it applies to all ten.
        Assert.Equal(10 / 60.0 * 0.5, d.GetProperty("gameTime").GetDouble(), 3);

        var panels = d.GetProperty("panels").EnumerateArray()
            .Select(p => $"{p.GetProperty("path").GetString()}:{p.GetProperty("kind").GetString()}").ToList();
        // Paths join entity names from the canvas down, and parents come before their children.
        // The exact list also proves that the hidden, disabled and loose items are absent.
        Assert.Equal(["MenuCanvas:Canvas", "MenuCanvas/MainPanel:Image", "MenuCanvas/MainPanel/Play:Button"], panels);
        // Index 2 is the Play button, as fixed by the ordered list just checked. The four numbers
        // follow the order of the UiRect arguments.
        var play = d.GetProperty("panels")[2].GetProperty("rect").EnumerateArray().Select(x => x.GetSingle());
        Assert.Equal([10f, 10f, 100f, 50f], play);
        Assert.Contains(d.GetProperty("texts").EnumerateArray(),
            t => t.GetProperty("path").GetString() == "MenuCanvas/MainPanel/Play/Text" && t.GetProperty("text").GetString() == "Play");
        Assert.Equal(JsonValueKind.Null, d.GetProperty("vehicle").ValueKind);
    }

    [Fact]
    public void Reports_the_followed_vehicle_the_settings_with_their_types_and_recent_log_lines()
    {
        var engine = Game();
        engine.Settings.SetInt("CurrentLevel", 6);
        engine.Settings.SetFloat("Volume", 0.25f);
        engine.Settings.SetString("Name", "unit \"7\"");
        engine.Scenes.Load("Drive");
        engine.Step(3);
        for (int i = 0; i < StateDump.LogLines + 5; i++) engine.Log.Info($"line {i}");
        var d = Dump(engine);

        var v = d.GetProperty("vehicle");
        Assert.Equal("PoliceCar", v.GetProperty("name").GetString());
        Assert.Equal([3f, 0.5f, -7f], v.GetProperty("position").EnumerateArray().Select(x => x.GetSingle()));
        Assert.Equal(3, v.GetProperty("velocity").GetArrayLength());

        var s = d.GetProperty("settings");
        // Names come out sorted across the value types: Name was set last but stands between
        // CurrentLevel and Volume.
        Assert.Equal(["CurrentLevel", "Name", "Volume"], s.EnumerateObject().Select(p => p.Name));
        Assert.Equal(6, s.GetProperty("CurrentLevel").GetInt32());
        Assert.Equal(0.25, s.GetProperty("Volume").GetDouble());
        Assert.Equal("unit \"7\"", s.GetProperty("Name").GetString());

        var log = d.GetProperty("log").EnumerateArray().Select(l => l.GetString()).ToList();
        Assert.Equal(StateDump.LogLines, log.Count);
        Assert.Equal($"line {StateDump.LogLines + 4}", log[^1]);
    }

    [Fact]
    public void A_nan_pose_stays_valid_json_and_is_found_by_the_scan()
    {
        var engine = Game();
        engine.Scenes.Load("Drive");
        engine.Step(1);
        // The scan must find nothing while the pose is still finite; otherwise the match at the
        // end would prove little.
        Assert.Null(PoseScan.FirstNonFinite(engine));
        var car = engine.Find("PoliceCar")!;
        car.GetComponent<Rigidbody>()!.IsKinematic = true;
        // No step follows this assignment, so the dump and the scan both meet the NaN just as it
        // was set.
        car.Transform.Position = new Vector3(float.NaN, 0, 0);

        var d = Dump(engine);
        // JSON has no number for NaN, so this coordinate is written as a string while finite ones
        // stay numbers. A reader of the dump must accept both.
        Assert.Equal("NaN", d.GetProperty("vehicle").GetProperty("position")[0].GetString());
        Assert.Same(car, PoseScan.FirstNonFinite(engine));
    }

    [Fact]
    public void Write_creates_folders_and_adds_host_facts()
    {
        var engine = Game();
        engine.Scenes.Load("Menu");
        // The fresh name means that neither this folder nor the two below it exist yet, so Write
        // has to create the whole chain.
        var dir = Path.Combine(Path.GetTempPath(), "ph-tests", Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "a", "b", "state.json");
            // The extra pairs end up as properties of the host object and keep their types: a
            // string stays a string and 1.25 a number.
            StateDump.Write(engine, path, [new("kind", "headless"), new("uptimeSeconds", 1.25)]);
            var d = JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;
            Assert.Equal("headless", d.GetProperty("host").GetProperty("kind").GetString());
            Assert.Equal(1.25, d.GetProperty("host").GetProperty("uptimeSeconds").GetDouble());
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_dump_that_cannot_replace_its_target_leaves_no_temporary_file()
    {
        var engine = Game();
        engine.Scenes.Load("Menu");
        using var folder = new TempFolder();
        string target = folder.File("taken");
        // A folder at the target path makes the final replacement fail after the content is ready,
        // which is the moment a temporary file could be left over.
        Directory.CreateDirectory(target);
        Assert.ThrowsAny<IOException>(() => StateDump.Write(engine, target));
        // The folder may hold nothing but the blocking directory, so a leftover under whatever
        // name fails the test.
        Assert.Equal([target], Directory.GetFileSystemEntries(folder.Path));
    }
}
