/*
 * Checks the on-screen touch controls and the tilt reader by feeding a test engine fake pointer,
 * key and tilt input, then reading the axes and buttons that come out. Most tests place controls
 * on the shared canvas by pixel rectangle, and the jet, car and tilt tests build their own
 * objects. Input is fed first and takes effect in the engine step that follows, so an assertion
 * about an axis or button comes after a step. Press, Move, Release and Key bundle the two; tests
 * that need several inputs in one frame call the Feed methods directly and step once.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Touch;
using Platform.UI;

namespace Platform.Tests.Packages.Touch;

public class TouchControlTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a key left held in one test
    /// cannot reach the next.
    /// </summary>
    readonly Engine engine = TestEngine.Create();
    readonly Entity canvas;

    public TouchControlTests()
    {
        canvas = engine.Build(() => UiBuild.Canvas(engine, "Controls").Entity);
    }

    /// <summary>
    /// The pointer works in the same pixel space as the layout rectangles: Left, at 20, 500 and 120
    /// square, gives 80, 560.
    /// </summary>
    static Vector2 Centre(UiRect r) => new(r.X + r.Width / 2f, r.Y + r.Height / 2f);

    void Press(Vector2 p) { engine.Input.FeedPointer(p, true); engine.Step(1); }
    /// <summary>
    /// Passes no up or down state, unlike Press and Release, so a drag goes on between the two.
    /// </summary>
    void Move(Vector2 p) { engine.Input.FeedPointer(p); engine.Step(1); }
    void Release(Vector2 p) { engine.Input.FeedPointer(p, false); engine.Step(1); }
    /// <summary>
    /// This method hides the Key enum inside expressions, which is why the tests spell out
    /// Platform.Input.Key when they name a key.
    /// </summary>
    void Key(Key k, bool down) { engine.Input.FeedKey(k, down); engine.Step(1); }

    /// <summary>
    /// The two rectangles leave a gap of 20 between x 140 and 160, so a press at the centre of one
    /// cannot land on the other.
    /// </summary>
    static readonly UiRect Left = new(20, 500, 120, 120), Right = new(160, 500, 120, 120);

    [Theory]
    [InlineData("Vertical", 1f)]
    [InlineData("Horizontal", -1f)]
    [InlineData("Lift", 0.5f)]
    public void A_held_axis_button_publishes_its_value_and_release_returns_to_0(string axis, float value)
    {
        TouchLayout.AxisButton(canvas, "Pad", Left, axis, value, "Pad", null);
        engine.Step(1);
        Press(Centre(Left));
        Assert.Equal(value, engine.Input.GetAxis(axis));
        // Ten more frames without new pointer input show that the value lasts as long as the hold,
        // and is not a pulse on the frame of the press.
        engine.Step(10);
        Assert.Equal(value, engine.Input.GetAxis(axis));
        Release(Centre(Left));
        Assert.Equal(0f, engine.Input.GetAxis(axis));
    }

    [Fact]
    public void Buttons_on_one_axis_add_up_and_cancel()
    {
        TouchLayout.AxisButton(canvas, "Left", Left, "Steer", -1f, "Left", Platform.Input.Key.J);
        TouchLayout.AxisButton(canvas, "Right", Right, "Steer", 1f, "Right", Platform.Input.Key.L);
        TouchLayout.AxisButton(canvas, "Half", new UiRect(300, 500, 100, 100), "Steer", 0.5f, "Half", Platform.Input.Key.H);
        engine.Step(1);

        // Key and pointer holds are mixed on purpose, as both must feed one sum: -1 from J, then
        // -1 + 1 = 0, then 0 + 0.5 = 0.5. Letting J go leaves 1 + 0.5, which is held to the axis
        // limit of 1.
        Key(Platform.Input.Key.J, true);
        Assert.Equal(-1f, engine.Input.GetAxis("Steer"));
        Press(Centre(Right));
        Assert.Equal(0f, engine.Input.GetAxis("Steer"));
        Key(Platform.Input.Key.H, true);
        Assert.Equal(0.5f, engine.Input.GetAxis("Steer"));
        Key(Platform.Input.Key.J, false);
        Assert.Equal(1f, engine.Input.GetAxis("Steer")); // 1.5 clamped
        Release(Centre(Right));
        Key(Platform.Input.Key.H, false);
        Assert.Equal(0f, engine.Input.GetAxis("Steer"));
    }

    [Fact]
    public void The_bound_key_drives_the_control_from_the_same_frame()
    {
        var pedal = TouchLayout.AxisButton(canvas, "Lift", Left, "Lift", 1f, "Up", Platform.Input.Key.K);
        var cam = TouchLayout.Button(canvas, "Cam", Right, "Camswitch", "View", Platform.Input.Key.G);
        engine.Step(1);

        // Both keys go in before a single step, so the assertions below see the very frame in
        // which the keys arrive. Calling Key twice would spend a frame on each.
        engine.Input.FeedKey(Platform.Input.Key.K, true);
        engine.Input.FeedKey(Platform.Input.Key.G, true);
        engine.Step(1);
        Assert.Equal(1f, engine.Input.GetAxis("Lift"));
        Assert.True(pedal.Held);
        Assert.True(cam.Pressed);
        Assert.True(engine.Input.GetButtonDown("Camswitch"));
        // One frame later the key is still down, so Pressed must have dropped while Held stays:
        // the first marks the edge, the second the state.
        engine.Step(1);
        Assert.False(cam.Pressed);
        Assert.True(cam.Held);
        Key(Platform.Input.Key.K, false);
        Assert.Equal(0f, engine.Input.GetAxis("Lift"));

        // a disabled control lets go of its key
        engine.Input.FeedKey(Platform.Input.Key.G, false);
        // G is let go just above and K was let go earlier, so the key-downs that follow are new
        // presses. They must find the controls already disabled, hence the step in between.
        cam.Enabled = false;
        pedal.Enabled = false;
        engine.Step(1);
        Key(Platform.Input.Key.G, true);
        Key(Platform.Input.Key.K, true);
        Assert.False(engine.Input.GetButton("Camswitch"));
        Assert.Equal(0f, engine.Input.GetAxis("Lift"));
    }

    [Fact]
    public void A_touch_button_is_pressed_and_released_once_per_press()
    {
        var b = TouchLayout.Button(canvas, "Fire", Left, "Speedup", "Speed +", Platform.Input.Key.E);
        engine.Step(1);
        int pressed = 0, released = 0, held = 0;
        // Samples the three flags for the current frame, so it has to run once after every step; a
        // skipped call could miss a one-frame flag.
        void Count() { if (b.Pressed) pressed++; if (b.Released) released++; if (b.Held) held++; }

        Press(Centre(Left)); Count();
        for (int i = 0; i < 5; i++) { engine.Step(1); Count(); }
        Release(Centre(Left)); Count();
        for (int i = 0; i < 5; i++) { engine.Step(1); Count(); }
        // Held is 6 because the press frame counts along with the five steps after it, while the
        // release frame does not.
        Assert.Equal((1, 1, 6), (pressed, released, held));

        // a tap within one frame still presses and releases once
        engine.Input.FeedPointer(Centre(Left), true);
        engine.Input.FeedPointer(Centre(Left), false);
        pressed = released = 0;
        // Four frames leave room for the press and the release to show up on different frames. The
        // held count is not reset or checked here.
        for (int i = 0; i < 4; i++) { engine.Step(1); Count(); }
        Assert.Equal((1, 1), (pressed, released));
    }

    [Fact]
    public void Joystick_drags_map_to_the_two_axes_within_the_radius()
    {
        var rect = new UiRect(100, 300, 240, 240);
        var stick = TouchLayout.Joystick(canvas, "Stick", rect, "Horizontalz", "Verticalz");
        // The radius is a third of the 240 side, and drags are measured against it: 40 to the
        // right gives 40 / 80 = 0.5.
        Assert.Equal(80f, stick.Radius);
        engine.Step(1);
        var c = Centre(rect);

        Press(c + new Vector2(40f, 0f));
        Assert.Equal(0.5f, engine.Input.GetAxis("Horizontalz"), 4);
        Assert.Equal(0f, engine.Input.GetAxis("Verticalz"), 4);
        Move(c + new Vector2(0f, -40f)); // screen y is down: up the stick
        Assert.Equal(0f, engine.Input.GetAxis("Horizontalz"), 4);
        Assert.Equal(0.5f, engine.Input.GetAxis("Verticalz"), 4);
        // The offset is about 424 long, so only its direction counts: 0.707 on either axis. The
        // handle stops at 80 × 0.707, about 56.6, right and down; its y grows downward while the
        // axis value turns negative.
        Move(c + new Vector2(300f, 300f)); // far outside: clamped to the rim
        float h = engine.Input.GetAxis("Horizontalz"), v = engine.Input.GetAxis("Verticalz");
        Assert.Equal(MathF.Sqrt(0.5f), h, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), v, 3);
        Assert.Equal(new Vector2(80f, 80f) * MathF.Sqrt(0.5f), stick.Handle!.AnchoredPosition);
        // Released far outside the rectangle, the stick must still let go, so the drag belongs to
        // the press and not to where the pointer is now.
        Release(c + new Vector2(300f, 300f));
        Assert.Equal(0f, engine.Input.GetAxis("Horizontalz"));
        Assert.Equal(0f, engine.Input.GetAxis("Verticalz"));
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
    }

    [Theory]
    [InlineData("android", true)]
    [InlineData("desktop", false)]
    public void The_jet_controls_show_only_on_the_phone_build_and_their_keys_work_everywhere(string platform, bool shown)
    {
        // The platform is an option given at creation, so this test makes its own engine and
        // leaves the shared one alone.
        var e = TestEngine.Create(o => o.Platform = platform);
        var jet = TouchLayout.BuildJetControls(e);
        e.Step(1);
        Assert.Equal("AircraftCanvas", jet.Entity.Name);
        Assert.Equal(shown, jet.Enabled);
        // On desktop the canvas is disabled and missing from the UI list, yet the keys fed below
        // must still drive its controls. Visibility and key handling are therefore separate.
        Assert.Equal(shown, e.Ui.Canvases.Contains(jet));

        var labels = jet.Entity.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Speed +\n[E]", labels);
        Assert.Contains("View\n[C]", labels);
        Assert.Contains("Stick [WASD]", labels);

        e.Input.FeedKey(Platform.Input.Key.E, true);
        e.Input.FeedKey(Platform.Input.Key.R, true);
        e.Step(1);
        Assert.True(e.Input.GetButtonDown("Speedup"));
        Assert.Equal(1f, e.Input.GetAxis("Engine"));
        e.Input.FeedKey(Platform.Input.Key.W, true);
        // W is given 30 frames before the stick's axis is read, whereas E and R above are checked
        // after one.
        e.Step(30);
        Assert.Equal(1f, e.Input.GetAxis("Verticalz"));
    }

    [Fact]
    public void The_car_controls_drive_the_engine_axes()
    {
        var car = TouchLayout.BuildCarControls(engine);
        engine.Step(1);
        // The controls are found by entity name, so renaming "Accelerator" or "Steer Left" in the
        // layout breaks this test. The press then goes to wherever the layout really put them.
        var gas = car.Entity.Transform.Find("Accelerator")!.Entity.GetComponent<RectTransform>()!.GetCanvasRect();
        var left = car.Entity.Transform.Find("Steer Left")!.Entity.GetComponent<RectTransform>()!.GetCanvasRect();
        Press(gas.Center);
        Assert.Equal(1f, engine.Input.GetAxis("Vertical"));
        Release(gas.Center);
        Press(left.Center);
        Assert.Equal(-1f, engine.Input.GetAxis("Horizontal"));
        Release(left.Center);
        Key(Platform.Input.Key.Space, true);
        Assert.True(engine.Input.GetButton("Handbrake"));
    }

    [Fact]
    public void The_tilt_reader_eases_toward_the_keyed_tilt_and_publishes_its_axis()
    {
        var tilt = engine.Build(() =>
        {
            var t = engine.CreateEntity("Tilt").AddComponent<TiltReader>();
            t.AxisName = "Horizontal";
            return t;
        });
        engine.Step(10);
        // With no input the reading rests at a unit vector along -Z, which the keyed tilt then
        // turns sideways without changing its length.
        Assert.Equal(new Vector3(0f, 0f, -1f), tilt.Acceleration);
        engine.Input.FeedKey(Platform.Input.Key.L, true);
        engine.Step(60);
        // At X 0.5 and length 1, Z comes to about -0.87. The axis reads 1 here, twice the X value.
        Assert.Equal(0.5f, tilt.Acceleration.X, 2);
        Assert.Equal(1f, tilt.Acceleration.Length(), 2);
        Assert.Equal(1f, engine.Input.GetAxis("Horizontal"), 2);
        // L is still held, yet the fed reading wins and takes effect within one step, without
        // easing: -0.2 × 2 = -0.4.
        tilt.Feed(new Vector3(-0.2f, 0f, -0.98f));
        engine.Step(1);
        Assert.Equal(-0.4f, engine.Input.GetAxis("Horizontal"), 3);
    }
}
