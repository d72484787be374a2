using System.Numerics;
using Game.Scenes.Bikes;
using Game.Wheels;
using Game.Wheels.WheelsSystem;

namespace Game.Tests.Wheels;

/// <summary>
/// Rides a bike along a course's line through the shared bike controls, as a player would: steers at a point a
/// little way ahead, slows for the bends.
/// </summary>
internal sealed class BikeAutopilot
{
    readonly Vector3[] route;
    int index;

    public BikeAutopilot(CourseLayout layout) => route = layout.Route;

    public BikeAutopilot(Vector3[] line) => route = line;

    public float TopSpeed = 16f, BendSpeed = 10f, TightSpeed = 6f, Lookahead = 10f, BarPerDegree = 0.8f, BarPerTurnRate = 10f;

    /// <summary>Sets the shared controls for this frame.</summary>
    public void Steer(Vehicle bike)
    {
        var t = bike.Transform;
        Vector3 p = t.Position;
        // the segment the bike is on: move on once it is past a segment's end
        while (index < route.Length - 2 && Along(p, index) >= 1f) index++;
        float done = Math.Clamp(Along(p, index), 0f, 1f) * Vector3.Distance(route[index], route[index + 1]);
        Vector3 target = PointAhead(done + Lookahead + bike.body!.Velocity.Length() * 0.5f);
        Vector3 to = Flat(target - p);
        Vector3 fwd = Flat(t.Forward);
        float angle = MathF.Atan2(Vector3.Dot(Vector3.Cross(fwd, to), Vector3.UnitY), Vector3.Dot(fwd, to)) * 180f / MathF.PI;
        // positive: the target lies to the right (+x of a bike facing +z)
        // the controls turn the bar at a rate: chase a bar angle (positive: left) for the heading error, less the bike's
        // own turning rate (positive: to the right), so that it does not weave
        float yaw = Vector3.Dot(bike.body.AngularVelocity, Vector3.UnitY);
        var bar = bike.steering!;
        float wantedBar = Math.Clamp(-angle * BarPerDegree + yaw * BarPerTurnRate, -bar.parameters.limit, bar.parameters.limit);
        VehicleInput.steering = Math.Clamp((bar.rotation - wantedBar) / 4f, -1f, 1f);

        float bend = BendAhead(done, 26f);
        float wanted = bend > 60f ? TightSpeed : bend > 25f ? BendSpeed : TopSpeed;
        float speed = Vector3.Dot(bike.body.Velocity, t.Forward);
        VehicleInput.gas = speed < wanted ? 1f : speed > wanted + 2f ? -0.12f : 0f;
    }

    public void Release() => VehicleInput.ResetValues();

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    Vector3 PointAhead(float distance)
    {
        int i = index;
        float left = distance;
        while (i < route.Length - 1)
        {
            float seg = Vector3.Distance(route[i], route[i + 1]);
            if (seg >= left) return Vector3.Lerp(route[i], route[i + 1], left / seg);
            left -= seg;
            i++;
        }
        Vector3 last = route[^1], before = route[^2];
        return last + Vector3.Normalize(last - before) * left;
    }

    /// <summary>Where the bike is along segment i: 0 at its start, 1 at its end.</summary>
    float Along(Vector3 p, int i)
    {
        Vector3 ab = Flat(route[i + 1] - route[i]);
        float len2 = ab.LengthSquared();
        return len2 > 0f ? Vector3.Dot(Flat(p - route[i]), ab) / len2 : 1f;
    }

    /// <summary>How far the line turns, degrees, over the next stretch.</summary>
    float BendAhead(float from, float distance)
    {
        Vector3 a = Flat(PointAhead(from + 1f) - PointAhead(from)), b = Flat(PointAhead(from + distance + 1f) - PointAhead(from + distance));
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
    }
}
