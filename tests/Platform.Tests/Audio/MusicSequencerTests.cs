using PatrolHauler.Testing;
using Platform.Audio;

namespace Platform.Tests.Audio;

public class MusicSequencerTests
{
    /// <summary>Two bars at 120 bpm whose last notes ring well past the loop's end (a pad, a bell and drums on the
    /// last beat), so the seam has tails to carry.</summary>
    static MusicScore Fixture()
    {
        var s = new MusicScore("fixture", 120f, 8);
        s.Part(MusicInstrument.Pad, 0.6f).Add(0, 4, 60).Add(4, 4, 64).Add(7, 1, 67);
        s.Part(MusicInstrument.Bass, 0.7f).Add(0, 1, 36).Add(2, 1, 43).Add(7.5f, 0.5f, 40);
        s.Part(MusicInstrument.Pluck, 0.4f).Add(1, 0.5f, 72).Add(7.75f, 0.25f, 76);
        s.Part(MusicInstrument.Bell, 0.3f).Add(3, 1, 84).Add(7, 1, 88);
        s.Part(MusicInstrument.Kick).Add(0, 0.5f, 36).Add(7.5f, 0.5f, 36);
        s.Part(MusicInstrument.Snare, 0.5f).Add(7.5f, 0.5f, 38);
        s.Part(MusicInstrument.Hat, 0.4f).Add(7.75f, 0.25f, 42).Add(0.5f, 0.25f, 42);
        return s;
    }

    [Fact]
    public void Loop_is_the_steady_state_of_the_score_played_over_and_over()
    {
        var score = Fixture();
        int loop = MusicSequencer.LoopFrames(score);
        Assert.Equal(4 * MusicSequencer.SampleRate, loop);
        var folded = MusicSequencer.Mix(score, 1, fold: true);
        var open = MusicSequencer.Mix(score, 3, fold: false);
        Assert.Equal(loop, folded.Length);
        // the second pass hears the first pass's tails exactly as the loop's start hears its own end
        for (int i = 0; i < loop; i++)
            Assert.True(MathF.Abs(folded[i] - open[loop + i]) < 1e-5f, $"frame {i}: {folded[i]} vs {open[loop + i]}");
        // and the tails are really there: the open rendering's first pass starts without them
        Assert.True(MathF.Abs(open[10] - folded[10]) > 1e-3f || MathF.Abs(open[2000] - folded[2000]) > 1e-3f);
    }

    [Fact]
    public void Rendered_loop_is_deterministic_scaled_to_its_peak_and_has_no_click_at_the_seam()
    {
        var a = MusicSequencer.Render(Fixture(), 0.45f);
        var b = MusicSequencer.Render(Fixture(), 0.45f);
        Assert.True(a.Data.SequenceEqual(b.Data));
        Assert.True(a.Loopable);
        Assert.Equal(("fixture", MusicSequencer.SampleRate, 1), (a.Name, a.Frequency, a.Channels));
        Assert.Equal(0.45f, a.Peak(), 4);
        Assert.Null(LoopSeam.Fault(a));

        var quiet = MusicSequencer.Render(Fixture(), 0.1f);
        Assert.Equal(a.Data[1234] * (0.1f / 0.45f), quiet.Data[1234], 5);
    }

    [Fact]
    public void Each_note_rises_from_and_falls_back_to_silence()
    {
        foreach (var instrument in Enum.GetValues<MusicInstrument>())
        {
            var s = new MusicScore("one", 60f, 8);
            s.Part(instrument).Add(2, 1, 69);
            var d = MusicSequencer.Mix(s, 1, fold: true);
            int start = 2 * MusicSequencer.SampleRate;
            Assert.True(d.AsSpan(0, start).ToArray().All(v => v == 0f), $"{instrument}: sound before the note");
            Assert.InRange(MathF.Abs(d[start]), 0f, 1e-3f);
            float peak = d.Max(MathF.Abs);
            Assert.True(peak > 0.05f, $"{instrument}: silent");
            // it starts from silence and dies away to it before the loop ends: no click at either end
            int last = Array.FindLastIndex(d, v => v != 0f);
            Assert.InRange(last, start + 1, d.Length - 2);
            Assert.True(MathF.Abs(d[start + 1]) < 0.05f * peak, $"{instrument}: jumps in with {d[start + 1]}");
            Assert.True(MathF.Abs(d[last]) < 0.05f * peak, $"{instrument}: cut off at {d[last]}");
            Assert.Equal(0f, d[^1]);
        }
    }

    [Theory]
    [InlineData(0f, 4)]
    [InlineData(-10f, 4)]
    [InlineData(120f, 0)]
    public void Score_without_a_tempo_or_a_length_is_refused(float tempo, int beats) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MusicScore("bad", tempo, beats));
}
