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
    readonly float rearZ, wheelbase;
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
    }

    public float Wheelbase { get; }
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

        // keep clear of traffic: in front in the lane, or crossing the way in the next seconds
        float halfLength = wheelbase / 2f + 1.5f;
        foreach (var mover in traffic)
        {
            if (!mover.Entity.ActiveInHierarchy) continue;
            var car = mover.Transform;
            Vector3 c = t.InverseTransformPoint(car.Position);
            if (c.Z > 0f && c.Z < halfLength + 6f + 1.5f * MathF.Abs(speed) && MathF.Abs(c.X) < 2.8f)
                want = MathF.Min(want, MathF.Max(0f, (c.Z - halfLength - 6f) * 0.5f));
            Vector3 theirs = mover.IsPaused ? Vector3.Zero : car.Forward * mover.Speed;
            Vector3 ours = t.Forward * MathF.Max(speed, 3f);
            for (float s = 0.4f; s <= 3.2f; s += 0.4f)
            {
                Vector3 gap = car.Position + theirs * s - (front + ours * s);
                if (gap.X * gap.X + gap.Z * gap.Z < (halfLength + 3f) * (halfLength + 3f) && c.Z > -halfLength)
                {
                    want = 0f;
                    break;
                }
            }
        }
        // a bend taken wide: slow down until back on the line
        if (MathF.Abs(steer) > 0.95f) want = MathF.Min(want, 3f);
        return (steer, want);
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
