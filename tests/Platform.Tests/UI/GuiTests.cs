/*
 * Tests the immediate-mode Gui, whose controls are called anew in OnGUI and report clicks as
 * return values. GuiUser makes those calls and counts the results in its fields. A test feeds
 * pointer input to the engine, steps it so that OnGUI runs, and then reads the counters. Input
 * takes effect in the step after it is fed, so whether a press and a release share a step is part
 * of what is tested.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public class GuiTests
{
    readonly Engine engine = TestEngine.Create();
    readonly GuiUser user;

    public GuiTests() => user = engine.CreateEntity("gui").AddComponent<GuiUser>();

    /// <summary>
    /// The fields are public so that a test can change scale, state or caption between steps; the
    /// new values apply from the next OnGUI.
    /// </summary>
    sealed class GuiUser : Behaviour
    {
        public UiRect Rect = new(20, 150, 200, 40);
        public float Scale = 1f;
        public bool Disabled;
        public int Clicks, HeldFrames;
        public string Caption = "Change View";

        protected override void OnGUI()
        {
            // Scale and enabled state are set before the controls because they apply to the calls
            // that follow.
            if (Scale != 1f) Gui.SetScale(Scale);
            Gui.Enabled = !Disabled;
            Gui.Box(new UiRect(0, 0, 300, 400), "Options");
            if (Gui.Button(Rect, Caption)) Clicks++;
            if (Gui.RepeatButton(new UiRect(20, 250, 200, 40), "Hold")) HeldFrames++;
            Gui.Label(new UiRect(20, 300, 200, 40), "label");
        }
    }

    void Press(Vector2 p) { engine.Input.FeedPointer(p, true); engine.Step(); }
    void Release(Vector2 p) { engine.Input.FeedPointer(p, false); engine.Step(); }

    [Fact]
    public void A_button_returns_true_once_when_pressed_and_released_inside()
    {
        Press(new Vector2(50, 160));
        // The press alone reports nothing; the click belongs to the frame of the release, and the
        // steps after it must not repeat it.
        Assert.Equal(0, user.Clicks);
        engine.Step(2);
        Release(new Vector2(60, 170));
        Assert.Equal(1, user.Clicks);
        engine.Step(2);
        Assert.Equal(1, user.Clicks);
    }

    [Fact]
    public void A_tap_within_one_frame_clicks()
    {
        // Press and release are both fed before a single step, so the click must not depend on a
        // frame in which the button is seen held.
        engine.Input.FeedPointer(new Vector2(50, 160), true);
        engine.Input.FeedPointer(new Vector2(50, 160), false);
        engine.Step();
        Assert.Equal(1, user.Clicks);
    }

    [Theory]
    [InlineData(50, 160, 500, 500, false)]
    [InlineData(500, 500, 50, 160, false)]
    [InlineData(50, 160, 50, 160, true)]
    public void Only_a_press_and_a_release_both_inside_click(float px, float py, float rx, float ry, bool clicks)
    {
        Press(new Vector2(px, py));
        Release(new Vector2(rx, ry));
        Assert.Equal(clicks ? 1 : 0, user.Clicks);
    }

    [Fact]
    public void A_disabled_gui_does_not_click()
    {
        user.Disabled = true;
        Press(new Vector2(50, 160));
        Release(new Vector2(50, 160));
        Assert.Equal(0, user.Clicks);
    }

    [Fact]
    public void A_repeat_button_is_true_in_every_frame_it_is_held_inside()
    {
        Press(new Vector2(50, 260));
        engine.Step(4);
        // One frame from the press and four more make five. It also shows that OnGUI counts a hold
        // once per step.
        Assert.Equal(5, user.HeldFrames);
        // The pointer leaves before the press is released, so the count must stop even though the
        // hold goes on.
        engine.Input.FeedPointer(new Vector2(500, 500));
        engine.Step(2);
        Assert.Equal(5, user.HeldFrames);
        Release(new Vector2(500, 500));
        engine.Step();
        Assert.Equal(5, user.HeldFrames);
    }

    [Fact]
    public void The_scale_maps_gui_coordinates_onto_the_canvas()
    {
        user.Scale = 2f;
        // At scale 2 the button covers x 40 to 440 and y 300 to 380, so the point that hit it
        // unscaled now misses. Doubling the point to (100, 320) hits it again.
        engine.Input.FeedPointer(new Vector2(50, 160), true);
        engine.Input.FeedPointer(new Vector2(50, 160), false);
        engine.Step();
        Assert.Equal(0, user.Clicks);
        engine.Input.FeedPointer(new Vector2(100, 320), true);
        engine.Input.FeedPointer(new Vector2(100, 320), false);
        engine.Step();
        Assert.Equal(1, user.Clicks);
        // The button's quad is found by its scaled top, 150 * 2 = 300, where no other control of
        // GuiUser begins.
        var button = engine.Gui.DrawList.Commands.ToArray().First(c => c.Kind == UiDrawKind.Quad && c.Rect.Y == 300);
        Assert.Equal(new UiRect(40, 300, 400, 80), button.Rect);
        // The width is reported in gui units: 1280 / 2 = 640.
        Assert.Equal(640f, engine.Gui.ScreenWidth);
    }

    [Fact]
    public void The_pass_records_fresh_commands_every_frame()
    {
        engine.Step();
        var first = engine.Gui.DrawList.Commands.ToArray();
        engine.Step();
        var second = engine.Gui.DrawList.Commands.ToArray();
        // Equal lengths show that the commands of the first frame are replaced and not added to.
        Assert.Equal(first.Length, second.Length);
        Assert.Contains(second, c => c.Kind == UiDrawKind.Text && c.Text == "Change View");
        Assert.Contains(second, c => c.Kind == UiDrawKind.Text && c.Text == "label");
        // With its one user disabled, the next pass must leave an empty list instead of the last
        // frame's commands.
        user.Enabled = false;
        engine.Step();
        Assert.Equal(0, engine.Gui.DrawList.Count);
    }
}
