using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Level;

/// <summary>
/// Builds the static world of the level scene: ground, the city with its road grid, the police station and its
/// parking compound, the truck depot, the airport with runway and cargo plane, the HQ city airstrip, the second city
/// section, the car lifters, the collider sets of the flying levels, traffic, and the layout points.
/// </summary>
/// <remarks>
/// Map (metres, x east, z north): the city grid has roads every 90 m on x and z = -180 ... 180 (City2 continues it
/// north to z = 360); the police station is the south-west block, the truck depot the north-east block; the airport
/// road leaves the grid east along z = 0 to the apron (x 260 to 470); the runway runs north-south at x = 520; the HQ
/// city airstrip lies 2.7 km north at x = 300.
/// </remarks>
internal sealed partial class LevelWorld
{
    public const float RoadWidth = 16f;
    public const float BlockPitch = 90f;
    public const float CornerCut = 12f;
    public const float CurbHeight = 0.15f;
    public const float LaneOffset = 4f;

    /// <summary>Tag of traffic cars.</summary>
    public const string TrafficTag = "Traffic";
    /// <summary>Tag of the crash volumes of the flying levels: what the plane's crash contact reacts to.</summary>
    public const string CrashTag = "Player";
    /// <summary>Tag of the landing zones of the flying levels.</summary>
    public const string LandingTag = "parking";
    /// <summary>Tag of the flight-area boundary volumes.</summary>
    public const string BoundaryTag = "fails";

    // surface heights: grass below the physics ground so that nothing coplanar fights for depth
    const float GrassY = -0.1f;
    const float RoadY = 0f;
    const float MarkY = 0.012f;
    const float LotY = 0.03f;
    const float LotMarkY = 0.042f;

    readonly Engine engine;
    readonly LevelLayout layout = new();
    readonly Random rng = new(20240607);
    readonly Material solidMaterial = new(Color.White, "World") ;
    readonly Material glowMaterial = new(Color.White, "Glow") { Shader = "Unlit/Color" };

    LevelWorld(Engine engine) => this.engine = engine;

    /// <summary>Creates the whole world in one call and returns its layout.</summary>
    public static LevelLayout Build(Engine engine)
    {
        var w = new LevelWorld(engine);
        engine.Build(w.BuildAll);
        return w.layout;
    }

    void BuildAll()
    {
        Atmosphere();
        var world = engine.CreateEntity("World");
        layout.World = world;
        var main = new District(engine, "City", world);
        Ground(main);
        MainCity(main);
        PoliceStation(main);
        TruckDepot(main);
        var airport = new District(engine, "Airport", world);
        Airport(airport);
        var hq = new District(engine, "HQ City", world);
        HqAirstrip(hq);
        Scenery(main);
        var horizon = new District(engine, "Horizon", world);
        Horizon(horizon);

        layout.City2 = engine.CreateEntity("City2");
        var city2 = new District(engine, "City2 Blocks", layout.City2);
        City2(city2);

        CargoPlane();
        layout.Carlifter = CarLifter("Carlifter", Trailer1Home, Trailer1Yaw);
        layout.Carlifter2 = CarLifter("Carlifter2", Trailer2Home, Trailer2Yaw);
        FlightColliders();
        Traffic();
        Layout();
        ParkedCars(main, city2);
        Pedestrians();

        foreach (var d in District.All(main, airport, hq, city2, horizon)) d.Finish(solidMaterial, glowMaterial);
    }

    void Atmosphere()
    {
        var rs = engine.RenderSettings;
        rs.SkyColor = Palette.Sky;
        rs.AmbientColor = new Color(0.47f, 0.50f, 0.56f);
        rs.Fog = true;
        rs.FogMode = FogMode.ExponentialSquared;
        rs.FogColor = Palette.Sky;
        rs.FogDensity = 0.0015f;
        rs.Shadows = true;
        rs.ShadowPlaneHeight = 0.015f;
        rs.ShadowDistance = 160f;
        rs.ShadowColor = new Color(0.05f, 0.08f, 0.12f, 0.30f);

        var sun = engine.CreateEntity("Sun").AddComponent<Light>();
        sun.Color = new Color(1f, 0.95f, 0.86f);
        sun.Intensity = 0.85f;
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
    }

    void Ground(District d)
    {
        var ground = engine.CreateEntity("Ground", layout.World);
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(GroundMin.X + GroundSize.X / 2f, -1f, GroundMin.Y + GroundSize.Y / 2f);
        box.Size = new Vector3(GroundSize.X, 2f, GroundSize.Y);
        d.Flat.Flat(new Vector3(GroundMin.X + GroundSize.X / 2f, GrassY, GroundMin.Y + GroundSize.Y / 2f), GroundSize.X, GroundSize.Y, Palette.Grass);
    }

