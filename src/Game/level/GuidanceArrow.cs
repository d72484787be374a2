using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Level;

/// <summary>
/// A solid arrow above the vehicle that points the way to the level's destination: at a point of the level's route a
/// little ahead of the vehicle (nearer at low speed, and not past the next turn until the vehicle is at it, so it turns
/// where the road turns instead of across the block); beside the route, farther along the road with a lean toward it;
/// off the route, back to where the vehicle rejoins it (past a missed turn, back to the turn); straight at the marker
/// where there is no route. Its face turns toward the main camera, so that it reads whichever way it points; it bobs
/// gently.
/// </summary>
internal sealed class GuidanceArrow : Behaviour
{
    /// <summary>How far ahead along the route the arrow aims at speed, m.</summary>
    public float LookAhead = 22f;
    /// <summary>How far ahead it aims at a standstill, m.</summary>
    public float NearLookAhead = 8f;
    public float BobHeight = 0.2f;
    /// <summary>Beside a ramp, the arrow leads this far before its foot, m.</summary>
    public float RunUp = 8f;
    /// <summary>Farther off the route than this, the arrow leads back to where the vehicle rejoins it, m.</summary>
    public float OffRoute = 6f;
    /// <summary>Leading back, how far the straight line to the aim may pass from the route's points before it, m.</summary>
    public float Corridor = 3f;
    /// <summary>From this far to <see cref="BesideRoute"/> beside the route and heading its way (the next lane, the kerb,
    /// a turn taken tight), the arrow leads farther along the route rather than back across to it, m.</summary>
    public float BesideFrom = 2f, BesideRoute = 12f;
    /// <summary>Beside the route the aim may lead this many times the distance off it, so that the arrow points along
    /// the road with a lean toward the route: seen from the chase camera a small lean already looks like a turn. Zero
    /// keeps the plain lead (a truck is led back to the middle of the road).</summary>
    public float BesideLead = 4f;
    /// <summary>The lead beside the route goes past the usual one only while the route has turned less than this,
    /// degrees.</summary>
    public float BesideStraight = 10f;
    /// <summary>On the route, the aim leads no farther than where the route has turned this much, degrees.</summary>
    public float MaxLeadTurn = 30f;
    /// <summary>Most the arrow's face turns toward the camera, degrees.</summary>
    public float MaxTilt = 40f;

    /// <summary>Where the arrow aims now (world).</summary>
    public Vector3 Aim { get; private set; }
    /// <summary>What is left of the way: along the route from the vehicle's place on it, or straight to the marker, m.</summary>
    public float Remaining => progress.Remaining;
    /// <summary>The destination the arrow leads to, or null.</summary>
    public Transform? Destination => destination;
    internal RouteProgress Progress => progress;

    readonly RouteProgress progress = new();
    Transform? destination, camera;
    Rigidbody? body;
    Vector3 rest;
    bool resolved;

    protected override void Awake() => rest = Transform.LocalPosition;

    protected override void OnEnable() => resolved = false;

    void Resolve()
    {
        resolved = true;
        var main = FindWithTag(RenderWorld.MainCameraTag);
        camera = main?.Transform;
        body = Entity.GetComponentInParent<Rigidbody>(includeInactive: true);
        var guide = main?.GetComponent<LevelGuide>();
        if (guide == null) return;
        int level = guide.Level;
        destination = guide.Destination(level);
        progress.SetRoute(guide.Route(level), destination?.Position);
    }

