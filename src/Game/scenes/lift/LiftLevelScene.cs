/*
 * Builds a lift level in code: yard, truck, bays, cars, cameras, UI and, for some city jobs, a
 * parking destination. Build runs BuildAll, which writes the progress keys first, then makes the
 * truck, the main camera with its components and one of three loading controllers. Bays and Cars
 * append entities to that controller's lists, where a bay or car number is the index, so the lists
 * must be filled in the same order. Truck has to run before Cars and the camera views, which use
 * its transform, and Cars before the car park and the parking job, which read the controller's
 * cars. The Palette carries shared materials and cached meshes through one build, and the finished
 * parts are collected in a Built object.
 */
using System.Numerics;
using Game.Cameras;
using Game.Flow;
using Game.Lift;
using Game.Mission;
using Game.Level;
using Game.Scenes.Level;
using Game.Scenes.Prefabs;
using Game.Vehicles;
using Platform.Animation;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Scenes.Lift;

/// <summary>
/// A lift level ("level1" to "level15"): the depot yard with the three-bay car lift, the two-deck transporter truck
/// whose upper deck the trailer clip lowers, the level's row of cars, the truck's parking points and the copies of
/// the cars loaded before, the delivery zone of the truck levels, the main camera with the dialogs, timer, loading
/// controller and cameras, and the level UI. The scene writes its own level number into "CurrentLevel" as it loads,
/// so the controller, the briefing and the success dialog read 1 to 15.
/// </summary>
internal sealed class LiftLevelScene : SceneBuilder
{
    /// <summary>
    /// Counted from 1, so lookups in the zero-based LiftLevels arrays use Level - 1.
    /// </summary>
    public readonly int Level;

    /// <summary>The city job this build plays, when it is one of the city scenes.</summary>
    public readonly CityJob? City;

    public LiftLevelScene(int level, CityJob? city = null)
    {
        Level = level;
        City = city;
    }

    /// <summary>What the last build made, for tests and tools.</summary>
    public Built? Result { get; private set; }

    /// <summary>
    /// BuildAll makes one of these at the very end, when the parts exist. Cabin and Parking stay
    /// null in the levels without a car park or a parking job.
    /// </summary>
    public sealed class Built
    {
        public required LoadingController Controller;
        public required GameDialogs Dialogs;
        public required TimeController Timer;
        public required startmission Start;
        public required LiftUi Ui;
        public required VehicleController Truck;
        public required Entity DeliveryZone;
        /// <summary>
        /// The three moving platforms, in the order of BayX. They are the same entities as the
        /// controller's liftobjs, not the posts or the ground sensors.
        /// </summary>
        public required Entity[] Bays;
        /// <summary>The car park's lift cabin, in the levels that have the car park.</summary>
        public check? Cabin;
        /// <summary>The parking job of a city scene that parks its cars.</summary>
        public ParkingJob? Parking;
    }

    /// <summary>The levels with the multi-storey car park beside the yard.</summary>
    public static bool HasCarPark(int level) => level is 2 or 12;

    /// <summary>The parking destination of the city jobs that park two cars: two bays beside the truck.</summary>
    public static readonly System.Numerics.Vector3[] ParkingBays = [new(13f, 0f, 12f), new(17.5f, 0f, 12f)];

    // the yard: the truck faces +z with its rear end behind the bays' front; the bays stand side by side
    public static readonly Vector3 TruckHome = new(0f, 0f, 24f);
    /// <summary>
    /// Bay centres 6 m apart. The posts of a bay reach 2.2 m to each side of its centre, which
    /// leaves 1.6 m between the posts of neighbouring bays.
    /// </summary>
    public static readonly float[] BayX = [-6f, 0f, 6f];
    /// <summary>
    /// A platform covers z from -5.5 to 1.5. The truck's decks end at 24 - 12.5 = 11.5, so a car
    /// has 10 m of yard between the platform's front edge and the truck.
    /// </summary>
    public const float BayZ = -2f, PlatformLength = 7f, PlatformWidth = 3.2f;
    /// <summary>
    /// The zone around this point is 30 m long, z 95 to 125, and so ends where the road ends.
    /// </summary>
    public static readonly Vector3 DeliveryPoint = new(0f, 0f, 110f);
    /// <summary>Truck-frame z of the deck slots, front first, and of the deck ends.</summary>
    public static readonly float[] LowerSlots = [5f, 0.2f, -4.6f, -9.4f], UpperSlots = [9.4f, 4.6f, -0.2f, -5f, -9.8f];
    /// <summary>
    /// Both decks share the rear end but not the front. The lower deck stops at 7.6 to leave room
    /// for the cab, while the upper one runs on over it to 11.9.
    /// </summary>
    public const float DeckRear = -12.5f, LowerDeckFront = 7.6f, UpperDeckFront = 11.9f;
    /// <summary>How far the trailer clip starts the upper deck above its loading height, m.</summary>
    public const float UpperDeckRaise = 1.2f;
    /// <summary>The trailer clip: 420 frames at 24 per second.</summary>
    public const float TrailerClipSeconds = 420f / 24f;

    /// <summary>
    /// Car 0 stands at x -16, midway between the painted lines at -18 and -14. The 4 m step equals
    /// the step of the lines in Yard, so the two have to change together.
    /// </summary>
    public static Vector3 CarStart(int car) => new(-16f + 4f * car, 0f, -26f);

    /// <summary>
    /// Result is set inside the engine's build callback, so it is null until BuildAll has returned
    /// once, and a later build replaces it.
    /// </summary>
    public override void Build(Engine engine) => engine.Build(() => Result = BuildAll(engine));

