namespace Platform.Input;

/// <summary>An analogue value an axis can read. Sticks are y-up; mouse movement is in screen units per frame.</summary>
public enum AnalogSource
{
    MouseX, MouseY, ScrollWheel,
    LeftStickX, LeftStickY, RightStickX, RightStickY,
    /// <summary>Right trigger minus left trigger.</summary>
    Triggers, LeftTrigger, RightTrigger,
    DPadX, DPadY,
}

/// <summary>An analogue part of an axis: the source times <paramref name="Scale"/>, zero inside the dead zone and
/// rescaled outside it so the value still reaches the full range.</summary>
public readonly record struct AnalogBinding(AnalogSource Source, float Scale = 1f, float DeadZone = 0f);

/// <summary>
/// A named axis. Its keys give a smoothed value that moves toward the pressed direction at <see cref="Sensitivity"/>
/// units per second and back to 0 at <see cref="Gravity"/>; analogue bindings and a virtual value (an on-screen
/// control) are read as they are. Of all parts the one with the largest magnitude is the axis value.
/// </summary>
public sealed class InputAxis(string name)
{
    public string Name { get; } = name;
    public Key Positive { get; set; }
    public Key Negative { get; set; }
    public Key AltPositive { get; set; }
    public Key AltNegative { get; set; }
    public float Gravity { get; set; } = 3f;
    public float Sensitivity { get; set; } = 3f;
    /// <summary>Smoothed key values smaller than this read as 0.</summary>
    public float Dead { get; set; } = 0.001f;
    /// <summary>Pressing the opposite direction first jumps the smoothed value to 0.</summary>
    public bool Snap { get; set; } = true;
    public bool Invert { get; set; }
    public List<AnalogBinding> Analog { get; } = new();

    float smoothed, digital, analog, virtualValue;

    /// <summary>The value of the on-screen control feeding this axis (0 when none does).</summary>
    public float VirtualValue
    {
        get => virtualValue;
        set => virtualValue = float.IsNaN(value) ? 0f : value;
    }

    public float Value
    {
        get
        {
            float keys = MathF.Abs(smoothed) < Dead ? 0f : smoothed;
            float v = Larger(Larger(keys, analog), virtualValue);
            return Invert ? -v : v;
        }
    }

    public float RawValue
    {
        get
        {
            float v = Larger(Larger(digital, analog), virtualValue);
            return Invert ? -v : v;
        }
    }

    public void Reset() { smoothed = 0f; digital = 0f; analog = 0f; }

    internal void Update(InputState s, float dt)
    {
        bool pos = Held(s, Positive) || Held(s, AltPositive);
        bool neg = Held(s, Negative) || Held(s, AltNegative);
        digital = (pos ? 1f : 0f) - (neg ? 1f : 0f);
        if (digital != 0f)
        {
            if (Snap && smoothed != 0f && MathF.Sign(smoothed) != MathF.Sign(digital)) smoothed = 0f;
            smoothed = MoveTowards(smoothed, digital, Sensitivity * dt);
        }
        else smoothed = MoveTowards(smoothed, 0f, Gravity * dt);

        float a = 0f;
        for (int i = 0; i < Analog.Count; i++)
        {
            var b = Analog[i];
            a = Larger(a, ApplyDeadZone(s.ReadAnalog(b.Source), b.DeadZone) * b.Scale);
        }
        analog = a;
    }

    static bool Held(InputState s, Key k) => k != Key.None && s.GetKey(k);

    static float ApplyDeadZone(float v, float dz)
    {
        if (dz <= 0f) return v;
        float m = MathF.Abs(v);
        if (m <= dz) return 0f;
        return MathF.Sign(v) * MathF.Min(1f, (m - dz) / (1f - dz));
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    internal static float Larger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;
}
