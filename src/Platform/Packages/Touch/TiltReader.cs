using System.Numerics;
using Platform.Core;
using Platform.Maths;
using KeyCode = Platform.Input.Key;

namespace Platform.Packages.Touch;

/// <summary>
/// The device's acceleration in g, x to the right of the screen, y up the screen, z out of it: lying flat and still it
/// reads (0, 0, −1). There is no sensor on a desktop, so the tilt comes from keys (<see cref="TiltLeftKey"/> ...) or
/// the pad's right stick, eased at <see cref="Response"/> per second, until a host or test feeds real readings with
/// <see cref="Feed"/>. With <see cref="AxisName"/> set, x × <see cref="Sensitivity"/> (clamped to −1..1) is published on
/// that axis like an on-screen control.
/// </summary>
public sealed class TiltReader : Behaviour
{
    public KeyCode TiltLeftKey = KeyCode.J, TiltRightKey = KeyCode.L, TiltForwardKey = KeyCode.I, TiltBackKey = KeyCode.K;
    public bool UseGamepad = true;
    /// <summary>Sideways acceleration, g, at a full key press or stick deflection.</summary>
    public float MaxTilt = 0.5f;
    public float Response = 8f;
    public string? AxisName;
    public float Sensitivity = 2f;

    Vector3? fed;
    string? publishedAxis;

    public Vector3 Acceleration { get; private set; } = new(0f, 0f, -1f);

    /// <summary>A sensor reading; it replaces the keys until <see cref="ClearFeed"/>.</summary>
    public void Feed(Vector3 reading) => fed = reading;
    public void ClearFeed() => fed = null;

    protected override void Update()
    {
        if (fed is { } f) Acceleration = f;
        else
        {
            var input = Input;
            float x = (input.GetKey(TiltRightKey) ? 1f : 0f) - (input.GetKey(TiltLeftKey) ? 1f : 0f);
            float y = (input.GetKey(TiltForwardKey) ? 1f : 0f) - (input.GetKey(TiltBackKey) ? 1f : 0f);
            if (UseGamepad && input.GamepadConnected)
            {
                var s = input.Gamepad.RightStick;
                if (MathF.Abs(s.X) > MathF.Abs(x)) x = s.X;
                if (MathF.Abs(s.Y) > MathF.Abs(y)) y = s.Y;
            }
            x *= MaxTilt; y *= MaxTilt;
            var target = new Vector3(x, y, -MathF.Sqrt(MathF.Max(0f, 1f - x * x - y * y)));
            Acceleration = Vec.Lerp(Acceleration, target, Response * Time.UnscaledDeltaTime);
        }
        Publish();
    }

    protected override void OnDisable()
    {
        if (publishedAxis != null) Engine.TouchControls.RemoveContribution(this, publishedAxis);
        publishedAxis = null;
    }

    void Publish()
    {
        if (publishedAxis != AxisName && publishedAxis != null) Engine.TouchControls.RemoveContribution(this, publishedAxis);
        publishedAxis = AxisName;
        if (string.IsNullOrEmpty(AxisName)) return;
        Engine.TouchControls.SetContribution(this, AxisName, Math.Clamp(Acceleration.X * Sensitivity, -1f, 1f));
    }
}
