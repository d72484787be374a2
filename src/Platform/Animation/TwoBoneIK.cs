using System.Numerics;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Analytic two-bone inverse kinematics (law of cosines): turns the upper and lower bone of a limb so the end
/// reaches the target, bending in the plane through the root, the target and the hint. Bone lengths are kept;
/// an unreachable target gets the limb stretched straight toward it.
/// </summary>
public static class TwoBoneIK
{
    /// <param name="weight">0 leaves the limb, 1 reaches the target.</param>
    /// <param name="hint">A point the middle joint should bend toward, or null to keep the current bend.</param>
    /// <param name="hintWeight">How far the bend plane turns from the current bend to the hint.</param>
    /// <param name="fallbackBend">Bend direction used when the limb is straight and there is no hint.</param>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target, float weight = 1f,
        Vector3? hint = null, float hintWeight = 1f, Vector3 fallbackBend = default)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f) return;
        Vector3 a = upper.Position, b = lower.Position, c = end.Position;
        Vector3 t = Vector3.Lerp(c, target, weight);
        float l1 = Vector3.Distance(a, b), l2 = Vector3.Distance(b, c);
        if (l1 < 1e-6f || l2 < 1e-6f) return;

        Vector3 toTarget = t - a;
        float d = toTarget.Length();
        Vector3 dir = d > 1e-6f ? toTarget / d : Normalized(c - a, Vector3.UnitY);

        Vector3 pole = b;
        if (hint.HasValue && hintWeight > 0f) pole = Vector3.Lerp(b, hint.Value, Math.Clamp(hintWeight, 0f, 1f));
        Vector3 bend = Perpendicular(pole - a, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(fallbackBend, dir);
        if (bend.LengthSquared() < 1e-10f) bend = Perpendicular(MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, dir);
        bend = Vector3.Normalize(bend);

        float reach = Math.Clamp(d, MathF.Abs(l1 - l2), l1 + l2);
        float cosA = Math.Clamp((l1 * l1 + reach * reach - l2 * l2) / (2f * l1 * reach), -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 mid = a + dir * (l1 * cosA) + bend * (l1 * sinA);
        Vector3 endGoal = a + dir * reach;

        upper.Rotation = FromTo(b - a, mid - a) * upper.Rotation;
        Vector3 m = lower.Position;
        lower.Rotation = FromTo(end.Position - m, endGoal - m) * lower.Rotation;
    }

    static Vector3 Perpendicular(Vector3 v, Vector3 axis) => v - axis * Vector3.Dot(v, axis);

    static Vector3 Normalized(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-6f ? v / l : fallback;
    }

    /// <summary>The shortest rotation from one direction to another, accurate for small angles too.</summary>
    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < 1e-9f || lt < 1e-9f) return Quaternion.Identity;
        Vector3 f = from / lf, t = to / lt;
        float dot = Vector3.Dot(f, t);
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(MathF.Abs(f.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, f);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(f, t);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
