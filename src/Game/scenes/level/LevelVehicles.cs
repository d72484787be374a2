using System.Numerics;
using Game.Cameras;
using Game.Level;
using Game.Mission;
using Game.Scenes.Prefabs;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Level;

/// <summary>
/// The vehicles of the level scene: the hub's fourteen cars, the two transporter trucks, the flown jet and the parked
/// one, and the static copies of delivered vehicles. Every drivable vehicle carries hidden guidance arrows "Arrow",
/// "Arrow1" and "Arrow2"; all start hidden but the trucks and the parked jet, as the level set-up expects.
/// </summary>
/// <remarks>
/// The vehicles a level hands over are tagged "Player" on the entity that carries their chassis collider, which is
/// what the destination markers accept; the ones only ever parked or carried are untagged, so that standing next to
/// a marker they never fill it.
/// </remarks>
internal sealed class LevelVehicles
{
    public const string PlayerTag = "Player";
    public static readonly string[] ArrowNames = { "Arrow", "Arrow1", "Arrow2" };

    public Entity Root = null!;
    public readonly List<Entity> cars = new();
    public readonly List<Entity> dummycars = new(), dummycars1 = new();
    public Entity Trailer1 = null!, Trailer2 = null!, Plane1 = null!, Plane2 = null!;
    /// <summary>Every vehicle controller of the scene (cars and trucks).</summary>
    public readonly List<VehicleController> Controllers = new();
    /// <summary>The fire shown when the jet crashes.</summary>
    public Entity JetFire = null!;

    enum Kind { PoliceCar, Jeep, Limousine, Bus, Quad }

    /// <summary>What each entry of the hub's car list is, and whether a level hands it to the player.</summary>
    static readonly (Kind Kind, string Name, bool Driven)[] CarTable =
    {
        (Kind.PoliceCar, "Police Car", true),      // 0: levels 1, 5
        (Kind.Quad, "Quad Bike", true),            // 1: levels 2, 4
        (Kind.Jeep, "Police Jeep", false),         // 2: cargo on Trailer1
        (Kind.PoliceCar, "Police Car 3", false),   // 3: spare in the compound
        (Kind.Bus, "City Bus", false),             // 4: parked in City2
        (Kind.Jeep, "Police Jeep 5", true),        // 5: level 7
        (Kind.Limousine, "Limousine", true),       // 6: level 8
        (Kind.Quad, "Quad Bike 7", false),         // 7: delivered into the cargo plane
        (Kind.PoliceCar, "Police Car 8", false),   // 8: parked on the apron
        (Kind.PoliceCar, "Police Car 9", true),    // 9: levels 10, 13, 15
        (Kind.Jeep, "Police Jeep 10", true),       // 10: levels 11, 12
        (Kind.Limousine, "Limousine 11", true),    // 11: level 16
        (Kind.Jeep, "Police Jeep 12", true),       // 12: level 18
        (Kind.PoliceCar, "Police Car 13", true),   // 13: level 19
    };

    readonly Engine engine;
    readonly Material arrowMaterial = new(Color.White, "Guidance Arrow") { Shader = "Unlit/Color" };
    readonly Material dummyMaterial = new(Color.White, "Parked Copy");
    Mesh? arrowMesh;

    LevelVehicles(Engine engine) => this.engine = engine;

    public static LevelVehicles Build(Engine engine, LevelLayout layout)
    {
        var v = new LevelVehicles(engine);
        engine.Build(() => v.BuildAll(layout));
        return v;
    }

