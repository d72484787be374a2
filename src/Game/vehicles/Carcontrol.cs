/*
 * Turns the row of steps for the current level into scene changes. onupdatecarcontrol reads the
 * level number from settings and Apply walks its row in order; for each step, Resolve turns the
 * thing and index into an entity and the switch hands it to a small helper. Driving and flying go
 * to the LevelControl on the main camera, which is added when missing. Steps can depend on earlier
 * ones, since an arrow step changes the arrow field that a later step may resolve. Swap works
 * apart from the rows and pairs scenery objects with material lists by index.
 */
using Game.Flow;
using Game.Level;
using Game.Mission;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Vehicles;

/// <summary>Prepares the level scene for the level being played by applying its row of <see cref="LevelRows"/>:
/// shows, hides, places and freezes the level's vehicles and hands the one to drive or fly to
/// <see cref="LevelControl"/>.</summary>
internal sealed class Carcontrol : Behaviour
{
    /// <summary>
    /// Poses for Place steps, indexed by the step's Point; each supplies both position and
    /// rotation.
    /// </summary>
    public List<Transform> carposition = new();
    public Entity? Trailer1;
    public Entity? Trailer2;
    public Entity? Carlifter;
    public Entity? Carlifter2;
    public Entity? Plane;
    public Entity? Plane1;
    public Entity? Plane2;
    public Entity? Plane_cam_switch;
    public Entity? Colliders;
    public Entity? Colliders1;
    public Entity? AircraftCanvas;
    public Entity? KarCanvas;
    /// <summary>
    /// Position in this list decides which material list an object gets in Swap, so inserting or
    /// removing an entry shifts the pairing of those after it.
    /// </summary>
    public List<Entity> Objs_swap = new();
    /// <summary>
    /// From here on, one list per swapped object: Swap normally uses just the first material, and
    /// an empty list leaves its object as it is.
    /// </summary>
    public List<Material> Swap_Mat2 = new();
    public List<Material> Swap1_Mat2 = new();
    public List<Material> Swap2_Mat2 = new();
    public List<Material> Swap3_Mat2 = new();
    public List<Material> Swap4_Mat2 = new();
    public List<Material> Swap5_Mat2 = new();
    public List<Material> Swap6_Mat2 = new();
    public List<Material> Swap7_Mat2 = new();
    public List<Material> Swap8_Mat2 = new();
    public List<Material> Swap9_Mat2 = new();
    public List<Material> Swap10_Mat2 = new();
    public List<Material> Swap11_Mat2 = new();
    public List<Material> Swap12_Mat2 = new();
    public List<Material> Swap13_Mat2 = new();
    public List<Material> Swap14_Mat2 = new();
    public List<Material> Swap15_Mat2 = new();
    public List<Material> Swap16_Mat2 = new();
    public List<Material> Swap17_Mat2 = new();
    public List<Material> Swap18_Mat2 = new();
    public List<Material> Swap19_Mat2 = new();
    public List<Material> Swap20_Mat2 = new();
    public List<Material> Swap21_Mat2 = new();
    public List<Material> Swap22_Mat2 = new();
    public List<Material> Swap23_Mat2 = new();
    public List<Material> Swap24_Mat2 = new();
    public List<Material> Swap25_Mat2 = new();
    public List<Material> Swap26_Mat2 = new();
    public List<Material> Swap27_Mat2 = new();
    public List<Material> Swap28_Mat2 = new();
    public List<Material> Swap29_Mat2 = new();
    public List<Material> Swap30_Mat2 = new();
    public List<Material> Swap31_Mat2 = new();
    public List<Material> Swap32_Mat2 = new();
    public List<Material> Swap33_Mat2 = new();
    public List<Material> Swap34_Mat2 = new();
    public List<Material> Swap35_Mat2 = new();
    public List<Material> Swap36_Mat2 = new();
    public List<Material> Swap37_Mat2 = new();
    public List<Material> Swap38_Mat2 = new();
    public List<Material> Swap39_Mat2 = new();
    public List<Material> Swap40_Mat2 = new();
    public List<Material> Swap41_Mat2 = new();
    public List<Material> Swap42_Mat2 = new();
    public List<Material> Swap43_Mat2 = new();
    public List<Material> Swap44_Mat2 = new();
    public List<Material> Swap45_Mat2 = new();
    public List<Material> Swap46_Mat2 = new();
    public List<Material> Swap47_Mat2 = new();
    public List<Material> Swap48_Mat2 = new();
    public List<Material> Swap49_Mat2 = new();
    public Entity? City2;
    public List<Entity> cars = new();
    public List<Entity> dummycars = new();
    public List<Entity> dummycars1 = new();
    /// <summary>
    /// Reached in two ways: as the thing a step acts on, through its Index, and as the target pose
    /// of PlaceAtMarker, through its Point.
    /// </summary>
    public List<Entity> Parkingmarkpoints = new();
    /// <summary>
    /// Index into cars of the vehicle onstartcarcontrol hands over; nothing in this class advances
    /// it.
    /// </summary>
    public int carcount;
    /// <summary>
    /// Replaced by ShowArrow with the arrow it has just shown, so a later step on LevelThing.Arrow
    /// acts on that one.
    /// </summary>
    public Entity? arrow;

