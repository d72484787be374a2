using System.Numerics;

namespace Platform.Input;

/// <summary>Gamepad buttons, by position (South is A on most pads).</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    South = 1 << 0, East = 1 << 1, West = 1 << 2, North = 1 << 3,
    LeftShoulder = 1 << 4, RightShoulder = 1 << 5,
    Select = 1 << 6, Start = 1 << 7,
    LeftStick = 1 << 8, RightStick = 1 << 9,
    DPadUp = 1 << 10, DPadDown = 1 << 11, DPadLeft = 1 << 12, DPadRight = 1 << 13,
}

/// <summary>One reading of a gamepad: sticks in -1..1 with y up, triggers in 0..1.</summary>
public struct GamepadState
{
    public bool Connected;
    public Vector2 LeftStick, RightStick;
    public float LeftTrigger, RightTrigger;
    public GamepadButtons Buttons;
}
