namespace Platform.Input;

/// <summary>A named button: held when any of its keys, mouse buttons or gamepad buttons is held, or when an
/// on-screen control holds it (<see cref="InputState.SetVirtualButton"/>).</summary>
public sealed class InputButton(string name)
{
    public string Name { get; } = name;
    public List<Key> Keys { get; } = new();
    public List<MouseButton> MouseButtons { get; } = new();
    public GamepadButtons Gamepad { get; set; }

    internal bool virtualHeld;
    internal int virtualPressedFrame = -1, virtualReleasedFrame = -1;
    internal bool held, down, up;

    internal void Update(InputState s)
    {
        bool h = false, d = false, u = false;
        foreach (var k in Keys) { h |= s.GetKey(k); d |= s.GetKeyDown(k); u |= s.GetKeyUp(k); }
        foreach (var m in MouseButtons) { h |= s.GetMouseButton(m); d |= s.GetMouseButtonDown(m); u |= s.GetMouseButtonUp(m); }
        if (Gamepad != GamepadButtons.None)
        {
            h |= s.GetGamepadButton(Gamepad); d |= s.GetGamepadButtonDown(Gamepad); u |= s.GetGamepadButtonUp(Gamepad);
        }
        held = h; down = d;
        // a release of one binding while another still holds the button is not a release of the button
        up = u && !h || u && d;
    }
}
