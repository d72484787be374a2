/*
 * Builds the static scenery in one pass: Build fills one mesh batch with upright shapes and
 * another with flat ground markings, puts box colliders beside the shapes that should stop an
 * aircraft, and flushes both batches at the end. Drawing and collision are separate, so a shape
 * added straight to a batch can be flown through. Fields, trees and town are scattered by one
 * seeded generator shared by the loops.
 */
using System.Numerics;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Flying;

/// <summary>
/// The flying scene's world: an airfield with a 1.4 km runway along +z, a taxiway, an apron with hangars and a
/// tower, farmland with tree lines, hills and a town. Buildings, the tower and the hills are solid: flying into
/// them is a crash. Everything static is batched into a few meshes.
/// </summary>
internal static class FlyingWorld
{
    public const float RunwayLength = 1400f, RunwayWidth = 40f;
    /// <summary>
    /// Build draws the runway around the world origin with literal coordinates, so this value has
    /// to agree with them.
    /// </summary>
    public static readonly Vector3 RunwayCentre = Vector3.Zero;
    /// <summary>Where the aircraft waits, on the runway's centre line 40 m in from its southern end.</summary>
    public static readonly Vector3 Start = new(0f, 0f, -RunwayLength * 0.5f + 40f);
    /// <summary>
    /// A point inside the glass cab, which spans 24 to 28 m. Build takes X and Z from here, but the
    /// tower's heights are literals.
    /// </summary>
    public static readonly Vector3 TowerCab = new(-130f, 27f, -200f);
    public const float GroundSize = 40000f;

    static readonly Color Grass = Color.FromHex(0x86A95A), GrassDark = Color.FromHex(0x76994F), Field = Color.FromHex(0xB3A35E);
    static readonly Color Asphalt = Color.FromHex(0x474B52), Paint = Color.FromHex(0xF2EFE6), Concrete = Color.FromHex(0xB8B4AA);
    static readonly Color Hangar = Color.FromHex(0x8D99A6), Roof = Color.FromHex(0x5C6B7A), Glass = Color.FromHex(0x2B3F55);
    static readonly Color Trunk = Color.FromHex(0x7A5533), Leaves = Color.FromHex(0x4F8A47), Hill = Color.FromHex(0x6F8E4E);
    static readonly Color Rock = Color.FromHex(0x8C8A82), Orange = Color.FromHex(0xE8742C);
    static readonly Color[] Walls = [Color.FromHex(0xE3D8C4), Color.FromHex(0xC9B79C), Color.FromHex(0xD9D4CC), Color.FromHex(0xB8A48E)];
    static readonly Color[] Roofs = [Color.FromHex(0xA2483A), Color.FromHex(0x6B4F45), Color.FromHex(0x57606B)];

    public static Entity Build(Engine engine)
    {
        var root = engine.CreateEntity("World");
        var solid = new MeshBatch("Scenery", 800f);
        var flat = new MeshBatch("Ground Marks", 800f);
        // The fixed seed repeats the same layout on each run. Adding or removing a draw shifts
        // whatever is placed after it.
        var rng = new Random(15);

        var ground = engine.CreateEntity("Ground", root);
        // thick, so that nothing falling fast passes through it between two steps
        ground.Transform.Position = new Vector3(0f, -10f, 0f);
        // Centred at -10 m and 20 m thick, so the solid surface lies exactly at y = 0.
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 20f, GroundSize);
        // Overlapping flat marks are separated by height to avoid flicker: grass -0.02, fields
        // -0.01, asphalt from 0.01, concrete 0.015, paint 0.02.
        flat.Flat(new Vector3(0f, -0.02f, 0f), GroundSize, GroundSize, Grass);
        for (int i = 0; i < 60; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 4000f, z = (float)(rng.NextDouble() * 2 - 1) * 4000f;
            // Drops patches centred on the airfield; a skipped one has used two draws, a placed
            // one uses five.
            if (MathF.Abs(x) < 260f && MathF.Abs(z) < 900f) continue;
            flat.Flat(new Vector3(x, -0.01f, z), 150f + (float)rng.NextDouble() * 250f, 200f + (float)rng.NextDouble() * 300f,
                i % 3 == 0 ? Field : GrassDark, (float)rng.NextDouble() * 30f);
        }