    Built BuildAll(Engine engine)
    {
        var store = engine.Settings;
        // Written before any entity is made, so a component that reads the key while it is being
        // added already finds this level.
        store.SetInt(Progress.CurrentLevel, Level);
        if (City == null) GlobalScripts.CurrLevelIndex = LiftLevels.MissionIndex(Level);
        else
        {
            // a city job starts from the level's own row and bay whatever the lift game left there
            store.SetInt(Progress.CarCountPrefix + Level, LiftLevels.CarCount[Level - 1]);
            // The key is the prefix plus the level number, while the array starts at 0: level 5
            // writes the key ending in 5 from entry 4.
            store.SetInt(Progress.LiftCountPrefix + Level, LiftLevels.LiftCount[Level - 1]);
        }
        // The variant decides three things that have to agree: the type of the loading controller,
        // its round pattern and the destination heights of the bays.
        var variant = LiftLevels.VariantOf(Level);

        SceneKit.DaySky(engine, 0.0022f);
        SceneKit.DaySun(engine, new Vector3(50f, -35f, 0f));
        // One palette for each build, so its cached meshes are shared within a scene and not
        // carried over to the next.
        var m = new Palette();
        Yard(engine, m);

        var truck = Truck(engine, m, out var trailer, out var trailerAnim);
        var camera = SceneKit.MainCamera(engine, 60f, 600f);
        camera.ClearFlags = CameraClearFlags.Sky;
        var main = camera.Entity;
        main.AddComponent<AudioListener>();
        var mainAudio = main.AddComponent<AudioSource>();
        mainAudio.PlayOnAwake = false;
        var dialogs = main.AddComponent<GameDialogs>();
        // A city job brings its own unlock rule, so finishing it does not go through the lift
        // game's ApplyUnlock.
        dialogs.unlockRule = City != null ? City.Unlock : LiftProgress.ApplyUnlock;
        var timer = main.AddComponent<TimeController>();
        // The timer starts switched off and needs other code to enable it. ui.Wire receives the
        // reference further down.
        timer.Enabled = false;
        // Holds at least 13 entries however few scenes the engine has: 5 scenes give 13 entries,
        // 20 scenes give 20. They all get the same time limit.
        timer.timeToCompleteLevels = new int[Math.Max(engine.Scenes.Count, 13)];
        // two cars take a player about three minutes (the trailer 18 s, each ride 15 s, the closing shot 15 s)
        Array.Fill(timer.timeToCompleteLevels, 420);

        // The last arm takes any variant that is not named here. The common lists and fields are
        // set through the LoadingController type, and those that belong to one controller are set
        // by type tests later.
        LoadingController c = variant switch
        {
            LiftLevels.Variant.SingleLift => main.AddComponent<CarController1>(),
            LiftLevels.Variant.Old => main.AddComponent<CarControllerold>(),
            _ => main.AddComponent<CarController>(),
        };
        // Its target and views are assigned further down, once the bays and cars exist.
        // LevelControl.Cinematic is called before that and cannot count on them.
        var smooth = main.AddComponent<SmoothFollow>();
        var carCam = main.AddComponent<CarFollowCamera>();
        carCam.Distance = 9f;
        carCam.Height = 4.5f;
        // the owner of the keys and the views; the level opens on the scripted view of the truck
        main.AddComponent<LevelControl>().Cinematic();

        c.pattern = variant == LiftLevels.Variant.SingleLift ? LiftLevels.SingleLiftRounds : LiftLevels.Pattern;
        c.Truck = truck.Entity;
        c.Trailer = trailer;
        c.Traileranim = trailerAnim;
        c.audio = mainAudio;
        c.liftsound = engine.Audio.Sounds.Get("engine");
        c.traliersound = engine.Audio.Sounds.Get("engine");

        var bays = Bays(engine, m, c, variant);
        // Fills c.cars, which the car park and the parking job read below, so it cannot move
        // behind them.
        Cars(engine, m, c, truck.Transform, trailer.Transform);

        // views of the scripted camera: the lift, the truck, and three around the truck for the camera cycle
        var liftView = engine.CreateEntity("truck_cam3");
        // Stands at z 2, half a metre in front of the platforms' front edge, 1 m above the ground
        // and level with the middle bay.
        liftView.Transform.Position = new Vector3(0f, 1f, BayZ + 4f);
        smooth.truck_cam3 = liftView.Transform;
        smooth.truck_camrotation = truck.Transform;
        smooth.truck_cam4 = truck.Transform;
        smooth.truck_cam5 = truck.Transform;
        // The three views are children of the truck, so they travel with it. Their offsets and yaw
        // are in the truck's frame: this one sits 4 m ahead of its centre and is turned to face
        // backwards.
        smooth.frontview = View(engine, "frontview", truck.Transform, new Vector3(0f, 2f, 4f), 180f).Transform;
        smooth.leftview = View(engine, "leftview", truck.Transform, new Vector3(0f, 2f, 0f), 90f).Transform;
        smooth.rightview = View(engine, "rightview", truck.Transform, new Vector3(0f, 2f, 0f), -90f).Transform;
        smooth.target = truck.Transform;
        smooth.distance = 34f;
        smooth.height = 14f;
        smooth.X = 35f;

        var zone = DeliveryZone(engine, m);
        var ui = LiftUi.Build(engine, Level, City);
        // Needs both the UI root and the filled car list, hence its place after Cars and
        // LiftUi.Build. City jobs on level 2 or 12 get no car park.
        var cabin = City == null && HasCarPark(Level) ? LiftBuilding.Build(engine, ui.Root, c.cars) : null;
        // The component lookup cannot come back empty, because DeliveryZone adds CarDetection1 to
        // the zone it returns.
        ui.Wire(dialogs, timer, c, zone.GetComponent<CarDetection1>()!);
        // Each of these two types has its own truckParking and cambutton, so the assignment is
        // written once for each type. A controller that is neither gets no delivery zone here.
        if (c is CarController cc)
        {
            cc.truckParking = zone;
            cc.cambutton = ui.cambutton;
        }
        else if (c is CarControllerold co)
        {
            co.truckParking = zone;
            co.cambutton = ui.cambutton;
        }

        var manager = engine.CreateEntity("GameManager");
        manager.AddComponent<AudioSource>().PlayOnAwake = false;
        var start = manager.AddComponent<startmission>();
        start.missionDialoge = ui.Level.dialogmission;
        start.statementtxt = ui.Level.statementtxt;
        start.btnsound = engine.Audio.Sounds.Get("click");
        ParkingJob? parking = null;
        // Without a city the value is null, which matches neither case and falls to the default,
        // where the start button is wired without an extra action. A drive job passes the
        // controller's DeliverNow, a parking job its own Begin.
        switch (City?.Task)
        {
            case CityTask.Drive:
                ui.WireStart(start, c.DeliverNow);
                break;
            case CityTask.Park:
                parking = Parking(engine, m, manager, c, ui);
                ui.WireStart(start, parking.Begin);
                break;
            default:
                ui.WireStart(start);
                break;
        }
        manager.AddComponent<LiftLevelOpening>().start = start;

        var built = new Built
        {
            Controller = c, Dialogs = dialogs, Timer = timer, Start = start, Ui = ui, Truck = truck,
            DeliveryZone = zone, Bays = bays, Cabin = cabin, Parking = parking,
        };
        // This is the same object that Build stores in Result, so both ways lead to the same
        // entities.
        main.AddComponent<LiftLevelHandles>().Scene = built;
        return built;
    }

