using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Packages.Flight;

/// <summary>
/// The jet's rockets: while <see cref="Firing"/> it launches one every <see cref="FireInterval"/> of game time from its
/// muzzles in turn, taken from a pool of <see cref="PoolSize"/> copies of <see cref="Projectile"/> made at start-up.
/// It locks on the live <see cref="Targets"/> entry nearest the nose within <see cref="LockAngle"/> and
/// <see cref="LockRange"/>; rockets launched while locked home on it.
/// </summary>
public sealed class JetWeapons : Behaviour
{
    public Prefab? Projectile;
    public int PoolSize = 16;
    public float FireInterval = 0.3f;
    public float LockAngle = 25f;
    public float LockRange = 1200f;
    /// <summary>Launch points in the jet's frame, used in turn.</summary>
    public List<Vector3> Muzzles = new() { new Vector3(-3f, 1.2f, 2f), new Vector3(3f, 1.2f, 2f) };
    public List<FlightTarget> Targets = new();
    /// <summary>Held by the game's controls.</summary>
    public bool Firing;

    readonly List<FlightProjectile> pool = new();
    float cooldown;
    int nextMuzzle;

    public FlightTarget? LockedTarget { get; private set; }
    public int Fired { get; private set; }
    public IReadOnlyList<FlightProjectile> Pool => pool;

    protected override void Start()
    {
        if (Projectile == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            var e = Engine.Instantiate(Projectile);
            e.Name = "Rocket";
            var p = e.GetComponent<FlightProjectile>() ?? e.AddComponent<FlightProjectile>();
            e.SetActive(false);
            pool.Add(p);
        }
    }

    protected override void Update()
    {
        LockedTarget = FindLock();
        cooldown -= Time.DeltaTime;
        if (!Firing || cooldown > 0f || Time.DeltaTime <= 0f) return;
        if (Fire()) cooldown = FireInterval;
    }

    /// <summary>Launches one rocket now, when one is free in the pool.</summary>
    public bool Fire()
    {
        FlightProjectile? free = null;
        foreach (var p in pool)
            if (!p.Entity.ActiveSelf) { free = p; break; }
        if (free == null) return false;
        var t = Transform;
        Vector3 muzzle = Muzzles.Count > 0 ? Muzzles[nextMuzzle++ % Muzzles.Count] : Vector3.Zero;
        free.Launch(t.TransformPoint(muzzle), t.Rotation, LockedTarget, t);
        Fired++;
        return true;
    }

    FlightTarget? FindLock()
    {
        var t = Transform;
        Vector3 pos = t.Position, fwd = t.Forward;
        float best = LockAngle;
        FlightTarget? found = null;
        foreach (var target in Targets)
        {
            if (target == null || target.IsDestroyed || !target.Entity.ActiveInHierarchy) continue;
            Vector3 d = target.Transform.Position - pos;
            float dist = d.Length();
            if (dist > LockRange || dist < 1f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(fwd, d / dist), -1f, 1f)) * Mathx.Rad2Deg;
            if (angle < best) { best = angle; found = target; }
        }
        return found;
    }
}