    void BuildAll(LevelLayout layout)
    {
        Root = engine.CreateEntity("Vehicles");
        for (int i = 0; i < CarTable.Length; i++)
        {
            var (kind, name, driven) = CarTable[i];
            var at = layout.cars[i];
            var vc = Car(kind, name, at.Position, at.Rotation);
            var e = vc.Entity;
            if (driven) e.Tag = PlayerTag;
            // only the vehicles a level hands over listen to the driving keys
            vc.InputEnabled = driven;
            Arrows(e, kind == Kind.Bus ? 4.2f : kind == Kind.Quad ? 2.0f : 2.4f, 1f);
            e.SetActive(false);
            cars.Add(e);
        }

        Trailer1 = Truck("Trailer1", layout.Trailer1);
        Trailer2 = Truck("Trailer2", layout.Trailer2);

        Plane1 = Jet("Plane1", layout.Plane1, flown: true);
        Plane1.SetActive(false);
        Plane2 = Jet("Plane2", layout.Plane2, flown: false);

        var copies = engine.CreateEntity("Parked Copies", Root);
        Color[] paints = { Color.FromHex(0xEDEFF2), Color.FromHex(0x5B6B3A), Color.FromHex(0x1E2126), Color.FromHex(0xEDEFF2), Color.FromHex(0x5B6B3A) };
        for (int i = 0; i < layout.dummycars.Length; i++)
        {
            var at = layout.dummycars[i];
            var e = Copy($"dummycars[{i}]", copies, at, paints[i], withBody: false);
            // the copies on Trailer2's deck ride with it when a level moves the truck
            if (layout.Trailer2Deck.Contains(at)) e.Transform.SetParent(Trailer2.Transform, worldPositionStays: true);
            dummycars.Add(e);
        }
        for (int i = 0; i < layout.dummycars1.Length; i++)
            dummycars1.Add(Copy($"dummycars1[{i}]", copies, layout.dummycars1[i], paints[(i + 1) % paints.Length], withBody: true));
    }

    VehicleController Car(Kind kind, string name, Vector3 position, Quaternion rotation)
    {
        var vc = kind switch
        {
            Kind.PoliceCar => VehiclePrefabs.PoliceCar(engine, name, position, rotation, Root.Transform),
            Kind.Jeep => VehiclePrefabs.Jeep(engine, name, position, rotation, Root.Transform),
            Kind.Limousine => VehiclePrefabs.Limousine(engine, name, position, rotation, Root.Transform),
            Kind.Bus => VehiclePrefabs.CityBus(engine, name, position, rotation, Root.Transform),
            _ => VehiclePrefabs.QuadBike(engine, name, position, rotation, Root.Transform),
        };
        Controllers.Add(vc);
        return vc;
    }

    // ---- the transporter trucks ----

    /// <summary>The long transporter the world is laid out for: cab in front, a flat deck from the rear end to the cab
    /// at <see cref="TruckDeck.Height"/>, level with the car lifters behind the home spots.</summary>
    static readonly VehicleBodyShape TruckShape = VehicleBodyShape.Truck with
    {
        ChassisSize = new(2.4f, 0.5f, 17.4f),
        ChassisCenter = new(0f, 0.8f, -0.1f),
        WheelRadius = 0.55f,
        WheelWidth = 0.45f,
        Track = 2.1f,
        FrontAxle = 6.4f,
        RearAxle = -6.2f,
        SuspensionTravel = 0.22f,
    };

    static readonly VehiclePreset TruckPreset = VehiclePreset.TransporterTruck with
    {
        Mass = 14000f, MotorTorque = 17000f, BrakeTorque = 14000f, HandbrakeTorque = 26000f, TopSpeedKmh = 65f,
        MaxSteerAngle = 38f, AntiRoll = 160000f, SuspensionFrequency = 1.8f,
    };

    /// <summary>Deck surface above the truck's origin (the rig stands with its origin on the ground).</summary>
    public const float DeckLocalTop = TruckDeck.Height;

