using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Packages.Flight;

/// <summary>
/// Arcade jet flight: a speed eased between a minimum and a maximum, steered by a 2D axis and a turn input. Each
/// physics step works out the next pose; a dynamic <see cref="Rigidbody"/> on the entity (gravity off) is given the
/// velocity and spin that reach it, so the jet meets solid colliders with contacts and collision callbacks and is
/// stopped by them; a kinematic body, or none, takes the pose directly. The ground is found by a ray cast straight down; on it the jet rolls along its heading, and it
/// climbs only when pitched up at <see cref="LiftOffSpeed"/> or more. Below that speed in the air it sinks, and a
/// touch-down is clamped to the ground: it stays there, level, without bouncing.
/// <para>Inputs: <see cref="AxisControl"/> y pitches (positive = nose up), x rolls; <see cref="TurnControl"/> banks
/// and turns. With <see cref="InputEnabled"/> they are read every frame from the axes "Verticalz"/"Vertical"
/// (positive = nose down, like a stick pushed forward) and "Horizontalz"/"Horizontal", and the buttons
/// "Speedup"/"Speeddown" (or <see cref="SpeedUpKey"/>/<see cref="SpeedDownKey"/>) latch
/// <see cref="EaseToMax"/>/<see cref="EaseToMin"/>. A game controller that sets the inputs itself clears
/// <see cref="InputEnabled"/>.</para>
/// </summary>
public sealed class JetFlightController : Behaviour
{
    public float CurrentSpeed;
    public float MinSpeed = 0f;
    public float MaxSpeed = 60f;
    /// <summary>Easing rate per second: each frame the speed closes <c>SmoothTime × frame time</c> of its gap to the
    /// maximum (or minimum), so the gap shrinks about as exp(−SmoothTime·t).</summary>
    public float SmoothTime = 3f;
    public bool EaseToMax;
    public bool EaseToMin;
    /// <summary>x: roll (−1..1, positive rolls right), y: pitch (−1..1, positive raises the nose).</summary>
    public Vector2 AxisControl;
    /// <summary>−1..1, positive turns right (banking into the turn).</summary>
    public float TurnControl;
    /// <summary>Auto-level: pitch and bank return to level when the inputs are released and stay within limits.</summary>
    public bool SimpleControl = true;
    /// <summary>The velocity is the nose direction times the speed; off, it swings toward the nose at
    /// <see cref="VelocityResponse"/> per second (the jet drifts in turns).</summary>
    public bool DirectVelocity = true;
    public bool InputEnabled = true;

    /// <summary>m/s from which the jet can leave the ground; below it the jet sinks when airborne.</summary>
    public float LiftOffSpeed = 22f;
    /// <summary>Degrees per second at full input.</summary>
    public float PitchRate = 45f, RollRate = 90f, TurnRate = 40f, TaxiTurnRate = 30f;
    /// <summary>Limits of the simple control, degrees.</summary>
    public float MaxPitch = 60f, MaxBank = 45f;
    /// <summary>Rates per second at which the simple control levels the pitch and follows the wanted bank.</summary>
    public float LevelRate = 1.5f, BankResponse = 3f;
    /// <summary>Sink rate, m/s, when airborne at speed 0 (scaled down to 0 at the lift-off speed).</summary>
    public float StallSinkSpeed = 12f;
    public float VelocityResponse = 2f;
    /// <summary>Height of the entity's origin above the ground when standing on its wheels.</summary>
    public float GroundClearance = 1.5f;
    public int GroundLayers = PhysicsWorld.DefaultRaycastLayers;
    public Key SpeedUpKey = Key.E, SpeedDownKey = Key.Q;

    public const string PitchAxis = "Verticalz", TurnAxis = "Horizontalz", SpeedUpButton = "Speedup", SpeedDownButton = "Speeddown";

    readonly List<RaycastHit> hits = new();
    Vector3 velocity;

    public Rigidbody? Body { get; private set; }
    /// <summary>On the ground at the end of the last physics step.</summary>
    public bool Grounded { get; private set; }
    /// <summary>World velocity of the last physics step, m/s.</summary>
    public Vector3 Velocity => velocity;

