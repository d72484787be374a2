using System.Numerics;
using Platform.Core;
using Platform.UI;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>Draws the screen canvas and the GUI pass's output over the 3D view.</summary>
static class UiRenderer
{
    // the host's one window owns one painter; it lives between Init and Shutdown
    static UiPainter? painter;

    static CanvasMapping Mapping => CanvasMapping.For(new Vector2(GetScreenWidth(), GetScreenHeight()));

    /// <summary>Called once after the window opens (load fonts, shaders).</summary>
    public static void Init(Log log) => painter ??= new UiPainter(log);

    /// <summary>Draws every canvas of the engine (after the 3D view).</summary>
    public static void DrawCanvases(Engine engine)
    {
        if (painter == null) return;
        painter.BeginFrame();
        painter.Draw(engine.Ui.DrawList, Mapping);
    }

    /// <summary>The window rectangles the canvases will cover with solid colour (rounded corners left out, a pixel in
    /// from each edge): the 3D view need not shade what lies under them. Returns how many were written.</summary>
    public static int Occluders(Engine engine, Span<Raylib_cs.Rectangle> into)
    {
        var list = engine.Ui.DrawList;
        var m = Mapping;
        int n = 0, clips = 0;
        for (int i = 0; i < list.Count && n + 2 <= into.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == UiDrawKind.Clip) clips++;
            else if (c.Kind == UiDrawKind.NoClip) clips = 0;
            if (clips > 0 || c.Kind != UiDrawKind.Quad || c.Radial || c.Texture != null || c.Color.A < 1f) continue;
            var r = m.CanvasToScreen(c.Rect);
            float inset = MathF.Min(c.CornerRadius * m.Scale, MathF.Min(r.Width, r.Height) * 0.5f) + 1f;
            if (r.Width - 2f * inset < 8f || r.Height - 2f * inset < 8f) continue;
            into[n++] = new Raylib_cs.Rectangle(r.X + inset, r.Y + 1f, r.Width - 2f * inset, r.Height - 2f);
            into[n++] = new Raylib_cs.Rectangle(r.X + 1f, r.Y + inset, r.Width - 2f, r.Height - 2f * inset);
        }
        return n;
    }

    /// <summary>Draws what the GUI pass recorded this frame.</summary>
    public static void DrawGui(Engine engine)
    {
        if (painter == null) return;
        painter.Draw(engine.Gui.DrawList, Mapping);
    }

    public static void Shutdown()
    {
        painter?.Dispose();
        painter = null;
    }
}
