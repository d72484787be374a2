namespace Platform.Animation;

/// <summary>One clip of a legacy <see cref="Animation"/>: its play time, speed, wrap mode and whether it plays.</summary>
public sealed class AnimationState
{
    readonly Animation owner;
    ClipBinding? binding;
    internal float time;
    internal bool fresh;     // play has just begun at the current time
    internal int touched;    // bumped by any outside change of time or play
    bool enabled;

    internal AnimationState(Animation owner, AnimationClip clip, string name, WrapMode wrap)
    {
        this.owner = owner;
        Clip = clip;
        Name = name;
        WrapMode = wrap;
    }

    internal ClipBinding Binding => binding ??= Clip.Binding(owner.Transform);

    public string Name { get; }
    public AnimationClip Clip { get; }
    public float Length => Clip.Length;
    public float Speed { get; set; } = 1f;
    public float Weight { get; set; } = 1f;
    public int Layer { get; set; }
    /// <summary>This state's wrap mode; <see cref="WrapMode.Default"/> takes the clip's.</summary>
    public WrapMode WrapMode { get; set; }
    internal WrapMode ResolvedWrap => ClipTimeline.Resolve(WrapMode, Clip);

    /// <summary>Play time in seconds; it runs past the clip's length when clamped forever or looping. Setting it
    /// on a playing state shows the pose at once.</summary>
    public float Time
    {
        get => time;
        set
        {
            time = float.IsFinite(value) ? value : 0f;
            touched++;
            if (enabled) { fresh = true; owner.SampleNow(this); }
        }
    }

    /// <summary>Play time over clip length: 0 at the start, 1 at the end, on past 1 when clamped forever.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? time / Length : 0f;
        set => Time = value * Length;
    }

    public float NormalizedSpeed
    {
        get => Length > 0f ? Speed / Length : 0f;
        set => Speed = value * Length;
    }

    /// <summary>True while the state plays.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            touched++;
            if (value) fresh = true;
        }
    }

    public override string ToString() => $"{Name} t={time:0.###}{(enabled ? " playing" : "")}";
}
