/*
 * Tests clips and curves by sampling them directly at chosen times, with no player and no engine
 * frames. Door builds a three-level hierarchy and a clip that animates it; tests that need only an
 * entity take its root and make a clip of their own. The remaining tests evaluate curves by
 * themselves and check how property names are parsed.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;
using Platform.Maths;

namespace Platform.Tests.Animation;

/// <summary>
/// Pins down sampling, curve interpolation and property names. Expected numbers are worked out by
/// hand from the keys, so changing a key in Door means recalculating the rows of the sampling
/// theory.
/// </summary>
public class AnimationClipTests
{
    /// <summary>A root "door" with a child "hinge/handle"; the clip moves the root, turns the hinge, scales the
    /// handle and switches it off in the middle of the clip.</summary>
    static (Entity root, Transform hinge, Transform handle, AnimationClip clip) Door()
    {
        var engine = TestEngine.Create();
        var root = engine.CreateEntity("door");
        var hinge = engine.CreateEntity("hinge", root).Transform;
        var handle = engine.CreateEntity("handle", hinge).Transform;
        // Paths are relative to the entity passed to SampleAnimation: the empty path is that
        // entity itself, and "hinge/handle" goes down through child names.
        var clip = new AnimationClip("open")
            .Position("", (0f, new Vector3(0, 0, 0)), (1f, new Vector3(2, 4, 0)), (2f, new Vector3(2, 0, 0)))
            .Euler("hinge", (0f, Vector3.Zero), (2f, new Vector3(0, 90, 0)))
            .Scale("hinge/handle", (0f, Vector3.One), (2f, new Vector3(3, 1, 1)))
            .Active("hinge/handle", (0f, true), (0.5f, false), (1.5f, true));
        return (root, hinge, handle, clip);
    }

    /// <summary>
    /// At 0.25 s the position is a quarter of the way to (2, 4), giving 0.5 and 1; the hinge has
    /// turned 90 * 0.25 / 2 = 11.25 degrees and the scale is 1 + 2 * 0.25 / 2 = 1.25. The rows at
    /// 0.5 and 1.5 fall exactly on the active keys, where the new value already holds.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f, true)]
    [InlineData(0.25f, 0.5f, 1f, 11.25f, 1.25f, true)]
    [InlineData(0.5f, 1f, 2f, 22.5f, 1.5f, false)]
    [InlineData(1f, 2f, 4f, 45f, 2f, false)]
    [InlineData(1.5f, 2f, 2f, 67.5f, 2.5f, true)]
    [InlineData(2f, 2f, 0f, 90f, 3f, true)]
    [InlineData(5f, 2f, 0f, 90f, 3f, true)] // past the end: the last pose
    public void Clip_sampled_at_known_times(float t, float x, float y, float hingeYaw, float handleScaleX, bool handleActive)
    {
        var (root, hinge, handle, clip) = Door();
        clip.SampleAnimation(root, t);
        Assert.Equal(x, root.Transform.LocalPosition.X, 4);
        Assert.Equal(y, root.Transform.LocalPosition.Y, 4);
        // The root is never rotated, so the hinge's world forward gives its own yaw.
        Assert.Equal(hingeYaw, Vec.SignedAngle(Vector3.UnitZ, hinge.Forward, Vector3.UnitY), 3);
        Assert.Equal(handleScaleX, handle.LocalScale.X, 4);
        Assert.Equal(1f, handle.LocalScale.Y, 4);
        Assert.Equal(handleActive, handle.Entity.ActiveSelf);
        // The length is the time of the last key, whatever time was sampled.
        Assert.Equal(2f, clip.Length);
    }

    [Fact]
    public void Unkeyed_axes_keep_their_values()
    {
        var (root, _, _, _) = Door();
        // Three different non-zero values, so a write to x or z would show. The curve gives y = 5
        // at 0.5 s, which replaces the 8 and is not added to it.
        root.Transform.LocalPosition = new Vector3(7, 8, 9);
        var clip = new AnimationClip();
        clip.SetCurve("", "localPosition.y", AnimationCurve.Linear(0, 0, 1, 10));
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(new Vector3(7, 5, 9), root.Transform.LocalPosition);
    }

    [Fact]
    public void Quaternion_keys_turn_along_the_shorter_arc()
    {
        // Blending straight towards the negated key would go the long way, 190 degrees in the
        // other direction, and stand at -95 halfway instead of 85.
        var (root, _, _, _) = Door();
        var a = Rotations.Euler(0, 0, 0);
        var b = Rotations.Euler(0, 170, 0);
        var clip = new AnimationClip().Rotation("", (0f, a), (1f, Quaternion.Negate(b))); // same rotation, other sign
        clip.SampleAnimation(root, 0.5f);
        Assert.Equal(85f, Vec.SignedAngle(Vector3.UnitZ, root.Transform.Forward, Vector3.UnitY), 2);
        clip.SampleAnimation(root, 1f);
        // Compared by angle and not by component, because a quaternion and its negation are the
        // same rotation.
        Assert.True(Rotations.Angle(b, root.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void Curves_interpolate_linearly_smoothly_or_in_steps()
    {
        // Time 2 is midway between the keys at 1 and 3, so the value is 0.5; outside the keys the
        // nearest end value holds.
        var linear = AnimationCurve.LinearKeys((0, 0), (1, 1), (3, 0));
        Assert.Equal(0.25f, linear.Evaluate(0.25f), 5);
        Assert.Equal(0.5f, linear.Evaluate(2f), 5);
        Assert.Equal(0f, linear.Evaluate(-1f));
        Assert.Equal(0f, linear.Evaluate(4f));

        var ease = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // Below the straight line near the start and above it near the end, which a linear curve
        // would fail.
        Assert.True(ease.Evaluate(0.1f) < 0.1f && ease.Evaluate(0.9f) > 0.9f);

        var smooth = AnimationCurve.SmoothKeys((0, 0), (1, 1), (2, 1), (3, 3));
        for (float t = 0; t <= 3f; t += 0.05f)
        {
            float v = smooth.Evaluate(t);
            if (t >= 1f && t <= 2f) Assert.InRange(v, 0.999f, 1.001f); // flat between equal keys: no overshoot
            // Over its whole length the smooth curve stays within the lowest and highest key
            // values.
            Assert.InRange(v, 0f, 3f);
        }
        Assert.Equal(1f, smooth.Evaluate(1f), 5);

        // A step holds the earlier value right up to the next key and changes at the key's own
        // time.
        var step = AnimationCurve.StepKeys((0, 1), (1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
    }

    /// <summary>
    /// Position is accepted with and without the "m_" prefix.
    /// </summary>
    [Theory]
    [InlineData("localPosition.x", AnimatedProperty.PositionX)]
    [InlineData("m_LocalPosition.z", AnimatedProperty.PositionZ)]
    [InlineData("localRotation.w", AnimatedProperty.RotationW)]
    [InlineData("localEulerAnglesRaw.y", AnimatedProperty.EulerY)]
    [InlineData("localScale.y", AnimatedProperty.ScaleY)]
    [InlineData("m_IsActive", AnimatedProperty.Active)]
    public void Property_names_map_to_transform_values(string name, AnimatedProperty expected) =>
        Assert.Equal(expected, AnimationClip.ParseProperty(name));

    /// <summary>
    /// The first name has a known property with an axis it lacks, the second an unknown property;
    /// both throw instead of being ignored.
    /// </summary>
    [Theory]
    [InlineData("localPosition.w")]
    [InlineData("colour.r")]
    public void Unknown_property_names_are_refused(string name) =>
        Assert.Throws<ArgumentException>(() => AnimationClip.ParseProperty(name));
}
