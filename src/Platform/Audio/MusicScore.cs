namespace Platform.Audio;

/// <summary>The voices <see cref="MusicSequencer"/> plays a part with.</summary>
public enum MusicInstrument
{
    /// <summary>Soft detuned chord tones with a slow swell.</summary>
    Pad,
    /// <summary>A round low tone with a short pluck.</summary>
    Bass,
    /// <summary>A plucked string: bright at the strike, mellowing as it rings.</summary>
    Pluck,
    /// <summary>A struck bell with an inharmonic overtone.</summary>
    Bell,
    /// <summary>A kick drum (pitch ignored).</summary>
    Kick,
    /// <summary>A snare: tone and noise (pitch ignored).</summary>
    Snare,
    /// <summary>A closed hi-hat: short bright noise (pitch ignored).</summary>
    Hat,
}

/// <summary>A note: start and length in beats from the loop's start, MIDI pitch (60 is middle C), velocity 0 to 1.</summary>
public readonly record struct MusicNote(float Beat, float Beats, int Pitch, float Velocity = 1f);

/// <summary>One instrument's notes and level in a score.</summary>
public sealed class MusicPart(MusicInstrument instrument, float level = 1f)
{
    public MusicInstrument Instrument { get; } = instrument;
    public float Level { get; } = level;
    public List<MusicNote> Notes { get; } = new();

    public MusicPart Add(float beat, float beats, int pitch, float velocity = 1f)
    {
        Notes.Add(new MusicNote(beat, beats, pitch, velocity));
        return this;
    }
}

/// <summary>A loop of music: tempo, length in beats and the parts; <see cref="MusicSequencer.Render"/> makes the clip.</summary>
public sealed class MusicScore(string name, float tempo, int beats)
{
    public string Name { get; } = name;
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; } = tempo > 0f ? tempo : throw new ArgumentOutOfRangeException(nameof(tempo));
    /// <summary>The loop's length in beats.</summary>
    public int Beats { get; } = beats > 0 ? beats : throw new ArgumentOutOfRangeException(nameof(beats));
    public List<MusicPart> Parts { get; } = new();

    /// <summary>Seconds the loop lasts.</summary>
    public float Seconds => Beats * 60f / Tempo;

    public MusicPart Part(MusicInstrument instrument, float level = 1f)
    {
        var p = new MusicPart(instrument, level);
        Parts.Add(p);
        return p;
    }
}
