/*
 * Flies complete scenarios, from take-off to landing or crash, and checks where the aircraft ends
 * up. A test creates its own FlightRig, which carries the engine, the aircraft and the goal; most
 * wrap it in a FlightPilot that works the controls towards a wanted attitude, climb or speed. Run
 * alternates one control callback with one engine step, so control input and physics advance
 * together. The checks then read position, speed, goal stage and crash state off the rig, and
 * nothing is shared between tests.
 */
using System.Numerics;
using Game.Flight;
using Game.Flying;
using Game.Scenes.Flying;
using Platform.Input;
using Platform.Physics;

namespace Game.Tests.Flight;

/// <summary>The trainer flown through its controls only: key holds, the on-screen stick's axes and throttle lever.</summary>
public sealed class FlightScenarioTests
{
    /// <summary>
    /// Length of one frame, handed to the pilot's control loops. It has to agree with the 60 frames
    /// a second Run counts with, or the loops would be told a different time than the simulation
    /// advances.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// Calls the callback before each step, so the step already uses the new control input; values
    /// the callback samples are those left by the previous step. The frame count is truncated: 2.5
    /// s gives 150 frames.
    /// </summary>
    static void Run(FlightRig rig, float seconds, Action each)
    {
        for (int i = 0, n = (int)(seconds * 60f); i < n; i++) { each(); rig.Engine.Step(1); }
    }

    [Fact]
    public void An_aircraft_left_standing_rolls_when_its_engine_is_opened_up()
    {
        using var rig = new FlightRig();
        // a body left standing falls asleep (in the window a long briefing does it)
        rig.Step(2f);
        // Forces the sleeping state instead of relying on two seconds of standing to bring it
        // about. Opening the throttle must then get the body moving again.
        rig.Body.Sleep();
        rig.StartEngine();
        rig.ThrottleTo(1f);
        rig.Step(5f);
        Assert.True(rig.Speed > 5f, $"still at {rig.Speed:0.0} m/s");
    }

