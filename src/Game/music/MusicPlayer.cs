using Platform.Audio;
using Platform.Core;

namespace Game.Music;

/// <summary>
/// Plays the active scene's track (<see cref="MusicTracks.ForScene"/>) on two looping music sources that live across
/// scene loads, crossfading (equal power, real time, so a paused game fades too) when the track changes; a scene of
/// the same kind keeps the loop going. The sources are marked as music, so the master and music volumes act on them
/// live. A track not made yet starts fading in once it is.
/// </summary>
public sealed class MusicPlayer : Behaviour
{
    public const string EntityName = "Music";
    /// <summary>Seconds a crossfade takes.</summary>
    public const float FadeSeconds = 1.5f;

    readonly AudioSource[] sources = new AudioSource[2];
    readonly string?[] tracks = new string?[2];
    readonly float[] fades = new float[2];
    int seenLoad = -1;

    /// <summary>The track the active scene asks for.</summary>
    public string? Wanted { get; private set; }

    /// <summary>Puts the player on an entity of its own that stays across scene loads and starts making the tracks.</summary>
    public static MusicPlayer Attach(Engine engine)
    {
        MusicLibrary.Start();
        return engine.Build(() =>
        {
            var e = engine.CreateEntity(EntityName);
            engine.DontDestroyOnLoad(e);
            return e.AddComponent<MusicPlayer>();
        });
    }

    /// <summary>Waits until every track is made (a soak measures memory from the start).</summary>
    public static void WaitForTracks() => MusicLibrary.WaitAll();

    protected override void Awake()
    {
        for (int i = 0; i < sources.Length; i++)
        {
            var s = Entity.AddComponent<AudioSource>();
            s.PlayOnAwake = false;
            s.Loop = true;
            s.IsMusic = true;
            s.Volume = 0f;
            sources[i] = s;
        }
    }

    /// <summary>The source playing a track, with its fade (0 silent, 1 full), or null.</summary>
    public AudioSource? SourceOf(string track, out float fade)
    {
        for (int i = 0; i < sources.Length; i++)
            if (tracks[i] == track && sources[i].State == AudioPlayState.Playing) { fade = fades[i]; return sources[i]; }
        fade = 0f;
        return null;
    }

    protected override void Update()
    {
        var scenes = Engine.Scenes;
        if (scenes.LoadCount != seenLoad)
        {
            seenLoad = scenes.LoadCount;
            Wanted = scenes.ActiveIndex >= 0 ? MusicTracks.ForScene(scenes.ActiveName) : null;
        }
        if (Wanted != null && tracks[0] != Wanted && tracks[1] != Wanted) StartWanted();

        float step = Time.UnscaledDeltaTime / FadeSeconds;
        for (int i = 0; i < sources.Length; i++)
        {
            bool up = tracks[i] != null && tracks[i] == Wanted;
            fades[i] = Math.Clamp(fades[i] + (up ? step : -step), 0f, 1f);
            var s = sources[i];
            s.Volume = MathF.Sin(fades[i] * MathF.PI * 0.5f);
            if (fades[i] == 0f && !up && tracks[i] != null)
            {
                s.Stop();
                tracks[i] = null;
            }
        }
    }

    /// <summary>Starts the wanted track on a silent source (one fading out is left to finish first).</summary>
    void StartWanted()
    {
        int free = tracks[0] == null ? 0 : tracks[1] == null ? 1 : -1;
        if (free < 0 || !MusicLibrary.TryGet(Wanted!, out var clip)) return;
        var s = sources[free];
        s.Clip = clip;
        s.Volume = 0f;
        s.Play();
        tracks[free] = Wanted;
        fades[free] = 0f;
    }
}
