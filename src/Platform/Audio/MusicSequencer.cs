using Decay = Platform.Audio.Synth.Decay;
using Phasor = Platform.Audio.Synth.Phasor;
using Noise = Platform.Audio.Synth.Noise;

namespace Platform.Audio;

/// <summary>
/// Plays a <see cref="MusicScore"/> into a looping clip. Every note is synthesised on its own (its oscillators start at
/// its onset, its noise is seeded by its place in the score) and what rings past the loop's end is folded back onto its
/// start, so the clip is exactly the steady state of the score played over and over: the seam is as smooth as any
/// other point. Deterministic; about a third of a second of CPU for a minute of music (`bench -- music`).
/// </summary>
public static class MusicSequencer
{
    public const int SampleRate = Synth.SampleRate;

    /// <summary>The score as a loopable mono clip peaking at <paramref name="peak"/>.</summary>
    public static AudioClip Render(MusicScore score, float peak = 0.5f)
    {
        var s = Mix(score, 1, fold: true);
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < s.Length; i++) s[i] *= k;
        }
        return new AudioClip(score.Name, s, SampleRate, 1, loopable: true);
    }

    /// <summary>Sample frames of one pass of the score.</summary>
    public static int LoopFrames(MusicScore score) => (int)Math.Round(score.Seconds * (double)SampleRate);

    /// <summary>
    /// The unscaled mix: with <paramref name="fold"/> one loop with the tails folded onto its start; without it
    /// <paramref name="loops"/> passes one after another, the last one's tails running on past the end.
    /// </summary>
    internal static float[] Mix(MusicScore score, int loops, bool fold)
    {
        int loop = LoopFrames(score);
        double samplesPerBeat = SampleRate * 60.0 / score.Tempo;
        var output = new float[fold ? loop : loop * loops + loop];
        var note = new float[loop];
        for (int p = 0; p < score.Parts.Count; p++)
        {
            var part = score.Parts[p];
            for (int n = 0; n < part.Notes.Count; n++)
            {
                var nt = part.Notes[n];
                int start = (int)Math.Round(nt.Beat * samplesPerBeat);
                int held = Math.Max(1, (int)Math.Round(nt.Beats * samplesPerBeat));
                int length = Voice(part.Instrument, nt, held, (uint)(p * 7919 + n * 104729 + 1), note);
                float gain = part.Level * Math.Clamp(nt.Velocity, 0f, 1f);
                for (int k = 0; k < (fold ? 1 : loops); k++)
                {
                    int at = start + k * loop;
                    for (int j = 0; j < length; j++)
                    {
                        int i = at + j;
                        if (fold) i %= loop;
                        output[i] += gain * note[j];
                    }
                }
            }
        }
        return output;
    }

    static double Hz(int pitch) => 440.0 * Math.Pow(2.0, (pitch - 69) / 12.0);

    /// <summary>Writes one note into <paramref name="into"/> (never longer than it) and returns its length in frames;
    /// it rises from zero and ends at zero.</summary>
    static int Voice(MusicInstrument instrument, MusicNote nt, int held, uint seed, float[] into)
    {
        double f = Hz(nt.Pitch);
        int cap = into.Length;
        switch (instrument)
        {
            case MusicInstrument.Pad:
            {
                int n = Math.Min(cap, held + Frames(0.9));
                Span<Phasor> osc = stackalloc Phasor[12];
                Span<double> amp = stackalloc double[12];
                ReadOnlySpan<double> detune = [0.996, 1.0, 1.004];
                for (int v = 0; v < 3; v++)
                    for (int h = 0; h < 4; h++)
                    {
                        osc[v * 4 + h] = new Phasor(f * detune[v] * (h + 1), v * 2.1 + h);
                        amp[v * 4 + h] = 1.0 / ((h + 1) * (h + 1)) / 3.0;
                    }
                int attack = Math.Min(Frames(0.35), held);
                for (int j = 0; j < n; j++)
                {
                    double v = 0;
                    for (int k = 0; k < osc.Length; k++) v += amp[k] * osc[k].Next();
                    into[j] = (float)(v * Envelope(j, attack, held, n));
                }
                return n;
            }
            case MusicInstrument.Bass:
            {
                int n = Math.Min(cap, held + Frames(0.06));
                var h1 = new Phasor(f, 0); var h2 = new Phasor(2 * f, 0); var h3 = new Phasor(3 * f, 0);
                var pluck = new Decay(0.5, 0.25);
                int attack = Math.Min(Frames(0.004), held);
                for (int j = 0; j < n; j++)
                {
                    double v = h1.Next() + 0.35 * h2.Next() + 0.12 * h3.Next();
                    into[j] = (float)(v * (0.5 + pluck.Next()) * Envelope(j, attack, held, n));
                }
                return n;
            }
            case MusicInstrument.Pluck:
            {
                int n = Math.Min(cap, held + Frames(0.08));
                Span<Phasor> osc = stackalloc Phasor[6];
                Span<Decay> env = stackalloc Decay[6];
                for (int h = 0; h < osc.Length; h++)
                {
                    osc[h] = new Phasor(f * (h + 1), 0);
                    env[h] = new Decay(1.0 / (h + 1), 0.9 / (h + 1));
                }
                return Partials(into, osc, env, Math.Min(Frames(0.002), held), held, n);
            }
            case MusicInstrument.Bell:
            {
                int n = Math.Min(cap, held + Frames(0.3));
                Span<Phasor> osc = [new(f, 0), new(2 * f, 0), new(2.76 * f, 0), new(5.4 * f, 0)];
                Span<Decay> env = [new(1, 1.2), new(0.3, 0.6), new(0.35, 0.5), new(0.12, 0.2)];
                return Partials(into, osc, env, Math.Min(Frames(0.002), held), held, n);
            }
            case MusicInstrument.Kick:
            {
                int n = Math.Min(cap, Frames(0.45));
                double phase = 0;
                var body = new Decay(1, 0.18);
                var sweep = new Decay(110, 0.03);
                for (int j = 0; j < n; j++)
                {
                    phase += (45 + sweep.Next()) / SampleRate;
                    into[j] = (float)(Math.Sin(2 * Math.PI * phase) * body.Next() * Envelope(j, Frames(0.001), n - Frames(0.02), n));
                }
                return n;
            }
            case MusicInstrument.Snare:
            {
                int n = Math.Min(cap, Frames(0.3));
                var tone = new Phasor(185, 0);
                var toneEnv = new Decay(0.5, 0.05);
                var noiseEnv = new Decay(1, 0.09);
                var noise = new Noise(seed);
                float lp = 0f;
                for (int j = 0; j < n; j++)
                {
                    float x = noise.Next();
                    lp += 0.25f * (x - lp);
                    double v = toneEnv.Next() * tone.Next() + noiseEnv.Next() * (x - lp);
                    into[j] = (float)(v * Envelope(j, Frames(0.001), n - Frames(0.02), n));
                }
                return n;
            }
            default: // hat
            {
                int n = Math.Min(cap, Frames(0.09));
                var env = new Decay(1, 0.025);
                var noise = new Noise(seed);
                float lp = 0f;
                for (int j = 0; j < n; j++)
                {
                    float x = noise.Next();
                    lp += 0.6f * (x - lp);
                    into[j] = (float)(0.6 * (x - lp) * env.Next() * Envelope(j, Frames(0.0005), n - Frames(0.01), n));
                }
                return n;
            }
        }
    }

    static int Frames(double seconds) => (int)Math.Round(seconds * SampleRate);

    /// <summary>Rises linearly over <paramref name="attack"/> frames, holds until <paramref name="held"/>, then falls
    /// linearly to zero at <paramref name="end"/>.</summary>
    /// <summary>A sum of decaying partials, each its oscillator times its envelope, under the note's envelope.</summary>
    static int Partials(Span<float> into, Span<Phasor> osc, Span<Decay> env, int attack, int held, int n)
    {
        for (int j = 0; j < n; j++)
        {
            double v = 0;
            for (int k = 0; k < osc.Length; k++) v += env[k].Next() * osc[k].Next();
            into[j] = (float)(v * Envelope(j, attack, held, n));
        }
        return n;
    }

    static double Envelope(int j, int attack, int held, int end)
    {
        double e = attack > 0 && j < attack ? (double)j / attack : 1.0;
        if (j >= held) e *= Math.Max(0.0, (double)(end - j) / Math.Max(1, end - held));
        return e;
    }
}
