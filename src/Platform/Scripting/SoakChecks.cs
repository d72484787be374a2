using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Scripting;

/// <summary>
/// Seeded random play: driving keys held for a while, now and then Enter, Space or the back key, and clicks at random
/// canvas points (press, release two frames later). The same seed gives the same input frame by frame.
/// </summary>
public sealed class RandomInput(int seed)
{
    static readonly Key[] DriveKeys = [Key.UpArrow, Key.DownArrow, Key.LeftArrow, Key.RightArrow, Key.W, Key.A, Key.S, Key.D, Key.Space];
    static readonly Key[] TapKeys = [Key.Enter, Key.Escape, Key.P];

    readonly Random random = new(seed);
    readonly int[] holdLeft = new int[DriveKeys.Length];
    Key tapped;
    int clickLeft;
    Vector2 pointer = InputState.ScreenSize / 2;

    /// <summary>Chance per frame of a click, and of a tap of one of the menu keys.</summary>
    public double ClickChance { get; set; } = 0.02;
    public double TapChance { get; set; } = 0.004;

    public Vector2 Pointer => pointer;

    /// <summary>Feeds one frame of input (call before each frame, as the only input).</summary>
    public void Feed(InputState input)
    {
        for (int i = 0; i < DriveKeys.Length; i++)
        {
            if (holdLeft[i] > 0) holdLeft[i]--;
            else if (random.NextDouble() < 0.02) holdLeft[i] = random.Next(10, 150);
            input.FeedKey(DriveKeys[i], holdLeft[i] > 0);
        }

        if (tapped != Key.None) { input.FeedKey(tapped, false); tapped = Key.None; }
        else if (random.NextDouble() < TapChance)
        {
            tapped = TapKeys[random.Next(TapKeys.Length)];
            input.FeedKey(tapped, true);
        }

        if (clickLeft > 0)
        {
            if (--clickLeft == 0) input.FeedMouseButton(MouseButton.Left, false);
        }
        else if (random.NextDouble() < ClickChance)
        {
            var to = new Vector2((float)random.NextDouble() * InputState.ScreenSize.X, (float)random.NextDouble() * InputState.ScreenSize.Y);
            if (input.FrameCount > 0) input.FeedMouseDelta(to - pointer);
            pointer = to;
            input.FeedPointer(pointer);
            input.FeedMouseButton(MouseButton.Left, true);
            clickLeft = ScriptPlayer.ClickFrames;
        }
    }
}

/// <summary>Finds poses that are no longer numbers.</summary>
public static class PoseScan
{
    /// <summary>The first live entity whose world position, rotation or scale is NaN or infinite.</summary>
    public static Entity? FirstNonFinite(Engine engine)
    {
        var list = engine.Entities;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e.IsDestroyed) continue;
            var t = e.Transform;
            if (!Finite(t.Position) || !Finite(t.Rotation) || !Finite(t.LocalScale)) return e;
        }
        return null;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}

/// <summary>
/// Whether managed memory keeps growing over a run that revisits the same places. Samples are taken at the same point
/// of each visit and keyed by what was visited; each key's first sample (the visit that filled caches) is left out and
/// each key's mean is taken away, so what a scene holds by design cancels and a leak shows as a rising line.
/// </summary>
public sealed class MemoryTrend
{
    readonly List<(string Key, double Seconds, long Bytes)> samples = new();

    /// <summary>Growth along the fitted line, over the span of the fitted samples, that counts as a leak.</summary>
    public long ToleranceBytes { get; set; } = 1 << 20;

    public int Count => samples.Count;
    public long FirstBytes => samples.Count > 0 ? samples[0].Bytes : 0;
    public long LastBytes => samples.Count > 0 ? samples[^1].Bytes : 0;
    public long PeakBytes { get; private set; }

    public void Add(string key, double seconds, long bytes)
    {
        samples.Add((key, seconds, bytes));
        PeakBytes = Math.Max(PeakBytes, bytes);
    }

    /// <summary>The verdict: slope in bytes per second, growth over the fitted span, the samples the fit used.</summary>
    public readonly record struct Result(bool Judged, bool Growing, double SlopeBytesPerSecond, double GrowthBytes, int Fitted);

    public Result Analyse()
    {
        var byKey = new Dictionary<string, List<(double s, long b)>>();
        foreach (var (key, s, b) in samples)
        {
            if (!byKey.TryGetValue(key, out var list)) byKey[key] = list = new();
            list.Add((s, b));
        }
        // a fixed-effects fit: time and bytes measured from each key's own means, one slope for all
        double sxy = 0, sxx = 0, lo = double.MaxValue, hi = double.MinValue;
        int fitted = 0;
        foreach (var list in byKey.Values)
        {
            if (list.Count < 3) continue; // after dropping the first, one sample says nothing about a trend
            double mx = 0, my = 0;
            for (int i = 1; i < list.Count; i++) { mx += list[i].s; my += list[i].b; }
            mx /= list.Count - 1;
            my /= list.Count - 1;
            for (int i = 1; i < list.Count; i++)
            {
                double dx = list[i].s - mx;
                sxy += dx * (list[i].b - my);
                sxx += dx * dx;
                lo = Math.Min(lo, list[i].s);
                hi = Math.Max(hi, list[i].s);
                fitted++;
            }
        }
        if (fitted < 3 || sxx <= 0) return new Result(false, false, 0, 0, fitted);
        double slope = sxy / sxx, growth = slope * (hi - lo);
        return new Result(true, growth > ToleranceBytes, slope, growth, fitted);
    }
}
