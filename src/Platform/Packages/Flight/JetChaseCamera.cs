using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Packages.Flight;

/// <summary>
/// Chase camera of the flight kit: <see cref="Distance"/> behind the jet along its nose and <see cref="Height"/> above
/// it, looking a little ahead of it. Only the offset from the jet is smoothed (at <see cref="Damping"/> per second), so
/// the camera does not fall further behind as the jet speeds up; it swings round after turns. Moves in late update.
/// </summary>
public sealed class JetChaseCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 20f;
    public float Height = 6f;
    public float Damping = 4f;
    /// <summary>How far ahead of the jet the camera looks, m.</summary>
    public float LookAhead = 10f;

    Vector3 offset;
    Transform? snappedTo;

    /// <summary>Puts the camera at its wanted place at once (after a switch of target or a teleport).</summary>
    public void Snap()
    {
        if (Target == null) return;
        offset = WantedOffset(Target);
        snappedTo = Target;
        Place(Target);
    }

    protected override void LateUpdate()
    {
        var target = Target;
        if (target == null || target.Entity.IsDestroyed) return;
        if (snappedTo != target) { Snap(); return; }
        offset = Vec.Lerp(offset, WantedOffset(target), Damping * Time.DeltaTime);
        Place(target);
    }

    Vector3 WantedOffset(Transform target) => -target.Forward * Distance + Vector3.UnitY * Height;

    void Place(Transform target)
    {
        Transform.Position = target.Position + offset;
        Transform.LookAt(target.Position + target.Forward * LookAhead, Vector3.UnitY);
    }
}