    /// <summary>
    /// Sets a baseline that does not depend on the level. It has to run before a row is applied, or
    /// it would undo a step that shows the aircraft canvas or turns on the input of Trailer1.
    /// </summary>
    protected override void Start()
    {
        Hide(AircraftCanvas);
        SetInput(Trailer1, false);
    }

    public void onupdatecarcontrol() => Apply(Engine.Settings.GetInt(Progress.CurrentLevel));

    /// <summary>Applies the level's row of <see cref="LevelRows"/>; outside 1 to 20 nothing changes.</summary>
    public void Apply(int level)
    {
        Log.Info($"Carcontrol: level {level}");
        if (LevelRows.Of(level) is not { } row) return;
        var steps = row.Steps;
        // Row order matters: a step sees what earlier ones did, such as a changed arrow or a
        // vehicle already moved.
        for (int i = 0; i < steps.Length; i++) Apply(steps[i]);
    }

    void Apply(in LevelStep step)
    {
        // Null when the scene leaves the field unset or the index is out of range. The helpers
        // then do nothing, Drive and Fly pass the null on to LevelControl, and FarClip needs no
        // entity.
        var e = Resolve(step.Thing, step.Index);
        switch (step.Op)
        {
            case LevelOp.Show: Show(e); break;
            case LevelOp.Hide: Hide(e); break;
            // A row using this step must supply Name, the child to look for under the vehicle.
            case LevelOp.Arrow: ShowArrow(e, step.Name!); break;
            case LevelOp.Place: Place(e, step.Point); break;
            case LevelOp.PlaceAtMarker:
                // Point selects the marker here, while Index selects the thing to move; Place
                // reads Point as an index into carposition instead.
                if (e != null && Marker(step.Point) is { } marker)
                    e.Transform.SetPositionAndRotation(marker.Transform.Position, marker.Transform.Rotation);
                break;
            case LevelOp.InputOn: SetInput(e, true); break;
            case LevelOp.InputOff: SetInput(e, false); break;
            case LevelOp.ControllerOn: Controller(e, true); break;
            case LevelOp.ControllerOff: Controller(e, false); break;
            case LevelOp.KinematicOn: Kinematic(e, true); break;
            case LevelOp.KinematicOff: Kinematic(e, false); break;
            case LevelOp.FreezeHeight: FreezeHeightOnly(e); break;
            case LevelOp.Cargo:
                if (e == null) break;
                // Clearing the tag stops a carried vehicle from counting as "Player", a tag that
                // CarDetection accepts as an arrival. Making the body kinematic without gravity
                // keeps it from falling or being pushed around.
                e.Tag = Entity.Untagged;
                if (Body(e) is { } rb) { rb.UseGravity = false; rb.IsKinematic = true; }
                break;
            case LevelOp.FarClip: FarClip(step.A ?? 0f); break;
            case LevelOp.Drive: Control.Drive(e, step.A, step.B); break;
            case LevelOp.Fly: Control.Fly(e, step.A, step.B); break;
        }
    }