    [Fact]
    public void FullThrottleTakeOffLiftsOffWithin600Metres()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        float startZ = rig.Position.Z;
        pilot.TakeOff(height: 15f);
        Assert.False(rig.OnGround);
        // The lower bound matters too: lifting off in under 100 m would mean the aircraft was
        // thrown into the air and not flown off.
        Assert.InRange(rig.Goal.LiftOffDistance, 100f, 600f);
        // it flew off the runway along its centre line
        Assert.InRange(rig.Position.X, -15f, 15f);
        // Covers the ground roll and the climb to 15 m together, measured from the standing start.
        Assert.True(rig.Position.Z - startZ < 1000f);
    }

    [Fact]
    public void Full_back_stick_on_the_key_for_a_second_at_rotation_speed_neither_strikes_the_tail_nor_drops_a_wing()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        rig.StartEngine();
        pilot.SetThrottle(1f);
        // The stick is pulled only once rotation speed is reached, since pulling earlier would
        // test a different case.
        rig.Engine.StepUntil(() => rig.Speed > pilot.RotateSpeed, 6000);
        float maxPitch = 0f, maxBank = 0f;
        rig.Press(Key.S);
        for (int frame = 0; frame < 300; frame++)
        {
            // Released before the step of frame 60, so the key is down for frames 0 to 59, one
            // second; the remaining 240 frames watch what the aircraft does afterwards.
            if (frame == 60) rig.Release(Key.S);
            rig.Engine.Step(1);
            maxPitch = MathF.Max(maxPitch, pilot.Pitch);
            // Bank counts only in the air, so tilting on the wheels does not enter the wing-drop
            // check.
            if (!rig.OnGround) maxBank = MathF.Max(maxBank, MathF.Abs(pilot.Bank));
        }
        Assert.False(rig.Plane.GetComponent<FlightCrash>()!.Crashed, $"crashed at up to {maxPitch:0.0} degrees of pitch");
        // Below 5 degrees the pull would have had no real effect and the test would prove nothing;
        // the upper bound limits the over-rotation.
        Assert.InRange(maxPitch, 5f, 16f);
        Assert.True(maxBank < 1.5f, $"banked {maxBank:0.0} degrees off the runway");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void TheOtherPlanesTakeOffTurnAndComeBackToLevelFlight(int plane)
    {
        using var rig = new FlightRig(plane);
        var design = PlaneDesigns.All()[plane];
        // Speeds scale with the design, so one test fits both planes: a stall speed of 30 m/s
        // would give rotation at 34.5 and cruise at 48.
        var pilot = new FlightPilot(rig) { RotateSpeed = design.StallSpeed * 1.15f, CruiseSpeed = design.StallSpeed * 1.6f };
        pilot.TakeOff(height: 30f);
        Assert.False(rig.OnGround);
        Assert.InRange(rig.Goal.LiftOffDistance, 50f, 1200f);
        float start = pilot.Heading;
        // The climb demand is a quarter of the height error, limited to 5 either way. At 30 m the
        // error of 170 asks for 42.5 and gets 5; at 190 m it asks for 2.5, so the climb eases off
        // over the last 20 m.
        Run(rig, 40f, () => { pilot.Fly(Math.Clamp(0.25f * (200f - rig.Position.Y), -5f, 5f), start + 90f, Dt); pilot.HoldSpeed(pilot.CruiseSpeed, Dt); });
        // Wrap is needed where the turn passes north: from 300 to 30 degrees the raw difference is
        // -270, while the turn made is 90.
        Assert.InRange(FlightPilot.Wrap(pilot.Heading - start), 80f, 100f);
        Assert.InRange(rig.Position.Y, 170f, 230f);
        Assert.InRange(rig.Speed, design.StallSpeed * 1.3f, design.StallSpeed * 2.2f);
        Assert.Equal(FlightGoal.Stage.Rings, rig.Goal.Current);
    }

    [Fact]
    public void HandsOffFullPowerClimbIsBetween3And8MetresASecond()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        pilot.TakeOff(height: 30f);
        rig.Hold(Key.G, 0.1f);
        rig.Stick(0f, 0f);
        // Passing the current pitch as the target leaves no pitch error to correct, so these 20 s
        // level the wings without choosing a climb angle.
        Run(rig, 20f, () => pilot.Attitude(pilot.Pitch, 0f, Dt));
        rig.Stick(0f, 0f);
        Run(rig, 10f, () => rig.Stick(0f, 0f));
        float y0 = rig.Position.Y;
        // Only roll is corrected, 0.03 of stick per degree up to 0.3 at 10 degrees of bank. Pitch
        // stays at neutral stick, so the climb rate is the aircraft's own.
        Run(rig, 30f, () => rig.Stick(0f, Math.Clamp(-0.03f * pilot.Bank, -0.3f, 0.3f)));
        // Averaging over 30 s keeps a slow pitch oscillation from deciding the result.
        float climb = (rig.Position.Y - y0) / 30f;
        Assert.InRange(climb, 3f, 8f);
    }

    [Fact]
    public void LevelTurnAt30DegreesBankHoldsItsHeightWithin30Metres()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        pilot.TakeOff(height: 60f);
        Run(rig, 15f, () => { pilot.Fly(Math.Clamp(0.25f * (150f - rig.Position.Y), -5f, 5f), 0f, Dt); pilot.HoldSpeed(40f, Dt); });
        // The reference is the height actually reached. At a demand of at most 5 m/s, 15 s add
        // about 75 m, so the climb from 60 m may still be short of 150.
        float h0 = rig.Position.Y, minH = h0, maxH = h0, turned = 0f, lastHeading = pilot.Heading;
        float minBank = 90f, maxBank = 0f;
        Run(rig, 30f, () =>
        {
            float vs = Math.Clamp(0.2f * (h0 - rig.Position.Y), -3f, 3f);
            // Turns the vertical speed error into pitch around a base of 3 degrees. Ten metres low
            // and sinking at 1 m/s, vs is 2, the error 3 and the command 3 + 6.6 = 9.6 degrees.
            float pitchCmd = Math.Clamp(3f + 2.2f * (vs - rig.Body.Velocity.Y), -10f, 15f);
            pilot.Attitude(pitchCmd, 30f, Dt);
            pilot.HoldSpeed(40f, Dt, 0.7f);
            minH = MathF.Min(minH, rig.Position.Y);
            maxH = MathF.Max(maxH, rig.Position.Y);
            // Summing small wrapped steps lets the total pass 180 degrees, which one start-to-end
            // difference could not show.
            turned += FlightPilot.Wrap(pilot.Heading - lastHeading);
            lastHeading = pilot.Heading;
            if (rig.Seconds > 0f) { minBank = MathF.Min(minBank, pilot.Bank); maxBank = MathF.Max(maxBank, pilot.Bank); }
        });
        Assert.InRange(minH, h0 - 30f, h0 + 30f);
        Assert.InRange(maxH, h0 - 30f, h0 + 30f);
        // a right turn of several hundred degrees: about g tan 30° / V
        Assert.InRange(turned, 150f, 400f);
        // The peak includes any overshoot while rolling in, hence a range reaching past the
        // commanded 30.
        Assert.InRange(maxBank, 25f, 40f);
    }

    [Fact]
    public void StallNearTheDesignSpeedSoundsTheHornAndIsRecoveredWithPowerAndStickForward()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        var design = PlaneDesigns.Trainer();
        var horn = rig.Plane.Entity.GetComponentInChildren<StallWarner>()!;
        pilot.TakeOff(height: 60f);
        Run(rig, 25f, () => { pilot.Fly(Math.Clamp(0.25f * (400f - rig.Position.Y), -5f, 5f), 0f, Dt); pilot.HoldSpeed(40f, Dt); });
        rig.Hold(Key.G, 0.1f);
        pilot.SetThrottle(0f);
        // A hornSpeed of -1 means the horn has not sounded yet; h0 is both the height to hold and
        // the reference for the height lost later.
        float h0 = rig.Position.Y, hornSpeed = -1f, minSpeed = float.MaxValue, heading = pilot.Heading;
        // idle power, and the stick held back ever further to keep the height: the speed falls to the slowest the
        // wing can carry the aircraft at, and there it sinks
        for (int frame = 0; frame < 3600; frame++)
        {
            // The climb demand stays within 1 m/s, and pitchLimit is set to 35 here so the nose
            // can keep rising as the speed decays.
            pilot.Fly(Math.Clamp(0.3f * (h0 - rig.Position.Y), -1f, 1f), heading, Dt, pitchLimit: 35f);
            rig.Engine.Step(1);
            // Latches the speed at the first sounding only; later frames leave it alone.
            if (hornSpeed < 0f && horn.Sounding) hornSpeed = rig.Speed;
            minSpeed = MathF.Min(minSpeed, rig.Speed);
        }
        Assert.True(hornSpeed > 0f, $"the horn never sounded; slowest {minSpeed:0.0} m/s");
        Assert.True(horn.Sounding);
        Assert.True(rig.Body.Velocity.Y < -1f, "still holding its height");
        // The horn must come before the slowest speed, otherwise it would give no warning.
        Assert.True(hornSpeed > minSpeed, $"horn at {hornSpeed:0.0} m/s, slowest {minSpeed:0.0} m/s");
        Assert.InRange(minSpeed, design.StallSpeed * 0.85f, design.StallSpeed * 1.15f);

        // recovery: stick forward and full power, then level off
        pilot.SetThrottle(1f);
        float lowest = rig.Position.Y;
        Run(rig, 3f, () => { rig.Stick(0.2f, Math.Clamp(-0.03f * pilot.Bank, -0.5f, 0.5f)); lowest = MathF.Min(lowest, rig.Position.Y); });
        // Taking the present heading as target asks for no turn, so the pull-out is made with
        // level wings.
        Run(rig, 15f, () => { pilot.Fly(0f, pilot.Heading, Dt); lowest = MathF.Min(lowest, rig.Position.Y); });
        Assert.False(horn.Sounding);
        Assert.True(rig.Speed > design.StallSpeed * 1.2f);
        Assert.True(rig.Body.Velocity.Y > -2f);
        // Counted from the height before the throttle was closed, so it includes what was lost
        // while sinking in the stall.
        Assert.True(h0 - lowest < 150f, $"lost {h0 - lowest:0} m");
        Assert.Equal(FlightGoal.Stage.Rings, rig.Goal.Current);
    }

    [Fact]
    public void GearUpAndDownSwitchesWheelsDragAndAnimation()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        var gear = rig.Plane.GetComponent<LandingGear>()!;
        var wheels = rig.Plane.Entity.GetComponentsInChildren<WheelCollider>(true);
        var noseLeg = rig.Plane.Transform.Find("Exterior/Gear/Nose Leg")!;
        pilot.TakeOff(height: 40f);
        float downDrag = rig.Body.Drag;
        rig.Hold(Key.G, 0.1f);
        // Checked straight after the key: state, wheels and drag switch at once, while the leg's
        // angle is looked at only after 2.5 s of animation.
        Assert.False(gear.GearDown);
        Assert.All(wheels, w => Assert.False(w.Enabled));
        Assert.True(rig.Body.Drag < downDrag);
        Run(rig, 2.5f, () => pilot.Attitude(5f, 0f, Dt));
        Assert.True(gear.CycleFinished);
        Assert.InRange(noseLeg.LocalEulerAngles.X, 80f, 100f);
        rig.Hold(Key.G, 0.1f);
        Run(rig, 2.5f, () => pilot.Attitude(5f, 0f, Dt));
        Assert.True(gear.GearDown);
        Assert.All(wheels, w => Assert.True(w.Enabled));
        // Exact equality: a full cycle must restore the drag without leaving a remainder.
        Assert.Equal(downDrag, rig.Body.Drag);
        float x = noseLeg.LocalEulerAngles.X;
        // An angle just below zero reads as nearly 360, so both ends of the circle count as
        // extended.
        Assert.True(x < 5f || x > 355f, $"nose leg at {x}");
    }

    [Fact]
    public void PauseFreezesTheAircraftAndResumeFliesOnAtTheSameSpeed()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        pilot.TakeOff(height: 40f);
        var speed = rig.Body.Velocity;
        var position = rig.Position;
        rig.Engine.FindObjectOfType<Game.Mission.TimeController>()!.Pasue();
        // Two seconds of frames, after which the position must be exactly the same.
        rig.Engine.Step(120);
        Assert.Equal(position, rig.Position);
        Assert.True(rig.Engine.Find("paused") != null);
        // Resumes through the panel's own button, so its wiring is tested along with the resuming.
        rig.Engine.Find("paused")!.Transform.Find("Card/Resume")!.GetChild(1).Entity.GetComponent<Platform.UI.Button>()!.Press();
        rig.Engine.Step(3);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(rig.Body.IsKinematic);
        // Three frames of flight have passed since resuming, so the velocity may differ a little,
        // but it must not restart from zero.
        Assert.True(Vector3.Distance(speed, rig.Body.Velocity) < 2f, $"{speed} then {rig.Body.Velocity}");
        Assert.Equal(FlightGoal.Stage.Rings, rig.Goal.Current);
    }

    [Fact]
    public void FlyingIntoTheGroundIsACrashThatFailsTheFlight()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        pilot.TakeOff(height: 40f);
        // The forward stick stops once the flight has failed, while the loop still runs out its 20
        // s, so the panel and stopped time are checked well after the impact.
        Run(rig, 20f, () => { if (rig.Goal.Current != FlightGoal.Stage.Failed) rig.Stick(0.6f, 0f); });
        Assert.Equal(FlightGoal.Stage.Failed, rig.Goal.Current);
        Assert.True(rig.Plane.GetComponent<FlightCrash>()!.Crashed);
        Assert.True(rig.Engine.Find("failed") != null, "the failure panel is not shown");
        Assert.Equal(0f, rig.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_belly_landing_with_the_gear_up_is_a_crash(int plane)
    {
        using var rig = new FlightRig(plane);
        // Raised off its wheels first, so that the gear is retracted in the air.
        rig.Plane.Transform.Position += new Vector3(0f, 4f, 0f);
        rig.Engine.Step(1);
        rig.Hold(Key.G, 0.1f);
        // a gentle sink, well within what the gear would take
        rig.Body.Velocity = new Vector3(0f, -1f, 30f);
        Run(rig, 4f, () => rig.Stick(0f, 0f));
        Assert.True(rig.Plane.GetComponent<FlightCrash>()!.Crashed);
        Assert.Equal(FlightGoal.Stage.Failed, rig.Goal.Current);
    }

    [Fact]
    public void Flying_into_a_hangar_is_a_crash()
    {
        using var rig = new FlightRig();
        // level at 8 m toward the hangars' wall, as a low pass over the apron would end
        rig.Plane.Transform.SetPositionAndRotation(new Vector3(-240f, 8f, -300f), Platform.Maths.Rotations.Euler(0f, 180f, 0f));
        rig.Engine.Step(1);
        rig.Body.Velocity = new Vector3(0f, 0f, -40f);
        // At 40 m/s along -Z, 4 s cover up to about 160 m, so the wall has to be met within that
        // distance with the stick left alone.
        Run(rig, 4f, () => rig.Stick(0f, 0f));
        Assert.True(rig.Plane.GetComponent<FlightCrash>()!.Crashed);
    }

    [Fact]
    public void AutopilotFliesTheCourseAndLandsToTheSuccessPanel()
    {
        using var rig = new FlightRig();
        var pilot = new FlightPilot(rig);
        pilot.FlyGoal(FlyingScene.TimeLimit);
        Assert.Equal(FlightGoal.Stage.Done, rig.Goal.Current);
        Assert.All(rig.Goal.Rings, r => Assert.True(r.IsPassed));
        Assert.True(rig.Engine.Find("success") != null, "the success panel is not shown");
        // Together with the speed check below, this means stopped on the runway, not merely
        // rolling across it.
        Assert.True(rig.Goal.OnRunway(rig.Position));
        Assert.True(rig.Speed < 0.5f);
        Assert.True(rig.Seconds < FlyingScene.TimeLimit);
    }
}
