using Platform.Core;
using Platform.Input;
using Platform.UI;

namespace Game.Flying;

/// <summary>
/// The throttle a pilot sets and leaves: it holds its position between 0 (idle) and 1 (full), moves while its keys
/// are held or follows the on-screen lever, and publishes the setting in <see cref="Value"/> for the engines'
/// bindings to read.
/// </summary>
internal sealed class ThrottleLever : Behaviour
{
    public float Value;
    public float Rate = 0.6f;
    public Key Up = Key.R, Down = Key.F, AltUp = Key.LeftShift, AltDown = Key.LeftControl;
    public Slider? Lever;

    float written = -1f;

    protected override void Update()
    {
        // a lever value other than the one written last is the player's hand on the on-screen lever
        if (Lever != null && Lever.Value != written) Value = Math.Clamp(Lever.Value, 0f, 1f);
        float dir = (Input.GetKey(Up) || Input.GetKey(AltUp) ? 1f : 0f) - (Input.GetKey(Down) || Input.GetKey(AltDown) ? 1f : 0f);
        if (dir != 0f) Value = Math.Clamp(Value + dir * Rate * Time.DeltaTime, 0f, 1f);
        if (Lever != null)
        {
            Lever.Value = Value;
            written = Lever.Value;
        }
    }

    /// <summary>Sets the lever from code (the autopilot, tests).</summary>
    public void Set(float value) => Value = Math.Clamp(value, 0f, 1f);
}