    Entity? Resolve(LevelThing thing, int index) => thing switch
    {
        LevelThing.City2 => City2,
        LevelThing.Arrow => arrow,
        LevelThing.Trailer1 => Trailer1,
        LevelThing.Trailer2 => Trailer2,
        LevelThing.Plane => Plane,
        LevelThing.Plane1 => Plane1,
        LevelThing.Plane2 => Plane2,
        LevelThing.PlaneCamSwitch => Plane_cam_switch,
        LevelThing.Colliders => Colliders,
        LevelThing.Colliders1 => Colliders1,
        LevelThing.AircraftCanvas => AircraftCanvas,
        LevelThing.KarCanvas => KarCanvas,
        LevelThing.Carlifter => Carlifter,
        LevelThing.Carlifter2 => Carlifter2,
        LevelThing.Car => Car(index),
        LevelThing.Marker => Marker(index),
        LevelThing.Dummy => At(dummycars, index),
        LevelThing.Dummy1 => At(dummycars1, index),
        _ => null,
    };

    /// <summary>
    /// A carcount outside the list makes Car return null, which is passed on as it is.
    /// </summary>
    public void onstartcarcontrol() => Control.Drive(Car(carcount));

    public void kardisable() => Control.Still();

    /// <summary>One-way material swap over the scenery in <see cref="Objs_swap"/>; index 11 is left alone.</summary>
    public void Swap()
    {
        Log.Info("Carcontrol: material swap");
        // Covers 51 object positions with 50 lists, as position 11 has none. At tolerates a
        // shorter Objs_swap, so missing objects are passed over.
        for (int i = 0; i <= 50; i++)
        {
            if (i == 11) continue;
            var renderer = At(Objs_swap, i)?.GetComponent<MeshRenderer>();
            // Closes the gap left by 11: object 10 takes list 10, object 12 takes list 11 and
            // object 50 takes list 49.
            var list = SwapList(i < 11 ? i : i - 1);
            if (renderer == null || list == null || list.Count == 0) continue;
            // These three objects have their whole material array replaced, from lists 10, 15 and
            // 16; the others take a single material.
            if (i == 10 || i == 16 || i == 17) renderer.Materials = list.ToArray();
            else renderer.Material = list[0];
        }
        Log.Info("Carcontrol: material swap done");
    }

    /// <summary>The swap list numbered <paramref name="k"/> (0 to 49): 0 is <see cref="Swap_Mat2"/>, k is
    /// Swap{k}_Mat2.</summary>
    public List<Material> SwapList(int k) => (swapLists ??= SwapLists())[k];

    /// <summary>
    /// Built on the first SwapList call and kept. It holds references to the lists, so materials
    /// added to a list later are seen, but assigning a new list to one of the fields after that is
    /// not.
    /// </summary>
    List<Material>[]? swapLists;

