/*
 * Checks the memory-trend analysis, the seeded random input and the percentile calculation. The
 * trend tests go through Run, which builds a made-up soak of repeated scene visits, and then look
 * at Judged, Growing and the slope from Analyse. The input test goes through Record, which plays
 * frames on a fresh engine and turns each into one line of text, so two runs can be compared as
 * lists.
 */
using Platform.Input;
using Platform.Scripting;

namespace Platform.Tests.Scripting;

public class SoakCheckTests
{
    static readonly string[] Visits = ["Splash", "Menu", "Final#1", "Final#2"];
    static readonly long[] Held = [200_000, 900_000, 4_000_000, 4_300_000];

    /// <summary>
    /// Each round visits the four scenes in order, 5 s apart, and the clock runs on across rounds.
    /// A sample is the scene's own held amount plus leak plus noise: with a leak of 200,000 per
    /// visit, round 1 visit 2 is stamped 30 s and holds 4,000,000 + 6 * 200,000 = 5,200,000 bytes.
    /// </summary>
    static MemoryTrend Run(int rounds, Func<int, int, long> leak, Func<int, int, long>? noise = null)
    {
        var t = new MemoryTrend();
        double s = 0;
        for (int r = 0; r < rounds; r++)
            for (int v = 0; v < Visits.Length; v++, s += 5)
                t.Add(Visits[v], s, Held[v] + leak(r, v) + (noise?.Invoke(r, v) ?? 0));
        return t;
    }

    [Fact]
    public void Scenes_that_hold_different_amounts_are_not_a_leak()
    {
        // The noise stays between 0 and 40,000 bytes, for example 13 % 5 * 10,000 = 30,000 at
        // round 0, visit 1.
        var r = Run(6, (_, _) => 0, (round, v) => (round * 7 + v * 13) % 5 * 10_000).Analyse();
        Assert.True(r.Judged);
        Assert.False(r.Growing);
    }

    [Fact]
    public void Caches_filled_on_the_first_round_are_not_a_leak()
    {
        // everything after the first visit holds 3 MB more, for good
        var r = Run(5, (round, v) => round == 0 && v == 0 ? 0 : 3_000_000).Analyse();
        Assert.True(r.Judged);
        Assert.False(r.Growing);
    }

    [Fact]
    public void Steady_growth_is_a_leak()
    {
        var r = Run(6, (round, v) => (round * Visits.Length + v) * 200_000L).Analyse();
        Assert.True(r.Growing);
        Assert.InRange(r.SlopeBytesPerSecond, 39_000, 41_000); // 200 kB per 5 s visit
    }

    [Fact]
    public void Too_few_repeats_are_not_judged()
    {
        // Growth of 50 MB a round is plain to see, yet two visits per scene are too few, so
        // Growing must stay false along with Judged.
        var r = Run(2, (round, v) => round * 50_000_000L).Analyse();
        Assert.False(r.Judged);
        Assert.False(r.Growing);
    }

    static List<string> Record(int seed, int frames)
    {
        var engine = TestEngine.Create();
        var input = new RandomInput(seed);
        var seen = new List<string>();
        for (int f = 0; f < frames; f++)
        {
            input.Feed(engine.Input);
            engine.Frame(1 / 60.0);
            var i = engine.Input;
            // The test below picks fields by their position between spaces: 3 is Enter, 4 Escape,
            // 5 the click. The pointer comes last because its text may hold spaces itself; new
            // fields go before it and after the click.
            seen.Add($"{i.GetAxisRaw("Horizontal")} {i.GetAxisRaw("Vertical")} {i.GetKey(Key.Space)} {i.GetKeyDown(Key.Enter)} {i.GetKeyDown(Key.Escape)} {i.GetMouseButtonDown(MouseButton.Left)} {i.PointerPosition}");
        }
        return seen;
    }

    [Fact]
    public void Random_input_repeats_for_a_seed_and_plays_every_kind_of_input()
    {
        var a = Record(7, 3000);
        Assert.Equal(a, Record(7, 3000));
        Assert.NotEqual(a, Record(8, 3000));
        Assert.Contains(a, s => s.StartsWith("1 ") || s.StartsWith("-1 "));
        Assert.Contains(a, s => s.Split(' ')[3] == "True"); // Enter tapped
        Assert.Contains(a, s => s.Split(' ')[4] == "True"); // the back key
        Assert.Contains(a, s => s.Split(' ')[5] == "True"); // a click
    }

    /// <summary>
    /// Nearest rank on five unsorted samples: 50 percent is rank 2.5, rounded up to 3, so 3; 0
    /// percent gives the smallest. In the long rows one 9 at the top leaves the 99th percentile at
    /// 1, while two raise it to 9.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 50, 3)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 100, 5)]
    [InlineData(new double[] { 5, 1, 4, 2, 3 }, 0, 1)]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 9 }, 99, 1)]
    [InlineData(new double[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 9, 9 }, 99, 9)]
    public void Percentiles_are_nearest_rank(double[] samples, double percent, double expected)
    {
        var s = new FrameStats();
        foreach (double v in samples) s.Add(v);
        Assert.Equal(expected, s.Percentile(percent));
    }
}
