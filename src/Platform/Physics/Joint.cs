using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Drives a hinge toward a relative angular speed.</summary>
public struct JointMotor
{
    /// <summary>Degrees per second.</summary>
    public float TargetVelocity;
    /// <summary>Largest torque the motor may use, newton metres.</summary>
    public float Force;
    /// <summary>The motor only speeds the hinge up, it never brakes it.</summary>
    public bool FreeSpin;
}

/// <summary>Pulls a joint toward a target position with a spring and a damper.</summary>
public struct JointSpring
{
    /// <summary>Newton metres per radian for a hinge, newtons per metre for a slider.</summary>
    public float Spring;
    /// <summary>Newton metre seconds per radian for a hinge, newton seconds per metre for a slider.</summary>
    public float Damper;
    /// <summary>Degrees for a hinge, metres for a slider; for a wheel, the rest point 0..1 of its travel.</summary>
    public float TargetPosition;
}

/// <summary>Hinge angle range in degrees.</summary>
public struct JointLimits
{
    public float Min;
    public float Max;
}

/// <summary>
/// Base of the joints. A joint ties the <see cref="Rigidbody"/> on its own entity to <see cref="ConnectedBody"/>, or to
/// the world when that is null. Anchor and axis are in the own entity's frame; the pose at creation is the rest pose.
/// The two bodies do not collide unless <see cref="EnableCollision"/> is set.
/// </summary>
public abstract class Joint : Behaviour
{
    Rigidbody? connectedBody;
    Vector3 anchor, axis = Vector3.UnitX;
    bool enableCollision;

    internal PhysicsWorld? world;
    internal bool dirty;
    internal JRigidBody? body1, body2;
    readonly List<Constraint> constraints = new();

    public Rigidbody? ConnectedBody { get => connectedBody; set { connectedBody = value; Changed(); } }
    public Vector3 Anchor { get => anchor; set { anchor = value; Changed(); } }
    public Vector3 Axis { get => axis; set { axis = value; Changed(); } }
    public bool EnableCollision { get => enableCollision; set { enableCollision = value; Changed(); } }

    /// <summary>The anchor in world space.</summary>
    public Vector3 WorldAnchor => Transform.TransformPoint(anchor);

    protected void Changed()
    {
        if (world == null) return;
        dirty = true;
        world.JointChanged();
    }

    protected override void OnEnable() => Engine.Physics.Register(this);
    protected override void OnDisable() => world?.Unregister(this);
    protected override void OnDestroy() => world?.Unregister(this);

    internal void Rebuild()
    {
        dirty = false;
        DestroyConstraints();
        var own = Entity.GetComponent<Rigidbody>();
        if (own?.body == null || world == null) return;
        JRigidBody other;
        if (connectedBody != null)
        {
            if (connectedBody.body == null) return; // rebuilt when it is created
            other = connectedBody.body;
        }
        else other = world.Jitter.NullBody;
        if (other == own.body) return;
        body1 = other;
        body2 = own.body;
        Vector3 worldAxis = Transform.TransformDirection(axis);
        if (worldAxis.LengthSquared() < 1e-12f) worldAxis = Transform.Right;
        Build(world.Jitter, body1, body2, WorldAnchor, Vector3.Normalize(worldAxis));
        if (!enableCollision && connectedBody != null) world.AddJointedPair(body1, body2);
        body1.SetActivationState(true);
        body2.SetActivationState(true);
    }

    internal void DestroyConstraints()
    {
        if (world != null && body1 != null && body2 != null && !enableCollision) world.RemoveJointedPair(body1, body2);
        foreach (var c in constraints)
            if (c.IsValid) world!.Jitter.Remove(c);
        constraints.Clear();
        body1 = body2 = null;
        Dropped();
    }

    /// <summary>A body of this joint is leaving the world (and takes its constraints with it).</summary>
    internal void BodyRemoved(JRigidBody b)
    {
        if (b != body1 && b != body2) return;
        DestroyConstraints();
        dirty = true;
    }

    internal T Add<T>(T constraint) where T : Constraint
    {
        constraints.Add(constraint);
        return constraint;
    }

    internal bool Built => body2 != null;

    internal void Wake()
    {
        if (body1 != null && body1.IsValid) body1.SetActivationState(true);
        if (body2 != null && body2.IsValid) body2.SetActivationState(true);
    }

    /// <summary>Creates the Jitter constraints between the bodies in their current (rest) pose.</summary>
    internal abstract void Build(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 worldAxis);

