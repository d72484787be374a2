using System.Numerics;
using Game.Vehicles;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Prefabs;

/// <summary>
/// The drivable vehicles of the game, each a <see cref="VehicleRig"/> vehicle with its look under "Body". The
/// transporter truck also carries a deck with side rails and a rear ramp (colliders on the truck's own body) that
/// other vehicles drive up and ride on; its <see cref="TransporterRamp"/> lowers and stows the ramp.
/// </summary>
internal static class VehiclePrefabs
{
    /// <summary>Top of the transporter's deck above the ground, and where the deck ends at the back.</summary>
    public const float DeckTop = 1.25f, DeckRearZ = -5.9f, DeckFrontZ = 2.7f;
    public const float RampRun = 6f;

    sealed class Look
    {
        public readonly Material Tyre = new(Color.FromHex(0x26272B), "Tyre");
        public readonly Material Glass = new(Color.FromHex(0x8DB6D3, 0.7f), "Glass");
        public readonly Material Dark = new(Color.FromHex(0x34363B), "Trim");
        public readonly Material Chrome = new(Color.FromHex(0xB9BEC6), "Chrome");
        public readonly Material LightRed = new(Color.FromHex(0xFF3B30), "LightRed") { Shader = "Unlit/Color" };
        public readonly Material LightBlue = new(Color.FromHex(0x2F7BFF), "LightBlue") { Shader = "Unlit/Color" };
        public readonly Material Headlight = new(Color.FromHex(0xFFF4C8), "Headlight") { Shader = "Unlit/Color" };
        public readonly Material Rear = new(Color.FromHex(0xB3261E), "RearLight") { Shader = "Unlit/Color" };
        public Material Paint(uint hex, string name) => new(Color.FromHex(hex), name);
    }

    public static VehicleController PoliceCar(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.PoliceCar, VehicleBodyShape.Car, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var white = l.Paint(0xEDEFF2, "CarWhite");
        Game.Flow.VehiclePaint.Apply(engine, Game.Flow.VehiclePaint.PatrolCar, false, white);
        var blue = l.Paint(0x28457A, "CarBlue");
        Part(engine, "Hull", b, PrimitiveType.Cube, new(0f, 0.68f, 0f), new(1.86f, 0.56f, 4.4f), white);
        Part(engine, "Stripe", b, PrimitiveType.Cube, new(0f, 0.66f, 0f), new(1.88f, 0.16f, 3.6f), blue);
        Part(engine, "Cabin", b, PrimitiveType.Cube, new(0f, 1.2f, -0.25f), new(1.66f, 0.5f, 2.2f), white);
        Part(engine, "Windscreen", b, PrimitiveType.Cube, new(0f, 1.2f, 0.86f), new(1.56f, 0.42f, 0.04f), l.Glass);
        Part(engine, "Rear Window", b, PrimitiveType.Cube, new(0f, 1.2f, -1.36f), new(1.56f, 0.4f, 0.04f), l.Glass);
        Part(engine, "Light Bar", b, PrimitiveType.Cube, new(0f, 1.49f, -0.3f), new(1.2f, 0.08f, 0.3f), l.Dark);
        Part(engine, "Light Red", b, PrimitiveType.Cube, new(-0.3f, 1.57f, -0.3f), new(0.5f, 0.12f, 0.26f), l.LightRed);
        Part(engine, "Light Blue", b, PrimitiveType.Cube, new(0.3f, 1.57f, -0.3f), new(0.5f, 0.12f, 0.26f), l.LightBlue);
        Lamps(engine, b, l, 0.7f, 0.72f, 2.2f, -2.2f);
        // the siren, switched on by touching an "alarm" entity
        var siren = car.Entity.AddComponent<AudioSource>();
        siren.Clip = engine.Audio.Sounds.Get("siren");
        siren.Loop = true;
        siren.PlayOnAwake = true;
        siren.Enabled = false;
        car.Entity.AddComponent<Game.Cameras.alarm_script>();
        return car;
    }

