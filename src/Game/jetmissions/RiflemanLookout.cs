using Platform.Animation;
using Platform.Core;

namespace Game.JetMissions;

/// <summary>A rifleman raises his rifle now and then: sets the animator's "ataca" flag every few seconds; the aim
/// state clears it again when it ends.</summary>
internal sealed class RiflemanLookout : Behaviour
{
    public const float Interval = 4f;

    public Animator? animator;
    float wait = Interval;

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || animator == null) return;
        wait = Interval;
        animator.SetBool("ataca", true);
    }
}
