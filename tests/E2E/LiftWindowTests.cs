/*
 * Plays two lift levels from the main menu to their success panel, each once in a window under
 * Xvfb and once headless. Play first has LiftKeyboardPlay record the key changes for the lead-in
 * it is given, then writes them as script lines after that same lead-in and runs a separate game
 * process on the result. The process leaves dumps and screenshots in its folder, and these are
 * read after it has exited. Recording and replay must share one lead-in text, or the recorded
 * frame offsets no longer fit.
 */
using System.Text.Json;

namespace E2E.Tests;

/// <summary>The lift game played in the real game with the mouse and keyboard only.</summary>
public class LiftWindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Play looks up the dump and picture names used here, so a renamed file must also be renamed
    /// in the test's lists. The recorded key lines follow directly after the last line.
    /// </summary>
    const string LeadIn = """
        at load MainMenu +30 frames screenshot 01-menu.png
        after 0 frames click Modes
        after 20 frames screenshot 02-modes.png
        after 0 frames click Lift
        at load VorMissionSelection +30 frames dump 03-missions.json
        after 0 frames screenshot 03-missions.png
        after 0 frames click Mission1
        at load VorLevelSelection +30 frames dump 04-levels.json
        after 0 frames screenshot 04-levels.png
        after 0 frames click Level1
        at load level1 +10 frames dump 05-level.json
        """;

    const string CityLeadIn = """
        at load MainMenu +30 frames click Modes
        after 20 frames click Lift
        at load VorMissionSelection +30 frames click City2
        at load MissionTwoSelection +30 frames dump 03-city.json
        after 0 frames screenshot 03-city.png
        after 0 frames click Level1
        at load "The City 2" +10 frames dump 05-level.json
        """;

    static string Scene(JsonElement dump) => dump.GetProperty("scene").GetProperty("name").GetString()!;

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Main_menu_to_lift_level_1_and_its_success_with_keyboard_and_mouse(bool window) =>
        Play(window, LeadIn, "level1", [("03-missions", "VorMissionSelection"), ("04-levels", "VorLevelSelection")],
            ["01-menu", "02-modes", "03-missions", "04-levels"]);

    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Main_menu_to_the_city_2_and_its_first_job_done_with_keyboard_and_mouse(bool window) =>
        Play(window, CityLeadIn, "The City 2", [("03-city", "MissionTwoSelection")], ["03-city"]);

    void Play(bool window, string leadIn, string level, (string Dump, string Scene)[] screens, string[] shots)
    {
        if (window) Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth)");
        var rec = LiftKeyboardPlay.Record(leadIn);
        Assert.True(rec.Failure == null, "recording the play failed: " + rec.Failure);
        output.WriteLine($"recorded: {rec.Changes.Count} key changes, success {rec.SuccessOffset} frames after the level loaded");
        // Success is looked at 30 frames after the recorded one: a success at frame 2000 is dumped
        // and photographed at 2030.
        int settled = rec.SuccessOffset + 30;
        string play = rec.ToScript([(900, "screenshot 06-loading.png"), (settled, "dump 07-success.json"), (settled, "screenshot 07-success.png")]);

        using var game = new GameProcess();
        game.Write("play.txt", play);
        // The quit line is joined on without a line break, so the text from ToScript has to end
        // with one.
        string script = game.Write("path.txt", leadIn + "\n" + play + "after 2 frames quit\n");
        var args = new List<string> { "--offline", "--script", script, "--frames", "30000" };
        args.Add(window ? "--fixed-clock" : "--headless");
        var run = game.Run(window, TimeSpan.FromMinutes(8), args.ToArray());
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");
        // The names run in script order, so the first missing dump tells how far the path got.
        foreach (var (name, scene) in screens.Concat([("05-level", level), ("07-success", level)]))
        {
            Assert.True(File.Exists(game.PathOf(name + ".json")), $"the path stopped before {name}:\n{run.Tail()}");
            Assert.Equal(scene, Scene(game.ReadDump(name + ".json")));
        }
        var panels = game.ReadDump("07-success.json").GetProperty("panels").EnumerateArray();
        // A whole path segment must match: "a/success/b" counts, "a/successful" does not.
        Assert.Contains(panels, p => p.GetProperty("path").GetString()!.Split('/').Contains("success"));
        if (window)
            foreach (var shot in shots.Concat(["06-loading", "07-success"]))
                Screenshots.AssertShowsSomething(game.PathOf(shot + ".png"));
    }
}
