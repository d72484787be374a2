namespace Platform.Animation;

/// <summary>A key of a curve: time, value and the slopes on either side (an infinite slope holds the value).</summary>
public struct Keyframe(float time, float value, float inTangent, float outTangent)
{
    public float Time = time;
    public float Value = value;
    public float InTangent = inTangent;
    public float OutTangent = outTangent;

    /// <summary>A key with flat tangents.</summary>
    public Keyframe(float time, float value) : this(time, value, 0f, 0f) { }

    public override readonly string ToString() => $"({Time}, {Value})";
}

/// <summary>
/// A float over time through its keys, cubic Hermite between keys. Linear keys carry the slopes of their
/// segments and so interpolate exactly linearly. Before the first and after the last key the curve holds.
/// </summary>
public sealed class AnimationCurve
{
    Keyframe[] keys;
    int hint; // segment of the last evaluation; sampling moves forward in small steps

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>Bumped on every change, so bindings know to look again.</summary>
    internal int Version { get; private set; }

    public int Length => keys.Length;
    public Keyframe this[int index] => keys[index];

    /// <summary>A copy of the keys; setting replaces them.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = (Keyframe[])value.Clone();
            Array.Sort(keys, static (a, b) => a.Time.CompareTo(b.Time));
            Version++;
        }
    }

    public float StartTime => keys.Length == 0 ? 0f : keys[0].Time;
    public float EndTime => keys.Length == 0 ? 0f : keys[^1].Time;

    /// <summary>Adds a key with flat tangents and returns its index (a key at the same time is replaced).</summary>
    public int AddKey(Keyframe key)
    {
        int i = 0;
        while (i < keys.Length && keys[i].Time < key.Time) i++;
        if (i < keys.Length && keys[i].Time == key.Time) keys[i] = key;
        else
        {
            var k = new Keyframe[keys.Length + 1];
            Array.Copy(keys, k, i);
            k[i] = key;
            Array.Copy(keys, i, k, i + 1, keys.Length - i);
            keys = k;
        }
        Version++;
        return i;
    }

    /// <summary>Adds a key with smooth tangents.</summary>
    public int AddKey(float time, float value)
    {
        int i = AddKey(new Keyframe(time, value));
        SmoothTangents();
        return i;
    }

    public void MoveKey(int index, Keyframe key)
    {
        var k = Keys;
        k[index] = key;
        Keys = k;
    }

    public void RemoveKey(int index)
    {
        var k = new List<Keyframe>(keys);
        k.RemoveAt(index);
        keys = k.ToArray();
        Version++;
    }

    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;
        int i = hint;
        if (i >= n - 1 || keys[i].Time > time || keys[i + 1].Time < time) i = Segment(time);
        hint = i;
        return Hermite(keys[i], keys[i + 1], time);
    }

    int Segment(float time)
    {
        int lo = 0, hi = keys.Length - 1; // keys[lo].Time <= time < keys[hi].Time
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid; else hi = mid;
        }
        return lo;
    }

    static float Hermite(in Keyframe k0, in Keyframe k1, float time)
    {
        float dt = k1.Time - k0.Time;
        if (dt <= 0f) return k1.Value;
        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent)) return k0.Value;
        float s = (time - k0.Time) / dt, s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.Value + (s3 - 2f * s2 + s) * dt * k0.OutTangent
               + (-2f * s3 + 3f * s2) * k1.Value + (s3 - s2) * dt * k1.InTangent;
    }

    /// <summary>Gives every key a smooth slope (that of its neighbours), flat at the ends and at turning points
    /// so the curve does not overshoot its keys.</summary>
    public void SmoothTangents()
    {
        for (int i = 0; i < keys.Length; i++)
        {
            float m = 0f;
            if (i > 0 && i < keys.Length - 1)
            {
                float prev = keys[i - 1].Value, v = keys[i].Value, next = keys[i + 1].Value;
                bool turning = (v >= prev && v >= next) || (v <= prev && v <= next);
                float span = keys[i + 1].Time - keys[i - 1].Time;
                if (!turning && span > 0f) m = (next - prev) / span;
            }
            keys[i].InTangent = keys[i].OutTangent = m;
        }
        Version++;
    }

    // ---- builders ----

    /// <summary>A straight line between two points.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        LinearKeys((timeStart, valueStart), (timeEnd, valueEnd));

    /// <summary>An S-curve between two points, flat at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Straight segments through the points.</summary>
    public static AnimationCurve LinearKeys(params (float Time, float Value)[] points)
    {
        var k = Sorted(points);
        for (int i = 0; i < k.Length; i++)
        {
            k[i].InTangent = i > 0 ? Slope(k[i - 1], k[i]) : 0f;
            k[i].OutTangent = i < k.Length - 1 ? Slope(k[i], k[i + 1]) : 0f;
        }
        return new AnimationCurve(k);
    }

    /// <summary>A smooth curve through the points (see <see cref="SmoothTangents"/>).</summary>
    public static AnimationCurve SmoothKeys(params (float Time, float Value)[] points)
    {
        var c = new AnimationCurve(Sorted(points));
        c.SmoothTangents();
        return c;
    }

    /// <summary>Holds each value until the next key.</summary>
    public static AnimationCurve StepKeys(params (float Time, float Value)[] points)
    {
        var k = Sorted(points);
        for (int i = 0; i < k.Length; i++) k[i].InTangent = k[i].OutTangent = float.PositiveInfinity;
        return new AnimationCurve(k);
    }

    static Keyframe[] Sorted((float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) k[i] = new Keyframe(points[i].Time, points[i].Value);
        Array.Sort(k, static (a, b) => a.Time.CompareTo(b.Time));
        return k;
    }

    static float Slope(in Keyframe a, in Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
