/*
 * Lays out the terrain, airstrip, hills, boundary and scenery of a jet mission, and computes where
 * its targets go. Build creates everything under one "World" entity and branches on the setting
 * for the ground surfaces, the hills and the buildings. GroundSpot, SeaSpot and AreaCentre create
 * nothing; they turn an index or a setting into a position, using the same constants as Build, so
 * targets and scenery stay aligned. Moving BaseCentre or CoastZ therefore shifts both together.
 * The tags put on the colliders tell other code what was touched: a crash, the boundary or the
 * take-off zone.
 */
using System.Numerics;
using Game.JetMissions;
using Game.Mission;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Jet;

/// <summary>
/// The ground of a jet mission: an airstrip in the south with the jet at its end, and to the north an enemy base on
/// open land, or a coast whose sea starts at <see cref="CoastZ"/>. Hills stand round the edges (the jet crashes
/// into them), and leaving the flight area fails the mission.
/// </summary>
internal static class JetMissionWorld
{
    /// <summary>
    /// Distance from the centre to each boundary wall, so the flight area is 4800 units on a side.
    /// </summary>
    public const float Half = 2400f;
    /// <summary>Where the jet stands: the south end of the airstrip, heading north.</summary>
    public static readonly Vector3 JetStart = new(0f, 0f, -1450f);
    /// <summary>
    /// The strip is 700 long and 45 wide. JetStart stands 50 north of its south end, so the two
    /// must be moved together.
    /// </summary>
    public const float RunwayX = 0f, RunwayZ0 = -1500f, RunwayZ1 = -800f, RunwayWidth = 45f;
    public static readonly Vector3 BaseCentre = new(0f, 0f, 350f);
    public const float CoastZ = 150f;
    /// <summary>
    /// JetTargets declares a CrashTag of its own with the same text; the two must stay equal for
    /// scenery and targets to count alike as things to crash into.
    /// </summary>
    public const string CrashTag = "Player", BoundaryTag = "fails", TakeOffTag = "TurnOn";

    /// <summary>
    /// Centre X and Z, base radius and height of each hill. They are used for both the visible
    /// cones and their colliders.
    /// </summary>
    static readonly (float X, float Z, float R, float H)[] Hills =
    {
        (-1500f, -600f, 160f, 120f), (1400f, -900f, 200f, 150f), (-1700f, 700f, 220f, 170f), (1700f, 400f, 180f, 130f),
        (-900f, -1700f, 150f, 90f), (1000f, -1800f, 170f, 110f), (-400f, 1900f, 240f, 160f), (900f, 1800f, 200f, 140f),
    };

