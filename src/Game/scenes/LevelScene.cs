using System.Numerics;
using Game.Cameras;
using Game.Flow;
using Game.Level;
using Game.Mission;
using Game.Scenes.Level;
using Game.Vehicles;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>
/// The level scene of the main game ("Final" for chapter 1, "final" for chapters 2 to 4): the world, every vehicle,
/// marker and prop the level hub names, the main camera with the dialogs, timer, hub and cameras, the mission start,
/// the screen UI, and the failure zones. The level played is the stored "CurrentLevel"; the hub and the mission start
/// configure the scene for it when it starts.
/// </summary>
internal sealed class LevelScene : SceneBuilder
{
    /// <summary>Far clip of the ground levels, m (the flying levels push it to 1500 themselves).</summary>
    public const float GroundFarClip = 900f;

    /// <summary>What the last build made, for tools and tests.</summary>
    public Built? Result { get; private set; }

    public sealed class Built
    {
        public required LevelLayout Layout;
        public required LevelVehicles Vehicles;
        public required LevelMarkers Markers;
        public required LevelUi Ui;
        public required Entity MainCamera;
        public required Carcontrol Hub;
        public required GameDialogs Dialogs;
        public required TimeController Timer;
        public required Start_game Start;
        public required GamePlayerScript Player;
    }

    public override void Build(Engine engine) => engine.Build(() => Result = BuildAll(engine));

    static Built BuildAll(Engine engine)
    {
        int level = engine.Settings.GetInt(Progress.CurrentLevel);
        WorldAhead.Wait(engine);
        var layout = LevelWorld.Build(engine);
        var vehicles = LevelVehicles.Build(engine, layout);
        var markers = LevelMarkers.Build(engine, layout);

        // the main camera first: its hub must have started before the mission start hands the level to it
        var camera = SceneKit.MainCamera(engine, 60f, GroundFarClip);
        var main = camera.Entity;
        // the sky and fog come from the world's render settings
        camera.ClearFlags = CameraClearFlags.Sky;
        main.AddComponent<AudioListener>();
        main.AddComponent<AudioSource>();
        var dialogs = main.AddComponent<GameDialogs>();
        var timer = main.AddComponent<TimeController>();
        timer.Enabled = false;
        // the scene is loaded as "Final" (chapter 1) and "final" (chapters 2 to 4); all twenty levels share one limit.
        // The longest drive takes an autopilot 95 s and a flight 55 s, so 300 s leaves a player room for mistakes.
        timer.timeToCompleteLevels = new int[Math.Max(engine.Scenes.Count, 13)];
        Array.Fill(timer.timeToCompleteLevels, 300);
        var hub = main.AddComponent<Carcontrol>();
        var smooth = main.AddComponent<SmoothFollow>();
        var carCam = main.AddComponent<CarFollowCamera>();
        carCam.Distance = 8.4f;
        carCam.Height = 4.5f;
        // swings round with the vehicle quickly, so that straight up the screen is nearly where it points
        carCam.RotationDamping = 6f;
        var jetCam = main.AddComponent<JetChaseCamera>();
        jetCam.Target = vehicles.Plane1.Transform;
        jetCam.Distance = 26f;
        jetCam.Height = 7f;
        jetCam.Enabled = false;
        var guide = main.AddComponent<LevelGuide>();
        guide.Markers = markers.Parkingmarkpoints;
        foreach (var (k, route) in layout.Waypoints) guide.Routes[k] = route;
        main.AddComponent<LevelControl>();
        main.AddComponent<IdleVehicles>().Vehicles = vehicles.Controllers;
        var traffic = main.AddComponent<TrafficGuard>();
        traffic.Traffic = layout.TrafficCars;
        traffic.Vehicles = vehicles.Controllers;
        traffic.Parked = layout.ParkedCars;

        WireHub(hub, layout, vehicles, markers);
        LevelSwap.Build(engine, hub);

        smooth.truck_cam3 = layout.truck_cam3;
        smooth.truck_cam5 = vehicles.Trailer2.Transform;
        smooth.truck_camrotation = vehicles.Trailer1.Transform;
        smooth.truck_cam2 = vehicles.Trailer2.Transform;
        smooth.truck_cam4 = vehicles.Trailer1.Transform;

        var ui = LevelUi.Build(engine);
        hub.KarCanvas = ui.KarCanvas;
        hub.AircraftCanvas = ui.AircraftCanvas;
        hub.Plane_cam_switch = ui.Plane_cam_switch;
        Jet.JetHints.Attach(engine, ui.mobilecontrols, vehicles.Plane1.GetComponent<PlayerController>()!, ui.AircraftCanvas);

        var manager = engine.CreateEntity("GameManager");
        var audio = manager.AddComponent<AudioSource>();
        var start = manager.AddComponent<Start_game>();
        start.cam = layout.cam;
        start.cam1 = layout.cam1;
        start.cam2 = layout.cam2;
        start.cam3 = layout.cam3;
        start.audio = audio;
        start.metalsound = engine.Audio.Sounds.Get("clank");
        // the intro's subjects come from the level played: its vehicle, its route and its destination
        engine.CreateEntity("IntroShot").AddComponent<Game.Level.IntroShots>().Start = start;
        var player = manager.AddComponent<GamePlayerScript>();
        player.Car = vehicles.cars[0];
        player.QuadBike = vehicles.cars[1];
        player.position = layout.position;
        player.levels = LevelProps(engine, layout);
        player.Kar_Canvas = ui.KarCanvas;
        ui.Wire(dialogs, timer, start, player);

        FailZones(engine, layout);
        Opening(level, hub);

        return new Built
        {
            Layout = layout, Vehicles = vehicles, Markers = markers, Ui = ui, MainCamera = main, Hub = hub,
            Dialogs = dialogs, Timer = timer, Start = start, Player = player,
        };
    }