    public void SpeedUp(float step) => CurrentSpeed = Math.Clamp(CurrentSpeed + step, MinSpeed, MaxSpeed);

    /// <summary>One easing step toward <paramref name="target"/>: linear interpolation by SmoothTime × dt.</summary>
    public void EaseSpeedToward(float target, float deltaTime)
    {
        CurrentSpeed = Mathx.Lerp(CurrentSpeed, target, SmoothTime * deltaTime);
        if (MathF.Abs(CurrentSpeed - target) < 0.05f) CurrentSpeed = target;
    }

    protected override void Awake()
    {
        Body = GetComponent<Rigidbody>();
        if (Body == null) return;
        Body.UseGravity = false;
        Body.Drag = 0f;
        Body.AngularDrag = 0f;
    }

    protected override void Update()
    {
        if (InputEnabled) ReadInput();
        float dt = Time.DeltaTime;
        if (EaseToMax) EaseSpeedToward(MaxSpeed, dt);
        else if (EaseToMin) EaseSpeedToward(MinSpeed, dt);
    }

    void ReadInput()
    {
        var input = Input;
        float v = InputAxis.Larger(input.GetAxis(PitchAxis), input.GetAxis("Vertical"));
        float h = InputAxis.Larger(input.GetAxis(TurnAxis), input.GetAxis("Horizontal"));
        AxisControl = new Vector2(0f, -v);
        TurnControl = h;
        if (input.GetButton(SpeedUpButton) || input.GetKey(SpeedUpKey)) { EaseToMax = true; EaseToMin = false; }
        else if (input.GetButton(SpeedDownButton) || input.GetKey(SpeedDownKey)) { EaseToMin = true; EaseToMax = false; }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        var t = Transform;
        Vector3 pos = t.Position;
        Quaternion rot = t.Rotation;
        float speed = MathF.Max(0f, CurrentSpeed);
        float lift = LiftOffSpeed > 0f ? Math.Clamp(speed / LiftOffSpeed, 0f, 1f) : 1f;

        bool onGround = FindGround(pos, pos, out float here) && pos.Y - GroundClearance <= here + 0.05f;
        bool climbing = false;
        if (onGround) rot = SteerOnGround(rot, speed, dt, out climbing);
        else rot = SimpleControl ? SteerSimple(rot, dt) : SteerFree(rot, dt);

        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rot);
        Vector3 wanted;
        if (onGround && !climbing)
        {
            wanted = Vec.SafeNormalize(new Vector3(forward.X, 0f, forward.Z)) * speed;
        }
        else
        {
            wanted = forward * speed;
            if (!onGround) wanted.Y -= StallSinkSpeed * (1f - lift);
        }
        velocity = DirectVelocity || onGround ? wanted : Vec.Lerp(velocity, wanted, VelocityResponse * dt);

        Vector3 next = pos + velocity * dt;
        Grounded = false;
        if (FindGround(pos, next, out float groundY))
        {
            float floor = groundY + GroundClearance;
            // clamp to the ground, and keep following it over small dips unless climbing away
            if (next.Y <= floor || onGround && !climbing && next.Y - floor < 0.3f)
            {
                next.Y = floor;
                velocity.Y = 0f;
                Grounded = true;
                if (!onGround) rot = Level(rot);
            }
        }

