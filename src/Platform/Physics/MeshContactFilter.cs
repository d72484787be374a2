using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Contacts of convex shapes with static or kinematic triangle meshes. Where the shape's deepest point toward a
/// triangle's plane lies over the triangle, the contact is that face's (its normal, its depth); over a shared edge
/// with a coplanar neighbour the neighbour answers instead. Only other edges and corners are left to Jitter's edge
/// filter. Without this, shapes landing on shared edges and vertices of a flat mesh sink or are kicked sideways.
/// </summary>
sealed class MeshContactFilter(INarrowPhaseFilter? inner) : INarrowPhaseFilter
{
    const float InsideTolerance = 1e-4f;
    const float CoplanarCos = 0.999f;

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        var ta = shapeA as TriangleShape;
        var tb = shapeB as TriangleShape;
        if ((ta == null) == (tb == null)) return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
        var tri = ta ?? tb!;
        var other = ta != null ? shapeB : shapeA;
        // swept contacts of fast bodies come in apart (negative depth): Jitter's own handling
        if (tri.RigidBody.MotionType == MotionType.Dynamic || penetration < 0f)
            return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;

        ref readonly var t = ref tri.Mesh.Indices[tri.Index];
        JVector n = JVector.Transform(t.Normal, tri.RigidBody.Data.Orientation);
        tri.GetWorldVertices(out var a, out var b, out var c);

        // the shape's deepest point below the triangle's plane
        ref var od = ref other.RigidBody.Data;
        JVector dirLocal = JVector.ConjugatedTransform(-n, od.Orientation);
        other.SupportMap(dirLocal, out var local);
        JVector deepest = od.Position + JVector.Transform(local, od.Orientation);
        float depth = JVector.Dot(a - deepest, n);
        JVector onPlane = deepest + depth * n;

        int outside = 0; // bit per edge: 1 = ab, 2 = bc, 4 = ca
        if (JVector.Dot(JVector.Cross(b - a, onPlane - a), n) < -InsideTolerance * (b - a).Length()) outside |= 1;
        if (JVector.Dot(JVector.Cross(c - b, onPlane - b), n) < -InsideTolerance * (c - b).Length()) outside |= 2;
        if (JVector.Dot(JVector.Cross(a - c, onPlane - c), n) < -InsideTolerance * (a - c).Length()) outside |= 4;

        if (outside == 0)
        {
            if (depth < 0f) return false;
            // normal points from shape A to shape B
            if (ta != null) { pointA = onPlane; pointB = deepest; normal = n; }
            else { pointA = deepest; pointB = onPlane; normal = -n; }
            penetration = depth;
            return true;
        }
        // over an edge: a coplanar neighbour on that side owns the contact
        var mesh = tri.Mesh;
        bool flatAll = true;
        if ((outside & 1) != 0) flatAll &= Coplanar(mesh, t.NeighborC, t.Normal);
        if ((outside & 2) != 0) flatAll &= Coplanar(mesh, t.NeighborA, t.Normal);
        if ((outside & 4) != 0) flatAll &= Coplanar(mesh, t.NeighborB, t.Normal);
        if (flatAll) return false;
        return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
    }

    static bool Coplanar(TriangleMesh mesh, int neighbour, in JVector normal) =>
        neighbour >= 0 && JVector.Dot(mesh.Indices[neighbour].Normal, normal) > CoplanarCos;
}
