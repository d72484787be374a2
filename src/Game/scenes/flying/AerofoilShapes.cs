using Platform.Animation;

namespace Game.Scenes.Flying;

/// <summary>
/// Coefficient curves of whole lifting surfaces over -180 to 180 degrees: a lift slope for the surface's aspect
/// ratio up to the stall, a sharp loss of lift past it, then flat-plate behaviour; drag is profile drag plus the
/// induced drag of the finite span (a strip model has none of its own); a small nose-down moment that grows as
/// the flow separates.
/// </summary>
internal static class AerofoilShapes
{
    internal readonly record struct Shape(float CL0, float AspectRatio, float StallAngle, float CD0, float CM0 = -0.05f,
        float Oswald = 0.8f);

    /// <summary>Lift slope per degree of a surface of the given aspect ratio.</summary>
    internal static float Slope(float aspectRatio) => 2f * MathF.PI / (1f + 2f / aspectRatio) * (MathF.PI / 180f);

    internal static void Fill(Game.Flight.Aerofoil aerofoil, Shape s)
    {
        float a = Slope(s.AspectRatio);
        float k = 1f / (MathF.PI * s.Oswald * s.AspectRatio);
        var cl = new List<(float, float)>();
        var cd = new List<(float, float)>();
        var cm = new List<(float, float)>();
        float Attached(float deg) => s.CL0 + a * deg;
        // past the stall the surface behaves as a flat plate: CL = 1.1 sin 2α, CD = 1.2 sin² α
        float Plate(float deg) => 1.1f * MathF.Sin(2f * deg * MathF.PI / 180f);
        float PlateDrag(float deg) { float sn = MathF.Sin(deg * MathF.PI / 180f); return s.CD0 + 1.2f * sn * sn; }
        // the centre of pressure moves back to mid-chord as the flow separates
        float PlateMoment(float deg) => -0.3f * MathF.Sin(deg * MathF.PI / 180f);
        float stallUp = s.StallAngle, stallDown = -s.StallAngle - s.CL0 / a;

        float[] outer = [-180f, -170f, -160f, -140f, -120f, -90f, -60f, -45f, -35f, -28f];
        foreach (float d in outer) Add(d, Plate(d) * (d > -90f ? 0.95f : 1f), PlateDrag(d), PlateMoment(d));
        // negative stall: lift collapses toward the plate value over 6 degrees
        Add(stallDown - 6f, Plate(stallDown - 6f) * 0.9f, PlateDrag(stallDown - 6f), s.CM0 + 0.08f);
        for (float d = MathF.Ceiling(stallDown); d <= stallUp; d += 2f)
        {
            float c = Attached(d);
            Add(d, c, s.CD0 + k * c * c, s.CM0);
        }
        float clMax = Attached(stallUp);
        Add(stallUp + 1.5f, clMax * 0.82f, s.CD0 + k * clMax * clMax + 0.05f, s.CM0 - 0.03f);
        Add(stallUp + 5f, clMax * 0.65f, PlateDrag(stallUp + 5f) + 0.05f, s.CM0 - 0.08f);
        foreach (float d in new[] { 28f, 35f, 45f, 60f, 90f, 120f, 140f, 160f, 170f, 180f })
            Add(d, Plate(d) * (d < 90f ? 0.95f : 1f), PlateDrag(d), PlateMoment(d));

        aerofoil.CL = AnimationCurve.LinearKeys(cl.ToArray());
        aerofoil.CD = AnimationCurve.LinearKeys(cd.ToArray());
        aerofoil.CM = AnimationCurve.LinearKeys(cm.ToArray());

        void Add(float d, float l, float dr, float m)
        {
            if (cl.Count > 0 && d <= cl[^1].Item1) return;
            cl.Add((d, l)); cd.Add((d, dr)); cm.Add((d, m));
        }
    }

    /// <summary>Lift raised and drag lowered as the wing nears the ground: lift by height over chord, drag by height
    /// over span.</summary>
    internal static AnimationCurve GroundLift() => AnimationCurve.LinearKeys((0f, 1.25f), (0.3f, 1.12f), (0.6f, 1.04f), (1f, 1f));
    internal static AnimationCurve GroundDrag() => AnimationCurve.LinearKeys((0f, 0.6f), (0.2f, 0.8f), (0.5f, 0.95f), (1f, 1f));
}
