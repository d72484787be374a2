/*
 * Checks wing aerodynamics on small built bodies: section forces, mirrored wings, control
 * surfaces, ground effect and area. The force tests use FlightParts.OneStep, which gives a body a
 * velocity, advances it and returns the change in linear and angular velocity, so forces are
 * judged by what they do to the body. The geometry tests call the wing parts directly with corner
 * points and compare the results with hand-calculated values.
 */
using System.Numerics;
using Game.Flight;
using Platform.Animation;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.Flight;

public sealed class WingTests : IDisposable
{
    readonly Platform.Core.Engine engine = TestEngine.Create();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void A_wing_at_rest_gives_no_force_and_no_torque()
    {
        var (root, wing) = FlightParts.Build(engine, () =>
        {
            var r = FlightParts.Root(engine);
            // Mounted 2 m off centre, so any force on it would show up as a torque as well.
            var w = FlightParts.Wing(engine, r, new Vector3(2f, 0f, 0f), 4f, 1f);
            w.Aerofoil = r.AddComponent<Aerofoil>();
            // The coefficients are non-zero at every angle, so a zero result can only come from
            // the missing airspeed.
            w.Aerofoil.CL = AnimationCurve.Constant(-180f, 180f, 1f);
            w.Aerofoil.CD = AnimationCurve.Constant(-180f, 180f, 0.5f);
            w.Aerofoil.CM = AnimationCurve.Constant(-180f, 180f, -0.1f);
            return (r, w);
        });
        var (dv, dw) = FlightParts.OneStep(engine, root.GetComponent<Rigidbody>()!, Vector3.Zero);
        Assert.Equal(Vector3.Zero, dv);
        Assert.Equal(Vector3.Zero, dw);
        Assert.Equal(90f, wing.AngleOfAttack, 3);
    }

    [Fact]
    public void Thin_plate_at_zero_angle_makes_no_lift_and_the_flat_plate_drag_of_every_section()
    {
        const float span = 6f, chord = 1.5f, v = 40f, mass = 100f;
        var root = FlightParts.Build(engine, () =>
        {
            var r = FlightParts.Root(engine, mass);
            FlightParts.Wing(engine, r, Vector3.Zero, span, chord);
            return r;
        });
        var wing = root.GetComponentInChildren<Wing>()!;
        var (dv, _) = FlightParts.OneStep(engine, root.GetComponent<Rigidbody>()!, new Vector3(0f, 0f, v));
        Assert.Equal(0f, wing.AngleOfAttack, 3);
        float sectionArea = span * chord / wing.SectionCount;
        // Dynamic pressure times section area times a drag coefficient of 0.045. Over the whole 9
        // square metres that is 0.5 * 1.29 * 1600 * 9 * 0.045, about 418 N, or 4.18 m/s² of
        // braking for 100 kg.
        float perSection = 0.5f * 1.29f * v * v * sectionArea * 0.045f;
        // The number of sections cancels out, so the expected braking holds however finely the
        // wing is divided; the sign is negative because drag opposes +Z.
        Assert.Equal(-perSection * wing.SectionCount / mass * FlightParts.Step, dv.Z, 4);
        Assert.Equal(0f, dv.Y, 5);
        Assert.Equal(span * chord, wing.WingArea, 3);
    }

    [Fact]
    public void A_mirrored_wing_lifts_on_the_same_side_as_its_twin()
    {
        var root = FlightParts.Build(engine, () =>
        {
            var r = FlightParts.Root(engine);
            FlightParts.Wing(engine, r, new Vector3(2f, 0f, 0f), 4f, 1f);
            // The mirrored twin extends the other way from the centre, and a flipped normal would
            // turn its lift downward and roll the body.
            FlightParts.Wing(engine, r, new Vector3(-2f, 0f, 0f), 4f, 1f, mirrored: true);
            return r;
        });
        var wings = root.GetComponentsInChildren<Wing>();
        // the air meets the wings 5° from below: a positive angle of attack on both
        var flow = Vector3.Transform(new Vector3(0f, 0f, 30f), Rotations.Euler(5f, 0f, 0f));
        var (dv, dw) = FlightParts.OneStep(engine, root.GetComponent<Rigidbody>()!, flow);
        Assert.All(wings, w => Assert.Equal(5f, w.AngleOfAttack, 1));
        Assert.True(dv.Y > 0f, "no lift");
        // equal lift on both sides: no rolling moment
        Assert.Equal(0f, Vector3.Dot(dw, Vector3.UnitZ), 4);
    }

    /// <summary>
    /// Columns are input, curve value at zero and expected deflection in degrees. For -0.5 the
    /// curve is read at 0.5, giving 0.5 * 30 = 15, and the sign is put back afterwards.
    /// </summary>
    public static TheoryData<float, float, float> Deflections => new()
    {
        { 1f, 0f, 30f },      // full input on the default curve
        { 0f, 0.1f, 3f },     // an input of exactly 0 gives InputCurve(0) * 30
        { -0.5f, 0f, -15f },  // the sign of the input, the magnitude through the curve
    };

    [Theory]
    [MemberData(nameof(Deflections))]
    public void Control_surface_deflection_follows_the_input_through_its_curve(float input, float curveAtZero, float expected)
    {
        var surface = FlightParts.Build(engine, () =>
        {
            var r = FlightParts.Root(engine);
            var w = FlightParts.Wing(engine, r, Vector3.Zero, 4f, 1f);
            var s = w.Entity.AddComponent<ControlSurface>();
            s.InputCurve = AnimationCurve.LinearKeys((0f, curveAtZero), (1f, 1f));
            if (curveAtZero == 0f) s.InputCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            // Manual mode lets the test set the input itself, and it is set before the step that
            // computes the deflection.
            s.Controller.SetInputSource(InputSource.Manual);
            s.Controller.SetManualInputMinusOneToOne(input);
            s.Controllable = true;
            return s;
        });
        engine.Step(1);
        // One step is enough to reach the full angle, so the surface follows its input without
        // lag.
        Assert.Equal(expected, surface.CurrentDeflection, 4);
    }

