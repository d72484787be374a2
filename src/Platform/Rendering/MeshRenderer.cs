using System.Numerics;

namespace Platform.Rendering;

/// <summary>Draws a mesh at its entity's pose with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    /// <summary>Gives this renderer a new primitive mesh and, when given, a material.</summary>
    public MeshRenderer Set(PrimitiveType kind, Material? material = null)
    {
        Mesh = Mesh.Create(kind);
        if (material != null) Material = material;
        return this;
    }

    public MeshRenderer Set(Mesh mesh, Material? material = null)
    {
        Mesh = mesh;
        if (material != null) Material = material;
        return this;
    }

    public override bool TryGetDrawData(out Mesh mesh, out Matrix4x4 localToWorld)
    {
        mesh = Mesh!;
        localToWorld = mesh != null ? Transform.LocalToWorldMatrix : default;
        return mesh != null;
    }
}
