using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>A convex shape placed in its body's frame, tagged with the collider that made it.</summary>
sealed class ColliderShape : TransformedShape
{
    public readonly Collider Collider;

    readonly bool exactRay;

    /// <param name="transform">A rotation: the ray test below relies on it.</param>
    public ColliderShape(Collider collider, RigidBodyShape shape, in JVector translation, in JMatrix transform)
        : base(shape, translation, transform)
    {
        Collider = collider;
        exactRay = shape is BoxShape or SphereShape;
    }

    /// <summary>Boxes and spheres answer a ray exactly in their own frame; the base class would search for the hit
    /// iteratively (a quarter of a wheel's ground probe went there).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        if (!exactRay) return base.LocalRayCast(origin, direction, out normal, out lambda);
        JMatrix m = Transformation;
        JVector o = JVector.TransposedTransform(origin - Translation, m);
        JVector d = JVector.TransposedTransform(direction, m);
        if (!OriginalShape.LocalRayCast(o, d, out var n, out lambda)) { normal = JVector.Zero; return false; }
        normal = JVector.Transform(n, m);
        return true;
    }
}

/// <summary>One triangle of a static mesh collider.</summary>
sealed class MeshTriangleShape : TriangleShape
{
    public readonly Collider Collider;

    public MeshTriangleShape(Collider collider, TriangleMesh mesh, int index) : base(mesh, index) => Collider = collider;

    const float Margin = 0.02f;

    /// <summary>False when the other shape's bounds lie wholly off this triangle's plane or outside one of its edges,
    /// so the pair needs no narrow-phase test (the broad phase pairs every triangle whose box overlaps).</summary>
    public bool MayTouch(RigidBodyShape other)
    {
        var box = other.WorldBoundingBox;
        JVector centre = 0.5f * (box.Min + box.Max), half = 0.5f * (box.Max - box.Min);
        GetWorldVertices(out var a, out var b, out var c);
        JVector n = JVector.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return true;
        n *= 1f / len;
        if (MathF.Abs(JVector.Dot(centre - a, n)) > Radius(half, n) + Margin) return false;
        return Inside(a, b, n, centre, half) && Inside(b, c, n, centre, half) && Inside(c, a, n, centre, half);
    }

    static bool Inside(in JVector p, in JVector q, in JVector n, in JVector centre, in JVector half)
    {
        JVector m = JVector.Cross(q - p, n); // points out of the triangle for counter-clockwise p, q
        float len = m.Length();
        if (len < 1e-12f) return true;
        m *= 1f / len;
        return JVector.Dot(centre - p, m) <= Radius(half, m) + Margin;
    }

    static float Radius(in JVector half, in JVector axis) =>
        half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y) + half.Z * MathF.Abs(axis.Z);
}

static class Shapes
{
    public static Collider? ColliderOf(IDynamicTreeProxy? proxy) => proxy switch
    {
        ColliderShape s => s.Collider,
        MeshTriangleShape t => t.Collider,
        _ => null,
    };
}
