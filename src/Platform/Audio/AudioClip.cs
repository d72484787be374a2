namespace Platform.Audio;

/// <summary>
/// A sound held in memory as float PCM in [-1, 1], channels interleaved. The samples are fixed once the clip is made,
/// so a host can upload them once.
/// </summary>
public sealed class AudioClip
{
    readonly float[] data;

    public string Name { get; }
    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }
    public int Channels { get; }
    /// <summary>Sample frames (samples per channel).</summary>
    public int Samples { get; }
    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;
    /// <summary>True when the clip is meant to be looped (whole periods, seamless end to start).</summary>
    public bool Loopable { get; }

    /// <summary>Takes ownership of <paramref name="samples"/> (interleaved when there is more than one channel).</summary>
    public AudioClip(string name, float[] samples, int frequency, int channels = 1, bool loopable = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a multiple of the channel count");
        Name = name;
        data = samples;
        Frequency = frequency;
        Channels = channels;
        Samples = samples.Length / channels;
        Loopable = loopable;
    }

    /// <summary>A clip from signed 16-bit PCM.</summary>
    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> pcm, int frequency, int channels = 1, bool loopable = false)
    {
        var f = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) f[i] = pcm[i] / 32768f;
        return new AudioClip(name, f, frequency, channels, loopable);
    }

    /// <summary>All samples, interleaved.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>Copies samples starting at the given frame into <paramref name="into"/>; returns the count copied.</summary>
    public int GetData(Span<float> into, int offsetFrames)
    {
        int start = Math.Clamp(offsetFrames, 0, Samples) * Channels;
        int n = Math.Min(into.Length, data.Length - start);
        data.AsSpan(start, n).CopyTo(into);
        return n;
    }

    /// <summary>Mono 16-bit PCM (channels averaged), for hosts.</summary>
    public short[] ToMonoPcm16()
    {
        var pcm = new short[Samples];
        for (int i = 0; i < Samples; i++)
        {
            float s = 0f;
            for (int c = 0; c < Channels; c++) s += data[i * Channels + c];
            s /= Channels;
            pcm[i] = (short)Math.Clamp(MathF.Round(s * 32767f), -32768f, 32767f);
        }
        return pcm;
    }

    /// <summary>Largest absolute sample.</summary>
    public float Peak()
    {
        float p = 0f;
        foreach (float s in data) p = MathF.Max(p, MathF.Abs(s));
        return p;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Frequency} Hz, {Channels} ch)";
}
