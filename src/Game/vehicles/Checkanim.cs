/*
 * Start launches a routine that asks the Animation_specific on the same entity to play from
 * setframe for settime seconds; without that component, just the log line appears.
 */
using System.Collections;
using Game.Mission;
using Platform.Core;

namespace Game.Vehicles;

/// <summary>Plays a stretch of its entity's clip at start-up.</summary>
internal sealed class Checkanim : Behaviour
{
    public float setframe, settime;

    protected override void Start() => StartRoutine(Play());

    IEnumerator Play()
    {
        GetComponent<Animation_specific>()?.animplayspecificframe(setframe, settime);
        Log.Info($"Checkanim: frame {setframe} for {settime} s");
        yield return new WaitSeconds(settime + 2f);
    }
}