    /// <summary>
    /// Passed to the static helpers so that parts of one look share one material. Two members fill
    /// up during the build: Copies, by preset name, and ArrowMesh, on the first arrow.
    /// </summary>
    sealed class Palette
    {
        public readonly Material Asphalt = new(Color.FromHex(0x4A4F57), "Asphalt");
        public readonly Material Concrete = new(Color.FromHex(0xA7A9A6), "Concrete");
        public readonly Material Grass = new(Color.FromHex(0x6E9A4E), "Grass");
        public readonly Material Steel = new(Color.FromHex(0x7D848C), "Steel");
        public readonly Material Post = new(Color.FromHex(0x2F6FB5), "LiftPost");
        public readonly Material Hazard = new(Color.FromHex(0xE0B43A), "Hazard");
        public readonly Material Barrier = new(Color.FromHex(0xD9432F), "Barrier");
        public readonly Material Marker = new(Color.FromHex(0xFFD21F, 0.75f), "Marker") { Shader = "Unlit/Color" };
        public readonly Material Zone = new(Color.FromHex(0x32B45A, 0.55f), "Zone") { Shader = "Unlit/Color" };
        public readonly Material Frame = new(Color.FromHex(0x3C3F44), "Frame");
        public readonly Material Cab = new(Color.FromHex(0x2F80ED), "CabBlue");
        public readonly Material Glass = new(Color.FromHex(0x8DB6D3, 0.8f), "Glass");
        /// <summary>
        /// White, because the colours of a copy are given to its boxes and wheels when CopyMesh
        /// builds them.
        /// </summary>
        public readonly Material Copy = new(Color.White, "Parked Copy");
        public readonly Material Arrow = new(Color.FromHex(0xFFD21F), "Arrow") { Shader = "Unlit/Color" };
        // the meshes a build makes once and shares among its cars
        public readonly Dictionary<string, Mesh> Copies = new();
        public Mesh? ArrowMesh;
    }

    static void Yard(Engine engine, Palette m)
    {
        SceneKit.Part(engine, "Grass", PrimitiveType.Plane, Vector3.Zero, new Vector3(500f, 1f, 500f), m.Grass).CastShadows = false;
        // The box is 2 m thick and centred at y -1, so its top lies exactly at y 0, the level that
        // the other heights of the yard are measured from.
        var ground = engine.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 40f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(500f, 2f, 500f);
        // The flat layers lie at slightly different heights so that they do not flicker where they
        // overlap: the yard's top is at 0.010, the road's at 0.011 and the lines' at 0.017. Yard
        // and road overlap from z 35 to 39.
        SceneKit.Part(engine, "Yard", PrimitiveType.Cube, new Vector3(0f, 0.005f, 4f), new Vector3(44f, 0.01f, 70f), m.Concrete).CastShadows = false;
        SceneKit.Part(engine, "Road", PrimitiveType.Cube, new Vector3(0f, 0.006f, 80f), new Vector3(12f, 0.01f, 90f), m.Asphalt).CastShadows = false;
        // Nine lines from x -18 to 14 enclose eight spaces, each 4 m wide with a car's start in
        // the middle.
        for (int i = 0; i < 9; i++)
            SceneKit.Part(engine, "Bay Line", PrimitiveType.Cube, new Vector3(-18f + 4f * i, 0.012f, -26f), new Vector3(0.12f, 0.01f, 5f), m.Hazard)
                .CastShadows = false;
    }

    /// <summary>
    /// Position and yaw, in degrees, are local to the truck, and the entity becomes its child, so
    /// the view follows without further code.
    /// </summary>
    static Entity View(Engine engine, string name, Transform truck, Vector3 local, float yaw)
    {
        var e = engine.CreateEntity(name, truck);
        e.Transform.LocalPosition = local;
        e.Transform.LocalRotation = Platform.Maths.Rotations.Euler(0f, yaw, 0f);
        return e;
    }

    // ---- the truck ----

    static readonly VehicleBodyShape CarrierShape = VehicleBodyShape.Truck with
    {
        ChassisSize = new(2.4f, 0.5f, 24f),
        ChassisCenter = new(0f, 0.8f, 0f),
        WheelRadius = 0.55f,
        WheelWidth = 0.45f,
        Track = 2.1f,
        FrontAxle = 9.6f,
        RearAxle = -9.6f,
        SuspensionTravel = 0.22f,
    };

    /// <summary>
    /// The with expression copies the stock preset, so the values here do not reach other users of
    /// TransporterTruck, and whatever is not listed keeps the stock value.
    /// </summary>
    static readonly VehiclePreset CarrierPreset = VehiclePreset.TransporterTruck with
    {
        Mass = 16000f, MotorTorque = 20000f, BrakeTorque = 16000f, HandbrakeTorque = 30000f, TopSpeedKmh = 55f,
        MaxSteerAngle = 36f, AntiRoll = 180000f, SuspensionFrequency = 1.8f,
    };