    /// <summary>Forget references to the constraints made by <see cref="Build"/>.</summary>
    internal abstract void Dropped();

    internal virtual void PreStep(float dt) { }

    /// <summary>Compliance of the rigid parts of a joint: stiffer than Jitter's default, so that chains of light
    /// bodies (a wheel on a hub on an arm) keep their shape under the loads of fast-spinning wheels.</summary>
    internal const float StiffSoftness = 1e-4f;

    /// <summary>Soft-constraint parameters that make a servo act as a spring k with damper c (implicit, stable).</summary>
    internal static (float softness, float bias) SpringParameters(float k, float c, float stepDt, int substeps)
    {
        float h = stepDt / substeps;
        float denominator = c + h * k;
        if (denominator <= 1e-9f) return (0f, 0f);
        return (1f / denominator, stepDt * k / denominator);
    }
}

/// <summary>Turns about one axis through the anchor, with an optional motor, spring and limits.</summary>
public sealed class HingeJoint : Joint
{
    bool useMotor, useSpring, useLimits;
    JointMotor motor;
    JointSpring spring;
    JointLimits limits = new() { Min = -90f, Max = 90f };

    HingeAngle? hinge;
    AngularMotor? angularMotor;
    TwistServo? servo;

    public bool UseMotor { get => useMotor; set { useMotor = value; Apply(); } }
    public bool UseSpring { get => useSpring; set { useSpring = value; Apply(); } }
    public bool UseLimits { get => useLimits; set { useLimits = value; Apply(); } }
    public JointMotor Motor { get => motor; set { motor = value; Apply(); } }
    public JointSpring Spring { get => spring; set { spring = value; Apply(); } }
    public JointLimits Limits { get => limits; set { limits = value; Apply(); } }

    /// <summary>Angle from the rest pose in degrees, positive about the axis.</summary>
    public float Angle => hinge?.Angle.Degree ?? 0f;

    /// <summary>Relative angular speed about the axis in degrees per second.</summary>
    public float Velocity
    {
        get
        {
            if (body2 == null || body1 == null) return 0f;
            Vector3 a = Transform.TransformDirection(Axis);
            if (a.LengthSquared() < 1e-12f) return 0f;
            a = Vector3.Normalize(a);
            Vector3 rel = (Vector3)body2.AngularVelocity - (Vector3)body1.AngularVelocity;
            return Vector3.Dot(rel, a) * (180f / MathF.PI);
        }
    }

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        hinge = Add(w.CreateConstraint<HingeAngle>(b1, b2));
        hinge.Initialize(worldAxis, AngularLimit.Full);
        hinge.LimitSoftness = 1e-4f;
        hinge.Softness = StiffSoftness;
        var socket = Add(w.CreateConstraint<BallSocket>(b1, b2));
        socket.Initialize(worldAnchor);
        socket.Softness = StiffSoftness;
        angularMotor = Add(w.CreateConstraint<AngularMotor>(b1, b2));
        angularMotor.Initialize(worldAxis);
        servo = Add(w.CreateConstraint<TwistServo>(b1, b2));
        servo.Initialize(worldAxis);
        Apply();
    }

    internal override void Dropped()
    {
        hinge = null; angularMotor = null; servo = null;
    }

    void Apply()
    {
        if (hinge == null || angularMotor == null || servo == null || world == null) return;
        appliedDt = world.LastDt;
        hinge.Limit = useLimits
            ? AngularLimit.FromDegree(Math.Clamp(limits.Min, -180f, 180f), Math.Clamp(limits.Max, -180f, 180f))
            : AngularLimit.Full;
        angularMotor.IsEnabled = useMotor;
        angularMotor.TargetVelocity = motor.TargetVelocity * (MathF.PI / 180f);
        angularMotor.MaximumTorque = MathF.Max(motor.Force, 0f);
        bool springOn = useSpring && !useMotor && (spring.Spring > 0f || spring.Damper > 0f);
        servo.IsEnabled = springOn;
        if (springOn)
        {
            var (softness, bias) = SpringParameters(spring.Spring, spring.Damper, appliedDt, world.Jitter.SubstepCount);
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumTorque = 1e9f;
            servo.TargetAngle = JAngle.FromDegree(Math.Clamp(spring.TargetPosition, -179.9f, 179.9f));
        }
        Wake();
    }

    float appliedDt;

    internal override void PreStep(float dt)
    {
        if (servo != null && useSpring && dt != appliedDt) Apply();
        if (angularMotor == null || !useMotor) return;
        float max = MathF.Max(motor.Force, 0f);
        if (motor.FreeSpin)
        {
            // let the hinge run freely while it is at least as fast as the target in the target's direction
            float v = Velocity, target = motor.TargetVelocity;
            if (target >= 0f ? v >= target : v <= target) max = 0f;
        }
        angularMotor.MaximumTorque = max;
    }
}

