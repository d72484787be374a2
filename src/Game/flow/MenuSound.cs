using Platform.Audio;
using Platform.Core;
using Platform.Input;

namespace Game.Flow;

/// <summary>The click of a screen's buttons: a one-shot of the screen's clip on the screen's own audio source.</summary>
static class MenuSound
{
    public static void Play(Behaviour screen, AudioClip? clip)
    {
        var source = screen.Entity.GetComponent<AudioSource>();
        source?.PlayOneShot(clip);
    }

    /// <summary>The device back key: Escape released in this frame.</summary>
    public static bool BackReleased(Engine engine) => engine.Input.GetKeyUp(Key.Back);

    /// <summary>The back key changes scenes only on the phone build.</summary>
    public static bool IsAndroid(Engine engine) => engine.Options.Platform == "android";
}
