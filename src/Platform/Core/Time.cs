namespace Platform.Core;

/// <summary>Frame and physics clocks. Game time scales with <see cref="TimeScale"/>; the real-time clocks do not.</summary>
public sealed class Time
{
    public const float DefaultFixedDeltaTime = 0.02f;
    float timeScale = 1f;

    /// <summary>Scaled frame time; inside a fixed step it reads the fixed step.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;
    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game time in seconds: the sum of scaled frame times (inside a fixed step: the fixed clock).</summary>
    public float GameTime => InFixedStep ? (float)FixedTimeD : (float)GameTimeD;
    public float FixedTime => (float)FixedTimeD;
    public float UnscaledTime => (float)UnscaledTimeD;
    public float RealtimeSinceStartup => (float)RealTimeD;
    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal double GameTimeD, FixedTimeD, UnscaledTimeD, RealTimeD;
    internal double FixedAccumulator;

    internal void BeginFrame(double realDelta)
    {
        if (realDelta < 0 || double.IsNaN(realDelta)) realDelta = 0;
        RealTimeD += realDelta;
        float unscaled = (float)Math.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeD += unscaled;
        FrameDeltaTime = unscaled * timeScale;
        GameTimeD += FrameDeltaTime;
        FixedAccumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>True while a fixed step is owed; consumes it.</summary>
    internal bool TakeFixedStep()
    {
        // a small tolerance so 0.02 + 0.02 + 0.02 reads as three steps, not two
        if (FixedAccumulator + 1e-9 < FixedDeltaTime) return false;
        FixedAccumulator -= FixedDeltaTime;
        FixedTimeD += FixedDeltaTime;
        return true;
    }
}