    static void WireHub(Carcontrol hub, LevelLayout layout, LevelVehicles v, LevelMarkers m)
    {
        hub.carposition.AddRange(layout.carposition);
        hub.cars.AddRange(v.cars);
        hub.dummycars.AddRange(v.dummycars);
        hub.dummycars1.AddRange(v.dummycars1);
        hub.Parkingmarkpoints.AddRange(m.Parkingmarkpoints);
        hub.Trailer1 = v.Trailer1;
        hub.Trailer2 = v.Trailer2;
        hub.Plane = layout.Plane;
        hub.Plane1 = v.Plane1;
        hub.Plane2 = v.Plane2;
        hub.Carlifter = layout.Carlifter;
        hub.Carlifter2 = layout.Carlifter2;
        hub.Colliders = layout.Colliders;
        hub.Colliders1 = layout.Colliders1;
        hub.City2 = layout.City2;
        hub.arrow = Arrow(v.cars[0], "Arrow");
    }

    static Entity Arrow(Entity vehicle, string name) => vehicle.Transform.Find(name)!.Entity;

    /// <summary>Levels 1 and 2 start without the hub (the mission start does not call it for them): the scene
    /// applies their rows as it is built.</summary>
    static void Opening(int level, Carcontrol hub)
    {
        if (level is 1 or 2) hub.Apply(level);
    }

    /// <summary>Scenery the mission start shows in levels 1, 2, 3 and 20: cones and barriers that close the wrong
    /// turns near the level's destination.</summary>
    static Entity[] LevelProps(Engine engine, LevelLayout layout)
    {
        var root = engine.CreateEntity("levels");
        var cone = new Material(Color.FromHex(0xE8742C), "Cone");
        var stripe = new Material(Color.FromHex(0xF2EFE6), "ConeStripe");
        var t1 = LevelWorld.Trailer1Home;
        var stop = layout.carposition[13].Position;
        var bay2 = layout.Parkingmarkpoints[19].Position;
        (string Name, Vector3[] Cones)[] sets =
        {
            ("Level 1", Row(t1 + new Vector3(-3.2f, 0f, -30f), new Vector3(0f, 0f, 3f), 6)),
            ("Level 2", Row(t1 + new Vector3(3.2f, 0f, -30f), new Vector3(0f, 0f, 3f), 6)),
            ("Level 3", Row(stop + new Vector3(-12f, 0f, -4f), new Vector3(3f, 0f, 0f), 8)),
            ("Level 20", Row(bay2 + new Vector3(-12f, 0f, 4f), new Vector3(3f, 0f, 0f), 8)),
        };
        var levels = new Entity[sets.Length];
        for (int i = 0; i < sets.Length; i++)
        {
            var set = engine.CreateEntity(sets[i].Name, root);
            foreach (var p in sets[i].Cones)
            {
                var c = SceneKit.Part(engine, "Cone", set.Transform, PrimitiveType.Cylinder, p + new Vector3(0f, 0.4f, 0f),
                    new Vector3(0.45f, 0.4f, 0.45f), cone);
                SceneKit.Part(engine, "Stripe", c.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(1.05f, 0.25f, 1.05f), stripe);
            }
            set.SetActive(false);
            levels[i] = set;
        }
        return levels;
    }

    static Vector3[] Row(Vector3 from, Vector3 step, int count)
    {
        var r = new Vector3[count];
        for (int i = 0; i < count; i++) r[i] = from + step * i;
        return r;
    }

    internal const string BumpedTraffic = "You bumped into traffic. Try again!";
    internal const string LeftTheMap = "You left the map. Try again!";

    /// <summary>Where a level fails: touching traffic, leaving the map; in the flying levels, flying into a crash
    /// volume or out of the flight area.</summary>
    static void FailZones(Engine engine, LevelLayout layout)
    {
        foreach (var mover in layout.TrafficCars)
        {
            var zone = engine.CreateEntity("Traffic Fail Zone", mover.Entity);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Center = new Vector3(0f, 0.85f, 0f);
            box.Size = new Vector3(2.2f, 1.6f, 4.7f);
            zone.AddComponent<Missionfail>().Reason = BumpedTraffic;
        }

        var edge = engine.CreateEntity("Out Of Bounds");
        var min = LevelWorld.GroundMin;
        var max = LevelWorld.GroundMin + LevelWorld.GroundSize;
        void Wall(Vector3 lo, Vector3 hi)
        {
            var b = edge.AddComponent<BoxCollider>();
            b.IsTrigger = true;
            b.Center = (lo + hi) / 2f;
            b.Size = hi - lo;
        }
        const float t = 20f, h = 60f, inset = 2f;
        Wall(new Vector3(min.X - t, -5f, min.Y - t), new Vector3(min.X + inset, h, max.Y + t));
        Wall(new Vector3(max.X - inset, -5f, min.Y - t), new Vector3(max.X + t, h, max.Y + t));
        Wall(new Vector3(min.X, -5f, min.Y - t), new Vector3(max.X, h, min.Y + inset));
        Wall(new Vector3(min.X, -5f, max.Y - inset), new Vector3(max.X, h, max.Y + t));
        Wall(new Vector3(min.X - t, -60f, min.Y - t), new Vector3(max.X + t, -12f, max.Y + t));
        edge.AddComponent<Missionfail>().Reason = LeftTheMap;

        // the crash volumes are solid: the jet's own crash rule takes them; leaving the flight area fails at once
        foreach (var set in new[] { layout.Colliders, layout.Colliders1 })
            set.Transform.Find("Boundary")?.Entity.AddComponent<Planefail>();
    }
}
