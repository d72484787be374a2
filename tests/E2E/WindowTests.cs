/*
 * Starts the built game as its own process with an input script, then judges the run by its exit
 * code, log, JSON dumps and screenshots. The shorter tests cover the first scene, the change to
 * the main menu and screenshots that cannot be written. The long test records a drive with
 * KeyboardDrive, replays it behind the menu clicks of LeadIn, and compares the car's position with
 * the recording at three offsets. Dumps are read once the run has ended, and a missing one means
 * the script stopped before that step.
 */
using System.Text.Json;

namespace E2E.Tests;

/// <summary>The real game in a real window under Xvfb, driven by input scripts.</summary>
public class WindowTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Call this before starting a windowed game. It skips by throwing, so the calling test needs a
    /// Skippable attribute to be reported as skipped.
    /// </summary>
    static void NeedXvfb() => Skip.If(GameProcess.XvfbRun == null, "xvfb-run is not installed (apt-get install xvfb xauth)");

    static string Scene(JsonElement dump) => dump.GetProperty("scene").GetProperty("name").GetString()!;

    [SkippableFact]
    public void The_first_scene_draws_a_picture_and_the_script_quits_cleanly()
    {
        NeedXvfb();
        // The names of the scenes in the build, in order; the splash test relies on the first one
        // being where the game starts.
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
        // The dump was asked for at frame 60 and must carry that same number, so script frames and
        // the game's own frame count agree.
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
        // Without a MainMenu scene the "at load MainMenu" line could not fire, so the test is
        // skipped instead of running to the frame limit.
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
        // Taken at frame 1, before the splash has handed over, so it must show the first scene of
        // the build list.
        Assert.Equal(list[0], Scene(splash));
        Assert.NotEqual("MainMenu", Scene(splash));
        Screenshots.AssertShowsSomething(game.PathOf("splash.png"));

        // A run that reaches the frame limit can still exit with 0, so the missing dump is what
        // reveals that the menu did not load.
        Assert.True(File.Exists(game.PathOf("menu.json")), "the main menu never loaded:\n" + run.Tail());
        var menu = game.ReadDump("menu.json");
        Assert.Equal("MainMenu", Scene(menu));
        Assert.Contains(menu.GetProperty("panels").EnumerateArray(), p => p.GetProperty("kind").GetString() == "Button");
        Screenshots.AssertShowsSomething(game.PathOf("menu.png"));
    }

    [SkippableFact]
    public void A_screenshot_that_cannot_be_written_is_logged_and_F12_falls_back_to_the_data_folder()
    {
        NeedXvfb();
        using var game = new GameProcess();
        // A plain file occupies the name of the screenshots folder, so the folder cannot be
        // created there and F12 has to use the data folder.
        game.Write("screenshots", "a file where the folder would go");
        // Used as a parent folder by --screenshot below; a path beneath a plain file cannot be
        // written, which gives the logged failure.
        game.Write("blocker", "a file, not a folder");
        string script = game.Write("f12.txt", "at frame 20 tap F12\nafter 10 frames quit\n");
        var run = game.Run(true, Timeout, "--offline", "--script", script, "--screenshot", "blocker/end.png", "--frames", "600");
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        // Failing to save a picture must not change the exit code.
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");
        Assert.Contains("screenshot not saved: ", run.Stderr);
        string folder = game.PathOf("data/PatrolHauler/screenshots");
        Assert.True(Directory.Exists(folder), "no screenshot in the data folder:\n" + run.Tail());
        // Exactly one picture is expected: the F12 one. The failed --screenshot picture must not
        // turn up here as well.
        string shot = Assert.Single(Directory.GetFiles(folder, "*.png"));
        Screenshots.AssertShowsSomething(shot);
        Assert.Contains("screenshot saved: " + shot, run.Stderr);
    }

    /// <summary>The menus up to level 1's START: the drive's key lines are counted from its last line.</summary>
    const string LeadIn = """
        at frame 1 dump 01-splash.json
        after 0 frames screenshot 01-splash.png
        at load MainMenu +30 frames dump 02-menu.json
        after 0 frames screenshot 02-menu.png
        after 0 frames click Play
        at load mission +30 frames dump 03-chapters.json
        after 0 frames screenshot 03-chapters.png
        after 0 frames click Chapter1
        at load LevelSelection +30 frames dump 04-levels.json
        after 0 frames screenshot 04-levels.png
        after 0 frames click Level1
        at load Final +60 frames dump 05-briefing.json
        after 0 frames screenshot 05-briefing.png
        after 0 frames click Start
        """;

    /// <summary>Frames after START of the mid-drive dump and screenshot.</summary>
    const int DrivingOffset = 900;

    /// <summary>
    /// The whole way from the splash to level 2's briefing, the drive on the arrow keys alone. The drive's key lines
    /// are recorded first by driving the same build headless in this process (<see cref="KeyboardDrive"/>); the game
    /// then replays menus and drive on the fixed clock, in a window and headless, and must end where the recording
    /// did.
    /// </summary>
    [SkippableTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void Full_path_from_the_splash_to_the_second_level_briefing(bool window)
    {
        // The headless case needs no Xvfb and runs without it.
        if (window) NeedXvfb();
        // Positions is later indexed by both probes and by success + 30, so the recording has to
        // hold an entry for all three offsets.
        var rec = KeyboardDrive.Record(LeadIn, level: 1, probes: [30, DrivingOffset]);
        Assert.True(rec.Failure == null, "recording the drive failed: " + rec.Failure);
        int success = rec.SuccessOffset, settled = success + 30;
        Assert.True(rec.Changes.All(c => c.Key is Platform.Input.Key.UpArrow or Platform.Input.Key.DownArrow
            or Platform.Input.Key.LeftArrow or Platform.Input.Key.RightArrow), "arrow keys only");
        // The factor 3.6 turns metres per second into kilometres per hour.
        output.WriteLine($"recorded: {rec.Changes.Count} key changes, success {success} frames after START, top speed {rec.TopSpeed * 3.6f:0} km/h");
        // Next is clicked at least 90 frames after success, which leaves room for the success dump
        // at +30, and after the last key change. With success at 2000 and the last change at 2100
        // this is max(2090, 2101) = 2101. An empty list of changes would throw here.
        int next = Math.Max(success + 90, rec.Changes[^1].Offset + 1);
        string drive = rec.ToScript([
            (30, "dump 06-driving-start.json"),
            (DrivingOffset, "dump 06-driving.json"), (DrivingOffset, "screenshot 06-driving.png"),
            (settled, "dump 07-success.json"), (settled, "screenshot 07-success.png"),
            (next, "click Next"),
        ]);

        using var game = new GameProcess();
        game.Write("drive.txt", drive); // kept beside the dumps for a failing run
        // The drive text must end with a line break, because the closing lines are appended to it
        // directly.
        string script = game.Write("path.txt", LeadIn + "\n" + drive + """
            at load Final +60 frames dump 08-briefing-2.json
            after 0 frames screenshot 08-briefing-2.png
            after 2 frames quit
            """);
        // The frame limit has to cover menus, drive and second briefing together; a run cut off
        // earlier shows up below as a missing dump.
        var args = new List<string> { "--offline", "--script", script, "--frames", "20000" };
        if (window) args.Add("--fixed-clock");
        else args.Add("--headless");
        var run = game.Run(window, TimeSpan.FromMinutes(8), args.ToArray());
        Assert.False(run.TimedOut, "timed out:\n" + run.Tail());
        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}:\n{run.Tail()}");

        // In script order, so the first failure names the step where the path stopped. A windowed
        // run needs a picture with the same name for each entry; 06-driving-start has a dump but
        // no picture, so it is read separately below.
        var steps = new[] { ("01-splash", "Splash"), ("02-menu", "MainMenu"), ("03-chapters", "mission"),
            ("04-levels", "LevelSelection"), ("05-briefing", "Final"), ("06-driving", "Final"), ("07-success", "Final"),
            ("08-briefing-2", "Final") };
        foreach (var (name, scene) in steps)
        {
            Assert.True(File.Exists(game.PathOf(name + ".json")), $"the path stopped before {name}:\n{run.Tail()}");
            Assert.Equal(scene, Scene(game.ReadDump(name + ".json")));
            if (window) Screenshots.AssertShowsSomething(game.PathOf(name + ".png"));
        }

        Assert.Contains(game.ReadDump("02-menu.json").GetProperty("panels").EnumerateArray(), p => Named(p, "Play"));
        Assert.Contains(game.ReadDump("03-chapters.json").GetProperty("panels").EnumerateArray(), p => Named(p, "Chapter1"));
        Assert.Contains(game.ReadDump("04-levels.json").GetProperty("panels").EnumerateArray(), p => Named(p, "Level1"));
        var briefing = game.ReadDump("05-briefing.json");
        Assert.Equal(1, Setting(briefing, "CurrentLevel"));
        // Setting gives null when the key is absent, which is accepted here as nothing opened yet.
        Assert.True(Setting(briefing, "LevelOpen") is null or <= 1, "only level 1 is open before it is won");
        Assert.Contains(briefing.GetProperty("panels").EnumerateArray(), p => Named(p, "Start"));
        Assert.Contains(briefing.GetProperty("texts").EnumerateArray(), t => t.GetProperty("text").GetString() == "LEVEL 1");

        // the drive: where the recording had the car at the same frames, to a few centimetres
        var start = Position(game.ReadDump("06-driving-start.json"));
        var driving = game.ReadDump("06-driving.json");
        var won = game.ReadDump("07-success.json");
        // The level must still be running at DrivingOffset, so a drive that wins within 900 frames
        // would fail here and need a smaller offset.
        Assert.DoesNotContain(driving.GetProperty("panels").EnumerateArray(), p => Named(p, KeyboardDrive.SuccessPanel));
        Assert.Contains(won.GetProperty("panels").EnumerateArray(), p => Named(p, KeyboardDrive.SuccessPanel));
        foreach (var (offset, dump) in new[] { (30, start), (DrivingOffset, Position(driving)), (settled, Position(won)) })
        {
            // Positions are in metres, so the limit of 0.05 is 5 cm and the factor 1000 prints
            // millimetres.
            float off = System.Numerics.Vector3.Distance(rec.Positions[offset], dump);
            output.WriteLine($"{offset} frames after START: {dump} (recorded {rec.Positions[offset]}, {off * 1000:0.0} mm off)");
            Assert.True(off < 0.05f, $"{offset} frames after START the car is at {dump}, recorded at {rec.Positions[offset]} ({off:0.000} m off)");
        }
        // Agreement with the recording would also hold for a car that stood still in both runs;
        // this rules that out.
        Assert.True(System.Numerics.Vector3.Distance(start, Position(won)) > 100f, "the car drove to the marker");
        // Level 2 is already open while the success panel is up, before Next is clicked.
        Assert.Equal(2, Setting(won, "LevelOpen"));

        var second = game.ReadDump("08-briefing-2.json");
        Assert.Equal(2, Setting(second, "CurrentLevel"));
        Assert.Equal(2, Setting(second, "LevelOpen"));
        // The second briefing uses the same Final scene, so its name cannot show that the level
        // changed. The vanished success panel, the settings and the title text do.
        Assert.DoesNotContain(second.GetProperty("panels").EnumerateArray(), p => Named(p, KeyboardDrive.SuccessPanel));
        Assert.Contains(second.GetProperty("panels").EnumerateArray(), p => Named(p, "Start"));
        Assert.Contains(second.GetProperty("texts").EnumerateArray(), t => t.GetProperty("text").GetString() == "LEVEL 2");
    }

    /// <summary>The panel is the element named <paramref name="name"/> or a part of it (a button's face).</summary>
    static bool Named(JsonElement panel, string name) => panel.GetProperty("path").GetString()!.Split('/').Contains(name);

    /// <summary>
    /// Gives null for a key that is absent or not a number, so a comparison with an expected value
    /// fails as an assertion, not as an exception.
    /// </summary>
    static int? Setting(JsonElement dump, string key) =>
        dump.GetProperty("settings").TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetInt32() : null;

    /// <summary>
    /// Reads the first three numbers of the position as x, y and z. The assertion comes first
    /// because a vehicle that is JSON null would otherwise fail with a less telling exception.
    /// </summary>
    static System.Numerics.Vector3 Position(JsonElement dump)
    {
        var v = dump.GetProperty("vehicle");
        Assert.True(v.ValueKind == JsonValueKind.Object, "no followed vehicle in the dump");
        var p = v.GetProperty("position").EnumerateArray().Select(x => x.GetSingle()).ToArray();
        return new System.Numerics.Vector3(p[0], p[1], p[2]);
    }
}
