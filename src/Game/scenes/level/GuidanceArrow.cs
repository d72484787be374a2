using System.Numerics;
using Game.Flow;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Game.Level;

namespace Game.Scenes.Level;

/// <summary>
/// The level's way to its destination: the route along the roads for each level (from the world's waypoints) and the
/// destination marker of each level. Sits on the main camera; the guidance arrows read it.
/// </summary>
public sealed class LevelGuide : Behaviour
{
    /// <summary>Destination markers, index = level - 1.</summary>
    public List<Entity> Markers = new();
    /// <summary>Ground routes by level; flying levels have none and point straight at the marker.</summary>
    public Dictionary<int, IReadOnlyList<Vector3>> Routes = new();

    public int Level => Engine.Settings.GetInt(Progress.CurrentLevel);

    public Transform? Destination(int level) =>
        level >= 1 && level <= Markers.Count ? Markers[level - 1].Transform : null;

    public IReadOnlyList<Vector3>? Route(int level) => Routes.TryGetValue(level, out var r) ? r : null;
}

/// <summary>
/// A solid arrow above the vehicle that points the way to the level's destination: at a point of the level's route a
/// little ahead of the vehicle (nearer at low speed, so it turns where the road turns), straight at the marker where
/// there is no route. It lies flat, pointing along the ground, and rolls about its own length toward the main camera
/// so that its face reads from every side; it bobs gently.
/// </summary>
public sealed class GuidanceArrow : Behaviour
{
    /// <summary>How far ahead along the route the arrow aims at speed, m.</summary>
    public float LookAhead = 22f;
    /// <summary>How far ahead it aims at a standstill, m.</summary>
    public float NearLookAhead = 8f;
    public float BobHeight = 0.2f;
    /// <summary>Most the arrow rolls toward the camera, degrees.</summary>
    public float MaxRoll = 40f;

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
        var main = FindWithTag("MainCamera");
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
        // roll about the arrow's length toward the camera, within limits, so that it never shows its edge
        float roll = 0f;
        if (camera != null)
        {
            Vector3 c = camera.Position - Transform.Position;
            Vector3 side = Vector3.Cross(Vector3.UnitY, d);
            float up = c.Y, across = Vector3.Dot(c, side);
            if (up * up + across * across > 1e-4f)
                roll = Math.Clamp(MathF.Atan2(across, MathF.Max(up, 0f)) * Mathx.Rad2Deg, -MaxRoll, MaxRoll);
        }
        float r = roll * Mathx.Deg2Rad;
        Vector3 upAxis = Vector3.UnitY * MathF.Cos(r) + Vector3.Cross(Vector3.UnitY, d) * MathF.Sin(r);
        Transform.Rotation = Rotations.LookRotation(d, upAxis);
    }

    Vector3 NextAim(Vector3 from)
    {
        progress.Update(from);
        Vector3 goal = destination != null ? destination.Position : from + Transform.Forward;
        if (!progress.HasRoute) return goal;
        float speed = body != null ? body.Velocity.Length() : 0f;
        float ahead = Math.Clamp(NearLookAhead + 0.8f * speed, NearLookAhead, LookAhead);
        return progress.PointAt(progress.Along + ahead);
    }
}
