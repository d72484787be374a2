/*
 * Checks the sounds a SoundBank serves: their length and level, whether they can start, stop or
 * loop without a click, and that two banks give identical samples. The Sounds table feeds the
 * first two theories, one run per row, and each run builds its own bank and picks the clip by
 * name. The last test turns to the bank inside an engine and to adding and replacing clips there.
 */
using Platform.Audio;

namespace Platform.Tests.Audio;

public class SynthTests
{
    /// <summary>
    /// A sound gets the length, level and click checks only through a row here; the last column
    /// decides which of the two click rules applies.
    /// </summary>
    public static TheoryData<string, float, float, bool> Sounds => new()
    {
        // name, shortest and longest sensible length in seconds, loops
        { "click", 0.02f, 0.1f, false },
        { "clank", 0.3f, 1.5f, false },
        { "lift", 1f, 4f, true },
        { "fail", 0.8f, 2.5f, false },
        { "success", 0.8f, 2.5f, false },
        { "siren", 1f, 4f, true },
        { "engine", 0.5f, 4f, true },
        { "wind", 1f, 6f, true },
        { "stall", 0.5f, 4f, true },
        { "starter", 1f, 4f, false },
        { "tick", 0.02f, 0.1f, false },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Game_sound_has_a_sensible_length_and_level(string name, float minSeconds, float maxSeconds, bool loops)
    {
        var clip = new SoundBank()[name];
        Assert.Equal(name, clip.Name);
        Assert.Equal(Synth.SampleRate, clip.Frequency);
        Assert.Equal(1, clip.Channels);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        Assert.Equal(loops, clip.Loopable);
        float peak = clip.Peak();
        Assert.InRange(peak, 0.3f, 0.9f); // audible, with headroom
        foreach (float s in clip.Data) Assert.False(float.IsNaN(s));
    }

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Game_sound_starts_and_ends_without_a_click(string name, float minSeconds, float maxSeconds, bool loops)
    {
        // The shared rows carry four values, so this theory has to accept the two lengths although
        // it needs only the name and the loop flag.
        _ = minSeconds; _ = maxSeconds;
        var d = new SoundBank()[name].Data;
        float maxStep = 0f;
        for (int i = 1; i < d.Length; i++) maxStep = MathF.Max(maxStep, MathF.Abs(d[i] - d[i - 1]));
        if (loops)
        {
            // starts at a rising zero crossing and the seam is no bigger a step than the clip takes anyway
            Assert.InRange(d[0], 0f, 0.05f);
            // With the first sample at or above zero and the last at or below it, the wrap from
            // end to start rises through zero.
            Assert.InRange(d[^1], -0.05f, 0f);
            Assert.True(MathF.Abs(d[0] - d[^1]) <= maxStep, $"seam {d[0] - d[^1]} > largest step {maxStep}");
            // and bends no more sharply than the clip does anywhere (a phase jump would)
            float maxBend = 0f;
            // The second difference is zero on a straight ramp (0.1, 0.2, 0.3 gives 0.3 - 0.4 +
            // 0.1 = 0) and grows at a kink.
            for (int i = 1; i < d.Length - 1; i++) maxBend = MathF.Max(maxBend, MathF.Abs(d[i + 1] - 2 * d[i] + d[i - 1]));
            // These are the two triples that straddle the seam, centred on the last and the first
            // sample, which the loop above does not reach.
            float seamBend = MathF.Max(MathF.Abs(d[0] - 2 * d[^1] + d[^2]), MathF.Abs(d[1] - 2 * d[0] + d[^1]));
            Assert.True(seamBend <= maxBend, $"seam bend {seamBend} > largest bend {maxBend}");
        }
        else
        {
            Assert.InRange(MathF.Abs(d[0]), 0f, 1e-3f);
            Assert.InRange(MathF.Abs(d[^1]), 0f, 1e-3f);
        }
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        var a = new SoundBank();
        var b = new SoundBank();
        foreach (var name in a.Names.ToList())
            Assert.True(a[name].Data.SequenceEqual(b[name].Data), name);
    }

    [Fact]
    public void Bank_serves_registered_and_game_sounds_by_name()
    {
        var engine = TestEngine.Create();
        var bank = engine.Audio.Sounds;
        foreach (var name in new[] { "click", "clank", "lift", "fail", "success", "siren", "engine", "wind", "stall", "starter", "tick" })
            Assert.True(bank.Contains(name), name);
        Assert.Same(bank["click"], bank.Get("click"));
        Assert.Null(bank.Get("horn"));
        Assert.Throws<KeyNotFoundException>(() => bank["horn"]);

        var mine = new AudioClip("horn", new float[10], 1000);
        bank.Add(mine);
        Assert.Same(mine, bank["horn"]);
        // The key given to Add decides, not the clip's own name: a clip named "horn" now answers
        // to "click".
        bank.Add("click", mine);
        Assert.Same(mine, bank["click"]);
    }
}
