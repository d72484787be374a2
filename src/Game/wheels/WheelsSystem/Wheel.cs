/*
 * Turns a commanded rim speed into a hinge motor target and keeps the visible wheel in step with
 * its suspension and steering. SetVelocityInMPS and Brake just store velocityMPS; FixedUpdate
 * passes a changed speed or handlebar angle on to the hinges. OnEnable derives radius, motor force
 * and spin cap, so horsepower and maxVelocityMPS must be set before it runs. It also subscribes
 * OnUpdade to an Absorber or, failing that, the Vehicle, and that event drives the pose.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Game.Wheels.WheelsSystem;

/// <summary>
/// One wheel: its own body on an axle hinge whose motor holds the commanded rim speed, a steering hinge on the
/// front wheels, and the visible model posed after its suspension part.
/// </summary>
internal sealed class Wheel : Behaviour
{
    public struct Parameters
    {
        public string name;
        public bool useMotor, useBrake;
        public float mass, deltaThickness, deltaRadius;
        public PhysicsMaterial? physicMaterial;
    }

    public const float RadToDeg = 57.29578f;

    public Rigidbody? body;
    public Rigidbody? turnBody;
    public Collider? bodyCollider;
    public HingeJoint? joint;
    public HingeJoint? turnJoint;
    public Rigidbody? connectedBody;
    public Steering? steering;
    public Absorber? lineralDamper;
    public Parameters parameters;
    public Parameters oldParameters;
    public Steering.Parameters steeringOldParameters;
    public float steeringOldRotation;
    public Transform? wheelPivot;
    public float radius;
    public float maxVelocityMPS;
    public float oldMaxVelocityMPS;
    public float velocityMPS;
    public float oldVelocityMPS;
    public float horsepower;
    public float oldHorsepower;
    public float newtonMeterPerSecond;
    public float tractionForce;
    /// <summary>
    /// Pivot position relative to the absorber, measured in OnEnable and turned back into a world
    /// position on each OnUpdade.
    /// </summary>
    public Vector3 localPosition;
    public Transform? absorber;
    public Transform? root;
    public Vehicle? vehicle;

    /// <summary>
    /// At most one of these two is set. OnDisable unsubscribes through them, so it reaches the
    /// right source even if the hierarchy has changed since.
    /// </summary>
    Absorber? subscribedAbsorber;
    Vehicle? subscribedVehicle;
    readonly List<Collider> colliderScratch = new();

    protected override void OnEnable()
    {
        vehicle = GetComponentInParent<Vehicle>();
        root = vehicle?.Transform;
        wheelPivot = Transform.Parent;
        // Without these references the wheel can't be posed, so it switches itself off before
        // subscribing to anything.
        if (absorber == null || vehicle == null || root == null || wheelPivot == null)
        {
            Enabled = false;
            return;
        }
        newtonMeterPerSecond = horsepower * 746f;
        // Force is power over speed, at 746 watts per horsepower: 20 hp is 14920 W, which at a top
        // speed of 20 m/s gives 746 N. A top speed of 0 gives no force.
        tractionForce = maxVelocityMPS > 0f ? newtonMeterPerSecond / maxVelocityMPS : 0f;
        if (body != null)
        {
            // Half the body's world Y scale, which takes the wheel to be one unit across before
            // scaling. A scale of 0.6 gives 0.3 m, and a top speed of 30 m/s then caps the spin at
            // 100 rad/s.
            radius = 0.5f * body.Transform.LossyScale.Y;
            if (radius > 0f) body.MaxAngularVelocity = maxVelocityMPS / radius;
        }
        // Written here because FixedUpdate skips an unchanged speed, and the hinge would miss the
        // newly computed force.
        SetMotor(velocityMPS);

        // the pivot may already sit under the root (an earlier enable moved it): find the absorber from its part
        var owner = Entity.GetComponentInParent<Absorber>() ?? absorber.Entity.GetComponentInParent<Absorber>();
        if (owner != null) { owner.OnUpdade += OnUpdade; subscribedAbsorber = owner; }
        else { vehicle.OnUpdade += OnUpdade; subscribedVehicle = vehicle; }

        if (connectedBody != null)
        {
            // Measure before reparenting: under the root the pivot no longer follows the absorber
            // by itself, and OnUpdade places it from this offset.
            localPosition = VectorOperator.getLocalPosition(wheelPivot.Position, absorber);
            wheelPivot.SetParent(root, true);
        }
        if (bodyCollider != null)
        {
            colliderScratch.Clear();
            root.Entity.GetComponentsInChildren(true, colliderScratch);
            // Keeps the wheel's collider from pushing against the vehicle's own parts.
            foreach (var c in colliderScratch) Engine.Physics.IgnoreCollision(bodyCollider, c);
        }
    }

    protected override void OnDisable()
    {
        if (subscribedAbsorber != null) subscribedAbsorber.OnUpdade -= OnUpdade;
        if (subscribedVehicle != null) subscribedVehicle.OnUpdade -= OnUpdade;
        subscribedAbsorber = null;
        subscribedVehicle = null;
    }

    void SetMotor(float v)
    {
        if (joint == null || radius <= 0f) return;
        // The hinge wants degrees per second and a torque: 6 m/s on a 0.3 m radius is 20 rad/s,
        // about 1146 degrees per second, and 746 N becomes 223.8 N m.
        joint.Motor = new JointMotor { TargetVelocity = v * RadToDeg / radius, Force = tractionForce * radius, FreeSpin = false };
    }

    protected override void FixedUpdate()
    {
        // A speed at or above maxVelocityMPS isn't passed on, so the hinge keeps its last target;
        // reverse speeds are negative and pass this test.
        if (velocityMPS != oldVelocityMPS && velocityMPS < maxVelocityMPS)
        {
            oldVelocityMPS = velocityMPS;
            SetMotor(velocityMPS);
        }
        if (steering != null && steering.rotation != steeringOldRotation)
        {
            steeringOldRotation = steering.rotation;
            RotateFromSteering();
        }
    }

    public void StartBrake()
    {
        // An undriven wheel rolls with its motor off; braking needs the motor on to hold the rim
        // at the falling speed. Driven wheels are left as they are.
        if (!parameters.useMotor && joint != null) joint.UseMotor = true;
    }

    public void EndBrake()
    {
        if (!parameters.useMotor && joint != null) joint.UseMotor = false;
    }

    public void StopControl()
    {
        if (joint == null) return;
        // Goes straight to the hinge and leaves velocityMPS alone, so a later change of speed sets
        // the motor going again.
        joint.Motor = new JointMotor { TargetVelocity = 0f, Force = tractionForce * radius };
    }

    public void SetVelocityInMPS(float v)
    {
        if (parameters.useMotor) velocityMPS = v;
    }

    /// <summary>
    /// Writes the same field as SetVelocityInMPS but is gated by useBrake, so an undriven wheel can
    /// still follow the braked speed.
    /// </summary>
    public void Brake(float v)
    {
        if (parameters.useBrake) velocityMPS = v;
    }

    public void OnUpdade()
    {
        if (connectedBody == null || wheelPivot == null || absorber == null || root == null) return;
        Vector3 p = VectorOperator.getWordPosition(localPosition, absorber);
        wheelPivot.Position = p;
        if (turnBody != null)
        {
            if (lineralDamper == null)
            {
                Vector3 f = Vec.SafeNormalize(Vec.ProjectOnPlane(turnBody.Transform.Forward, root.Up));
                // A turn body pointing straight along the root's up axis leaves no heading, so the
                // pivot keeps its rotation.
                if (f != Vector3.Zero) wheelPivot.LookAt(p + f, root.Up);
            }
            else if (steering != null)
            {
                wheelPivot.LookAt(p + steering.Transform.Up, -steering.Transform.Forward);
            }
        }
        if (body == null) return;
        float w = Vector3.Dot(body.AngularVelocity, wheelPivot.Right);
        // Turns the model by the body's spin about the axle: 20 rad/s over 0.02 s is about 23
        // degrees. Spins of 0.9 rad/s or less don't turn it.
        if (MathF.Abs(w) > 0.9f) Transform.RotateAround(wheelPivot.Position, wheelPivot.Right, w * RadToDeg * Time.DeltaTime);
    }

    public void RotateFromSteering()
    {
        if (turnJoint == null || steering == null) return;
        var s = steering.parameters;
        // The hinge angle runs opposite to the handlebar's: a rotation of 15 sets a target of -15.
        turnJoint.Spring = new JointSpring { Spring = s.torque, Damper = s.damper, TargetPosition = -steering.rotation };
    }

    /// <summary>Steering hinge spring, limits and turned mass from the handlebar's tuning (building a bike).</summary>
    public void UpdateSteeringParameters()
    {
        if (turnJoint == null || steering == null) return;
        var s = steering.parameters;
        turnJoint.Spring = new JointSpring { Spring = s.torque, Damper = s.damper, TargetPosition = 0f };
        turnJoint.Limits = new JointLimits { Min = -s.limit, Max = s.limit };
        // RotateFromSteering replaces the spring values but not these switches, so it depends on
        // them being on.
        turnJoint.UseSpring = true;
        turnJoint.UseLimits = true;
        if (turnBody != null) turnBody.Mass = s.mass;
    }
}
