using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Level;

/// <summary>
/// Collects flat-shaded, vertex-coloured scenery shapes and turns them into a few large meshes, so a
/// district of boxes, posts and trees costs a handful of draw calls and entities instead of thousands.
/// </summary>
internal sealed class MeshBatch
{
    /// <summary>Kept below the host's 16-bit index limit.</summary>
    public const int MaxVertices = 60000;

    List<Vector3> positions = new();
    List<Vector3> normals = new();
    List<Color> colors = new();
    List<int> indices = new();
    readonly List<Mesh> finished = new();
    readonly string name;
    readonly float cellSize;
    // meshes built before: every shape call is skipped and these come out of the batch as they are
    readonly List<Mesh>? replay;

    // open geometry per cell of the ground grid; the current cell's lists are the fields above
    sealed class Cell
    {
        public List<Vector3> Positions = new(), Normals = new();
        public List<Color> Colors = new();
        public List<int> Indices = new();
    }
    readonly Dictionary<(int, int), Cell> cells = new();
    (int, int) currentCell;
    string currentName;

    /// <param name="cellSize">When above 0, shapes are grouped into meshes by the square of this size their anchor
    /// point falls in, so that the renderer can cull them and keep shadows near the camera.</param>
    public MeshBatch(string name, float cellSize = 0f)
    {
        this.name = currentName = name;
        this.cellSize = cellSize;
        cells[(0, 0)] = new Cell { Positions = positions, Normals = normals, Colors = colors, Indices = indices };
    }

    /// <summary>A batch that hands out <paramref name="meshes"/> (built earlier by a batch given the same shapes) and
    /// ignores the shapes it is given.</summary>
    public static MeshBatch Replay(string name, List<Mesh> meshes) => new(name, meshes);

    MeshBatch(string name, List<Mesh> meshes) : this(name) => replay = meshes;

    /// <summary>Vertices of all finished meshes and the open ones.</summary>
    public int TotalVertices
    {
        get
        {
            int n = 0;
            foreach (var c in cells.Values) n += c.Positions.Count;
            foreach (var m in finished) n += m.VertexCount;
            return n;
        }
    }

    void At(Vector3 anchor)
    {
        if (cellSize <= 0f) return;
        var key = ((int)MathF.Floor(anchor.X / cellSize), (int)MathF.Floor(anchor.Z / cellSize));
        if (key == currentCell) return;
        if (!cells.TryGetValue(key, out var cell)) cells[key] = cell = new Cell();
        currentCell = key;
        positions = cell.Positions; normals = cell.Normals; colors = cell.Colors; indices = cell.Indices;
        currentName = $"{name} {key.Item1},{key.Item2}";
    }

