/*
 * Tests JetFlightController by setting its controls, stepping the engine and reading back
 * position, attitude and speed. Runway builds the shared scene, with input switched off so that
 * the tests own the stick, and its speed and height arguments choose between a standing, rolling
 * and airborne start. Expected values assume 60 steps a second. DynamicJetTests builds its own
 * scene with a wall in place of the runway, to check that the jet's body takes part in collisions.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Flight;
using Platform.Physics;

namespace Platform.Tests.Packages.Flight;

public class JetFlightTests
{
    const float Clearance = 1.5f;

    /// <summary>A 400 m runway with its top at y = 0 and a jet standing on it at the south end, heading north.</summary>
    static (Engine engine, JetFlightController jet) Runway(float speed = 0f, float height = Clearance)
    {
        var engine = TestEngine.Create();
        var jet = engine.Build(() =>
        {
            var runway = engine.CreateEntity("Runway");
            runway.Transform.Position = new Vector3(0f, -0.5f, 0f);
            // The box is 1 high and centred at y = -0.5, which puts its top at 0. It spans z from
            // -1000 to 1000, so a jet starting at -150 has ample room to roll.
            runway.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 2000f);

            var e = engine.CreateEntity("Jet");
            e.Transform.Position = new Vector3(0f, height, -150f);
            e.AddComponent<Rigidbody>().Mass = 2000f;
            // Half the height is 1.25, so at a clearance of 1.5 the box hangs 0.25 above the
            // runway. The height checks therefore measure GroundClearance and not the collider
            // resting on the surface.
            e.AddComponent<BoxCollider>().Size = new Vector3(12f, 2.5f, 14f);
            var c = e.AddComponent<JetFlightController>();
            c.InputEnabled = false;
            c.GroundClearance = Clearance;
            c.CurrentSpeed = speed;
            return c;
        });
        return (engine, jet);
    }

    [Theory]
    [InlineData(3f)]
    [InlineData(1.5f)]
    public void Easing_reaches_the_maximum_speed_in_about_ln100_over_the_rate_and_then_exactly(float rate)
    {
        var (engine, jet) = Runway();
        jet.SmoothTime = rate;
        jet.MaxSpeed = 60f;
        jet.EaseToMax = true;

        int frames = 0;
        // The frame cap ends the loop if the speed never gets there; the range check below then
        // fails instead of the test hanging.
        while (jet.CurrentSpeed < 0.99f * 60f && frames < 1200) { engine.Step(1); frames++; }
        // With exponential easing the remaining gap is e^(-rate * t), which falls to 1% at t =
        // ln(100) / rate: about 1.54 s for rate 3 and 3.07 s for 1.5.
        float seconds = frames / 60f, expected = MathF.Log(100f) / rate;
        Assert.InRange(seconds, expected * 0.9f, expected * 1.1f);

        // Another 8 / rate seconds shrinks the 0.6 gap to about 0.0002, which a float near 60 can
        // still show. Exact equality thus needs the controller to settle on the limit and not just
        // approach it.
        engine.RunFor(8f / rate);
        Assert.Equal(60f, jet.CurrentSpeed);
        engine.Step(60);
        Assert.Equal(60f, jet.CurrentSpeed);

        // and back down to the minimum
        jet.EaseToMax = false;
        jet.EaseToMin = true;
        jet.MinSpeed = 10f;
        engine.RunFor(8f / rate);
        Assert.Equal(10f, jet.CurrentSpeed);
    }

    [Fact]
    public void Speed_up_steps_within_the_limits()
    {
        var (_, jet) = Runway(speed: 20f);
        jet.MinSpeed = 5f;
        jet.MaxSpeed = 30f;
        // No step runs in this test, so SpeedUp must act at once. From 20 it gives 24, then 124 is
        // cut to 30, and -70 is raised to 5.
        jet.SpeedUp(4f);
        Assert.Equal(24f, jet.CurrentSpeed);
        jet.SpeedUp(100f);
        Assert.Equal(30f, jet.CurrentSpeed);
        jet.SpeedUp(-100f);
        Assert.Equal(5f, jet.CurrentSpeed);
    }

    [Fact]
    public void At_speed_0_the_jet_stands_still_whatever_the_stick_does()
    {
        var (engine, jet) = Runway();
        var start = jet.Transform.Position;
        var heading = jet.Transform.Forward;
        jet.AxisControl = new Vector2(0f, 1f);
        // Full stick and full turn for three seconds: steering must have no effect without speed.
        jet.TurnControl = 1f;
        engine.Step(180);
        Assert.True(Vector3.Distance(start, jet.Transform.Position) < 1e-3f, $"moved to {jet.Transform.Position}");
        Assert.True(Vector3.Distance(heading, jet.Transform.Forward) < 1e-4f);
        Assert.True(jet.Grounded);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(23f, true)]
    [InlineData(20f, false)]
    [InlineData(12f, false)]
    public void Pulling_up_lifts_off_only_above_the_lift_off_speed(float speed, bool flies)
    {
        var (engine, jet) = Runway(speed);
        // The cases lie on both sides of 22, with 23 and 20 close to it, so a shifted threshold
        // shows up.
        jet.LiftOffSpeed = 22f;
        jet.AxisControl = new Vector2(0f, 1f);
        float startZ = jet.Transform.Position.Z;
        engine.RunFor(3f);

        var p = jet.Transform.Position;
        if (flies)
        {
            Assert.True(p.Y > Clearance + 5f, $"only at {p.Y}");
            Assert.False(jet.Grounded);
        }
        else
        {
            Assert.Equal(Clearance, p.Y, 3);
            Assert.True(jet.Grounded);
            // rolling down the runway with the nose level
            Assert.Equal(speed * 3f, p.Z - startZ, 0);
            Assert.True(MathF.Abs(jet.Transform.Forward.Y) < 1e-3f);
        }
    }

    [Fact]
    public void A_slow_descent_touches_down_and_stays_on_the_runway_without_bouncing()
    {
        var (engine, jet) = Runway(speed: 15f, height: 12f);
        jet.Transform.Rotation = Rotations.Euler(8f, 0f, 5f); // nose a little down, a wing low
        float highest = float.MinValue;
        bool touched = false;
        for (int i = 0; i < 360; i++)
        {
            engine.Step(1);
            float y = jet.Transform.Position.Y;
            // Runs before touched is updated, so the landing frame itself is left out and sampling
            // begins one frame later. Any bounce after that would raise highest above the
            // clearance.
            if (touched) highest = MathF.Max(highest, y);
            touched |= jet.Grounded;
        }
        Assert.True(touched);
        Assert.Equal(Clearance, highest, 3);
        Assert.True(jet.Grounded);
        var e = jet.Transform.EulerAngles;
        // Euler angles may be reported just under 360 for a tiny negative tilt; normalizing brings
        // such a reading close to 0.
        Assert.Equal(0f, Mathx.NormalizeAngle(e.X), 2);
        Assert.Equal(0f, Mathx.NormalizeAngle(e.Z), 2);

        // idling down to a stop on the runway
        jet.EaseToMin = true;
        engine.RunFor(6f);
        Assert.Equal(0f, jet.CurrentSpeed);
        var stopped = jet.Transform.Position;
        engine.Step(60);
        // Compared without tolerance, so even a slight creep at speed 0 fails.
        Assert.Equal(stopped, jet.Transform.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Turn_control_banks_into_the_turn_and_turns_right(bool simple)
    {
        // At 300 up the runway plays no part in the next seconds of flight.
        var (engine, jet) = Runway(speed: 50f, height: 300f);
        jet.SimpleControl = simple;
        jet.TurnControl = 1f;
        engine.RunFor(0.5f);
        // The bank is checked first, after half a second; the heading gets two seconds in all,
        // because the turn builds up after the roll.
        Assert.True(jet.Transform.Right.Y < -0.1f, $"right wing at {jet.Transform.Right.Y}");
        engine.RunFor(1.5f);
        Assert.True(jet.Transform.Forward.X > 0.2f, $"heading {jet.Transform.Forward}");
    }

    [Fact]
    public void Simple_control_levels_off_when_the_stick_is_released()
    {
        var (engine, jet) = Runway(speed: 50f, height: 300f);
        jet.AxisControl = new Vector2(0f, 1f);
        jet.TurnControl = -1f;
        engine.RunFor(1f);
        Assert.True(jet.Transform.Forward.Y > 0.3f);
        jet.AxisControl = Vector2.Zero;
        jet.TurnControl = 0f;
        engine.RunFor(5f);
        // A Y component of 0.02 is a tilt of about 1.1 degrees, down from more than 17 at the
        // check above.
        Assert.True(MathF.Abs(jet.Transform.Forward.Y) < 0.02f, $"nose at {jet.Transform.Forward.Y}");
        Assert.True(MathF.Abs(jet.Transform.Right.Y) < 0.02f, $"wing at {jet.Transform.Right.Y}");
    }

    [Fact]
    public void With_input_on_the_keys_steer_and_latch_the_speed()
    {
        var (engine, jet) = Runway(speed: 50f, height: 300f);
        jet.InputEnabled = true;
        engine.Input.FeedKey(Key.S, true);   // stick back: nose up
        engine.Input.FeedKey(Key.E, true);
        engine.Step(30);
        Assert.True(jet.AxisControl.Y > 0.9f);
        Assert.True(jet.EaseToMax);
        Assert.True(jet.Transform.Forward.Y > 0.1f);
        engine.Input.FeedKey(Key.S, false);
        engine.Input.FeedKey(Key.E, false);
        // The virtual button must set one latch and clear the other, or both easings would be on
        // together.
        engine.Input.SetVirtualButton("Speeddown", true);
        engine.Step(2);
        Assert.True(jet.EaseToMin);
        Assert.False(jet.EaseToMax);
    }
}

public class DynamicJetTests
{
    [Fact]
    public void The_dynamic_jet_meets_a_solid_wall_with_a_collision_and_does_not_pass_it()
    {
        using var engine = TestEngine.Create();
        var wall = engine.CreateEntity("Wall");
        wall.Transform.Position = new Vector3(0f, 50f, 60f);
        // The wall is 4 thick around z = 60, so its near face is at 58. With the jet's box
        // reaching 4 ahead of its centre, contact comes at about z = 54.
        wall.AddComponent<BoxCollider>().Size = new Vector3(100f, 100f, 4f);
        var e = engine.CreateEntity("Jet");
        e.Transform.Position = new Vector3(0f, 50f, 0f);
        var body = e.AddComponent<Rigidbody>();
        body.Mass = 2000f;
        e.AddComponent<BoxCollider>().Size = new Vector3(6f, 2f, 8f);
        var jet = e.AddComponent<JetFlightController>();
        jet.InputEnabled = false;
        // With no runway in the scene, a threshold of 0 lets the jet count as fast enough to fly
        // from the start.
        jet.LiftOffSpeed = 0f;
        jet.CurrentSpeed = 40f;
        var probe = e.AddComponent<CollisionCounter>();
        engine.Step(1);
        // A kinematic body would be moved through the wall without being stopped by it, and
        // gravity would spoil the level flight checked below.
        Assert.False(body.IsKinematic);
        Assert.False(body.UseGravity);

        // flies level along its nose at its speed
        engine.RunFor(0.5);
        // One step plus half a second at 40 is about 20.7.
        Assert.InRange(e.Transform.Position.Z, 19f, 21f);
        Assert.Equal(50f, e.Transform.Position.Y, 1);
        engine.RunFor(3.0);
        Assert.True(probe.Enters >= 1, $"no contact, at {e.Transform.Position}");
        // driven on into it, it stays on this side of the wall face
        Assert.True(e.Transform.Position.Z < 58f, $"stopped at the wall, at {e.Transform.Position}");
    }

    /// <summary>
    /// Counts the contacts that begin on its entity, since the controller's own state does not tell
    /// the test about them.
    /// </summary>
    sealed class CollisionCounter : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision collision) => Enters++;
    }
}
