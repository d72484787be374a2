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
    /// <summary>Per second: how fast the camera height and heading catch up with the target's.</summary>
    public float HeightDamping = 2f;
    public float RotationDamping = 3f;
    /// <summary>Point looked at, above the target's origin.</summary>
    public float LookAtHeight = 1f;
    /// <summary>Seconds the camera takes to glide to a new target after <see cref="Switch"/> (0 jumps).</summary>
    public float SwitchSeconds = 1f;

    /// <summary>Keeps the camera out of walls and buildings; null lets it go anywhere.</summary>
    public CameraClearance? Clearance = new();

    float yaw, smoothY;
    bool hasYaw;
    Vector3 glideFrom, glideLook;
    float glide = 1f;

    public Entity? TargetEntity => Target?.Entity;

    /// <summary>The rigid body of the followed vehicle (on the target or an ancestor).</summary>
    public Rigidbody? TargetBody => Target?.Entity.GetComponentInParent<Rigidbody>(includeInactive: true);

    /// <summary>Follows another target at a new distance and height; the camera glides there.</summary>
    public void Switch(Transform target, float distance, float height)
    {
        if (target != Target && Target != null && SwitchSeconds > 0f)
        {
            glideFrom = Transform.Position;
            glideLook = glideFrom + Transform.Forward * 10f;
            glide = 0f;
        }
        Target = target;
        Distance = distance;
        Height = height;
        hasYaw = false;
        Clearance?.Reset();
    }

    /// <summary>Jumps straight to the place behind the target.</summary>
    public void Snap()
    {
        if (Target == null || Target.Entity.IsDestroyed) return;
        yaw = Heading(Target);
        hasYaw = true;
        glide = 1f;
        smoothY = Target.Position.Y + Height;
        Clearance?.Reset();
        Place(0f);
    }

    protected override void LateUpdate()
    {
        if (Target == null || Target.Entity.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 tp = Target.Position;
        Vector3 cp = Transform.Position;
        if (!hasYaw)
        {
            // start from where the camera stands now, seen from the target
            Vector3 toTarget = tp - cp;
            yaw = toTarget.X * toTarget.X + toTarget.Z * toTarget.Z > 1e-6f
                ? MathF.Atan2(toTarget.X, toTarget.Z) * Mathx.Rad2Deg
                : Heading(Target);
            hasYaw = true;
            smoothY = cp.Y;
        }
        yaw = Mathx.LerpAngle(yaw, Heading(Target), Mathx.Clamp01(RotationDamping * dt));
        smoothY = Mathx.Lerp(smoothY, tp.Y + Height, Mathx.Clamp01(HeightDamping * dt));
        if (glide < 1f) glide = MathF.Min(1f, glide + dt / MathF.Max(SwitchSeconds, 1e-3f));
        Place(dt);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    void Place(float dt)
    {
        Vector3 tp = Target!.Position;
        float r = yaw * Mathx.Deg2Rad;
        Vector3 back = new Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * Distance;
        Vector3 pos = new(tp.X - back.X, smoothY, tp.Z - back.Z);
        Vector3 look = tp + new Vector3(0f, LookAtHeight, 0f);
        if (Clearance != null) pos = Clearance.Resolve(Engine.Physics, look, pos, dt);
        if (glide < 1f)
        {
            float k = Smooth(glide);
            pos = Vector3.Lerp(glideFrom, pos, k);
            look = Vector3.Lerp(glideLook, look, k);
        }
        Transform.Position = pos;
        Transform.LookAt(look);
    }

    /// <summary>The target's heading in degrees about y, from its forward axis (steady when it pitches or rolls).</summary>
    static float Heading(Transform t)
    {
        Vector3 f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-8f) f = -t.Up;
        return MathF.Atan2(f.X, f.Z) * Mathx.Rad2Deg;
    }
}
