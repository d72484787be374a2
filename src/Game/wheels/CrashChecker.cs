using System.Collections;
using System.Numerics;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Wheels;

/// <summary>
/// The rider's crash sensor: touching anything that is not part of the bike throws the rider off as a ragdoll and
/// cuts the bike's power; a few seconds later, with the bike upright, the rider is put back on.
/// </summary>
internal sealed class CrashChecker : Behaviour
{
    public Driver? driver;
    public Vehicle? vehicle;
    public DriverPhysics? driverPhysics;
    public bool isActive;
    public List<Renderer> renders = new();
    public Collider? checker;

    readonly List<Collider> bikeColliders = new();

    protected override void Awake()
    {
        checker = GetComponent<Collider>();
        var root = Transform.Root.Entity;
        if (checker != null)
        {
            bikeColliders.Clear();
            root.GetComponentsInChildren(true, bikeColliders);
            foreach (var c in bikeColliders) Engine.Physics.IgnoreCollision(checker, c);
        }
        isActive = true;
        renders.Clear();
        root.GetComponentsInChildren(true, renders);
        driver = root.GetComponentInChildren<Driver>(true);
        vehicle = root.GetComponentInChildren<Vehicle>(true);
        driverPhysics = root.GetComponentInChildren<DriverPhysics>(true);
    }

    protected override void OnCollisionEnter(Collision collision) => Crash();

    // the sensor rides kinematically with the rider, so what it touches comes as a trigger overlap; other triggers
    // (gates, zones) are not things to crash into
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsTrigger) Crash();
    }

    void Crash()
    {
        if (!isActive) return;
        isActive = false;
        var hub = driver?.vehicleController;
        if (driver == null || hub == null) { Enabled = false; return; }
        hub.StopControl();
        hub.Enabled = false;
        StopRoutine("WaitAndResset");
        StartRoutine("WaitAndResset");
        if (checker != null) checker.Enabled = false;
        var rb = GetComponent<Rigidbody>();
        if (rb != null) rb.IsKinematic = true;
        driver.ActivatePhysics();
    }

    IEnumerator WaitAndResset()
    {
        yield return Wait.Seconds(3f);
        if (!isActive) yield return Resset();
    }

    public IEnumerator Resset()
    {
        if (isActive) yield break;
        while (vehicle != null && Vector3.Dot(vehicle.Transform.Up, Vector3.UnitY) < 0.2f) yield return null;
        StopRoutine("WaitAndActivate");
        StartRoutine("WaitAndActivate");
        var hub = driver?.vehicleController;
        hub?.StopControl();
        if (hub != null) hub.Enabled = true;
        if (checker != null) checker.Enabled = true;
        var rb = GetComponent<Rigidbody>();
        // a trigger sensor stays kinematic: a dynamic one would fall off the bike
        if (rb != null && checker is { IsTrigger: false }) rb.IsKinematic = false;
        driverPhysics?.SetActive(false);
    }

    IEnumerator WaitAndActivate()
    {
        yield return Wait.Seconds(3f);
        isActive = true;
    }

    public void MakeTransparent(bool value)
    {
        foreach (var r in renders)
        {
            var m = r.SharedMaterial;
            if (m == null) continue;
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, value ? 1f : 0f);
        }
    }
}
