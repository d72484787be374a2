using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Animation;

/// <summary>What happens when play runs past either end of a clip.</summary>
public enum WrapMode
{
    /// <summary>Take the clip's own mode (a clip's default is <see cref="Once"/>).</summary>
    Default = 0,
    /// <summary>Stop at the end, leaving the last pose; the time rewinds to 0.</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Hold the last pose and keep playing: the time (and normalised time) runs on past the end.</summary>
    ClampForever = 8,
}

/// <summary>The transform values a clip can key.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Quaternion components; interpolated component-wise and normalised.</summary>
    RotationX, RotationY, RotationZ, RotationW,
    /// <summary>Euler angles in degrees, interpolated per angle (so 0 to 360 is a full turn).</summary>
    EulerX, EulerY, EulerZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The entity's own active flag; a step curve (active from 0.5 up).</summary>
    Active,
}

public enum KeyInterpolation { Linear, Smooth }

/// <summary>A call made when play passes a time of the clip: a method of that name (public or not, with no
/// argument or one string, float, int or <see cref="AnimationEvent"/> argument) on the animated entity's behaviours.</summary>
public sealed class AnimationEvent
{
    public float Time { get; set; }
    public string FunctionName { get; set; } = "";
    public string? StringParameter { get; set; }
    public float FloatParameter { get; set; }
    public int IntParameter { get; set; }

    public override string ToString() => $"{FunctionName} at {Time}";
}

/// <summary>
/// Keyframed transform curves on the clip's entity ("" path) and its descendants ("a/b"), with events at times.
/// Build it with <see cref="SetCurve(string, AnimatedProperty, AnimationCurve?)"/> or the vector helpers.
/// </summary>
public sealed class AnimationClip
{
    internal readonly record struct Channel(string Path, AnimatedProperty Property, AnimationCurve Curve);

    readonly List<Channel> channels = new();
    readonly List<AnimationEvent> events = new();
    readonly ConditionalWeakTable<Transform, ClipBinding> bindings = new();
    float? length;
    int version;

    public AnimationClip(string name = "clip") => Name = name;

    public string Name { get; set; }
    public float FrameRate { get; set; } = 24f;
    public WrapMode WrapMode { get; set; } = WrapMode.Default;

    /// <summary>Seconds: the time of the last key over all curves unless set.</summary>
    public float Length
    {
        get
        {
            if (length.HasValue) return length.Value;
            float l = 0f;
            foreach (var c in channels) l = MathF.Max(l, c.Curve.EndTime);
            return l;
        }
        set => length = MathF.Max(0f, value);
    }

    public IReadOnlyList<AnimationEvent> Events => events;
    internal IReadOnlyList<Channel> Channels => channels;

    /// <summary>Changes whenever curves are added, replaced or edited.</summary>
    internal int Version
    {
        get
        {
            int v = version;
            foreach (var c in channels) v = v * 31 + c.Curve.Version;
            return v;
        }
    }

    public bool Empty => channels.Count == 0;

    /// <summary>Sets, replaces or (with a null curve) removes the curve of one property of one path.</summary>
    public void SetCurve(string relativePath, AnimatedProperty property, AnimationCurve? curve)
    {
        int i = channels.FindIndex(c => c.Path == relativePath && c.Property == property);
        if (i >= 0) channels.RemoveAt(i);
        if (curve != null) channels.Add(new Channel(relativePath, property, curve));
        version++;
    }

    /// <summary>Sets a curve by property name: "localPosition.x", "localRotation.w", "localEulerAngles.y",
    /// "localScale.z", "active" (also "m_LocalPosition.x", "localEulerAnglesRaw.y", "m_IsActive").</summary>
    public void SetCurve(string relativePath, string propertyName, AnimationCurve? curve) =>
        SetCurve(relativePath, ParseProperty(propertyName), curve);

    public AnimationCurve? GetCurve(string relativePath, AnimatedProperty property)
    {
        foreach (var c in channels)
            if (c.Path == relativePath && c.Property == property) return c.Curve;
        return null;
    }

    public void ClearCurves()
    {
        channels.Clear();
        version++;
    }

    public static AnimatedProperty ParseProperty(string name)
    {
        string n = name.StartsWith("m_", StringComparison.Ordinal) ? name[2..] : name;
        int dot = n.LastIndexOf('.');
        string group = (dot < 0 ? n : n[..dot]).ToLowerInvariant();
        char axis = dot < 0 ? ' ' : char.ToLowerInvariant(n[dot + 1]);
        AnimatedProperty? p = group switch
        {
            "isactive" or "active" => AnimatedProperty.Active,
            "localposition" => Axis(AnimatedProperty.PositionX, axis, 3),
            "localrotation" => Axis(AnimatedProperty.RotationX, axis, 4),
            "localeulerangles" or "localeuleranglesraw" or "localeuleranglesbaked" => Axis(AnimatedProperty.EulerX, axis, 3),
            "localscale" => Axis(AnimatedProperty.ScaleX, axis, 3),
            _ => null,
        };
        return p ?? throw new ArgumentException($"not an animatable transform property: '{name}'", nameof(name));

        static AnimatedProperty? Axis(AnimatedProperty x, char axis, int count)
        {
            int i = axis switch { 'x' => 0, 'y' => 1, 'z' => 2, 'w' => 3, _ => -1 };
            return i < 0 || i >= count ? null : x + i;
        }
    }

