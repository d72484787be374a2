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

    // the first opaque quad of the canvases' list (from Occluders) and the larger of its two rectangles: the plain
    // quads before it need not blend under it
    static int firstOccluder = -1;
    static Raylib_cs.Rectangle occluderCore;

    static CanvasMapping Mapping => CanvasMapping.For(new Vector2(GetScreenWidth(), GetScreenHeight()));

    /// <summary>Called once after the window opens (load fonts, shaders).</summary>
    public static void Init(Log log) => painter ??= new UiPainter(log);

    /// <summary>Draws every canvas of the engine (after the 3D view).</summary>
    public static void DrawCanvases(Engine engine)
    {
        if (painter == null) return;
        painter.BeginFrame();
        painter.Draw(engine.Ui.DrawList, Mapping, firstOccluder, occluderCore);
    }

    /// <summary>The window rectangles the canvases will cover with solid colour (rounded corners left out, a pixel in
    /// from each edge): the 3D view need not shade what lies under them. Returns how many were written.</summary>
    public static int Occluders(Engine engine, Span<Raylib_cs.Rectangle> into)
    {
        var list = engine.Ui.DrawList;
        var m = Mapping;
        int n = 0, clips = 0;
        firstOccluder = -1;
        for (int i = 0; i < list.Count && n + 2 <= into.Length; i++)
        {
            ref readonly var c = ref list[i];
            if (c.Kind == UiDrawKind.Clip) clips++;
            else if (c.Kind == UiDrawKind.NoClip) clips = 0;
            if (clips > 0 || c.Kind != UiDrawKind.Quad || c.Radial || c.Texture != null || c.Color.A < 1f) continue;
            var r = m.CanvasToScreen(c.Rect);
            float inset = MathF.Min(c.CornerRadius * m.Scale, MathF.Min(r.Width, r.Height) * 0.5f) + 1f;
            if (r.Width - 2f * inset < 8f || r.Height - 2f * inset < 8f) continue;
            var tall = new Raylib_cs.Rectangle(r.X + inset, r.Y + 1f, r.Width - 2f * inset, r.Height - 2f);
            var wide = new Raylib_cs.Rectangle(r.X + 1f, r.Y + inset, r.Width - 2f, r.Height - 2f * inset);
            into[n++] = tall;
            into[n++] = wide;
            if (firstOccluder < 0)
            {
                firstOccluder = i;
                occluderCore = tall.Width * tall.Height >= wide.Width * wide.Height ? tall : wide;
            }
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
