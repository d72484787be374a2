using Game.Mission;
using Platform.Audio;
using Platform.Core;
using Platform.Rendering;
using Platform.UI;

namespace Game.Level;

/// <summary>
/// The timer panel's warning: the bar under the countdown shows the share of the level's time left; in the last
/// <see cref="WarningSeconds"/> the bar and the digits turn red, the panel pulses once a second and a tick sounds
/// with each second. Reads the countdown on the main camera; while the game is paused it stands still.
/// </summary>
internal sealed class CountdownBar : Behaviour
{
    public const float WarningSeconds = 30f;

    public TimeController? Timer;
    /// <summary>Filled horizontally from the left.</summary>
    public Image? Bar;
    public Text? Digits;
    /// <summary>Scaled by the pulse.</summary>
    public RectTransform? Panel;
    public AudioSource? Source;
    public AudioClip? Tick;

    public Color BarColor = Color.FromHex(0xFFC629);
    public Color DigitsColor = Color.White;
    public static readonly Color Warning = Color.FromHex(0xFF3B30);

    float limit = -1f;
    int lastWhole = int.MaxValue;

    /// <summary>True in the last seconds.</summary>
    public bool Warned { get; private set; }

    protected override void Update()
    {
        var t = Timer;
        if (t == null || !t.IsActiveAndEnabled) return;
        if (limit < 0f)
        {
            int b = Engine.Scenes.ActiveIndex;
            limit = b >= 0 && b < t.timeToCompleteLevels.Length ? t.timeToCompleteLevels[b] : t.timeToCompleteLevel;
            if (limit <= 0f) limit = 1f;
        }
        float left = MathF.Max(t.timeToCompleteLevel, 0f);
        if (Bar != null) Bar.FillAmount = Math.Clamp(left / limit, 0f, 1f);

        Warned = left <= WarningSeconds && left > 0f;
        int whole = (int)MathF.Ceiling(left);
        float pulse = 0f;
        if (Warned)
        {
            // strongest as a second begins, gone by its end
            float into = whole - left;
            pulse = (1f - into) * (1f - into);
            if (whole < lastWhole && !TimeController.isGamePaused) Source?.PlayOneShot(Tick, 0.8f);
        }
        lastWhole = whole;
        var red = Color.Lerp(Warning, Color.White, 0.35f * pulse);
        if (Bar != null) Bar.Color = Warned ? red : BarColor;
        if (Digits != null) Digits.Color = Warned ? red : DigitsColor;
        if (Panel != null)
        {
            float s = 1f + 0.08f * pulse;
            Panel.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1f);
        }
    }
}
