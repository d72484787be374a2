using Platform.Core;

namespace Desktop;

/// <summary>Draws the screen canvas and the GUI pass's output over the 3D view.</summary>
static class UiRenderer
{
    /// <summary>Called once after the window opens (load fonts, shaders).</summary>
    public static void Init() { }
    /// <summary>Draws every canvas of the engine (after the 3D view).</summary>
    public static void DrawCanvases(Engine engine) { }
    /// <summary>Draws what the GUI pass recorded this frame.</summary>
    public static void DrawGui(Engine engine) { }
    public static void Shutdown() { }
}