    /// <summary>
    /// The order is the contract: the element at k must be Swap{k}_Mat2, because SwapList indexes
    /// straight into this array and throws for k outside 0 to 49.
    /// </summary>
    List<Material>[] SwapLists() =>
    [
        Swap_Mat2, Swap1_Mat2, Swap2_Mat2, Swap3_Mat2, Swap4_Mat2, Swap5_Mat2, Swap6_Mat2, Swap7_Mat2, Swap8_Mat2,
        Swap9_Mat2, Swap10_Mat2, Swap11_Mat2, Swap12_Mat2, Swap13_Mat2, Swap14_Mat2, Swap15_Mat2, Swap16_Mat2,
        Swap17_Mat2, Swap18_Mat2, Swap19_Mat2, Swap20_Mat2, Swap21_Mat2, Swap22_Mat2, Swap23_Mat2, Swap24_Mat2,
        Swap25_Mat2, Swap26_Mat2, Swap27_Mat2, Swap28_Mat2, Swap29_Mat2, Swap30_Mat2, Swap31_Mat2, Swap32_Mat2,
        Swap33_Mat2, Swap34_Mat2, Swap35_Mat2, Swap36_Mat2, Swap37_Mat2, Swap38_Mat2, Swap39_Mat2, Swap40_Mat2,
        Swap41_Mat2, Swap42_Mat2, Swap43_Mat2, Swap44_Mat2, Swap45_Mat2, Swap46_Mat2, Swap47_Mat2, Swap48_Mat2,
        Swap49_Mat2,
    ];

    // ---- steps of the level rows; a missing entity is skipped ----

    Entity MainCamera => Engine.FindWithTag(RenderWorld.MainCameraTag) ?? Entity;

    /// <summary>
    /// Looked up at each use rather than cached. Without a tagged main camera the component is
    /// found on, or added to, this entity itself, so callers need no null check.
    /// </summary>
    LevelControl Control => MainCamera.GetComponent<LevelControl>() ?? MainCamera.AddComponent<LevelControl>();

    Entity? Car(int i) => At(cars, i);
    Entity? Marker(int i) => At(Parkingmarkpoints, i);

    /// <summary>
    /// Gives null for a missing list, a negative index or one past the end, which lets a row name
    /// things that a scene does not have.
    /// </summary>
    static T? At<T>(List<T>? list, int i) where T : class =>
        list != null && i >= 0 && i < list.Count ? list[i] : null;

    static void Show(Entity? e) => e?.SetActive(true);
    static void Hide(Entity? e) => e?.SetActive(false);

    void ShowArrow(Entity? vehicle, string name)
    {
        var child = vehicle?.Transform.Find(name);
        // Without such a child the previous arrow stays in the field; a found one replaces it, but
        // the old arrow is not hidden.
        if (child == null) return;
        arrow = child.Entity;
        arrow.SetActive(true);
    }

    void Place(Entity? vehicle, int point)
    {
        var p = At(carposition, point);
        // Both the vehicle and the point must exist; otherwise the vehicle keeps its current pose.
        if (vehicle == null || p == null) return;
        vehicle.Transform.SetPositionAndRotation(p.Position, p.Rotation);
    }

    /// <summary>
    /// Looks on the entity itself only, so a body on a parent is not found and the physics steps
    /// then have no effect.
    /// </summary>
    static Rigidbody? Body(Entity? vehicle) => vehicle?.GetComponent<Rigidbody>();

    static void Kinematic(Entity? vehicle, bool on)
    {
        if (Body(vehicle) is { } rb) rb.IsKinematic = on;
    }

    static void FreezeHeightOnly(Entity? vehicle)
    {
        // Assigns the whole constraint set, so other constraints the body had are dropped and it
        // can still tilt and move sideways.
        if (Body(vehicle) is { } rb) rb.Constraints = RigidbodyConstraints.FreezePositionY;
    }

    static void SetInput(Entity? vehicle, bool on)
    {
        // Switches input alone and leaves the component's Enabled state as it was, unlike
        // Controller below.
        if (vehicle?.GetComponent<VehicleController>() is { } vc) vc.InputEnabled = on;
    }

    static void Controller(Entity? vehicle, bool on)
    {
        if (vehicle?.GetComponent<VehicleController>() is { } vc) vc.Enabled = on;
    }

    void FarClip(float metres)
    {
        if (MainCamera.GetComponent<Camera>() is { } cam) cam.FarClipPlane = metres;
    }

}
