namespace Platform.Audio;

/// <summary>
/// Makes the game's sounds from oscillators and filtered noise. Every clip is deterministic (seeded noise), peaks
/// below full scale, and either fades in and out or, for loops, holds a whole number of periods of every partial
/// and modulator, filters its noise around the loop and starts at a zero crossing, so it loops without a click.
/// </summary>
internal static class Synth
{
    public const int SampleRate = 44100;
    const float TwoPi = MathF.PI * 2f;

    /// <summary>The game's sounds by bank name.</summary>
    internal static IEnumerable<(string Name, Func<AudioClip> Make)> GameSounds
    {
        get
        {
            yield return ("click", Click);
            yield return ("clank", Clank);
            yield return ("lift", LiftHum);
            yield return ("fail", FailJingle);
            yield return ("success", SuccessJingle);
            yield return ("siren", Siren);
            yield return ("engine", EngineLoop);
            yield return ("wind", Wind);
            yield return ("stall", StallHorn);
            yield return ("starter", Starter);
            yield return ("tick", Tick);
        }
    }

    // clips are never changed once made: every bank of the process hands out the same ones, each made once
    static readonly Dictionary<string, Lazy<AudioClip>> Made =
        GameSounds.ToDictionary(s => s.Name, s => new Lazy<AudioClip>(s.Make), StringComparer.Ordinal);

    /// <summary>The game's sounds by bank name, each made on its first request in the process (from any thread).</summary>
    internal static IEnumerable<(string Name, Func<AudioClip> Make)> SharedGameSounds =>
        Made.Select(kv => (kv.Key, (Func<AudioClip>)(() => kv.Value.Value)));

    /// <summary>Makes every game sound not made yet in this process.</summary>
    internal static void MakeAll()
    {
        foreach (var clip in Made.Values) _ = clip.Value;
    }

