using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

public enum ForceMode
{
    /// <summary>Continuous force in newtons, over the physics step.</summary>
    Force,
    /// <summary>Continuous acceleration, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant impulse in newton seconds.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}

public enum CollisionDetectionMode
{
    /// <summary>Contacts are found at the poses after each step: fast small bodies may pass through thin geometry.</summary>
    Discrete,
    /// <summary>Fast bodies are swept between steps so they stop at what they would pass through.</summary>
    Continuous,
}

/// <summary>Axes (world) along and about which a body may not move.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its entity a simulated body. The colliders on the entity and on descendants without a body of their own
/// make up its shape. Forces added during a frame act in the next physics step. Drags are per second.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f, drag, angularDrag = 0.05f, maxAngularVelocity = 7f;
    bool useGravity = true, isKinematic;
    RigidbodyConstraints constraints;
    CollisionDetectionMode collisionDetection = CollisionDetectionMode.Discrete;
    Vector3 velocity, angularVelocity;
    Vector3? userCenterOfMass, userInertia;

    // owned by PhysicsWorld
    internal PhysicsWorld? world;
    internal bool registered;
    internal JRigidBody? body;
    internal readonly List<Collider> attachedColliders = new();
    internal bool shapesDirty;
    internal int syncedVersion = int.MinValue;
    internal int depth;
    internal Transform? parent;
    internal Vector3 com;            // in the entity's frame, unscaled
    internal Vector3 inertia = new(0.1f);
    internal float dampingDt;
    internal Vector3 accel, deltaV, torque, angularAccel, angularImpulse, deltaW;
    internal bool hasForces, movedByPhysics;
    internal int wheelStamp;
    internal readonly List<WheelCollider> wheels = new();
    // the wheels' rest rule: the Jitter body it was set up on, how long the vehicle has kept still, its pose when its
    // wheels were last probed
    internal JRigidBody? sleepRuleBody;
    internal float restTime;
    internal bool sleepPending;
    internal JVector probedPosition;
    internal JQuaternion probedOrientation;
    internal Vector3? movePosition;
    internal Quaternion? moveRotation;

    public float Mass
    {
        get => mass;
        set
        {
            float m = MathF.Max(value, 1e-7f);
            if (m == mass) return;
            mass = m;
            world?.MassChanged(this);
        }
    }

    /// <summary>Linear drag per second: without other forces the speed falls as exp(-drag t).</summary>
    public float Drag
    {
        get => drag;
        set { drag = MathF.Max(value, 0f); dampingDt = 0f; }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = MathF.Max(value, 0f); dampingDt = 0f; }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body != null) body.AffectedByGravity = value; }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, pushes dynamic bodies and
    /// carries those resting on it. Switching keeps the pose; turned dynamic again, the body goes on with the velocities
    /// it had when it was made kinematic, or those set while it was.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.KinematicChanged(this);
        }
    }

    public CollisionDetectionMode CollisionDetection
    {
        get => collisionDetection;
        set { collisionDetection = value; if (body != null) body.EnableCcd = value == CollisionDetectionMode.Continuous; }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body != null) body.AllowedMotion = ToMotionAxes(value); }
    }

    /// <summary>Largest angular speed in radians per second.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = MathF.Max(value, 0f);
    }

    public Vector3 Velocity
    {
        get => body != null ? (Vector3)body.Velocity : velocity;
        set
        {
            velocity = value;
            if (body != null && !isKinematic) body.Velocity = value;
        }
    }

    /// <summary>Radians per second, world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body != null ? (Vector3)body.AngularVelocity : angularVelocity;
        set
        {
            angularVelocity = value;
            if (body != null && !isKinematic) body.AngularVelocity = value;
        }
    }

    /// <summary>Centre of mass in the entity's frame (unscaled). Computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get { world?.SyncStructure(); return com; }
        set
        {
            if (userCenterOfMass == value) return;
            userCenterOfMass = value;
            world?.CenterOfMassChanged(this);
        }
    }

    public void ResetCenterOfMass() { userCenterOfMass = null; world?.ShapesChanged(this); }
    internal Vector3? UserCenterOfMass => userCenterOfMass;

    /// <summary>Principal moments of inertia about the centre of mass, in the entity's axes. Computed from the
    /// colliders and the mass until set.</summary>
    public Vector3 InertiaTensor
    {
        get { world?.SyncStructure(); return inertia; }
        set
        {
            var v = Vector3.Max(value, new Vector3(1e-7f));
            if (userInertia == v) return;
            userInertia = v;
            world?.MassChanged(this);
        }
    }

    public void ResetInertiaTensor() { userInertia = null; world?.MassChanged(this); }
    internal Vector3? UserInertia => userInertia;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            if (body != null && syncedVersion == Transform.Version) return body.Position;
            return Transform.Position + Vector3.Transform(CenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>The body's pose (its entity's origin), as of the last physics step or teleport.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; }
    }

    public bool IsSleeping => body != null && !body.IsActive;
    public void Sleep() { if (body != null && !isKinematic) body.SetActivationState(false); }
    public void WakeUp() { body?.SetActivationState(true); }

    // ---- forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: accel += force / mass; break;
            case ForceMode.Acceleration: accel += force; break;
            case ForceMode.Impulse: deltaV += force / mass; break;
            case ForceMode.VelocityChange: deltaV += force; break;
        }
        Queue();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Torque in world axes (newton metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 t, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Acceleration: angularAccel += t; break;
            case ForceMode.Impulse: angularImpulse += t; break;
            case ForceMode.VelocityChange: deltaW += t; break;
        }
        Queue();
    }

    public void AddRelativeTorque(Vector3 t, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(t, Transform.Rotation), mode);

    /// <summary>A force at a world point: the force itself plus the torque it makes about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic) return;
        Vector3 r = position - WorldCenterOfMass;
        AddForce(force, mode);
        Vector3 t = Vector3.Cross(r, force);
        switch (mode)
        {
            case ForceMode.Force: torque += t; break;
            case ForceMode.Impulse: angularImpulse += t; break;
            // mass-free modes: the point torque scaled by mass, as a force of mass * value would give
            case ForceMode.Acceleration: torque += t * mass; break;
            case ForceMode.VelocityChange: angularImpulse += t * mass; break;
        }
    }

    /// <summary>Velocity of a world point moving with the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (body == null) return velocity + Vector3.Cross(angularVelocity, worldPoint - WorldCenterOfMass);
        Vector3 w = body.AngularVelocity;
        return (Vector3)body.Velocity + Vector3.Cross(w, worldPoint - (Vector3)body.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves the body to the pose during the next physics step: a kinematic body sweeps there (and carries what
    /// rests on it), a dynamic one is placed there.</summary>
    public void MovePosition(Vector3 position) => movePosition = position;

    public void MoveRotation(Quaternion rotation) => moveRotation = Quaternion.Normalize(rotation);

    void Queue() => hasForces = true;

    internal void ClearForces()
    {
        accel = deltaV = torque = angularAccel = angularImpulse = deltaW = Vector3.Zero;
        hasForces = false;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal void StoreVelocities(Vector3 linear, Vector3 angular) { velocity = linear; angularVelocity = angular; }
    internal Vector3 StoredVelocity => velocity;
    internal Vector3 StoredAngularVelocity => angularVelocity;

    protected override void OnEnable() => Engine.Physics.Register(this);
    protected override void OnDisable() => world?.Unregister(this);
    protected override void OnDestroy() => world?.Unregister(this);
}
