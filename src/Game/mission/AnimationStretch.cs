using System.Collections;
using Platform.Core;
using LegacyAnimation = Platform.Animation.Animation;

namespace Game.Mission;

/// <summary>Plays one stretch of the entity's "Take 001" clip: from a frame (24 per second) for a number of seconds.</summary>
internal sealed class Animation_specific : Behaviour
{
    public const string ClipName = "Take 001";
    const float FramesPerSecond = 24f;

    public LegacyAnimation? anims;

    Routine? stopper;

    public void animplayspecificframe(float setframe, float settime)
    {
        anims = GetComponent<LegacyAnimation>();
        if (anims == null || !anims.Play(ClipName)) return;
        var state = anims[ClipName]!;
        state.Time = setframe / FramesPerSecond;
        state.Speed = 1f;
        // a new stretch replaces the one playing, so the old stop time does not cut it short
        StopRoutine(stopper);
        stopper = StartRoutine(StopAfter(settime));
    }

    IEnumerator StopAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        anims?.Stop();
    }
}
