/*
 * Builds the solid and visible world of a course from its CourseLayout. Build lays the ground
 * first, as a height-mapped mesh when the layout has a Height function and as a flat box
 * otherwise, then adds the track, ramps, scenery and edge walls. Most visible shapes are collected
 * in one MeshBatch, which draws nothing until the Flush at the end, while colliders are made
 * separately on their own entities, so a shape and its collider must be kept in step by hand. Gate
 * and Arrow are called on their own and build separate objects tied to a BikeCourse.
 */
using System.Numerics;
using Game.Courses;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using static Game.Scenes.SceneKit;

namespace Game.Scenes.Bikes;

/// <summary>The ground and scenery of a course: grass or hills, the track, ramps, the city's blocks, the walls round
/// the edge, and the gates.</summary>
internal static class CourseWorld
{
    static readonly Color Grass = Color.FromHex(0x6E9C4A), GrassDark = Color.FromHex(0x557E39), Dirt = Color.FromHex(0x9B7450),
        DirtDark = Color.FromHex(0x7C5A3C), Asphalt = Color.FromHex(0x4A4F57), Kerb = Color.FromHex(0xD9D4C7), Wood = Color.FromHex(0x8A6239),
        Leaf = Color.FromHex(0x3F7A3A), Tyre = Color.FromHex(0x25262A), White = Color.FromHex(0xF2F2EE), Red = Color.FromHex(0xD8443C);

    /// <summary>
    /// Building picks from these by a seeded draw over the array's length, so adding or removing a
    /// colour recolours the city.
    /// </summary>
    static readonly Color[] Facades =
    [
        Color.FromHex(0xC9B79C), Color.FromHex(0x9DAAB8), Color.FromHex(0xB7826A), Color.FromHex(0xD8D2C4), Color.FromHex(0x7F8C99),
    ];

    public static void Build(Engine engine, Transform root, CourseLayout layout)
    {
        var solid = new Material(Color.White, "CourseWorld");
        var batch = new MeshBatch("Scenery", 60f);
        // Height decides the kind of ground: the hills bring their own mesh and collider, while a
        // flat course needs only a box and one flat quad.
        if (layout.Height != null) Terrain(engine, root, layout, solid);
        else
        {
            var ground = engine.CreateEntity("Ground", root);
            var (x0, x1, z0, z1) = layout.Area;
            // The box is 1 high and centred at -0.5, so its top face lies at y 0, the height
            // GroundAt gives for a flat course.
            ground.Transform.Position = new Vector3((x0 + x1) / 2f, -0.5f, (z0 + z1) / 2f);
            var box = ground.AddComponent<BoxCollider>();
            box.Size = new Vector3(x1 - x0, 1f, z1 - z0);
            batch.Flat(new Vector3((x0 + x1) / 2f, 0f, (z0 + z1) / 2f), x1 - x0, z1 - z0, layout.City ? Color.FromHex(0x8D9096) : Grass);
        }

        Track(batch, layout);
        foreach (var ramp in layout.Ramps) Ramp(engine, root, batch, ramp);
        if (layout.City) City(engine, root, batch, layout);
        else Countryside(engine, root, batch, layout);
        Walls(engine, root, batch, layout);
        // Must stay last: shapes added to the batch after this would not be in the flushed meshes.
        batch.Flush(engine, root.Entity, solid, castShadows: true);
    }