    /// <summary>
    /// A property, so each read creates a new material. The lift platforms and both truck decks use
    /// it, which gives cars the same grip along the whole way up.
    /// </summary>
    static PhysicsMaterial DeckFriction => new() { Name = "Deck", StaticFriction = 0.9f, DynamicFriction = 0.8f };

    /// <summary>The two-deck transporter: the lower deck over the chassis from the rear end to the cab, the upper deck
    /// ("Trailer", animated by the trailer clip) over the whole length. Stands kinematic until released.</summary>
    static VehicleController Truck(Engine engine, Palette m, out Entity trailer, out Animation_specific anim)
    {
        // The name comes from CarDetection1's own constant, so the truck and the code of the
        // delivery zone cannot drift apart.
        var vc = VehicleRig.Build(engine, CarDetection1.TruckName, CarrierPreset, CarrierShape, TruckHome, Quaternion.Identity, null,
            new Material(Color.FromHex(0x26272B), "Tyre"));
        vc.InputEnabled = false;
        // A kinematic body is not pushed by contacts, so the truck keeps its place while cars
        // drive onto its decks.
        vc.GetComponent<Rigidbody>()!.IsKinematic = true;
        var t = vc.Transform;
        // The rig has to contain a child called "Body". The purely visual parts hang on it, while
        // the boxes from AddBox go on the truck itself.
        var body = t.Find("Body")!;
        // With the constants above the lower deck is 20.1 m long and centred at z -2.45.
        float lower = LiftLevels.LowerDeck, lowerLen = LowerDeckFront - DeckRear, lowerMid = (LowerDeckFront + DeckRear) / 2f;
        // The box is 0.24 thick and its centre lies 0.12 below the deck height, so the surface is
        // exactly at LiftLevels.LowerDeck, the height SlotLocal uses for the parking points.
        VehicleRig.AddBox(engine, t, "Deck", new(0f, lower - 0.12f, lowerMid), new(2.8f, 0.24f, lowerLen), m.Steel).Material = DeckFriction;
        // Half the rail's height is added, so it stands on the deck's surface. The two rails leave
        // 2.76 m between them for a car.
        VehicleRig.AddBox(engine, t, "Rail L", new(-1.42f, lower + 0.12f, lowerMid), new(0.08f, 0.24f, lowerLen), m.Frame);
        VehicleRig.AddBox(engine, t, "Rail R", new(1.42f, lower + 0.12f, lowerMid), new(0.08f, 0.24f, lowerLen), m.Frame);
        VehicleRig.AddBox(engine, t, "Cab", new(0f, 2.15f, LowerDeckFront + 2.2f), new(2.6f, 2.5f, 4f), m.Cab);
        // The cab's front face is at 7.6 + 2.2 + 2 = 11.8. The pane is centred at 11.81, so it
        // stands out 3 cm in front of the cab and stays visible.
        SceneKit.Part(engine, "Windscreen", body, PrimitiveType.Cube, new(0f, 2.7f, LowerDeckFront + 4.21f), new(2.3f, 1f, 0.04f), m.Glass);
        SceneKit.Part(engine, "Frame", body, PrimitiveType.Cube, new(0f, 0.75f, 0f), new(1.8f, 0.4f, 23f), m.Frame);
        SceneKit.Part(engine, "Rear Bar", body, PrimitiveType.Cube, new(0f, lower - 0.3f, DeckRear + 0.05f), new(2.9f, 0.3f, 0.1f), m.Hazard);
        // On each side the posts stand at z -12.1, -6.1, -0.1, 5.9 and 11.9. The last one falls
        // right on the loop's limit, so a small change to the start, the step or the deck's front
        // can lose the front post.
        foreach (float side in new[] { -1f, 1f })
            for (float z = DeckRear + 0.4f; z <= UpperDeckFront; z += 6f)
                SceneKit.Part(engine, "Post", body, PrimitiveType.Cube, new(side * 1.5f, (lower + LiftLevels.UpperDeck) / 2f, z),
                    new(0.14f, LiftLevels.UpperDeck - lower, 0.14f), m.Frame);

        // A child at the truck's origin, so its parts use the same truck-frame coordinates as the
        // colliders below. Only the clip's height offset separates the two.
        trailer = engine.CreateEntity("Trailer", t);
        float upper = LiftLevels.UpperDeck, upperLen = UpperDeckFront - DeckRear, upperMid = (UpperDeckFront + DeckRear) / 2f;
        // the upper deck's colliders stand at its loading height on the truck's body; the clip moves only its look, so the
        // truck's body is not rebuilt every step of the 18 s (nothing drives up there before the clip has ended)
        VehicleRig.AddBox(engine, t, "Upper Deck", new(0f, upper - 0.12f, upperMid), new(2.8f, 0.24f, upperLen)).Material = DeckFriction;
        // Made without a look material, unlike the lower rails. The visible twins with the same
        // numbers follow under the trailer, and a change of size has to be made in both.
        VehicleRig.AddBox(engine, t, "Upper Rail L", new(-1.42f, upper + 0.12f, upperMid), new(0.08f, 0.24f, upperLen));
        VehicleRig.AddBox(engine, t, "Upper Rail R", new(1.42f, upper + 0.12f, upperMid), new(0.08f, 0.24f, upperLen));
        var tt = trailer.Transform;
        SceneKit.Part(engine, "Upper Deck", tt, PrimitiveType.Cube, new(0f, upper - 0.12f, upperMid), new(2.8f, 0.24f, upperLen), m.Steel);
        SceneKit.Part(engine, "Upper Rail L", tt, PrimitiveType.Cube, new(-1.42f, upper + 0.12f, upperMid), new(0.08f, 0.24f, upperLen), m.Frame);
        SceneKit.Part(engine, "Upper Rail R", tt, PrimitiveType.Cube, new(1.42f, upper + 0.12f, upperMid), new(0.08f, 0.24f, upperLen), m.Frame);
        SceneKit.Part(engine, "Upper Bar", trailer.Transform, PrimitiveType.Cube, new(0f, upper - 0.3f, DeckRear + 0.05f), new(2.9f, 0.3f, 0.1f), m.Hazard);

        // the clip lowers the upper deck from its travel height to the loading height over 420 frames
        var clip = new AnimationClip(Animation_specific.ClipName);
        // Goes from 1.2 m at second 0 to 0 at second 17.5. Ending at 0 brings the visible deck
        // exactly onto the colliders that have stood there from the start.
        clip.SetCurve("", AnimatedProperty.PositionY, AnimationCurve.EaseInOut(0f, UpperDeckRaise, TrailerClipSeconds, 0f));
        // The side and length axes are held at 0, so the deck stays in line with the truck while
        // it sinks.
        clip.SetCurve("", AnimatedProperty.PositionX, AnimationCurve.Constant(0f, TrailerClipSeconds, 0f));
        clip.SetCurve("", AnimatedProperty.PositionZ, AnimationCurve.Constant(0f, TrailerClipSeconds, 0f));
        // The clip does not play by itself, so its first pose is set by hand. It equals the
        // curve's first key, and the deck does not jump when the clip starts.
        trailer.Transform.LocalPosition = new Vector3(0f, UpperDeckRaise, 0f);
        var legacy = trailer.AddComponent<LegacyAnimation>();
        legacy.PlayAutomatically = false;
        legacy.AddClip(clip, Animation_specific.ClipName);
        // Added after the clip is registered under ClipName, the name this component shares with
        // the clip.
        anim = trailer.AddComponent<Animation_specific>();
        ArrowOn(engine, m, vc.Entity, 6f, 2f);
        return vc;
    }