    [Fact]
    public void A_deflected_surface_bends_only_its_own_sections_trailing_edges()
    {
        var surface = FlightParts.Build(engine, () =>
        {
            var r = FlightParts.Root(engine);
            var w = FlightParts.Wing(engine, r, Vector3.Zero, 4f, 1f);
            var s = w.Entity.AddComponent<ControlSurface>();
            // Only index 1 is flagged. The loop below tries an unflagged section, one past the end
            // of the array and a negative one; each must leave the corners alone without throwing.
            s.AffectedSections = [false, true];
            s.CurrentDeflection = 20f;
            return s;
        });
        // Corners a and b are the leading edge at z 0.5, c and d the trailing edge at -0.5, which
        // makes the chord 1.
        Vector3 a = new(0f, 0f, 0.5f), b = new(0.4f, 0f, 0.5f), c = new(0.4f, 0f, -0.5f), d = new(0f, 0f, -0.5f);
        foreach (int section in new[] { 0, 2, -1 })
        {
            // Fresh copies, since the corners are passed by reference and changed in place.
            Vector3 pa = a, pb = b, pc = c, pd = d;
            surface.ModifyWingGeometry(section, ref pa, ref pb, ref pc, ref pd);
            Assert.Equal((a, b, c, d), (pa, pb, pc, pd));
        }
        {
            Vector3 pa = a, pb = b, pc = c, pd = d;
            surface.ModifyWingGeometry(1, ref pa, ref pb, ref pc, ref pd);
            Assert.Equal((a, b), (pa, pb));
            // the hinge a quarter chord ahead of the trailing edge: the edge swings 0.25 sin 20° up
            Assert.Equal(0.25f * MathF.Sin(20f * MathF.PI / 180f), pd.Y, 4);
            Assert.Equal(pd.Y, pc.Y, 4);
        }
    }

    /// <summary>
    /// In the second row the height of 3 over a span of 10 is 0.3 on the drag curve, giving 0.65,
    /// while 3 over a chord of 1 is past the end of the lift curve, which stays at 1.
    /// </summary>
    public static TheoryData<string, float, float, float> GroundCases => new()
    {
        // case, height of the section over the ground, expected lift and drag multipliers
        { "on the ground, facing the ray", 0.001f, 1.5f, 0.5f },
        { "beyond one chord", 3f, 1f, 0.5f + 0.5f * 0.3f },
        { "inside a wall: no face toward the ray", -1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void Ground_effect_multipliers_by_height_over_chord_and_span(string name, float height, float expectedLift, float expectedDrag)
    {
        _ = name;
        var ge = FlightParts.Build(engine, () =>
        {
            var ground = engine.CreateEntity("Ground");
            // A box 10 m high centred at -5 puts the ground surface at exactly y = 0, so a
            // section's y is its height.
            ground.Transform.Position = new Vector3(0f, -5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 10f, 100f);
            if (height < 0f)
            {
                var wall = engine.CreateEntity("Wall");
                wall.Transform.Position = new Vector3(0f, 5f, 0f);
                // The 4 m cube around y = 5 reaches from 3 to 7, so a section placed at 5 starts
                // inside it.
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 4f);
            }
            var r = FlightParts.Root(engine);
            var w = FlightParts.Wing(engine, r, Vector3.Zero, 4f, 1f);
            var g = w.Entity.AddComponent<GroundEffect>();
            // Lift falls from 1.5 at the ground to 1 at one chord, and drag rises from 0.5 to 1 at
            // one span, so each result shows which ratio was used.
            g.CLHeightVsChord = AnimationCurve.Linear(0f, 1.5f, 1f, 1f);
            g.CDHeightVsSpan = AnimationCurve.Linear(0f, 0.5f, 1f, 1f);
            g.Wingspan = 10f;
            return g;
        });
        engine.Step(1);
        // A negative height is only the marker for the wall case, not a position below ground.
        float y = height < 0f ? 5f : height;
        Vector3 a = new(0f, y, 0.5f), b = new(0.4f, y, 0.5f), c = new(0.4f, y, -0.5f), d = new(0f, y, -0.5f);
        ge.GetGroundEffectCoefficients(a, b, c, d, out float kL, out float kD);
        Assert.Equal(expectedLift, kL, 2);
        Assert.Equal(expectedDrag, kD, 2);
    }

    /// <summary>
    /// Brahmagupta's formula is exact only for quadrilaterals whose corners lie on one circle,
    /// which holds for rectangles and isosceles trapezoids; the corners are given in order around
    /// the edge.
    /// </summary>
    [Fact]
    public void Brahmagupta_area_of_a_rectangle_and_an_isosceles_trapezoid()
    {
        Assert.Equal(6f, Wing.CalculateArea(new(0, 0, 2), new(3, 0, 2), new(3, 0, 0), new(0, 0, 0)), 4);
        // parallel sides 4 and 2, height 1.5
        Assert.Equal(4.5f, Wing.CalculateArea(new(0, 0, 0), new(4, 0, 0), new(3, 0, 1.5f), new(1, 0, 1.5f)), 4);
    }
}
