using System.Numerics;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>
/// Keeps a chase camera in front of anything solid between it and what it looks at: a sphere a little larger than the
/// near plane is swept from the pivot toward the wanted place; the camera stops short of the first static collider it
/// meets at once, and eases back out once the way is clear. When that would bring it close, it first rises over the
/// pivot until the way is open, so a wall right behind the car gives a view from above, not one of the roof.
/// Vehicles (colliders on a rigid body) do not count.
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
    /// <summary>Most the camera rises above its wanted elevation to keep its distance, degrees (0: it only pulls in).</summary>
    public float MaxLift = 55f;
    /// <summary>Share of the wanted distance the camera keeps before it rises instead of pulling in further.</summary>
    public float Comfort = 0.6f;
    /// <summary>How fast the camera rises, degrees a second; it sinks back at <see cref="EaseOut"/>.</summary>
    public float LiftRate = 120f;

    /// <summary>Below this distance, m, camera-only blockers are looked through rather than avoided.</summary>
    public float FarEnough = 3f;

    const float LiftStep = 11f, HighestElevation = 80f;
    const int CameraOnlyMask = 1 << PhysicsWorld.CameraOnlyLayer;

    /// <summary>The sweep's contact is a few centimetres loose at edges and corners.</summary>
    const float Skin = 0.05f;

    float allowed = -1f, lift;

    /// <summary>True while the camera is held short of where it wants to be.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Forgets the eased distance: the next call places the camera as far out as it may be.</summary>
    public void Reset()
    {
        allowed = -1f;
        lift = 0f;
    }

    /// <summary>Degrees the camera stands above its wanted elevation now.</summary>
    public float Lift => lift;

    /// <summary>Where the camera may stand on the way from <paramref name="pivot"/> to <paramref name="wanted"/>.</summary>
    public Vector3 Resolve(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float dt)
    {
        Vector3 dir = wanted - pivot;
        float full = dir.Length();
        if (full < 1e-4f) return wanted;
        dir /= full;

        float need = 0f;
        int layers = Layers;
        if (MaxLift > 0f && Reach(physics, pivot, dir, full, layers) < Comfort * full)
        {
            need = Highest(physics, pivot, dir, full, layers, out float best);
            // a crown or pole that would still press the camera onto the car is looked through instead
            if (best < MathF.Min(full, FarEnough) && (layers & CameraOnlyMask) != 0)
            {
                layers &= ~CameraOnlyMask;
                need = Highest(physics, pivot, dir, full, layers, out _);
            }
        }
        if (allowed < 0f) lift = need;
        else if (need > lift) lift = MathF.Min(need, lift + LiftRate * dt);
        else lift += (need - lift) * Math.Clamp(EaseOut * dt, 0f, 1f);
        if (lift > 1e-3f) dir = Raise(dir, lift);

        float reach = Reach(physics, pivot, dir, full, MaxLift > 0f ? layers : Layers);
        Blocked = reach < full - 1e-3f || lift > 1e-3f;
        if (allowed < 0f || reach <= allowed) allowed = reach;
        else allowed += (reach - allowed) * Math.Clamp(EaseOut * dt, 0f, 1f);
        return pivot + dir * MathF.Min(allowed, full);
    }

    /// <summary>The least rise whose way keeps <see cref="Comfort"/> of the distance, else the one that keeps most.</summary>
    float Highest(PhysicsWorld physics, Vector3 pivot, Vector3 dir, float full, int layers, out float best)
    {
        float chosen = 0f;
        best = Reach(physics, pivot, dir, full, layers);
        for (float a = LiftStep; a <= MaxLift + 1e-3f; a += LiftStep)
        {
            float r = Reach(physics, pivot, Raise(dir, MathF.Min(a, MaxLift)), full, layers);
            if (r > best + 0.05f) { best = r; chosen = MathF.Min(a, MaxLift); }
            if (r >= Comfort * full) return MathF.Min(a, MaxLift);
        }
        return chosen;
    }

    float Reach(PhysicsWorld physics, Vector3 pivot, Vector3 dir, float full, int layers) =>
        physics.SphereCastStatic(pivot, Radius, dir, out var hit, full, layers)
            ? MathF.Min(full, MathF.Max(hit.Distance - Skin, MathF.Min(MinDistance, full)))
            : full;

    /// <summary>The direction <paramref name="degrees"/> higher over the pivot, on the same bearing.</summary>
    static Vector3 Raise(Vector3 dir, float degrees)
    {
        float flat = MathF.Sqrt(dir.X * dir.X + dir.Z * dir.Z);
        if (flat < 1e-4f) return dir;
        float e = MathF.Min(MathF.Atan2(dir.Y, flat) + degrees * (MathF.PI / 180f), HighestElevation * (MathF.PI / 180f));
        float c = MathF.Cos(e) / flat;
        return new Vector3(dir.X * c, MathF.Sin(e), dir.Z * c);
    }
}
