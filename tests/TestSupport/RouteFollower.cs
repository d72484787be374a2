using System.Numerics;
using Platform.Maths;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;

namespace PatrolHauler.Testing;

/// <summary>How a <see cref="RouteFollower"/> plans its speed and when it counts as arrived.</summary>
public sealed record RouteTuning
{
    public float Cruise { get; init; } = 14f;
    /// <summary>Lateral acceleration allowed in bends, m/s².</summary>
    public float Lateral { get; init; } = 3.2f;
    /// <summary>Deceleration planned toward the next slow point, m/s².</summary>
    public float Deceleration { get; init; } = 1.6f;
    /// <summary>Metres of slack before a slow point.</summary>
    public float Slack { get; init; } = 1f;
    /// <summary>Near the goal the wanted speed is at most max(GoalMinimum, distance × GoalFactor).</summary>
    public float GoalFactor { get; init; } = 0.6f;
    public float GoalMinimum { get; init; } = 1.2f;
    /// <summary>Arrived within this distance of the goal once on the last leg, or within <see cref="ArriveAnywhere"/>.</summary>
    public float ArriveOnLastLeg { get; init; } = 1.2f;
    public float ArriveAnywhere { get; init; } = 0.5f;
}

/// <summary>
/// Follows a route of points with a vehicle: pure-pursuit steering from the rear axle and a speed that takes every bend
/// and ramp ahead, stops at the end and keeps clear of traffic in front or crossing. Tests turn its steer and wanted
/// speed into controller input (analogue) or key presses.
/// </summary>
public sealed class RouteFollower
{
    readonly VehicleController vc;
    readonly IReadOnlyList<Vector3> route;
    readonly List<PathMover> traffic;
    readonly RouteTuning tuning;
    readonly float rearZ, wheelbase, bodyHalfLength, bodyHalfWidth;
    int index;

    public RouteFollower(VehicleController vc, IReadOnlyList<Vector3> route, IEnumerable<PathMover> traffic, RouteTuning tuning)
    {
        this.vc = vc;
        this.route = route;
        this.traffic = traffic.ToList();
        this.tuning = tuning;
        float zMin = float.MaxValue, zMax = float.MinValue;
        foreach (var w in vc.Wheels)
        {
            float z = vc.Transform.InverseTransformPoint(w.Transform.Position).Z;
            zMin = MathF.Min(zMin, z);
            zMax = MathF.Max(zMax, z);
        }
        rearZ = zMin;
        Wheelbase = wheelbase = MathF.Max(0.8f, zMax - zMin);
        // the body seen from above: its solid boxes on the vehicle's own rigid body
        float bz = 0f, bx = 0f;
        foreach (var box in vc.Entity.GetComponentsInChildren<Platform.Physics.BoxCollider>())
        {
            if (box.IsTrigger || box.AttachedRigidbody != vc.Body) continue;
            for (int c = 0; c < 8; c++)
            {
                var corner = box.Center + box.Size * 0.5f * new Vector3((c & 1) == 0 ? -1 : 1, (c & 2) == 0 ? -1 : 1, (c & 4) == 0 ? -1 : 1);
                var local = vc.Transform.InverseTransformPoint(box.Transform.TransformPoint(corner));
                bz = MathF.Max(bz, MathF.Abs(local.Z));
                bx = MathF.Max(bx, MathF.Abs(local.X));
            }
        }
        bodyHalfLength = bz > 0.5f ? bz : wheelbase / 2f + 1.5f;
        bodyHalfWidth = bx > 0.3f ? bx : 1f;
    }

    public float Wheelbase { get; }
    /// <summary>The traffic it last stopped for, if any.</summary>
    public PathMover? WaitingFor { get; private set; }
    public bool Arrived { get; private set; }

