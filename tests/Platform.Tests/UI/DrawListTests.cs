/*
 * Checks the commands that the UI records for drawing: their order, rectangles, texture
 * coordinates, colours and clipping. A test sets up images or texts on its UiScene, calls Frame to
 * step the engine once, and compares the commands it returns. Several tests change the scene and
 * call Frame again, since a change shows up in the commands after a step. Assert.Single doubles as
 * a check that nothing else was drawn.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public class DrawListTests
{
    readonly UiScene scene = new();

    /// <summary>
    /// The copy keeps one frame's commands apart from what the draw list holds after later steps.
    /// </summary>
    UiDrawCommand[] Frame()
    {
        scene.Step();
        return scene.Engine.Ui.DrawList.Commands.ToArray();
    }

    /// <summary>
    /// A quarter of 200 is 50 and a quarter of 50 is 12.5. Filling from the right or the bottom
    /// keeps the far end, so x starts at 300 - 50 = 250 and y at 150 - 12.5 = 137.5. Texture
    /// coordinates run downwards from the top, hence 0.75 for the bottom quarter.
    /// </summary>
    public static TheoryData<FillMethod, int, UiRect, UiRect> LinearFills => new()
    {
        // image at (100, 100, 200, 50), fill 0.25
        { FillMethod.Horizontal, FillOrigin.Left, new UiRect(100, 100, 50, 50), new UiRect(0, 0, 0.25f, 1) },
        { FillMethod.Horizontal, FillOrigin.Right, new UiRect(250, 100, 50, 50), new UiRect(0.75f, 0, 0.25f, 1) },
        { FillMethod.Vertical, FillOrigin.Bottom, new UiRect(100, 137.5f, 200, 12.5f), new UiRect(0, 0.75f, 1, 0.25f) },
        { FillMethod.Vertical, FillOrigin.Top, new UiRect(100, 100, 200, 12.5f), new UiRect(0, 0, 1, 0.25f) },
    };

    [Theory]
    [MemberData(nameof(LinearFills))]
    public void A_linear_fill_crops_the_rectangle_and_the_texture_alike(FillMethod method, int origin, UiRect rect, UiRect uv)
    {
        var img = scene.Panel("Bar", new UiRect(100, 100, 200, 50));
        img.Texture = new Texture2D(4, 4);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = 0.25f;
        var c = Assert.Single(Frame());
        Assert.Equal((rect, uv, false), (c.Rect, c.Uv, c.Radial));
    }

    /// <summary>
    /// The start angle is in radians, zero at the top and growing clockwise: right is a quarter
    /// turn, bottom a half. It depends on the origin alone, as the counterclockwise fill here does
    /// not alter it.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.RadialTop, 0f)]
    [InlineData(FillOrigin.RadialRight, MathF.PI / 2)]
    [InlineData(FillOrigin.RadialBottom, MathF.PI)]
    [InlineData(FillOrigin.RadialLeft, MathF.PI * 1.5f)]
    public void A_radial_fill_keeps_the_whole_rectangle_and_names_the_sector(int origin, float start)
    {
        var img = scene.Panel("Spinner", new UiRect(0, 0, 64, 64));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = origin;
        img.FillClockwise = false;
        img.FillAmount = 0.4f;
        var c = Assert.Single(Frame());
        // The rectangle is not cropped, unlike in a linear fill; the amount and direction are
        // passed on in the command for drawing the sector.
        Assert.Equal((new UiRect(0, 0, 64, 64), true, 0.4f, false), (c.Rect, c.Radial, c.RadialAmount, c.RadialClockwise));
        Assert.Equal(start, c.RadialStart, 5);
    }

    [Fact]
    public void Fill_amount_is_clamped_and_an_empty_fill_draws_nothing()
    {
        var img = scene.Panel("Bar", new UiRect(0, 0, 100, 10));
        img.Type = ImageType.Filled;
        img.FillAmount = 7f;
        Assert.Equal(1f, img.FillAmount);
        Assert.Equal(new UiRect(0, 0, 100, 10), Assert.Single(Frame()).Rect);
        // A negative amount is clamped as well, and a fill of zero records no command at all
        // instead of an empty rectangle.
        img.FillAmount = -1f;
        Assert.Empty(Frame());
    }

    [Fact]
    public void Elements_draw_in_hierarchy_order_and_hidden_ones_not_at_all()
    {
        var back = scene.Panel("Back", new UiRect(0, 0, 100, 100));
        back.Color = Color.Red;
        var inner = scene.Panel("Inner", new UiRect(10, 10, 20, 20), back.Entity);
        inner.Color = Color.Green;
        var front = scene.Panel("Front", new UiRect(50, 50, 100, 100));
        front.Color = Color.Blue;
        var text = scene.Element("Caption", new UiRect(0, 0, 100, 30), front.Entity).AddComponent<Text>();
        text.Value = "Go";

        var cmds = Frame();
        // A parent comes before its children and a whole subtree before the next sibling, so Inner
        // precedes Front. White is the text's colour when none is set.
        Assert.Equal([Color.Red, Color.Green, Color.Blue, Color.White], cmds.Select(c => c.Color));
        Assert.Equal("Go", cmds[3].Text);
        Assert.Equal(new UiRect(10, 10, 20, 20), cmds[1].Rect);

        // Deactivating an entity hides its children too, so Inner goes along with Back. Disabling
        // a component, as done next with the text, removes just its own command.
        back.Entity.SetActive(false);
        Assert.Equal([Color.Blue, Color.White], Frame().Select(c => c.Color));
        text.Enabled = false;
        Assert.Single(Frame());
        scene.CanvasEntity.SetActive(false);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_creation()
    {
        scene.Engine.CreateEntity("FullA", scene.CanvasEntity).AddComponent<Image>().Color = Color.Red;
        var second = scene.Engine.CreateEntity("Second");
        second.AddComponent<Canvas>();
        second.AddComponent<Image>().Color = Color.Green;
        Assert.Equal([Color.Red, Color.Green], Frame().Select(c => c.Color));
        // Both canvases had equal sort orders until now, and the earlier one was drawn first. The
        // higher order moves it behind the other in the list, so it paints on top.
        scene.Canvas.SortOrder = 1;
        Assert.Equal([Color.Green, Color.Red], Frame().Select(c => c.Color));
    }

    [Fact]
    public void A_group_fades_its_subtree_and_a_mask_clips_its_children()
    {
        var panel = scene.Panel("Panel", new UiRect(0, 0, 100, 100));
        panel.Entity.AddComponent<CanvasGroup>().Alpha = 0.5f;
        panel.Entity.AddComponent<RectMask>();
        scene.Panel("Child", new UiRect(50, 50, 100, 100), panel.Entity).Color = new Color(1, 1, 1, 0.5f);
        var cmds = Frame();
        // The panel's own quad comes before the clip, so the mask affects its children and not
        // itself. NoClip ends the clipping after the last child.
        Assert.Equal([UiDrawKind.Quad, UiDrawKind.Clip, UiDrawKind.Quad, UiDrawKind.NoClip], cmds.Select(c => c.Kind));
        // Group alpha multiplies with the element's own: 1 * 0.5 for the panel and 0.5 * 0.5 =
        // 0.25 for the child.
        Assert.Equal((0.5f, 0.25f), (cmds[0].Color.A, cmds[2].Color.A));
        Assert.Equal(new UiRect(0, 0, 100, 100), cmds[1].Rect);
    }

    [Fact]
    public void Scaled_elements_scale_their_text()
    {
        var holder = scene.Element("Holder", new UiRect(0, 0, 200, 100));
        holder.Transform.LocalScale = new Vector3(2, 2, 1);
        var text = scene.Element("T", new UiRect(0, 0, 200, 100), holder).AddComponent<Text>();
        text.Value = "x";
        text.FontSize = 20;
        // The scale of the parent carries down to the font size: 20 * 2 = 40.
        Assert.Equal(40f, Assert.Single(Frame()).FontSize);
    }
}
