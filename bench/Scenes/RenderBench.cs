/*
 * Measures the built game from outside, as separate processes steered by command-line flags and
 * small script files, and reads the figures back from the JSON they write. Run first asks the game
 * for its build list, then times the scenes, the level in a larger window and while driving, and
 * finally several start-ups. Rows gather in one list, and the table is joined from it once the
 * last frame-rate run is done. A figure that wasn't taken stays null, which becomes a target that
 * is neither met nor failed. A child run that fails ends the benchmark with an exception, and the
 * scratch folder is removed either way.
 */
using System.Text.Json;

namespace Bench.Scenes;

/// <summary>
/// Frames per second of the real window under Xvfb (Mesa's software renderer) at 1280x720, drawing unpaced, and the
/// time from process start to the first frame of an interactive main menu, offline.
/// </summary>
static class RenderBench
{
    /// <summary>
    /// Kept odd so that the sorted list has a true middle value.
    /// </summary>
    const int StartRuns = 5;

    /// <summary>
    /// Returns 0 when no target failed, 1 when one did and 2 when Xvfb is missing; that check comes
    /// before the build, so a machine without it fails at once.
    /// </summary>
    public static int Run(string[] args)
    {
        string? only = null;
        int frames = 900;
        for (int i = 0; i < args.Length; i++)
        {
            // A flag given last, without its value, is ignored, as are unknown arguments; a frame
            // count that isn't a number throws.
            if (args[i] == "--scene" && i + 1 < args.Length) only = args[++i];
            else if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        }
        if (GameBinary.XvfbRun() == null)
        {
            Console.Error.WriteLine("render: xvfb-run is not installed (apt-get install xvfb xauth)");
            return 2;
        }
        string dll = GameBinary.Build();
        string dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var list = BuildList(dll, dir);
            // The default scenes are cut down to those the build has, so an absent one is skipped.
            // A scene named with --scene is passed on unchecked.
            var scenes = only != null ? [only] : new[] { SceneBench.LevelScene, "MainMenu", "Demo", "Showroom" }.Where(list.Contains).ToList();
            var rows = new List<string>
            {
                "| scene | frames | fps | frame mean ms | frame p99 ms | frame max ms | cpu ms/frame | load average |",
                "|---|---:|---:|---:|---:|---:|---:|---:|",
            };
            // Null stands for not measured and must not be replaced by 0, which would count as a
            // failed target.
            double? levelFps = null;
            foreach (var scene in scenes)
            {
                string report = Path.Combine(dir, $"fps-{scene}.json");
                var (code, output) = GameBinary.Run(dll, dir, true, "--offline", "--scene", scene, "--frames", frames.ToString(), "--fps-report", report);
                // A clean exit isn't enough: a run that ended without writing its report is
                // refused too, with the child's output in the message.
                if (code != 0 || !File.Exists(report)) throw new InvalidOperationException($"render run of {scene} failed ({code}):\n{output}");
                var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
                double fps = r.GetProperty("fps").GetDouble();
                if (scene == SceneBench.LevelScene) levelFps = fps;
                rows.Add($"| {scene} | {r.GetProperty("frames").GetInt32()} | {fps:0.0} | {r.GetProperty("meanMs").GetDouble():0.00} | {r.GetProperty("p99Ms").GetDouble():0.00} | {r.GetProperty("maxMs").GetDouble():0.00} | {Cpu(r)} | {LoadAverage()} |");
            }
            // the level scene again in a full-HD window, in a folder of its own: the host remembers a window's size
            double? bigFps = null, driveFps = null;
            // With --scene the full-HD and driving runs are left out, and both figures stay null.
            if (only == null && list.Contains(SceneBench.LevelScene))
            {
                string big = Path.Combine(dir, "1080");
                Directory.CreateDirectory(big);
                string report = Path.Combine(big, "fps.json");
                var (code, output) = GameBinary.Run(dll, big, true, "--offline", "--scene", SceneBench.LevelScene, "--window", "1920x1080",
                    "--frames", frames.ToString(), "--fps-report", report);
                if (code != 0 || !File.Exists(report)) throw new InvalidOperationException($"render run at 1920x1080 failed ({code}):\n{output}");
                var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
                bigFps = r.GetProperty("fps").GetDouble();
                rows.Add($"| {SceneBench.LevelScene} at 1920x1080 | {r.GetProperty("frames").GetInt32()} | {bigFps:0.0} | {r.GetProperty("meanMs").GetDouble():0.00} | {r.GetProperty("p99Ms").GetDouble():0.00} | {r.GetProperty("maxMs").GetDouble():0.00} | {Cpu(r)} | {LoadAverage()} |");
                // Adds its own row to the list, so it has to run before the table is joined below.
                driveFps = DriveAt1080(dll, dir, frames, rows);
            }
            string table = string.Join("\n", rows);
            Console.WriteLine(table);

            bool haveMenu = list.Contains("MainMenu");
            var starts = new List<double>();
            for (int i = 0; i < StartRuns; i++) starts.Add(StartSeconds(dll, dir, haveMenu));
            starts.Sort();
            // With five sorted runs this is index 2: of 1.1, 1.2, 1.3, 1.6 and 2.4 it takes 1.3,
            // so one slow start doesn't move the result.
            double start = starts[starts.Count / 2];
            // Without a main menu the first scene of the build list is timed instead. That figure
            // is printed, but its target gets no verdict, since it isn't the time the limit is
            // about.
            string startWhat = haveMenu ? "the main menu's first frame" : $"the first frame of '{list[0]}' (no MainMenu yet)";
            Console.WriteLine($"process start to {startWhat}: median {start:0.000} s of {StartRuns} (min {starts[0]:0.000}, max {starts[^1]:0.000})");

            var targets = new List<SceneBench.Target>
            {
                levelFps is { } f
                    ? new(">= 60 frames per second under Xvfb at 1280x720, level scene", f >= 60, $"{f:0.0} fps")
                    : new(">= 60 frames per second under Xvfb at 1280x720, level scene", null,
                        "no level scene in the build list yet; other scenes above"),
                new(">= 90 frames per second under Xvfb at 1920x1080, level scene", bigFps is { } b ? b >= 90 : null,
                    bigFps is { } b2 ? $"{b2:0.0} fps" : "not measured in this run"),
                new(">= 90 frames per second under Xvfb at 1920x1080, level scene while driving", driveFps is { } d ? d >= 90 : null,
                    driveFps is { } d2 ? $"{d2:0.0} fps" : "not measured in this run"),
                new("process start to an interactive main menu <= 1.5 s offline", haveMenu ? start <= 1.5 : null,
                    haveMenu ? $"{start:0.000} s median" : $"no MainMenu yet; start to the first frame of '{list[0]}': {start:0.000} s"),
            };
            foreach (var t in targets) Console.WriteLine(t.Line);

            // The prose repeats by hand what the code does, such as the 110-frame turns of
            // DriveScript; change the two together.
            var body = new List<string>
            {
                "## Window under Xvfb",
                "",
                $"`dotnet run -c Release --project bench -- render`: the Release host in a 1280x720 window (the level scene also at",
                "1920x1080, `--window 1920x1080`, on its briefing and while driving) under",
                $"`xvfb-run -s \"{GameBinary.XvfbScreen}\"` (Mesa's software renderer), unpaced (`--fps-report`), {frames} frames,",
                $"the first 30 left out; the level scene opens on its briefing panel. While driving: the briefing's START clicked,",
                "then on the fixed clock (`--fixed-clock`, the same frames in every run) forward and left, back and right in",
                "turns of 110 frames on the car park, the camera swinging over the city, the traffic and the shadows; the run",
                "counts only if the level is still being played at its end. cpu: process time of all threads (Mesa's",
                "included) per frame, the steadier figure when other work shares the machine; load average: /proc/loadavg as",
                $"the row was measured. Start-up: process start to the dump taken in {startWhat}, offline,",
                $"median of {StartRuns} runs (min {starts[0]:0.000} s, max {starts[^1]:0.000} s).",
                "",
                table,
                "",
                "Targets:",
                "",
            };
            body.AddRange(targets.Select(t => t.Line));
            Results.WriteSection("render", string.Join("\n", body));
            // Comparing with false lets a null verdict pass, so a partial run with --scene can
            // still return 0.
            return targets.All(t => t.Met != false) ? 0 : 1;
        }
        finally
        {
            // A file still held open must not hide the result, or the exception already on its way
            // out.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The level at 1920x1080 while the player drives (see <see cref="DriveScript"/>), the row added to
    /// <paramref name="rows"/>; its frames per second.</summary>
    static double DriveAt1080(string dll, string dir, int frames, List<string> rows)
    {
        // A folder of its own keeps the window size and the report of this run apart from the
        // others; the script's end.json is read back from it too.
        string run = Path.Combine(dir, "1080drive");
        Directory.CreateDirectory(run);
        string report = Path.Combine(run, "fps.json"), script = Path.Combine(run, "drive.txt");
        File.WriteAllText(script, DriveScript(frames));
        // The 60 extra frames leave the script room to reach its own dump and quit before the
        // frame limit cuts the run off.
        var (code, output) = GameBinary.Run(dll, run, true, "--offline", "--scene", SceneBench.LevelScene, "--window", "1920x1080",
            "--fixed-clock", "--script", script, "--frames", (frames + 60).ToString(), "--fps-report", report);
        string dump = Path.Combine(run, "end.json");
        // The dump is written by the script's second-last command, so a missing one means the run
        // stopped before the drive was over.
        if (code != 0 || !File.Exists(report) || !File.Exists(dump)) throw new InvalidOperationException($"driving run at 1920x1080 failed ({code}):\n{output}");
        // a crash into the traffic ends the level in a dialog, which would measure a still frame
        var panels = JsonDocument.Parse(File.ReadAllBytes(dump)).RootElement.GetProperty("panels").EnumerateArray()
            .Select(p => p.GetProperty("name").GetString()).ToHashSet();
        // The drive counts if the Accelerator panel is up at the end and neither Start nor Restart
        // is: Start would mean the briefing was still open.
        if (!panels.Contains("Accelerator") || panels.Contains("Start") || panels.Contains("Restart"))
            throw new InvalidOperationException("the driving run did not end while driving: " + string.Join(", ", panels));
        var r = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement;
        double fps = r.GetProperty("fps").GetDouble();
        rows.Add($"| {SceneBench.LevelScene} at 1920x1080, driving | {r.GetProperty("frames").GetInt32()} | {fps:0.0} | {r.GetProperty("meanMs").GetDouble():0.00} | {r.GetProperty("p99Ms").GetDouble():0.00} | {r.GetProperty("maxMs").GetDouble():0.00} | {Cpu(r)} | {LoadAverage()} |");
        return fps;
    }

    /// <summary>START, then forward with the wheel left and back with it right in turns, for about
    /// <paramref name="frames"/> frames: the car stays on the car park, the camera turns over most of the city.</summary>
    internal static string DriveScript(int frames)
    {
        // Frames for half a round; both halves have the same length, so the drive back makes up
        // for the drive out.
        const int leg = 110;
        var s = new System.Text.StringBuilder("at load Final +10 frames click Start\n");
        // A round is added only if all its 220 frames fit, after 12 set aside for the start. With
        // 900 frames, done takes 12, 232, 452 and 672, so four rounds; below 232 there are none,
        // and the script only clicks Start, dumps and quits.
        for (int done = 12; done + 2 * leg <= frames; done += 2 * leg)
        {
            s.Append("after 1 frames press Up\nafter 0 frames press Left\n");
            // Both keys are let go before the opposite pair is pressed, so no key stays held into
            // the next half.
            s.Append($"after {leg} frames release Left\nafter 0 frames release Up\n");
            s.Append("after 0 frames press Down\nafter 0 frames press Right\n");
            s.Append($"after {leg} frames release Right\nafter 0 frames release Down\n");
        }
        // The dump has to come before quit, as DriveAt1080 judges the run by it.
        s.Append("after 1 frames dump end.json\nafter 1 frames quit\n");
        return s.ToString();
    }

    /// <summary>
    /// A report without the CPU figure gives a question mark in the table instead of stopping the
    /// benchmark.
    /// </summary>
    static string Cpu(JsonElement r) => r.TryGetProperty("cpuMsPerFrame", out var c) ? c.GetDouble().ToString("0.0") : "?";

    /// <summary>The one-minute load average as the row is written: the window's frame rate depends on the other work
    /// the machine does, since the software renderer uses every core.</summary>
    internal static string LoadAverage()
    {
        // The first field is the one-minute average. On a system without /proc the read fails with
        // an IOException, and the row shows a question mark.
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
    }

    /// <summary>
    /// Asks the built game itself: a headless run dumps its state at frame 1 and quits, and the
    /// scene names are taken from that dump. Their order is kept, since Run uses the first one when
    /// there is no main menu.
    /// </summary>
    static List<string> BuildList(string dll, string dir)
    {
        string script = Path.Combine(dir, "probe.txt");
        File.WriteAllText(script, "at frame 1 dump probe.json\nafter 0 frames quit\n");
        var (code, output) = GameBinary.Run(dll, dir, false, "--headless", "--offline", "--script", script);
        if (code != 0) throw new InvalidOperationException("probe failed:\n" + output);
        return JsonDocument.Parse(File.ReadAllBytes(Path.Combine(dir, "probe.json"))).RootElement
            .GetProperty("buildList").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    /// <summary>
    /// One start in a new folder, so it finds no files from an earlier one. The time is the uptime
    /// the host writes into its own dump, not a clock in this process.
    /// </summary>
    static double StartSeconds(string dll, string dir, bool menu)
    {
        string run = Path.Combine(dir, "start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(run);
        string script = Path.Combine(run, "start.txt");
        File.WriteAllText(script, (menu ? "at load MainMenu dump start.json\n" : "at frame 1 dump start.json\n") + "after 0 frames quit\n");
        // No scene is named, so the game takes its own way to the main menu. The limit of 3600
        // frames ends a run whose script never fires, and the missing dump then throws below.
        var (code, output) = GameBinary.Run(dll, run, true, "--offline", "--script", script, "--frames", "3600");
        string dump = Path.Combine(run, "start.json");
        if (code != 0 || !File.Exists(dump)) throw new InvalidOperationException($"start-up run failed ({code}):\n{output}");
        return JsonDocument.Parse(File.ReadAllBytes(dump)).RootElement.GetProperty("host").GetProperty("uptimeSeconds").GetDouble();
    }
}
