using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Wheels;

/// <summary>
/// An on-screen bike control, and the keyboard and gamepad: all of them write the one set of shared control values
/// that every bike's input hub reads. A brake going down or up also raises the process-wide brake events.
/// </summary>
internal sealed class VehicleInput : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public static float gas, frontBrake, backBrake, steering, forceAccelerate;
    public static event Action<bool>? StartBreak;
    public static event Action<bool>? EndBreak;

    public VehiclesInputType inputType;

    /// <summary>The keys printed on an on-screen control, which press it as the pointer does.</summary>
    public Key key, altKey;

    internal static void ResetStatics()
    {
        ResetValues();
        StartBreak = null;
        EndBreak = null;
    }

    /// <summary>Every control released.</summary>
    internal static void ResetValues() => gas = frontBrake = backBrake = steering = forceAccelerate = 0f;

    public void OnPointerDown(PointerEventData e) => Down(inputType);
    public void OnPointerUp(PointerEventData e) => Up(inputType);

    internal static void Down(VehiclesInputType type)
    {
        switch (type)
        {
            case VehiclesInputType.Gas: gas = 1f; break;
            case VehiclesInputType.BackGas: gas = -1f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 1f; StartBreak?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 1f; StartBreak?.Invoke(false); break;
            case VehiclesInputType.LeftSteering: steering = -1f; break;
            case VehiclesInputType.RightSteering: steering = 1f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 1f; break;
        }
    }

    internal static void Up(VehiclesInputType type)
    {
        switch (type)
        {
            case VehiclesInputType.Gas: case VehiclesInputType.BackGas: gas = 0f; break;
            case VehiclesInputType.FrontBrake: frontBrake = 0f; EndBreak?.Invoke(true); break;
            case VehiclesInputType.BackBrake: backBrake = 0f; EndBreak?.Invoke(false); break;
            case VehiclesInputType.LeftSteering: case VehiclesInputType.RightSteering: steering = 0f; break;
            case VehiclesInputType.ForceAccelerate: forceAccelerate = 0f; break;
        }
    }

    /// <summary>Gamepad stand-ins for the brake and boost keys: X front brake, B back brake, Y boost.</summary>
    const GamepadButtons PadFront = GamepadButtons.West, PadBack = GamepadButtons.East, PadBoost = GamepadButtons.North;

    protected override void Update()
    {
        if (key != Key.None || altKey != Key.None)
        {
            if (Input.GetKeyDown(key) || Input.GetKeyDown(altKey)) Down(inputType);
            else if ((Input.GetKeyUp(key) || Input.GetKeyUp(altKey)) && !Input.GetKey(key) && !Input.GetKey(altKey)) Up(inputType);
            return;
        }
        if (CrossPlatformControl.isMobile) return;
        var input = Input;
        if (input.GetKeyDown(Key.F) || input.GetGamepadButtonDown(PadFront)) StartBreak?.Invoke(true);
        else if (input.GetKeyDown(Key.B) || input.GetGamepadButtonDown(PadBack)) StartBreak?.Invoke(false);
        else if (input.GetKeyUp(Key.F) || input.GetGamepadButtonUp(PadFront)) EndBreak?.Invoke(true);
        else if (input.GetKeyUp(Key.B) || input.GetGamepadButtonUp(PadBack)) EndBreak?.Invoke(false);
        gas = input.GetAxis("Vertical");
        steering = input.GetAxis("Horizontal");
        frontBrake = input.GetKey(Key.F) || input.GetGamepadButton(PadFront) ? 1f : 0f;
        backBrake = input.GetKey(Key.B) || input.GetGamepadButton(PadBack) ? 1f : 0f;
        forceAccelerate = input.GetKey(Key.E) || input.GetGamepadButton(PadBoost) ? 1f : 0f;
    }
}
