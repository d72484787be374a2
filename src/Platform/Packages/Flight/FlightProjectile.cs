using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Packages.Flight;

/// <summary>
/// A rocket of <see cref="JetWeapons"/>: flies along its heading in game time, turning toward its target (when it has
/// one) at <see cref="TurnRate"/>, and ends at the first solid collider on its path, damaging the
/// <see cref="FlightTarget"/> that collider belongs to. It expires after <see cref="LifeTime"/>. Pooled: hidden, not
/// destroyed, when it ends.
/// </summary>
public sealed class FlightProjectile : Behaviour
{
    public float Speed = 240f;
    public float TurnRate = 120f;
    public float Damage = 100f;
    public float LifeTime = 3f;

    readonly List<RaycastHit> hits = new(16);
    FlightTarget? target;
    Transform? owner;
    float age;

    /// <summary>Where the last flight ended; null while it flies or when it expired in the air.</summary>
    public FlightTarget? LastHit { get; private set; }

    public void Launch(Vector3 position, Quaternion rotation, FlightTarget? aimAt, Transform? shooter)
    {
        target = aimAt;
        owner = shooter;
        age = 0f;
        LastHit = null;
        Transform.SetPositionAndRotation(position, rotation);
        Entity.SetActive(true);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        age += dt;
        if (age > LifeTime) { Entity.SetActive(false); return; }

        var t = Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        if (target is { IsDestroyed: false })
        {
            Vector3 to = Vec.SafeNormalize(AimPoint(target) - pos);
            Vector3 fwd = t.Forward;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, to), -1f, 1f)) * Mathx.Rad2Deg;
            if (angle > 1e-3f)
            {
                float k = MathF.Min(1f, TurnRate * dt / angle);
                rot = Rotations.LookRotation(Vec.SafeNormalize(Vector3.Lerp(fwd, to, k)), Vector3.UnitY);
            }
        }
        Vector3 dir = Vector3.Transform(Vector3.UnitZ, rot);
        float step = Speed * dt;
        if (Hit(pos, dir, step, out var hitCollider, out var point))
        {
            LastHit = hitCollider.GetComponentInParent<FlightTarget>();
            LastHit?.TakeDamage(Damage);
            t.Position = point;
            Entity.SetActive(false);
            return;
        }
        t.SetPositionAndRotation(pos + dir * step, rot);
    }

    static Vector3 AimPoint(FlightTarget target) => target.Transform.Position + Vector3.UnitY * 1.5f;

    bool Hit(Vector3 from, Vector3 dir, float length, out Collider collider, out Vector3 point)
    {
        hits.Clear();
        int n = Engine.Physics.RaycastAll(from, dir, hits, length, PhysicsWorld.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.Collider == null || IsOwner(h.Collider.Transform)) continue;
            collider = h.Collider;
            point = h.Point;
            return true;
        }
        collider = null!;
        point = default;
        return false;
    }

    bool IsOwner(Transform t)
    {
        if (owner == null) return false;
        for (var p = t; p != null; p = p.Parent)
            if (p == owner) return true;
        return false;
    }
}
