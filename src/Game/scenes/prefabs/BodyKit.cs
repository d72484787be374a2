using System.Numerics;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Rendering;

namespace Game.Scenes.Prefabs;

/// <summary>
/// Builds a vehicle's look as three merged meshes: the paint (drawn with the paint material, so a chosen colour
/// changes it), the fixed trim, glass and tyres-coloured parts, and the lamps (unlit). Shapes are in the body's frame:
/// +z forward, x across, y up; profiles are (z, y) points of a convex outline in order.
/// </summary>
internal sealed class BodyKit
{
    public readonly MeshBatch Paint, Trim, Lamps;
    readonly string? model;

    // the meshes (paint, trim, lamps) of each named model, built by its first build in the process
    static readonly Dictionary<string, List<Mesh>[]> BuiltModels = new();

    /// <summary>Drops the models' meshes kept from earlier builds.</summary>
    internal static void ResetStatics()
    {
        lock (BuiltModels) BuiltModels.Clear();
    }

    public BodyKit() : this(null) { }

    /// <param name="model">Names a model whose shapes are always the same: its meshes are made by its first build in
    /// the process and drawn again by later ones, which skip the shapes.</param>
    public BodyKit(string? model)
    {
        this.model = model;
        List<Mesh>[]? built = null;
        if (model != null) lock (BuiltModels) built = BuiltModels.GetValueOrDefault(model);
        Paint = built != null ? MeshBatch.Replay("Paint", built[0]) : new MeshBatch("Paint");
        Trim = built != null ? MeshBatch.Replay("Trim", built[1]) : new MeshBatch("Trim");
        Lamps = built != null ? MeshBatch.Replay("Lamps", built[2]) : new MeshBatch("Lamps");
    }

    public static readonly Color Glass = Color.FromHex(0x2C3E52), Dark = Color.FromHex(0x24262A), Chrome = Color.FromHex(0xB9BEC6),
        Grey = Color.FromHex(0x55595F), White = Color.White, Head = Color.FromHex(0xFFF4C8), Tail = Color.FromHex(0xE0241B),
        Amber = Color.FromHex(0xFFA928);

    /// <summary>A profile extruded across the body, half width <paramref name="hwBottom"/> at the profile's lowest point
    /// narrowing to <paramref name="hwTop"/> at its highest.</summary>
    public static void Extrude(MeshBatch m, Vector2[] profile, float hwBottom, float hwTop, Color color, float x0 = 0f)
    {
        float yMin = float.MaxValue, yMax = float.MinValue;
        Vector2 mid = Vector2.Zero;
        foreach (var p in profile) { yMin = MathF.Min(yMin, p.Y); yMax = MathF.Max(yMax, p.Y); mid += p; }
        mid /= profile.Length;
        float span = MathF.Max(yMax - yMin, 1e-4f);
        Vector3 At(Vector2 p, float side) => new(x0 + side * (hwBottom + (hwTop - hwBottom) * (p.Y - yMin) / span), p.Y, p.X);
        int n = profile.Length;
        var cap = new Vector3[n];
        foreach (float side in new[] { -1f, 1f })
        {
            for (int i = 0; i < n; i++) cap[i] = At(profile[i], side);
            m.Polygon(cap, NormalOf(cap, new Vector3(side, 0f, 0f)), color);
        }
        var quad = new Vector3[4];
        for (int i = 0; i < n; i++)
        {
            Vector2 a = profile[i], b = profile[(i + 1) % n];
            quad[0] = At(a, -1f); quad[1] = At(b, -1f); quad[2] = At(b, 1f); quad[3] = At(a, 1f);
            Vector2 e = b - a, o = (a + b) / 2f - mid;
            var outward = new Vector3(0f, -e.X, e.Y);
            if (outward.Y * o.Y + outward.Z * o.X < 0f) outward = -outward;
            m.Polygon(quad, NormalOf(quad, outward), color);
        }
    }

    /// <summary>A panel laid on a face (corners in order), shrunk toward its middle by <paramref name="inset"/> metres
    /// and lifted off it by 1.5 cm: windows, grilles, lamps, stripes.</summary>
    public static void OnFace(MeshBatch m, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, float inset, Color color)
    {
        var mid = (a + b + c + d) / 4f;
        var n = NormalOf([a, b, c, d], outward);
        var q = new Vector3[4];
        int k = 0;
        foreach (var p in new[] { a, b, c, d })
        {
            var toMid = mid - p;
            float len = toMid.Length();
            q[k++] = p + (len > 1e-4f ? toMid / len * MathF.Min(inset * 1.41f, len * 0.9f) : Vector3.Zero) + n * 0.015f;
        }
        m.Polygon(q, n, color);
    }