    /// <summary>
    /// Turns a car number into a place in the truck's frame. LiftLevels picks the deck and the slot
    /// on it: slot 1 means z 4.6 on the upper deck but 0.2 on the lower. Slot must stay below 5 for
    /// upper cars and below 4 for lower ones.
    /// </summary>
    static Vector3 SlotLocal(int car) => LiftLevels.UpperDeckCar(car)
        ? new Vector3(0f, LiftLevels.UpperDeck, UpperSlots[LiftLevels.Slot(car)])
        : new Vector3(0f, LiftLevels.LowerDeck, LowerSlots[LiftLevels.Slot(car)]);

    // ---- the lift ----

    Entity[] Bays(Engine engine, Palette m, LoadingController c, LiftLevels.Variant variant)
    {
        // One target height for each bay, read by bay number, so there must be at least three.
        var dest = LiftLevels.Destinations(Level, variant);
        // One list for each of the five heights, each with a point for every bay: floors[2][1] is
        // the third height above the middle bay.
        var floors = new List<Entity>[5];
        for (int f = 0; f < 5; f++) floors[f] = new List<Entity>();
        var bus = new List<Entity>();
        var box1 = new List<Entity>();
        var root = engine.CreateEntity("Car Lift");
        var bays = new Entity[3];
        for (int b = 0; b < 3; b++)
        {
            float x = BayX[b];
            // four posts and a header; the platform runs between them
            foreach (float sx in new[] { -1f, 1f })
                foreach (float sz in new[] { -1f, 1f })
                    SceneKit.Part(engine, "Lift Post", root.Transform, PrimitiveType.Cube, new(x + sx * 2.05f, 3.6f, BayZ + sz * 3.7f),
                        new(0.3f, 7.2f, 0.3f), m.Post);
            // The headers are 4.4 m wide, just enough to cover the outer faces of both posts, and
            // overlap the post tops at 7.2 slightly.
            foreach (float sz in new[] { -1f, 1f })
                SceneKit.Part(engine, "Lift Header", root.Transform, PrimitiveType.Cube, new(x, 7.3f, BayZ + sz * 3.7f), new(4.4f, 0.3f, 0.3f), m.Post);

            var platform = engine.CreateEntity($"liftobjs[{b}]");
            // The platform is not a child of the lift's frame, so it can be raised while posts and
            // headers stay. It starts 2 cm above the ground.
            platform.Transform.Position = new Vector3(x, 0.02f, BayZ);
            var deck = platform.AddComponent<BoxCollider>();
            deck.Size = new Vector3(PlatformWidth, 0.3f, PlatformLength);
            // Puts the top of the box at the entity's origin. The platform's y is therefore the
            // height a car stands at, directly comparable with the heights of the points below.
            deck.Center = new Vector3(0f, -0.15f, 0f);
            deck.Material = DeckFriction;
            SceneKit.Part(engine, "Look", platform.Transform, PrimitiveType.Cube, new(0f, -0.15f, 0f), new(PlatformWidth, 0.3f, PlatformLength), m.Steel);
            SceneKit.Part(engine, "Edge", platform.Transform, PrimitiveType.Cube, new(0f, 0.005f, -PlatformLength / 2f + 0.2f),
                new(PlatformWidth, 0.01f, 0.3f), m.Hazard);
            // This list and the others filled in the loop grow by one entry per bay, so the same
            // index means the same bay in all of them.
            c.liftobjs.Add(platform);
            // Centred at 3.5 - 0.15 from the middle, so the 0.3 m thick barrier ends flush with
            // the platform's edge. Being a child, it rises with the platform.
            c.liftfrontsidecol.Add(Barrier(engine, m, platform.Transform, $"liftfrontsidecol[{b}]", PlatformLength / 2f - 0.15f, 0.7f));
            c.liftbacksidecol.Add(Barrier(engine, m, platform.Transform, $"liftbacksidecol[{b}]", -PlatformLength / 2f + 0.15f, 0.7f));
            // Stands in the same place as the rear barrier but is twice as high. The whole set is
            // switched off at the end of the method.
            bus.Add(Barrier(engine, m, platform.Transform, $"liftbacksidecolBus[{b}]", -PlatformLength / 2f + 0.15f, 1.4f));
            var enclosure = engine.CreateEntity($"liftBox1[{b}]", platform.Transform);
            foreach (float sx in new[] { -1f, 1f })
                SceneKit.Part(engine, "Side", enclosure.Transform, PrimitiveType.Cube, new(sx * (PlatformWidth / 2f - 0.05f), 0.6f, 0f),
                    new(0.1f, 1.2f, PlatformLength), m.Barrier);
            // The side walls are built hidden. Only a CarController gets the list through which
            // they can be shown.
            enclosure.SetActive(false);
            box1.Add(enclosure);

            c.liftdestpts.Add(Point(engine, $"liftdestpts[{b}]", new Vector3(x, dest[b], BayZ)));
            // The names count from 2, as the first height above the ground belongs to the second
            // floor: f 0 makes liftPoints2.
            for (int f = 0; f < 5; f++) floors[f].Add(Point(engine, $"liftPoints{f + 2}[{b}]", new Vector3(x, LiftLevels.Heights[f], BayZ)));

            // Separate from the platform, so that the arrival sensor and its marker stay on the
            // ground when the platform goes up.
            var entry = engine.CreateEntity($"liftparkpts[{b}]");
            entry.Transform.Position = new Vector3(x, 0f, BayZ);
            var sensor = entry.AddComponent<BoxCollider>();
            sensor.IsTrigger = true;
            sensor.Size = new Vector3(PlatformWidth, 2f, PlatformLength);
            sensor.Center = new Vector3(0f, 1f, 0f);
            // Tells the controller which kind of place was reached and its number. The same
            // component with Place.Truck serves the slots on the truck.
            var report = entry.AddComponent<ArrivalReport>();
            report.controller = c;
            report.place = ArrivalReport.Place.Bay;
            report.index = b;
            SceneKit.Part(engine, "Marker", entry.Transform, PrimitiveType.Cube, new(0f, 0.05f, 0f), new(2.4f, 0.02f, 4.8f), m.Marker).CastShadows = false;
            c.liftparkpts.Add(entry);
            bays[b] = platform;
        }

        // The fields differ by controller type, and so does the height behind a name:
        // liftPoints3rdfloor gets the second height in CarController and the third in
        // CarControllerold. Go by the floors index, not by the field's name.
        switch (c)
        {
            case CarController cc:
                cc.liftPoints2ndfloor = floors[0];
                cc.liftPoints3rdfloor = floors[1];
                cc.liftPoints4thfloor = floors[2];
                cc.liftPoints5thfloor = floors[3];
                cc.liftPoints6thdfloor = floors[4];
                cc.liftbacksidecolBus = bus;
                cc.liftBox1 = box1;
                break;
            case CarControllerold co:
                // Both fields point to the same list, so a change through one shows in the other.
                co.liftPointsOnButtonClick = c.liftdestpts;
                co.liftPoints2ndfloor = floors[0];
                co.liftPoints3rdfloor = floors[2];
                break;
        }
        foreach (var e in bus) e.SetActive(false);
        return bays;
    }