    Entity Truck(string name, Transform at)
    {
        var tyre = new Material(Color.FromHex(0x26272B), "Tyre");
        var vc = VehicleRig.Build(engine, name, TruckPreset, TruckShape, at.Position, at.Rotation, Root.Transform, tyre);
        var t = vc.Transform;
        var body = t.Find("Body")!;
        var red = new Material(Color.FromHex(0x28457A), "CabBlue");
        var white = new Material(Color.FromHex(0xEDEFF2), "CabWhite");
        var steel = new Material(Color.FromHex(0x7D848C), "DeckSteel");
        var frame = new Material(Color.FromHex(0x3C3F44), "Frame");
        var glass = new Material(Color.FromHex(0x8DB6D3, 0.8f), "Glass");
        var hazard = new Material(Color.FromHex(0xE0B43A), "Hazard");
        var lamp = new Material(Color.FromHex(0xFFF4C8), "Headlight") { Shader = "Unlit/Color" };
        var rear = new Material(Color.FromHex(0xB3261E), "RearLight") { Shader = "Unlit/Color" };

        float top = DeckLocalTop, r0 = TruckDeck.RearEnd, f0 = TruckDeck.FrontEnd, len = f0 - r0, mid = (f0 + r0) / 2f;
        var deck = VehicleRig.AddBox(engine, t, "Deck", new(0f, top - 0.12f, mid), new(TruckDeck.Width - 0.1f, 0.24f, len), steel);
        deck.Material = DeckFriction;
        VehicleRig.AddBox(engine, t, "Rail L", new(-1.42f, top + 0.12f, mid), new(0.08f, 0.24f, len), frame);
        VehicleRig.AddBox(engine, t, "Rail R", new(1.42f, top + 0.12f, mid), new(0.08f, 0.24f, len), frame);
        VehicleRig.AddBox(engine, t, "Headboard", new(0f, top + 0.7f, f0 + 0.12f), new(2.8f, 1.4f, 0.24f), frame);
        VehicleRig.AddBox(engine, t, "Cab", new(0f, 2.25f, f0 + 2.0f), new(2.6f, 2.7f, 3.3f), white);
        Part("Cab Roof", body, new(0f, 3.66f, f0 + 2.0f), new(2.62f, 0.12f, 3.32f), red);
        Part("Cab Stripe", body, new(0f, 1.6f, f0 + 2.0f), new(2.64f, 0.3f, 3.34f), red);
        Part("Windscreen", body, new(0f, 2.85f, f0 + 3.66f), new(2.3f, 1.0f, 0.04f), glass);
        Part("Bumper", body, new(0f, 0.95f, f0 + 3.7f), new(2.6f, 0.35f, 0.2f), frame);
        Part("Frame", body, new(0f, 0.75f, -1.5f), new(1.8f, 0.4f, 15f), frame);
        Part("Rear Bar", body, new(0f, top - 0.3f, r0 + 0.05f), new(2.9f, 0.3f, 0.1f), hazard);
        foreach (float side in new[] { -1f, 1f })
        {
            Part("Headlight", body, new(side * 0.95f, 1.25f, f0 + 3.67f), new(0.35f, 0.18f, 0.04f), lamp);
            Part("Rear Light", body, new(side * 1.2f, top - 0.3f, r0 - 0.01f), new(0.35f, 0.15f, 0.04f), rear);
        }
        vc.Entity.Tag = PlayerTag;
        Controllers.Add(vc);
        // a truck swings wide unless it starts its turn early: its arrow leads farther round a corner
        Arrows(vc.Entity, 4.6f, 1.4f, maxLeadTurn: 90f, besideLead: 0f);
        return vc.Entity;
    }

    static PhysicsMaterial DeckFriction => new() { Name = "Deck", StaticFriction = 0.9f, DynamicFriction = 0.8f };

    // ---- aircraft ----

    Entity Jet(string name, Transform at, bool flown)
    {
        var jet = engine.Instantiate(Aircraft.CargoJet, at.Position + new Vector3(0f, Aircraft.GroundClearance, 0f), at.Rotation, Root.Transform);
        jet.Name = name;
        var flight = jet.GetComponent<JetFlightController>()!;
        if (!flown)
        {
            flight.InputEnabled = false;
            flight.Enabled = false;
            return jet;
        }
        // the wing crashes like the hull; a sensor the size of the fuselage is what the destination markers accept
        jet.Transform.Find("Wing Collider")!.Entity.Tag = "Plane";
        var sensor = engine.CreateEntity("Player Sensor", jet.Transform);
        sensor.Tag = PlayerTag;
        sensor.Transform.LocalPosition = new Vector3(0f, 0.8f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 2.6f, 16f);
        flight.MinSpeed = 0f;

        JetFire = engine.CreateEntity("sideFireJoy", jet.Transform);
        var fire = new Material(Color.FromHex(0xFF7A1A), "Fire") { Shader = "Unlit/Color" };
        var smoke = new Material(Color.FromHex(0x3A3A3A, 0.8f), "Smoke");
        Part("Flame", JetFire.Transform, new(-5.2f, 2.2f, 1.6f), new(1.6f, 2.2f, 1.6f), fire);
        Part("Flame", JetFire.Transform, new(5.2f, 2.2f, 1.6f), new(1.6f, 2.2f, 1.6f), fire);
        Part("Smoke", JetFire.Transform, new(0f, 5f, -2f), new(6f, 3f, 6f), smoke);
        JetFire.SetActive(false);
        var crash = jet.AddComponent<PlaneFail>();
        crash.sideFireJoy = JetFire;

        // the view button: the main camera's chase view (no camera of its own) or the cockpit camera, which renders
        // over the main camera while it is shown
        var views = jet.AddComponent<FlightViewSwitcher>();
        views.Views.Add(engine.CreateEntity("Chase View", jet.Transform));
        views.Views.Add(jet.Transform.Find("Cockpit Camera")!.Entity);

        jet.AddComponent<PlayerController>().SimpleControl = true;
        Arrows(jet, 7.5f, 3f);
        return jet;
    }