    /// <summary>A flat panel on a side (x = ±<paramref name="x"/>), from a (z, y) outline.</summary>
    public static void Side(MeshBatch m, float x, Vector2[] outline, Color color)
    {
        foreach (float side in new[] { -1f, 1f })
        {
            var pts = new Vector3[outline.Length];
            for (int i = 0; i < outline.Length; i++) pts[i] = new Vector3(side * (x + 0.012f), outline[i].Y, outline[i].X);
            m.Polygon(pts, new Vector3(side, 0f, 0f), color);
        }
    }

    /// <summary>A pair of lamps on the front (z &gt; 0) or back face at z.</summary>
    public void LampPair(float x, float y, float z, float w, float h, Color color)
    {
        float f = z > 0 ? 1f : -1f;
        foreach (float side in new[] { -1f, 1f })
            Lamps.Box(new Vector3(side * x, y, z + f * 0.01f), new Vector3(w, h, 0.04f), color);
    }

    /// <summary>A cabin over the belt line with its windows: rear and front are the bottom and top z of the back and
    /// the windscreen; pillars split each side window in <paramref name="sideWindows"/>.</summary>
    public void Cabin(float zRear, float zRearTop, float zFrontTop, float zFront, float y0, float y1, float hw0, float hw1,
        Color? paint = null, int sideWindows = 2)
    {
        var m = paint == null ? Paint : Trim;
        Extrude(m, [new(zRear, y0), new(zRearTop, y1), new(zFrontTop, y1), new(zFront, y0)], hw0, hw1, paint ?? White);
        Vector3 rb = new(0f, y0, zRear), rt = new(0f, y1, zRearTop), ft = new(0f, y1, zFrontTop), fb = new(0f, y0, zFront);
        Vector3 X0 = new(hw0, 0f, 0f), X1 = new(hw1, 0f, 0f);
        OnFace(Trim, fb - X0, ft - X1, ft + X1, fb + X0, Vector3.UnitZ, 0.07f, Glass);
        OnFace(Trim, rb - X0, rt - X1, rt + X1, rb + X0, -Vector3.UnitZ, 0.09f, Glass);
        for (int s = 0; s < sideWindows; s++)
        {
            float t0 = (float)s / sideWindows, t1 = (float)(s + 1) / sideWindows;
            Vector3 B(float t) => Vector3.Lerp(rb, fb, t);
            Vector3 T(float t) => Vector3.Lerp(rt, ft, t);
            foreach (float side in new[] { -1f, 1f })
            {
                Vector3 x0 = side * X0, x1 = side * X1;
                OnFace(Trim, B(t0) + x0, T(t0) + x1, T(t1) + x1, B(t1) + x0, new Vector3(side, 0f, 0f), 0.06f, Glass);
            }
        }
    }

    /// <summary>The lower body from <paramref name="zBack"/> to <paramref name="zFront"/>, cut out over each axle for the
    /// wheel (arch radius <paramref name="archR"/>, arch top <paramref name="archTop"/>), with a chamfered nose and tail and
    /// a dark underbody between the wheels so the arches do not show through.</summary>
    public void Hull(float zBack, float zFront, float y0, float y1, float hw, float archR, float archTop, float[] axles,
        float nose = 0.3f, float tail = 0.2f, Color? color = null, float innerHw = 0f)
    {
        var m = color == null ? Paint : Trim;
        var c = color ?? White;
        float drop = MathF.Min(0.18f, (y1 - archTop) * 0.8f);
        // the band over the arches
        Extrude(m, [new(zBack, archTop), new(zBack, y1 - drop), new(zBack + tail, y1), new(zFront - nose, y1), new(zFront, y1 - drop),
            new(zFront, archTop)], hw, hw, c);
        // the sills between the arches, each a trapezoid whose slanted ends shape the arch
        var cuts = new List<float> { zBack };
        var sorted = (float[])axles.Clone();
        Array.Sort(sorted);
        foreach (float a in sorted) { cuts.Add(a - archR); cuts.Add(a + archR); }
        cuts.Add(zFront);
        for (int i = 0; i + 1 < cuts.Count; i += 2)
        {
            float za = cuts[i], zb = cuts[i + 1];
            if (zb - za < 0.05f) continue;
            float slant = archR * 0.35f;
            float ta = i == 0 ? za : za - slant, tb = i + 2 >= cuts.Count ? zb : zb + slant;
            Extrude(m, [new(za + (i == 0 ? 0.06f : 0f), y0), new(ta, archTop), new(tb, archTop), new(zb - (i + 2 >= cuts.Count ? 0.06f : 0f), y0)],
                hw, hw, c);
        }
        if (innerHw > 0f)
            Trim.BoxMinMax(new Vector3(-innerHw, y0 + 0.02f, zBack + 0.1f), new Vector3(innerHw, archTop + 0.01f, zFront - 0.1f), Dark);
    }

