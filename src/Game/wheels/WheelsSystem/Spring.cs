/*
 * Keeps a coil fitted between a mount on the frame side and one that follows a moving arm. Start
 * measures the rest length, SetParent ties the mounts to their parts, and LateUpdate places, aims
 * and stretches. SetParent has to be given a lower part before the first late update, or the
 * component disables itself.
 */
using System.Numerics;
using Platform.Core;

namespace Game.Wheels.WheelsSystem;

/// <summary>The visible coil between two mounts: the lower mount follows its part, the coil stretches along its z.</summary>
internal sealed class Spring : Behaviour
{
    public Transform? springDownDetail, springUpDetail, spring, downPivot, upPivot;
    public Vector3 springStartScale;
    public float detailsStartDistance;
    public Transform? downDetailParent;
    public Vector3 localPosition;

    bool Complete => springDownDetail != null && springUpDetail != null && spring != null && downPivot != null && upPivot != null;

    protected override void Start()
    {
        if (!Complete) { Enabled = false; return; }
        springStartScale = spring!.LocalScale;
        detailsStartDistance = Vector3.Distance(downPivot!.Position, upPivot!.Position);
    }

    public void SetParent(Transform? up, Transform? down)
    {
        if (!Complete || up == null) { Enabled = false; return; }
        springDownDetail!.SetParent(up, true);
        springUpDetail!.SetParent(up, true);
        downDetailParent = down;
        // Both mounts hang under the upper part, so the lower one's place on the moving part is
        // stored here and reapplied in each late update.
        if (down != null) localPosition = WheelsSystem.VectorOperator.getLocalPosition(springDownDetail.Position, down);
    }

    protected override void LateUpdate()
    {
        if (downDetailParent == null) { Enabled = false; return; }
        // Order matters: the lower mount is moved first, then the two are aimed at each other, and
        // only then is the distance between the pivots measured.
        springDownDetail!.Position = VectorOperator.getWordPosition(localPosition, downDetailParent);
        springDownDetail.LookAt(springUpDetail!.Position, springDownDetail.Up);
        springUpDetail.LookAt(springDownDetail.Position, springUpDetail.Up);
        // With a rest distance of 0.3 and a current one of 0.24, the coil gets 0.8 of its starting
        // z scale. A rest distance of zero keeps the starting scale.
        float d = detailsStartDistance > 0f ? Vector3.Distance(downPivot!.Position, upPivot!.Position) / detailsStartDistance : 1f;
        spring!.LocalScale = new Vector3(springStartScale.X, springStartScale.Y, springStartScale.Z * d);
    }
}
