using Platform.Core;
using Platform.Rendering;

namespace Game.Vehicles;

/// <summary>Flashes a light bar: the red and blue halves take turns, three quick pulses each.</summary>
internal sealed class LightBarFlasher : Behaviour
{
    public Material? Red, Blue;
    public Color RedOn = Color.FromHex(0xFF3B30), BlueOn = Color.FromHex(0x2F7BFF);
    public Color RedOff = Color.FromHex(0x4A1412), BlueOff = Color.FromHex(0x112044);
    /// <summary>Seconds for both halves to have their turn.</summary>
    public float Period = 0.9f;

    /// <summary>Whether the red (true) or the blue half is lit at <paramref name="time"/> seconds.</summary>
    public bool RedLit(float time, out bool blueLit)
    {
        float phase = time / Period % 1f;
        float half = phase < 0.5f ? phase * 2f : (phase - 0.5f) * 2f;
        bool pulse = half % (1f / 3f) < 0.2f;
        blueLit = phase >= 0.5f && pulse;
        return phase < 0.5f && pulse;
    }

    protected override void Update()
    {
        bool red = RedLit(Time.GameTime, out bool blue);
        if (Red != null) Red.Color = red ? RedOn : RedOff;
        if (Blue != null) Blue.Color = blue ? BlueOn : BlueOff;
    }
}
