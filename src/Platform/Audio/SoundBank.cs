namespace Platform.Audio;

/// <summary>
/// Clips by name. The game's synthesised sounds ("click", "clank", "lift", "fail", "success", "siren", "engine",
/// "wind", "stall", "starter", "tick") are registered from the start and made on first request or by <see cref="Preload"/>.
/// </summary>
public sealed class SoundBank
{
    readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<AudioClip>> makers = new(StringComparer.Ordinal);

    public SoundBank(bool withGameSounds = true)
    {
        if (!withGameSounds) return;
        foreach (var (name, make) in Synth.SharedGameSounds) makers[name] = make;
    }

    /// <summary>Makes the game's synthesised sounds for every bank of the process, so that no scene load pays for
    /// them (thread-safe: a start-up thread can do it while the menus show).</summary>
    public static void MakeGameSounds() => Synth.MakeAll();

    /// <summary>Registers a clip under a name, replacing any clip or maker of that name.</summary>
    public void Add(string name, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        makers.Remove(name);
        clips[name] = clip;
    }

    /// <summary>Registers a clip under its own name.</summary>
    public void Add(AudioClip clip) => Add(clip.Name, clip);

    /// <summary>Registers a clip made on first request.</summary>
    public void AddLazy(string name, Func<AudioClip> make)
    {
        clips.Remove(name);
        makers[name] = make;
    }

    public bool Contains(string name) => clips.ContainsKey(name) || makers.ContainsKey(name);

    public bool TryGet(string name, out AudioClip clip)
    {
        if (clips.TryGetValue(name, out clip!)) return true;
        if (!makers.Remove(name, out var make)) return false;
        clip = make();
        clips[name] = clip;
        return true;
    }

    /// <summary>The clip of that name, or null.</summary>
    public AudioClip? Get(string name) => TryGet(name, out var c) ? c : null;

    public AudioClip this[string name] =>
        TryGet(name, out var c) ? c : throw new KeyNotFoundException($"no sound named '{name}'");

    /// <summary>Names of every registered clip, made or not.</summary>
    public IEnumerable<string> Names => clips.Keys.Concat(makers.Keys);

    /// <summary>Makes every clip not made yet (at start-up, so no frame pays for it later).</summary>
    public void Preload()
    {
        foreach (var name in makers.Keys.ToArray()) TryGet(name, out _);
    }
}
