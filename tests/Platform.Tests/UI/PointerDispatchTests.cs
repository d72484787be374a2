/*
 * Checks how pointer input turns into button events: press, release, click, locked click, hover
 * tint and what blocks them. xUnit builds a new instance for each test case, so every case starts
 * with its own engine, one button and counters at zero. The scene helpers feed the pointer and
 * also run the frames in which the listeners fire, so the counters can be compared as soon as a
 * helper returns.
 */
using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public class PointerDispatchTests
{
    readonly UiScene scene = new();
    readonly Button button;
    int clicks, downs, ups;
    /// <summary>
    /// The button spans x 100 to 300 and y 100 to 160, so the first point hits it; the second also
    /// lies outside the 400 by 400 covers used below.
    /// </summary>
    static readonly Vector2 OnButton = new(150, 120), OffButton = new(600, 600);

    public PointerDispatchTests()
    {
        button = scene.Button("Play", new UiRect(100, 100, 200, 60));
        button.OnClick.AddListener(() => clicks++);
        button.PointerDown.AddListener(() => downs++);
        button.PointerUp.AddListener(() => ups++);
    }

    [Fact]
    public void A_press_and_release_over_the_button_clicks_once_on_the_release()
    {
        scene.Press(OnButton);
        Assert.Equal((0, 1, 0), (clicks, downs, ups));
        Assert.True(button.IsPointerDown);
        scene.Step(3);
        Assert.Equal(0, clicks);
        scene.Release(OnButton);
        Assert.Equal((1, 1, 1), (clicks, downs, ups));
        scene.Step(3);
        Assert.Equal(1, clicks);
        scene.Click(OnButton);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_click_on_a_locked_button_runs_only_its_locked_bindings()
    {
        int locked = 0;
        button.OnLockedClick.AddListener(() => locked++);
        button.Interactable = false;
        scene.Click(OnButton);
        Assert.Equal((0, 1), (clicks, locked));
        // Calling Press directly on the locked button moves neither counter, so the locked count
        // above came from the pointer path.
        button.Press();
        Assert.Equal((0, 1), (clicks, locked));

        button.Interactable = true;
        scene.Click(OnButton);
        Assert.Equal((1, 1), (clicks, locked));
    }

    [Fact]
    public void A_press_and_release_within_one_frame_still_clicks()
    {
        scene.Tap(OnButton);
        Assert.Equal((1, 1, 1), (clicks, downs, ups));
    }

    [Fact]
    public void A_click_lands_before_the_behaviours_update_of_that_frame()
    {
        var probe = scene.Engine.CreateEntity("probe").AddComponent<ClickProbe>();
        // The probe copies the counter during its own Update, so 1 means the click was dispatched
        // earlier in the same step; dispatch after Update would leave 0.
        probe.Clicks = () => clicks;
        scene.Tap(OnButton);
        Assert.Equal(1, probe.SeenInUpdate);
    }

    sealed class ClickProbe : Behaviour
    {
        public Func<int> Clicks = () => 0;
        public int SeenInUpdate;
        protected override void Update() => SeenInUpdate = Clicks();
    }

    /// <summary>
    /// Each name must match a case in the switch below; one without a case blocks nothing, and the
    /// test then fails on the clicks that get through.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "not interactable", "covered by a later sibling", "entity inactive", "canvas inactive", "canvas disabled", "button disabled", "group not interactable" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void The_button_does_not_click(string blocker)
    {
        switch (blocker)
        {
            case "not interactable": button.Interactable = false; break;
            // Created after the button under the same parent, so it lies on top, and 0 to 400 on
            // both axes contains the point (150, 120).
            case "covered by a later sibling": scene.Panel("Cover", new UiRect(0, 0, 400, 400)); break;
            case "entity inactive": button.Entity.SetActive(false); break;
            case "canvas inactive": scene.CanvasEntity.SetActive(false); break;
            case "canvas disabled": scene.Canvas.Enabled = false; break;
            case "button disabled": button.Enabled = false; break;
            case "group not interactable": scene.CanvasEntity.AddComponent<CanvasGroup>().Interactable = false; break;
        }
        scene.Click(OnButton);
        scene.Tap(OnButton);
        Assert.Equal((0, 0), (clicks, downs));
    }

    [Fact]
    public void Covers_that_are_not_raycast_targets_or_do_not_block_let_the_click_through()
    {
        scene.Panel("Glass", new UiRect(0, 0, 400, 400)).RaycastTarget = false;
        var group = scene.Element("Overlay", new UiRect(0, 0, 400, 400));
        // The panel inside stays a raycast target; it is the group on its parent that lets the
        // pointer through.
        group.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        scene.Panel("OverlayPanel", new UiRect(0, 0, 400, 400), group);
        scene.Click(OnButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void An_earlier_sibling_lies_underneath_and_a_child_text_passes_the_click_to_its_button()
    {
        scene.Engine.CreateEntity("Background", scene.CanvasEntity).AddComponent<Image>();
        // The background is created after the button and would lie above it; index 0 moves it
        // underneath.
        scene.CanvasEntity.Transform.Find("Background")!.SetSiblingIndex(0);
        var label = scene.Element("Label", new UiRect(0, 0, 200, 60), button.Entity).AddComponent<Text>();
        // The label fills the button, so as a raycast target it takes the hit itself and the click
        // has to reach the button through the parent.
        label.RaycastTarget = true;
        scene.Click(OnButton);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_ends_the_press_without_a_click()
    {
        scene.Press(OnButton);
        scene.Move(OffButton);
        scene.Release(OffButton);
        Assert.Equal((0, 1, 1), (clicks, downs, ups));
        Assert.False(button.IsPointerDown);
    }

    [Fact]
    public void Pressing_elsewhere_and_releasing_over_the_button_does_not_click()
    {
        scene.Press(OffButton);
        scene.Move(OnButton);
        scene.Release(OnButton);
        Assert.Equal((0, 0), (clicks, downs));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_covers_one_created_later_with_a_lower_one()
    {
        var top = scene.Engine.CreateEntity("TopCanvas");
        top.AddComponent<Canvas>().SortOrder = 5;
        scene.Engine.CreateEntity("Cover", top).AddComponent<Image>();
        scene.Canvas.SortOrder = 0;
        scene.Click(OnButton);
        Assert.Equal(0, clicks);

        // Going from 0 to 10 lifts this canvas above the other's 5, and the last entry of Canvases
        // is the topmost one.
        scene.Canvas.SortOrder = 10;
        scene.Click(OnButton);
        Assert.Equal(1, clicks);
        Assert.Same(scene.Canvas, scene.Engine.Ui.Canvases[^1]);
    }

    [Fact]
    public void The_pointer_over_ui_flag_and_the_hover_tint_follow_the_pointer()
    {
        scene.Move(OnButton);
        Assert.True(scene.Engine.Ui.Events.IsPointerOverUi);
        Assert.Equal(button.HighlightedColor, button.TargetGraphic!.DrawColor);
        scene.Press(OnButton);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.DrawColor);
        scene.Release(OffButton);
        scene.Move(OffButton);
        Assert.False(scene.Engine.Ui.Events.IsPointerOverUi);
        Assert.Equal(button.NormalColor, button.TargetGraphic!.DrawColor);
        // No frame runs between this change and the check, so the disabled colour has to show at
        // once.
        button.Interactable = false;
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.DrawColor);
    }

    [Fact]
    public void A_button_hidden_while_held_still_gets_its_pointer_up_and_no_click()
    {
        scene.Press(OnButton);
        // Down and up stay paired even though the button is inactive at the release, so whatever a
        // binding starts on down can end on up.
        button.Entity.SetActive(false);
        scene.Release(OnButton);
        Assert.Equal((0, 1, 1), (clicks, downs, ups));
    }

    [Fact]
    public void An_exception_in_a_click_binding_surfaces_as_the_behaviours_failure()
    {
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        // Fed by hand so that only the step runs inside Throws.
        scene.Engine.Input.FeedPointer(OnButton, true);
        scene.Engine.Input.FeedPointer(OnButton, false);
        var ex = Assert.Throws<BehaviourException>(() => scene.Step());
        Assert.Same(button, ex.Behaviour);
    }
}
