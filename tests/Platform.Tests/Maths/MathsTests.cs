/*
 * Pins down the conventions of the scalar, rotation and vector helpers: clamping, angle wrapping,
 * the order and sign of Euler angles, and signed angles. Angles are in degrees, forward is +z, up
 * is +y and right is +x. Rotations are mostly checked by turning a unit axis or by measuring the
 * angle between two quaternions, since different angle triples can describe the same rotation.
 */
using System.Numerics;
using Platform.Maths;

namespace Platform.Tests.Maths;

public class MathsTests
{
    const float Tol = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual, float tol = Tol) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(0f, 10f, 2f, 10f)]   // clamped
    [InlineData(0f, 10f, -1f, 0f)]
    public void LerpIsClamped(float a, float b, float t, float expected) => Assert.Equal(expected, Mathx.Lerp(a, b, t), 5);

    /// <summary>
    /// The result is a plus t times the shortest difference and is not wrapped afterwards: 350 +
    /// 0.5 * 20 gives 360, not 0.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]  // across 0 the short way
    [InlineData(10f, 350f, 0.5f, 0f)]
    [InlineData(0f, 90f, 0.5f, 45f)]
    public void LerpAngleTakesTheShorterArc(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathx.LerpAngle(a, b, t), 3);

    /// <summary>
    /// Differences come out within half a turn either way, and the half turn in these cases is
    /// positive: 540 wraps to 180, and -190 to 170.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(0f, -190f, 170f)]
    public void DeltaAngleIsShortestSigned(float a, float b, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(a, b), 3);

    /// <summary>
    /// Negative input wraps upward, -0.5 to 1.5, where the % operator would keep the sign. An exact
    /// multiple gives 0, not the length.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void RepeatWraps(float t, float len, float expected) => Assert.Equal(expected, Mathx.Repeat(t, len), 4);

    /// <summary>
    /// The angle is brought to its signed form before clamping: -300 reads as 60 and is within the
    /// limits, while 90 is cut to 20.
    /// </summary>
    [Theory]
    [InlineData(350f, -20f, 20f, -10f)]   // 350 reads as -10
    [InlineData(90f, -20f, 20f, 20f)]
    [InlineData(-300f, -80f, 80f, 60f)]
    public void ClampAngleWorksAcrossWrap(float a, float min, float max, float expected) =>
        Assert.Equal(expected, Mathx.ClampAngle(a, min, max), 3);

    [Fact]
    public void MoveTowardsStopsAtTarget()
    {
        Assert.Equal(3f, Mathx.MoveTowards(0f, 10f, 3f));
        // A full step would reach 12, so the result stops on the target itself.
        Assert.Equal(10f, Mathx.MoveTowards(9f, 10f, 3f));
        Assert.Equal(-3f, Mathx.MoveTowards(0f, -10f, 3f));
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        float v = 0f, x = 0f;
        float max = 0f;
        for (int i = 0; i < 300; i++)
        {
            // The velocity v is carried from call to call through ref and has to be the same
            // variable throughout. 300 frames are 5 seconds, over 16 times the smoothing time.
            x = Mathx.SmoothDamp(x, 10f, ref v, 0.3f, 1f / 60f);
            max = MathF.Max(max, x);
        }
        Assert.Equal(10f, x, 2);
        Assert.True(max <= 10f + 1e-4f);
    }

    [Fact]
    public void PositivePitchTurnsNoseDownAndPositiveYawTurnsRight()
    {
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90, 0, 0)));
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0, 90, 0)));
        // positive roll lifts the right side (x toward +y)
        Near(new Vector3(0, 1, 0), Vector3.Transform(Vector3.UnitX, Rotations.Euler(0, 0, 90)));
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        var q = Rotations.Euler(30, 40, 50);
        // A System.Numerics quaternion product applies its right factor first, so this reads as z,
        // then x, then y.
        var manual = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(50, Vector3.UnitZ);
        Assert.True(Rotations.Angle(q, manual) < 0.01f);
    }

    [Theory]
    [InlineData(30f, 40f, 50f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 359f)]
    [InlineData(80f, 200f, 10f)]
    [InlineData(270f, 0f, 0f)]
    public void EulerRoundTrips(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var e = Rotations.ToEuler(q);
        // Compares the rotations, not the angles. At a pitch of 270 forward points straight up and
        // yaw and roll turn about the same line, so the split between them is not unique.
        Assert.True(Rotations.Angle(q, Rotations.Euler(e)) < 0.05f, $"{e}");
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f);
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, 2));
        var q = Rotations.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // The direction climbs by 0.5 over a length of about 2.29, so the up axis keeps a y of
        // roughly 0.98.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.8f);
        Assert.True(MathF.Abs(Vector3.Transform(Vector3.UnitX, q).Y) < 1e-4f); // no roll
        // Forward parallel to up leaves no sideways axis to derive from the two, yet the result
        // must still point along the requested direction.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void AngleAxisAndNormalisedLerp()
    {
        // The axis has length 2 on purpose: its length must not affect the angle.
        var q = Rotations.AngleAxis(90, new Vector3(0, 2, 0));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
        var half = Rotations.Lerp(Quaternion.Identity, q, 0.5f);
        Assert.Equal(45f, Rotations.Angle(Quaternion.Identity, half), 1);
        Assert.Equal(1f, half.Length(), 4);
        // A factor of 5 is clamped to 1 and gives the full 90 degrees, not 450.
        Assert.Equal(90f, Rotations.Angle(Quaternion.Identity, Rotations.Lerp(Quaternion.Identity, q, 5f)), 1);
    }

    [Fact]
    public void ProjectionOnPlaneAndSignedAngle()
    {
        Near(new Vector3(1, 0, 2), Vec.ProjectOnPlane(new Vector3(1, 5, 2), Vector3.UnitY));
        // Turning from +z to +x about +y is positive, the same sense as yaw; swapping the two
        // vectors flips the sign.
        Assert.Equal(90f, Vec.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, Vec.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
    }
}
