/*
 * Keeps one signed speed, velocityMPS, which the throttle and brake methods change and hand to the
 * wheels; each Wheel stores it and writes its hinge motor in its own FixedUpdate. StartBrake has
 * to come before FrontBrake or BackBrake, and EndBrake after them, because it records the coasting
 * speed and switches on the motors that hold undriven wheels. Enabling or disabling the vehicle
 * does the same to the steering, absorbers and wheels below it. SetSteering and SetWheels push
 * tuning values down to those parts.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Wheels.WheelsSystem;

/// <summary>
/// The frame of a quad or motorbike: one commanded speed handed to the wheel motors, the handlebar, and the frame's
/// help each physics step (lateral grip, roll and yaw damping) while its input hub is enabled.
/// </summary>
internal abstract class Vehicle : Behaviour
{
    public struct Parameters
    {
        public float maxVelocityMPS, acceleration, horsepower, mass;
    }

    public bool initialized;
    public static bool createInEditorWindow;

    internal static void ResetStatics() => createInEditorWindow = false;
    public Rigidbody? body;
    public Collider? bodyCollider;
    public Transform? centerOfMass;
    public Parameters parameters;
    public Parameters oldParameters;
    /// <summary>
    /// Raised from LateUpdate; a Wheel that finds no Absorber to follow subscribes here to pose its
    /// model.
    /// </summary>
    public event Action? OnUpdade;
    public VehicleUserController? vehicleController;
    public Steering.Parameters steeringParameter;
    public List<Wheel.Parameters> wheelsParameters = new();
    public Steering? steering;
    public List<Wheel> wheels = new();
    public float velocityMPS;
    /// <summary>
    /// Speed at the moment StartBrake ran, fading slowly from there; FrontBrake gives it to driven
    /// wheels without steering, so they coast while the front is braked.
    /// </summary>
    public float brakeVelocityMPS;

    readonly List<Rigidbody> bodyScratch = new();

    public abstract void SetAbsorbers();
    public abstract void UpdateAbsorbers();

    protected override void OnEnable()
    {
        bodyScratch.Clear();
        Entity.GetComponentsInChildren(true, bodyScratch);
        // Wheel.OnEnable writes its own spin cap to its body, so whichever of the two runs later
        // decides the limit.
        foreach (var rb in bodyScratch) rb.MaxAngularVelocity = 50f;
        velocityMPS = 0f;
        if (body != null && centerOfMass != null) body.CenterOfMass = centerOfMass.LocalPosition;
        vehicleController = GetComponent<VehicleUserController>();
        OnTrigger(true);
    }

    protected override void OnDisable() => OnTrigger(false);

    protected override void LateUpdate() => OnUpdade?.Invoke();

    protected override void FixedUpdate()
    {
        // Grip and damping need an active controller, so StopControl ends them as well as the
        // drive.
        if (vehicleController == null || !vehicleController.IsActiveAndEnabled || body == null) return;
        var t = Transform;
        Vector3 v = body.Velocity, w = body.AngularVelocity;
        float m = body.Mass;
        if (v.Length() > 2.5f)
        {
            Vector3 lateral = Vec.Project(v, t.Right);
            // The force opposes the sideways slide and equals mass times sideways speed: a 200 kg
            // body sliding right at 2 m/s gets -400 on its local X.
            float s = Vector3.Dot(lateral, t.Right) > 0f ? -1f : 1f;
            body.AddRelativeForce(new Vector3(s * m * lateral.Length(), 0f, 0f));
        }
        // The clamp bounds the damping torque at 50 times the mass, however fast the frame
        // tumbles.
        float r = Mathx.Clamp(Vector3.Dot(w, t.Forward), -50f, 50f);
        body.AddRelativeTorque(new Vector3(0f, 0f, -(r * m)));
        float y = Mathx.Clamp(Vector3.Dot(w, t.Up), -50f, 50f);
        // Yaw damping fades as the rider steers: full at turn 0, half at 0.5, none at 1 or -1. A
        // turn beyond that range would flip the sign and feed the spin.
        body.AddRelativeTorque(new Vector3(0f, -(y * m * (1f - MathF.Abs(vehicleController.turn))), 0f));
    }

    // ---- speed command ----

    public void Accelerate(float unitSpeed)
    {
        float u = Mathx.Clamp(unitSpeed, -1f, 1f);
        // Input against the current motion counts tenfold, so reversing the throttle slows hard:
        // at 5 m/s an input of -0.5 gives a rate of -5. At standstill the product is 0 and the
        // plain input applies.
        float rate = u * velocityMPS < 0f ? u * 10f : u;
        velocityMPS += Time.DeltaTime * parameters.acceleration * rate;
        velocityMPS = Mathx.Clamp(velocityMPS, -parameters.maxVelocityMPS, parameters.maxVelocityMPS);
        Drive(velocityMPS);
    }

    /// <summary>
    /// Unlike Accelerate, the input is neither clamped nor boosted against the motion; the speed
    /// limit alone bounds the result.
    /// </summary>
    public void ForceAccelerate(float force)
    {
        velocityMPS += parameters.acceleration * force * Time.DeltaTime;
        velocityMPS = Mathx.Clamp(velocityMPS, -parameters.maxVelocityMPS, parameters.maxVelocityMPS);
        Drive(velocityMPS);
    }

    public void SlowDown()
    {
        // Takes a fraction of the remaining speed each call, so it approaches zero gradually: with
        // a 0.02 s step, 10 m/s becomes 9.9.
        velocityMPS = Mathx.Lerp(velocityMPS, 0f, Time.DeltaTime * 0.5f);
        Drive(velocityMPS);
    }

    public void FrontBrake(float value01)
    {
        float dt = Time.DeltaTime;
        // The brake value sets the target and the time step how far to move there: at 10 m/s, half
        // brake aims for 5, and a 0.02 s step covers a tenth of the gap, giving 9.5. A value of 0
        // leaves the speed unchanged.
        velocityMPS = Mathx.Lerp(velocityMPS, Mathx.Clamp01(1f - value01) * velocityMPS, dt * 5f);
        foreach (var wheel in wheels)
        {
            // A wheel with a steering reference counts as a front wheel here and in the other
            // brake methods.
            if (wheel.steering != null)
            {
                if (wheel.parameters.useBrake) wheel.Brake(velocityMPS);
            }
            else
            {
                brakeVelocityMPS = Mathx.Lerp(brakeVelocityMPS, 0f, dt * 0.5f);
                if (wheel.parameters.useMotor) wheel.SetVelocityInMPS(brakeVelocityMPS);
            }
        }
    }

    /// <summary>
    /// The counterpart of FrontBrake: here the wheels without steering take the braked speed
    /// through Wheel.Brake, if their useBrake is set.
    /// </summary>
    public void BackBrake(float value01)
    {
        float dt = Time.DeltaTime;
        velocityMPS = Mathx.Lerp(velocityMPS, Mathx.Clamp01(1f - value01) * velocityMPS, dt * 5f);
        foreach (var wheel in wheels)
        {
            if (wheel.steering != null)
            {
                brakeVelocityMPS = Mathx.Lerp(brakeVelocityMPS, 0f, dt * 0.5f);
                if (wheel.parameters.useMotor) wheel.SetVelocityInMPS(velocityMPS);
            }
            else if (wheel.parameters.useBrake) wheel.Brake(velocityMPS);
        }
    }

    void Drive(float v)
    {
        foreach (var wheel in wheels)
            if (wheel.parameters.useMotor) wheel.SetVelocityInMPS(v);
    }

    public void RotateSteering(float unitSpeed) => steering?.Rotate(unitSpeed);
    public void NormalizeSteering() => steering?.Normalize();

    public void StartBrake(bool isFront)
    {
        // Must be captured before braking lowers velocityMPS, or the coasting wheels would start
        // from an old value.
        brakeVelocityMPS = velocityMPS;
        foreach (var wheel in wheels)
            if ((wheel.steering != null) == isFront) wheel.StartBrake();
    }

    public void EndBrake(bool isFront)
    {
        foreach (var wheel in wheels)
            if ((wheel.steering != null) == isFront) wheel.EndBrake();
    }

    // filled afresh on each use (a crash, the power switched): kept so those allocate nothing
    readonly List<Wheel> wheelScratch = new();
    readonly List<Steering> steeringScratch = new();
    readonly List<Absorber> absorberScratch = new();

    /// <summary>
    /// Searches the whole tree, inactive entities included, instead of using the wheels list, and
    /// stops each hinge motor directly without waiting for a physics step.
    /// </summary>
    public void ForceStopControl()
    {
        velocityMPS = 0f;
        wheelScratch.Clear();
        foreach (var wheel in Entity.GetComponentsInChildren(true, wheelScratch)) wheel.StopControl();
        wheelScratch.Clear();
    }

    public void StopControl()
    {
        ForceStopControl();
        if (vehicleController != null) vehicleController.Enabled = false;
    }

    /// <summary>
    /// Inactive children are included so that parts switched off earlier can be switched on again.
    /// Setting Enabled on a wheel runs its OnEnable, which recomputes motor force and
    /// subscriptions.
    /// </summary>
    public void OnTrigger(bool isOn)
    {
        steeringScratch.Clear();
        absorberScratch.Clear();
        wheelScratch.Clear();
        foreach (var s in Entity.GetComponentsInChildren(true, steeringScratch)) s.Enabled = isOn;
        foreach (var a in Entity.GetComponentsInChildren(true, absorberScratch)) a.Enabled = isOn;
        foreach (var w in Entity.GetComponentsInChildren(true, wheelScratch)) w.Enabled = isOn;
        steeringScratch.Clear();
        absorberScratch.Clear();
        wheelScratch.Clear();
    }

    /// <summary>Copies the steering tuning to the handlebar (building a bike).</summary>
    public void SetSteering()
    {
        if (steering == null) return;
        var a = steeringParameter; var b = steering.parameters;
        if (a.mass != b.mass || a.torque != b.torque || a.velocity != b.velocity || a.damper != b.damper || a.limit != b.limit)
            steering.parameters = a;
        // The name travels the other way, from the handlebar into this vehicle's tuning, and takes
        // no part in the comparison above.
        steeringParameter.name = steering.Name;
    }

    /// <summary>Copies the wheel tuning to the wheels and shares the horsepower among the driven ones (building a bike).</summary>
    public void SetWheels()
    {
        int motors = 0;
        // Wheels and parameters pair up by index; extra entries in the longer list are left alone
        // and don't count as motors.
        for (int i = 0; i < wheels.Count && i < wheelsParameters.Count; i++)
        {
            var p = wheelsParameters[i];
            // Parameters is a struct, so the renamed copy has to be stored back in the list.
            if (p.name != wheels[i].Name) { p.name = wheels[i].Name; wheelsParameters[i] = p; }
            wheels[i].parameters = p;
            if (p.useMotor) motors++;
        }
        var o = oldParameters; var n = parameters;
        // Wheel parameters are copied on each call, but the engine share below is handed out when
        // one of these four values differs from the last applied set.
        if (o.maxVelocityMPS == n.maxVelocityMPS && o.acceleration == n.acceleration && o.horsepower == n.horsepower && o.mass == n.mass)
            return;
        oldParameters = n;
        foreach (var wheel in wheels)
        {
            // 60 horsepower over two driven wheels gives 30 each, and no driven wheel gives 0
            // instead of a division by zero. Undriven wheels receive the share too, since their
            // motor force comes from it while braking.
            wheel.horsepower = motors > 0 ? n.horsepower / motors : 0f;
            wheel.maxVelocityMPS = n.maxVelocityMPS;
        }
    }
}