    public static void Build(Engine engine, JetMissionCatalogue.Setting where)
    {
        DaySky(engine, 0.0009f);
        DaySun(engine, new Vector3(48f, -30f, 0f));
        var root = engine.CreateEntity("World");
        var grass = new Material(Color.FromHex(0x8AA35C), "Grass");
        var dry = new Material(Color.FromHex(0xB9A775), "DryGrass");
        var sea = new Material(Color.FromHex(0x2E6E9E), "Sea");
        var surf = new Material(Color.FromHex(0xD9E6EC), "Surf");
        var asphalt = new Material(Color.FromHex(0x4A4E55), "Asphalt");
        var paint = new Material(Color.FromHex(0xF2EFE6), "Paint");
        var rock = new Material(Color.FromHex(0x7F7A6E), "Rock");
        var snow = new Material(Color.FromHex(0xE9ECEF), "Snow");

        var ground = engine.CreateEntity("Ground", root.Transform);
        var box = ground.AddComponent<BoxCollider>();
        // Centred at -1 with a height of 2, the box has its top face at exactly Y = 0. It reaches
        // 200 past the walls on every side and is the same for both settings, so it also lies
        // under the sea.
        box.Center = new Vector3(0f, -1f, 0f);
        box.Size = new Vector3(2f * Half + 400f, 2f, 2f * Half + 400f);

        float size = 2f * Half + 400f;
        if (where == JetMissionCatalogue.Setting.Coast)
        {
            // The two depths meet at the coast line and add up to the full ground: 150 + 2400 +
            // 200 = 2750 of land and 2600 - 150 = 2450 of sea, together 5200. The surfaces sit at
            // slightly different heights, from 0.01 to 0.03, because planes at the same height
            // would flicker where they overlap.
            float landDepth = CoastZ + Half + 200f, seaDepth = Half + 200f - CoastZ;
            Part(engine, "Land", root.Transform, PrimitiveType.Plane, new(0f, 0.02f, CoastZ - landDepth / 2f), new(size, 1f, landDepth), grass);
            Part(engine, "Sea", root.Transform, PrimitiveType.Plane, new(0f, 0.01f, CoastZ + seaDepth / 2f), new(size, 1f, seaDepth), sea);
            Part(engine, "Beach", root.Transform, PrimitiveType.Plane, new(0f, 0.03f, CoastZ - 15f), new(size, 1f, 30f), dry);
            Part(engine, "Surf", root.Transform, PrimitiveType.Plane, new(0f, 0.025f, CoastZ + 6f), new(size, 1f, 12f), surf);
        }
        else
        {
            Part(engine, "Land", root.Transform, PrimitiveType.Plane, new(0f, 0.02f, 0f), new(size, 1f, size), grass);
            Part(engine, "Base Ground", root.Transform, PrimitiveType.Plane, BaseCentre + new Vector3(0f, 0.03f, 0f), new(760f, 1f, 560f), dry);
        }

        // the airstrip
        float len = RunwayZ1 - RunwayZ0;
        Part(engine, "Runway", root.Transform, PrimitiveType.Plane, new(RunwayX, 0.05f, (RunwayZ0 + RunwayZ1) / 2f), new(RunwayWidth, 1f, len), asphalt);
        // Stripes start at -1470 and step by 50 while below -820, which gives 13 of them, the last
        // centred at -870.
        for (float z = RunwayZ0 + 30f; z < RunwayZ1 - 20f; z += 50f)
            Part(engine, "Centre Line", root.Transform, PrimitiveType.Plane, new(RunwayX, 0.07f, z), new(1.2f, 1f, 24f), paint);
        foreach (float x in new[] { -RunwayWidth / 2f + 1.5f, RunwayWidth / 2f - 1.5f })
            Part(engine, "Edge Line", root.Transform, PrimitiveType.Plane, new(RunwayX + x, 0.07f, (RunwayZ0 + RunwayZ1) / 2f), new(0.8f, 1f, len), paint);
        var takeOff = engine.CreateEntity("Take Off Zone", root.Transform);
        takeOff.Tag = TakeOffTag;
        takeOff.AddComponent<Game.Cameras.Take_off>();
        var zone = takeOff.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        // Covers Z from -1500 to -1000 and heights from 0 to 20, so the jet starts inside it. As a
        // trigger it reports contact without blocking the jet.
        zone.Center = new Vector3(RunwayX, 10f, JetStart.Z + 200f);
        zone.Size = new Vector3(RunwayWidth + 20f, 20f, 500f);

        // hills: a cone to see, boxes inside it to crash into
        var hills = engine.CreateEntity("Hills", root.Transform);
        // All the hill colliders are added to this one entity, so a single tag covers them.
        hills.Tag = CrashTag;
        foreach (var (x, z, r, h) in Hills)
        {
            // North of the coast line is sea, so a coast mission drops the four hills that would
            // stand in it and keeps the other four.
            if (where == JetMissionCatalogue.Setting.Coast && z > CoastZ) continue;
            Part(engine, "Hill", hills.Transform, PrimitiveType.Cone, new(x, h / 2f, z), new(r * 2f, h, r * 2f), rock);
            // The snow cap fills the top 30 percent of the cone. There the hill's radius has
            // shrunk to 0.3 r, which is half the cap's width of 0.6 r, so the slopes line up.
            Part(engine, "Peak", hills.Transform, PrimitiveType.Cone, new(x, h * 0.85f, z), new(r * 0.6f, h * 0.3f, r * 0.6f), snow);
            // Two stacked boxes approximate the cone. For a hill with r = 160 and h = 120, the
            // lower is 176 wide from 0 to 60 and the upper 80 wide from 36 to 108, overlapping so
            // that no gap is left between them.
            var low = hills.AddComponent<BoxCollider>();
            low.Center = new(x, h * 0.25f, z);
            low.Size = new(r * 1.1f, h * 0.5f, r * 1.1f);
            var top = hills.AddComponent<BoxCollider>();
            top.Center = new(x, h * 0.6f, z);
            top.Size = new(r * 0.5f, h * 0.6f, r * 0.5f);
        }

        // leaving the flight area fails at once
        var boundary = engine.CreateEntity("Boundary", root.Transform);
        boundary.Tag = BoundaryTag;
        const float thick = 40f, height = 1200f;
        // Adds one trigger box to the shared boundary entity, so its tag and its Planefail
        // component serve all four walls. The calls below push each centre out by half the
        // thickness, which puts the inner faces exactly at Half.
        void Wall(Vector3 centre, Vector3 extent)
        {
            var w = boundary.AddComponent<BoxCollider>();
            w.IsTrigger = true;
            w.Center = centre;
            w.Size = extent;
        }
        Wall(new(-Half - thick / 2f, height / 2f, 0f), new(thick, height, 2f * Half));
        Wall(new(Half + thick / 2f, height / 2f, 0f), new(thick, height, 2f * Half));
        Wall(new(0f, height / 2f, -Half - thick / 2f), new(2f * Half, height, thick));
        Wall(new(0f, height / 2f, Half + thick / 2f), new(2f * Half, height, thick));
        boundary.AddComponent<Planefail>();

        if (where == JetMissionCatalogue.Setting.Base) BaseBuildings(engine, root.Transform);
        else CoastBuildings(engine, root.Transform);
    }

