/*
 * Shows the fork's compression by moving the model in a pivot entity made on enable. Each late
 * update turns the model to its body's direction, measures how far the joint has moved from its
 * starting point, slides the model by that distance and then raises the update event.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Wheels.WheelsSystem;

/// <summary>The telescopic fork: its model slides along its pivot's z axis by the sliding joint's travel.</summary>
internal sealed class LineralAbsorber : Absorber
{
    public struct Parameters
    {
        public string name;
        public float force, damper, limit, mass;
    }

    public ConfigurableJoint? joint;
    public Parameters parameters;
    public Parameters oldParameters;
    public Transform? root;
    public Steering? steering;
    public Vector3 jointStartPosition;

    protected override void OnEnable()
    {
        root = GetComponentInParent<Vehicle>()?.Transform;
        steering = root?.Entity.GetComponentInChildren<Steering>(true);
        var t = Transform;
        // The pivot takes over the model's local pose, so the model itself starts at local zero
        // and its travel can be written as a plain z offset.
        var pivot = Engine.CreateEntity("LineralAbsorberPivot", t.Parent);
        pivot.Transform.SetLocalPositionAndRotation(t.LocalPosition, t.LocalRotation);
        t.SetParent(pivot.Transform, true);
        if (joint != null && root != null) jointStartPosition = VectorOperator.getLocalPosition(joint.Transform.Position, root);
    }

    protected override void LateUpdate()
    {
        if (connectedBody == null || body == null || root == null || joint == null) return;
        var t = Transform;
        if (steering != null) t.LookAt(t.Position + body.Transform.Forward, steering.Transform.Up);
        // Both points are in the vehicle's axes, so riding or turning adds no travel; only
        // movement of the joint relative to the bike counts. A shift of 0.1 gives a local z of 0.1
        // or -0.1.
        Vector3 p = VectorOperator.getLocalPosition(joint.Transform.Position, root);
        Vector3 d = p - jointStartPosition;
        float s = Vector3.Dot(d, joint.Transform.Forward) > 0f ? 1f : -1f;
        t.LocalPosition = new Vector3(0f, 0f, s * Vector3.Distance(p, jointStartPosition));
        CallUpdate();
    }
}
