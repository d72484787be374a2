using System.Numerics;
using Platform.Animation;
using Platform.Physics;

namespace Game.Flight;

/// <summary>Raises lift and lowers drag of the wing on this entity near the ground, by a ray cast from each
/// section's centre.</summary>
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
        float facing = Math.Clamp(-Vector3.Dot(dir, hit.Normal), 0f, 1f);
        float hc = meanChord > 0f ? Math.Clamp(hit.Distance / meanChord, 0f, 1f) : 1f;
        float hs = Wingspan > 0f ? Math.Clamp(hit.Distance / Wingspan, 0f, 1f) : 1f;
        clMultiplier = CLHeightVsChord.Evaluate(1f - facing * (1f - hc));
        cdMultiplier = CDHeightVsSpan.Evaluate(1f - facing * (1f - hs));
    }
}
