using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>The car follow camera: trails its target at a distance and height, smoothing heading and height, and looks
/// at the target. Moves in late update, after the vehicles.</summary>
public sealed class CarFollowCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 8f;
    public float Height = 4f;
    public float HeightDamping = 2f;
    public float RotationDamping = 3f;
    /// <summary>Point looked at, above the target's origin.</summary>
    public float LookAtHeight = 1f;

    public Entity? TargetEntity => Target?.Entity;

    /// <summary>The rigid body of the followed vehicle (on the target or an ancestor).</summary>
    public Rigidbody? TargetBody => Target?.Entity.GetComponentInParent<Rigidbody>(includeInactive: true);

    public void Switch(Transform target, float distance, float height)
    {
        Target = target;
        Distance = distance;
        Height = height;
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.Entity.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 tp = Target.Position;
        float wantedYaw = Rotations.ToEuler(Target.Rotation).Y;
        float wantedHeight = tp.Y + Height;
        Vector3 cp = Transform.Position;
        float yaw = Rotations.ToEuler(Transform.Rotation).Y;
        yaw = Mathx.LerpAngle(yaw, wantedYaw, RotationDamping * dt);
        float y = Mathx.Lerp(cp.Y, wantedHeight, HeightDamping * dt);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, yaw, 0)) * Distance;
        Transform.Position = new Vector3(tp.X - back.X, y, tp.Z - back.Z);
        Transform.LookAt(tp + new Vector3(0, LookAtHeight, 0));
    }
}
