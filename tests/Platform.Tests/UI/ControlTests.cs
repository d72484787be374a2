/*
 * Drives a slider, a dropdown and a scroll view with pointer and wheel input, then checks their
 * values, events and rectangles. The Make helpers build a control inside Engine.Build and return
 * it wired up; the tests then feed input through the UiScene and read the result. Pointer
 * positions are chosen from the rectangles in those helpers, so moving a control means recomputing
 * the points and expected values of its tests.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no control or listener
    /// carries over from one test to another.
    /// </summary>
    readonly UiScene scene = new();

    Slider MakeSlider(float min = 0, float max = 1, bool whole = false)
    {
        return scene.Engine.Build(() =>
        {
            // track at x 200..600, y 300..340; fill area and handle area stretch over it
            var root = scene.Element("Slider", new UiRect(200, 300, 400, 40));
            root.AddComponent<Image>();
            var fillArea = scene.Engine.CreateEntity("Fill Area", root);
            fillArea.AddComponent<RectTransform>().Stretch();
            var fill = scene.Engine.CreateEntity("Fill", fillArea).AddComponent<RectTransform>().Stretch();
            fill.Entity.AddComponent<Image>();
            var handleArea = scene.Engine.CreateEntity("Handle Area", root);
            handleArea.AddComponent<RectTransform>().Stretch();
            var handle = scene.Engine.CreateEntity("Handle", handleArea).AddComponent<RectTransform>();
            // Anchored to the left edge over the full height, the handle is 20 wide and as tall as
            // its area. The slider shifts it along the track from there.
            handle.AnchorMin = new(0, 0); handle.AnchorMax = new(0, 1); handle.SizeDelta = new(20, 0);
            handle.Entity.AddComponent<Image>();
            var s = root.AddComponent<Slider>();
            s.FillRect = fill;
            s.HandleRect = handle;
            s.MinValue = min; s.MaxValue = max; s.WholeNumbers = whole;
            return s;
        });
    }

    [Fact]
    public void Dragging_the_slider_sets_its_value_and_moves_fill_and_handle()
    {
        var slider = MakeSlider(0, 10);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // The value follows the pointer's share of the track: (300 - 200) / 400 = 0.25, times the
        // range of 10, gives 2.5.
        scene.Press(new Vector2(300, 320));
        Assert.Equal(2.5f, slider.Value, 4);
        scene.Move(new Vector2(500, 330));
        Assert.Equal(7.5f, slider.Value, 4);
        // x 900 lies past the track's end at 600, so the value stops at the maximum. The release
        // at the same point must not add a fourth event.
        scene.Move(new Vector2(900, 330));
        Assert.Equal(10f, slider.Value);
        scene.Release(new Vector2(900, 330));
        Assert.Equal([2.5f, 7.5f, 10f], seen);
        Assert.Equal(new UiRect(200, 300, 400, 40), slider.FillRect!.GetCanvasRect());

        // Setting the value from code moves the parts without a step. Half of 400 makes the fill
        // 200 wide, and the 20-wide handle is centred on x 400, so it starts at 390.
        slider.Value = 5f;
        Assert.Equal(new UiRect(200, 300, 200, 40), slider.FillRect!.GetCanvasRect());
        Assert.Equal(new UiRect(390, 300, 20, 40), slider.HandleRect!.GetCanvasRect());
    }

    [Fact]
    public void A_whole_number_slider_rounds_and_reports_only_changes()
    {
        var slider = MakeSlider(0, 4, whole: true);
        int changes = 0;
        slider.OnValueChanged.AddListener(_ => changes++);
        // The drag starts at 10 / 400 * 4 = 0.1, which rounds to the initial 0 and reports
        // nothing. It ends at 220 / 400 * 4 = 2.2, which rounds to 2. Passing through 1 on the way
        // makes two changes over the eight steps.
        scene.Drag(new Vector2(210, 320), new Vector2(420, 320), steps: 8);
        Assert.Equal(2f, slider.Value);
        Assert.Equal(2, changes);
        slider.SetValueWithoutNotify(3);
        Assert.Equal((3f, 2), (slider.Value, changes));
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        var slider = MakeSlider();
        slider.Interactable = false;
        // On a slider that reacts, this drag would end at 300 / 400 = 0.75.
        scene.Drag(new Vector2(210, 320), new Vector2(500, 320));
        Assert.Equal(0f, slider.Value);
    }

    Dropdown MakeDropdown()
    {
        return scene.Engine.Build(() =>
        {
            var e = scene.Element("Quality", new UiRect(100, 100, 300, 40));
            e.AddComponent<Image>();
            var caption = scene.Element("Label", new UiRect(0, 0, 300, 40), e).AddComponent<Text>();
            var d = e.AddComponent<Dropdown>();
            d.Options.AddRange(["Low", "Medium", "High"]);
            d.CaptionText = caption;
            return d;
        });
    }

    [Fact]
    public void Choosing_an_option_fires_once_updates_the_caption_and_closes_the_list()
    {
        var d = MakeDropdown();
        var chosen = new List<int>();
        d.OnValueChanged.AddListener(chosen.Add);
        scene.Step();
        Assert.Equal("Low", d.CaptionText!.Value);

        scene.Click(new Vector2(200, 120));
        Assert.True(d.IsExpanded);
        // The list opens directly below the 40-high control, as wide as the control, with 40 units
        // for each of the three options.
        Assert.Equal(new UiRect(100, 140, 300, 120), d.GetListRect(out _));
        scene.Click(new Vector2(200, 225)); // third option: 140 + 2 * 40 .. 260
        Assert.False(d.IsExpanded);
        Assert.Equal([2], chosen);
        Assert.Equal("High", d.CaptionText.Value);
        // Further frames without input must not report the choice again.
        scene.Step(3);
        Assert.Equal([2], chosen);
    }

    [Fact]
    public void A_press_outside_the_open_list_only_closes_it()
    {
        var d = MakeDropdown();
        // The button lies under the second tap, so a click count of zero shows that the press
        // which closes the list is not passed on to what is beneath it.
        var b = scene.Button("Other", new UiRect(600, 100, 100, 40));
        int clicks = 0, changes = 0;
        b.OnClick.AddListener(() => clicks++);
        d.OnValueChanged.AddListener(_ => changes++);
        scene.Tap(new Vector2(200, 120));
        Assert.True(d.IsExpanded);
        scene.Tap(new Vector2(650, 120));
        Assert.False(d.IsExpanded);
        Assert.Equal((0, 0), (clicks, changes));
        // choosing the option already chosen closes the list without a change
        scene.Tap(new Vector2(200, 120));
        // y 150 is in the first row (140 to 180), which is "Low", the initial choice.
        scene.Tap(new Vector2(200, 150));
        Assert.Equal((false, 0), (d.IsExpanded, changes));
    }

    [Fact]
    public void The_open_list_draws_over_every_canvas()
    {
        var d = MakeDropdown();
        var top = scene.Engine.CreateEntity("Top");
        top.AddComponent<Canvas>().SortOrder = 100;
        scene.Tap(new Vector2(200, 120));
        var list = scene.Engine.Ui.DrawList;
        // Later commands paint over earlier ones, so the list is on top when its last option ends
        // the draw list, even with a canvas of sort order 100 present.
        var last = list[list.Count - 1];
        Assert.Equal((UiDrawKind.Text, "High"), (last.Kind, last.Text));
    }

    ScrollRect MakeScroll(out RectTransform content)
    {
        // A lambda cannot capture an out parameter, so the content goes through a local and is
        // copied out once Build has run the callback.
        RectTransform c = null!;
        var s = scene.Engine.Build(() =>
        {
            var view = scene.Element("Scroll View", new UiRect(100, 100, 300, 200));
            view.AddComponent<Image>();
            view.AddComponent<RectMask>();
            // The content is 800 high in a viewport of 200, which leaves 600 units of travel: its
            // top moves between y 100 and y -500.
            c = scene.Engine.CreateEntity("Content", view).AddComponent<RectTransform>().SetTopLeft(0, 0, 300, 800);
            var sr = view.AddComponent<ScrollRect>();
            sr.Content = c;
            return sr;
        });
        content = c;
        return s;
    }

    [Fact]
    public void The_wheel_and_drags_scroll_the_content_within_its_bounds()
    {
        var sr = MakeScroll(out var content);
        scene.Engine.Input.FeedPointer(new Vector2(200, 200));
        // Two notches down move the content by 80 units, from 100 to 20. The following drag of 200
        // upwards takes it on to -180.
        scene.Engine.Input.FeedScroll(-2);
        scene.Step();
        Assert.Equal(new UiRect(100, 20, 300, 800), content.GetCanvasRect());
        scene.Drag(new Vector2(200, 250), new Vector2(200, 50));
        Assert.Equal(-180f, content.GetCanvasRect().Y, 3);
        scene.Drag(new Vector2(200, 150), new Vector2(200, -900));
        Assert.Equal(-500f, content.GetCanvasRect().Y, 3); // bottom edge stays on the viewport's bottom
        Assert.Equal(1f, sr.NormalizedPosition.Y, 4);
        // The last drag left the pointer far above the viewport, so it is put back over it before
        // the wheel turns. The 50 notches ask for much more than the 600 units of travel and stop
        // at the top.
        scene.Engine.Input.FeedPointer(new Vector2(200, 200));
        scene.Engine.Input.FeedScroll(50);
        scene.Step();
        Assert.Equal(100f, content.GetCanvasRect().Y, 3);
        Assert.Equal(0f, content.GetCanvasRect().X - 100f, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_the_scroll_view_scrolls_and_does_not_click()
    {
        MakeScroll(out var content);
        var b = scene.Button("Item", new UiRect(0, 0, 300, 60), content.Entity);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        scene.Drag(new Vector2(200, 130), new Vector2(200, 30));
        Assert.Equal(0, clicks);
        Assert.True(content.GetCanvasRect().Y < 100f);
        // a click without travel still clicks it
        scene.Engine.Input.FeedPointer(new Vector2(200, 200));
        scene.Engine.Input.FeedScroll(50);
        scene.Step();
        scene.Click(new Vector2(200, 130));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_mask_keeps_hidden_content_from_taking_the_pointer()
    {
        MakeScroll(out var content);
        // At 400 inside the content the button lies at canvas y 500 to 560, while the viewport
        // ends at 300. Without the mask the click at 520 would hit it.
        var b = scene.Button("Far", new UiRect(0, 400, 300, 60), content.Entity);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        scene.Click(new Vector2(200, 520)); // below the viewport, where the button lies unscrolled
        Assert.Equal(0, clicks);
    }
}