    protected override void LateUpdate()
    {
        if (!resolved) Resolve();
        var vehicle = Transform.Parent;
        Vector3 from = vehicle != null ? vehicle.Position : Transform.Position;
        Aim = NextAim(from);

        Transform.LocalPosition = rest + new Vector3(0f, BobHeight * MathF.Sin(Time.GameTime * 3f), 0f);
        Vector3 d = Aim - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-4f) return;
        d = Vector3.Normalize(d);
        // the arrow's face turns from straight up toward the camera, within limits, and the arrow keeps pointing the
        // same way as seen from there: it never shows its edge, pointing away, across or back
        Vector3 n = Vector3.UnitY, along = d;
        if (camera != null)
        {
            Vector3 c = camera.Position - Transform.Position;
            if (c.LengthSquared() > 1e-4f)
            {
                c = Vector3.Normalize(c);
                float theta = MathF.Acos(Math.Clamp(c.Y, -1f, 1f));
                float tilt = MathF.Min(theta, MaxTilt * Mathx.Deg2Rad);
                if (MathF.Sin(theta) > 1e-3f)
                    n = Vector3.Normalize(MathF.Sin(theta - tilt) * Vector3.UnitY + MathF.Sin(tilt) * c);
                // moved only along the line of sight, the arrow points the same way on the screen
                float cn = Vector3.Dot(c, n);
                if (cn > 1e-3f) along = d - Vector3.Dot(d, n) / cn * c;
            }
        }
        if (along.LengthSquared() < 1e-6f) along = d;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(along), n);
    }

    Vector3 NextAim(Vector3 from)
    {
        progress.Update(from);
        Vector3 goal = destination != null ? destination.Position : from + Transform.Forward;
        if (!progress.HasRoute) return goal;
        float speed = body != null ? body.Velocity.Length() : 0f;
        float ahead = Math.Clamp(NearLookAhead + 0.8f * speed, NearLookAhead, LookAhead);
        // beside a raised stretch (a ramp up to a deck): back to where it leaves the ground, with room to line up
        if (progress.Off > 2f && progress.PointAt(progress.Along).Y - from.Y > 0.4f)
        {
            float a = progress.Along;
            while (a > 0f && progress.PointAt(a).Y - from.Y > 0.15f) a -= 0.5f;
            return progress.PointAt(MathF.Max(0f, a - RunUp));
        }
        // on the route it leads at least a little ahead and not past where the road turns, beside a straight stretch
        // farther along it; off it, from where the vehicle rejoins the route and no farther than the straight line
        // there keeps to the route
        Vector3 heading = DirectionAt(progress.Along);
        bool inBend = false;
        bool beside = progress.Off > BesideFrom && Beside(from, heading, out inBend);
        if (progress.Off <= OffRoute || beside)
        {
            float start = progress.Along + NearLookAhead;
            float most = beside ? MathF.Max(ahead, BesideLead * progress.Off) : ahead;
            float straight = MathF.Cos(BesideStraight * Mathx.Deg2Rad);
            // inside a bend taken tight, the lead starts where the bend ends
            if (inBend)
            {
                float a = progress.Along, cap = progress.Along + 30f;
                while (a < cap && Vector3.Dot(DirectionAt(a), DirectionAt(a + NearLookAhead)) < straight) a += ChordStep;
                most += a - progress.Along;
                start = MathF.Max(start, a);
                heading = DirectionAt(start);
            }
            float best = start;
            float cos = MathF.Cos(MaxLeadTurn * Mathx.Deg2Rad);
            // past the usual lead only along a straight road
            for (float a = start + ChordStep; a <= progress.Along + most + 1e-3f; a += ChordStep)
            {
                float c = Vector3.Dot(heading, DirectionAt(a));
                if (c < cos || (a > progress.Along + ahead && c < straight)) break;
                best = a;
            }
            return progress.PointAt(best);
        }
        float back = progress.Along;
        for (float a = back + ChordStep; a <= progress.Along + ahead + 1e-3f; a += ChordStep)
        {
            if (!Clear(from, a)) break;
            back = a;
        }
        return progress.PointAt(back);
    }

    const float ChordStep = 2f;

    /// <summary>Near the route and heading within 45 degrees of its way a little ahead, beside a straight stretch or on
    /// the inside of a bend (a turn taken tight). Not on the outside of a bend, where a vehicle that swung wide is led
    /// back to the route, nor past a missed turn.</summary>
    bool Beside(Vector3 from, Vector3 routeHeading, out bool inBend)
    {
        inBend = false;
        if (BesideLead <= 0f || progress.Off > BesideRoute) return false;
        var vehicle = Transform.Parent;
        if (vehicle == null) return false;
        Vector3 f = vehicle.Forward;
        f.Y = 0f;
        Vector3 next = DirectionAt(progress.Along + NearLookAhead);
        if (f.LengthSquared() < 1e-6f || Vector3.Dot(Vector3.Normalize(f), next) < 0.7071f) return false;
        if (Vector3.Dot(routeHeading, next) >= MathF.Cos(BesideStraight * Mathx.Deg2Rad)) return true;
        // the route bends toward the vehicle's side
        Vector3 o = from - progress.PointAt(progress.Along);
        float bend = routeHeading.X * next.Z - routeHeading.Z * next.X;
        float side = routeHeading.X * o.Z - routeHeading.Z * o.X;
        return inBend = bend * side > 0f;
    }

    Vector3 DirectionAt(float along)
    {
        Vector3 d = progress.PointAt(along + 1f) - progress.PointAt(along - 1f);
        d.Y = 0f;
        return d.LengthSquared() > 1e-6f ? Vector3.Normalize(d) : Vector3.UnitZ;
    }

    /// <summary>Whether the straight line from the vehicle to the route's point at <paramref name="to"/> passes
    /// within <see cref="Corridor"/> of every route point before it.</summary>
    bool Clear(Vector3 from, float to)
    {
        Vector3 b = progress.PointAt(to);
        float ex = b.X - from.X, ez = b.Z - from.Z, l2 = ex * ex + ez * ez;
        float limit = Corridor * Corridor;
        for (float s = progress.Along; s < to; s += ChordStep)
        {
            Vector3 p = progress.PointAt(s);
            float px = p.X - from.X, pz = p.Z - from.Z;
            float t = l2 > 1e-6f ? Math.Clamp((px * ex + pz * ez) / l2, 0f, 1f) : 0f;
            float dx = px - t * ex, dz = pz - t * ez;
            if (dx * dx + dz * dz > limit) return false;
        }
        return true;
    }
}
