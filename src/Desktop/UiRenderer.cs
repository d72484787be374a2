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

    /// <summary>The window rectangles the canvases will cover with solid colour (see <see cref="UiOccluders.Find"/>);
    /// also remembers the first of them for <see cref="DrawCanvases"/>.</summary>
    public static int Occluders(Engine engine, Span<Raylib_cs.Rectangle> into) =>
        UiOccluders.Find(engine.Ui.DrawList, Mapping, into, out firstOccluder, out occluderCore);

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
