using Platform.Audio;
using Platform.Core;

namespace Game.Flight;

/// <summary>The aircraft parts' sound sources: on the part's entity, started by the part, no doppler.</summary>
internal static class AircraftSound
{
    public static AudioSource Add(Entity entity, AudioClip clip, bool loop, float volume)
    {
        var source = entity.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        source.Loop = loop;
        source.Volume = volume;
        source.DopplerLevel = 0f;
        return source;
    }
}
