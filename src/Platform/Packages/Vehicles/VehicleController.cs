using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>
/// Drives a vehicle: a rigid body on the root and wheel colliders on child entities. Wheels ahead of the middle of the
/// wheelbase steer; the preset says which are driven; the hand brake holds the rear ones.
/// <para>Input, in order of precedence: <see cref="SetInput"/> (for the physics steps of the frame it is first used
/// in), <see cref="ExternalInput"/>, then the devices: axis "Vertical" (throttle forward, negative brakes and then
/// reverses), axis "Horizontal" (steer), button "Brake" (full brake) and button "Handbrake" (Space unless the
/// button was set up before). On-screen pedals and steering publish the same names as virtual axes and buttons.</para>
/// <para>With <see cref="InputEnabled"/> off the vehicle is parked: it ignores every input, holds all four wheels
/// with the brake and still simulates, so a hard enough push moves it. Disabling the behaviour takes away engine,
/// steering, brakes and the anti-roll bars altogether: the body rolls freely on its wheels.</para>
/// </summary>
public sealed class VehicleController : Behaviour
{
    public const string ThrottleAxis = "Vertical";
    public const string SteerAxis = "Horizontal";
    public const string BrakeButton = "Brake";
    public const string HandbrakeButton = "Handbrake";

    /// <summary>Below this speed a pedal against the direction of travel drives instead of braking, m/s.</summary>
    const float DirectionChangeSpeed = 1f;
    /// <summary>The engine torque fades to nothing over this last share of the top speed.</summary>
    const float TorqueFade = 0.04f;
    /// <summary>Share of a tyre's grip the engine and the brakes may use.</summary>
    const float Grip = 0.85f;
    /// <summary>Once the steering keys are let go the wheels come back to the centre at this share of full lock per
    /// second, faster than the axis falls back, so the car stops turning as soon as the key is up.</summary>
    const float SteerReturnRate = 7f;

    /// <summary>The input flag: false = the player's keys and controls are ignored and the vehicle stands parked.</summary>
    public bool InputEnabled = true;
    public VehiclePreset Preset = VehiclePreset.PoliceCar;
    /// <summary>An autopilot or a test may drive instead of the devices (only while <see cref="InputEnabled"/>).</summary>
    public Func<VehicleInput>? ExternalInput;

    public float Throttle { get; private set; }
    public float Steer { get; private set; }
    public float Brake { get; private set; }
    public bool Handbrake { get; private set; }

    Rigidbody? body;
    readonly List<WheelCollider> wheels = new();
    readonly List<WheelCollider> front = new(), rear = new();
    readonly List<Collider?> lastGround = new();
    float wheelbase, halfTrack;

    VehicleInput manual;
    bool manualPending;
    int manualUsedFrame = -1;

    public Rigidbody? Body => body != null && !body.Entity.IsDestroyed ? body : body = GetComponent<Rigidbody>();

    public IReadOnlyList<WheelCollider> Wheels
    {
        get { if (wheels.Count == 0) FindWheels(); return wheels; }
    }

    /// <summary>Signed speed along the vehicle's forward axis, m/s.</summary>
    public float Speed => Body is { } b ? Vector3.Dot(b.Velocity, Transform.Forward) : 0f;
    public float SpeedKmh => Speed * 3.6f;

    /// <summary>Input for the coming physics steps, in place of the devices.</summary>
    public void SetInput(float throttle, float steer, float brake, bool handbrake)
    {
        manual = new VehicleInput(throttle, steer, brake, handbrake);
        manualPending = true;
        manualUsedFrame = -1;
    }

    public void Stop()
    {
        var b = Body;
        if (b == null) return;
        b.Velocity = Vector3.Zero;
        b.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Teleports the vehicle and stops it, wheels included.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        Stop();
        foreach (var w in Wheels)
        {
            if (!w.Enabled) continue;
            // re-enabling a wheel stops its spin
            w.Enabled = false;
            w.Enabled = true;
        }
    }

