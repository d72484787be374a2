/*
 * Casts rays and spheres through Jitter's dynamic tree and reports what they meet as colliders. A
 * cast rejects a degenerate direction or distance, then calls BeginQuery, which brings the world
 * up to date and stores the query's settings in fields. The tree calls back into AcceptProxy, and
 * for RaycastAll also into CollectHit, and both read those fields. A query must therefore not
 * start inside another's callbacks, and the settings must be stored before the tree is searched.
 * InitQueries has to run before the first query.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public sealed partial class PhysicsWorld
{
    // one query at a time: the filters read these fields, so no closure is made per call
    int queryMask;
    /// <summary>
    /// BeginQuery resets both on each query, so no setting carries over from the last one.
    /// </summary>
    bool queryTriggers, queryStaticOnly;
    JRigidBody? queryIgnore;
    /// <summary>
    /// Non-null only while RaycastAll is searching the tree; CollectHit relies on that.
    /// </summary>
    List<RaycastHit>? queryAll;
    JVector queryOrigin, queryDirection;
    DynamicTree.RayCastFilterPre rayPre = null!;
    DynamicTree.RayCastFilterPost rayCollect = null!;
    DynamicTree.SweepCastFilterPre sweepPre = null!;

    void InitQueries()
    {
        rayPre = AcceptProxy;
        sweepPre = AcceptProxy;
        rayCollect = CollectHit;
    }

    /// <summary>
    /// Returning false skips the proxy. The checks on the collider come first because the later
    /// ones read its fields.
    /// </summary>
    bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        var c = Shapes.ColliderOf(proxy);
        if (c == null || !c.registered) return false;
        if (c.IsTrigger && !queryTriggers) return false;
        // Compares Jitter bodies, so ignoring a vehicle skips all the colliders attached to it,
        // not just one.
        if (queryIgnore != null && ((RigidBodyShape)proxy).RigidBody == queryIgnore) return false;
        // A collider without an attached Rigidbody stands on its own static body; kinematic bodies
        // are left out along with dynamic ones.
        if (queryStaticOnly && c.attached != null) return false;
        // One mask bit per layer: layer 3 tests bit value 8. The & 31 keeps the shift in range, so
        // layer 35 would test the same bit as layer 3.
        return (queryMask & (1 << (c.Entity.Layer & 31))) != 0;
    }

    bool CollectHit(DynamicTree.RayCastResult result)
    {
        // Not null here, because AcceptProxy has already turned away proxies without a collider.
        var c = Shapes.ColliderOf(result.Entity)!;
        queryAll!.Add(new RaycastHit
        {
            Collider = c,
            Distance = result.Lambda,
            Point = queryOrigin + result.Lambda * queryDirection,
            Normal = result.Normal,
        });
        return false; // keep looking
    }

    void BeginQuery(int layerMask, QueryTriggerInteraction triggers, JRigidBody? ignore = null)
    {
        // Must come first, as the filters read registered and attached. During a step it does
        // nothing, so a query made then sees the structure of the last sync.
        SyncStructure();
        queryMask = layerMask;
        queryTriggers = triggers == QueryTriggerInteraction.Collide
                        || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        queryIgnore = ignore;
        // SphereCast switches this on after calling BeginQuery; set earlier, it would be lost
        // here.
        queryStaticOnly = false;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out hit, maxDistance, layerMask, triggers, null);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggers, JRigidBody? ignore)
    {
        hit = default;
        float len = direction.Length();
        // Written as !(x > 0) so that a NaN distance is refused as well as zero and negative ones.
        if (len < 1e-12f || !(maxDistance > 0f)) return false;
        Vector3 d = direction / len;
        BeginQuery(layerMask, triggers, ignore);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var tree = world.DynamicTree;
        if (!tree.RayCast(origin, d, max, rayPre, null, out var proxy, out var normal, out float dist))
        {
            // a ray exactly along a shared mesh edge slips between the two triangles: try once beside it
            Vector3 side = Vector3.Cross(d, new Vector3(0.5773f, 0.6312f, 0.5181f));
            // The fixed vector has about unit length, so this catches rays within roughly 1e-4 rad
            // of it, where the cross product is too short to normalise. Such a ray is far from the
            // X axis, so the second cross product is sound.
            if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(d, Vector3.UnitX);
            Vector3 nudged = origin + Vector3.Normalize(side) * 1e-4f;
            // A ray that hits nothing costs two tree searches because of this retry.
            if (!tree.RayCast(nudged, d, max, rayPre, null, out proxy, out normal, out dist)) return false;
        }
        hit.Collider = Shapes.ColliderOf(proxy)!;
        hit.Distance = dist;
        // Measured along the caller's ray, not the nudged one, so the point stays on the line that
        // was asked for.
        hit.Point = origin + d * dist;
        hit.Normal = normal;
        return true;
    }

    /// <summary>Every hit along the ray, nearest first, appended to <paramref name="results"/>; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        float len = direction.Length();
        if (len < 1e-12f || !(maxDistance > 0f)) return 0;
        Vector3 d = direction / len;
        BeginQuery(layerMask, triggers);
        // Entries the caller already had in the list lie before this index and are neither sorted
        // nor removed.
        int start = results.Count;
        queryAll = results;
        queryOrigin = origin;
        queryDirection = d;
        // The finally clears queryAll even if the cast throws, so the caller's list is not held on
        // to.
        try
        {
            float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
            // The results are discarded: CollectHit refuses each hit to keep the search going, and
            // the hits are in the list by then.
            world.DynamicTree.RayCast(origin, d, max, rayPre, rayCollect, out _, out _, out _);
        }
        finally { queryAll = null; }
        // one hit per collider (a mesh reports each triangle), nearest first
        // a span sort with a cached comparison: List.Sort(index, count, comparer) makes a delegate per call
        CollectionsMarshal.AsSpan(results)[start..].Sort(NearestFirst);
        // Going backwards, a removal shifts only entries already checked. An entry goes if its
        // collider also appears earlier, which after the sort is at least as near: A at 1, B at 2,
        // A at 3 becomes A at 1, B at 2.
        for (int i = results.Count - 1; i > start; i--)
            for (int j = start; j < i; j++)
                if (results[j].Collider == results[i].Collider) { results.RemoveAt(i); break; }
        return results.Count - start;
    }

    /// <summary>
    /// Makes a new list and array per call; the overload that takes a list lets a frequent caller
    /// reuse one.
    /// </summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<RaycastHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask, triggers);
        return list.ToArray();
    }

    static readonly Comparison<RaycastHit> NearestFirst = (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Sweeps a sphere from <paramref name="origin"/>; the hit distance is how far its centre travelled.
    /// A sphere that starts overlapping something hits at distance 0.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, triggers, null);

    /// <summary>A sphere cast that sees only colliders without a rigid body: the level's buildings, walls and posts,
    /// not the vehicles.</summary>
    public bool SphereCastStatic(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask = DefaultRaycastLayers) =>
        SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, QueryTriggerInteraction.Ignore, null, staticOnly: true);

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance,
        int layerMask, QueryTriggerInteraction triggers, JRigidBody? ignore, bool staticOnly = false)
    {
        hit = default;
        float len = direction.Length();
        // A zero, negative or NaN radius counts as a miss; it does not fall back to a ray.
        if (len < 1e-12f || !(maxDistance > 0f) || !(radius > 0f)) return false;
        Vector3 d = direction / len;
        BeginQuery(layerMask, triggers, ignore);
        queryStaticOnly = staticOnly;
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector o = origin, jd = d;
        if (!world.DynamicTree.SweepCastSphere(radius, o, jd, max, sweepPre, null,
                out var proxy, out _, out var pointB, out var normal, out float dist)) return false;
        hit.Collider = Shapes.ColliderOf(proxy)!;
        hit.Distance = dist;
        hit.Point = pointB;
        // Jitter's normal runs from the sphere into the shape it meets; negated, it faces back
        // toward the sphere.
        hit.Normal = -(Vector3)normal;
        return true;
    }
}
