/*
 * Runs the game as a separate process through GameProcess and judges it from outside, by exit
 * code, captured output and the files it leaves behind. A test writes its script first if it needs
 * one, runs the game to its end under the shared three-minute limit, and only then reads dumps and
 * text. The expected codes tell outcomes apart: 0 for a good run, 1 for a rejected script, 2 for
 * no display, 3 for a dump that could not be written.
 */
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
        // Frame n starts at (n - 1) / 60 s, so frame 61 starts at 1 s, while the dump carries the
        // time at that frame's end: 61 / 60, about 1.017 s.
        Assert.Equal(61 / 60.0, b.GetProperty("realTime").GetDouble(), 3);
        Assert.Equal("headless", a.GetProperty("host").GetProperty("kind").GetString());
        Assert.NotEmpty(a.GetProperty("buildList").EnumerateArray());
        Assert.Contains(a.GetProperty("scene").GetProperty("name").GetString(), a.GetProperty("buildList").EnumerateArray().Select(e => e.GetString()));
        Assert.Contains("saves live in " + game.PathOf("data/PatrolHauler"), run.Stderr);
    }

    [Theory]
    [InlineData("at frame 1 dump a\u0000b.json", 1, "control character")]
    [InlineData("at frame 1 screenshot shots/\u0001.png", 1, "control character")]
    [InlineData("after 4294967296 frames quit", 1, "more than 2147483647 frames")]
    [InlineData("/dev/zero", 1, "larger than 1 MiB")]
    [InlineData("at frame 2 dump taken\nafter 0 frames quit", 3, "dump not written")]
    public void A_hostile_script_ends_with_one_clear_line_and_a_non_zero_exit(string script, int exitCode, string message)
    {
        using var game = new GameProcess();
        // A directory that already has the dump's name makes writing "taken" fail, which is what
        // the exit code 3 case relies on.
        Directory.CreateDirectory(game.PathOf("taken"));
        // A device path goes to the game as it is; /dev/zero never ends, so that case passes only
        // if reading stops at the size limit.
        string path = script.StartsWith("/dev/", StringComparison.Ordinal) ? script
            : game.Write("s.txt", System.Text.RegularExpressions.Regex.Unescape(script));
        // The frame limit ends the run even when a bad script is accepted, so that shows up as a
        // wrong exit code and not as a timeout.
        var run = game.Run(false, Timeout, "--headless", "--offline", "--frames", "30", "--script", path);
        Assert.True(run.ExitCode == exitCode, $"exit code {run.ExitCode}:\n{run.Tail()}");
        Assert.Contains(message, run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
        Assert.DoesNotContain("   at ", run.Stderr);
        Assert.False(File.Exists(game.PathOf("taken.tmp")));
    }

    [Theory]
    [InlineData("")]
    [InlineData(":4242")]
    [InlineData("unix:4243.0")]
    public void Without_a_reachable_display_a_window_run_stops_with_a_clear_message(string display)
    {
        using var game = new GameProcess();
        game.Environment["DISPLAY"] = display;
        var run = game.Run(false, Timeout, "--offline", "--frames", "5");
        Assert.True(run.ExitCode == 2, $"exit code {run.ExitCode}:\n{run.Tail()}");
        Assert.Contains("PatrolHauler: no display", run.Stderr);
        Assert.DoesNotContain("Unhandled exception", run.Stderr);
    }

    [Fact]
    public void A_malformed_script_stops_the_game_before_it_starts()
    {
        using var game = new GameProcess();
        string script = game.Write("bad.txt", "at frame 10 dump a.json\nat frame 20 squeeze A\n");
        var run = game.Run(false, Timeout, "--headless", "--offline", "--script", script);
        Assert.Equal(1, run.ExitCode);
        Assert.Contains("bad.txt: line 2: unknown action 'squeeze'", run.Stderr);
        // The first line is valid by itself, so the missing dump shows that an error further down
        // keeps it from taking effect.
        Assert.False(File.Exists(game.PathOf("a.json")));
    }

    [Fact]
    public void One_minute_soak_through_every_scene_and_level()
    {
        using var game = new GameProcess();
        var run = game.Run(false, Timeout, "--soak", "60", "--offline", "--seed", "8");
        Assert.True(run.ExitCode == 0, $"soak failed ({run.ExitCode}):\n{run.Tail(60)}");
        Assert.Contains("soak: PASS", run.Stdout);
        // 60 s at 60 frames per second makes 3600 frames.
        Assert.Contains("soak: 3600 frames", run.Stdout);
    }
}
