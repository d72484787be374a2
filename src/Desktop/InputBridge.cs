using Platform.Core;

namespace Desktop;

/// <summary>Turns Raylib's keyboard, mouse and gamepad state into the engine's input for the coming frame.</summary>
static class InputBridge
{
    /// <summary>Called once per frame before <see cref="Engine.Frame"/>.</summary>
    public static void Poll(Engine engine) { }
}
