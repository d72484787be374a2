using System.Collections;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// The legacy clip player: clips by name, each with a state (time, speed, wrap mode). Play time advances after
/// update with scaled time; setting a playing state's time or calling <see cref="Sample"/> poses at once.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable<AnimationState>
{
    readonly List<AnimationState> states = new();
    AnimationClip? clip;
    WrapMode wrapMode = WrapMode.Default;
    internal int systemIndex = -1;

    /// <summary>The default clip, played by <see cref="Play()"/> and when the component is enabled with
    /// <see cref="PlayAutomatically"/>. Setting it adds it.</summary>
    public AnimationClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (value != null && GetClip(value.Name) != value) AddClip(value, value.Name);
        }
    }

    public bool PlayAutomatically { get; set; } = true;

    /// <summary>Wrap mode for every state (states may override theirs afterwards).</summary>
    public WrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            foreach (var s in states) s.WrapMode = value;
        }
    }

    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states)
                if (s.Name == name) return s;
            return null;
        }
    }

    public int GetClipCount() => states.Count;

    public AnimationClip? GetClip(string name) => this[name]?.Clip;

    /// <summary>Adds a clip under a name (its own by default), replacing any clip of that name.</summary>
    public AnimationState AddClip(AnimationClip newClip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        name ??= newClip.Name;
        RemoveClip(name);
        var s = new AnimationState(this, newClip, name, wrapMode);
        states.Add(s);
        return s;
    }

    public void RemoveClip(string name)
    {
        int i = states.FindIndex(s => s.Name == name);
        if (i >= 0) states.RemoveAt(i);
    }

    public void RemoveClip(AnimationClip removed) => states.RemoveAll(s => s.Clip == removed);

    /// <summary>Plays the default clip.</summary>
    public bool Play() => clip != null && Play(FindName(clip));

    string FindName(AnimationClip c)
    {
        foreach (var s in states)
            if (s.Clip == c) return s.Name;
        return c.Name;
    }

    /// <summary>Plays the named clip from its current time (0 unless set or already playing) and stops the others.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state == null)
        {
            Log.Warning($"{this}: no animation named '{name}'");
            return false;
        }
        foreach (var s in states)
            if (s != state && s.Enabled) Halt(s);
        state.Binding.Refresh(true);
        state.Enabled = true;
        return true;
    }

    /// <summary>Switches to the named clip at once (there is no blending).</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f) => Play(name);

    public void Stop()
    {
        foreach (var s in states) Halt(s);
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) Halt(s);
    }

    static void Halt(AnimationState s)
    {
        s.Enabled = false;
        s.time = 0f;
        s.touched++;
    }

    public void Rewind()
    {
        foreach (var s in states) s.Time = 0f;
    }

    public void Rewind(string name)
    {
        var s = this[name];
        if (s != null) s.Time = 0f;
    }

    /// <summary>True when any clip plays.</summary>
    public bool IsPlaying()
    {
        foreach (var s in states)
            if (s.Enabled) return true;
        return false;
    }

    public bool IsPlaying(string name) => this[name]?.Enabled == true;

    /// <summary>Poses the entity at the current times of the playing clips, now.</summary>
    public void Sample()
    {
        foreach (var s in states)
            if (s.Enabled) Pose(s);
    }

    internal void SampleNow(AnimationState s)
    {
        if (entity != null && !IsDestroyed) Pose(s);
    }

    static void Pose(AnimationState s) =>
        s.Binding.Sample(ClipTimeline.Local(s.time, s.Length, s.ResolvedWrap), s.Weight);

    protected override void OnEnable()
    {
        Engine.Animation.Register(this);
        if (PlayAutomatically && clip != null) Play();
    }

    protected override void OnDisable() => Engine.Animation.Unregister(this);

    internal void Advance(float dt)
    {
        var system = Engine.Animation;
        for (int i = 0; i < states.Count; i++)
        {
            var s = states[i];
            if (!s.Enabled) continue;
            float from = s.time, length = s.Length;
            bool fresh = s.fresh;
            s.fresh = false;
            s.time += dt * s.Speed;
            var wrap = s.ResolvedWrap;
            bool ended = wrap == WrapMode.Once && (s.Speed >= 0f ? s.time >= length : s.time <= 0f);
            Pose(s);
            int touched = s.touched;
            ClipTimeline.FireEvents(system, Entity, s.Clip, wrap, from, s.time, fresh);
            if (IsDestroyed) return;
            // a clip played once stops at its end, leaving its last pose, unless an event restarted it
            if (ended && s.touched == touched) Halt(s);
        }
    }

    public IEnumerator<AnimationState> GetEnumerator() => states.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
