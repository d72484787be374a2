using Platform.Core;

namespace Game.Vehicles;

/// <summary>The guidance arrow of a lift-level car: turns every frame to look at its target.</summary>
internal sealed class TargetPod : Behaviour
{
    public Entity? arrowTarget;

    public void setarowtarget(Entity? setarrow) => arrowTarget = setarrow;

    protected override void Update()
    {
        if (arrowTarget == null || arrowTarget.IsDestroyed) return;
        var to = arrowTarget.Transform.Position;
        if ((to - Transform.Position).LengthSquared() > 1e-6f) Transform.LookAt(to);
    }
}
