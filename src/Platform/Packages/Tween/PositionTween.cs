using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Platform.Packages.Tween;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutBounce }

/// <summary>Moves a UI element's anchored position from <see cref="From"/> to <see cref="To"/> over a duration.</summary>
public sealed class PositionTween : Behaviour
{
    public Vector2 From;
    public Vector2 To;
    public float Duration = 0.5f;
    public float Delay;
    public Ease Ease = Ease.OutQuad;
    public bool PlayOnEnable = true;
    public bool IgnoreTimeScale = true;

    public bool IsPlaying { get; private set; }
    public event Action? Finished;

    public void Play() => IsPlaying = true;
    public void Restart() => IsPlaying = true;
}
