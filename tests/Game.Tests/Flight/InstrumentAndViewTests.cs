/*
 * Checks what the cockpit shows, sounds and films for a given aircraft state. The Plane helper
 * builds a bare aircraft, with extra parts added by a callback; tests then set its transform or
 * rigidbody velocity directly and step the engine so that instruments, horn and cameras update.
 * Some readings, such as needle values and sound curves, are asked for directly without a step.
 * The engine belongs to the fixture and is disposed with it.
 */
using System.Numerics;
using Game.Flight;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.Flight;

public sealed class InstrumentAndViewTests : IDisposable
{
    readonly Platform.Core.Engine engine = TestEngine.Create();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The callback runs inside the build, after the Aircraft is added, so wings, warners and
    /// cameras are in place before the finished aircraft is returned.
    /// </summary>
    Aircraft Plane(Action<Platform.Core.Entity>? more = null) => FlightParts.Build(engine, () =>
    {
        var root = FlightParts.Root(engine);
        var a = root.AddComponent<Aircraft>();
        more?.Invoke(root);
        return a;
    });

    [Fact]
    public void Hud_lines_truncate_toward_zero()
    {
        var canvas = engine.Build(() =>
        {
            var c = engine.CreateEntity("Canvas");
            // The entity names matter: the test finds the lines again by these names after the
            // step.
            foreach (var n in new[] { "GUIAirspeed", "GUIAltitude", "GUIRateOfClimb" }) engine.CreateEntity(n, c.Transform).AddComponent<Text>();
            return c;
        });
        var plane = Plane();
        // Works back from the reading: -150.7 feet a minute at 3.28 feet to the metre is about
        // -0.77 m/s. Truncation shows -150, where rounding or flooring would show -151.
        float vy = -150.7f / (3.28f * 60f);
        float speed = 99.9f / 1.94f;
        plane.Transform.Position = new Vector3(0f, 100f, 0f);
        // The forward part is what remains after the descent, so the length of the whole vector is
        // 99.9 knots, which truncates to 99.
        plane.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, vy, MathF.Sqrt(speed * speed - vy * vy));
        engine.Step(1);
        Assert.Equal("Airspeed:99kts", engine.Find("GUIAirspeed")!.GetComponent<Text>()!.Value);
        Assert.Equal("RateOfClimb:-150fpm", engine.Find("GUIRateOfClimb")!.GetComponent<Text>()!.Value);
        // Only the prefix is compared: 100 m is 328 feet, and the slight descent during the step
        // may already make it 327.
        Assert.StartsWith("Altitude:32", engine.Find("GUIAltitude")!.GetComponent<Text>()!.Value);
        _ = canvas;
    }

    /// <summary>
    /// Makes a needle under the aircraft whose dial maps the range min to max onto minAngle to
    /// maxAngle.
    /// </summary>
    NeedleInstrument Needle(Aircraft plane, InstrumentSource source, float min, float max, float minAngle, float maxAngle)
    {
        var n = FlightParts.Build(engine, () =>
        {
            var e = engine.CreateEntity("Needle", plane.Transform).AddComponent<NeedleInstrument>();
            e.Source = source; e.MinValue = min; e.MaxValue = max; e.MinAngleDegrees = minAngle; e.MaxAngleDegrees = maxAngle;
            return e;
        });
        return n;
    }

    [Fact]
    public void Altimeter_needles_repeat_every_ten_thousand_and_thousand_feet()
    {
        var plane = Plane();
        var thousands = Needle(plane, InstrumentSource.AltitudeThousandsFeet, 0f, 10f, 0f, 360f);
        var hundreds = Needle(plane, InstrumentSource.AltitudeHundredsFeet, 0f, 10f, 0f, 360f);
        // At 12345 feet the first needle drops the whole ten thousand and reads 2.345, the second
        // drops the whole thousands and reads 3.45.
        plane.Transform.Position = new Vector3(0f, 12345f / 3.28f, 0f);
        Assert.Equal(2.345f, thousands.Value(), 0.005f);
        Assert.Equal(3.45f, hundreds.Value(), 0.005f);
        engine.Step(1);
        // This is the size of the rotation without its direction; 2.345 of 10 on a full circle is
        // 84.4 degrees, below 180 and so unambiguous.
        float angle = Rotations.Angle(Quaternion.Identity, thousands.Transform.LocalRotation);
        Assert.Equal(2.345f * 36f, angle, 0);
    }

    [Fact]
    public void Bank_needle_reads_350_as_minus_10_and_a_needle_stops_at_the_end_of_its_dial()
    {
        var plane = Plane();
        var bank = Needle(plane, InstrumentSource.Bank, -90f, 90f, -90f, 90f);
        plane.Transform.Rotation = Rotations.Euler(0f, 0f, 350f);
        Assert.Equal(-10f, bank.Value(), 2);
        var speed = Needle(plane, InstrumentSource.AirspeedKnots, 0f, 160f, -150f, 150f);
        // Readings beyond the scale stop at its ends, here 400 and -5 on a dial of 0 to 160; 80 is
        // the middle of the scale and gives 0 degrees.
        Assert.Equal(150f, speed.Angle(400f));
        Assert.Equal(-150f, speed.Angle(-5f));
        Assert.Equal(0f, speed.Angle(80f), 4);
    }

    [Fact]
    public void Attitude_ball_stays_level_along_the_heading_while_the_aircraft_pitches_and_banks()
    {
        var plane = Plane();
        var ball = FlightParts.Build(engine, () => engine.CreateEntity("Ball", plane.Transform).AddComponent<AttitudeIndicator>());
        plane.Transform.Rotation = Rotations.Euler(0f, 30f, 20f);
        engine.Step(1);
        // banked only: the ball is level in the world, aligned with the heading
        Assert.Equal(0f, ball.Transform.Up.X, 3);
        Assert.Equal(1f, ball.Transform.Up.Y, 3);
        Assert.Equal(30f, Rotations.ToEuler(ball.Transform.Rotation).Y, 1);
        // A negative rotation about X raises the nose, so this is 10 degrees nose-up with no
        // heading or bank.
        plane.Transform.Rotation = Rotations.Euler(-10f, 0f, 0f);
        engine.Step(1);
        // nose up 10°: the ball's pitch seen from the aircraft is mirrored, so it tilts 10° nose-up further down
        Assert.Equal(350f, ball.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void Stall_horn_is_silent_at_rest_whatever_the_angle_and_stops_below_the_trigger()
    {
        var plane = Plane(root =>
        {
            var w = FlightParts.Wing(engine, root, Vector3.Zero, 4f, 1f);
            w.Entity.AddComponent<StallWarner>().StallWarnerClip = engine.Audio.Sounds.Get("stall");
        });
        var horn = plane.Entity.GetComponentInChildren<StallWarner>()!;
        var wing = horn.GetComponent<Wing>()!;
        var body = plane.GetComponent<Rigidbody>()!;
        engine.Step(1);
        // At rest the wing reports 90 degrees, far past any stall angle, so silence here has to
        // come from the missing airspeed.
        Assert.Equal(90f, wing.AngleOfAttack, 1);
        Assert.False(horn.Sounding);
        // Tilts the velocity, not the aircraft: it moves forward and down at 15 degrees, so the
        // air meets the wing from below at that angle.
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, 20f), Rotations.Euler(15f, 0f, 0f));
        engine.Step(2);
        Assert.True(horn.Sounding);
        // The same speed at zero angle, so it is the angle alone that stops the horn.
        body.Velocity = new Vector3(0f, 0f, 20f);
        engine.Step(2);
        Assert.False(horn.Sounding);
    }

    /// <summary>
    /// Columns are airspeed, volume and pitch. At rest the sound is silent but its pitch is 0.5,
    /// not 0. From 0 to 50 the pitch gains 0.5, and at 200 it is only 1.5, so it does not keep
    /// climbing at that rate.
    /// </summary>
    public static TheoryData<float, float, float> Winds => new()
    {
        { 50f, 0.25f, 1f },
        { 200f, 1f, 1.5f },
        { 0f, 0f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Winds))]
    public void Wind_volume_and_pitch_by_airspeed(float speed, float volume, float pitch)
    {
        // Created without an engine, because both functions depend only on the argument and the
        // component's default settings.
        var wind = new WindAudio();
        Assert.Equal(volume, wind.Volume(speed), 4);
        Assert.Equal(pitch, wind.Pitch(speed), 4);
    }

    [Fact]
    public void Wheel_noise_by_spin_on_the_ground_and_none_in_the_air()
    {
        var wheel = new WheelAudio();
        Assert.Equal(0.5f, wheel.Volume(true, 2000f), 4);
        Assert.Equal(0f, wheel.Volume(false, 2000f));
    }

    /// <summary>
    /// Counts the enable and disable hooks, so a repeated activation can be told from a real
    /// change.
    /// </summary>
    sealed class CountingCamera : AircraftCamera
    {
        public int Enabled, Disabled;
        public override void OnCameraEnabled() => Enabled++;
        public override void OnCameraDisabled() => Disabled++;
    }

    [Fact]
    public void Aircraft_keeps_one_camera_active_and_the_camera_button_moves_to_the_next()
    {
        CountingCamera[] cams = [];
        var plane = Plane(root =>
        {
            // One camera sits on the root and two on children; the array keeps the order in which
            // the button is expected to step through them.
            cams = [root.AddComponent<CountingCamera>(), engine.CreateEntity("B", root.Transform).AddComponent<CountingCamera>(),
                    engine.CreateEntity("C", root.Transform).AddComponent<CountingCamera>()];
        });
        Assert.Equal([true, false, false], cams.Select(c => c.CameraActive));
        // This camera is already active, so the call must not run the enable hook a second time.
        cams[0].SetCameraActive(true);
        Assert.Equal(1, cams[0].Enabled);
        plane.ChangeCameraController.Source = InputSource.Manual;
        for (int i = 0; i < 3; i++)
        {
            plane.ChangeCameraController.SetManualInputButtonPressed(true);
            engine.Step(1);
            // Released for a frame so that the next round is a fresh press; the button reacts to
            // the press, not to being held.
            plane.ChangeCameraController.SetManualInputButtonPressed(false);
            engine.Step(1);
            Assert.Equal(1, cams.Count(c => c.CameraActive));
            // The rounds reach indexes 1, 2 and 0, so the third wraps back to the first camera.
            Assert.True(cams[(i + 1) % 3].CameraActive);
        }
        plane.ChangeCam();
        Assert.True(cams[1].CameraActive);
    }

    [Fact]
    public void Chase_view_of_a_vertical_climb_sits_straight_above_and_looks_down()
    {
        var main = engine.Build(() => SceneKit_MainCamera());
        var plane = Plane(root =>
        {
            var t = engine.CreateEntity("Chase", root.Transform);
            t.AddComponent<Camera>();
            var o = t.AddComponent<OrbitCam>();
            o.CameraYOffset = 2f;
        });
        plane.Transform.Position = new Vector3(5f, 100f, 5f);
        // Nose straight up. The forward direction then has no horizontal part, so there is no
        // heading to trail behind, and the view must still be well defined.
        plane.Transform.Rotation = Rotations.Euler(-90f, 0f, 0f);
        engine.Step(1);
        Assert.Equal(new Vector3(5f, 102f, 5f), main.Transform.Position);
        Assert.Equal(-1f, main.Transform.Forward.Y, 3);
    }

    [Fact]
    public void Fly_by_view_at_rest_stays_at_its_offset_and_is_placed_again_after_its_time()
    {
        var main = engine.Build(() => SceneKit_MainCamera());
        var plane = Plane(root =>
        {
            var t = engine.CreateEntity("Flyby", root.Transform);
            t.AddComponent<Camera>();
            t.AddComponent<VelocityCam>();
        });
        plane.Transform.Position = new Vector3(0f, 50f, 0f);
        var cam = plane.Entity.GetComponentInChildren<VelocityCam>()!;
        Assert.True(cam.CameraActive);
        cam.Reposition();
        engine.Step(60);
        // The aircraft is at (0, 50, 0), so the offset is 10 across, 10 up and 20 ahead, unchanged
        // after a second without airspeed.
        Assert.Equal(new Vector3(10f, 60f, 20f), main.Transform.Position);
        // A dot product above 0.999 means the view points within about 2.6 degrees of the
        // aircraft.
        Assert.True(Vector3.Dot(main.Transform.Forward, Vector3.Normalize(plane.Transform.Position - main.Transform.Position)) > 0.999f);
        engine.Step(60 * 16);
        // 17 s have run since Reposition, so a time below 2 shows that the view was placed again
        // on the way.
        Assert.True(cam.CurrentTime < 2f);
        Assert.Equal(new Vector3(10f, 60f, 20f), main.Transform.Position);
    }

    Camera SceneKit_MainCamera() => Game.Scenes.SceneKit.MainCamera(engine);
}
