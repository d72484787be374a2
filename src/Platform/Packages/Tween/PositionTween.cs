using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Packages.Tween;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutBounce }

/// <summary>
/// Moves a UI element's anchored position from <see cref="From"/> to <see cref="To"/> over <see cref="Duration"/>
/// seconds after <see cref="Delay"/>, shaped by <see cref="Ease"/>. Runs on unscaled time unless
/// <see cref="IgnoreTimeScale"/> is cleared, so panels slide in while the game is paused. On an entity without a
/// <see cref="RectTransform"/> it moves the local position instead: x and y from From/To, z from
/// <see cref="FromZ"/>/<see cref="ToZ"/>. Enabling it with <see cref="PlayOnEnable"/> restarts it.
/// </summary>
public sealed class PositionTween : Behaviour
{
    public Vector2 From;
    public Vector2 To;
    public float FromZ, ToZ;
    public float Duration = 0.5f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public bool PlayOnEnable = true;
    public bool IgnoreTimeScale = true;

    float elapsed;
    RectTransform? rect;
    bool rectLooked;

    public bool IsPlaying { get; private set; }
    /// <summary>Seconds since the start, the delay included.</summary>
    public float Elapsed => elapsed;
    public event Action? Finished;

    /// <summary>From the beginning: the element jumps to <see cref="From"/> and the delay starts again.</summary>
    public void Restart()
    {
        elapsed = 0f;
        IsPlaying = true;
        Apply(0f);
    }

    /// <summary>Resumes a paused tween, or restarts one that has finished or never ran.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        if (elapsed <= 0f || elapsed >= Delay + Duration) Restart();
        else IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        elapsed += IgnoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // a tolerance so that 60 frames of 1/60 s make one second
        bool done = elapsed + 1e-4f >= Delay + MathF.Max(Duration, 0f);
        float t = Duration > 0f ? (elapsed - Delay) / Duration : 0f;
        if (!done)
        {
            Apply(MathF.Max(t, 0f));
            return;
        }
        IsPlaying = false;
        Apply(1f);
        Finished?.Invoke();
    }

    void Apply(float t)
    {
        if (!rectLooked) { rect = GetComponent<RectTransform>(); rectLooked = true; }
        float k = Evaluate(Ease, t);
        if (t >= 1f) k = 1f;
        var p = From + (To - From) * k;
        if (rect != null && !rect.IsDestroyed) rect.AnchoredPosition = t >= 1f ? To : p;
        else Transform.LocalPosition = t >= 1f ? new Vector3(To, ToZ) : new Vector3(p, FromZ + (ToZ - FromZ) * k);
    }

    /// <summary>The eased fraction at <paramref name="t"/> in 0..1 (overshooting eases leave 0..1 in between).</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.OutBack:
            {
                const float c1 = 1.70158f, c3 = c1 + 1f;
                float u = t - 1f;
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            case Ease.OutBounce: return Bounce(t);
            default: return t;
        }
    }

    static float Bounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