public enum ConfigurableJointMotion { Locked, Limited, Free }

/// <summary>Position drive of a configurable joint's axis.</summary>
public struct JointDrive
{
    public float PositionSpring;
    public float PositionDamper;
    /// <summary>Largest force of the drive, newtons (0 reads as unlimited).</summary>
    public float MaximumForce;
}

/// <summary>Distance limit of a configurable joint's free axis: travel within ±Limit metres of the rest pose.</summary>
public struct SoftJointLimit
{
    public float Limit;
}

/// <summary>
/// A joint whose rotation is locked and whose translation is locked except along at most one of its axes (x =
/// <see cref="Joint.Axis"/>, y = <see cref="SecondaryAxis"/>, z = their cross product): a slider with a limit and a
/// spring toward <see cref="TargetPosition"/>, as a telescopic fork needs. All axes locked makes it a fixed joint.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    Vector3 secondaryAxis = Vector3.UnitY;
    ConfigurableJointMotion xMotion, yMotion, zMotion;
    SoftJointLimit linearLimit;
    JointDrive xDrive, yDrive, zDrive;
    Vector3 targetPosition;

    PointOnLine? slider;
    LinearAxisServo? drive;
    int slideAxis = -1;

    public Vector3 SecondaryAxis { get => secondaryAxis; set { secondaryAxis = value; Changed(); } }
    public ConfigurableJointMotion XMotion { get => xMotion; set { xMotion = value; Changed(); } }
    public ConfigurableJointMotion YMotion { get => yMotion; set { yMotion = value; Changed(); } }
    public ConfigurableJointMotion ZMotion { get => zMotion; set { zMotion = value; Changed(); } }
    public SoftJointLimit LinearLimit { get => linearLimit; set { linearLimit = value; Changed(); } }
    public JointDrive XDrive { get => xDrive; set { xDrive = value; ApplyDrive(); } }
    public JointDrive YDrive { get => yDrive; set { yDrive = value; ApplyDrive(); } }
    public JointDrive ZDrive { get => zDrive; set { zDrive = value; ApplyDrive(); } }
    /// <summary>Rest point of the drive along the joint's axes, metres.</summary>
    public Vector3 TargetPosition { get => targetPosition; set { targetPosition = value; ApplyDrive(); } }

    /// <summary>Travel along the free axis from the rest pose, metres.</summary>
    public float Travel => slider?.Distance ?? 0f;

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var angle = Add(w.CreateConstraint<FixedAngle>(b1, b2));
        angle.Initialize();
        angle.Softness = StiffSoftness;
        slideAxis = xMotion != ConfigurableJointMotion.Locked ? 0
            : yMotion != ConfigurableJointMotion.Locked ? 1
            : zMotion != ConfigurableJointMotion.Locked ? 2 : -1;
        if (slideAxis < 0)
        {
            var socket = Add(w.CreateConstraint<BallSocket>(b1, b2));
            socket.Initialize(worldAnchor);
            return;
        }
        Vector3 x = worldAxis;
        Vector3 y = Transform.TransformDirection(secondaryAxis);
        y -= Vector3.Dot(y, x) * x;
        if (y.LengthSquared() < 1e-10f) y = Vector3.Cross(x, MathF.Abs(x.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        y = Vector3.Normalize(y);
        Vector3 z = Vector3.Cross(x, y);
        Vector3 slide = slideAxis == 0 ? x : slideAxis == 1 ? y : z;
        var motion = slideAxis == 0 ? xMotion : slideAxis == 1 ? yMotion : zMotion;
        slider = Add(w.CreateConstraint<PointOnLine>(b1, b2));
        if (motion == ConfigurableJointMotion.Limited)
        {
            float l = MathF.Max(linearLimit.Limit, 0f);
            slider.Initialize(slide, worldAnchor, worldAnchor, new Jitter2.Dynamics.Constraints.LinearLimit(-l, l));
        }
        else slider.Initialize(slide, worldAnchor, worldAnchor);
        slider.Softness = StiffSoftness;
        drive = Add(w.CreateConstraint<LinearAxisServo>(b1, b2));
        drive.Initialize(slide, worldAnchor, worldAnchor);
        ApplyDrive();
    }

    internal override void Dropped()
    {
        slider = null; drive = null;
    }

    float appliedDt;

    internal override void PreStep(float dt)
    {
        if (drive != null && dt != appliedDt) ApplyDrive();
    }

    void ApplyDrive()
    {
        if (drive == null || world == null || slideAxis < 0) return;
        appliedDt = world.LastDt;
        var d = slideAxis == 0 ? xDrive : slideAxis == 1 ? yDrive : zDrive;
        float target = slideAxis == 0 ? targetPosition.X : slideAxis == 1 ? targetPosition.Y : targetPosition.Z;
        bool on = d.PositionSpring > 0f || d.PositionDamper > 0f;
        drive.IsEnabled = on;
        if (on)
        {
            var (softness, bias) = SpringParameters(d.PositionSpring, d.PositionDamper, appliedDt, world.Jitter.SubstepCount);
            drive.Softness = softness;
            drive.Bias = bias;
            drive.MaximumForce = d.MaximumForce > 0f ? d.MaximumForce : 1e9f;
            drive.TargetPosition = target;
        }
        Wake();
    }
}