    static Entity Barrier(Engine engine, Palette m, Transform platform, string name, float z, float height)
    {
        var e = engine.CreateEntity(name, platform);
        // Half the height lifts the box so that its lower edge rests on the platform's surface.
        e.Transform.LocalPosition = new Vector3(0f, height / 2f, z);
        e.AddComponent<BoxCollider>().Size = new Vector3(PlatformWidth, height, 0.3f);
        SceneKit.Part(engine, "Look", e.Transform, PrimitiveType.Cube, Vector3.Zero, new(PlatformWidth, height, 0.3f), m.Barrier);
        return e;
    }

    static Entity Point(Engine engine, string name, Vector3 at)
    {
        var e = engine.CreateEntity(name);
        e.Transform.Position = at;
        return e;
    }

    // ---- the cars ----

    void Cars(Engine engine, Palette m, LoadingController c, Transform truck, Transform trailer)
    {
        // A city job may name its own car, otherwise the level decides. The whole row uses this
        // one preset.
        var preset = City?.Car ?? LiftLevels.CarPreset(Level);
        // a long car takes two slots' room: the copies of the cars before the city job's stay empty
        bool longCar = preset == VehiclePreset.Limousine;
        var row = engine.CreateEntity("cars");
        // Each round adds one entry to cars, truckparkingpts, dummycarslift and dummycartruck, so
        // index k means the same car in all four.
        for (int k = 0; k < LiftLevels.CarsPerChapter; k++)
        {
            var car = VehiclePrefabs.Build(engine, preset, $"cars[{k}]", CarStart(k), Quaternion.Identity, row.Transform);
            ArrowOn(engine, m, car.Entity, 3.4f, 1.2f);
            c.cars.Add(car.Entity);

            var slot = SlotLocal(k);
            var point = engine.CreateEntity($"truckparkingpts[{k}]");
            // Turned into a world position once and not attached to the truck, so the point is
            // right only while the truck stands where it was built.
            point.Transform.Position = truck.TransformPoint(slot);
            var sensor = point.AddComponent<BoxCollider>();
            sensor.IsTrigger = true;
            // Slots are 4.8 m apart and the sensor is 3.6 m long, which leaves 1.2 m between
            // neighbours so that their volumes do not overlap.
            sensor.Size = new Vector3(2.6f, 1.8f, 3.6f);
            sensor.Center = new Vector3(0f, 0.9f, 0f);
            var report = point.AddComponent<ArrivalReport>();
            report.controller = c;
            report.place = ArrivalReport.Place.Truck;
            report.index = k;
            SceneKit.Part(engine, "Marker", point.Transform, PrimitiveType.Cube, new(0f, 0.04f, 0f), new(2.2f, 0.02f, 4.2f), m.Marker).CastShadows = false;
            c.truckparkingpts.Add(point);

            // where a car that reached its deck's height goes: the rear end of that deck
            float deck = LiftLevels.UpperDeckCar(k) ? LiftLevels.UpperDeck : LiftLevels.LowerDeck;
            // Local z is -12.5 + 2.6 = -9.9, which is world z 14.1 with the truck at home. The
            // extra 5 cm in height keeps a car placed there from starting inside the deck.
            c.dummycarslift.Add(Point(engine, $"dummycarslift[{k}]", truck.TransformPoint(new Vector3(0f, deck + 0.05f, DeckRear + 2.6f))));

            var holder = LiftLevels.UpperDeckCar(k) ? trailer : truck;
            var copy = engine.CreateEntity($"dummycartruck[{k}]", holder);
            copy.Transform.Position = truck.TransformPoint(slot);
            if (!longCar || City == null || k >= City.FirstCar) copy.AddComponent<MeshRenderer>().Set(CopyMesh(m, preset), m.Copy);
            // Added even when the copy got no mesh, so the list index still equals the car number.
            // With FirstCar 2 and a long car, entries 0 and 1 are there but show nothing.
            c.dummycartruck.Add(copy);
        }
    }

