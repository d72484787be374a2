/*
 * Checks how raw input events become per-frame key, button, axis and touch readings. A test feeds
 * events to the engine's input state, calls Step to turn them into one frame's readings, then
 * queries those readings; several feeds before one Step belong to the same frame. Fed states such
 * as a held key, stick or virtual axis last until fed again, while edges, mouse travel and scroll
 * last one frame. The axis numbers rest on 60 frames a second. Two small behaviours at work inside
 * Update cover virtual buttons set in the middle of a frame.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no key or axis state leaks
    /// from one to the next.
    /// </summary>
    readonly Engine engine = TestEngine.Create();
    InputState In => engine.Input;

    (bool held, bool down, bool up) KeyState(Key k) => (In.GetKey(k), In.GetKeyDown(k), In.GetKeyUp(k));

    [Fact]
    public void A_held_key_is_pressed_once_held_throughout_and_released_once()
    {
        In.FeedKey(Key.Space, true);
        engine.Step();
        Assert.Equal((true, true, false), KeyState(Key.Space));
        engine.Step();
        Assert.Equal((true, false, false), KeyState(Key.Space));
        In.FeedKey(Key.Space, false);
        engine.Step();
        Assert.Equal((false, false, true), KeyState(Key.Space));
        engine.Step();
        Assert.Equal((false, false, false), KeyState(Key.Space));
    }

    [Fact]
    public void A_press_and_release_between_two_frames_reads_as_pressed_and_released_in_one_frame()
    {
        // Comparing only the final key state between frames would miss this tap. The key reads as
        // held for the one frame although it is already up, and the following frame clears it
        // without a second release edge.
        In.FeedKey(Key.Enter, true);
        In.FeedKey(Key.Enter, false);
        engine.Step();
        Assert.Equal((true, true, true), KeyState(Key.Enter));
        Assert.True(In.GetButtonDown("Submit"));
        Assert.True(In.GetButtonUp("Submit"));
        engine.Step();
        Assert.Equal((false, false, false), KeyState(Key.Enter));
        Assert.False(In.GetButton("Submit"));
    }

    [Theory]
    [InlineData(false, false, true, true, false)]  // queued press, key already up again: a tap
    [InlineData(false, true, true, false, true)]   // queued press, still down: a plain press
    [InlineData(true, true, true, true, true)]     // held, queued press: released and pressed again
    public void A_queued_press_followed_by_the_key_state_reads_as_the_events_that_happened(bool heldBefore, bool downNow, bool expectDown, bool expectUp, bool expectHeldAfter)
    {
        // The Step here uses up the first press edge, so in the third case a down edge can come
        // only from the queued press, which in turn implies a release in between.
        if (heldBefore) { In.FeedKey(Key.W, true); engine.Step(); }
        In.FeedKeyPress(Key.W);
        In.FeedKey(Key.W, downNow);
        engine.Step();
        Assert.Equal((expectDown, expectUp), (In.GetKeyDown(Key.W), In.GetKeyUp(Key.W)));
        // Held is checked one frame later because a tap still reads as held in its own frame.
        engine.Step();
        Assert.Equal(expectHeldAfter, In.GetKey(Key.W));
    }

    [Fact]
    public void A_pointer_click_within_one_frame_counts_and_keeps_both_positions()
    {
        In.FeedPointer(new Vector2(100, 200), true);
        In.FeedPointer(new Vector2(110, 205), false);
        engine.Step();
        Assert.True(In.GetMouseButtonDown(MouseButton.Left));
        Assert.True(In.GetMouseButtonUp(MouseButton.Left));
        Assert.True(In.GetButtonDown("Fire1"));
        Assert.False(In.PointerHeldAtEnd);
        Assert.Equal(new Vector2(100, 200), In.PressPosition);
        Assert.Equal(new Vector2(110, 205), In.ReleasePosition);
        // Pointer input counts y from the top; this property flips it against the 720 high screen,
        // giving 515.
        Assert.Equal(new Vector2(110, 720 - 205), In.PointerPositionFromBottom);
    }

    [Fact]
    public void Escape_is_the_device_back_key()
    {
        // One fed key must show up in three places: the back flags, Key.Back and the Cancel
        // button.
        In.FeedKey(Key.Escape, true);
        engine.Step();
        Assert.True(In.BackPressed);
        Assert.True(In.GetKeyDown(Key.Back));
        Assert.True(In.GetButtonDown("Cancel"));
        In.FeedKey(Key.Escape, false);
        engine.Step();
        Assert.True(In.BackReleased);
        Assert.False(In.BackPressed);
    }

    // 60 Hz frames; sensitivity and gravity 3 per second: 20 frames reach the full value
    [Theory]
    [InlineData(5, 0.25f)]
    [InlineData(10, 0.5f)]
    [InlineData(20, 1f)]
    [InlineData(40, 1f)]
    public void Horizontal_eases_toward_the_held_key_while_the_raw_axis_jumps(int frames, float expected)
    {
        // Each frame adds 3/60 = 0.05, so 5 frames give 0.25, 10 give 0.5 and 20 give 1; at 40 the
        // value is held at 1.
        In.FeedKey(Key.D, true);
        engine.Step(frames);
        Assert.Equal(expected, In.GetAxis("Horizontal"), 3);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Axis_reaches_one_and_returns_to_zero_after_release()
    {
        In.FeedKey(Key.UpArrow, true);
        engine.Step(20);
        Assert.Equal(1f, In.GetAxis("Vertical"), 4);
        In.FeedKey(Key.UpArrow, false);
        // Gravity takes off 0.05 a frame, so 10 frames bring 1 down to 0.5, while the raw axis
        // drops at once.
        engine.Step(10);
        Assert.Equal(0.5f, In.GetAxis("Vertical"), 3);
        Assert.Equal(0f, In.GetAxisRaw("Vertical"));
        // The comparison is exact: the easing has to stop on zero, not hover a rounding error away
        // from it.
        engine.Step(10);
        Assert.Equal(0f, In.GetAxis("Vertical"));
    }

    [Fact]
    public void Reversing_direction_snaps_through_zero()
    {
        In.FeedKey(Key.RightArrow, true);
        engine.Step(20);
        In.FeedKey(Key.RightArrow, false);
        In.FeedKey(Key.LeftArrow, true);
        // The value stood at 1. Reversing drops it to zero and then applies one 0.05 step, giving
        // -0.05 where plain easing would give 0.95.
        engine.Step();
        Assert.Equal(-0.05f, In.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void Opposite_keys_cancel_and_both_key_sets_drive_the_axis()
    {
        // One key comes from the letters and one from the arrows, so a zero sum shows that both
        // sets feed the same axis.
        In.FeedKey(Key.A, true);
        In.FeedKey(Key.RightArrow, true);
        engine.Step(30);
        Assert.Equal(0f, In.GetAxisRaw("Horizontal"));
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void Gamepad_stick_drives_Horizontal_and_the_larger_magnitude_wins()
    {
        In.FeedGamepad(new GamepadState { Connected = true, LeftStick = new Vector2(-0.6f, 0f) });
        engine.Step();
        float fromStick = In.GetAxis("Horizontal");
        // The stick has a dead zone of 0.19 and the rest is stretched back to 0..1 with the sign
        // kept: 0.41 / 0.81 is about 0.506. It is not eased, so one frame is enough and the raw
        // axis agrees.
        Assert.Equal(-(0.6f - 0.19f) / (1f - 0.19f), fromStick, 4);
        Assert.Equal(fromStick, In.GetAxisRaw("Horizontal"));

        // a key held for a few frames is smaller than the stick: the stick still wins
        In.FeedKey(Key.D, true);
        // Three frames of the key reach only 0.15, below the stick's 0.506; 30 more take the key
        // to 1, and then it wins.
        engine.Step(3);
        Assert.Equal(fromStick, In.GetAxis("Horizontal"), 4);
        engine.Step(30);
        Assert.Equal(1f, In.GetAxis("Horizontal"), 4);

        In.FeedKey(Key.D, false);
        // A deflection of 0.1 lies inside the dead zone and counts as zero, and 30 frames are more
        // than the 20 the key needs to ease out.
        In.FeedGamepad(new GamepadState { Connected = true, LeftStick = new Vector2(0.1f, 0f) });
        engine.Step(30);
        Assert.Equal(0f, In.GetAxis("Horizontal"));
    }

    [Fact]
    public void Triggers_drive_Vertical_and_a_disconnected_pad_reads_nothing()
    {
        In.FeedGamepad(new GamepadState { Connected = true, RightTrigger = 1f, LeftTrigger = 0.25f });
        engine.Step();
        // The left trigger is subtracted from the right, 1 - 0.25 = 0.75, and then a 0.05 dead
        // zone is cut and the rest rescaled, giving about 0.737.
        Assert.Equal((0.75f - 0.05f) / 0.95f, In.GetAxis("Vertical"), 4);
        // The trigger is still fully pulled here, so only the Connected flag can explain the zero.
        In.FeedGamepad(new GamepadState { Connected = false, RightTrigger = 1f });
        engine.Step();
        Assert.Equal(0f, In.GetAxis("Vertical"));
    }

    [Fact]
    public void Gamepad_buttons_have_edges_and_feed_named_buttons()
    {
        In.FeedGamepad(new GamepadState { Connected = true, Buttons = GamepadButtons.North });
        engine.Step();
        Assert.True(In.GetButtonDown("Jump"));
        // Nothing new is fed, so the pad state carries over: the button stays held but its down
        // edge is gone.
        engine.Step();
        Assert.True(In.GetButton("Jump"));
        Assert.False(In.GetButtonDown("Jump"));
        In.FeedGamepad(new GamepadState { Connected = true });
        engine.Step();
        Assert.True(In.GetButtonUp("Jump"));
        Assert.False(In.GetButton("Jump"));
    }

    [Fact]
    public void Mouse_axes_read_this_frames_travel_with_y_up()
    {
        In.FeedMouseDelta(new Vector2(10, 4));
        In.FeedMouseDelta(new Vector2(5, 16));
        In.FeedScroll(-2);
        engine.Step();
        // Travel adds up within the frame to (15, 20). Each unit counts 0.1, and y changes sign
        // because the fed delta grows downward; the scroll of -2 becomes -0.2.
        Assert.Equal(1.5f, In.GetAxis("Mouse X"), 5);
        Assert.Equal(-2f, In.GetAxis("Mouse Y"), 5);
        Assert.Equal(-0.2f, In.GetAxis("Mouse ScrollWheel"), 5);
        engine.Step();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
        Assert.Equal(0f, In.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void A_registered_button_answers_its_keys_and_unknown_names_read_as_released()
    {
        // Keys added to the returned button take effect for later frames. Unknown names give false
        // or 0 and do not throw.
        In.AddButton("Camswitch").Keys.Add(Key.C);
        In.FeedKey(Key.C, true);
        engine.Step();
        Assert.True(In.GetButtonDown("Camswitch"));
        Assert.False(In.GetButton("NoSuchButton"));
        Assert.Equal(0f, In.GetAxis("NoSuchAxis"));
    }

    /// <summary>
    /// Counts edges from inside Update, where a lost edge shows as 0 and a doubled one as 2.
    /// </summary>
    sealed class ButtonReader : Behaviour
    {
        public string ButtonName = "Speedup";
        public int Downs, Ups, HeldFrames;
        protected override void Update()
        {
            if (Input.GetButtonDown(ButtonName)) Downs++;
            if (Input.GetButtonUp(ButtonName)) Ups++;
            if (Input.GetButton(ButtonName)) HeldFrames++;
        }
    }

    sealed class VirtualPresser : Behaviour
    {
        /// <summary>
        /// Frame is raised before it is compared, so the first Update is frame 1 and the default of
        /// -1 never fires.
        /// </summary>
        public int PressAt = -1, ReleaseAt = -1, Frame;
        protected override void Update()
        {
            Frame++;
            if (Frame == PressAt) Input.SetVirtualButton("Speedup", true);
            if (Frame == ReleaseAt) Input.SetVirtualButton("Speedup", false);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_virtual_button_set_during_update_is_seen_once_whatever_the_update_order(bool readerFirst)
    {
        var e = engine.CreateEntity("controls");
        ButtonReader reader;
        VirtualPresser presser;
        // The order of adding decides which behaviour is meant to update first. A reader that runs
        // before the presser has already looked at the button in the frame where it changes, and
        // must still see the edge.
        if (readerFirst) { reader = e.AddComponent<ButtonReader>(); presser = e.AddComponent<VirtualPresser>(); }
        else { presser = e.AddComponent<VirtualPresser>(); reader = e.AddComponent<ButtonReader>(); }
        presser.PressAt = 3; presser.ReleaseAt = 6;
        engine.Step(10);
        Assert.Equal(1, reader.Downs);
        Assert.Equal(1, reader.Ups);
        // Press at 3 and release at 6 span three frames. One more held frame is accepted, but the
        // edge counts must be exactly one.
        Assert.InRange(reader.HeldFrames, 3, 4);
    }

    [Fact]
    public void A_virtual_axis_combines_with_the_keys_by_magnitude()
    {
        In.SetVirtualAxis("Horizontalz", -0.4f);
        engine.Step();
        // A virtual axis value is not eased: it reads back in full after one frame.
        Assert.Equal(-0.4f, In.GetAxis("Horizontalz"));
        In.SetVirtualAxis("Horizontal", 0.3f);
        In.FeedKey(Key.LeftArrow, true);
        // The arrow key eases to -1 and outweighs 0.3. Once it has eased back to zero the virtual
        // value shows again, since it stays set.
        engine.Step(20);
        Assert.Equal(-1f, In.GetAxis("Horizontal"), 4);
        In.FeedKey(Key.LeftArrow, false);
        engine.Step(30);
        Assert.Equal(0.3f, In.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void The_pointer_is_the_primary_touch()
    {
        Assert.Equal(0, In.TouchCount);
        In.FeedPointer(new Vector2(50, 60), true);
        engine.Step();
        Assert.Equal(TouchPhase.Began, In.GetTouch(0).Phase);
        engine.Step();
        Assert.Equal(TouchPhase.Stationary, In.GetTouch(0).Phase);
        // Leaving out the pressed argument moves the pointer without ending the touch; the delta
        // is the travel since the previous frame, 70 - 50 = 20.
        In.FeedPointer(new Vector2(70, 60));
        engine.Step();
        Assert.Equal((TouchPhase.Moved, new Vector2(20, 0)), (In.GetTouch(0).Phase, In.GetTouch(0).DeltaPosition));
        In.FeedPointer(new Vector2(70, 60), false);
        engine.Step();
        Assert.Equal(TouchPhase.Ended, In.GetTouch(0).Phase);
        // An ended touch is still listed for one frame, so that readers can see the Ended phase,
        // and then drops out of the count.
        engine.Step();
        Assert.Equal(0, In.TouchCount);
    }

    [Fact]
    public void A_tap_within_one_frame_begins_the_touch_and_ends_it_next_frame()
    {
        In.FeedPointer(new Vector2(5, 5), true);
        In.FeedPointer(new Vector2(5, 5), false);
        // A touch has a single phase per frame, so unlike the mouse button, which shows both edges
        // at once, the end is held over to the next frame.
        engine.Step();
        Assert.Equal((1, TouchPhase.Began), (In.TouchCount, In.GetTouch(0).Phase));
        engine.Step();
        Assert.Equal((1, TouchPhase.Ended), (In.TouchCount, In.GetTouch(0).Phase));
        engine.Step();
        Assert.Equal(0, In.TouchCount);
    }
}