    /// <summary>A body lofted through rings along z: each section is (z, centre height, half width, half height), drawn
    /// with <paramref name="sides"/> faces round (an octagon for 8); the ends are closed.</summary>
    public static void Loft(MeshBatch m, (float Z, float Y, float Hw, float Hh)[] sections, int sides, Color color, float x0 = 0f)
    {
        Vector3 Ring(int s, int k)
        {
            var (z, y, hw, hh) = sections[s];
            float a = (k + 0.5f) * MathF.Tau / sides;
            return new Vector3(x0 + MathF.Cos(a) * hw, y + MathF.Sin(a) * hh, z);
        }
        var quad = new Vector3[4];
        for (int s = 0; s + 1 < sections.Length; s++)
            for (int k = 0; k < sides; k++)
            {
                quad[0] = Ring(s, k); quad[1] = Ring(s + 1, k); quad[2] = Ring(s + 1, (k + 1) % sides); quad[3] = Ring(s, (k + 1) % sides);
                var mid = (quad[0] + quad[1] + quad[2] + quad[3]) / 4f;
                var axis = new Vector3(x0, (sections[s].Y + sections[s + 1].Y) / 2f, mid.Z);
                var outward = mid - axis;
                if (Vector3.Distance(quad[0], quad[3]) + Vector3.Distance(quad[1], quad[2]) < 1e-4f) continue;
                if (Vector3.Distance(quad[0], quad[3]) < 1e-4f || Vector3.Distance(quad[1], quad[2]) < 1e-4f)
                    m.Polygon(Vector3.Distance(quad[0], quad[3]) < 1e-4f ? [quad[0], quad[1], quad[2]] : [quad[0], quad[1], quad[3]],
                        NormalOf(quad, outward), color);
                else
                    m.Polygon(quad, NormalOf(quad, outward), color);
            }
        foreach (int s in new[] { 0, sections.Length - 1 })
        {
            if (sections[s].Hw < 1e-3f) continue;
            var cap = new Vector3[sides];
            for (int k = 0; k < sides; k++) cap[k] = Ring(s, k);
            m.Polygon(cap, s == 0 ? -Vector3.UnitZ : Vector3.UnitZ, color);
        }
    }

    /// <summary>Bumpers across the front and back.</summary>
    public void Bumpers(float zBack, float zFront, float y, float hw, float h = 0.2f, Color? color = null)
    {
        Trim.Box(new Vector3(0f, y, zFront + 0.06f), new Vector3(hw * 2f + 0.04f, h, 0.16f), color ?? Dark);
        Trim.Box(new Vector3(0f, y, zBack - 0.06f), new Vector3(hw * 2f + 0.04f, h, 0.16f), color ?? Dark);
    }

    /// <summary>Adds the three meshes under <paramref name="body"/>: paint with <paramref name="paint"/>, trim lit, lamps unlit.</summary>
    public void Finish(Engine engine, Transform body, Material paint)
    {
        var meshes = new[] { Paint.TakeMeshes(), Trim.TakeMeshes(), Lamps.TakeMeshes() };
        Add(engine, body, "Paint", meshes[0], paint, true);
        Add(engine, body, "Trim", meshes[1], TrimMaterial, true);
        Add(engine, body, "Lamps", meshes[2], LampMaterial, false);
        if (model != null) lock (BuiltModels) BuiltModels.TryAdd(model, meshes);
    }

    static void Add(Engine engine, Transform body, string name, List<Mesh> meshes, Material material, bool castShadows)
    {
        foreach (var mesh in meshes)
            engine.CreateEntity(name, body).AddComponent<MeshRenderer>().Set(mesh, material).CastShadows = castShadows;
    }

    static Material TrimMaterial => new(Color.White, "Trim");
    static Material LampMaterial => new(Color.White, "Lamps") { Shader = "Unlit/Color" };

    static Vector3 NormalOf(IReadOnlyList<Vector3> pts, Vector3 outward)
    {
        Vector3 n = Vector3.Zero;
        for (int i = 0; i < pts.Count; i++)
        {
            Vector3 a = pts[i], b = pts[(i + 1) % pts.Count];
            n += new Vector3((a.Y - b.Y) * (a.Z + b.Z), (a.Z - b.Z) * (a.X + b.X), (a.X - b.X) * (a.Y + b.Y));
        }
        if (n.LengthSquared() < 1e-12f) return Vector3.Normalize(outward);
        n = Vector3.Normalize(n);
        return Vector3.Dot(n, outward) < 0f ? -n : n;
    }
}
