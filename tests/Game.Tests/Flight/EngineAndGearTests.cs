/*
 * Exercises the aircraft's engines and landing gear on small entity trees instead of a full flying
 * scene. Inputs are switched to manual, so a test presses a button or moves the throttle by
 * calling the controller, then steps frames and reads state, RPM, thrust, sound or drag.
 * TwoEngines builds the tree for the engine tests, while the gear test builds its own with an
 * animated leg and a wheel. Some engine tests set the RPM or the state directly and so skip the
 * start-up.
 */
using System.Numerics;
using Game.Flight;
using Platform.Audio;
using Platform.Physics;
using FlightEngine = Game.Flight.Engine;

namespace Game.Tests.Flight;

public sealed class EngineAndGearTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no engine state carries over
    /// from one case to the next.
    /// </summary>
    readonly Platform.Core.Engine engine = TestEngine.Create();

    public void Dispose() => engine.Dispose();

    (Aircraft Aircraft, FlightEngine[] Engines) TwoEngines()
    {
        // FlightParts.Build also runs one frame, so the components have started before a test
        // touches them.
        return FlightParts.Build(engine, () =>
        {
            var root = FlightParts.Root(engine);
            var a = root.AddComponent<Aircraft>();
            var list = new FlightEngine[2];
            for (int i = 0; i < 2; i++)
            {
                var e = engine.CreateEntity("Engine " + i, root.Transform);
                // Index 0 sits at x = −3 and index 1 at x = +3, so thrust from just one of them
                // also turns the body.
                e.Transform.LocalPosition = new Vector3(i == 0 ? -3f : 3f, 0f, 1f);
                list[i] = e.AddComponent<FlightEngine>();
                list[i].EngineStartClip = engine.Audio.Sounds.Get("starter");
                list[i].EngineRunClip = engine.Audio.Sounds.Get("engine");
                list[i].EngineStartController.Source = InputSource.Manual;
                list[i].ThrottleController.Source = InputSource.Manual;
            }
            return (a, list);
        });
    }

    [Fact]
    public void Engine_rpm_read_out_clamps_the_engine_index()
    {
        var (aircraft, engines) = TwoEngines();
        engines[0].CurrentRPM = 1000f;
        engines[1].CurrentRPM = 2000f;
        // Index 5 falls back to the last engine and −3 to the first; leaving the index out also
        // reads the first.
        Assert.Equal(2000f, aircraft.GetEngineRPM(5));
        Assert.Equal(1000f, aircraft.GetEngineRPM(-3));
        Assert.Equal(1000f, aircraft.GetEngineRPM());
    }

    [Fact]
    public void Start_up_needs_the_button_held_through_the_starter_and_a_new_press_stops_it()
    {
        var (_, engines) = TwoEngines();
        var e = engines[0];
        Assert.True(e.Controllable);
        e.EngineStartController.SetManualInputButtonPressed(true);
        engine.Step(10);
        Assert.Equal(EngineState.Starting, e.CurrentEngineState);
        Assert.True(e.EngineStart!.IsPlaying);
        // let go before the starter has run: back to off, the starter stops
        e.EngineStartController.SetManualInputButtonPressed(false);
        engine.Step(1);
        Assert.Equal(EngineState.Off, e.CurrentEngineState);
        Assert.False(e.EngineStart.IsPlaying);

        e.EngineStartController.SetManualInputButtonPressed(true);
        // The limit is the starter clip's length in frames at 60 per second plus 10 spare, so a 2
        // s clip would allow 130 frames. The button stays down throughout, since letting go
        // earlier would return the engine to Off.
        engine.StepUntil(() => e.CurrentEngineState == EngineState.Running, (int)(e.EngineStartClip!.Length * 60f) + 10);
        // The release must be stepped before the button goes down again, otherwise the later press
        // would not count as a new one. It also shows that a running engine no longer needs the
        // button.
        e.EngineStartController.SetManualInputButtonPressed(false);
        engine.Step(30);
        Assert.Equal(EngineState.Running, e.CurrentEngineState);
        // idle throttle: the target is idle and there is no thrust
        engine.Step(600);
        Assert.Equal(e.IdleRPM, e.CurrentRPM, 0);
        Assert.Equal(Vector3.Zero, e.Thrust);

        e.EngineStartController.SetManualInputButtonPressed(true);
        engine.Step(1);
        Assert.Equal(EngineState.Off, e.CurrentEngineState);
    }

    [Fact]
    public void Full_throttle_rpm_lags_toward_maximum_and_thrust_toward_the_rated_force()
    {
        var (_, engines) = TwoEngines();
        var e = engines[1];
        // one engine off the centre line would spin the light test body: hold its attitude
        e.Parent!.Constraints = RigidbodyConstraints.FreezeRotation;
        // Setting the state directly skips the starter, so the RPM climb is measured from the
        // first stepped frame.
        e.CurrentEngineState = EngineState.Running;
        e.ThrottleController.SetManualInputMinusOneToOne(1f);
        engine.Step(60);
        // After 60 frames, one second, the lag formula gives 1 − e^−1.5 ≈ 0.78 of the maximum,
        // inside the 0.7 to 0.8 band. Ten seconds later the remaining gap is far below the
        // whole-number rounding used for the comparison.
        float afterOne = e.CurrentRPM;
        // first order lag at 1.5 per second: 1 - e^-1.5 of the way in one second
        Assert.InRange(afterOne, 0.7f * e.MaxRPM, 0.8f * e.MaxRPM);
        engine.Step(600);
        Assert.Equal(e.MaxRPM, e.CurrentRPM, 0);
        Assert.Equal(e.ForceAtMaxRPM, e.Thrust.Length(), 0);
        // A cosine above 0.999 keeps the thrust within about 2.6° of the engine's forward axis.
        Assert.True(Vector3.Dot(e.Thrust, e.Transform.Forward) > 0.999f * e.Thrust.Length());
    }

    /// <summary>
    /// Each row is an RPM and the expected fraction of EngineRunVolume. The fraction grows with RPM
    /// up to idle and then stays at 1, so 2000 is no louder than 400.
    /// </summary>
    public static TheoryData<float, float> LoopVolumes => new()
    {
        { 30f, 0f },     // below a tenth of idle: silent
        { 200f, 0.5f },  // half of idle: half the volume
        { 400f, 1f },
        { 2000f, 1f },
    };

    [Theory]
    [MemberData(nameof(LoopVolumes))]
    public void Running_loop_volume_by_rpm(float rpm, float fraction)
    {
        var (_, engines) = TwoEngines();
        var e = engines[0];
        // No frame is stepped after this, so the engine's own RPM lag cannot move the value before
        // the volume is read.
        e.CurrentRPM = rpm;
        Assert.Equal(fraction * e.EngineRunVolume, e.RunLoopVolume(), 4);
    }

    [Fact]
    public void Running_loop_pitch_runs_from_idle_to_maximum_and_rises_with_airspeed()
    {
        var (_, engines) = TwoEngines();
        var e = engines[0];
        e.CurrentRPM = e.IdleRPM;
        Assert.Equal(e.PitchAtIdleRPM, e.RunPitch(0f), 4);
        e.CurrentRPM = e.MaxRPM;
        Assert.Equal(e.PitchAtMaxRPM, e.RunPitch(0f), 4);
        Assert.True(e.RunPitch(100f) > e.RunPitch(0f));
    }

    [Fact]
    public void Gear_toggles_while_the_aircraft_is_not_controllable_and_a_second_press_reverses_the_cycle()
    {
        var gear = FlightParts.Build(engine, () =>
        {
            var root = FlightParts.Root(engine);
            var a = root.AddComponent<Aircraft>();
            // The gear has to answer its button even though the aircraft starts disabled.
            a.AircraftEnabledAtStart = false;
            var wheel = engine.CreateEntity("Wheel", root.Transform).AddComponent<WheelCollider>();
            var animated = engine.CreateEntity("Gear", root.Transform);
            var leg = engine.CreateEntity("Leg", animated.Transform);
            var anim = animated.AddComponent<Platform.Animation.Animation>();
            anim.PlayAutomatically = false;
            // The path "Leg" is relative to the entity that holds the animation. The clip turns
            // the leg from 0° to 90° in one second, so 30 frames later it should be near 45°,
            // within the 30 to 60 checked below.
            anim.AddClip(new Platform.Animation.AnimationClip("Retract").Euler("Leg", (0f, Vector3.Zero), (1f, new Vector3(90f, 0f, 0f))));
            var g = root.AddComponent<LandingGear>();
            g.AnimatedEntity = animated;
            g.ToggleLandingGearAnimationName = "Retract";
            g.ToggleLandingGearClip = engine.Audio.Sounds.Get("lift");
            g.GearDownDrag = 0.02f;
            g.GearUpDrag = 0.001f;
            g.LandingGearController.Source = InputSource.Manual;
            return g;
        });
        var body = gear.GetComponent<Rigidbody>()!;
        var leg = gear.Transform.Find("Gear/Leg")!;
        // The button is down for one frame, and the release is only seen on the next step, so
        // frames must run between two presses for the second to register.
        void Press()
        {
            gear.LandingGearController.SetManualInputButtonPressed(true);
            engine.Step(1);
            gear.LandingGearController.SetManualInputButtonPressed(false);
        }
        Press();
        Assert.False(gear.GearDown);
        // Wheels and drag change in the frame of the press, before the leg has finished moving.
        Assert.False(gear.AircraftWheels[0].Enabled);
        Assert.Equal(0.001f, body.Drag);
        Assert.True(gear.ToggleLandingGear!.IsPlaying);
        engine.Step(30);
        float halfway = leg.LocalEulerAngles.X;
        Assert.InRange(halfway, 30f, 60f);
        // reversed from where it is: the leg swings back down
        Press();
        Assert.True(gear.GearDown);
        engine.Step(10);
        Assert.True(leg.LocalEulerAngles.X < halfway);
        // About half the swing was left to undo, so 70 frames in total are enough to finish the
        // cycle, after which the wheels are back on, the drag is the gear-down value and the sound
        // has stopped.
        engine.Step(60);
        Assert.True(gear.CycleFinished);
        Assert.True(gear.AircraftWheels[0].Enabled);
        Assert.Equal(0.02f, body.Drag);
        Assert.False(gear.ToggleLandingGear.IsPlaying);
    }
}
