/*
 * Awake gathers the bike's parts from the hierarchy root and puts the ragdoll away; FixedUpdate
 * then rolls the rider's own transform while the user controller is active. Subclasses share the
 * Controlled, Frame and Tipped helpers. CrashChecker disables that controller before it calls
 * ActivatePhysics, so the roll stops during a crash and resumes once the controller is enabled
 * again.
 */
using System.Numerics;
using Game.Wheels.WheelsSystem;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Wheels;

/// <summary>The rider on a bike: rolls his upper body against the bike's lean; the quad and motorbike riders add the
/// torques that keep their bikes on their wheels.</summary>
internal abstract class Driver : Behaviour
{
    public DriverPhysics? driverPhysics;
    public VehicleUserController? vehicleController;
    public Steering? steering;
    public Vehicle? vehicle;
    public Transform? driverIK;
    public Transform? driver;
    public Animator? animator;
    public float deltaAngleOfRoll = 5f;
    public float angleOfRollDirection = 1f;
    public float angleOfRoll;

    readonly List<Collider> ragdollColliders = new();

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        vehicle = Transform.Root.Entity.GetComponent<Vehicle>();
        steering = vehicle?.Entity.GetComponentInChildren<Steering>(true);
        if (vehicle == null || steering == null) { Enabled = false; return; }
        if (driverPhysics != null)
        {
            ragdollColliders.Clear();
            driverPhysics.Entity.GetComponentsInChildren(true, ragdollColliders);
            var sensor = Entity.GetComponentInChildren<CrashChecker>(true)?.Entity.GetComponent<Collider>();
            foreach (var c in ragdollColliders)
            {
                // The ragdoll appears in the rider's pose, overlapping the bike and the crash
                // sensor; without these pairs ignored they would collide with it at once.
                if (vehicle.bodyCollider != null) Engine.Physics.IgnoreCollision(vehicle.bodyCollider, c);
                if (sensor != null) Engine.Physics.IgnoreCollision(sensor, c);
            }
        }
        vehicleController = GetComponentInParent<VehicleUserController>();
        if (driverPhysics != null)
        {
            // OnAwake fills the lists that SetActive walks, so it has to come first or nothing
            // would be hidden.
            driverPhysics.OnAwake();
            driverPhysics.SetActive(false);
        }
        driverIK = vehicle.Transform.Find("DriverIK");
        driver = vehicle.Transform.Find("Driver");
    }

    protected bool Controlled => vehicleController != null && vehicleController.IsActiveAndEnabled;

    protected Rigidbody? Frame => vehicle?.body;

    /// <summary>Lying on its side, or sliding sideways or backwards faster than 2.5 m/s.</summary>
    protected bool Tipped(out bool sliding)
    {
        var t = vehicle!.Transform;
        Vector3 v = Frame?.Velocity ?? Vector3.Zero;
        // The speed test comes first, so a zero velocity is never normalized. A dot product below
        // 0.2 means moving more than about 78 degrees away from the bike's heading.
        sliding = v.Length() > 2.5f && Vector3.Dot(Vector3.Normalize(v), t.Forward) < 0.2f;
        return Vector3.Dot(t.Up, Vector3.UnitY) < 0.2f;
    }

    protected override void FixedUpdate()
    {
        if (!Controlled || vehicle == null) return;
        if (Tipped(out bool sliding) || sliding) return;
        float dt = Time.DeltaTime;
        // The right axis's height is the sine of the lean: 0.03 gives -2.7 degrees, while 0.1
        // gives -9 and is clamped to -5.
        float target = Mathx.Clamp(angleOfRollDirection * -90f * Vector3.Dot(vehicle.Transform.Right, Vector3.UnitY),
            -deltaAngleOfRoll, deltaAngleOfRoll);
        // Closes part of the gap each step, 6% at a step of 0.02 s, so the rider eases into the
        // lean.
        angleOfRoll = Mathx.Lerp(angleOfRoll, target, dt * 3f);
        Transform.LocalRotation = Rotations.Euler(0f, 0f, angleOfRoll);
    }

    /// <summary>Throws the rider off as a ragdoll.</summary>
    public void ActivatePhysics() => driverPhysics?.SetActive(true);
}
