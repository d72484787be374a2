/*
 * Pairs the engine's keys and pad buttons with Raylib's, so that InputBridge can read devices in
 * one vocabulary and feed the engine in the other. The key table is built once, when the class is
 * initialised, and serves two ways: Poll walks it to read held keys, and a dictionary made from it
 * translates the codes from Raylib's press queue. Pad buttons are only walked, so they have no
 * reverse lookup.
 */
using Platform.Input;
using Raylib_cs;

namespace Desktop;

/// <summary>Our keys and the Raylib keys they are read from.</summary>
static class InputKeyMap
{
    public static readonly (Key key, KeyboardKey rl)[] Pairs = Build();
    /// <summary>
    /// Must stay below Pairs: static initialisers run in textual order, so above it this would read
    /// a null array. ToDictionary throws on a repeated Raylib key, so each may be listed once.
    /// </summary>
    static readonly Dictionary<int, Key> ByRaylib = Pairs.ToDictionary(p => (int)p.rl, p => p.key);

    /// <summary>
    /// A code outside the table gives Key.None, which Poll drops.
    /// </summary>
    public static Key FromRaylib(int rl) => ByRaylib.TryGetValue(rl, out var k) ? k : Key.None;

    static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>();
        // The loops step both enums together, so each run must be consecutive and in the same
        // order on both sides: i = 3 pairs D with D.
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) list.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // These keys are paired by name, as the two enums need not order them alike.
        list.AddRange([
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.CapsLock, KeyboardKey.CapsLock),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.UpArrow, KeyboardKey.Up), (Key.DownArrow, KeyboardKey.Down), (Key.LeftArrow, KeyboardKey.Left), (Key.RightArrow, KeyboardKey.Right),
            (Key.Insert, KeyboardKey.Insert), (Key.Delete, KeyboardKey.Delete), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract),
            (Key.KeypadMultiply, KeyboardKey.KpMultiply), (Key.KeypadDivide, KeyboardKey.KpDivide), (Key.KeypadPeriod, KeyboardKey.KpDecimal),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period),
            (Key.Slash, KeyboardKey.Slash), (Key.Backslash, KeyboardKey.Backslash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Quote, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
            (Key.BackQuote, KeyboardKey.Grave), (Key.Pause, KeyboardKey.Pause),
        ]);
        return list.ToArray();
    }

    /// <summary>
    /// Face buttons match by position, South being the lower one. LeftTrigger1 and RightTrigger1
    /// are the shoulder buttons; FeedGamepad reads the analogue triggers as axes.
    /// </summary>
    public static readonly (GamepadButtons ours, GamepadButton rl)[] PadButtons =
    [
        (GamepadButtons.South, GamepadButton.RightFaceDown), (GamepadButtons.East, GamepadButton.RightFaceRight),
        (GamepadButtons.West, GamepadButton.RightFaceLeft), (GamepadButtons.North, GamepadButton.RightFaceUp),
        (GamepadButtons.LeftShoulder, GamepadButton.LeftTrigger1), (GamepadButtons.RightShoulder, GamepadButton.RightTrigger1),
        (GamepadButtons.Select, GamepadButton.MiddleLeft), (GamepadButtons.Start, GamepadButton.MiddleRight),
        (GamepadButtons.LeftStick, GamepadButton.LeftThumb), (GamepadButtons.RightStick, GamepadButton.RightThumb),
        (GamepadButtons.DPadUp, GamepadButton.LeftFaceUp), (GamepadButtons.DPadDown, GamepadButton.LeftFaceDown),
        (GamepadButtons.DPadLeft, GamepadButton.LeftFaceLeft), (GamepadButtons.DPadRight, GamepadButton.LeftFaceRight),
    ];
}