    // ---- vector helpers (linear unless asked otherwise) ----

    public AnimationClip Position(string path, params (float Time, Vector3 Value)[] keys) =>
        Position(path, KeyInterpolation.Linear, keys);

    public AnimationClip Position(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        Vector(path, AnimatedProperty.PositionX, interpolation, keys);
        return this;
    }

    public AnimationClip Scale(string path, params (float Time, Vector3 Value)[] keys) =>
        Scale(path, KeyInterpolation.Linear, keys);

    public AnimationClip Scale(string path, KeyInterpolation interpolation, params (float Time, Vector3 Value)[] keys)
    {
        Vector(path, AnimatedProperty.ScaleX, interpolation, keys);
        return this;
    }

    /// <summary>Euler keys in degrees (z, then x, then y), interpolated per angle.</summary>
    public AnimationClip Euler(string path, params (float Time, Vector3 Degrees)[] keys) =>
        Euler(path, KeyInterpolation.Linear, keys);

    public AnimationClip Euler(string path, KeyInterpolation interpolation, params (float Time, Vector3 Degrees)[] keys)
    {
        Vector(path, AnimatedProperty.EulerX, interpolation, keys);
        return this;
    }

    /// <summary>Quaternion keys, interpolated along the shorter arc.</summary>
    public AnimationClip Rotation(string path, params (float Time, Quaternion Value)[] keys) =>
        Rotation(path, KeyInterpolation.Linear, keys);

    public AnimationClip Rotation(string path, KeyInterpolation interpolation, params (float Time, Quaternion Value)[] keys)
    {
        var q = new (float, float)[4][];
        for (int c = 0; c < 4; c++) q[c] = new (float, float)[keys.Length];
        Quaternion prev = Quaternion.Identity;
        var sorted = keys.OrderBy(k => k.Time).ToArray();
        for (int i = 0; i < sorted.Length; i++)
        {
            var v = Quaternion.Normalize(sorted[i].Value);
            if (i > 0 && Quaternion.Dot(prev, v) < 0f) v = Quaternion.Negate(v); // stay in one hemisphere
            prev = v;
            float t = sorted[i].Time;
            q[0][i] = (t, v.X); q[1][i] = (t, v.Y); q[2][i] = (t, v.Z); q[3][i] = (t, v.W);
        }
        for (int c = 0; c < 4; c++) SetCurve(path, AnimatedProperty.RotationX + c, Make(interpolation, q[c]));
        return this;
    }

    /// <summary>Active flag keys: the entity at the path is switched on or off at each time.</summary>
    public AnimationClip Active(string path, params (float Time, bool Active)[] keys)
    {
        var k = new (float, float)[keys.Length];
        for (int i = 0; i < keys.Length; i++) k[i] = (keys[i].Time, keys[i].Active ? 1f : 0f);
        SetCurve(path, AnimatedProperty.Active, AnimationCurve.StepKeys(k));
        return this;
    }

    void Vector(string path, AnimatedProperty x, KeyInterpolation interpolation, (float Time, Vector3 Value)[] keys)
    {
        for (int c = 0; c < 3; c++)
        {
            var k = new (float, float)[keys.Length];
            for (int i = 0; i < keys.Length; i++)
                k[i] = (keys[i].Time, c == 0 ? keys[i].Value.X : c == 1 ? keys[i].Value.Y : keys[i].Value.Z);
            SetCurve(path, x + c, Make(interpolation, k));
        }
    }

    static AnimationCurve Make(KeyInterpolation interpolation, (float, float)[] keys) =>
        interpolation == KeyInterpolation.Smooth ? AnimationCurve.SmoothKeys(keys) : AnimationCurve.LinearKeys(keys);

    // ---- events ----

    public void AddEvent(AnimationEvent e)
    {
        int i = 0;
        while (i < events.Count && events[i].Time <= e.Time) i++;
        events.Insert(i, e);
    }

    public AnimationEvent AddEvent(float time, string functionName)
    {
        var e = new AnimationEvent { Time = time, FunctionName = functionName };
        AddEvent(e);
        return e;
    }

    public void ClearEvents() => events.Clear();

    // ---- sampling ----

    /// <summary>Poses the entity tree under <paramref name="root"/> at a time of the clip (clamped to the clip).</summary>
    public void SampleAnimation(Entity root, float time)
    {
        var b = Binding(root.Transform);
        b.Sample(Math.Clamp(time, 0f, Length), 1f);
    }

    internal ClipBinding Binding(Transform root)
    {
        if (!bindings.TryGetValue(root, out var b))
        {
            b = new ClipBinding(this, root);
            bindings.Add(root, b);
        }
        return b;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
