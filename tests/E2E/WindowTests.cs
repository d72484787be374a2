using System.Text.Json;

namespace E2E.Tests;

/// <summary>The real game in a real window under Xvfb, driven by input scripts.</summary>
public class WindowTests
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    static void NeedXvfb() => Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth)");

    static string Scene(JsonElement dump) => dump.GetProperty("scene").GetProperty("name").GetString()!;

    [SkippableFact]
    public void The_first_scene_draws_a_picture_and_the_script_quits_cleanly()
    {
        NeedXvfb();
        var list = GameProcess.BuildList();
        using var game = new GameProcess();
        string script = game.Write("first.txt", """
            # a second in
            at frame 60 dump first.json
            after 0 frames screenshot shots/first.png
            after 2 frames quit
            """);
        var run = game.Run(true, Timeout, "--offline", "--script", script, "--frames", "1200");
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");

        var d = game.ReadDump("first.json");
        Assert.Contains(Scene(d), list); // the first scene may have moved on by then
        Assert.Equal(60, d.GetProperty("frame").GetInt32());
        Assert.Equal("window", d.GetProperty("host").GetProperty("kind").GetString());
        Assert.Equal(1280, d.GetProperty("host").GetProperty("windowWidth").GetInt32());
        Assert.True(d.GetProperty("quitRequested").GetBoolean() == false);
        Screenshots.AssertShowsSomething(game.PathOf("shots/first.png"));
        Assert.Contains("script line 4: quit", run.Stderr);
    }

    [SkippableFact]
    public void The_splash_hands_over_to_the_main_menu()
    {
        NeedXvfb();
        var list = GameProcess.BuildList();
        Skip.IfNot(list.Contains("MainMenu"), $"no MainMenu in the build list yet ({string.Join(", ", list)})");
        using var game = new GameProcess();
        string script = game.Write("menu.txt", """
            at frame 1 dump splash.json
            after 0 frames screenshot splash.png
            at load MainMenu +30 frames dump menu.json
            after 0 frames screenshot menu.png
            after 2 frames quit
            """);
        // the splash moves on at once when offline; the frame limit ends a run that never gets there
        var run = game.Run(true, Timeout, "--offline", "--script", script, "--frames", "3600");
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");

        var splash = game.ReadDump("splash.json");
        Assert.Equal(list[0], Scene(splash));
        Assert.NotEqual("MainMenu", Scene(splash));
        Screenshots.AssertShowsSomething(game.PathOf("splash.png"));

        Assert.True(File.Exists(game.PathOf("menu.json")), "the main menu never loaded:\n" + run.Tail());
        var menu = game.ReadDump("menu.json");
        Assert.Equal("MainMenu", Scene(menu));
        Assert.Contains(menu.GetProperty("panels").EnumerateArray(), p => p.GetProperty("kind").GetString() == "Button");
        Screenshots.AssertShowsSomething(game.PathOf("menu.png"));
    }

    // The names the menu and level scenes give the controls this path presses.
    const string PlayButton = "Play", ChapterOneButton = "Chapter1", LevelOneButton = "Level1", StartButton = "Start",
        SuccessPanel = "SuccessPanel", NextButton = "Next";

    [SkippableFact(Skip = "needs the level scene")]
    public void Full_path_from_the_splash_to_the_second_level_briefing()
    {
        NeedXvfb();
        using var game = new GameProcess();
        string script = game.Write("path.txt", $"""
            at frame 1 dump 01-splash.json
            after 0 frames screenshot 01-splash.png
            at load MainMenu +30 frames dump 02-menu.json
            after 0 frames screenshot 02-menu.png
            after 0 frames click {PlayButton}
            at load mission +30 frames dump 03-chapters.json
            after 0 frames screenshot 03-chapters.png
            after 0 frames click {ChapterOneButton}
            at load LevelSelection +30 frames dump 04-levels.json
            after 0 frames screenshot 04-levels.png
            after 0 frames click {LevelOneButton}
            at load Final +60 frames dump 05-briefing.json
            after 0 frames screenshot 05-briefing.png
            after 0 frames click {StartButton}
            after 30 frames dump 06-driving-start.json
            # straight ahead into the marker; let go once the success panel shows
            after 0 frames press Up
            after 120 frames screenshot 06-driving.png
            at visible {SuccessPanel} release Up
            after 30 frames dump 07-success.json
            after 0 frames screenshot 07-success.png
            after 0 frames click {NextButton}
            at load Final +60 frames dump 08-briefing-2.json
            after 0 frames screenshot 08-briefing-2.png
            after 2 frames quit
            """);
        var run = game.Run(true, TimeSpan.FromMinutes(4), "--offline", "--script", script, "--frames", "12000");
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");

        var steps = new[] { ("01-splash", (string?)null), ("02-menu", "MainMenu"), ("03-chapters", "mission"),
            ("04-levels", "LevelSelection"), ("05-briefing", "Final"), ("07-success", "Final"), ("08-briefing-2", "Final") };
        foreach (var (name, scene) in steps)
        {
            Assert.True(File.Exists(game.PathOf(name + ".json")), $"the path stopped before {name}:\n{run.Tail()}");
            var d = game.ReadDump(name + ".json");
            if (scene != null) Assert.Equal(scene, Scene(d));
            Screenshots.AssertShowsSomething(game.PathOf(name + ".png"));
        }
        Screenshots.AssertShowsSomething(game.PathOf("06-driving.png"));

        var briefing = game.ReadDump("05-briefing.json");
        Assert.Equal(1, briefing.GetProperty("settings").GetProperty("CurrentLevel").GetInt32());
        var start = game.ReadDump("06-driving-start.json").GetProperty("vehicle");
        Assert.Equal(JsonValueKind.Object, start.ValueKind);
        var success = game.ReadDump("07-success.json");
        Assert.Contains(success.GetProperty("panels").EnumerateArray(), p => p.GetProperty("name").GetString() == SuccessPanel);
        var p0 = start.GetProperty("position").EnumerateArray().Select(x => x.GetSingle()).ToArray();
        var p1 = success.GetProperty("vehicle").GetProperty("position").EnumerateArray().Select(x => x.GetSingle()).ToArray();
        Assert.True(Math.Abs(p1[0] - p0[0]) + Math.Abs(p1[2] - p0[2]) > 2f, "the car did not move");
        var second = game.ReadDump("08-briefing-2.json");
        Assert.Equal(2, second.GetProperty("settings").GetProperty("CurrentLevel").GetInt32());
        Assert.DoesNotContain(second.GetProperty("panels").EnumerateArray(), p => p.GetProperty("name").GetString() == SuccessPanel);
    }
}
