using System.Numerics;
using Game.Cameras;
using Game.Mission;
using Game.Vehicles;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.Fixtures;

/// <summary>
/// A stand-in for the main level scene with every entity the level hub names, each under its field name
/// ("cars[3]", "Parkingmarkpoints[17]", "Trailer1", ...). Vehicles (cars, trailers, planes, parked copies) carry a
/// rigid body (no collider, so nothing collides), a vehicle controller and inactive "Arrow", "Arrow1", "Arrow2"
/// children; every entity and placement point has a pose of its own so any placement shows.
/// </summary>
internal sealed class LevelFixture
{
    public const int CarCount = 14, DummyCount = 5, Dummy1Count = 3, MarkerCount = 20, PointCount = 15, SwapCount = 51;
    public static readonly string[] ArrowNames = { "Arrow", "Arrow1", "Arrow2" };

    public Engine Engine { get; }
    public Entity MainCamera { get; }
    public Carcontrol Hub { get; }
    public SmoothFollow Smooth { get; }
    public CarFollowCamera CarCamera { get; }
    public JetChaseCamera JetCamera { get; }
    public Camera Camera { get; }
    public GameDialogs Dialogs { get; }
    /// <summary>The arrow wired into the hub in the scene, a child of no vehicle.</summary>
    public Entity WiredArrow { get; }

    /// <summary>Every named entity of the fixture (vehicles, their arrows, markers, props), by name.</summary>
    public Dictionary<string, Entity> Named { get; } = new();
    /// <summary>The entities with a vehicle kit (rigid body, controller, arrows).</summary>
    public List<Entity> Vehicles { get; } = new();

    int poseIndex;

    public LevelFixture(Engine engine)
    {
        Engine = engine;
        Carcontrol hub = null!;
        Entity cam = null!, wired = null!;
        engine.Build(() =>
        {
            cam = engine.CreateEntity("Main Camera");
            cam.Tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.AddComponent<GameDialogs>();
            cam.AddComponent<TimeController>();
            hub = cam.AddComponent<Carcontrol>();
            cam.AddComponent<SmoothFollow>();
            cam.AddComponent<CarFollowCamera>();
            cam.AddComponent<JetChaseCamera>();

            for (int i = 0; i < CarCount; i++) hub.cars.Add(Vehicle($"cars[{i}]"));
            for (int i = 0; i < DummyCount; i++) hub.dummycars.Add(Vehicle($"dummycars[{i}]"));
            for (int i = 0; i < Dummy1Count; i++) hub.dummycars1.Add(Vehicle($"dummycars1[{i}]"));
            hub.Trailer1 = Vehicle("Trailer1");
            hub.Trailer2 = Vehicle("Trailer2");
            hub.Plane = Vehicle("Plane");
            hub.Plane1 = Vehicle("Plane1");
            hub.Plane2 = Vehicle("Plane2");
            for (int i = 0; i < MarkerCount; i++) hub.Parkingmarkpoints.Add(Prop($"Parkingmarkpoints[{i}]"));
            for (int i = 0; i < PointCount; i++) hub.carposition.Add(Point($"carposition[{i}]").Transform);
            hub.Carlifter = Prop("Carlifter");
            hub.Carlifter2 = Prop("Carlifter2");
            hub.Plane_cam_switch = Prop("Plane_cam_switch");
            hub.Colliders = Prop("Colliders");
            hub.Colliders1 = Prop("Colliders1");
            hub.AircraftCanvas = Prop("AircraftCanvas");
            hub.KarCanvas = Prop("KarCanvas");
            hub.City2 = Prop("City2");
            wired = Prop("WiredArrow");
            hub.arrow = wired;

            for (int i = 0; i < SwapCount; i++)
            {
                var e = engine.CreateEntity($"Objs_swap[{i}]");
                e.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, new Material($"original {i}"));
                hub.Objs_swap.Add(e);
            }
        });
        MainCamera = cam;
        Hub = hub;
        WiredArrow = wired;
        Smooth = cam.GetComponent<SmoothFollow>()!;
        CarCamera = cam.GetComponent<CarFollowCamera>()!;
        JetCamera = cam.GetComponent<JetChaseCamera>()!;
        Camera = cam.GetComponent<Camera>()!;
        Dialogs = cam.GetComponent<GameDialogs>()!;
    }

    public Entity this[string name] => Named[name];

    /// <summary>The level the hub reads, as the level-selection screens store it.</summary>
    public int CurrentLevel
    {
        get => Engine.Settings.GetInt("CurrentLevel");
        set => Engine.Settings.SetInt("CurrentLevel", value);
    }

    Entity Vehicle(string name)
    {
        var e = Prop(name);
        e.AddComponent<Rigidbody>();
        e.AddComponent<VehicleController>();
        foreach (var a in ArrowNames)
        {
            var arrow = Engine.CreateEntity(a, e);
            arrow.SetActive(false);
            Named[$"{name}/{a}"] = arrow;
        }
        Vehicles.Add(e);
        return e;
    }

    Entity Prop(string name)
    {
        var e = Point(name);
        Named[name] = e;
        return e;
    }

    Entity Point(string name)
    {
        var e = Engine.CreateEntity(name);
        int k = ++poseIndex;
        e.Transform.SetPositionAndRotation(new Vector3(7f * k, 0.5f * (k % 5), -3f * k), Rotations.Euler(0f, 11f * k, 0f));
        return e;
    }
}
