namespace Platform.Input;

/// <summary>Keyboard, pointer, gamepad and named-axis state for one frame, fed by the host.</summary>
public sealed class InputState
{
    internal void BeginFrame(float unscaledDeltaTime) { }
}