    /// <summary>The track along the route: a strip of dirt (or asphalt in the city) with kerb-coloured edges.</summary>
    static void Track(MeshBatch batch, CourseLayout layout)
    {
        var r = layout.Route;
        Color surface = layout.City ? Asphalt : Dirt, edge = layout.City ? Kerb : DirtDark;
        for (int i = 0; i < r.Length - 1; i++)
        {
            Vector3 a = r[i], b = r[i + 1];
            Vector3 mid = (a + b) / 2f;
            Vector3 d = b - a;
            float len = new Vector2(d.X, d.Z).Length();
            // Skips repeated points, which have no direction. The city route has them: it adds
            // (72, 0, 100), and the corner round (72, 0, 92) then starts at 90 degrees, on the
            // same spot.
            if (len < 0.01f) continue;
            float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
            // The small lifts keep the layers from flickering into each other: ground at 0, edge
            // at 0.03, surface at 0.04.
            float y = layout.GroundAt(mid.X, mid.Z) + 0.03f;
            if (layout.Height != null)
            {
                // on hills, short flats that follow the slope
                Vector3 pa = new(a.X, layout.GroundAt(a.X, a.Z) + 0.05f, a.Z), pb = new(b.X, layout.GroundAt(b.X, b.Z) + 0.05f, b.Z);
                Strip(batch, pa, pb, layout.TrackWidth, surface);
                continue;
            }
            // The edge is 1 wider than the surface, so 0.5 shows on each side. The extra 1.2 of
            // length pushes each piece 0.6 past both ends, which covers the gaps where pieces meet
            // at an angle.
            batch.Flat(new Vector3(mid.X, y, mid.Z), layout.TrackWidth + 1f, len + 1.2f, edge, yaw);
            batch.Flat(new Vector3(mid.X, y + 0.01f, mid.Z), layout.TrackWidth, len + 1.2f, surface, yaw);
        }
    }

