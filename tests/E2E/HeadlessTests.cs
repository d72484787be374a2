namespace E2E.Tests;

/// <summary>The real game binary without a window: script plumbing and the soak.</summary>
public class HeadlessTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(3);

    [Fact]
    public void A_headless_script_runs_on_the_fixed_clock_and_dumps_state()
    {
        using var game = new GameProcess();
        string script = game.Write("s.txt", """
            at frame 30 dump a.json
            at 1s dump b.json     # host time: frame 61 starts at 1 s
            at frame 90 quit
            """);
        var run = game.Run(false, Timeout, "--headless", "--offline", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");
        var a = game.ReadDump("a.json");
        var b = game.ReadDump("b.json");
        Assert.Equal(30, a.GetProperty("frame").GetInt32());
        Assert.Equal(61, b.GetProperty("frame").GetInt32());
        Assert.Equal(61 / 60.0, b.GetProperty("realTime").GetDouble(), 3);
        Assert.Equal("headless", a.GetProperty("host").GetProperty("kind").GetString());
        Assert.NotEmpty(a.GetProperty("buildList").EnumerateArray());
        Assert.Contains(a.GetProperty("scene").GetProperty("name").GetString(), a.GetProperty("buildList").EnumerateArray().Select(e => e.GetString()));
    }

    [Fact]
    public void A_malformed_script_stops_the_game_before_it_starts()
    {
        using var game = new GameProcess();
        string script = game.Write("bad.txt", "at frame 10 dump a.json\nat frame 20 squeeze A\n");
        var run = game.Run(false, Timeout, "--headless", "--offline", "--script", script);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("bad.txt: line 2: unknown action 'squeeze'", run.Stderr);
        Assert.False(File.Exists(game.PathOf("a.json")));
    }

    [Fact]
    public void One_minute_soak_through_every_scene_and_level()
    {
        using var game = new GameProcess();
        var run = game.Run(false, Timeout, "--soak", "60", "--offline", "--seed", "8");
        Assert.True(run.ExitCode == 0, $"soak failed ({run.ExitCode}):\n{run.Tail(60)}");
        Assert.Contains("soak: PASS", run.Stdout);
        Assert.Contains("soak: 3600 frames", run.Stdout);
    }
}
