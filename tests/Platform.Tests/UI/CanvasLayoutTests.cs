using System.Numerics;
using Platform.UI;

namespace Platform.Tests.UI;

public class CanvasLayoutTests
{
    public static TheoryData<float, float, float, float, float, float> Windows => new()
    {
        // window w, h, window point x, y -> canvas point x, y
        { 1280, 720, 640, 360, 640, 360 },
        { 1280, 720, 0, 0, 0, 0 },
        { 1920, 1080, 960, 540, 640, 360 },
        { 1920, 1080, 1920, 1080, 1280, 720 },
        { 1920, 1080, 192, 108, 128, 72 },
        // 1280x540: scale 0.75, bars of 160 px left and right
        { 1280, 540, 160, 0, 0, 0 },
        { 1280, 540, 640, 270, 640, 360 },
        { 1280, 540, 1120, 540, 1280, 720 },
        { 1280, 540, 80, 270, -106.6667f, 360 },
        // 1280x1024: scale 1, bars of 152 px above and below
        { 1280, 1024, 640, 152, 640, 0 },
        { 1280, 1024, 640, 872, 640, 720 },
        { 960, 540, 480, 270, 640, 360 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_window_point_maps_onto_the_letterboxed_reference_canvas(float w, float h, float px, float py, float cx, float cy)
    {
        var scene = new UiScene();
        scene.Engine.Ui.WindowSize = new Vector2(w, h);
        var canvasPoint = scene.Canvas.ScreenToCanvas(new Vector2(px, py));
        Assert.Equal(cx, canvasPoint.X, 3);
        Assert.Equal(cy, canvasPoint.Y, 3);
        var back = scene.Canvas.CanvasToScreen(canvasPoint);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Fact]
    public void The_canvas_area_is_centred_in_the_window()
    {
        var m = CanvasMapping.For(new Vector2(1280, 540));
        Assert.Equal(new UiRect(160, 0, 960, 540), m.CanvasArea);
        Assert.Equal(0.75f, m.Scale);
    }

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
        prt.Pivot = new(0.5f, 0.5f);
        prt.AnchoredPosition = new(300, 150);
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new UiRect(200, 100, 200, 100), prt.GetCanvasRect());
        Assert.Equal(new UiRect(205, 102.5f, 180, 90), child.GetCanvasRect());
    }

    [Fact]
    public void An_entity_without_a_rect_takes_its_parents_rect_and_a_canvas_covers_the_reference_screen()
    {
        var scene = new UiScene();
        scene.CanvasEntity.AddComponent<RectTransform>().SetTopLeft(5, 5, 10, 10);
        var group = scene.Element("group", new UiRect(100, 100, 200, 100));
        var plain = scene.Engine.CreateEntity("plain", group);
        var leaf = scene.Engine.CreateEntity("leaf", plain).AddComponent<RectTransform>().Stretch();
        Assert.Equal(new UiRect(100, 100, 200, 100), leaf.GetCanvasRect());
        Assert.Equal(new UiRect(0, 0, 1280, 720), scene.CanvasEntity.GetComponent<RectTransform>()!.GetCanvasRect());
    }
}