    /// <summary>A short tick for buttons (40 ms).</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.04f);
        var noise = new Noise(11);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float n = noise.Next();
            lp += 0.3f * (n - lp);
            s[i] = MathF.Sin(TwoPi * 2200f * t) * MathF.Exp(-t / 0.005f)
                   + 0.5f * MathF.Sin(TwoPi * 600f * t) * MathF.Exp(-t / 0.012f)
                   + 0.6f * (n - lp) * MathF.Exp(-t / 0.002f);
        }
        Fade(s, 0.0005f, 0.008f);
        return Finish("click", s, 0.5f, false);
    }

    /// <summary>A clock's tick for the last seconds of a countdown: a dry wooden knock (60 ms).</summary>
    public static AudioClip Tick()
    {
        var s = Buffer(0.06f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            s[i] = MathF.Sin(TwoPi * 1750f * t) * MathF.Exp(-t / 0.006f)
                   + 0.6f * MathF.Sin(TwoPi * 3300f * t) * MathF.Exp(-t / 0.003f)
                   + 0.35f * MathF.Sin(TwoPi * 420f * t) * MathF.Exp(-t / 0.015f);
        }
        Fade(s, 0.0003f, 0.01f);
        return Finish("tick", s, 0.55f, false);
    }

    /// <summary>A struck metal plate: inharmonic ringing partials over an impact (0.8 s).</summary>
    public static AudioClip Clank()
    {
        var s = Buffer(0.8f);
        ReadOnlySpan<float> freq = [310f, 523f, 1187f, 1973f, 2751f, 3520f, 4411f];
        ReadOnlySpan<float> amp = [0.5f, 1f, 0.7f, 0.5f, 0.35f, 0.25f, 0.15f];
        ReadOnlySpan<float> decay = [0.35f, 0.3f, 0.22f, 0.15f, 0.1f, 0.07f, 0.05f];
        // every decay and partial steps by one multiplication per sample (it is made while the level loads)
        var env = new Decay[freq.Length];
        var ring = new Phasor[freq.Length];
        var twin = new Phasor[freq.Length];
        for (int k = 0; k < freq.Length; k++)
        {
            env[k] = new Decay(amp[k], decay[k]);
            ring[k] = new Phasor(freq[k], 0.0);
            // a slightly detuned twin makes the ring shimmer
            twin[k] = new Phasor(freq[k] * 1.003, 1.0);
        }
        var hit = new Decay(1.2, 0.008);
        var thud = new Decay(0.6, 0.06);
        var thudTone = new Phasor(90.0, 0.0);
        var noise = new Noise(23);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            double v = 0.0;
            for (int k = 0; k < env.Length; k++)
                v += env[k].Next() * (ring[k].Next() + 0.3 * twin[k].Next());
            lp += 0.35f * (noise.Next() - lp);
            v += hit.Next() * lp;
            v += thud.Next() * thudTone.Next();
            s[i] = (float)v;
        }
        Fade(s, 0.001f, 0.05f);
        return Finish("clank", s, 0.7f, false);
    }

    /// <summary>a * exp(-t / tau) at successive samples.</summary>
    internal struct Decay(double a, double tau)
    {
        double value = a;
        readonly double step = Math.Exp(-1.0 / (SampleRate * tau));

        public double Next()
        {
            double v = value;
            value *= step;
            return v;
        }
    }

    /// <summary>sin(2 pi f t + phase) at successive samples, as a turning unit vector.</summary>
    internal struct Phasor(double hz, double phase)
    {
        double re = Math.Cos(phase), im = Math.Sin(phase);
        readonly double c = Math.Cos(2.0 * Math.PI * hz / SampleRate), sn = Math.Sin(2.0 * Math.PI * hz / SampleRate);

        public double Next()
        {
            double v = im;
            (re, im) = (re * c - im * sn, re * sn + im * c);
            return v;
        }
    }

    /// <summary>Electric motor and hydraulic hiss of the car lift; loops (2 s).</summary>
    public static AudioClip LiftHum()
    {
        var s = Buffer(2f);
        var hiss = NoiseLoop(s.Length, 37, 2000f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float hum = 0.9f * MathF.Sin(TwoPi * 100f * t) + 0.35f * MathF.Sin(TwoPi * 150f * t + 0.7f)
                        + 0.5f * MathF.Sin(TwoPi * 200f * t + 1.3f) + 0.2f * MathF.Sin(TwoPi * 300f * t + 2.1f)
                        + 0.08f * MathF.Sin(TwoPi * 400f * t + 0.4f);
            float whine = 0.06f * MathF.Sin(TwoPi * 1200f * t) * (0.7f + 0.3f * MathF.Sin(TwoPi * 2f * t));
            s[i] = (hum + whine) * (0.9f + 0.1f * MathF.Sin(TwoPi * 0.5f * t)) + 0.4f * hiss[i];
        }
        return FinishLoop("lift", s, 0.35f);
    }

    /// <summary>Four falling notes, the last one held with vibrato (1.45 s).</summary>
    public static AudioClip FailJingle()
    {
        var s = Buffer(1.45f);
        Note(s, 0.00f, 0.28f, 392.00f, false);
        Note(s, 0.30f, 0.28f, 369.99f, false);
        Note(s, 0.60f, 0.28f, 349.23f, false);
        Note(s, 0.90f, 0.50f, 329.63f, true);
        Fade(s, 0.002f, 0.03f);
        return Finish("fail", s, 0.55f, false);

        static void Note(float[] s, float start, float duration, float hz, bool vibrato)
        {
            int i0 = (int)(start * SampleRate), n = (int)(duration * SampleRate);
            double phase = 0;
            for (int j = 0; j < n && i0 + j < s.Length; j++)
            {
                float t = (float)j / SampleRate;
                float f = hz * (vibrato ? 1f + 0.006f * MathF.Sin(TwoPi * 5.5f * t) * MathF.Min(1f, t / 0.15f) : 1f);
                phase += f / SampleRate;
                float p = TwoPi * (float)(phase - Math.Floor(phase));
                float wave = MathF.Sin(p) + 0.45f * MathF.Sin(2f * p) + 0.25f * MathF.Sin(3f * p) + 0.12f * MathF.Sin(4f * p);
                float env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (duration - t) / 0.06f) * MathF.Exp(-t / 1.2f);
                s[i0 + j] += wave * env;
            }
        }
    }

    /// <summary>A rising major arpeggio with bell-like notes (1.3 s).</summary>
    public static AudioClip SuccessJingle()
    {
        var s = Buffer(1.3f);
        Bell(s, 0.00f, 523.25f, 0.35f);
        Bell(s, 0.11f, 659.26f, 0.35f);
        Bell(s, 0.22f, 783.99f, 0.4f);
        Bell(s, 0.33f, 1046.50f, 0.6f);
        Fade(s, 0.002f, 0.1f);
        return Finish("success", s, 0.55f, false);

        static void Bell(float[] s, float start, float hz, float decay)
        {
            int i0 = (int)(start * SampleRate);
            for (int j = 0; i0 + j < s.Length; j++)
            {
                float t = (float)j / SampleRate;
                float p = TwoPi * hz * t;
                float env = MathF.Min(1f, t / 0.005f) * MathF.Exp(-t / decay);
                s[i0 + j] += env * (MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) + 0.08f * MathF.Sin(3f * p));
            }
        }
    }

    /// <summary>A wailing siren sweeping 600 to 1400 Hz and back; loops (2 s).</summary>
    public static AudioClip Siren()
    {
        const float loop = 2f;
        var s = Buffer(loop);
        // the sweep's mean is 1000 Hz, so the loop holds exactly 2000 periods
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float p = TwoPi * (float)(phase - Math.Floor(phase));
            s[i] = MathF.Sin(p) + 0.3f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            phase += (1000.0 - 400.0 * Math.Cos(2 * Math.PI * t / loop)) / SampleRate;
        }
        return FinishLoop("siren", s, 0.45f);
    }

    /// <summary>A running engine at 60 Hz firing with exhaust noise; loops (1 s). Pitch it by rpm.</summary>
    public static AudioClip EngineLoop()
    {
        var s = Buffer(1f);
        var exhaust = NoiseLoop(s.Length, 53, 900f);
        var rnd = new Noise(59);
        Span<float> phases = stackalloc float[16], amps = stackalloc float[16];
        for (int k = 0; k < phases.Length; k++)
        {
            phases[k] = (rnd.Next() + 1f) * MathF.PI;
            amps[k] = (k == 1 ? 1.4f : 1f) / MathF.Pow(k + 1, 1.3f);
        }
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = 0f;
            for (int k = 1; k <= phases.Length; k++)
                v += amps[k - 1] * MathF.Sin(TwoPi * 60f * k * t + phases[k - 1]);
            v *= 1f + 0.12f * MathF.Sin(TwoPi * 10f * t);
            float pulse = 0.5f + 0.5f * MathF.Sin(TwoPi * 120f * t);
            s[i] = v + 2.5f * exhaust[i] * pulse * pulse;
        }
        return FinishLoop("engine", s, 0.5f);
    }

    /// <summary>Band-limited rushing noise with slow gusts; loops (3 s).</summary>
    public static AudioClip Wind()
    {
        const float loop = 3f;
        var s = Buffer(loop);
        var low = NoiseLoop(s.Length, 71, 600f);
        LowPassLoop(low, 600f); // a second pole: a soft rush rather than hiss
        var rumble = (float[])low.Clone();
        LowPassLoop(rumble, 120f);
        var high = NoiseLoop(s.Length, 73, 1800f);
        var highLow = (float[])high.Clone();
        LowPassLoop(highLow, 1200f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float gust = 0.6f + 0.25f * MathF.Sin(TwoPi * t / loop) + 0.15f * MathF.Sin(TwoPi * 2f * t / loop + 1f);
            s[i] = gust * ((low[i] - rumble[i]) + 0.15f * (high[i] - highLow[i]));
        }
        return FinishLoop("wind", s, 0.5f);
    }

    /// <summary>A buzzing warning horn beeping four times a second; loops (1 s).</summary>
    public static AudioClip StallHorn()
    {
        var s = Buffer(1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float p = TwoPi * 880f * t;
            float tone = MathF.Sin(p) + 0.3f * MathF.Sin(3f * p) + 0.15f * MathF.Sin(5f * p) + 0.07f * MathF.Sin(7f * p);
            float gate = 0.5f + 0.5f * MathF.Tanh(4f * MathF.Sin(TwoPi * 4f * t));
            s[i] = tone * gate;
        }
        return FinishLoop("stall", s, 0.5f);
    }

    /// <summary>An engine being cranked by its starter motor, compression strokes speeding up (2.2 s).</summary>
    public static AudioClip Starter()
    {
        const float length = 2.2f;
        var s = Buffer(length);
        var noise = new Noise(89);
        double crank = 0, motor = 0;
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float u = t / length;
            crank += (4.5 + 2.0 * u) / SampleRate;
            motor += (150.0 + 80.0 * u) / SampleRate;
            float pm = TwoPi * (float)(motor - Math.Floor(motor));
            float whine = MathF.Sin(pm) + 0.5f * MathF.Sin(2f * pm) + 0.3f * MathF.Sin(3f * pm) + 0.15f * MathF.Sin(5f * pm);
            float stroke = 0.5f + 0.5f * MathF.Cos(TwoPi * (float)(crank - Math.Floor(crank)));
            lp += 0.07f * (noise.Next() - lp);
            float s3 = stroke * stroke * stroke;
            s[i] = whine * (0.45f + 0.55f * s3) + 4f * lp * s3 * s3;
        }
        Fade(s, 0.01f, 0.25f);
        return Finish("starter", s, 0.6f, false);
    }

    // ---- building blocks ----

    static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * SampleRate)];

    /// <summary>Raised-cosine fades at both ends.</summary>
    static void Fade(Span<float> s, float inSeconds, float outSeconds)
    {
        int fin = Math.Min(s.Length, (int)(inSeconds * SampleRate)), fout = Math.Min(s.Length, (int)(outSeconds * SampleRate));
        for (int i = 0; i < fin; i++) s[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fin);
        for (int i = 0; i < fout; i++) s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fout);
        if (fout > 0) s[^1] = 0f;
    }

    static void Normalize(Span<float> s, float peak)
    {
        float max = 0f;
        foreach (float v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>White noise low-passed around the loop, zero mean.</summary>
    static float[] NoiseLoop(int length, uint seed, float cutoffHz)
    {
        var s = new float[length];
        var noise = new Noise(seed);
        for (int i = 0; i < length; i++) s[i] = noise.Next();
        LowPassLoop(s, cutoffHz);
        return s;
    }

    /// <summary>One-pole low-pass run twice around the buffer, so its end flows into its start.</summary>
    static void LowPassLoop(float[] s, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-TwoPi * cutoffHz / SampleRate);
        float y = 0f;
        foreach (float x in s) y += a * (x - y); // settle on the tail first
        for (int i = 0; i < s.Length; i++) { y += a * (s[i] - y); s[i] = y; }
    }

    static void RemoveMean(Span<float> s)
    {
        double sum = 0;
        foreach (float v in s) sum += v;
        float mean = (float)(sum / s.Length);
        for (int i = 0; i < s.Length; i++) s[i] -= mean;
    }

    /// <summary>Rotates a loop so it starts at its quietest rising zero crossing.</summary>
    static void RotateToZeroCrossing(float[] s)
    {
        int best = 0;
        float bestScore = float.MaxValue;
        for (int k = 0; k < s.Length; k++)
        {
            float prev = s[k == 0 ? s.Length - 1 : k - 1];
            if (!(prev < 0f && s[k] >= 0f)) continue;
            float score = MathF.Max(-prev, s[k]);
            if (score < bestScore) { bestScore = score; best = k; }
        }
        if (best == 0) return;
        var head = s[..best];
        Array.Copy(s, best, s, 0, s.Length - best);
        Array.Copy(head, 0, s, s.Length - best, best);
    }

    static AudioClip Finish(string name, float[] s, float peak, bool loop)
    {
        Normalize(s, peak);
        return new AudioClip(name, s, SampleRate, 1, loop);
    }

    static AudioClip FinishLoop(string name, float[] s, float peak)
    {
        RemoveMean(s);
        RotateToZeroCrossing(s);
        return Finish(name, s, peak, true);
    }

    /// <summary>Seeded white noise in [-1, 1) (xorshift32).</summary>
    internal struct Noise(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed * 0x9E3779B9u;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (2f / (1 << 24)) - 1f;
        }
    }
}
