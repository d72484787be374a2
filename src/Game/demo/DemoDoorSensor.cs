using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Game.Demo;

/// <summary>Opens its door while a vehicle is inside the sensor and closes it when the last one leaves.</summary>
internal sealed class DemoDoorSensor : Behaviour
{
    public Platform.Animation.Animation? Door;
    int inside;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsVehicle(other)) return;
        if (inside++ == 0) Door?.Play("open");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!IsVehicle(other) || inside == 0) return;
        if (--inside == 0) Door?.Play("close");
    }

    static bool IsVehicle(Collider c) => c.AttachedRigidbody?.GetComponent<VehicleController>() != null;
}