    /// <summary>South-west corner and size (x, z) of the ground.</summary>
    public static readonly Vector2 GroundMin = new(-700f, -900f);
    public static readonly Vector2 GroundSize = new(1800f, 4200f);

    // ---- helpers --------------------------------------------------------------------------------------------------

    /// <summary>A yaw rotation in degrees (0 faces +z, 90 faces +x).</summary>
    public static Quaternion Yaw(float degrees) => Rotations.Euler(0f, degrees, 0f);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>A solid axis-aligned box that is drawn and collides; tall ones in the world frame are also obstacles
    /// the flying levels crash into.</summary>
    void SolidBox(District d, Vector3 min, Vector3 max, Color color)
    {
        d.Solid.BoxMinMax(min, max, color);
        d.Collide(min, max);
        if (d.WorldFrame && max.Y - min.Y >= 5f) crashBoxes.Add((min, max));
    }

    readonly List<(Vector3 Min, Vector3 Max)> crashBoxes = new();

    // a district's shapes never change from load to load (fixed seed, fixed layout): its merged meshes (solid, flat,
    // lights) are built on the first load of the process and drawn again by the later ones
    static readonly Dictionary<string, List<Mesh>[]> BuiltMeshes = new();

    /// <summary>Drops the districts' meshes kept from earlier loads.</summary>
    internal static void ResetStatics()
    {
        lock (BuiltMeshes) BuiltMeshes.Clear();
    }

    Color Pick(Color[] colors) => colors[rng.Next(colors.Length)];
    float Range(float a, float b) => a + (float)rng.NextDouble() * (b - a);

    /// <summary>Scenery of one area: one batch of shadow-casting shapes, one of flat surfaces, one of lights, and one
    /// entity carrying the axis-aligned static colliders. All in the root's local frame.</summary>
    sealed class District
    {
        readonly Engine engine;
        public readonly Entity Root;
        public readonly MeshBatch Solid, Flat, Glow;
        /// <summary>The root sits at the world origin unturned.</summary>
        public readonly bool WorldFrame;
        Entity? colliders, cameraBlocks;

        public District(Engine engine, string name, Entity parent, bool worldFrame = true)
        {
            WorldFrame = worldFrame;
            this.engine = engine;
            this.name = name;
            Root = engine.CreateEntity(name, parent);
            if (Built(name) is { } built)
            {
                Solid = MeshBatch.Replay(name + " Solid", built[0]);
                Flat = MeshBatch.Replay(name + " Ground", built[1]);
                Glow = MeshBatch.Replay(name + " Lights", built[2]);
                return;
            }
            // blocks-sized cells keep culling and the renderer's shadow range working on merged scenery
            float cell = worldFrame ? BlockPitch : 0f;
            Solid = new MeshBatch(name + " Solid", cell);
            Flat = new MeshBatch(name + " Ground", cell * 2f);
            Glow = new MeshBatch(name + " Lights", cell * 2f);
        }

        readonly string name;

        public BoxCollider Collide(Vector3 min, Vector3 max)
        {
            colliders ??= engine.CreateEntity("Static Colliders", Root);
            var box = colliders.AddComponent<BoxCollider>();
            box.Center = (min + max) / 2f;
            box.Size = max - min;
            return box;
        }

        /// <summary>A box only the cameras keep out of, such as a tree's crown.</summary>
        public void CameraBlock(Vector3 min, Vector3 max)
        {
            if (cameraBlocks == null)
            {
                cameraBlocks = engine.CreateEntity("Camera Blockers", Root);
                cameraBlocks.Layer = PhysicsWorld.CameraOnlyLayer;
            }
            var box = cameraBlocks.AddComponent<BoxCollider>();
            box.Center = (min + max) / 2f;
            box.Size = max - min;
        }

        /// <summary>A turned box collider on an entity of its own.</summary>
        public BoxCollider CollideTurned(string name, Vector3 centre, Vector3 size, Quaternion rotation)
        {
            var e = engine.CreateEntity(name, Root);
            e.Transform.LocalPosition = centre;
            e.Transform.LocalRotation = rotation;
            var box = e.AddComponent<BoxCollider>();
            box.Size = size;
            return box;
        }

        public void Finish(Material solid, Material glow)
        {
            var meshes = new[] { Solid.TakeMeshes(), Flat.TakeMeshes(), Glow.TakeMeshes() };
            Flush(meshes[0], solid, castShadows: true);
            Flush(meshes[1], solid, castShadows: false);
            Flush(meshes[2], glow, castShadows: false);
            lock (BuiltMeshes) BuiltMeshes.TryAdd(name, meshes);
        }

