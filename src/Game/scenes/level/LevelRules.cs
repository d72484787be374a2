using System.Numerics;
using Game.Level;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Game.Scenes.Level;

/// <summary>
/// Keeps the vehicles nobody drives standing: every vehicle but the one <see cref="LevelControl"/> hands the keys to holds its
/// brakes (through its controller's external input, or on its wheels when a level switched the controller off), so
/// the driving keys move only the player's vehicle and a parked truck does not roll away under a car driving onto it.
/// </summary>
public sealed class IdleVehicles : Behaviour
{
    public List<VehicleController> Vehicles = new();

    static readonly Func<VehicleInput> Parked = static () => new VehicleInput(0f, 0f, 1f, true);

    LevelControl? control;

    protected override void Start() => control = GetComponent<LevelControl>();

    /// <summary>The vehicle under the player's control, or null (a flying level, the intro).</summary>
    public VehicleController? Driven => control?.Driven;

    protected override void FixedUpdate()
    {
        var driven = Driven;
        for (int i = 0; i < Vehicles.Count; i++)
        {
            var v = Vehicles[i];
            if (v.Entity.IsDestroyed || !v.Entity.ActiveInHierarchy) continue;
            if (v == driven)
            {
                if (v.ExternalInput == Parked) v.ExternalInput = null;
                continue;
            }
            if (v.Enabled) { v.ExternalInput ??= Parked; continue; }
            var p = v.Preset;
            var wheels = v.Wheels;
            for (int k = 0; k < wheels.Count; k++) wheels[k].BrakeTorque = p.BrakeTorque;
        }
    }
}

/// <summary>
/// Traffic gives way to the player: a traffic car stops while the player's vehicle stands in its lane ahead of it,
/// and moves on when the way is clear. Touching traffic still fails the level (the cars carry a fail zone).
/// </summary>
public sealed class TrafficGuard : Behaviour
{
    public List<PathMover> Traffic = new();
    /// <summary>Clear distance kept ahead of a traffic car, m, and the half width of its lane.</summary>
    public float Gap = 13f, HalfLane = 1.6f;

    LevelControl? control;
    Transform? sized;
    float halfLength, halfWidth;

    protected override void Start() => control = GetComponent<LevelControl>();

    protected override void FixedUpdate()
    {
        var player = control is { View: LevelView.Drive } ? control.Vehicle : null;
        if (player != null && player != sized) Size(player);
        for (int i = 0; i < Traffic.Count; i++)
        {
            var mover = Traffic[i];
            if (!mover.Entity.ActiveInHierarchy) continue;
            bool blocked = player != null && Ahead(mover.Transform, player.Position);
            if (blocked && !mover.IsPaused) mover.Pause();
            else if (!blocked && mover.IsPaused) mover.Resume();
        }
    }

    bool Ahead(Transform car, Vector3 p)
    {
        Vector3 local = car.InverseTransformPoint(p);
        return local.Z > 0f && local.Z < Gap + halfLength && MathF.Abs(local.X) < HalfLane + halfWidth;
    }

    void Size(Transform player)
    {
        sized = player;
        var box = player.Entity.GetComponent<BoxCollider>();
        var s = box != null ? box.Size : new Vector3(2f, 1f, 4.5f);
        halfLength = s.Z / 2f;
        halfWidth = s.X / 2f;
    }
}