        // runway with centre line, thresholds, side stripes and numbers' blocks; taxiway and apron
        flat.Flat(new Vector3(0f, 0.01f, 0f), RunwayWidth, RunwayLength, Asphalt);
        // Stripes of 15 m every 28 m, centred from z = -640 to z = 620, leaving 13 m gaps.
        for (int i = 0; i < 46; i++)
            flat.Flat(new Vector3(0f, 0.02f, -RunwayLength * 0.5f + 60f + i * 28f), 0.9f, 15f, Paint);
        // Eight bars across each end; the extra 0.8 m from the fifth bar on widens the gap over
        // the centre line from 4.8 to 5.6 m between centres.
        foreach (float z in new[] { -RunwayLength * 0.5f + 15f, RunwayLength * 0.5f - 15f })
            for (int i = 0; i < 8; i++)
                flat.Flat(new Vector3(-17f + i * 4.8f + (i >= 4 ? 0.8f : 0f), 0.02f, z), 2.2f, 24f, Paint);
        foreach (float s in new[] { -1f, 1f })
        {
            flat.Flat(new Vector3(s * (RunwayWidth * 0.5f - 1f), 0.02f, 0f), 0.6f, RunwayLength - 4f, Paint);
            // touchdown zone marks
            for (int i = 0; i < 3; i++)
                flat.Flat(new Vector3(s * 8f, 0.02f, -RunwayLength * 0.5f + 150f + i * 150f), 3f, 22f, Paint);
        }
        // Both taxiways end at x = -20, the runway's western edge.
        flat.Flat(new Vector3(-75f, 0.012f, -200f), 110f, 18f, Asphalt);
        flat.Flat(new Vector3(-85f, 0.012f, -520f), 130f, 18f, Asphalt);
        // Lies 3 mm above the taxiways, so it covers their ends where they overlap.
        flat.Flat(new Vector3(-160f, 0.015f, -360f), 110f, 360f, Concrete);

        var colliders = engine.CreateEntity("Obstacles", root);
        // Draws a box and gives it a collider of the same centre and size. Centres are world
        // positions, which holds while the Obstacles entity stays at the origin.
        void Solid(Vector3 centre, Vector3 size, Color c)
        {
            solid.Box(centre, size, c);
            var b = colliders.AddComponent<BoxCollider>();
            b.Center = centre;
            b.Size = size;
        }

        for (int i = 0; i < 3; i++)
        {
            float z = -470f + i * 70f;
            Solid(new Vector3(-240f, 9f, z), new Vector3(44f, 18f, 56f), Hangar);
            solid.Box(new Vector3(-240f, 18.6f, z), new Vector3(46f, 1.2f, 58f), Roof);
            flat.Flat(new Vector3(-217.9f, 0.03f, z), 0.1f, 1f, Roof);
            // The door sits on the hangar's east face at x = -218 and is drawn without a collider.
            solid.Box(new Vector3(-217.8f, 7.5f, z), new Vector3(0.4f, 14f, 44f), Roof);
        }
        Solid(new Vector3(TowerCab.X, 12f, TowerCab.Z), new Vector3(6f, 24f, 6f), Concrete);
        Solid(new Vector3(TowerCab.X, 26f, TowerCab.Z), new Vector3(10f, 4f, 10f), Glass);
        solid.Box(new Vector3(TowerCab.X, 28.3f, TowerCab.Z), new Vector3(11f, 0.6f, 11f), Roof);
        solid.Prism(new Vector3(40f, 0f, -560f), 0.15f, 8f, 6, Paint);
        solid.Cone(new Vector3(40f, 7f, -560f), 0.8f, 2.5f, 8, Orange);

