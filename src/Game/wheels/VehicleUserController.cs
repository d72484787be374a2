/*
 * Reads the shared control values in each physics step, eases them into turn and speed, and sends
 * the vehicle the matching commands. Brake presses and releases take a second path: the static
 * brake events go straight to the vehicle's StartBrake and EndBrake. Riders use the smoothed turn
 * and listen to OnInput.
 */
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Maths;

namespace Game.Wheels;

/// <summary>
/// The input hub on a bike: smooths the shared control values every physics step, gives the vehicle one speed and
/// one steering command and reports which control acted.
/// </summary>
internal sealed class VehicleUserController : Behaviour
{
    public Vehicle? vehicle;
    /// <summary>
    /// When false, the control values are not overwritten from VehicleInput, so whatever other code
    /// sets them to is used.
    /// </summary>
    public bool isMain = true;
    public event VehicleInputHandler? OnInput;
    public float turnK = 0.3f;
    public float horizontal { get; set; }
    public float vertical { get; set; }
    public float turn { get; set; }
    public float speed;
    public float frontBrake { get; set; }
    public float backBrake { get; set; }
    public float forceAccelerate { get; set; }

    /// <summary>
    /// The brake events are static and would keep this hub reachable after its destruction, so
    /// OnDestroy must undo exactly what Awake did.
    /// </summary>
    bool subscribed;

    protected override void Awake()
    {
        VehicleInput.StartBreak += VehicleInput_StartBreak;
        VehicleInput.EndBreak += VehicleInput_EndBreak;
        subscribed = true;
        if (vehicle == null) Enabled = false;
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        VehicleInput.StartBreak -= VehicleInput_StartBreak;
        VehicleInput.EndBreak -= VehicleInput_EndBreak;
        subscribed = false;
    }

    public void SetVehicle(Vehicle v) => vehicle = v;

    public void StopControl() => vehicle?.ForceStopControl();

    public void VehicleInput_StartBreak(bool isFront) => vehicle?.StartBrake(isFront);
    public void VehicleInput_EndBreak(bool isFront) => vehicle?.EndBrake(isFront);

    protected override void FixedUpdate()
    {
        if (vehicle == null) return;
        float dt = Time.DeltaTime;
        if (isMain)
        {
            // The sign flips here: a left press stores -1 in the shared value and becomes +1, and
            // a positive turn leans the motorbike to its left.
            horizontal = -VehicleInput.steering;
            vertical = VehicleInput.gas;
            frontBrake = VehicleInput.frontBrake;
            backBrake = VehicleInput.backBrake;
            forceAccelerate = VehicleInput.forceAccelerate;
        }
        float max = vehicle.parameters.maxVelocityMPS;
        float v = vehicle.body != null ? vehicle.body.Velocity.Length() : 0f;
        // Steering weakens with speed: with turnK at 0.3, a full press aims for 0.65 at half of
        // top speed and 0.3 at top speed. A top speed of zero or less leaves it at full strength.
        float k = Mathx.Lerp(1f, turnK, max > 0f ? v / max : 0f);
        turn = Mathx.Lerp(turn, Mathx.Clamp(horizontal * k, -1f, 1f), dt * 10f);
        speed = Mathx.Lerp(speed, vertical, dt * 10f);

        if (MathF.Abs(turn) > 0.1f)
        {
            vehicle.RotateSteering(turn);
            Report(turn >= 0f ? VehiclesInputType.RightSteering : VehiclesInputType.LeftSteering);
        }
        else vehicle.NormalizeSteering();

        // One command per step, in this order of priority: front brake, back brake, boost,
        // throttle, coasting. It is reported after the steering, so a listener that keeps just the
        // last report ends up with this one. The throttle goes on easing while a brake is held.
        if (frontBrake > 0.1f) { vehicle.FrontBrake(frontBrake); Report(VehiclesInputType.FrontBrake); }
        else if (backBrake > 0.1f) { vehicle.BackBrake(backBrake); Report(VehiclesInputType.BackBrake); }
        else if (forceAccelerate > 0.1f) { vehicle.ForceAccelerate(100f); Report(VehiclesInputType.ForceAccelerate); }
        else if (MathF.Abs(speed) > 0.1f)
        {
            vehicle.Accelerate(speed);
            Report(speed > 0f ? VehiclesInputType.Gas : VehiclesInputType.BackGas);
        }
        else vehicle.SlowDown();
    }

    void Report(VehiclesInputType type) => OnInput?.Invoke(type);
}