/// <summary>Holds its body rigidly to the connected body (or the world) in their current relative pose.</summary>
public sealed class FixedJoint : Joint
{
    internal override void Build(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var angle = Add(w.CreateConstraint<FixedAngle>(b1, b2));
        angle.Initialize();
        var socket = Add(w.CreateConstraint<BallSocket>(b1, b2));
        socket.Initialize(worldAnchor);
    }

    internal override void Dropped() { }
}

/// <summary>
/// A ball-and-socket joint for ragdoll limbs: the bodies share the anchor, the joint's <see cref="Joint.Axis"/> (the
/// twist axis, in the own entity's frame) may swing away from its rest direction by at most <see cref="SwingLimit"/>
/// degrees and twist about itself between <see cref="LowTwistLimit"/> and <see cref="HighTwistLimit"/> degrees.
/// </summary>
public sealed class CharacterJoint : Joint
{
    float swingLimit = 45f, lowTwist = -30f, highTwist = 30f;

    ConeLimit? cone;
    TwistAngle? twist;

    /// <summary>Degrees; the cone needs an opening, so limits below 0.5° hold at 0.5°.</summary>
    public float SwingLimit { get => swingLimit; set { swingLimit = Math.Clamp(value, 0.5f, 179f); ApplyLimits(); } }
    public float LowTwistLimit { get => lowTwist; set { lowTwist = Math.Clamp(value, -179f, 179f); ApplyLimits(); } }
    public float HighTwistLimit { get => highTwist; set { highTwist = Math.Clamp(value, -179f, 179f); ApplyLimits(); } }

    /// <summary>Angle between the twist axis and its rest direction, degrees.</summary>
    public float SwingAngle => cone != null ? (float)cone.Angle.Degree : 0f;

    /// <summary>Twist about the axis from the rest pose, degrees.</summary>
    public float TwistAngle => twist != null ? (float)twist.Angle.Degree : 0f;

    internal override void Build(World w, JRigidBody b1, JRigidBody b2, Vector3 worldAnchor, Vector3 worldAxis)
    {
        var socket = Add(w.CreateConstraint<BallSocket>(b1, b2));
        socket.Initialize(worldAnchor);
        cone = Add(w.CreateConstraint<ConeLimit>(b1, b2));
        cone.Initialize(worldAxis, AngularLimit.FromDegree(0, swingLimit));
        cone.Softness = 1e-4f;
        twist = Add(w.CreateConstraint<Jitter2.Dynamics.Constraints.TwistAngle>(b1, b2));
        twist.Initialize(worldAxis, worldAxis, AngularLimit.FromDegree(MathF.Min(lowTwist, highTwist), MathF.Max(lowTwist, highTwist)));
        twist.Softness = 1e-4f;
    }

    internal override void Dropped()
    {
        cone = null; twist = null;
    }

    void ApplyLimits()
    {
        if (cone == null || twist == null) return;
        cone.Limit = AngularLimit.FromDegree(0, swingLimit);
        twist.Limit = AngularLimit.FromDegree(MathF.Min(lowTwist, highTwist), MathF.Max(lowTwist, highTwist));
        Wake();
    }
}