        void Flush(List<Mesh> meshes, Material material, bool castShadows)
        {
            foreach (var mesh in meshes)
                engine.CreateEntity(mesh.Name, Root).AddComponent<MeshRenderer>().Set(mesh, material).CastShadows = castShadows;
        }

        static List<Mesh>[]? Built(string name)
        {
            lock (BuiltMeshes) return BuiltMeshes.GetValueOrDefault(name);
        }

        public static IEnumerable<District> All(params District[] d) => d;
    }
}

/// <summary>The world's colours: muted, low-poly.</summary>
static class Palette
{
    public static readonly Color Sky = Color.FromHex(0xA9CBE6);
    public static readonly Color Grass = Color.FromHex(0x86A95A);
    public static readonly Color GrassDark = Color.FromHex(0x759A4E);
    public static readonly Color Field = Color.FromHex(0xB7B065);
    public static readonly Color Asphalt = Color.FromHex(0x4A4E55);
    public static readonly Color AsphaltLight = Color.FromHex(0x5A5E65);
    public static readonly Color Runway = Color.FromHex(0x3E4248);
    public static readonly Color Paint = Color.FromHex(0xF2EFE6);
    public static readonly Color PaintYellow = Color.FromHex(0xE9C23D);
    public static readonly Color Sidewalk = Color.FromHex(0xC4BFB4);
    public static readonly Color Curb = Color.FromHex(0x9C978D);
    public static readonly Color Concrete = Color.FromHex(0xB8B4AA);
    public static readonly Color Apron = Color.FromHex(0xA3A199);
    public static readonly Color ApronDark = Color.FromHex(0x9D9B93);
    public static readonly Color ConcreteDark = Color.FromHex(0x8F8B83);
    public static readonly Color Lot = Color.FromHex(0x6B6E73);
    public static readonly Color Trunk = Color.FromHex(0x7A5533);
    public static readonly Color Leaves = Color.FromHex(0x4F8A47);
    public static readonly Color LeavesDark = Color.FromHex(0x3D7040);
    public static readonly Color LeavesLight = Color.FromHex(0x6A9F4F);
    public static readonly Color Metal = Color.FromHex(0x6E737A);
    public static readonly Color MetalDark = Color.FromHex(0x3A3D42);
    public static readonly Color Lamp = Color.FromHex(0xFFE9A8);
    public static readonly Color Glass = Color.FromHex(0x37536B);
    public static readonly Color GlassLight = Color.FromHex(0x5D7D96);
    public static readonly Color Roof = Color.FromHex(0x5F5A55);
    public static readonly Color PoliceBlue = Color.FromHex(0x28457A);
    public static readonly Color PoliceWhite = Color.FromHex(0xEDEFF2);
    public static readonly Color Hazard = Color.FromHex(0xF2C230);
    public static readonly Color Water = Color.FromHex(0x5B8FB3);
    public static readonly Color Rock = Color.FromHex(0x8A8577);
    public static readonly Color RockDark = Color.FromHex(0x6F6B60);
    public static readonly Color PlaneBody = Color.FromHex(0xD9DCE0);
    public static readonly Color PlaneGrey = Color.FromHex(0x9DA3AA);
    public static readonly Color PlaneFloor = Color.FromHex(0x5C6066);
    public static readonly Color Tyre = Color.FromHex(0x2A2B2E);
    public static readonly Color Red = Color.FromHex(0xB9473A);
    public static readonly Color Orange = Color.FromHex(0xE8742C);

    public static readonly Color[] Facades =
    {
        Color.FromHex(0xD8CFC0), Color.FromHex(0xC9B79C), Color.FromHex(0xB8C4CC), Color.FromHex(0xE2D6B8),
        Color.FromHex(0xA9B3A0), Color.FromHex(0xCFA98A), Color.FromHex(0xBFC2C6), Color.FromHex(0xD9C6A5),
    };
    public static readonly Color[] Towers =
    {
        Color.FromHex(0x9FB2C2), Color.FromHex(0xB7C0C8), Color.FromHex(0x8FA3A8), Color.FromHex(0xC8C3B8), Color.FromHex(0xA7A29A),
    };
    public static readonly Color[] Houses =
    {
        Color.FromHex(0xE6D8BE), Color.FromHex(0xD7B98F), Color.FromHex(0xC6D1C0), Color.FromHex(0xE3C9B5), Color.FromHex(0xCCD3DA),
    };
    public static readonly Color[] CarPaints =
    {
        Color.FromHex(0xB9473A), Color.FromHex(0x3C6E9E), Color.FromHex(0xDDAA3F), Color.FromHex(0xE9ECEF),
        Color.FromHex(0x3F7F5A), Color.FromHex(0x4A4A52),
    };
}
