using Platform.Core;

namespace Platform.Audio;

/// <summary>Where a source's own clip is (one-shots are tracked apart).</summary>
public enum AudioPlayState
{
    Stopped,
    Playing,
    Paused,
    /// <summary>Reached the end of a clip that does not loop; the host lets the sound ring out.</summary>
    Finished,
}

/// <summary>
/// Plays a clip at the entity. Playback time runs on game time (scaled frame time times pitch), so whether a clip
/// is still playing is known without an audio device; the host mirrors the sources onto the device when it has one.
/// A source that is not active and enabled does not play.
/// </summary>
public sealed class AudioSource : Behaviour
{
    AudioClip? clip;
    float volume = 1f, pitch = 1f, spatialBlend, dopplerLevel = 1f;
    float minDistance = 1f, maxDistance = 500f;
    internal double time;
    internal int startFrame;
    internal int playingOneShots;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // a new clip ends what the old one was doing
            if (main != AudioPlayState.Stopped) { main = AudioPlayState.Stopped; time = 0; paused = false; }
            clip = value;
        }
    }

    public float Volume { get => volume; set => volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>Playback rate, 0 to 3 (reverse play is not supported).</summary>
    public float Pitch { get => pitch; set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f); }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Heard at the music volume rather than the effects volume.</summary>
    public bool IsMusic { get; set; }
    /// <summary>Starts the clip whenever the source becomes active and enabled.</summary>
    public bool PlayOnAwake { get; set; } = true;
    /// <summary>0 = heard the same everywhere, 1 = attenuated by distance to the listener.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Math.Clamp(value, 0f, 1f); }
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Math.Clamp(value, 0f, 5f); }
    /// <summary>Distance up to which a spatial source is heard at full volume.</summary>
    public float MinDistance { get => minDistance; set => minDistance = MathF.Max(0.01f, value); }
    /// <summary>Distance beyond which a spatial source gets no quieter.</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = MathF.Max(minDistance, value); }

    AudioPlayState main;
    bool paused;

    /// <summary>The own clip's state; <see cref="AudioPlayState.Paused"/> while the source is paused mid-clip.</summary>
    public AudioPlayState State => paused && main == AudioPlayState.Playing ? AudioPlayState.Paused : main;
    /// <summary>Bumped on every start of the source's own clip, so a host can tell a restart from a continuation.</summary>
    public int PlaySerial { get; private set; }
    /// <summary>Bumped when the source is stopped by a call or by being disabled (one-shots end with it).</summary>
    public int StopSerial { get; private set; }

    /// <summary>True while the own clip plays or any one-shot of this source is still sounding.</summary>
    public bool IsPlaying => !paused && (main == AudioPlayState.Playing || playingOneShots > 0);

    /// <summary>True while paused: neither the clip nor the one-shots advance.</summary>
    public bool IsPaused => paused;

    /// <summary>Seconds into the own clip (the engine's clock stays reachable as <c>Engine.Time</c>).</summary>
    public new float Time
    {
        get => (float)time;
        set => time = clip == null ? 0 : Math.Clamp(value, 0.0, clip.Length);
    }

    AudioSystem System => Engine.Audio;

    public void Play()
    {
        if (!IsActiveAndEnabled || clip == null) return;
        main = AudioPlayState.Playing;
        paused = false;
        time = 0;
        startFrame = StartFrame(Engine);
        PlaySerial++;
    }

    /// <summary>Plays a clip on top of whatever the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!IsActiveAndEnabled || oneShot == null) return;
        System.StartOneShot(this, oneShot, volumeScale);
    }

    /// <summary>Stops the clip and the one-shots and rewinds.</summary>
    public void Stop()
    {
        bool any = main != AudioPlayState.Stopped || playingOneShots > 0;
        main = AudioPlayState.Stopped;
        paused = false;
        time = 0;
        if (!any) return;
        StopSerial++;
        if (playingOneShots > 0) System.StopOneShots(this);
    }

    public void Pause()
    {
        if (IsPlaying) paused = true;
    }

    public void UnPause() => paused = false;

    protected override void OnEnable()
    {
        System.Register(this);
        if (PlayOnAwake && clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        System.Unregister(this);
    }

    /// <summary>The frame in which a clip started now begins to sound: this one, or the next when between frames.</summary>
    internal static int StartFrame(Engine engine) => engine.InFrame ? engine.Time.FrameCount : engine.Time.FrameCount + 1;

    /// <summary>Advances the own clip by a span of game time; called by the audio system.</summary>
    internal void Advance(float dt, int frame)
    {
        if (main != AudioPlayState.Playing || paused || clip == null || startFrame == frame) return;
        time += (double)dt * pitch;
        double length = clip.Length;
        if (time < length) return;
        if (Loop && length > 0) time %= length;
        else { main = AudioPlayState.Finished; time = 0; }
    }
}
