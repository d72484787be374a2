using Platform.Audio;

namespace PatrolHauler.Testing;

/// <summary>Whether a looping clip clicks where its end meets its start.</summary>
public static class LoopSeam
{
    /// <summary>Null when the jump from the last frame to the first is no larger a step, and no sharper a bend, than
    /// the clip takes anywhere else; else what is wrong.</summary>
    public static string? Fault(AudioClip clip)
    {
        var d = clip.Data;
        float maxStep = 0f, maxBend = 0f;
        for (int i = 1; i < d.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - 1]));
        for (int i = 1; i < d.Length - 1; i++) maxBend = MathF.Max(maxBend, MathF.Abs(d[i + 1] - 2 * d[i] + d[i - 1]));
        float seam = MathF.Abs(d[0] - d[^1]);
        float seamBend = MathF.Max(MathF.Abs(d[0] - 2 * d[^1] + d[^2]), MathF.Abs(d[1] - 2 * d[0] + d[^1]));
        if (seam > maxStep) return $"seam step {seam} > largest step {maxStep}";
        if (seamBend > maxBend) return $"seam bend {seamBend} > largest bend {maxBend}";
        return null;
    }
}