        if (Body is { IsKinematic: false, Enabled: true } body)
        {
            // the body moves its centre of mass: aim that at where it will be in the next pose
            Vector3 com = body.CenterOfMass;
            body.Velocity = (next + Vector3.Transform(com, rot) - pos - Vector3.Transform(com, t.Rotation)) / dt;
            body.AngularVelocity = Spin(t.Rotation, rot, dt);
            body.WakeUp();
        }
        else
        {
            // a kinematic body follows the transform (and takes its velocity from the move)
            t.SetPositionAndRotation(next, rot);
        }
    }

    /// <summary>The world angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in dt.</summary>
    static Vector3 Spin(Quaternion from, Quaternion to, float dt)
    {
        var dq = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (dq.W < 0f) dq = -dq;
        float s = MathF.Sqrt(dq.X * dq.X + dq.Y * dq.Y + dq.Z * dq.Z);
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, dq.W);
        return new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
    }

    Quaternion SteerOnGround(Quaternion rot, float speed, float dt, out bool climbing)
    {
        var e = Rotations.ToEuler(rot);
        float pitchDown = Mathx.NormalizeAngle(e.X), heading = e.Y;
        float turn = Math.Clamp(TurnControl + AxisControl.X, -1f, 1f);
        heading += turn * TaxiTurnRate * dt * Math.Clamp(speed / 5f, 0f, 1f);
        if (speed >= LiftOffSpeed && AxisControl.Y > 0.01f)
            pitchDown = MathF.Max(MathF.Min(pitchDown, 0f) - AxisControl.Y * PitchRate * dt, -MaxPitch);
        else
            pitchDown = 0f;
        climbing = pitchDown < -0.01f;
        return Rotations.Euler(pitchDown, heading, 0f);
    }

    Quaternion SteerSimple(Quaternion rot, float dt)
    {
        var e = Rotations.ToEuler(rot);
        float pitchDown = Mathx.NormalizeAngle(e.X), heading = e.Y, roll = Mathx.NormalizeAngle(e.Z);
        float pitchIn = Math.Clamp(AxisControl.Y, -1f, 1f);
        if (MathF.Abs(pitchIn) > 0.01f) pitchDown -= pitchIn * PitchRate * dt;
        else pitchDown = Mathx.Lerp(pitchDown, 0f, LevelRate * dt);
        pitchDown = Math.Clamp(pitchDown, -MaxPitch, MaxPitch);
        float turn = Math.Clamp(TurnControl + AxisControl.X, -1f, 1f);
        heading += turn * TurnRate * dt;
        // a positive z angle lowers the left wing
        roll = Mathx.Lerp(roll, -turn * MaxBank, BankResponse * dt);
        return Rotations.Euler(pitchDown, heading, roll);
    }

    Quaternion SteerFree(Quaternion rot, float dt)
    {
        float pitchIn = Math.Clamp(AxisControl.Y, -1f, 1f);
        float rollIn = Math.Clamp(AxisControl.X + TurnControl, -1f, 1f);
        var local = Rotations.AngleAxis(-pitchIn * PitchRate * dt, Vector3.UnitX)
                    * Rotations.AngleAxis(-rollIn * RollRate * dt, Vector3.UnitZ);
        rot = Quaternion.Normalize(rot * local);
        // the bank turns the heading: right wing down (right.y < 0) turns right
        float rightY = Vector3.Transform(Vector3.UnitX, rot).Y;
        float yaw = (-rightY + TurnControl * 0.25f) * TurnRate * dt;
        return Quaternion.Normalize(Rotations.AngleAxis(yaw, Vector3.UnitY) * rot);
    }

    static Quaternion Level(Quaternion rot) => Rotations.Euler(0f, Rotations.ToEuler(rot).Y, 0f);

    /// <summary>The ground height under <paramref name="to"/>, cast from above the higher of the two points so that a
    /// fast descent through the surface still finds it. The jet's own colliders and triggers are skipped.</summary>
    bool FindGround(Vector3 from, Vector3 to, out float groundY)
    {
        groundY = 0f;
        float top = MathF.Max(from.Y, to.Y) + GroundClearance;
        var origin = new Vector3(to.X, top, to.Z);
        float reach = top - to.Y + GroundClearance + 0.5f;
        hits.Clear();
        int n = Engine.Physics.RaycastAll(origin, -Vector3.UnitY, hits, reach, GroundLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var h = hits[i];
            if (h.Collider == null || IsMine(h.Collider.Transform)) continue;
            groundY = h.Point.Y; // nearest first
            return true;
        }
        return false;
    }

    bool IsMine(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }
}