    /// <summary>An axis-aligned box given by its centre and full size.</summary>
    public void Box(Vector3 centre, Vector3 size, Color color) => Box(centre, size, Quaternion.Identity, color);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        if (replay != null) return;
        At(centre);
        Vector3 h = size / 2f;
        // the turned axes once, rather than a rotation per corner (most boxes are not turned at all)
        Vector3 nx = Vector3.UnitX, ny = Vector3.UnitY, nz = Vector3.UnitZ;
        if (!rotation.IsIdentity)
        {
            nx = Vector3.Transform(nx, rotation);
            ny = Vector3.Transform(ny, rotation);
            nz = Vector3.Transform(nz, rotation);
        }
        Vector3 ax = nx * h.X, ay = ny * h.Y, az = nz * h.Z;
        Vector3 mmm = centre - ax - ay - az, mmp = centre - ax - ay + az, mpm = centre - ax + ay - az, mpp = centre - ax + ay + az;
        Vector3 pmm = centre + ax - ay - az, pmp = centre + ax - ay + az, ppm = centre + ax + ay - az, ppp = centre + ax + ay + az;
        Reserve(24);
        Quad(mmm, mpm, ppm, pmm, -nz, color);
        Quad(pmp, ppp, mpp, mmp, nz, color);
        Quad(mmp, mpp, mpm, mmm, -nx, color);
        Quad(pmm, ppm, ppp, pmp, nx, color);
        Quad(mpm, mpp, ppp, ppm, ny, color);
        Quad(mmp, mmm, pmm, pmp, -ny, color);
    }

    /// <summary>A box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public void BoxMinMax(Vector3 min, Vector3 max, Color color) => Box((min + max) / 2f, max - min, color);

    /// <summary>A flat rectangle facing up at height <paramref name="y"/>, turned by <paramref name="yaw"/> degrees.</summary>
    public void Flat(Vector3 centre, float width, float length, Color color, float yaw = 0f)
    {
        if (replay != null) return;
        At(centre);
        Vector3 ax = new(width / 2f, 0f, 0f), az = new(0f, 0f, length / 2f);
        if (yaw != 0f)
        {
            var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
            ax = Vector3.Transform(ax, q);
            az = Vector3.Transform(az, q);
        }
        Reserve(4);
        Quad(centre - ax - az, centre - ax + az, centre + ax + az, centre + ax - az, Vector3.UnitY, color);
    }

    /// <summary>An upright prism with <paramref name="sides"/> faces, standing on <paramref name="bottom"/>.</summary>
    public void Prism(Vector3 bottom, float radius, float height, int sides, Color color, float topRadius = -1f)
    {
        if (replay != null) return;
        At(bottom);
        if (topRadius < 0f) topRadius = radius;
        Reserve(sides * 4 + sides);
        var ring = Ring(sides);
        for (int i = 0; i < sides; i++)
        {
            Vector3 d0 = new(ring[i].X, 0f, ring[i].Y), d1 = new(ring[i + 1].X, 0f, ring[i + 1].Y);
            Vector3 b0 = bottom + d0 * radius, b1 = bottom + d1 * radius;
            Vector3 t0 = bottom + d0 * topRadius + Vector3.UnitY * height, t1 = bottom + d1 * topRadius + Vector3.UnitY * height;
            Vector3 n = Vector3.Normalize(Vector3.Cross(t0 - b0, b1 - b0));
            if (Vector3.Dot(n, d0 + d1) < 0) n = -n;
            if (topRadius > 1e-4f) Quad(b0, t0, t1, b1, n, color);
            else Triangle(b0, t0, b1, n, color);
        }
        if (topRadius > 1e-4f)
        {
            var top = new Vector3[sides];
            for (int i = 0; i < sides; i++) top[i] = bottom + new Vector3(ring[i].X * topRadius, height, ring[i].Y * topRadius);
            Polygon(top, Vector3.UnitY, color);
        }
    }

    // cosine and sine of k / sides of a turn for k = 0 ... sides (the last is a whole turn, as computed, not the first
    // again), per side count: the scenery's thousands of trees and wheels would otherwise compute the same ones
    static readonly Vector2[]?[] Rings = new Vector2[]?[65];

    static Vector2[] Ring(int sides)
    {
        if (sides < Rings.Length && Rings[sides] is { } known) return known;
        var ring = new Vector2[sides + 1];
        for (int k = 0; k <= sides; k++)
        {
            float a = k * MathF.Tau / sides;
            ring[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        if (sides < Rings.Length) Rings[sides] = ring;
        return ring;
    }

    /// <summary>A cone (pyramid with <paramref name="sides"/> faces) standing on <paramref name="bottom"/>.</summary>
    public void Cone(Vector3 bottom, float radius, float height, int sides, Color color) => Prism(bottom, radius, height, sides, color, 0f);

    /// <summary>A horizontal cylinder-like prism along <paramref name="axis"/> (unit), centred on <paramref name="centre"/>.</summary>
    public void Tube(Vector3 centre, Vector3 axis, float radius, float length, int sides, Color color)
    {
        if (replay != null) return;
        At(centre);
        axis = Vector3.Normalize(axis);
        Vector3 u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        Vector3 v = Vector3.Cross(axis, u);
        Vector3 a = centre - axis * length / 2f, b = centre + axis * length / 2f;
        var capA = new Vector3[sides];
        var capB = new Vector3[sides];
        Reserve(sides * 6);
        var ring = Ring(sides);
        for (int i = 0; i < sides; i++)
        {
            Vector3 d0 = u * ring[i].X + v * ring[i].Y, d1 = u * ring[i + 1].X + v * ring[i + 1].Y;
            Quad(a + d0 * radius, b + d0 * radius, b + d1 * radius, a + d1 * radius, Vector3.Normalize(d0 + d1), color);
            capA[i] = a + d0 * radius;
            capB[i] = b + d0 * radius;
        }
        Polygon(capA, -axis, color);
        Polygon(capB, axis, color);
    }

    /// <summary>A ramp rising from height 0 at its foot to <paramref name="height"/> at its top, along
    /// <paramref name="uphill"/> (horizontal unit vector); <paramref name="foot"/> is the middle of the lower edge.</summary>
    public void Wedge(Vector3 foot, Vector3 uphill, float width, float length, float height, Color color)
    {
        if (replay != null) return;
        At(foot);
        uphill = Vector3.Normalize(new Vector3(uphill.X, 0f, uphill.Z));
        Vector3 side = Vector3.Cross(Vector3.UnitY, uphill) * (width / 2f);
        Vector3 a = foot - side, b = foot + side;
        Vector3 c = a + uphill * length, d = b + uphill * length;
        Vector3 e = c + Vector3.UnitY * height, f = d + Vector3.UnitY * height;
        Reserve(14);
        Vector3 slopeN = Vector3.Normalize(Vector3.Cross(e - a, b - a));
        if (slopeN.Y < 0) slopeN = -slopeN;
        Quad(a, e, f, b, slopeN, color);
        Quad(c, d, f, e, uphill, color);
        Triangle(a, c, e, -Vector3.Normalize(side), color);
        Triangle(b, f, d, Vector3.Normalize(side), color);
    }

    /// <summary>An upright prism over a convex outline (points in order around it), from <paramref name="y0"/> to
    /// <paramref name="y1"/>.</summary>
    public void Slab(IReadOnlyList<Vector2> outline, float y0, float y1, Color top, Color side)
    {
        if (replay != null) return;
        int n = outline.Count;
        var cap = new Vector3[n];
        Vector2 mid = Vector2.Zero;
        foreach (var p in outline) mid += p;
        mid /= n;
        At(new Vector3(mid.X, y0, mid.Y));
        Reserve(n * 5);
        for (int i = 0; i < n; i++)
        {
            Vector2 p0 = outline[i], p1 = outline[(i + 1) % n];
            Vector3 b0 = new(p0.X, y0, p0.Y), b1 = new(p1.X, y0, p1.Y), t0 = new(p0.X, y1, p0.Y), t1 = new(p1.X, y1, p1.Y);
            Vector2 e = p1 - p0;
            Vector3 n2 = Vector3.Normalize(new Vector3(e.Y, 0f, -e.X));
            Vector2 outward = (p0 + p1) / 2f - mid;
            if (n2.X * outward.X + n2.Z * outward.Y < 0) n2 = -n2;
            Quad(b0, t0, t1, b1, n2, side);
            cap[i] = t0;
        }
        Polygon(cap, Vector3.UnitY, top);
    }

    /// <summary>Copies a vertex-coloured mesh in, turned by <paramref name="rotation"/> and moved to <paramref name="at"/>.</summary>
    // a hot loop on the level's first load: compiled optimised at once rather than first without optimisation
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public void Append(Mesh mesh, Vector3 at, Quaternion rotation)
    {
        if (replay != null) return;
        At(at);
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var c = mesh.Colors;
        var tris = mesh.Triangles;
        Reserve(v.Length);
        int start = positions.Count, firstIndex = indices.Count;
        CollectionsMarshal.SetCount(positions, start + v.Length);
        CollectionsMarshal.SetCount(normals, start + v.Length);
        CollectionsMarshal.SetCount(colors, start + v.Length);
        CollectionsMarshal.SetCount(indices, firstIndex + tris.Length);
        var p = CollectionsMarshal.AsSpan(positions)[start..];
        var nn = CollectionsMarshal.AsSpan(normals)[start..];
        var cc = CollectionsMarshal.AsSpan(colors)[start..];
        var ii = CollectionsMarshal.AsSpan(indices)[firstIndex..];
        for (int i = 0; i < v.Length; i++)
        {
            p[i] = Vector3.Transform(v[i], rotation) + at;
            nn[i] = Vector3.Transform(n[i], rotation);
        }
        if (c != null) c.AsSpan(0, v.Length).CopyTo(cc);
        else cc.Fill(Color.White);
        for (int i = 0; i < tris.Length; i++) ii[i] = start + tris[i];
    }

    /// <summary>A convex polygon facing <paramref name="normal"/>.</summary>
    public void Polygon(IReadOnlyList<Vector3> points, Vector3 normal, Color color)
    {
        if (replay != null) return;
        int start = positions.Count;
        foreach (var p in points) Add(p, normal, color);
        for (int k = 1; k + 1 < points.Count; k++) Tri(start, start + k, start + k + 1, normal);
    }

    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color)
    {
        int s = positions.Count;
        Add(a, normal, color); Add(b, normal, color); Add(c, normal, color); Add(d, normal, color);
        Tri(s, s + 1, s + 2, normal);
        Tri(s, s + 2, s + 3, normal);
    }

    void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int s = positions.Count;
        Add(a, normal, color); Add(b, normal, color); Add(c, normal, color);
        Tri(s, s + 1, s + 2, normal);
    }

    void Add(Vector3 p, Vector3 n, Color c)
    {
        positions.Add(p);
        normals.Add(n);
        colors.Add(c);
    }

    // front faces wind clockwise seen from outside: (b - a) x (c - a) points along the normal
    void Tri(int a, int b, int c, Vector3 normal)
    {
        var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        if (Vector3.Dot(n, normal) < 0) (b, c) = (c, b);
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    void Reserve(int vertices)
    {
        if (positions.Count + vertices > MaxVertices) Close();
    }

    // finishes the current cell's open mesh
    void Close()
    {
        if (positions.Count == 0) return;
        var mesh = new Mesh($"{currentName} #{finished.Count}");
        // no texture coordinates: the scenery is vertex-coloured
        mesh.SetGeometry(positions.ToArray(), normals.ToArray(), null, indices.ToArray(), colors.ToArray());
        finished.Add(mesh);
        positions.Clear(); normals.Clear(); colors.Clear(); indices.Clear();
    }

    void CloseAll()
    {
        foreach (var (key, cell) in cells)
        {
            currentCell = key;
            currentName = cellSize > 0f ? $"{name} {key.Item1},{key.Item2}" : name;
            positions = cell.Positions; normals = cell.Normals; colors = cell.Colors; indices = cell.Indices;
            Close();
        }
    }

    /// <summary>Creates one entity per mesh under <paramref name="parent"/> (shapes are in the parent's frame), drawn
    /// with <paramref name="material"/>.</summary>
    public List<MeshRenderer> Flush(Engine engine, Entity parent, Material material, bool castShadows)
    {
        var meshes = TakeMeshes();
        var made = new List<MeshRenderer>(meshes.Count);
        foreach (var mesh in meshes)
        {
            var e = engine.CreateEntity(mesh.Name, parent);
            var r = e.AddComponent<MeshRenderer>().Set(mesh, material);
            r.CastShadows = castShadows;
            made.Add(r);
        }
        return made;
    }

    /// <summary>The meshes built so far; the batch starts empty again.</summary>
    public List<Mesh> TakeMeshes()
    {
        if (replay != null) return new List<Mesh>(replay);
        CloseAll();
        var meshes = new List<Mesh>(finished);
        finished.Clear();
        return meshes;
    }
}