    public static VehicleController Jeep(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.Jeep, VehicleBodyShape.Jeep, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var green = l.Paint(0x5B6B3A, "JeepGreen");
        Game.Flow.VehiclePaint.Apply(engine, Game.Flow.VehiclePaint.PoliceJeep, false, green);
        Part(engine, "Hull", b, PrimitiveType.Cube, new(0f, 0.95f, 0f), new(1.9f, 0.7f, 4.1f), green);
        Part(engine, "Cabin", b, PrimitiveType.Cube, new(0f, 1.62f, -0.45f), new(1.84f, 0.66f, 2.3f), green);
        Part(engine, "Windscreen", b, PrimitiveType.Cube, new(0f, 1.62f, 0.71f), new(1.7f, 0.52f, 0.04f), l.Glass);
        Part(engine, "Bumper", b, PrimitiveType.Cube, new(0f, 0.68f, 2.12f), new(2f, 0.2f, 0.16f), l.Dark);
        Part(engine, "Roof Rack", b, PrimitiveType.Cube, new(0f, 2f, -0.45f), new(1.6f, 0.08f, 2f), l.Dark);
        var spare = Part(engine, "Spare Wheel", b, PrimitiveType.Cylinder, new(0f, 1.15f, -2.18f), new(0.8f, 0.24f, 0.8f), l.Tyre);
        spare.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
        Lamps(engine, b, l, 0.72f, 1.05f, 2.06f, -2.06f);
        return car;
    }

    public static VehicleController Limousine(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var car = VehicleRig.Build(engine, name, VehiclePreset.Limousine, VehicleBodyShape.Limousine, position, rotation, parent, l.Tyre);
        var b = BodyOf(car);
        var black = l.Paint(0x1E2126, "LimoBlack");
        Part(engine, "Hull", b, PrimitiveType.Cube, new(0f, 0.68f, 0f), new(1.92f, 0.56f, 6.3f), black);
        Part(engine, "Cabin", b, PrimitiveType.Cube, new(0f, 1.2f, -0.3f), new(1.72f, 0.5f, 3.8f), black);
        Part(engine, "Side Windows", b, PrimitiveType.Cube, new(0f, 1.22f, -0.3f), new(1.74f, 0.3f, 3.5f), l.Glass);
        Part(engine, "Windscreen", b, PrimitiveType.Cube, new(0f, 1.2f, 1.61f), new(1.6f, 0.42f, 0.04f), l.Glass);
        Part(engine, "Trim", b, PrimitiveType.Cube, new(0f, 0.5f, 0f), new(1.94f, 0.06f, 6.32f), l.Chrome);
        Lamps(engine, b, l, 0.72f, 0.72f, 3.15f, -3.15f);
        return car;
    }

    public static VehicleController CityBus(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var bus = VehicleRig.Build(engine, name, VehiclePreset.CityBus, VehicleBodyShape.Bus, position, rotation, parent, l.Tyre);
        var b = BodyOf(bus);
        var yellow = l.Paint(0xE3B23C, "BusYellow");
        var white = l.Paint(0xF1EFE8, "BusWhite");
        Part(engine, "Hull", b, PrimitiveType.Cube, new(0f, 1.85f, 0f), new(2.5f, 2.5f, 11.2f), yellow);
        Part(engine, "Roof", b, PrimitiveType.Cube, new(0f, 3.14f, 0f), new(2.4f, 0.1f, 10.8f), white);
        Part(engine, "Windows", b, PrimitiveType.Cube, new(0f, 2.3f, -0.3f), new(2.52f, 0.9f, 9.6f), l.Glass);
        Part(engine, "Windscreen", b, PrimitiveType.Cube, new(0f, 2.1f, 5.61f), new(2.3f, 1.5f, 0.04f), l.Glass);
        Part(engine, "Skirt", b, PrimitiveType.Cube, new(0f, 0.72f, 0f), new(2.52f, 0.22f, 11.22f), l.Dark);
        Lamps(engine, b, l, 0.95f, 0.95f, 5.6f, -5.6f);
        return bus;
    }

    public static VehicleController QuadBike(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var quad = VehicleRig.Build(engine, name, VehiclePreset.QuadBike, VehicleBodyShape.Quad, position, rotation, parent, l.Tyre);
        var b = BodyOf(quad);
        var red = l.Paint(0xC8372D, "QuadRed");
        Part(engine, "Frame", b, PrimitiveType.Cube, new(0f, 0.55f, 0f), new(0.6f, 0.2f, 1.7f), l.Dark);
        Part(engine, "Front Fender", b, PrimitiveType.Cube, new(0f, 0.78f, 0.62f), new(1.05f, 0.14f, 0.7f), red);
        Part(engine, "Rear Fender", b, PrimitiveType.Cube, new(0f, 0.8f, -0.6f), new(1.05f, 0.14f, 0.74f), red);
        Part(engine, "Tank", b, PrimitiveType.Cube, new(0f, 0.86f, 0.2f), new(0.5f, 0.3f, 0.5f), red);
        Part(engine, "Seat", b, PrimitiveType.Cube, new(0f, 0.92f, -0.3f), new(0.42f, 0.14f, 0.7f), l.Dark);
        Part(engine, "Handlebar", b, PrimitiveType.Cube, new(0f, 1.1f, 0.42f), new(0.8f, 0.05f, 0.05f), l.Chrome);
        Part(engine, "Headlight", b, PrimitiveType.Cube, new(0f, 0.88f, 0.98f), new(0.3f, 0.1f, 0.04f), l.Headlight);
        return quad;
    }

