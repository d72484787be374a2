using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Physics;

/// <summary>Grip of a tyre in one direction, times <see cref="Stiffness"/>: the friction coefficient is
/// <see cref="ExtremumValue"/> up to <see cref="ExtremumSlip"/>, falls linearly to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and stays there. A tyre that needs no more than that grips without slipping.</summary>
public struct WheelFrictionCurve
{
    public float ExtremumSlip;
    public float ExtremumValue;
    public float AsymptoteSlip;
    public float AsymptoteValue;
    public float Stiffness;

    /// <summary>The friction coefficient at a slip (either sign).</summary>
    public readonly float Evaluate(float slip)
    {
        slip = MathF.Abs(slip);
        float mu;
        if (slip <= ExtremumSlip || float.IsNaN(slip)) mu = ExtremumValue;
        else if (slip >= AsymptoteSlip || AsymptoteSlip <= ExtremumSlip) mu = AsymptoteValue;
        else mu = ExtremumValue + (AsymptoteValue - ExtremumValue) * (slip - ExtremumSlip) / (AsymptoteSlip - ExtremumSlip);
        return MathF.Max(mu * Stiffness, 0f);
    }

    public static WheelFrictionCurve DefaultForward => new()
    { ExtremumSlip = 0.4f, ExtremumValue = 1f, AsymptoteSlip = 0.8f, AsymptoteValue = 0.5f, Stiffness = 1f };

    public static WheelFrictionCurve DefaultSideways => new()
    { ExtremumSlip = 0.2f, ExtremumValue = 1f, AsymptoteSlip = 0.5f, AsymptoteValue = 0.75f, Stiffness = 1f };
}

public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Direction the tyre rolls in, on the ground plane.</summary>
    public Vector3 ForwardDir;
    public Vector3 SidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float Force;
    /// <summary>(rim speed - ground speed) / max(|ground speed|, 1 m/s) along <see cref="ForwardDir"/>.</summary>
    public float ForwardSlip;
    /// <summary>Sideways ground speed / max(|forward speed|, 1 m/s).</summary>
    public float SidewaysSlip;
    public Collider Collider;
}

/// <summary>
/// A ray-cast wheel on a child entity of a car's <see cref="Rigidbody"/>. The suspension hangs down the entity's -y
/// from <see cref="Center"/> (fully compressed) to <see cref="SuspensionDistance"/> below it (fully extended); the spring
/// carries the wheel's share of the car's weight at <see cref="JointSpring.TargetPosition"/> (0 compressed, 1 extended).
/// Tyre forces are solved inside each physics substep together with gravity, so a braked car stands still on a slope.
/// A disabled wheel neither touches the ground nor turns.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    internal PhysicsWorld? world;

    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public float SuspensionDistance { get; set; } = 0.3f;
    public JointSpring SuspensionSpring { get; set; } = new() { Spring = 35000f, Damper = 4500f, TargetPosition = 0.5f };
    /// <summary>Mass of the wheel, kilograms (its spin inertia is that of a disc).</summary>
    public float Mass { get; set; } = 20f;
    /// <summary>Rolling resistance as a fraction of the load.</summary>
    public float RollingResistance { get; set; } = 0.01f;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;
    /// <summary>Layers the suspension ray hits.</summary>
    public int LayerMask { get; set; } = PhysicsWorld.DefaultRaycastLayers;

    /// <summary>Newton metres, positive forward.</summary>
    public float MotorTorque { get; set; }
    /// <summary>Newton metres, at least 0.</summary>
    public float BrakeTorque { get; set; }
    /// <summary>Degrees about the entity's up axis; positive turns the front to the right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Spin speed in revolutions per minute.</summary>
    public float Rpm => angularVelocity * (60f / (2f * MathF.PI));
    public bool IsGrounded => grounded;
    /// <summary>The share of the body's mass this wheel carries.</summary>
    public float SprungMass => sprungMass;
    public Rigidbody? AttachedRigidbody => body;

    // state
    internal Rigidbody? body;
    internal bool grounded;
    internal float angularVelocity, spinAngle, extension, sprungMass, load;
    internal Vector3 hubLocal, downLocal, forwardLocal;  // in the body's centre-of-mass frame
    internal Vector3 groundPoint, groundNormal;
    internal Collider? groundCollider;
    /// <summary>Where the ground's body was when the wheel found it.</summary>
    internal Jitter2.LinearMath.JVector groundPosition;
    internal Jitter2.LinearMath.JQuaternion groundOrientation;
    internal float forwardSlip, sidewaysSlip;
    internal float accumulatedNormal;
    internal Vector3 accumulatedFriction, warmFriction;
    internal bool contact;
    internal float brakeImpulse, spinAfter, lastBrake, lastSteer, lastExtension;
    internal bool lastGrounded;
    /// <summary>Hub and ground were probed since the wheel was enabled.</summary>
    internal bool probed;
    internal Vector3 centre;
    internal TyreSolve solve;

    /// <summary>What the tyre solve of one substep keeps fixed over its sweeps.</summary>
    internal struct TyreSolve
    {
        public bool Valid;
        public Vector3 F, S, R, GroundVelocity;
        /// <summary>Linear and angular velocity change per unit impulse along F and along S.</summary>
        public Vector3 Mf, Ms, Af, As;
        public float Kf, Ks, Kfs, Radius, Inertia, W0, LimF, LimS, LimB;
        /// <summary>The tyre's impulse so far along F and S.</summary>
        public float Jf, Js;
    }

    public bool GetGroundHit(out WheelHit hit)
    {
        hit = default;
        if (!grounded || groundCollider == null) return false;
        Vector3 f = WorldForward();
        Vector3 n = groundNormal;
        Vector3 fwd = f - Vector3.Dot(f, n) * n;
        fwd = fwd.LengthSquared() > 1e-10f ? Vector3.Normalize(fwd) : f;
        hit.Point = groundPoint;
        hit.Normal = n;
        hit.ForwardDir = fwd;
        hit.SidewaysDir = Vector3.Cross(n, fwd);
        hit.Force = load;
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = sidewaysSlip;
        hit.Collider = groundCollider;
        return true;
    }

    /// <summary>Where the visible wheel is: the hub at the current suspension travel, steered and spun.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        Vector3 down = -t.Up;
        position = t.TransformPoint(Center) + down * (EnabledLive ? extension : SuspensionDistance);
        rotation = t.Rotation * Rotations.AngleAxis(EnabledLive ? SteerAngle : 0f, Vector3.UnitY)
                   * Rotations.AngleAxis(spinAngle * (180f / MathF.PI), Vector3.UnitX);
    }

    bool EnabledLive => IsActiveAndEnabled;

    internal Vector3 WorldForward()
    {
        var t = Transform;
        return Vector3.Transform(Vector3.UnitZ, t.Rotation * Rotations.AngleAxis(SteerAngle, Vector3.UnitY));
    }

    internal float SpinInertia => 0.5f * MathF.Max(Mass, 0.01f) * Radius * Radius;

    protected override void OnEnable()
    {
        Engine.Physics.Register(this);
        extension = SuspensionDistance;
        probed = false;
    }

    protected override void OnDisable()
    {
        world?.Unregister(this);
        grounded = false;
        angularVelocity = 0f;
        load = 0f;
    }

    protected override void OnDestroy() => world?.Unregister(this);
}
