/*
 * Loads screens in a 1680 by 720 window and compares the canvas rectangles of their elements with
 * the root rectangle. The window size is set before the scene loads, and two frames run before a
 * rectangle is read, so the layout is measured at the wide size.
 */
using Game.Scenes.Lift;
using Platform.UI;

namespace Game.Tests.Flow;

/// <summary>The selection screens in a 21:9 window: a row of tiles stays one evenly spaced row in the middle.</summary>
public class WideWindowTests : IDisposable
{
    readonly MenuFlow flow = new();
    public void Dispose() => flow.Dispose();

    [Theory]
    [InlineData("LevelSelection", "Level", 5)]
    [InlineData("VorLevelSelection", "Level", 5)]
    [InlineData("JetMissions", "Mission", 5)]
    [InlineData(CityJobs.CityTwoScreen, "Level", 6)]
    [InlineData("HorselevelSelection", "Course", 4)]
    public void A_row_of_tiles_keeps_its_spacing_and_the_middle(string scene, string prefix, int count)
    {
        var e = flow.Engine;
        e.Ui.WindowSize = new System.Numerics.Vector2(1680, 720);
        e.Scenes.Load(scene);
        e.Step(2);
        var centres = Enumerable.Range(1, count)
            .Select(i => e.Find(prefix + i)!.GetComponent<RectTransform>()!.GetCanvasRect().Center.X).ToArray();
        float canvasMiddle = e.Ui.RootRect.Center.X;
        // If the canvas had stayed narrow, the checks below would say nothing about a wide window.
        Assert.True(e.Ui.RootRect.Width > 1600f, $"the canvas did not grow: {e.Ui.RootRect.Width}");
        // The first gap is the measure for the others, each allowed to differ by less than 1 unit.
        float step = centres[1] - centres[0];
        for (int i = 2; i < count; i++)
            Assert.True(MathF.Abs(centres[i] - centres[i - 1] - step) < 1f, $"{scene}: tiles at {string.Join(", ", centres)}");
        // With even spacing, the midpoint of the outer two tiles is the middle of the row.
        Assert.Equal(canvasMiddle, (centres[0] + centres[^1]) / 2f, 0);
    }

    [Fact]
    public void The_level_minimap_keeps_to_the_left_edge_and_the_timer_to_the_middle()
    {
        var e = flow.Engine;
        e.Ui.WindowSize = new System.Numerics.Vector2(1680, 720);
        e.Scenes.Load("Final");
        e.Step(2);
        var root = e.Ui.RootRect;
        // both hidden until START
        var map = e.FindObjectOfType<Game.Level.Minimap>(true)!.GetComponent<RectTransform>()!.GetCanvasRect();
        var timer = e.FindObjectOfType<Game.Level.GuidanceHud>(true)!.GetComponent<RectTransform>()!.GetCanvasRect();
        // Measured from the root's own left edge, which need not be at 0.
        Assert.Equal(root.X + 16f, map.X, 0);
        Assert.Equal(root.Center.X, timer.Center.X, 0);
    }
}