    // ---- guidance arrows ----

    void Arrows(Entity vehicle, float height, float scale, float maxLeadTurn = 30f, float besideLead = 4f)
    {
        arrowMesh ??= ArrowMesh();
        foreach (var n in ArrowNames)
        {
            var a = engine.CreateEntity(n, vehicle.Transform);
            a.Transform.LocalPosition = new Vector3(0f, height, 0f);
            a.Transform.LocalScale = new Vector3(scale);
            a.AddComponent<MeshRenderer>().Set(arrowMesh, arrowMaterial).CastShadows = false;
            var g = a.AddComponent<GuidanceArrow>();
            g.MaxLeadTurn = maxLeadTurn;
            g.BesideLead = besideLead;
            a.SetActive(false);
        }
    }

    /// <summary>A solid arrow pointing along +z, 2 m long and a third of a metre thick: a gold face, darker sides.</summary>
    static Mesh ArrowMesh()
    {
        var b = new MeshBatch("Guidance Arrow");
        var face = Color.FromHex(0xFFD21F);
        var side = Color.FromHex(0xB86A00);
        const float y0 = -0.16f, y1 = 0.16f;
        b.Slab([new(0f, 1.05f), new(0.72f, 0.05f), new(-0.72f, 0.05f)], y0, y1, face, side);
        b.Slab([new(-0.27f, 0.06f), new(0.27f, 0.06f), new(0.27f, -0.95f), new(-0.27f, -0.95f)], y0, y1, face, side);
        // the underside, seen when the camera is low
        b.Polygon([new(0f, y0, 1.05f), new(0.72f, y0, 0.05f), new(-0.72f, y0, 0.05f)], -Vector3.UnitY, side);
        b.Polygon([new(-0.27f, y0, 0.06f), new(-0.27f, y0, -0.95f), new(0.27f, y0, -0.95f), new(0.27f, y0, 0.06f)], -Vector3.UnitY, side);
        return b.TakeMeshes()[0];
    }

    // ---- parked copies ----

    Entity Copy(string name, Entity parent, Transform at, Color paint, bool withBody)
    {
        var e = engine.CreateEntity(name, parent);
        e.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        e.AddComponent<MeshRenderer>().Set(CopyMesh(paint), dummyMaterial);
        var box = e.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(1.86f, 1.2f, 4.3f);
        if (withBody)
        {
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = 1400f;
            rb.Constraints = RigidbodyConstraints.FreezeAll;
        }
        e.SetActive(false);
        return e;
    }

    readonly Dictionary<Color, Mesh> copyMeshes = new();

    Mesh CopyMesh(Color paint)
    {
        if (copyMeshes.TryGetValue(paint, out var m)) return m;
        var b = new MeshBatch("Parked Copy");
        var glass = Color.FromHex(0x37536B);
        var tyre = Color.FromHex(0x2A2B2E);
        b.Box(new Vector3(0f, 0.68f, 0f), new Vector3(1.86f, 0.6f, 4.3f), paint);
        b.Box(new Vector3(0f, 1.22f, -0.25f), new Vector3(1.66f, 0.5f, 2.2f), paint);
        b.Box(new Vector3(0f, 1.22f, -0.25f), new Vector3(1.7f, 0.36f, 1.9f), glass);
        b.Box(new Vector3(0f, 1.52f, -0.3f), new Vector3(1.1f, 0.1f, 0.3f), Color.FromHex(0x2F7BFF));
        foreach (var (x, z) in new[] { (-0.86f, 1.35f), (0.86f, 1.35f), (-0.86f, -1.35f), (0.86f, -1.35f) })
            b.Tube(new Vector3(x, 0.34f, z), Vector3.UnitX, 0.34f, 0.26f, 10, tyre);
        m = b.TakeMeshes()[0];
        copyMeshes[paint] = m;
        return m;
    }

    void Part(string name, Transform parent, Vector3 localPosition, Vector3 scale, Material material) =>
        SceneKit.Part(engine, name, parent, PrimitiveType.Cube, localPosition, scale, material);
}
