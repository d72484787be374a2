using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry in the left-handed frame: front faces wind clockwise seen from outside, so a face normal is
/// (b - a) x (c - a). A mesh is either one of the <see cref="PrimitiveType"/> shapes (drawn by the host from its own
/// shared copy) or generated data. The arrays are held by reference: after changing their contents in place call
/// <see cref="MarkModified"/>; every change bumps <see cref="Version"/> so the host uploads the mesh again.
/// </summary>
public sealed class Mesh
{
    static readonly Vector3[] NoVectors = Array.Empty<Vector3>();

    Vector3[] vertices = NoVectors, normals = NoVectors;
    Vector2[] uv = Array.Empty<Vector2>();
    Color[]? colors;
    readonly List<int[]> subMeshes = new() { Array.Empty<int>() };
    Bounds bounds;
    PrimitiveType? primitive;
    bool primitiveBuilt;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>A new mesh of a primitive shape. Its vertex data is built on first access; changing it makes the
    /// mesh a generated one.</summary>
    public static Mesh Create(PrimitiveType kind) =>
        new(kind.ToString()) { primitive = kind, bounds = PrimitiveMeshes.BoundsOf(kind) };

    /// <summary>The primitive this mesh is, or null for generated data.</summary>
    public PrimitiveType? Primitive => primitive;

    public int Version { get; private set; }

    /// <summary>Local bounds (known for primitives; for generated meshes kept by <see cref="RecalculateBounds"/>, which
    /// setting the vertices calls).</summary>
    public Bounds Bounds
    {
        get => bounds;
        set { bounds = value; Version++; }
    }

    public Vector3[] Vertices
    {
        get { EnsurePrimitive(); return vertices; }
        set { Generated(); vertices = value ?? NoVectors; RecalculateBounds(); }
    }

    public Vector3[] Normals
    {
        get { EnsurePrimitive(); return normals; }
        set { Generated(); normals = value ?? NoVectors; Version++; }
    }

    public Vector2[] Uv
    {
        get { EnsurePrimitive(); return uv; }
        set { Generated(); uv = value ?? Array.Empty<Vector2>(); Version++; }
    }

    /// <summary>Optional per-vertex colours, multiplied with the material colour.</summary>
    public Color[]? Colors
    {
        get => colors;
        set { Generated(); colors = value; Version++; }
    }

    /// <summary>Indices of the first sub-mesh; setting them makes the mesh a single sub-mesh.</summary>
    public int[] Triangles
    {
        get { EnsurePrimitive(); return subMeshes[0]; }
        set
        {
            Generated();
            subMeshes.Clear();
            subMeshes.Add(value ?? Array.Empty<int>());
            Version++;
        }
    }

    public int VertexCount
    {
        get { EnsurePrimitive(); return vertices.Length; }
    }

    /// <summary>Index ranges drawn with the renderer's materials in order.</summary>
    public int SubMeshCount
    {
        get => subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value));
            Generated();
            while (subMeshes.Count < value) subMeshes.Add(Array.Empty<int>());
            if (subMeshes.Count > value) subMeshes.RemoveRange(value, subMeshes.Count - value);
            Version++;
        }
    }

    public int[] GetTriangles(int subMesh)
    {
        EnsurePrimitive();
        return subMeshes[subMesh];
    }

    public void SetTriangles(int[] indices, int subMesh)
    {
        Generated();
        if (subMesh >= subMeshes.Count) SubMeshCount = subMesh + 1;
        subMeshes[subMesh] = indices ?? Array.Empty<int>();
        Version++;
    }

    /// <summary>Replaces all geometry at once (one sub-mesh).</summary>
    public void SetGeometry(Vector3[] positions, Vector3[]? normals, Vector2[]? uvs, int[] indices, Color[]? vertexColors = null)
    {
        Generated();
        vertices = positions ?? NoVectors;
        this.normals = normals ?? NoVectors;
        uv = uvs ?? Array.Empty<Vector2>();
        colors = vertexColors;
        subMeshes.Clear();
        subMeshes.Add(indices ?? Array.Empty<int>());
        RecalculateBounds();
    }

    /// <summary>Call after changing the contents of the arrays in place.</summary>
    public void MarkModified()
    {
        Generated();
        Version++;
    }

    public void Clear()
    {
        Generated();
        vertices = NoVectors; normals = NoVectors; uv = Array.Empty<Vector2>(); colors = null;
        subMeshes.Clear();
        subMeshes.Add(Array.Empty<int>());
        bounds = default;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertices.Length == 0) bounds = default;
        else
        {
            Vector3 min = vertices[0], max = vertices[0];
            foreach (var v in vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            bounds = Bounds.FromMinMax(min, max);
        }
        Version++;
    }

    /// <summary>Smooth normals: the area-weighted face normals of the triangles at each vertex.</summary>
    public void RecalculateNormals()
    {
        EnsurePrimitive();
        var n = normals.Length == vertices.Length ? normals : new Vector3[vertices.Length];
        Array.Clear(n);
        foreach (var tris in subMeshes)
            for (int i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
                n[a] += f; n[b] += f; n[c] += f;
            }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Generated();
        normals = n;
        Version++;
    }

    /// <summary>Checks the data the host needs to draw the mesh; null when it is drawable.</summary>
    public string? Validate()
    {
        if (primitive != null && !primitiveBuilt) return null;
        int n = vertices.Length;
        if (normals.Length != 0 && normals.Length != n) return $"{Name}: {normals.Length} normals for {n} vertices";
        if (uv.Length != 0 && uv.Length != n) return $"{Name}: {uv.Length} uvs for {n} vertices";
        if (colors != null && colors.Length != n) return $"{Name}: {colors.Length} colours for {n} vertices";
        for (int s = 0; s < subMeshes.Count; s++)
        {
            var tris = subMeshes[s];
            if (tris.Length % 3 != 0) return $"{Name}: sub-mesh {s} has {tris.Length} indices, not a multiple of 3";
            foreach (int i in tris)
                if ((uint)i >= (uint)n) return $"{Name}: sub-mesh {s} has index {i} outside {n} vertices";
        }
        return null;
    }

    void EnsurePrimitive()
    {
        if (primitive == null || primitiveBuilt) return;
        primitiveBuilt = true;
        PrimitiveMeshes.Build(primitive.Value, out vertices, out normals, out uv, out var indices);
        subMeshes[0] = indices;
    }

    /// <summary>Turns a primitive into generated data before a change (its vertex data is kept as the start).</summary>
    void Generated()
    {
        if (primitive == null) return;
        EnsurePrimitive();
        primitive = null;
    }

    public override string ToString() => Name;
}