    /// <summary>Looks for the wheels again (after wheels were added or removed).</summary>
    public void FindWheels()
    {
        wheels.Clear(); front.Clear(); rear.Clear(); lastGround.Clear();
        Entity.GetComponentsInChildren(includeInactive: true, into: wheels);
        if (wheels.Count == 0) return;
        float mid = 0f;
        foreach (var w in wheels) mid += LocalZ(w);
        mid /= wheels.Count;
        foreach (var w in wheels)
        {
            (LocalZ(w) > mid + 1e-3f ? front : rear).Add(w);
            lastGround.Add(null);
        }
        // wheels all in one line: they steer, drive and take the hand brake
        if (front.Count == 0) front.AddRange(rear);
        front.Sort((a, b) => LocalX(a).CompareTo(LocalX(b)));
        rear.Sort((a, b) => LocalX(a).CompareTo(LocalX(b)));
        float zf = 0f, zr = 0f;
        halfTrack = 0f;
        foreach (var w in front) { zf += LocalZ(w); halfTrack = MathF.Max(halfTrack, MathF.Abs(LocalX(w))); }
        foreach (var w in rear) zr += LocalZ(w);
        wheelbase = zf / front.Count - zr / rear.Count;
    }

    float LocalZ(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center)).Z;
    float LocalX(WheelCollider w) => Transform.InverseTransformPoint(w.Transform.TransformPoint(w.Center)).X;

    bool IsDriven(WheelCollider w) => Preset.Drive switch
    {
        DriveWheels.Front => front.Contains(w),
        DriveWheels.Rear => rear.Contains(w),
        _ => true,
    };

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        var input = Engine.Input;
        if (!input.HasButton(HandbrakeButton))
        {
            var hb = input.AddButton(HandbrakeButton);
            hb.Keys.Add(Key.Space);
            hb.Gamepad = GamepadButtons.RightShoulder;
        }
        if (!input.HasButton(BrakeButton)) input.AddButton(BrakeButton);
    }

    protected override void OnDisable()
    {
        Throttle = Steer = Brake = 0f;
        Handbrake = false;
        foreach (var w in wheels)
        {
            if (w.Entity.IsDestroyed) continue;
            w.MotorTorque = 0f;
            w.BrakeTorque = 0f;
            w.SteerAngle = 0f;
        }
    }

    protected override void Update()
    {
        if (manualPending && manualUsedFrame == Time.FrameCount) manualPending = false;
    }

    protected override void FixedUpdate()
    {
        var b = Body;
        if (b == null || b.IsKinematic) return;
        if (wheels.Count == 0) FindWheels();
        if (wheels.Count == 0) return;

        VehicleInput input = ReadInput(out bool steerReleased);
        Throttle = Math.Clamp(input.Throttle, -1f, 1f);
        float steerIn = Math.Clamp(input.Steer, -1f, 1f);
        if (steerReleased)
        {
            float centring = MathF.Max(0f, MathF.Abs(Steer) - SteerReturnRate * Time.FixedDeltaTime);
            if (MathF.Abs(steerIn) > centring) steerIn = MathF.CopySign(centring, steerIn);
        }
        Steer = steerIn;
        Brake = Mathx.Clamp01(input.Brake);
        Handbrake = input.Handbrake;

        var p = Preset;
        float speed = Speed;
        float top = MathF.Max(p.TopSpeed, 0.1f), back = MathF.Max(p.ReverseSpeed, 0.1f);
        float drive = 0f, brake = Brake;
        if (!InputEnabled)
            brake = 1f;
        else if (Throttle > 0f)
        {
            if (speed < -DirectionChangeSpeed) brake = MathF.Max(brake, Throttle);
            else drive = Throttle * Fade(speed, top) * (1f - 0.35f * Mathx.Clamp01(speed / top));
        }
        else if (Throttle < 0f)
        {
            if (speed > DirectionChangeSpeed) brake = MathF.Max(brake, -Throttle);
            else drive = Throttle * p.ReverseTorqueFraction * Fade(-speed, back);
        }
        if (brake > 0f) drive = 0f;
        // off the pedals the engine and the tyres' rolling hold the car back; over the limit (downhill, pushed) too
        float over = speed > top ? (speed - top) / (TorqueFade * top) : speed < -back ? (-speed - back) / (TorqueFade * back) : 0f;
        float coast = 0.5f * Mathx.Clamp01(over) * p.BrakeTorque;
        if (InputEnabled && Throttle == 0f && brake == 0f)
            coast = MathF.Max(coast, p.CoastDeceleration * MathF.Max(b.Mass, 0f) / wheels.Count);

        float steerScale = Mathx.Lerp(1f, p.HighSpeedSteerFraction, Mathx.Clamp01(MathF.Abs(speed) / top));
        float steerAngle = InputEnabled ? Steer * p.MaxSteerAngle * steerScale : 0f;
        bool hand = InputEnabled && Handbrake;

        int drivenCount = 0;
        foreach (var w in wheels) if (IsDriven(w)) drivenCount++;
        float torque = drivenCount > 0 ? p.MotorTorque * drive / drivenCount : 0f;
        bool moving = MathF.Abs(speed) > 2f;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            bool isFront = front.Contains(w), isRear = rear.Contains(w);
            float bt = brake * p.BrakeTorque + coast * w.Radius;
            float mt = IsDriven(w) ? torque : 0f;
            if (w.GetGroundHit(out var hit))
            {
                // traction control and anti-lock: keep the tyre under its grip so it keeps steering
                var ff = w.ForwardFriction;
                Vector3 ground = b.GetPointVelocity(hit.Point);
                if (hit.Collider.AttachedRigidbody is { } under) ground -= under.GetPointVelocity(hit.Point);
                float along = Vector3.Dot(ground, hit.ForwardDir);
                float rim = w.Rpm * (MathF.PI / 30f) * w.Radius;
                bool sliding = MathF.Abs(rim - along) > MathF.Max(0.5f, 0.1f * MathF.Abs(along));
                // the tyre holds up to about its sliding grip; a spinning or locked one gets little until it grips again
                float grip = (sliding ? 0.4f : Grip) * ff.Evaluate(0f) * hit.Force * w.Radius;
                float side = Mathx.Clamp01(1f - MathF.Abs(hit.SidewaysSlip) * 2f);
                mt = Math.Clamp(mt, -grip * side, grip * side);
                if (moving && InputEnabled) bt = MathF.Min(bt, grip);
            }
            if (hand && isRear) bt += p.HandbrakeTorque;
            w.MotorTorque = mt;
            w.BrakeTorque = bt;
            w.SteerAngle = isFront ? Ackermann(steerAngle, LocalX(w)) : 0f;
        }

        WakeOnMovingGround(b);
        if (b.IsSleeping) return;
        AntiRoll(b, front);
        if (front.Count != rear.Count || front[0] != rear[0]) AntiRoll(b, rear);

        Vector3 v = b.Velocity;
        float v2 = v.LengthSquared();
        if (v2 > 0.01f)
        {
            Vector3 force = -v * (MathF.Sqrt(v2) * p.AirDrag);
            bool grounded = false;
            foreach (var w in wheels) grounded |= w.IsGrounded;
            if (grounded && p.Downforce > 0f) force -= Transform.Up * (p.Downforce * speed * speed);
            b.AddForce(force);
        }
    }

    /// <summary>The angle of a steered wheel <paramref name="x"/> to the side of the middle, when the inner front wheel
    /// is at <paramref name="angle"/>: every wheel rolls about the same point on the rear axle's line, so the car turns
    /// on the circle its wheelbase gives instead of scrubbing its front tyres.</summary>
    float Ackermann(float angle, float x)
    {
        if (MathF.Abs(angle) < 0.01f || wheelbase <= 0.1f || front.Count < 2) return angle;
        // signed distance from the middle to the turning point, positive to the right
        float inner = MathF.Tan(MathF.Abs(angle) * Mathx.Deg2Rad);
        float centre = MathF.CopySign(wheelbase / inner + halfTrack, angle);
        return MathF.Atan(wheelbase / (centre - x)) * Mathx.Rad2Deg;
    }

    static float Fade(float speed, float limit)
    {
        float start = limit * (1f - TorqueFade);
        if (speed <= start) return 1f;
        return Mathx.Clamp01((limit - speed) / (limit - start));
    }

    /// <param name="steerReleased">The devices steer and nothing holds the steering (keys up, stick centred).</param>
    VehicleInput ReadInput(out bool steerReleased)
    {
        steerReleased = false;
        if (!InputEnabled) return default;
        if (manualPending)
        {
            manualUsedFrame = Time.FrameCount;
            return manual;
        }
        if (ExternalInput != null) return ExternalInput();
        var input = Engine.Input;
        steerReleased = input.GetAxisRaw(SteerAxis) == 0f;
        float throttle = input.GetAxis(ThrottleAxis);
        // the pedal comes up the moment its key does, and a key against the way the car rolls brakes at once: the axis
        // only eases the engine in
        float raw = input.GetAxisRaw(ThrottleAxis);
        float speed = Speed;
        if (raw == 0f) throttle = 0f;
        else if (MathF.Abs(speed) > DirectionChangeSpeed && MathF.Sign(raw) != MathF.Sign(speed)) throttle = raw;
        float steer = input.GetAxis(SteerAxis);
        float brake = input.GetButton(BrakeButton) ? 1f : 0f;
        bool hand = input.GetButton(HandbrakeButton);
        return new VehicleInput(throttle, steer, brake, hand);
    }

    /// <summary>Pairs the left and right wheel of an axle: the more compressed side is pushed up, the other down.</summary>
    void AntiRoll(Rigidbody b, List<WheelCollider> axle)
    {
        if (axle.Count != 2 || Preset.AntiRoll <= 0f) return;
        WheelCollider l = axle[0], r = axle[1];
        bool gl = l.IsActiveAndEnabled && l.IsGrounded, gr = r.IsActiveAndEnabled && r.IsGrounded;
        if (!gl && !gr) return;
        float tl = gl ? Extension(l) : 1f, tr = gr ? Extension(r) : 1f;
        float force = (tl - tr) * Preset.AntiRoll;
        if (MathF.Abs(force) < 1f) return;
        if (gl) b.AddForceAtPosition(l.Transform.Up * -force, l.Transform.Position);
        if (gr) b.AddForceAtPosition(r.Transform.Up * force, r.Transform.Position);
    }

    /// <summary>Suspension extension as a share of the travel: 0 fully compressed, 1 fully extended.</summary>
    static float Extension(WheelCollider w)
    {
        if (w.SuspensionDistance <= 1e-4f) return 0f;
        w.GetWorldPose(out var pos, out _);
        var t = w.Transform;
        float ext = Vector3.Dot(t.TransformPoint(w.Center) - pos, t.Up);
        return Mathx.Clamp01(ext / w.SuspensionDistance);
    }

    /// <summary>A sleeping vehicle wakes when what it stands on moves or changes (it is carried on a truck deck).</summary>
    void WakeOnMovingGround(Rigidbody b)
    {
        bool wake = false;
        for (int i = 0; i < wheels.Count; i++)
        {
            var w = wheels[i];
            Collider? ground = w.GetGroundHit(out var hit) ? hit.Collider : null;
            if (!w.IsGrounded) ground = null;
            if (ground != lastGround[i]) { wake = true; lastGround[i] = ground; }
            if (ground?.AttachedRigidbody is { IsSleeping: false } other &&
                (other.Velocity.LengthSquared() > 1e-4f || other.AngularVelocity.LengthSquared() > 1e-4f))
                wake = true;
        }
        if (wake && b.IsSleeping) b.WakeUp();
    }
}
