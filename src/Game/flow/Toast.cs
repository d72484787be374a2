using Platform.Core;
using Platform.UI;

namespace Game.Flow;

/// <summary>A short message over a screen that hides itself after <see cref="Seconds"/> of real time.</summary>
internal sealed class Toast : Behaviour
{
    public Text? text;
    /// <summary>What shows and hides (the text's backing strip); the text itself when unset.</summary>
    public Entity? strip;
    public float Seconds = 2.5f;
    float left;

    public bool IsShowing => left > 0f;

    public void Show(string message)
    {
        if (text == null) return;
        text.Value = message;
        (strip ?? text.Entity).SetActive(true);
        left = Seconds;
    }

    protected override void Update()
    {
        if (left <= 0f) return;
        left -= Time.UnscaledDeltaTime;
        if (left <= 0f) (strip ?? text?.Entity)?.SetActive(false);
    }
}
