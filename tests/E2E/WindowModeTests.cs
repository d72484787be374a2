/*
 * Runs the game in a real window and reads the window size it reports in its dumps. One test opens
 * a given mode from the command line; the other clicks through the settings screen and also checks
 * what was stored in settings.json. The expected sizes depend on the 1280x720 Xvfb screen, so a
 * different screen would change them.
 */
using System.Text.Json;

namespace E2E.Tests;

/// <summary>Window modes and sizes in a real window under Xvfb (its screen, the monitor, is 1280x720).</summary>
public class WindowModeTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Skip.If throws to skip, which the runner reports as skipped just for tests marked
    /// SkippableFact or SkippableTheory.
    /// </summary>
    static void NeedXvfb() => Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth)");

    static (int W, int H) Window(JsonElement dump)
    {
        var host = dump.GetProperty("host");
        return (host.GetProperty("windowWidth").GetInt32(), host.GetProperty("windowHeight").GetInt32());
    }

    static int StoredInt(GameProcess game, string key) =>
        JsonDocument.Parse(File.ReadAllText(game.PathOf("data/PatrolHauler/settings.json"))).RootElement
            .GetProperty("ints").GetProperty(key).GetInt32();

    /// <summary>
    /// The same 960x540 request goes to each mode: windowed takes it, while the other two fill the
    /// screen.
    /// </summary>
    [SkippableTheory]
    [InlineData("windowed", 960, 540)]
    [InlineData("borderless", 1280, 720)]
    [InlineData("fullscreen", 1280, 720)]
    public void The_window_mode_flag_opens_that_mode_for_the_run(string mode, int w, int h)
    {
        NeedXvfb();
        using var game = new GameProcess();
        string script = game.Write("s.txt", """
            at load MainMenu +30 frames dump a.json
            after 1 frames quit
            """);
        var run = game.Run(true, Timeout, "--offline", "--window", "960x540", "--window-mode", mode, "--script", script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");
        Assert.Equal((w, h), Window(game.ReadDump("a.json")));
    }

    [SkippableFact]
    public void The_settings_screen_switches_modes_back_to_the_remembered_size_and_fits_a_size_to_the_monitor()
    {
        NeedXvfb();
        using var game = new GameProcess();
        Directory.CreateDirectory(game.PathOf("data/PatrolHauler"));
        // The stored size differs from the 960x540 flag below, so a return to 1024x576 shows that
        // the remembered size was used.
        game.Write("data/PatrolHauler/settings.json", """{ "version": 1, "ints": { "ph.window.width": 1024, "ph.window.height": 576 } }""");
        // The three WindowMode clicks go to borderless, fullscreen and back to windowed, with 20
        // frames before each dump for the change to take effect.
        string script = game.Write("s.txt", """
            at load MainMenu +30 frames click Settings
            after 10 frames click WindowMode
            after 20 frames dump borderless.json
            after 1 frames click WindowMode
            after 20 frames dump fullscreen.json
            after 1 frames click WindowMode
            after 20 frames dump windowed.json
            after 1 frames click WindowSize
            after 20 frames dump larger.json
            after 1 frames quit
            """);
        var run = game.Run(true, Timeout, "--offline", "--window", "960x540", "--script", script);
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");
        Assert.Equal((1280, 720), Window(game.ReadDump("borderless.json")));
        Assert.Equal((1280, 720), Window(game.ReadDump("fullscreen.json")));
        Assert.Equal((1024, 576), Window(game.ReadDump("windowed.json")));
        // the next offered size, 1024x768, is taller than the monitor: the window keeps to it
        Assert.Equal((1024, 720), Window(game.ReadDump("larger.json")));
        // The third click ended on windowed, stored as 0.
        Assert.Equal(0, StoredInt(game, "ph.window.mode"));
        Assert.Equal(1024, StoredInt(game, "ph.window.width"));
    }
}
