using System.Numerics;
using Game.Scenes.Prefabs;
using Game.Showroom;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes;

/// <summary>
/// A test track for the vehicles: flat ground, a loop road, a jump ramp, every vehicle parked in a row and a transporter
/// truck with its ramp down straight ahead of the police car. Keys 1-6 take a vehicle (the camera follows it), T the
/// truck, R raises or lowers the truck's ramp. With <see cref="Tour"/> set, the scene drives itself: the police car
/// goes up onto the truck, then the truck drives away with it.
/// </summary>
internal sealed class ShowroomScene : SceneBuilder
{
    public bool Tour { get; init; }

    public static readonly Vector3 TruckAt = new(30f, 0.05f, 22f);

    public override void Build(Engine engine)
    {
        SceneKit.DaySky(engine, 0.006f);

        SceneKit.DaySun(engine, new Vector3(50f, -35f, 0f));

        Track(engine);

        var face = Quaternion.Identity;
        var list = new List<VehicleController>
        {
            VehiclePrefabs.PoliceCar(engine, "Police Car", new(30f, 0.05f, -5f), face),
            VehiclePrefabs.Jeep(engine, "Jeep", new(22f, 0.05f, -5f), face),
            VehiclePrefabs.Limousine(engine, "Limousine", new(14f, 0.05f, -5f), face),
            VehiclePrefabs.CityBus(engine, "City Bus", new(4f, 0.05f, -5f), face),
            VehiclePrefabs.TransporterTruck(engine, "Transporter Truck", TruckAt, face),
            VehiclePrefabs.QuadBike(engine, "Quad Bike", new(-6f, 0.05f, -5f), face),
        };

        var camera = SceneKit.MainCamera(engine, 55f, 600f).Entity;
        camera.Transform.Position = new Vector3(20f, 6f, -20f);
        var follow = camera.AddComponent<CarFollowCamera>();

        var director = engine.CreateEntity("Showroom").AddComponent<ShowroomDirector>();
        director.Vehicles.AddRange(list);
        director.Camera = follow;
        if (Tour) director.Entity.AddComponent<ShowroomTour>();
    }

    static void Track(Engine engine)
    {
        var grass = new Material(Color.FromHex(0x86A95A), "Grass");
        var asphalt = new Material(Color.FromHex(0x4A4E55), "Asphalt");
        var paint = new Material(Color.FromHex(0xF2EFE6), "Paint");
        var concrete = new Material(Color.FromHex(0xB8B4AA), "Concrete");
        var cone = new Material(Color.FromHex(0xE8742C), "Cone");

        var ground = engine.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 40f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(800f, 2f, 800f);
        Part(engine, "Grass", null, PrimitiveType.Plane, new(0f, 0f, 40f), new(800f, 1f, 800f), grass).CastShadows = false;

        // the parking apron under the row
        Part(engine, "Apron", null, PrimitiveType.Cube, new(12f, 0.01f, -5f), new(56f, 0.02f, 18f), concrete).CastShadows = false;

        // a loop road: two straights joined by half circles
        const float halfWidth = 4.5f, radius = 50f, straight = 120f;
        const float x0 = 0f, z0 = -10f;
        for (int side = -1; side <= 1; side += 2)
        {
            var road = Part(engine, "Road", null, PrimitiveType.Cube, new(x0 + side * radius, 0.015f, z0 + straight / 2f), new(2f * halfWidth, 0.03f, straight), asphalt);
            road.CastShadows = false;
            for (int i = 0; i < 12; i++)
                Part(engine, "Dash", null, PrimitiveType.Cube, new(x0 + side * radius, 0.035f, z0 + 5f + i * 10f), new(0.2f, 0.01f, 3f), paint).CastShadows = false;
        }
        const int pieces = 18;
        for (int end = 0; end < 2; end++)
        {
            float cz = end == 0 ? z0 + straight : z0;
            for (int i = 0; i < pieces; i++)
            {
                float a = (i + 0.5f) / pieces * MathF.PI;
                float dir = end == 0 ? 1f : -1f;
                var at = new Vector3(x0 + MathF.Cos(a) * radius, 0.016f, cz + dir * MathF.Sin(a) * radius);
                var seg = Part(engine, "Road", null, PrimitiveType.Cube, at, new(2f * halfWidth, 0.03f, radius * MathF.PI / pieces + 0.6f), asphalt);
                seg.CastShadows = false;
                seg.Transform.Rotation = Rotations.LookRotation(new Vector3(-MathF.Sin(a) * dir, 0f, MathF.Cos(a)));
            }
        }
        for (int i = 0; i < 10; i++)
            Part(engine, "Cone", null, PrimitiveType.Cone, new(x0 - radius - halfWidth - 0.8f, 0.35f, z0 + 10f + i * 11f), new(0.45f, 0.7f, 0.45f), cone);

        // a jump: up a slope onto a table, down the other side
        const float jx = -10f, jz = 60f, rise = 1.6f, run = 9f, table = 10f, width = 7f;
        Slope(engine, "Ramp Up", new Vector3(jx, 0f, jz - table / 2f - run / 2f), rise, run, width, true, concrete);
        var top = Part(engine, "Table", null, PrimitiveType.Cube, new(jx, rise / 2f, jz), new(width, rise, table), concrete);
        top.Entity.AddComponent<BoxCollider>();
        Slope(engine, "Ramp Down", new Vector3(jx, 0f, jz + table / 2f + run / 2f), rise, run, width, false, concrete);
    }

    /// <summary>A slab from the ground up to <paramref name="rise"/> over <paramref name="run"/>, rising toward +z when
    /// <paramref name="up"/>.</summary>
    static void Slope(Engine engine, string name, Vector3 foot, float rise, float run, float width, bool up, Material material)
    {
        float angle = MathF.Atan2(rise, run) * Mathx.Rad2Deg;
        float length = MathF.Sqrt(rise * rise + run * run);
        const float thick = 0.6f;
        var e = engine.CreateEntity(name);
        // the slab's top face passes through the middle of the slope
        var rot = Rotations.Euler(up ? -angle : angle, 0f, 0f);
        e.Transform.SetPositionAndRotation(foot + new Vector3(0f, rise / 2f, 0f) - Vector3.Transform(Vector3.UnitY, rot) * (thick / 2f), rot);
        e.AddComponent<BoxCollider>().Size = new Vector3(width, thick, length);
        var look = engine.CreateEntity("Look", e.Transform);
        look.Transform.LocalScale = new Vector3(width, thick, length);
        look.AddComponent<MeshRenderer>().Set(PrimitiveType.Cube, material);
    }

    static MeshRenderer Part(Engine engine, string name, Entity? parent, PrimitiveType kind, Vector3 position, Vector3 scale, Material material)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.Position = position;
        e.Transform.LocalScale = scale;
        return e.AddComponent<MeshRenderer>().Set(kind, material);
    }
}
