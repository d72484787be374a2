using Platform.Physics;

namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>The engine's physics world (ray casts, layers, gravity).</summary>
    public PhysicsWorld Physics => Engine.Physics;

    // Contact callbacks reach the live behaviours on the collider's entity and on its body's entity. A trigger pair
    // reports stay once per physics step while it overlaps.
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerStay(Collider other) => OnTriggerStay(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallCollisionEnter(Collision c) => OnCollisionEnter(c);
    internal void CallCollisionStay(Collision c) => OnCollisionStay(c);
    internal void CallCollisionExit(Collision c) => OnCollisionExit(c);
}
