using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>A one-shot that is still sounding.</summary>
public readonly struct OneShotVoice
{
    /// <summary>Unique and increasing within one engine.</summary>
    public int Id { get; init; }
    public AudioSource Source { get; init; }
    public AudioClip Clip { get; init; }
    public float VolumeScale { get; init; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; init; }
}

/// <summary>
/// Advances every live source and one-shot by game time after late update. A clip started in a frame begins to
/// advance in the next one, the frame in which a host starts to hear it.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    struct Voice
    {
        public int Id;
        public AudioSource Source;
        public AudioClip Clip;
        public float VolumeScale;
        public double Time;
        public int StartFrame;
    }

    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    readonly List<AudioListener> listeners = new();
    readonly List<Voice> voices = new();
    int nextVoiceId = 1;
    float volume = 1f, musicVolume = 1f, effectsVolume = 1f;

    public AudioSystem(Engine engine)
    {
        this.engine = engine;
        Sounds = new SoundBank();
    }

    /// <summary>Named clips of the game (the synthesised set is registered from the start).</summary>
    public SoundBank Sounds { get; }

    /// <summary>Overall volume, 0 to 1.</summary>
    public float Volume { get => volume; set => volume = Clamp01(value); }
    /// <summary>Volume of the sources marked <see cref="AudioSource.IsMusic"/>, 0 to 1.</summary>
    public float MusicVolume { get => musicVolume; set => musicVolume = Clamp01(value); }
    /// <summary>Volume of every other source, 0 to 1.</summary>
    public float EffectsVolume { get => effectsVolume; set => effectsVolume = Clamp01(value); }

    static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);

    /// <summary>Sources that are active and enabled, in the order they became so.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    public int OneShotCount => voices.Count;

    public OneShotVoice GetOneShot(int index)
    {
        var v = voices[index];
        return new OneShotVoice { Id = v.Id, Source = v.Source, Clip = v.Clip, VolumeScale = v.VolumeScale, Time = (float)v.Time };
    }

    /// <summary>Loudness the source is heard at: its volume, mute, the overall and its group's volume and, for spatial sources,
    /// distance attenuation (inverse distance between the source's minimum and maximum distance).</summary>
    public float Gain(AudioSource s, float volumeScale = 1f)
    {
        if (s.Mute) return 0f;
        float g = s.Volume * volumeScale * volume * (s.IsMusic ? musicVolume : effectsVolume);
        var listener = Listener;
        if (s.SpatialBlend > 0f && listener != null)
        {
            float d = Vector3.Distance(s.Transform.Position, listener.Transform.Position);
            d = Math.Clamp(d, s.MinDistance, s.MaxDistance);
            float attenuation = s.MinDistance / d;
            g *= 1f + (attenuation - 1f) * s.SpatialBlend;
        }
        return Math.Clamp(g, 0f, 1f);
    }

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void AddListener(AudioListener l)
    {
        if (!listeners.Contains(l)) listeners.Add(l);
    }

    internal void RemoveListener(AudioListener l) => listeners.Remove(l);

    internal void StartOneShot(AudioSource s, AudioClip clip, float volumeScale)
    {
        voices.Add(new Voice
        {
            Id = nextVoiceId++, Source = s, Clip = clip, VolumeScale = Math.Max(0f, volumeScale),
            StartFrame = AudioSource.StartFrame(engine),
        });
        s.playingOneShots++;
    }

    internal void StopOneShots(AudioSource s)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
            if (voices[i].Source == s) RemoveVoice(i);
    }

    void RemoveVoice(int i)
    {
        voices[i].Source.playingOneShots--;
        // keep the order of starts: hosts read ids in increasing order
        voices.RemoveAt(i);
    }

    void IEngineSystem.AfterLateUpdate(float dt)
    {
        int frame = engine.Time.FrameCount;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(dt, frame);
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.StartFrame == frame || v.Source.IsPaused) continue;
            v.Time += (double)dt * v.Source.Pitch;
            if (v.Time >= v.Clip.Length) RemoveVoice(i);
            else voices[i] = v;
        }
    }

    void IEngineSystem.BehaviourDestroyed(Behaviour b)
    {
        if (b is AudioSource s) { StopOneShots(s); sources.Remove(s); }
        else if (b is AudioListener l) listeners.Remove(l);
    }
}