    /// <summary>A transporter truck: cab in front, a deck over the rear with side rails, and a ramp down behind it
    /// (lowered to start with).</summary>
    public static VehicleController TransporterTruck(Engine engine, string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var l = new Look();
        var truck = VehicleRig.Build(engine, name, VehiclePreset.TransporterTruck, VehicleBodyShape.Truck, position, rotation, parent, l.Tyre);
        var t = truck.Transform;
        var b = BodyOf(truck);
        var red = l.Paint(0xA8302A, "CabRed");
        var steel = l.Paint(0x7D848C, "DeckSteel");
        var frame = l.Paint(0x3C3F44, "Frame");
        var stripes = l.Paint(0xE0B43A, "RampYellow");
        // cab, frame and deck are one body with the truck
        Part(engine, "Frame", b, PrimitiveType.Cube, new(0f, 0.75f, -0.3f), new(2.2f, 0.5f, 11f), frame);
        float deckLength = DeckFrontZ - DeckRearZ, deckMid = (DeckFrontZ + DeckRearZ) / 2f;
        VehicleRig.AddBox(engine, t, "Cab", new(0f, 2.05f, 4.55f), new(2.5f, 2.5f, 2.3f), red);
        Part(engine, "Cab Windscreen", b, PrimitiveType.Cube, new(0f, 2.55f, 5.71f), new(2.3f, 1f, 0.04f), l.Glass);
        Part(engine, "Grille", b, PrimitiveType.Cube, new(0f, 1.3f, 5.71f), new(1.6f, 0.5f, 0.04f), l.Dark);
        VehicleRig.AddBox(engine, t, "Headboard", new(0f, 1.85f, DeckFrontZ + 0.1f), new(2.5f, 1.2f, 0.2f), frame);
        var deck = VehicleRig.AddBox(engine, t, "Deck", new(0f, DeckTop - 0.1f, deckMid), new(2.6f, 0.2f, deckLength), steel);
        deck.Material = DeckMaterial;
        VehicleRig.AddBox(engine, t, "Rail L", new(-1.25f, DeckTop + 0.15f, deckMid), new(0.1f, 0.3f, deckLength), frame);
        VehicleRig.AddBox(engine, t, "Rail R", new(1.25f, DeckTop + 0.15f, deckMid), new(0.1f, 0.3f, deckLength), frame);
        var ramp = VehicleRig.AddBox(engine, t, "Ramp", Vector3.Zero, new(2.4f, 0.2f, RampLength), stripes);
        ramp.Material = DeckMaterial;
        Lamps(engine, b, l, 0.9f, 1.1f, 5.72f, -5.85f);
        var r = truck.Entity.AddComponent<TransporterRamp>();
        r.Ramp = ramp.Transform;
        r.Lowered = true;
        return truck;
    }

    static readonly float RampLength = MathF.Sqrt(RampRun * RampRun + DeckTop * DeckTop);

    /// <summary>Grippy steel for the deck and ramp (the tyres have their own grip; this holds sliding bodies).</summary>
    static PhysicsMaterial DeckMaterial => new() { Name = "Deck", StaticFriction = 0.9f, DynamicFriction = 0.8f };

    /// <summary>Builds the named preset's prefab.</summary>
    public static VehicleController Build(Engine engine, VehiclePreset preset, string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        preset.Name switch
        {
            "PoliceCar" => PoliceCar(engine, name, position, rotation, parent),
            "Jeep" => Jeep(engine, name, position, rotation, parent),
            "Limousine" => Limousine(engine, name, position, rotation, parent),
            "CityBus" => CityBus(engine, name, position, rotation, parent),
            "TransporterTruck" => TransporterTruck(engine, name, position, rotation, parent),
            "QuadBike" => QuadBike(engine, name, position, rotation, parent),
            _ => throw new ArgumentException($"no prefab for preset '{preset.Name}'", nameof(preset)),
        };

    static Transform BodyOf(VehicleController v) => v.Transform.Find("Body")!;

    static void Lamps(Engine engine, Transform b, Look l, float x, float y, float front, float back)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            Part(engine, "Headlight", b, PrimitiveType.Cube, new(side * x, y, front + 0.01f), new(0.3f, 0.12f, 0.03f), l.Headlight);
            Part(engine, "Rear Light", b, PrimitiveType.Cube, new(side * x, y, back - 0.01f), new(0.3f, 0.12f, 0.03f), l.Rear);
        }
    }
}
