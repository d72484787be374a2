/*
 * Checks how a window size turns into a canvas size and how elements are placed on that canvas,
 * with a reference screen of 1280x720. The first tests run the window-to-canvas mapping; the later
 * ones read rectangles through GetCanvasRect, from a screen built by AnchoredScreen or from
 * elements made on a UiScene. The tables are static members that xUnit hands to the theories row
 * by row, so the columns of a row must keep the parameter order of its test. Rectangles are x, y,
 * width, height, with y growing downwards.
 */
using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720, and a window point is divided by it. For
    /// 1280x540 that is min(1, 0.75) = 0.75, so x 160 becomes 160 / 0.75 = 213.3333. Window and
    /// canvas share their top left corner, so no offset is added.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> Windows => new()
    {
        // window w, h, window point x, y -> canvas point x, y
        { 1280, 720, 640, 360, 640, 360 },
        { 1280, 720, 0, 0, 0, 0 },
        { 1920, 1080, 960, 540, 640, 360 },
        { 1920, 1080, 1920, 1080, 1280, 720 },
        { 1920, 1080, 192, 108, 128, 72 },
        // 1280x540: scale 0.75, the canvas grows to 1706.7 wide
        { 1280, 540, 160, 0, 213.3333f, 0 },
        { 1280, 540, 640, 270, 853.3333f, 360 },
        { 1280, 540, 1280, 540, 1706.6667f, 720 },
        // 1280x1024: scale 1, the canvas grows to 1024 high
        { 1280, 1024, 640, 152, 640, 152 },
        { 1280, 1024, 640, 1024, 640, 1024 },
        { 960, 540, 480, 270, 640, 360 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_point_maps_onto_the_canvas_that_fills_the_window(float w, float h, float px, float py, float cx, float cy)
    {
        var scene = new UiScene();
        scene.Engine.Ui.WindowSize = new Vector2(w, h);
        var canvasPoint = scene.Canvas.ScreenToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvasPoint.X, 3);
        Assert.Equal(cy, canvasPoint.Y, 3);
        // Mapping back must return the starting point, which catches a change made to one
        // direction of the mapping but not to the other.
        var back = scene.Canvas.CanvasToScreen(canvasPoint);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Theory]
    [InlineData(1280, 540, 1706.6667f, 720)]
    [InlineData(1024, 768, 1280, 960)]
    [InlineData(640, 360, 1280, 720)]
    public void The_canvas_covers_the_whole_window_and_matches_the_reference_in_one_direction(float w, float h, float cw, float ch)
    {
        // 1024x768 gives min(0.8, 1.0667) = 0.8, so the canvas is 1024 / 0.8 = 1280 wide and 768 /
        // 0.8 = 960 high. CanvasArea is in window pixels and CanvasSize in canvas units.
        var m = CanvasMapping.For(new Vector2(w, h));
        Assert.Equal(new UiRect(0, 0, w, h), m.CanvasArea);
        Assert.Equal(cw, m.CanvasSize.X, 3);
        Assert.Equal(ch, m.CanvasSize.Y, 3);
    }

    /// <summary>
    /// Elements are given as plain rectangles on the reference screen and nothing here sets
    /// anchors, so the positions themselves matter. Pause ends 16 units from the right edge, Bar
    /// ends 20 above the bottom, and Shade touches both top and bottom. Moving one of them may
    /// invalidate its rows in AnchoredRects.
    /// </summary>
    sealed class AnchoredScreen : Platform.Core.SceneBuilder
    {
        public override void Build(Platform.Core.Engine engine)
        {
            var canvas = UiBuild.Canvas(engine).Entity;
            // Dim covers the whole reference screen and is expected to grow with the canvas. Card,
            // centred in it at (640, 360), has to stay centred through its parent.
            var dim = UiBuild.Element(canvas, "Dim", new UiRect(0, 0, 1280, 720));
            UiBuild.Element(dim, "Card", new UiRect(390, 220, 500, 280));
            UiBuild.Element(canvas, "Back", new UiRect(32, 30, 84, 84));
            UiBuild.Element(canvas, "Pause", new UiRect(1180, 18, 84, 84));
            UiBuild.Element(canvas, "Bar", new UiRect(500, 626, 500, 74));
            UiBuild.Element(canvas, "Shade", new UiRect(0, 0, 470, 720));
            var fixedPanel = UiBuild.Element(canvas, "Fixed", new UiRect(100, 300, 200, 100));
            UiBuild.Element(fixedPanel, "Inside", new UiRect(150, 10, 40, 40));
        }
    }

    /// <summary>
    /// 2520x1080 adds 400 units of width: Pause moves by all of it (1180 to 1580), Bar and Card by
    /// half, Back and Shade by nothing. 1024x768 adds 240 of height: Bar moves by all of it (626 to
    /// 866), Card and Fixed by half, while Shade grows to 960.
    /// </summary>
    public static TheoryData<float, float, string, UiRect> AnchoredRects => new()
    {
        // 21:9 (2520x1080: canvas 1680x720), 4:3 (1024x768: canvas 1280x960)
        { 2520, 1080, "Back", new UiRect(32, 30, 84, 84) },
        { 2520, 1080, "Pause", new UiRect(1580, 18, 84, 84) },
        { 2520, 1080, "Bar", new UiRect(700, 626, 500, 74) },
        { 2520, 1080, "Card", new UiRect(590, 220, 500, 280) },
        { 2520, 1080, "Dim", new UiRect(0, 0, 1680, 720) },
        { 2520, 1080, "Shade", new UiRect(0, 0, 470, 720) },
        { 1024, 768, "Pause", new UiRect(1180, 18, 84, 84) },
        { 1024, 768, "Bar", new UiRect(500, 866, 500, 74) },
        { 1024, 768, "Card", new UiRect(390, 340, 500, 280) },
        { 1024, 768, "Shade", new UiRect(0, 0, 470, 960) },
        { 1024, 768, "Fixed", new UiRect(100, 420, 200, 100) },
        // a child of an element that keeps its size keeps its place in it
        { 1024, 768, "Inside", new UiRect(250, 430, 40, 40) },
        { 1280, 720, "Pause", new UiRect(1180, 18, 84, 84) },
        { 1280, 720, "Card", new UiRect(390, 220, 500, 280) },
    };

    [Theory]
    [MemberData(nameof(AnchoredRects))]
    public void A_loaded_screen_follows_the_window_edges(float w, float h, string element, UiRect expected)
    {
        var engine = TestEngine.Create();
        engine.Scenes.Add("Screen", () => new AnchoredScreen());
        engine.Scenes.Load("Screen");
        engine.Step(1);
        // The resize comes after the screen is built and no step follows, so the rectangle read
        // next must already reflect the new window.
        engine.Ui.WindowSize = new Vector2(w, h);
        var r = engine.Find(element)!.GetComponent<RectTransform>()!.GetCanvasRect();
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    /// <summary>
    /// Size is (anchorMax - anchorMin) * parent size + sizeDelta. The pivot lands on the point that
    /// lies at the pivot's fraction between the anchors, plus anchoredPosition. In the row with
    /// margins the width is 400 - 40 = 360, the pivot x is 100 + 200 - 10 = 290, and the left edge
    /// is 290 - 180 = 110.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Layouts => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect inside a parent at (100, 50, 400, 200)
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(50, 30), new UiRect(110, 70, 50, 30) },
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new UiRect(250, 130, 100, 40) },
        { new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(100, 40), new UiRect(380, 70, 100, 40) },
        { new(1, 1), new(1, 1), new(1, 1), Vector2.Zero, new(60, 60), new UiRect(440, 190, 60, 60) },
        // stretched with margins 10 left, 5 top, 30 right, 15 bottom
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-10, -5), new(-40, -20), new UiRect(110, 55, 360, 180) },
        // stretched horizontally, fixed height at the bottom
        { new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 40), new UiRect(100, 210, 400, 40) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_position_and_size_place_a_child_inside_its_parent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        var scene = new UiScene();
        var parent = scene.Element("parent", new UiRect(100, 50, 400, 200));
        var child = scene.Engine.CreateEntity("child", parent).AddComponent<RectTransform>();
        child.AnchorMin = aMin; child.AnchorMax = aMax; child.Pivot = pivot; child.AnchoredPosition = pos; child.SizeDelta = size;
        Assert.Equal(expected, child.GetCanvasRect());
    }

    [Fact]
    public void Stretch_helper_matches_the_margins_and_scale_shrinks_children_about_the_pivot()
    {
        var scene = new UiScene();
        var parent = scene.Element("parent", new UiRect(100, 50, 400, 200));
        var child = scene.Engine.CreateEntity("child", parent).AddComponent<RectTransform>().Stretch(10, 5, 30, 15);
        Assert.Equal(new UiRect(110, 55, 360, 180), child.GetCanvasRect());

        // parent scaled by half about its centre (300, 150): the child follows
        var prt = parent.GetComponent<RectTransform>()!;
        // With the pivot at the centre, the position must name the centre too, or the parent would
        // shift before it is scaled.
        prt.Pivot = new(0.5f, 0.5f);
        prt.AnchoredPosition = new(300, 150);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(200, 100, 200, 100), prt.GetCanvasRect());
        // Margins shrink with the parent: left is 200 + 10 * 0.5 = 205, top is 100 + 5 * 0.5 =
        // 102.5, and 360x180 becomes 180x90.
        Assert.Equal(new UiRect(205, 102.5f, 180, 90), child.GetCanvasRect());
    }

    [Fact]
    public void An_entity_without_a_rect_takes_its_parents_rect_and_a_canvas_covers_the_reference_screen()
    {
        var scene = new UiScene();
        // This small rectangle on the canvas entity must have no effect: the last assertion still
        // expects the full 1280x720.
        scene.CanvasEntity.AddComponent<RectTransform>().SetTopLeft(5, 5, 10, 10);
        var group = scene.Element("group", new UiRect(100, 100, 200, 100));
        var plain = scene.Engine.CreateEntity("plain", group);
        var leaf = scene.Engine.CreateEntity("leaf", plain).AddComponent<RectTransform>().Stretch();
        Assert.Equal(new UiRect(100, 100, 200, 100), leaf.GetCanvasRect());
        Assert.Equal(new UiRect(0, 0, 1280, 720), scene.CanvasEntity.GetComponent<RectTransform>()!.GetCanvasRect());
    }
}
