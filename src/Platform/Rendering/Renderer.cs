using System.Numerics;
using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// Something the host draws. It is shown while it is enabled on an entity active in the hierarchy. Materials are
/// held by reference: two renderers given the same material change together.
/// </summary>
public abstract class Renderer : Behaviour
{
    static readonly Material[] NoMaterials = Array.Empty<Material>();

    Material[] materials = NoMaterials;
    internal int worldIndex = -1;

    // world bounds cache, keyed by the pose and mesh it was computed from
    int boundsTransformVersion = -1, boundsMeshVersion = -1;
    Mesh? boundsMesh;
    Bounds worldBounds;

    /// <summary>The first material (the only one for a single sub-mesh).</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (value == null) { materials = NoMaterials; return; }
            if (materials.Length == 0) materials = new[] { value };
            else materials[0] = value;
        }
    }

    /// <summary>Same as <see cref="Material"/>: a material is never copied behind the caller's back.</summary>
    public Material? SharedMaterial
    {
        get => Material;
        set => Material = value;
    }

    /// <summary>One material per sub-mesh; extra materials draw the last sub-mesh again.</summary>
    public Material[] Materials
    {
        get => materials;
        set => materials = value ?? NoMaterials;
    }

    public bool CastShadows { get; set; } = true;

    /// <summary>Shown: enabled on an entity active in the hierarchy.</summary>
    public bool IsVisible => IsActiveAndEnabled;

    /// <summary>The mesh and the local-to-world matrix to draw it with; false when there is nothing to draw.</summary>
    public abstract bool TryGetDrawData(out Mesh mesh, out Matrix4x4 localToWorld);

    /// <summary>World-space box around what is drawn.</summary>
    public Bounds Bounds
    {
        get
        {
            if (!TryGetDrawData(out var mesh, out var m)) return new Bounds(Transform.Position, Vector3.Zero);
            if (mesh != boundsMesh || mesh.Version != boundsMeshVersion || Transform.Version != boundsTransformVersion)
            {
                worldBounds = mesh.Bounds.Transform(m);
                boundsMesh = mesh;
                boundsMeshVersion = mesh.Version;
                boundsTransformVersion = Transform.Version;
            }
            return worldBounds;
        }
    }

    protected sealed override void OnEnable() => Engine.Rendering.Add(this);
    protected sealed override void OnDisable() => Engine.Rendering.Remove(this);
}
