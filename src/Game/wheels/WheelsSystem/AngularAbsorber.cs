/*
 * Poses the visible arm in late update from the direction of its physics body, then raises the
 * update event so that followers read the finished pose. On enable it finds the vehicle above it
 * and hands the coil spring its two mounts.
 */
using Platform.Core;
using Platform.Physics;

namespace Game.Wheels.WheelsSystem;

/// <summary>A swinging arm: its model turns with the arm's body; the coil spring on it is stretched to follow.</summary>
internal sealed class AngularAbsorber : Absorber
{
    public struct Parameters
    {
        public string name;
        public float torque, damper, limit, mass;
    }

    public HingeJoint? joint;
    public Spring? springDetail;
    public float upDirection;
    public Parameters parameters;
    public Parameters oldParameters;
    public Transform? root;

    protected override void OnEnable()
    {
        root = GetComponentInParent<Vehicle>()?.Transform;
        springDetail = body?.Entity.GetComponent<Spring>();
        if (root == null) return;
        // Remembers whether the model is mounted upside down relative to the vehicle, so that
        // LookAt keeps it that way round instead of flipping it.
        upDirection = System.Numerics.Vector3.Dot(Transform.Up, root.Up) >= 0f ? 1f : -1f;
        if (springDetail != null && connectedBody != null)
            springDetail.SetParent(GetComponentInParent<Steering>()?.Transform ?? root, Transform);
    }

    protected override void LateUpdate()
    {
        if (connectedBody == null || body == null || root == null) return;
        var t = Transform;
        t.LookAt(t.Position + body.Transform.Forward, upDirection * root.Up);
        CallUpdate();
    }
}
