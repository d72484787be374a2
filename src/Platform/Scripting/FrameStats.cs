namespace Platform.Scripting;

/// <summary>A series of per-frame samples (milliseconds, bytes...): mean, percentiles, maximum. Adding does not
/// allocate once the capacity given at construction is reached.</summary>
public sealed class FrameStats(int capacity = 1024)
{
    readonly List<double> samples = new(capacity);
    double[]? sorted;

    public int Count => samples.Count;

    public void Add(double value)
    {
        samples.Add(value);
        sorted = null;
    }

    public void Clear()
    {
        samples.Clear();
        sorted = null;
    }

    public double Sum
    {
        get
        {
            double s = 0;
            foreach (double v in samples) s += v;
            return s;
        }
    }

    public double Mean => samples.Count == 0 ? 0 : Sum / samples.Count;

    public double Max => samples.Count == 0 ? 0 : Sorted()[^1];

    /// <summary>The nearest-rank percentile: the smallest sample that at least <paramref name="percent"/> % of the
    /// samples do not exceed.</summary>
    public double Percentile(double percent)
    {
        if (samples.Count == 0) return 0;
        var s = Sorted();
        int rank = (int)Math.Ceiling(Math.Clamp(percent, 0, 100) / 100.0 * s.Length);
        return s[Math.Clamp(rank - 1, 0, s.Length - 1)];
    }

    double[] Sorted()
    {
        if (sorted != null) return sorted;
        sorted = samples.ToArray();
        Array.Sort(sorted);
        return sorted;
    }
}
