using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>Axis of a capsule or cylinder in its entity's frame.</summary>
public enum ColliderDirection { X = 0, Y = 1, Z = 2 }

public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public Vector3 Size { get => size; set { size = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Vector3 s = Abs(size * scale);
        var box = new BoxShape(Positive(s.X), Positive(s.Y), Positive(s.Z));
        into.Add(Wrap(box, position + Vector3.Transform(center * scale, rotation), rotation));
    }
}

public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float k = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var sphere = new SphereShape(Positive(radius * k));
        into.Add(Wrap(sphere, position + Vector3.Transform(center * scale, rotation), rotation));
    }
}

/// <summary>Shared sizing of the round shapes that lie along one axis.</summary>
public abstract class AxialCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;
    ColliderDirection direction = ColliderDirection.Y;

    public Vector3 Center { get => center; set { center = value; Changed(); } }
    public float Radius { get => radius; set { radius = value; Changed(); } }
    /// <summary>Full length along <see cref="Direction"/> (for a capsule, caps included).</summary>
    public float Height { get => height; set { height = value; Changed(); } }
    public ColliderDirection Direction { get => direction; set { direction = value; Changed(); } }

    internal (float radius, float height, Quaternion toAxis) Sized(Vector3 scale)
    {
        Vector3 s = Abs(scale);
        return direction switch
        {
            ColliderDirection.X => (radius * MathF.Max(s.Y, s.Z), height * s.X,
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            ColliderDirection.Z => (radius * MathF.Max(s.X, s.Y), height * s.Z,
                Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (radius * MathF.Max(s.X, s.Z), height * s.Y, Quaternion.Identity),
        };
    }
}

public sealed class CapsuleCollider : AxialCollider
{
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, h, toAxis) = Sized(scale);
        r = Positive(r);
        var capsule = new CapsuleShape(r, MathF.Max(h - 2f * r, 1e-4f));
        into.Add(Wrap(capsule, position + Vector3.Transform(Center * scale, rotation), rotation * toAxis));
    }
}

public sealed class CylinderCollider : AxialCollider
{
    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var (r, h, toAxis) = Sized(scale);
        var cylinder = new CylinderShape(Positive(h), Positive(r));
        into.Add(Wrap(cylinder, position + Vector3.Transform(Center * scale, rotation), rotation * toAxis));
    }
}

/// <summary>
/// A mesh in its entity's frame: a convex hull of the points when <see cref="Convex"/> is set (any body), otherwise a
/// triangle mesh for static and kinematic colliders (a dynamic body gets the hull). A triangle's front, the side that
/// collides and that rays hit, is where (b - a) x (c - a) points.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] vertices = Array.Empty<Vector3>();
    int[] triangles = Array.Empty<int>();
    bool convex;

    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Triangles => triangles;

    public bool Convex { get => convex; set { convex = value; Changed(); } }

    /// <summary>Sets the mesh (three indices per triangle). The arrays are copied.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> meshTriangles)
    {
        if (meshTriangles.Length % 3 != 0) throw new ArgumentException("three indices per triangle", nameof(meshTriangles));
        foreach (int i in meshTriangles)
            if ((uint)i >= (uint)meshVertices.Length) throw new ArgumentOutOfRangeException(nameof(meshTriangles));
        vertices = meshVertices.ToArray();
        triangles = meshTriangles.ToArray();
        Changed();
    }

    internal bool UsesTriangles => !convex && (attached == null || attached.IsKinematic);

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (vertices.Length == 0) return;
        if (!UsesTriangles)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = vertices[i] * scale;
            into.Add(Wrap(new PointCloudShape(points), position, rotation));
            return;
        }
        if (triangles.Length < 3) return;
        var placed = new JVector[vertices.Length];
        for (int i = 0; i < placed.Length; i++) placed[i] = position + Vector3.Transform(vertices[i] * scale, rotation);
        // a mirroring scale turns the winding over; keep the front where the author meant it
        bool mirrored = scale.X * scale.Y * scale.Z < 0;
        int[] tri = triangles;
        if (mirrored)
        {
            tri = (int[])triangles.Clone();
            for (int i = 0; i < tri.Length; i += 3) (tri[i + 1], tri[i + 2]) = (tri[i + 2], tri[i + 1]);
        }
        var mesh = new TriangleMesh(placed, tri, ignoreDegenerated: true);
        for (int i = 0; i < mesh.Indices.Length; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
