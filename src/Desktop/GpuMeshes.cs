/*
 * Turns the engine's meshes into uploaded Raylib meshes and owns those GPU copies. The constructor
 * uploads one mesh per primitive kind, and generated meshes are uploaded on their first Get.
 * BeginFrame is meant to run once per frame before the Get calls, since it advances the frame
 * number that Get stamps on entries and that the sweep compares. Raylib's window must be open from
 * construction until Dispose, because uploads and unloads need its graphics context.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Desktop;

/// <summary>GPU copies of meshes: one shared mesh per primitive kind, and generated meshes uploaded again when their
/// version changes and unloaded once they go unused.</summary>
sealed class GpuMeshes : IDisposable
{
    /// <summary>
    /// Serves as both the sweep interval and the age limit, so an unused mesh goes at a sweep 301
    /// to 600 frames after its last use.
    /// </summary>
    const int UnusedFrames = 300;

    sealed class Entry
    {
        public RlMesh[] SubMeshes = Array.Empty<RlMesh>();
        public int Version = -1;
        public long LastUsed;
    }

    /// <summary>
    /// Indexed by the enum's numeric value, so the values of PrimitiveType must run from 0 without
    /// gaps.
    /// </summary>
    readonly RlMesh[] primitives = new RlMesh[Enum.GetValues<PrimitiveType>().Length];
    readonly Dictionary<Mesh, Entry> generated = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> sweep = new();
    readonly Log log;
    long frame;

    public GpuMeshes(Log log)
    {
        this.log = log;
        foreach (var kind in Enum.GetValues<PrimitiveType>()) primitives[(int)kind] = Upload(Mesh.Create(kind), 0);
    }

    public void BeginFrame()
    {
        frame++;
        if (frame % UnusedFrames != 0) return;
        sweep.Clear();
        foreach (var (mesh, e) in generated)
            if (frame - e.LastUsed > UnusedFrames) sweep.Add(mesh);
        foreach (var mesh in sweep)
        {
            Unload(generated[mesh]);
            generated.Remove(mesh);
        }
    }

    /// <summary>The GPU mesh of a draw key; VertexCount 0 when it cannot be drawn.</summary>
    public RlMesh Get(in DrawKey key)
    {
        if (key.Primitive is PrimitiveType kind) return primitives[(int)kind];
        // A key without a primitive must carry a mesh.
        var mesh = key.Mesh!;
        if (!generated.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            generated.Add(mesh, e);
        }
        e.LastUsed = frame;
        if (e.Version != mesh.Version)
        {
            Unload(e);
            // Stored before the checks, so a mesh that fails them is warned about once per version
            // and not every frame. Its slots were emptied by Unload, so Get returns a mesh with no
            // vertices.
            e.Version = mesh.Version;
            string? problem = mesh.Validate();
            if (problem != null) log.Warning($"mesh not drawn: {problem}");
            else if (mesh.VertexCount > ushort.MaxValue) log.Warning($"mesh not drawn: {mesh.Name} has {mesh.VertexCount} vertices (at most {ushort.MaxValue})");
            else
            {
                if (e.SubMeshes.Length != mesh.SubMeshCount) e.SubMeshes = new RlMesh[mesh.SubMeshCount];
                for (int s = 0; s < e.SubMeshes.Length; s++) e.SubMeshes[s] = Upload(mesh, s);
            }
        }
        // A submesh index past the end also gives the empty mesh.
        return key.SubMesh < e.SubMeshes.Length ? e.SubMeshes[key.SubMesh] : default;
    }

    /// <summary>
    /// Each submesh gets its own copy of all the vertices with only its own triangles: 300 vertices
    /// and 3 submeshes put 900 on the GPU.
    /// </summary>
    static unsafe RlMesh Upload(Mesh mesh, int subMesh)
    {
        var verts = mesh.Vertices;
        var tris = mesh.GetTriangles(subMesh);
        if (verts.Length == 0 || tris.Length < 3) return default;
        var m = new RlMesh(verts.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        RightHandedSpace.Points(verts, m.VerticesAs<float>());
        var normals = mesh.Normals;
        // Normals, texture coordinates and colours are used only when there is one per vertex.
        // Otherwise normals point up, coordinates are zero and no colour array is made.
        if (normals.Length == verts.Length) RightHandedSpace.Points(normals, m.NormalsAs<float>());
        else
        {
            var n = m.NormalsAs<Vector3>();
            n.Fill(Vector3.UnitY);
        }
        var uv = mesh.Uv;
        var tc = m.TexCoordsAs<Vector2>();
        if (uv.Length == verts.Length) uv.CopyTo(tc);
        else tc.Clear();
        if (mesh.Colors is { } colors && colors.Length == verts.Length)
        {
            m.AllocColors();
            var c = m.ColorsAs<byte>();
            for (int i = 0; i < colors.Length; i++)
            {
                c[4 * i] = colors[i].R8; c[4 * i + 1] = colors[i].G8; c[4 * i + 2] = colors[i].B8; c[4 * i + 3] = colors[i].A8;
            }
        }
        // Indices are 16-bit, which is why Get refuses meshes above 65535 vertices.
        RightHandedSpace.Triangles(tris, m.IndicesAs<ushort>());
        UploadMesh(ref m, false);
        return m;
    }

    static void Unload(Entry e)
    {
        for (int i = 0; i < e.SubMeshes.Length; i++)
        {
            if (e.SubMeshes[i].VertexCount > 0) UnloadMesh(e.SubMeshes[i]);
            // Emptying the slot keeps a later Unload from freeing the same GPU mesh twice.
            e.SubMeshes[i] = default;
        }
    }

    public void Dispose()
    {
        foreach (var e in generated.Values) Unload(e);
        generated.Clear();
        for (int i = 0; i < primitives.Length; i++)
            if (primitives[i].VertexCount > 0) UnloadMesh(primitives[i]);
    }
}