    /// <summary>The steer (-1 to 1) and speed (m/s) the route asks for now; (0, 0) once arrived.</summary>
    public (float Steer, float Want) Reckon()
    {
        var t = vc.Transform;
        Vector3 rear = t.TransformPoint(new Vector3(0f, 0f, rearZ));
        float speed = vc.Speed;
        Vector3 front = t.Position;
        while (index + 1 < route.Count && Flat(route[index + 1] - front) <= Flat(route[index] - front)) index++;
        Vector3 goal = route[^1];
        float toGoal = MathF.Sqrt(Flat(goal - front));
        if (Arrived || index >= route.Count - 1 && toGoal < tuning.ArriveOnLastLeg || toGoal < tuning.ArriveAnywhere)
        {
            Arrived = true;
            return (0f, 0f);
        }

        // steer: the point one look-ahead from the rear axle along the route
        float look = Math.Clamp(0.6f * wheelbase + 0.45f * MathF.Abs(speed), 4f, 16f);
        Vector3 aim = goal;
        for (int k = index; k < route.Count; k++)
            if (Flat(route[k] - rear) >= look * look && Vector3.Dot(route[k] - rear, t.Forward) > 0f) { aim = route[k]; break; }
        Vector3 local = t.InverseTransformPoint(aim) - new Vector3(0f, 0f, rearZ);
        float d2 = local.X * local.X + local.Z * local.Z;
        float curvature = d2 > 1e-4f ? 2f * local.X / d2 : 0f;
        float angle = MathF.Atan(curvature * wheelbase) * Mathx.Rad2Deg;
        var p = vc.Preset;
        float scale = Mathx.Lerp(1f, p.HighSpeedSteerFraction, Mathx.Clamp01(MathF.Abs(speed) / p.TopSpeed));
        float steer = Math.Clamp(angle / (p.MaxSteerAngle * scale), -1f, 1f);

        // speed: what lets it take every bend and ramp ahead, and stop at the end
        float want = tuning.Cruise, along = 0f;
        for (int k = index; k + 1 < route.Count && along < 60f; k++)
        {
            along += MathF.Sqrt(Flat(route[k + 1] - route[k]));
            float limit = tuning.Cruise;
            if (k + 2 < route.Count) limit = MathF.Min(limit, MathF.Sqrt(tuning.Lateral * Radius(route[k], route[k + 1], route[k + 2])));
            if (MathF.Abs(route[k + 1].Y - route[k].Y) > 0.05f || route[k + 1].Y > 0.5f) limit = MathF.Min(limit, 2.5f);
            if (k + 1 == route.Count - 1) limit = 0f;
            want = MathF.Min(want, MathF.Sqrt(limit * limit + 2f * tuning.Deceleration * MathF.Max(0f, along - tuning.Slack)));
        }
        want = MathF.Min(want, MathF.Max(tuning.GoalMinimum, toGoal * tuning.GoalFactor));

        // keep clear of traffic: in front in the lane, or where the body will be along the route in the next seconds
        float halfLength = bodyHalfLength, halfWidth = bodyHalfWidth;
        float reach = MathF.Max(speed, 3f);
        int swept = SweepRoute(front, reach * 3.2f + 2f * halfLength + 4f);
        WaitingFor = null;
        foreach (var mover in traffic)
        {
            if (!mover.Entity.ActiveInHierarchy) continue;
            var car = mover.Transform;
            if (Flat(car.Position - front) > 70f * 70f) continue;
            float before = want;
            Vector3 theirs = mover.IsPaused ? Vector3.Zero : car.Forward * mover.Speed;
            // a standing car is only run into by the nose; a moving one can meet the body anywhere
            float tail = theirs == Vector3.Zero ? 3f : 2f * halfLength + 2f;
            float lane = (halfWidth + 2.1f) * (halfWidth + 2.1f);
            float nose = 2f * halfLength + 2.5f;
            // in front, on the way: keep a gap
            for (int k = 0; k < swept; k++)
            {
                if (sweptAlong[k] < nose) continue;
                if (sweptAlong[k] > nose + 6f + 1.5f * MathF.Abs(speed)) break;
                if (Flat(sweptPoint[k] - car.Position) < lane)
                {
                    want = MathF.Min(want, MathF.Max(0f, (sweptAlong[k] - nose - 6f) * 0.5f));
                    break;
                }
            }
            for (float s = 0f; s <= 3.2f && want > 0f; s += 0.4f)
            {
                Vector3 there = car.Position + theirs * s;
                float at = reach * s + nose;
                for (int k = 0; k < swept; k++)
                {
                    if (sweptAlong[k] > at) break;
                    if (sweptAlong[k] < at - tail - 2.5f) continue;
                    if (Flat(sweptPoint[k] - there) < lane) { want = 0f; break; }
                }
            }
            if (want < before) WaitingFor = mover;
        }
        // a bend taken wide: slow down until back on the line
        if (MathF.Abs(steer) > 0.95f) want = MathF.Min(want, 3f);
        return (steer, want);
    }

    readonly Vector3[] sweptPoint = new Vector3[256];
    readonly float[] sweptAlong = new float[256];

    /// <summary>Points of the route every metre from the vehicle's rear end (along 0) to <paramref name="length"/> beyond it.</summary>
    int SweepRoute(Vector3 centre, float length)
    {
        int n = 0;
        Vector3 p = centre with { Y = 0f };
        // behind the centre: back along the vehicle's own axis
        Vector3 back = vc.Transform.Forward with { Y = 0f };
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        for (float o = bodyHalfLength; o > 0f && n < sweptPoint.Length; o -= 1f)
        {
            sweptPoint[n] = p - back * o;
            sweptAlong[n++] = bodyHalfLength - o;
        }
        float along = bodyHalfLength;
        for (int k = index + 1; k < route.Count && along < length && n < sweptPoint.Length; k++)
        {
            Vector3 q = route[k] with { Y = 0f };
            float len = MathF.Sqrt(Flat(q - p));
            for (float o = 0f; o < len && n < sweptPoint.Length; o += 1f)
            {
                sweptPoint[n] = p + (q - p) * (o / len);
                sweptAlong[n++] = along + o;
            }
            along += len;
            p = q;
        }
        return n;
    }

    static float Radius(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector2 p = new(a.X, a.Z), q = new(b.X, b.Z), r = new(c.X, c.Z);
        float ab = Vector2.Distance(p, q), bc = Vector2.Distance(q, r), ca = Vector2.Distance(r, p);
        float cross = MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (q.Y - p.Y) * (r.X - p.X));
        return cross < 1e-4f ? 1e4f : ab * bc * ca / (2f * cross);
    }

    static float Flat(Vector3 v) => v.X * v.X + v.Z * v.Z;
}
