using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Flow;

/// <summary>
/// A click on a locked tile: the tile shakes, the screen's toast tells what opens it and the refusal sound plays.
/// </summary>
internal sealed class LockedFeedback : Behaviour
{
    public const float ShakeSeconds = 0.4f, ShakeAmplitude = 12f;

    public Button? button;
    /// <summary>The rectangles that shake together (the tile's face and its edge).</summary>
    public RectTransform[] parts = Array.Empty<RectTransform>();
    public Toast? toast;
    public string message = "";
    public AudioSource? source;
    public AudioClip? sound;

    Vector2[] home = Array.Empty<Vector2>();
    float shakeLeft;

    public bool IsShaking => shakeLeft > 0f;

    protected override void Start()
    {
        home = new Vector2[parts.Length];
        for (int i = 0; i < parts.Length; i++) home[i] = parts[i].AnchoredPosition;
        button?.OnLockedClick.AddListener(Refuse);
    }

    public void Refuse()
    {
        shakeLeft = ShakeSeconds;
        toast?.Show(message);
        source?.PlayOneShot(sound);
    }

    protected override void Update()
    {
        if (shakeLeft <= 0f) return;
        shakeLeft = MathF.Max(0f, shakeLeft - Time.UnscaledDeltaTime);
        float t = ShakeSeconds - shakeLeft;
        float dx = shakeLeft <= 0f ? 0f : MathF.Sin(t * 55f) * ShakeAmplitude * (shakeLeft / ShakeSeconds);
        for (int i = 0; i < parts.Length; i++) parts[i].AnchoredPosition = home[i] + new Vector2(dx, 0f);
    }
}