    /// <summary>A static copy of a loaded car: the body in the chapter's paint, its glass and wheels.</summary>
    static Mesh CopyMesh(Palette m, VehiclePreset preset)
    {
        {
            // The preset's name is the key, so the mesh is built for the first car and reused for
            // the rest. Two presets with the same name would share one shape.
            if (m.Copies.TryGetValue(preset.Name, out var mesh)) return mesh;
            bool jeep = preset == VehiclePreset.Jeep;
            var b = new MeshBatch("Loaded Copy");
            if (preset == VehiclePreset.Limousine)
            {
                var black = Color.FromHex(0x1E2126);
                b.Box(new Vector3(0f, 0.66f, 0f), new Vector3(1.88f, 0.6f, 6.1f), black);
                b.Box(new Vector3(0f, 1.18f, -0.4f), new Vector3(1.7f, 0.46f, 3.6f), black);
                // The glass is 4 cm wider than the cabin but 30 cm shorter, so it shows along the
                // sides only and the ends keep the paint.
                b.Box(new Vector3(0f, 1.18f, -0.4f), new Vector3(1.74f, 0.32f, 3.3f), Color.FromHex(0x37536B));
                // The wheel centres lie one radius above the mesh's origin, so the origin is the
                // surface the copy stands on.
                foreach (var (x, z) in new[] { (-0.84f, 2.2f), (0.84f, 2.2f), (-0.84f, -2.2f), (0.84f, -2.2f) })
                    b.Tube(new Vector3(x, 0.35f, z), Vector3.UnitX, 0.35f, 0.26f, 10, Color.FromHex(0x2A2B2E));
                // Takes the first mesh only, so the shape has to stay small enough for the batch
                // to put it all into one.
                mesh = b.TakeMeshes()[0];
                m.Copies[preset.Name] = mesh;
                return mesh;
            }
            var paint = jeep ? Color.FromHex(0x5B6B3A) : Color.FromHex(0xEDEFF2);
            // Any preset that is neither limousine nor jeep gets the lower car body: 0.4 to 0.96 m
            // high, against 0.6 to 1.3 m for the jeep.
            b.Box(new Vector3(0f, jeep ? 0.95f : 0.68f, 0f), new Vector3(1.86f, jeep ? 0.7f : 0.56f, jeep ? 4.1f : 4.4f), paint);
            b.Box(new Vector3(0f, jeep ? 1.62f : 1.2f, -0.3f), new Vector3(1.66f, jeep ? 0.66f : 0.5f, 2.2f), paint);
            b.Box(new Vector3(0f, jeep ? 1.62f : 1.2f, -0.3f), new Vector3(1.7f, 0.36f, 1.9f), Color.FromHex(0x37536B));
            // A stripe for the lower body only. It is 1 cm proud of each side and shorter than the
            // body, so it does not show at the front or rear.
            if (!jeep) b.Box(new Vector3(0f, 0.66f, 0f), new Vector3(1.88f, 0.16f, 3.6f), Color.FromHex(0x28457A));
            foreach (var (x, z) in new[] { (-0.86f, 1.35f), (0.86f, 1.35f), (-0.86f, -1.35f), (0.86f, -1.35f) })
                b.Tube(new Vector3(x, 0.34f, z), Vector3.UnitX, 0.34f, 0.26f, 10, Color.FromHex(0x2A2B2E));
            mesh = b.TakeMeshes()[0];
            m.Copies[preset.Name] = mesh;
            return mesh;
        }
    }

    /// <summary>The car's guidance arrow "Arrow" above it, pointing with <see cref="TargetPod"/>.</summary>
    static void ArrowOn(Engine engine, Palette m, Entity vehicle, float height, float scale)
    {
        // The first vehicle builds the mesh and the others reuse it. In a build that is the truck,
        // whose arrow is larger.
        m.ArrowMesh ??= ArrowMesh();
        var a = engine.CreateEntity(LoadingController.ArrowName, vehicle.Transform);
        a.Transform.LocalPosition = new Vector3(0f, height, 0f);
        a.Transform.LocalScale = new Vector3(scale);
        a.AddComponent<MeshRenderer>().Set(m.ArrowMesh, m.Arrow).CastShadows = false;
        a.AddComponent<TargetPod>();
        // Starts hidden. It carries the controller's ArrowName, so code that holds a vehicle can
        // look it up by name and switch it on.
        a.SetActive(false);
    }

