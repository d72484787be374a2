using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Scripting;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMouse = Raylib_cs.MouseButton;

namespace Desktop;

/// <summary>Turns Raylib's keyboard, mouse and gamepad state into the engine's input for the coming frame.</summary>
static class InputBridge
{
    /// <summary>Called once per frame before <see cref="Engine.Frame"/>. A running input script's keys and buttons
    /// add to the devices', and its pointer replaces the mouse's once it has one.</summary>
    public static void Poll(Engine engine, ScriptPlayer? script = null)
    {
        var input = engine.Input;
        var window = new Vector2(GetScreenWidth(), GetScreenHeight());
        engine.Ui.WindowSize = window;
        var mapping = engine.Ui.Mapping;

        // keys: the press queue keeps presses released again before this poll; the held state follows
        for (int rl = GetKeyPressed(); rl != 0; rl = GetKeyPressed())
        {
            var k = InputKeyMap.FromRaylib(rl);
            if (k != Key.None) input.FeedKeyPress(k);
        }
        foreach (var (key, rl) in InputKeyMap.Pairs) input.FeedKey(key, IsKeyDown(rl) || script?.IsHeld(key) == true);

        // pointer, in reference-screen units; delta from our own last position (Raylib's first delta jumps from 0,0)
        var pos = script is { PointerActive: true } ? script.Pointer : mapping.ScreenToCanvas(GetMousePosition());
        if (input.FrameCount > 0) input.FeedMouseDelta(pos - input.PointerPosition);
        input.FeedPointer(pos);
        FeedButton(input, Platform.Input.MouseButton.Left, RlMouse.Left, script);
        FeedButton(input, Platform.Input.MouseButton.Right, RlMouse.Right, script);
        FeedButton(input, Platform.Input.MouseButton.Middle, RlMouse.Middle, script);
        float wheel = GetMouseWheelMove();
        if (wheel != 0f) input.FeedScroll(wheel);

        FeedGamepad(input);
    }

    static void FeedButton(InputState input, Platform.Input.MouseButton ours, RlMouse rl, ScriptPlayer? script)
    {
        // Raylib reads buttons as state per poll, so a press and release that land in one of its polls never shows;
        // every edge it does show reaches the engine, which queues it for the coming frame
        input.FeedMouseButton(ours, IsMouseButtonDown(rl) || script?.IsHeld(ours) == true);
    }

    static void FeedGamepad(InputState input)
    {
        var state = new GamepadState { Connected = IsGamepadAvailable(0) };
        if (state.Connected)
        {
            state.LeftStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.LeftX), -GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            state.RightStick = new Vector2(GetGamepadAxisMovement(0, GamepadAxis.RightX), -GetGamepadAxisMovement(0, GamepadAxis.RightY));
            // triggers rest at -1 and read +1 fully pressed
            state.LeftTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
            state.RightTrigger = Math.Clamp((GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
            foreach (var (ours, rl) in InputKeyMap.PadButtons)
                if (IsGamepadButtonDown(0, rl)) state.Buttons |= ours;
        }
        input.FeedGamepad(state);
    }
}
