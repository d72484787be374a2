using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Game.Level;

/// <summary>
/// Sits on "Outer" next to its animator. The dialogs enable the animator to bring their button rows in after a short
/// delay; failure, time up and pause stop the game clock that animators run on, so while the time scale is 0 this
/// plays the same clip on the real clock. Once no dialog is open it puts the rows at rest and disables the animator,
/// so the next dialog plays the intro again.
/// </summary>
internal sealed class DialogButtonsIn : Behaviour
{
    public Animator? animator;
    public AnimationClip? clip;
    /// <summary>The panels whose button rows the clip animates.</summary>
    public Entity[] panels = [];

    bool playing;
    float elapsed;

    /// <summary>How long the rows stay hidden, then how long they take to grow in.</summary>
    public const float Delay = 0.35f, GrowSeconds = 0.5f;

    /// <summary>The clip: every panel's button row held at scale 0 for <see cref="Delay"/>, then grown to full size with
    /// a small overshoot.</summary>
    public static AnimationClip BuildClip(IEnumerable<string> rowPaths)
    {
        var c = new AnimationClip("ButtonsIn") { WrapMode = WrapMode.ClampForever };
        var hidden = new Vector3(0f, 0f, 1f);
        foreach (var path in rowPaths)
            c.Scale(path, KeyInterpolation.Linear,
                (0f, hidden), (Delay, hidden), (Delay + GrowSeconds * 0.75f, new Vector3(1.08f, 1.08f, 1f)),
                (Delay + GrowSeconds, Vector3.One));
        return c;
    }

    protected override void LateUpdate()
    {
        if (animator == null || clip == null) return;
        if (!animator.Enabled)
        {
            playing = false;
            return;
        }
        if (!playing)
        {
            playing = true;
            elapsed = 0f;
        }
        else elapsed += Time.UnscaledDeltaTime;
        if (!AnyPanelOpen())
        {
            clip.SampleAnimation(Entity, clip.Length);
            animator.Enabled = false;
            playing = false;
            return;
        }
        if (Time.TimeScale <= 0f) clip.SampleAnimation(Entity, elapsed);
    }

    bool AnyPanelOpen()
    {
        foreach (var p in panels)
            if (p != null && p.ActiveSelf) return true;
        return false;
    }
}
