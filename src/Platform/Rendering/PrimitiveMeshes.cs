using System.Numerics;

namespace Platform.Rendering;

/// <summary>The built-in meshes. Each is a unit shape around the origin, sized by the renderer's transform.</summary>
public enum PrimitiveType
{
    /// <summary>Edges of 1, centred.</summary>
    Cube,
    /// <summary>Diameter 1, centred.</summary>
    Sphere,
    /// <summary>Diameter 1, height 1 along y, centred.</summary>
    Cylinder,
    /// <summary>Base of diameter 1 at y = -0.5, apex at y = +0.5.</summary>
    Cone,
    /// <summary>1 by 1 in the xz plane at y = 0, facing +y.</summary>
    Plane,
    /// <summary>Diameter 1, height 2 along y (hemispheres included), centred.</summary>
    Capsule,
    /// <summary>1 by 1 in the xy plane at z = 0, facing -z (towards a camera that looks along +z).</summary>
    Quad,
}

/// <summary>Vertex data of the primitives. Front faces wind clockwise seen from outside (normal = (b-a) x (c-a)).</summary>
internal static class PrimitiveMeshes
{
    public const int Segments = 24;
    public const int Rings = 12;

    public static Bounds BoundsOf(PrimitiveType kind) => kind switch
    {
        PrimitiveType.Cube or PrimitiveType.Sphere or PrimitiveType.Cylinder or PrimitiveType.Cone =>
            new Bounds(Vector3.Zero, Vector3.One),
        PrimitiveType.Plane => new Bounds(Vector3.Zero, new Vector3(1f, 0f, 1f)),
        PrimitiveType.Capsule => new Bounds(Vector3.Zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Quad => new Bounds(Vector3.Zero, new Vector3(1f, 1f, 0f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    internal static void Build(PrimitiveType kind, out Vector3[] positions, out Vector3[] normals, out Vector2[] uvs, out int[] indices)
    {
        var b = new Builder();
        switch (kind)
        {
            case PrimitiveType.Cube: Cube(b); break;
            case PrimitiveType.Sphere: Capsule(b, 0f); break;
            case PrimitiveType.Capsule: Capsule(b, 1f); break;
            case PrimitiveType.Cylinder: Cylinder(b, 0.5f, 0.5f); break;
            case PrimitiveType.Cone: Cylinder(b, 0.5f, 0f); break;
            case PrimitiveType.Plane:
                b.Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
                break;
            case PrimitiveType.Quad:
                b.Quad(new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0), new(0.5f, -0.5f, 0), -Vector3.UnitZ);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        b.OrientToNormals();
        positions = b.Positions.ToArray();
        normals = b.Normals.ToArray();
        uvs = b.Uvs.ToArray();
        indices = b.Indices.ToArray();
    }

    static void Cube(Builder b)
    {
        const float h = 0.5f;
        // each face: corners at uv (0,0), (0,1), (1,1), (1,0) seen from outside
        b.Quad(new(-h, -h, -h), new(-h, h, -h), new(h, h, -h), new(h, -h, -h), -Vector3.UnitZ);
        b.Quad(new(h, -h, h), new(h, h, h), new(-h, h, h), new(-h, -h, h), Vector3.UnitZ);
        b.Quad(new(-h, -h, h), new(-h, h, h), new(-h, h, -h), new(-h, -h, -h), -Vector3.UnitX);
        b.Quad(new(h, -h, -h), new(h, h, -h), new(h, h, h), new(h, -h, h), Vector3.UnitX);
        b.Quad(new(-h, h, -h), new(-h, h, h), new(h, h, h), new(h, h, -h), Vector3.UnitY);
        b.Quad(new(-h, -h, h), new(-h, -h, -h), new(h, -h, -h), new(h, -h, h), -Vector3.UnitY);
    }

    /// <summary>A sphere of radius 0.5 split at the equator and its halves moved apart by <paramref name="straight"/>.</summary>
    static void Capsule(Builder b, float straight)
    {
        const float r = 0.5f;
        int half = Rings / 2;
        float totalHeight = 2 * r + straight;
        // ring rows from the south pole (0) to the north pole (Rings); the equator row is doubled for a capsule
        int rows = Rings + 1 + (straight > 0 ? 1 : 0);
        int start = b.Positions.Count;
        for (int row = 0; row < rows; row++)
        {
            int ring = straight > 0 && row > half ? row - 1 : row;
            float lat = -MathF.PI / 2 + MathF.PI * ring / Rings;
            float y = MathF.Sin(lat) * r, rr = MathF.Cos(lat) * r;
            float offset = straight <= 0 ? 0 : (row <= half ? -straight / 2 : straight / 2);
            for (int s = 0; s <= Segments; s++)
            {
                float lon = 2 * MathF.PI * s / Segments;
                var n = new Vector3(MathF.Cos(lon) * MathF.Cos(lat), MathF.Sin(lat), MathF.Sin(lon) * MathF.Cos(lat));
                var p = new Vector3(MathF.Cos(lon) * rr, y + offset, MathF.Sin(lon) * rr);
                b.Add(p, n, new Vector2((float)s / Segments, (p.Y + totalHeight / 2) / totalHeight));
            }
        }
        int stride = Segments + 1;
        for (int row = 0; row < rows - 1; row++)
            for (int s = 0; s < Segments; s++)
            {
                int a = start + row * stride + s, c = a + stride;
                b.Tri(a, c, a + 1);
                b.Tri(a + 1, c, c + 1);
            }
    }

    /// <summary>A frustum from y = -0.5 (radius r0) to y = +0.5 (radius r1) with caps; r1 = 0 makes a cone.</summary>
    static void Cylinder(Builder b, float r0, float r1)
    {
        float slope = r0 - r1; // radial shrink per unit height, for side normals
        int start = b.Positions.Count;
        for (int s = 0; s <= Segments; s++)
        {
            float lon = 2 * MathF.PI * s / Segments;
            float c = MathF.Cos(lon), sn = MathF.Sin(lon);
            var n = Vector3.Normalize(new Vector3(c, slope, sn));
            // the apex of a cone takes the normal of the middle of its segment
            float mid = 2 * MathF.PI * (s + 0.5f) / Segments;
            var nTop = r1 > 0 ? n : Vector3.Normalize(new Vector3(MathF.Cos(mid), slope, MathF.Sin(mid)));
            float u = (float)s / Segments;
            b.Add(new Vector3(c * r0, -0.5f, sn * r0), n, new Vector2(u, 0));
            b.Add(new Vector3(c * r1, 0.5f, sn * r1), nTop, new Vector2(u, 1));
        }
        for (int s = 0; s < Segments; s++)
        {
            int a = start + 2 * s;
            b.Tri(a, a + 1, a + 2);
            if (r1 > 0) b.Tri(a + 2, a + 1, a + 3);
        }
        Cap(b, -0.5f, r0, -Vector3.UnitY);
        if (r1 > 0) Cap(b, 0.5f, r1, Vector3.UnitY);
    }

    static void Cap(Builder b, float y, float r, Vector3 n)
    {
        int centre = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int s = 0; s <= Segments; s++)
        {
            float lon = 2 * MathF.PI * s / Segments;
            float c = MathF.Cos(lon), sn = MathF.Sin(lon);
            b.Add(new Vector3(c * r, y, sn * r), n, new Vector2(0.5f + c * 0.5f, 0.5f + sn * 0.5f));
        }
        for (int s = 0; s < Segments; s++) b.Tri(centre, centre + 1 + s, centre + 2 + s);
    }

    sealed class Builder
    {
        public readonly List<Vector3> Positions = new(), Normals = new();
        public readonly List<Vector2> Uvs = new();
        public readonly List<int> Indices = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p); Normals.Add(n); Uvs.Add(uv);
            return Positions.Count - 1;
        }

        public void Tri(int a, int b, int c)
        {
            Indices.Add(a); Indices.Add(b); Indices.Add(c);
        }

        public void Quad(Vector3 p00, Vector3 p01, Vector3 p11, Vector3 p10, Vector3 n)
        {
            int a = Add(p00, n, new(0, 0)), b = Add(p01, n, new(0, 1)), c = Add(p11, n, new(1, 1)), d = Add(p10, n, new(1, 0));
            Tri(a, b, c);
            Tri(a, c, d);
        }

        /// <summary>Winds every triangle so that its face normal agrees with its vertex normals.</summary>
        public void OrientToNormals()
        {
            for (int i = 0; i < Indices.Count; i += 3)
            {
                int a = Indices[i], b = Indices[i + 1], c = Indices[i + 2];
                var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
                if (face.LengthSquared() < 1e-14f) continue;
                if (Vector3.Dot(face, Normals[a] + Normals[b] + Normals[c]) < 0)
                {
                    Indices[i + 1] = c;
                    Indices[i + 2] = b;
                }
            }
        }
    }
}