    /// <summary>The chevron pointing along +z, its nose raised so that the chase camera behind and above sees its face
    /// while <see cref="TargetPod"/> turns it toward its target.</summary>
    static Mesh ArrowMesh()
    {
        var b = new MeshBatch("Guidance Arrow");
        var gold = Color.FromHex(0xFFD21F);
        // A negative turn about x lifts the +z end: a point 1 m ahead ends up about 0.53 m higher.
        var tilt = Platform.Maths.Rotations.Euler(-32f, 0f, 0f);
        // Tilts the centre of a box as well as its own rotation, so that the three boxes lean as
        // one piece. In tilt * r the box's own turn r acts first, and swapping them would skew the
        // arms.
        void Part(Vector3 c, Vector3 size, Quaternion r) => b.Box(Vector3.Transform(c, tilt), size, tilt * r, gold);
        // This arm and its mirror image below turn inwards by 40 degrees and meet near x 0, z 0.6
        // to form the nose. The third box is the shaft behind them.
        Part(new Vector3(-0.42f, 0f, 0.14f), new Vector3(0.34f, 0.2f, 1.25f), Platform.Maths.Rotations.Euler(0f, 40f, 0f));
        Part(new Vector3(0.42f, 0f, 0.14f), new Vector3(0.34f, 0.2f, 1.25f), Platform.Maths.Rotations.Euler(0f, -40f, 0f));
        Part(new Vector3(0f, 0f, -0.55f), new Vector3(0.36f, 0.18f, 1.1f), Quaternion.Identity);
        return b.TakeMeshes()[0];
    }

    // ---- the parking destination ----

    /// <summary>The parking job of a city scene: two marked bays with their bar; the job hands over the two cars of
    /// the level's row.</summary>
    ParkingJob Parking(Engine engine, Palette m, Entity manager, LoadingController c, LiftUi ui)
    {
        var job = manager.AddComponent<ParkingJob>();
        // Only the parking task calls this method, so City is set. FirstCar and FirstCar + 1 both
        // have to be valid indexes into the row, which Cars must have filled.
        for (int i = 0; i < 2; i++) job.cars.Add(c.cars[City!.FirstCar + i]);
        var lot = engine.CreateEntity("Parking Destination");
        for (int i = 0; i < ParkingBays.Length; i++)
        {
            var e = engine.CreateEntity($"ParkingBay[{i}]", lot.Transform);
            e.Transform.Position = ParkingBays[i];
            var box = e.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // As wide as the gap between the two painted lines, which lie 1.6 m to each side. With
            // the bays 4.5 m apart, the sensors stay 1.3 m clear of each other.
            box.Size = new Vector3(3.2f, 2f, 8.4f);
            box.Center = new Vector3(0f, 1f, 0f);
            SceneKit.Part(engine, "Marker", e.Transform, PrimitiveType.Cube, new(0f, 0.04f, 0f), new(2.6f, 0.02f, 6.8f), m.Marker).CastShadows = false;
            foreach (float sx in new[] { -1f, 1f })
                SceneKit.Part(engine, "Line", lot.Transform, PrimitiveType.Cube, ParkingBays[i] + new Vector3(sx * 1.6f, 0.02f, 0f),
                    new(0.14f, 0.01f, 7.8f), m.Hazard).CastShadows = false;
            // The link goes both ways: the spot knows its job, and the job keeps the spots in the
            // order of ParkingBays.
            var spot = e.AddComponent<ParkingSpot>();
            spot.job = job;
            job.spots.Add(spot);
            // Hides the sensor and the marker until the bay is switched on. The painted lines hang
            // on the lot instead and stay visible.
            e.SetActive(false);
        }
        var canvas = Platform.UI.UiBuild.Canvas(engine, "Parking Bar", sortOrder: 5).Entity;
        var back = Platform.UI.UiBuild.Panel(canvas, "Background", new Platform.UI.UiRect(440, 112, 400, 54), new Color(0.06f, 0.08f, 0.1f, 0.85f), 14f);
        Platform.UI.UiBuild.Label(back.Entity, "Label", new Platform.UI.UiRect(0, -30, 400, 28), "PARKING", 22, Platform.UI.TextAnchor.MiddleCenter, bold: true);
        // Inset by 8 on each side of the 400 by 54 background, which gives 384 by 38. Moving or
        // resizing one panel means adjusting the other.
        var fill = Platform.UI.UiBuild.Panel(canvas, "Foreground", new Platform.UI.UiRect(448, 120, 384, 38), Color.FromHex(0xFFD21F), 10f);
        fill.Type = Platform.UI.ImageType.Filled;
        fill.FillMethod = Platform.UI.FillMethod.Horizontal;
        fill.FillOrigin = Platform.UI.FillOrigin.Left;
        // Starts empty and grows from the left as the amount goes from 0 to 1.
        fill.FillAmount = 0f;
        job.Background = back.Entity;
        job.Foreground = fill.Entity;
        // Comes after both panels are assigned, since the job can only hide a bar it already
        // holds.
        job.ShowBar(false, 0f);
        // the parking job writes its own line over the controls
        var hint = ui.Root.GetComponent<LiftHint>();
        if (hint != null) hint.Enabled = false;
        job.hint = ui.Hint;
        return job;
    }

    // ---- the delivery zone ----

    static Entity DeliveryZone(Engine engine, Palette m)
    {
        var zone = engine.CreateEntity("truckParking");
        zone.Transform.Position = DeliveryPoint;
        var box = zone.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Reaches from the ground to 5 m up and is 30 m long, so the truck's 24.4 m of deck fits
        // inside lengthwise with some room to spare.
        box.Size = new Vector3(9f, 5f, 30f);
        box.Center = new Vector3(0f, 2.5f, 0f);
        SceneKit.Part(engine, "Marker", zone.Transform, PrimitiveType.Cube, new(0f, 0.03f, 0f), new(9f, 0.02f, 30f), m.Zone).CastShadows = false;
        var audio = zone.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var d = zone.AddComponent<CarDetection1>();
        d.audioSource = audio;
        d.carParkedAudio = engine.Audio.Sounds.Get("click");
        // Switched off last, when it is fully set up. A truck passing earlier meets no trigger,
        // and the zone has to be activated before a delivery can count.
        zone.SetActive(false);
        return zone;
    }
}

/// <summary>What the lift level's builder made, kept on the main camera for tools and tests.</summary>
internal sealed class LiftLevelHandles : Behaviour
{
    /// <summary>
    /// Null until BuildAll assigns it as its last step, so a reader that runs during the build has
    /// to expect null.
    /// </summary>
    public LiftLevelScene.Built? Scene;
}
