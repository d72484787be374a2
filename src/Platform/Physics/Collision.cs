using System.Numerics;

namespace Platform.Physics;

public readonly struct ContactPoint
{
    public ContactPoint(Vector3 point, Vector3 normal)
    {
        Point = point; Normal = normal;
    }

    public Vector3 Point { get; }
    /// <summary>Points away from the other collider, toward the receiver.</summary>
    public Vector3 Normal { get; }
}

/// <summary>
/// What a collision callback receives. The world reuses these objects: read them during the callback only and copy
/// what you keep.
/// </summary>
public sealed class Collision
{
    // room for the points of a few arbiters (four each) without growing
    internal readonly List<ContactPoint> contacts = new(16);

    /// <summary>The collider touched by the receiver.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The body of <see cref="Collider"/>, or null when it is static.</summary>
    public Rigidbody? Rigidbody { get; internal set; }
    /// <summary>The receiver's own collider in this contact.</summary>
    public Collider ThisCollider { get; internal set; } = null!;
    public Platform.Core.Entity Entity => Collider.Entity;
    public Platform.Core.Transform Transform => Collider.Transform;
    /// <summary>Velocity of the other side relative to the receiver; at enter, from just before the impact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
    /// <summary>Total normal impulse of the last step on the receiver, in newton seconds (zero at enter).</summary>
    public Vector3 Impulse { get; internal set; }
    public IReadOnlyList<ContactPoint> Contacts => contacts;
    public int ContactCount => contacts.Count;
    public ContactPoint GetContact(int index) => contacts[index];
}

public enum QueryTriggerInteraction
{
    /// <summary>Same as <see cref="Collide"/> unless <see cref="PhysicsWorld.QueriesHitTriggers"/> is off.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider Collider;
    public readonly Rigidbody? Rigidbody => Collider?.attached;
    public readonly Platform.Core.Transform? Transform => Collider?.Transform;
}