    /// <summary>
    /// Draws a quad from a to b that climbs with the slope but stays level from side to side,
    /// because the cross product with the up axis is horizontal. For b straight ahead along +Z,
    /// side points to +X. The points must differ horizontally, or there is no side to normalise;
    /// Track has already skipped such pairs.
    /// </summary>
    static void Strip(MeshBatch batch, Vector3 a, Vector3 b, float width, Color color)
    {
        Vector3 d = b - a;
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)) * (width / 2f);
        batch.Polygon([a - side, a + side, b + side, b - side], Vector3.UnitY, color);
    }

    /// <summary>
    /// Makes a jump from a drawn wedge and a tilted box collider that gives it its riding surface.
    /// With a length of 6 and a rise of 0.9, the pitch is about 8.5 degrees and the sloping face
    /// about 6.07 long.
    /// </summary>
    static void Ramp(Engine engine, Transform root, MeshBatch batch, (Vector3 Foot, Vector3 Uphill, float Width, float Length, float Rise) r)
    {
        float pitch = MathF.Atan2(r.Rise, r.Length);
        float slope = MathF.Sqrt(r.Length * r.Length + r.Rise * r.Rise);
        // Kept in radians here, unlike the yaw in Track, and converted at each use.
        float yaw = MathF.Atan2(r.Uphill.X, r.Uphill.Z);
        // The pitch is negative because a positive turn about x would tip the forward end down.
        Quaternion q = Rotations.Euler(-pitch * 180f / MathF.PI, yaw * 180f / MathF.PI, 0f);
        const float thick = 0.4f;
        Vector3 along = Vector3.Transform(Vector3.UnitZ, q), up = Vector3.Transform(Vector3.UnitY, q);
        // Half the slope forward and half the thickness down from the foot, so the middle of the
        // slab's top face lies on the slope and its lower edge meets the ground at Foot.
        Vector3 centre = r.Foot + along * (slope / 2f) - up * (thick / 2f);
        var e = engine.CreateEntity("Jump", root);
        e.Transform.SetPositionAndRotation(centre, q);
        var box = e.AddComponent<BoxCollider>();
        box.Size = new Vector3(r.Width, thick, slope);
        // Takes the same foot, width, length and rise as the collider, so the wheels run on the
        // face that is drawn.
        batch.Wedge(r.Foot, r.Uphill, r.Width, r.Length, r.Rise, Wood);
        // a stripe on the lip
        batch.Box(r.Foot + r.Uphill * (r.Length - 0.15f) + new Vector3(0f, r.Rise - 0.02f, 0f), new Vector3(r.Width, 0.06f, 0.3f),
            Rotations.Euler(0f, yaw * 180f / MathF.PI, 0f), Red);
    }

    /// <summary>
    /// Samples GroundAt on a grid of 2 by 2 cells and uses the result for both collision and
    /// drawing. An area of 100 by 320 gives 50 by 160 cells, 51 by 161 vertices and 48000 triangle
    /// indices.
    /// </summary>
    static void Terrain(Engine engine, Transform root, CourseLayout layout, Material material)
    {
        var (x0, x1, z0, z1) = layout.Area;
        const float cell = 2f;
        int nx = (int)MathF.Ceiling((x1 - x0) / cell), nz = (int)MathF.Ceiling((z1 - z0) / cell);
        // There is one more vertex than cells in a row; vertex (i, j) is stored at j * w + i in
        // the position, normal and colour arrays alike.
        int w = nx + 1;
        var v = new Vector3[w * (nz + 1)];
        var n = new Vector3[v.Length];
        var c = new Color[v.Length];
        for (int j = 0; j <= nz; j++)
            for (int i = 0; i <= nx; i++)
            {
                float x = x0 + i * cell, z = z0 + j * cell;
                float h = layout.GroundAt(x, z);
                v[j * w + i] = new Vector3(x, h, z);
                // The two samples are 1 apart, so their difference is already the slope. A surface
                // with slopes hx and hz has the normal (-hx, 1, -hz), which on flat ground is
                // straight up.
                float hx = layout.GroundAt(x + 0.5f, z) - layout.GroundAt(x - 0.5f, z);
                float hz = layout.GroundAt(x, z + 0.5f) - layout.GroundAt(x, z - 0.5f);
                n[j * w + i] = Vector3.Normalize(new Vector3(-hx, 1f, -hz));
                // grass darkens up the banks
                float t = Math.Clamp((h - layout.GroundAt(x, Math.Clamp(z, 0f, 260f)) * 0f) / 20f, 0f, 1f);
                // Alternate vertices take the two greens, which gives the plain ground some
                // texture and lets a rider see it move.
                c[j * w + i] = ((i + j) & 1) == 0 ? Grass : GrassDark;
                // t passes 0.6 at a height of 12, and above that the pattern gives way to solid
                // dark grass.
                if (t > 0.6f) c[j * w + i] = GrassDark;
            }
        var tris = new int[nx * nz * 6];
        int k = 0;
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                // The corners of the cell: a is the near one, b one step along x, d one step along
                // z, and e diagonally opposite a. Both triangles share the edge from a to e.
                int a = j * w + i, b = a + 1, d = a + w, e = d + 1;
                // (b - a) x (c - a) points up
                tris[k++] = a; tris[k++] = d; tris[k++] = e;
                tris[k++] = a; tris[k++] = e; tris[k++] = b;
            }
        var ground = engine.CreateEntity("Ground", root);
        var mc = ground.AddComponent<MeshCollider>();
        // The collider gets the very arrays the visible mesh uses, so the bikes ride on what is
        // seen.
        mc.SetMesh(v, tris);
        var mesh = new Mesh("Hills");
        // The texture coordinates are all left at zero; the colouring is in the vertex colours.
        mesh.SetGeometry(v, n, new Vector2[v.Length], tris, c);
        ground.AddComponent<MeshRenderer>().Set(mesh, material);
    }

    static void Countryside(Engine engine, Transform root, MeshBatch batch, CourseLayout layout)
    {
        var trees = engine.CreateEntity("Trees", root);
        // Seeded by the course number, so a course has the same trees at each load.
        var rng = new Random(layout.Number * 7919);
        var (x0, x1, z0, z1) = layout.Area;
        // Fifty tries, not fifty trees: a spot too near the route is dropped without another try.
        // It also draws no size, so changing the track width or the clearance can move the trees
        // that follow.
        for (int i = 0; i < 50; i++)
        {
            float x = x0 + 4f + (float)rng.NextDouble() * (x1 - x0 - 8f), z = z0 + 4f + (float)rng.NextDouble() * (z1 - z0 - 8f);
            // clear of the track by more than the camera's trailing distance
            if (NearRoute(layout, x, z, layout.TrackWidth / 2f + 10f)) continue;
            float y = layout.GroundAt(x, z);
            float s = 0.8f + (float)rng.NextDouble() * 0.7f;
            batch.Prism(new Vector3(x, y, z), 0.22f * s, 1.6f * s, 6, Wood);
            batch.Cone(new Vector3(x, y + 1.2f * s, z), 1.5f * s, 3.6f * s, 7, Leaf);
            // the trunk is solid: riding into a tree is a crash
            var trunk = trees.AddComponent<BoxCollider>();
            // All trunks share the one Trees entity, so each box is placed by its Center instead
            // of by a transform; moving that entity would part the colliders from the drawn trees.
            trunk.Center = new Vector3(x, y + 1.5f * s, z);
            trunk.Size = new Vector3(0.5f * s, 3f * s, 0.5f * s);
        }
        // tyre stacks on the outside of bends and at the jumps
        for (int i = 2; i < layout.Route.Length - 2; i += 3)
        {
            // The direction comes from the points on either side, which is why the loop keeps
            // clear of both ends of the route. On the dirt track's 17 points it stops at 2, 5, 8,
            // 11 and 14.
            Vector3 p = layout.Route[i], d = Vector3.Normalize(layout.Route[i + 1] - layout.Route[i - 1]);
            Vector3 out_ = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, d)) * (layout.TrackWidth / 2f + 1.6f);
            // One stack goes on each side, 1.6 beyond the track's edge, with its own ground height
            // since the banks rise. The stacks are only drawn and get no collider here.
            foreach (var q in new[] { p + out_, p - out_ })
            {
                float y = layout.GroundAt(q.X, q.Z);
                batch.Prism(new Vector3(q.X, y, q.Z), 0.45f, 0.3f, 10, Tyre);
                batch.Prism(new Vector3(q.X, y + 0.3f, q.Z), 0.45f, 0.3f, 10, White);
            }
        }
    }

    /// <summary>
    /// Tells whether (x, z) lies closer than distance to the route, seen from above with height
    /// ignored. It measures to the line between points, not just to the points, so long straights
    /// count along their whole length.
    /// </summary>
    internal static bool NearRoute(CourseLayout layout, float x, float z, float distance)
    {
        var r = layout.Route;
        var p = new Vector2(x, z);
        for (int i = 0; i < r.Length - 1; i++)
        {
            var a = new Vector2(r[i].X, r[i].Z);
            var b = new Vector2(r[i + 1].X, r[i + 1].Z);
            var ab = b - a;
            // How far along the segment the nearest point lies, held between its two ends. For a
            // segment from (0, 0) to (0, 40) and a point at (5, 50), 1.25 becomes 1 and the
            // distance is about 11.2. A repeated point would divide by zero, so it uses 0.
            float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            if (Vector2.Distance(p, a + ab * t) < distance) return true;
        }
        return false;
    }

    /// <summary>City blocks: the one the loop goes round and a ring of others outside it; solid, so a rider who
    /// rides into one crashes.</summary>
    static void City(Engine engine, Transform root, MeshBatch batch, CourseLayout layout)
    {
        // A fixed seed keeps the city the same at each load. Each building draws a height and then
        // a colour, so adding one changes those built after it.
        var rng = new Random(31);
        void Building(float xa, float xb, float za, float zb)
        {
            // From 8 up to 26 high; centring the box at half of this stands it on y 0.
            float h = 8f + (float)rng.NextDouble() * 18f;
            var centre = new Vector3((xa + xb) / 2f, h / 2f, (za + zb) / 2f);
            var size = new Vector3(xb - xa, h, zb - za);
            var e = engine.CreateEntity("Building", root);
            e.Transform.Position = centre;
            e.AddComponent<BoxCollider>().Size = size;
            var c = Facades[rng.Next(Facades.Length)];
            batch.Box(centre, size, c);
            // window bands
            for (float y = 3f; y < h - 1f; y += 3.2f)
                batch.Box(new Vector3(centre.X, y, centre.Z), new Vector3(size.X + 0.06f, 1.1f, size.Z + 0.06f), Color.FromHex(0x36465A));
            // The roof slab juts out 0.2 on each side and its underside rests exactly on the top
            // of the building.
            batch.Box(new Vector3(centre.X, h + 0.2f, centre.Z), new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f), MenuDark);
        }
        // the inner block, in four with no way between them
        Building(8f, 40f, 8f, 50f); Building(40f, 72f, 8f, 50f); Building(8f, 40f, 50f, 92f); Building(40f, 72f, 50f, 92f);
        // the outer ring
        for (float z = -30f; z < 130f; z += 26f) { Building(-32f, -8f, z, z + 22f); Building(88f, 112f, z, z + 22f); }
        // The rows to the south and north: four buildings each, 20 wide with gaps of 4. Their
        // faces at z -8 and 108 stand 2 back from the track, whose edges there are at -6 and 106.
        for (float x = -8f; x < 88f; x += 24f) { Building(x, x + 20f, -32f, -8f); Building(x, x + 20f, 108f, 132f); }
        // pavements round the inner block
        batch.Flat(new Vector3(40f, 0.05f, 50f), 68f, 88f, Kerb);
    }

    static readonly Color MenuDark = Color.FromHex(0x2B2F36);

    /// <summary>Solid walls (low fences on the country courses) round the edge, so nobody rides off the world.</summary>
    static void Walls(Engine engine, Transform root, MeshBatch batch, CourseLayout layout)
    {
        var (x0, x1, z0, z1) = layout.Area;
        // Thickness and base height of the walls. Each is centred half a thickness outside the
        // area, so its inner face lies right on the bound.
        const float t = 1f, h = 30f;
        void Wall(string name, Vector3 centre, Vector3 size)
        {
            var e = engine.CreateEntity(name, root);
            e.Transform.Position = centre;
            e.AddComponent<BoxCollider>().Size = size;
        }
        // Raising the centre by mid and adding twice mid to the height keeps the foot at -15 and
        // lifts only the top: to 15 on flat courses, and to 35 on the hills, whose banks can reach
        // 23.
        float mid = layout.Height != null ? 10f : 0f;
        // The extra 2 of length carries each wall 1 past both corners, so neighbouring walls
        // overlap and leave no gap.
        Wall("Wall West", new Vector3(x0 - t / 2f, mid, (z0 + z1) / 2f), new Vector3(t, h + 2f * mid, z1 - z0 + 2f));
        Wall("Wall East", new Vector3(x1 + t / 2f, mid, (z0 + z1) / 2f), new Vector3(t, h + 2f * mid, z1 - z0 + 2f));
        Wall("Wall South", new Vector3((x0 + x1) / 2f, mid, z0 - t / 2f), new Vector3(x1 - x0 + 2f, h + 2f * mid, t));
        Wall("Wall North", new Vector3((x0 + x1) / 2f, mid, z1 + t / 2f), new Vector3(x1 - x0 + 2f, h + 2f * mid, t));
        // In the city the walls stay invisible, with the outer buildings as the visible edge.
        if (layout.City) return;
        // a visible fence along the edge
        for (float x = x0; x < x1; x += 4f)
        {
            // Each rail is 4 long and takes the ground height at its own middle, so on hills the
            // fence climbs in steps.
            batch.Box(new Vector3(x + 2f, layout.GroundAt(x + 2f, z0) + 0.6f, z0), new Vector3(4f, 0.12f, 0.12f), White);
            batch.Box(new Vector3(x + 2f, layout.GroundAt(x + 2f, z1) + 0.6f, z1), new Vector3(4f, 0.12f, 0.12f), White);
        }
        for (float z = z0; z < z1; z += 4f)
        {
            batch.Box(new Vector3(x0, layout.GroundAt(x0, z + 2f) + 0.6f, z + 2f), new Vector3(0.12f, 0.12f, 4f), White);
            batch.Box(new Vector3(x1, layout.GroundAt(x1, z + 2f) + 0.6f, z + 2f), new Vector3(0.12f, 0.12f, 4f), White);
        }
    }

    /// <summary>The chevron that shows the way to the next gate.</summary>
    public static void Arrow(Engine engine, BikeCourse course, Transform finish)
    {
        // Created without a parent, so it isn't tied to the course's root; the CourseArrow
        // behaviour gets the course and the finish to work from.
        var e = engine.CreateEntity("CourseArrow");
        var arrow = e.AddComponent<CourseArrow>();
        arrow.course = course;
        arrow.finish = finish;
        var yellow = new Material(Color.FromHex(0xFFC83D), "Arrow") { Shader = "Unlit/Color" };
        // The arrow is modelled pointing along +Z: the shaft runs from -0.6 to 0.1 and the head
        // sits in front of it.
        Part(engine, "Shaft", e.Transform, PrimitiveType.Cube, new Vector3(0f, 0f, -0.25f), new Vector3(0.22f, 0.12f, 0.7f), yellow);
        var head = Part(engine, "Head", e.Transform, PrimitiveType.Cone, new Vector3(0f, 0f, 0.3f), new Vector3(0.6f, 0.5f, 0.25f), yellow);
        // A quarter turn about x lays the cone's upright axis along +Z, in line with the shaft.
        // Its 0.5 size then runs forward and its 0.25 becomes the thickness.
        head.Transform.LocalRotation = Rotations.Euler(90f, 0f, 0f);
    }

    /// <summary>A gate (or the finish): an arch across the track and a trigger between its posts.</summary>
    public static CourseGate Gate(Engine engine, Transform parent, CourseLayout layout, Vector3 at, string name, BikeCourse course, bool finish)
    {
        // Turns the gate square to the route, using the direction that leaves the route point
        // nearest to it.
        float yaw = layout.HeadingAt(at);
        float y = layout.GroundAt(at.X, at.Z);
        var e = engine.CreateEntity(name, parent);
        e.Transform.SetPositionAndRotation(new Vector3(at.X, y, at.Z), Rotations.Euler(0f, yaw, 0f));
        var box = e.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // Centred at 2 and 4 high, the trigger reaches from the ground up to 4, so a bike passing
        // in a low jump still touches it.
        box.Center = new Vector3(0f, 2f, 0f);
        // wider and deeper than the arch: a rider who runs wide or cuts the bend a little still passes the gate
        box.Size = new Vector3(layout.TrackWidth + 14f, 4f, finish ? 2f : 12f);
        var gate = e.AddComponent<CourseGate>();
        gate.course = course;
        gate.isFinish = finish;
        var post = new Material(finish ? White : Color.FromHex(0xF2C230), "GatePost");
        var banner = new Material(finish ? Color.FromHex(0x1E1E22) : Color.FromHex(0x2F80ED), "GateBanner");
        // The posts stand 0.8 outside the track's edge: for a track 12 wide, at 6.8 on either
        // side. The banner's width adds one post thickness, so it ends flush with their outer
        // faces.
        float half = layout.TrackWidth / 2f + 0.8f;
        Part(engine, "PostL", e.Transform, PrimitiveType.Cube, new Vector3(-half, 2.1f, 0f), new Vector3(0.35f, 4.2f, 0.35f), post);
        Part(engine, "PostR", e.Transform, PrimitiveType.Cube, new Vector3(half, 2.1f, 0f), new Vector3(0.35f, 4.2f, 0.35f), post);
        Part(engine, "Banner", e.Transform, PrimitiveType.Cube, new Vector3(0f, 4.2f, 0f), new Vector3(2f * half + 0.35f, 0.9f, 0.2f), banner);
        if (finish)
        {
            // a chequered band on the ground
            var white = new Material(White, "FinishWhite");
            // Ten tiles share the track's width, 1.2 each on a track 12 wide, with centres from
            // -5.4 to 5.4. Even tiles are white and set back by 0.25, odd ones take the dark
            // banner material and sit forward by 0.25, which gives the staggered pattern.
            for (int i = 0; i < 10; i++)
                Part(engine, "Check", e.Transform, PrimitiveType.Cube,
                    new Vector3(-layout.TrackWidth / 2f + (i + 0.5f) * layout.TrackWidth / 10f, 0.06f, (i & 1) * 0.5f - 0.25f),
                    new Vector3(layout.TrackWidth / 10f, 0.02f, 0.5f), i % 2 == 0 ? white : banner);
        }
        // The gate is returned so that the caller can keep it; nothing here records the order of
        // the gates.
        return gate;
    }
}