        // tree lines along the field edges, kept clear of the runway and its approaches
        for (int i = 0; i < 240; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 3500f, z = (float)(rng.NextDouble() * 2 - 1) * 3500f;
            // The cleared strip reaches 2600 m each way along z, well past the runway's 700 m
            // ends.
            if (MathF.Abs(x) < 320f && MathF.Abs(z) < 2600f) continue;
            float h = 7f + (float)rng.NextDouble() * 6f;
            solid.Prism(new Vector3(x, 0f, z), 0.4f, h * 0.45f, 5, Trunk);
            // The crown starts below the trunk's top so no gap shows: for h = 10 the trunk ends at
            // 4.5 m and the crown runs from 3.5 to 11 m.
            solid.Cone(new Vector3(x, h * 0.35f, z), h * 0.35f, h * 0.75f, 7, Leaves);
        }

        // a town to the west
        var town = new Vector3(-1400f, 0f, 900f);
        for (int gx = -4; gx <= 4; gx++)
            for (int gz = -4; gz <= 4; gz++)
            {
                // Leaves about a quarter of the plots empty.
                if (rng.NextDouble() < 0.25) continue;
                float w = 14f + (float)rng.NextDouble() * 14f, d = 12f + (float)rng.NextDouble() * 14f;
                // Plots fewer than three grid steps from the centre can reach 40 m, the others 18
                // m.
                float h = 6f + (float)rng.NextDouble() * (MathF.Abs(gx) + MathF.Abs(gz) < 3 ? 34f : 12f);
                var c = town + new Vector3(gx * 46f, h * 0.5f, gz * 46f);
                Solid(c, new Vector3(w, h, d), Walls[rng.Next(Walls.Length)]);
                solid.Box(c + new Vector3(0f, h * 0.5f + 0.5f, 0f), new Vector3(w + 1f, 1f, d + 1f), Roofs[rng.Next(Roofs.Length)]);
            }
        for (int i = -4; i <= 4; i++)
        {
            // Streets run halfway between the 46 m plots; the 37 m left between them holds the
            // widest roof, under 29 m.
            flat.Flat(town + new Vector3(i * 46f + 23f, 0.02f, 0f), 9f, 420f, Asphalt);
            flat.Flat(town + new Vector3(0f, 0.02f, i * 46f + 23f), 420f, 9f, Asphalt);
        }

        // hills around the valley: stepped boxes so they are solid where they are drawn
        (Vector3 At, float Radius, float Height)[] hills =
        [
            (new(2600f, 0f, 3600f), 500f, 260f), (new(-2900f, 0f, 3000f), 650f, 320f), (new(3800f, 0f, -1200f), 600f, 300f),
            (new(-3400f, 0f, -2600f), 700f, 380f), (new(600f, 0f, -4200f), 800f, 260f), (new(-300f, 0f, 4600f), 700f, 340f),
        ];
        foreach (var hill in hills)
            for (int k = 0; k < 4; k++)
            {
                // Each step is narrower than the one below: a 500 m radius gives 500, 375, 250 and
                // 125 m.
                float f = 1f - k / 4f;
                float r = hill.Radius * f, y0 = hill.Height * k / 4f, y1 = hill.Height * (k + 1) / 4f;
                solid.Prism(hill.At + new Vector3(0f, y0, 0f), r, y1 - y0, 9, k == 3 ? Rock : Hill, r * 0.8f);
                var b = colliders.AddComponent<BoxCollider>();
                b.Center = hill.At + new Vector3(0f, (y0 + y1) * 0.5f, 0f);
                // A square of side 1.4 r has its corners at 0.99 r, so the collider stays within
                // the step's radius.
                b.Size = new Vector3(r * 1.4f, y1 - y0, r * 1.4f);
            }

        var material = new Material(Color.White, "FlyingWorld");
        // Flushing comes last because it turns the collected shapes into meshes; the flat marks
        // lie on the ground and need no shadows.
        solid.Flush(engine, root, material, castShadows: true);
        flat.Flush(engine, root, material, castShadows: false);
        return root;
    }
}
