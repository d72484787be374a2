/*
 * Builds one panel with a button, slider, dropdown and scroll view, then works each through raw
 * pointer input. Child rectangles are relative to the panel at (100, 100), while taps and
 * GetCanvasRect use canvas coordinates, so each expected number adds that offset.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiBuildTests
{
    [Fact]
    public void Built_controls_answer_the_pointer()
    {
        var engine = TestEngine.Create();
        var canvas = UiBuild.Canvas(engine).Entity;
        var panel = UiBuild.Panel(canvas, "Panel", new UiRect(100, 100, 600, 500)).Entity;
        var status = UiBuild.Label(panel, "Status", new UiRect(20, 20, 300, 40), "idle");
        UiBuild.Button(panel, "Go", new UiRect(20, 80, 200, 60), "GO", () => status.Value = "clicked");
        var slider = UiBuild.Slider(panel, "Volume", new UiRect(20, 180, 400, 20), 0, 100, 50);
        var dd = UiBuild.Dropdown(panel, "Mode", new UiRect(20, 240, 300, 40), ["A", "B", "C"]);
        var sr = UiBuild.ScrollView(panel, "List", new UiRect(20, 300, 300, 150), 600, out var content);
        void Tap(float x, float y)
        {
            engine.Input.FeedPointer(new Vector2(x, y), true);
            engine.Input.FeedPointer(new Vector2(x, y), false);
            engine.Step();
        }

        engine.Step();
        // The slider starts at 100 + 20 = 120 and 100 + 180 = 280; the value 50 of 100 fills half
        // of its 400 width.
        Assert.Equal(new UiRect(120, 280, 200, 20), slider.FillRect!.GetCanvasRect());

        Tap(200, 210);
        Assert.Equal("clicked", status.Value);
        // 420 lies 300 along the 400 wide slider, hence 75.
        Tap(420, 290);
        Assert.Equal(75f, slider.Value, 3);
        Tap(200, 360);
        Tap(200, 440); // the list opens below at y 380, 40 per option
        Assert.Equal((1, "B"), (dd.Value, dd.CaptionText!.Value));

        engine.Input.FeedPointer(new Vector2(200, 450));
        engine.Input.FeedScroll(-3);
        engine.Step();
        // Three notches move the content up by 120, from y 400 to 280; the scrollable range is 600
        // - 150 = 450.
        Assert.Equal(new UiRect(120, 280, 300, 600), content.GetCanvasRect());
        Assert.Equal(120f / 450f, sr.NormalizedPosition.Y, 4);
    }
}
