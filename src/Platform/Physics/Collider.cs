using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Platform.Physics;

/// <summary>Surface properties of a collider. A contact uses the average friction and the larger bounciness of its two sides.</summary>
public sealed class PhysicsMaterial
{
    public string Name { get; set; } = "Default";
    public float DynamicFriction { get; set; } = 0.6f;
    public float StaticFriction { get; set; } = 0.6f;
    public float Bounciness { get; set; }
}

/// <summary>
/// Base of every collision shape. A collider belongs to the nearest enabled <see cref="Rigidbody"/> on its entity or
/// above it; without one it is static. A disabled collider neither collides nor triggers.
/// </summary>
public abstract class Collider : Behaviour
{
    static readonly PhysicsMaterial DefaultMaterial = new();

    bool isTrigger;
    PhysicsMaterial? material;

    // owned by PhysicsWorld
    internal PhysicsWorld? world;
    internal int id;
    internal bool registered;
    internal Rigidbody? attached;
    internal JRigidBody? staticBody;
    internal readonly List<RigidBodyShape> shapes = new();
    internal int poseVersion = int.MinValue;
    internal Vector3 builtScale;
    internal Vector3 builtLocalPos;
    internal Quaternion builtLocalRot;
    internal int listenerEpoch, listenerFlags;

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Changed(); }
    }

    /// <summary>The shared default material when none is set.</summary>
    public PhysicsMaterial Material
    {
        get => material ?? DefaultMaterial;
        set { material = value; world?.MaterialChanged(this); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get { world?.SyncStructure(); return attached; }
    }

    /// <summary>World-space bounds of the collider's shapes (empty when it is not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            world?.SyncStructure();
            if (shapes.Count == 0) return (Transform.Position, Transform.Position);
            var box = shapes[0].WorldBoundingBox;
            Vector3 min = box.Min, max = box.Max;
            for (int i = 1; i < shapes.Count; i++)
            {
                box = shapes[i].WorldBoundingBox;
                min = Vector3.Min(min, box.Min);
                max = Vector3.Max(max, box.Max);
            }
            return (min, max);
        }
    }

    /// <summary>Call after changing a shape parameter so the world rebuilds the shape.</summary>
    protected void Changed() => world?.ColliderChanged(this);

    protected override void OnEnable() => Engine.Physics.Register(this);
    protected override void OnDisable() => world?.Unregister(this);
    protected override void OnDestroy() => world?.Unregister(this);

    /// <summary>Adds the convex shapes of this collider in the frame of its body. <paramref name="scale"/> is the
    /// collider's world scale; <paramref name="position"/> and <paramref name="rotation"/> place the collider's
    /// own origin in the body's frame.</summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>True for a mesh that can only be static.</summary>
    internal virtual bool StaticOnly => false;

    internal ColliderShape Wrap(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        JMatrix m = JMatrix.CreateFromQuaternion(rotation);
        return new ColliderShape(this, shape, position, m);
    }

    internal static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    internal static float Positive(float v) => MathF.Max(v, 1e-4f);
}
