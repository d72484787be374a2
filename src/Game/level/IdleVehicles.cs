using Platform.Core;
using Platform.Packages.Vehicles;

namespace Game.Level;

/// <summary>
/// Keeps the vehicles nobody drives standing: every vehicle but the one <see cref="LevelControl"/> hands the keys to holds its
/// brakes (through its controller's external input, or on its wheels when a level switched the controller off), so
/// the driving keys move only the player's vehicle and a parked truck does not roll away under a car driving onto it.
/// </summary>
internal sealed class IdleVehicles : Behaviour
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