    static void BaseBuildings(Engine engine, Transform root)
    {
        var wall = new Material(Color.FromHex(0x9C8F72), "BaseWall");
        var roof = new Material(Color.FromHex(0x5D6B4A), "BaseRoof");
        var pad = new Material(Color.FromHex(0x5B5E63), "Helipad");
        var paint = new Material(Color.FromHex(0xF2D04B), "PadPaint");
        var b = engine.CreateEntity("Enemy Base", root);
        b.Tag = CrashTag;
        b.AddComponent<Game.Cameras.box>();
        // a low fence round the compound
        Vector3 c = BaseCentre;
        foreach (var (pos, scale) in new (Vector3, Vector3)[]
                 {
                     (new(0f, 1.5f, -270f), new(740f, 3f, 2f)), (new(0f, 1.5f, 270f), new(740f, 3f, 2f)),
                     (new(-370f, 1.5f, 0f), new(2f, 3f, 540f)), (new(370f, 1.5f, 0f), new(2f, 3f, 540f)),
                 })
            Part(engine, "Fence", b.Transform, PrimitiveType.Cube, c + pos, scale, wall);
        foreach (var (x, z, w, d) in new[] { (-330f, 190f, 24f, 60f), (330f, 170f, 30f, 50f), (-330f, -150f, 40f, 40f), (330f, -180f, 26f, 70f) })
        {
            Part(engine, "Barracks", b.Transform, PrimitiveType.Cube, c + new Vector3(x, 5f, z), new(w, 10f, d), wall);
            Part(engine, "Roof", b.Transform, PrimitiveType.Cube, c + new Vector3(x, 10.3f, z), new(w + 2f, 0.6f, d + 2f), roof);
            // The collider goes on the tagged parent and not on the visible cube, so touching the
            // barracks counts as touching an entity with CrashTag.
            var col = b.AddComponent<BoxCollider>();
            col.Center = c + new Vector3(x, 5f, z);
            col.Size = new(w, 10f, d);
        }
        Part(engine, "Helipad", b.Transform, PrimitiveType.Cylinder, c + new Vector3(0f, 0.08f, -60f), new(40f, 0.1f, 40f), pad);
        Part(engine, "H", b.Transform, PrimitiveType.Cube, c + new Vector3(0f, 0.15f, -60f), new(3f, 0.05f, 16f), paint);
    }

    static void CoastBuildings(Engine engine, Transform root)
    {
        var wall = new Material(Color.FromHex(0xA69C86), "Bunker");
        var pier = new Material(Color.FromHex(0x6B5B45), "Pier");
        var b = engine.CreateEntity("Coast Defences", root);
        b.Tag = CrashTag;
        foreach (float x in new[] { -420f, -140f, 160f, 440f })
        {
            Part(engine, "Bunker", b.Transform, PrimitiveType.Cube, new(x, 3f, CoastZ - 70f), new(30f, 6f, 18f), wall);
            var col = b.AddComponent<BoxCollider>();
            col.Center = new(x, 3f, CoastZ - 70f);
            col.Size = new(30f, 6f, 18f);
        }
        Part(engine, "Pier", b.Transform, PrimitiveType.Cube, new(0f, 1f, CoastZ + 60f), new(14f, 2f, 140f), pier);
    }

    /// <summary>Spots for targets on the ground, spread over the base or along the coast, in a fixed order.</summary>
    public static Vector3 GroundSpot(JetMissionCatalogue.Setting where, int i)
    {
        if (where == JetMissionCatalogue.Setting.Base)
        {
            // a 6 x 5 grid over the compound, clear of its buildings, taken in a scattered order
            int k = (i * 7) % 30;
            int col = k % 6, row = k / 6;
            return BaseCentre + new Vector3(-250f + col * 100f + (row % 2) * 30f, 0f, -180f + row * 90f);
        }
        // The same scheme on an 8 by 3 grid. For i = 1, j is 7 and the spot is X = 490, Z = -170.
        // The last row lies at Z = 30, south of the bunkers at 80.
        int j = (i * 7) % 24;
        int c = j % 8, r = j / 8;
        return new Vector3(-490f + c * 140f + (r % 2) * 40f, 0f, CoastZ - 320f + r * 100f);
    }

    /// <summary>Spots for warships, out at sea (or, in a base mission, none are asked for).</summary>
    public static Vector3 SeaSpot(int i)
    {
        // Three ships to a row, with odd rows shifted by 200: i = 4 gives X = 200, Z = 950. Unlike
        // the ground spots this does not wrap, and from i = 15 the row lies at Z = 2470, beyond
        // the boundary at 2400.
        int c = i % 3, r = i / 3;
        return new Vector3(-520f + c * 520f + (r % 2) * 200f, 0f, CoastZ + 420f + r * 380f);
    }

    /// <summary>Where helicopters hover and jets circle: over the targets' area.</summary>
    public static Vector3 AreaCentre(JetMissionCatalogue.Setting where) =>
        where == JetMissionCatalogue.Setting.Base ? BaseCentre : new Vector3(0f, 0f, CoastZ);
}
