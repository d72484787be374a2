using System.Numerics;
using Platform.Animation;
using Platform.Physics;

namespace Game.Flight;

/// <summary>Raises lift and lowers drag of the wing on this entity near the ground, by a ray cast from each
/// section's centre (in flight one ray per wing, met by each section's plane).</summary>
internal sealed class GroundEffect : AircraftAttachment
{
    public AnimationCurve CLHeightVsChord = new();
    public AnimationCurve CDHeightVsSpan = new();
    public Vector3 RayCastAxis = new(0f, -1f, 0f);
    public int RayCastLayers = 1;
    public float Wingspan = 10f;

    protected override void Awake()
    {
        RayCastAxis = RayCastAxis.LengthSquared() > 0f ? Vector3.Normalize(RayCastAxis) : RayCastAxis;
    }

    public void GetGroundEffectCoefficients(Vector3 PointA, Vector3 PointB, Vector3 PointC, Vector3 PointD,
        out float clMultiplier, out float cdMultiplier) =>
        Coefficients(RayDirection(), PointA, PointB, PointC, PointD, out clMultiplier, out cdMultiplier);

    /// <summary>The ray's world direction: the wing entity's rotation applied to <see cref="RayCastAxis"/>.</summary>
    internal Vector3 RayDirection() => Vector3.Transform(RayCastAxis, Transform.Rotation);

    /// <summary>The multipliers with the ray's direction worked out once for all sections of a step.</summary>
    internal void Coefficients(Vector3 dir, Vector3 PointA, Vector3 PointB, Vector3 PointC, Vector3 PointD,
        out float clMultiplier, out float cdMultiplier)
    {
        clMultiplier = 1f;
        cdMultiplier = 1f;
        Vector3 c = ((PointA + PointD) * 0.5f + (PointB + PointC) * 0.5f) * 0.5f;
        float meanChord = ((PointA - PointD).Length() + (PointB - PointC).Length()) * 0.5f;
        if (!Physics.Raycast(c, dir, out RaycastHit hit, Wingspan, RayCastLayers, QueryTriggerInteraction.Ignore)) return;
        Multipliers(dir, hit.Normal, hit.Distance, meanChord, out clMultiplier, out cdMultiplier);
    }

    // the ground under the whole wing, from one ray at its middle: each section then meets that plane
    Vector3 groundPoint, groundNormal;
    bool groundSeen;

    /// <summary>Casts the one ray of a step from the wing's middle; <paramref name="reach"/> beyond
    /// <see cref="Wingspan"/> covers the sections of a banked wing that sit lower than its middle.</summary>
    internal void CastOnce(Vector3 middle, Vector3 dir, float reach)
    {
        groundSeen = Physics.Raycast(middle, dir, out RaycastHit hit, Wingspan + reach, RayCastLayers, QueryTriggerInteraction.Ignore);
        groundPoint = hit.Point;
        groundNormal = hit.Normal;
    }

    /// <summary>The multipliers of a section whose quad centre is <paramref name="c"/>, from the ground plane of
    /// <see cref="CastOnce"/>: over flat ground the same as a ray from the section itself.</summary>
    internal void Coefficients(Vector3 dir, Vector3 c, float meanChord, out float clMultiplier, out float cdMultiplier)
    {
        clMultiplier = 1f;
        cdMultiplier = 1f;
        if (!groundSeen) return;
        float along = Vector3.Dot(dir, groundNormal);
        if (along >= 0f) return;
        float distance = Vector3.Dot(groundPoint - c, groundNormal) / along;
        if (distance < 0f || distance > Wingspan) return;
        Multipliers(dir, groundNormal, distance, meanChord, out clMultiplier, out cdMultiplier);
    }

    void Multipliers(Vector3 dir, Vector3 normal, float distance, float meanChord, out float clMultiplier, out float cdMultiplier)
    {
        float facing = Math.Clamp(-Vector3.Dot(dir, normal), 0f, 1f);
        float hc = meanChord > 0f ? Math.Clamp(distance / meanChord, 0f, 1f) : 1f;
        float hs = Wingspan > 0f ? Math.Clamp(distance / Wingspan, 0f, 1f) : 1f;
        clMultiplier = CLHeightVsChord.Evaluate(1f - facing * (1f - hc));
        cdMultiplier = CDHeightVsSpan.Evaluate(1f - facing * (1f - hs));
    }
}
