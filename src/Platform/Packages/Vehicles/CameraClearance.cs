using System.Numerics;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>
/// Keeps a chase camera in front of anything solid between it and what it looks at: a sphere a little larger than the
/// near plane is swept from the pivot toward the wanted place; the camera stops short of the first static collider it
/// meets at once, and eases back out once the way is clear. Vehicles (colliders on a rigid body) do not count.
/// </summary>
public sealed class CameraClearance
{
    /// <summary>Larger than the half diagonal of the near plane, so no face comes closer than the near plane.</summary>
    public float Radius = 0.45f;
    /// <summary>Share of the way back out the camera makes each second.</summary>
    public float EaseOut = 2.5f;
    /// <summary>What the camera keeps clear of: what rays hit by default, and the camera-only blockers.</summary>
    public int Layers = PhysicsWorld.DefaultRaycastLayers | 1 << PhysicsWorld.CameraOnlyLayer;
    /// <summary>Nearest the camera comes to the pivot, m.</summary>
    public float MinDistance = 1.2f;

    /// <summary>The sweep's contact is a few centimetres loose at edges and corners.</summary>
    const float Skin = 0.05f;

    float allowed = -1f;

    /// <summary>True while the camera is held short of where it wants to be.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Forgets the eased distance: the next call places the camera as far out as it may be.</summary>
    public void Reset() => allowed = -1f;

    /// <summary>Where the camera may stand on the way from <paramref name="pivot"/> to <paramref name="wanted"/>.</summary>
    public Vector3 Resolve(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float dt)
    {
        Vector3 dir = wanted - pivot;
        float full = dir.Length();
        if (full < 1e-4f) return wanted;
        dir /= full;
        float reach = full;
        if (physics.SphereCastStatic(pivot, Radius, dir, out var hit, full, Layers))
            reach = MathF.Min(full, MathF.Max(hit.Distance - Skin, MathF.Min(MinDistance, full)));
        Blocked = reach < full - 1e-3f;
        if (allowed < 0f || reach <= allowed) allowed = reach;
        else allowed += (reach - allowed) * Math.Clamp(EaseOut * dt, 0f, 1f);
        return pivot + dir * MathF.Min(allowed, full);
    }
}
