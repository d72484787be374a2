/*
 * Measures how long the game takes to reach its menu and to load a level from there, starting a
 * fresh process for each sample and letting an input script click through the menus. The script
 * makes the game write JSON dumps at three moments, and Once works out both times from the uptimes
 * and frame numbers in them. Run repeats this for three set-ups, takes medians and writes a table
 * with two targets of 60 ms. The exit code follows the unpaced ReadyToRun figure alone; the paced
 * target is only reported.
 */
using System.Text.Json;

namespace Bench.Scenes;

/// <summary>
/// The game as a player starts it, headless and offline: process start to the main menu, and the level scene's load
/// reached through the menus (PLAY, chapter 1, level 1), for the plain Release build and the ReadyToRun publish.
/// </summary>
static class StartupBench
{
    const int Runs = 5;
    /// <summary>
    /// Once depends on this order: before.json is dumped zero frames ahead of the Level1 click, so
    /// its uptime marks the start of the load, and after.json is the last dump, so its presence
    /// shows that the script got as far as the level.
    /// </summary>
    const string Script = """
        at load MainMenu dump menu.json
        after 30 frames click Play
        at load mission +30 frames click Chapter1
        at load LevelSelection +30 frames dump before.json
        after 0 frames click Level1
        at load Final dump after.json
        after 1 frames quit
        """;

    public static int Run(string[] args)
    {
        return Results.InScratch(dir =>
        {
            string jit = GameBinary.Build();
            string r2r = GameBinary.Publish(Path.Combine(dir, "publish"));
            var rows = new List<string>
            {
                "| build | start to menu s (median) | level load through the menus ms (median) | min | max |",
                "|---|---:|---:|---:|---:|",
            };
            var figures = new Dictionary<string, (double start, double load)>();
            foreach (var (name, dll, paced) in new[]
                     {
                         ("Release build (`dotnet run -c Release`)", jit, false), ("ReadyToRun publish", r2r, false),
                         ("ReadyToRun publish, menus at a player's pace (`--real-time`)", r2r, true),
                     })
            {
                var starts = new List<double>();
                var loads = new List<double>();
                for (int i = 0; i < Runs; i++)
                {
                    // figures gains an entry only after a build's runs are done, so its count
                    // numbers the build: folders go run-0-0 to run-0-4, then run-1-0 and so on,
                    // and no run finds another's dumps.
                    var (s, l) = Once(dll, Path.Combine(dir, $"run-{figures.Count}-{i}"), paced);
                    starts.Add(s);
                    loads.Add(l);
                }
                starts.Sort();
                loads.Sort();
                // With five sorted samples index 2 is the median: 48, 50, 51, 55 and 90 give 51,
                // and the one slow run shows only in the max column.
                figures[name] = (starts[Runs / 2], loads[Runs / 2]);
                rows.Add($"| {name} | {starts[Runs / 2]:0.000} | {loads[Runs / 2]:0.0} | {loads[0]:0.0} | {loads[^1]:0.0} |");
            }
            string table = string.Join("\n", rows);
            Console.WriteLine(table);
            var fast = figures["ReadyToRun publish"];
            var atPace = figures.Values.Last();
            bool ok = fast.load <= 60, pacedOk = atPace.load <= 60;
            string target = $"- level load through the menus <= 60 ms headless, ReadyToRun publish: {(ok ? "met" : "NOT met")} ({fast.load:0.0} ms)";
            string pacedTarget = $"- the same with the menus at a player's pace: {(pacedOk ? "met" : "NOT met")} ({atPace.load:0.0} ms)";
            Console.WriteLine(target);
            Console.WriteLine(pacedTarget);
            Results.WriteSection("startup", Results.Section("Start-up and the level load through the menus",
            [
                "`dotnet run -c Release --project bench -- startup`: the game started headless and offline as its own process, five",
                "times per build; an input script clicks PLAY, chapter 1 and level 1. Start: process start to the main menu's first",
                "frame. Load: the host's clock from the frame of the level-1 click to the level scene's first frame (its start-ups",
                "included). The publish is `dotnet publish src/Desktop -c Release -o publish` (ReadyToRun, see the README).",
                "Headless frames with a script run back to back, so the script reaches level 1 about 40 ms after the menu shows.",
                "The host does work ahead in the background: the level's world and vehicles and then the physics warm-up from",
                "start-up on (`WorldAhead`, 0.15 to 0.2 s), the sounds and icons from the first screen on, the pre-compile from a",
                "quarter second later. A level load that comes before the world build has finished waits for it: the wait is in",
                "the load.",
                "The last row paces the frames to real time (`--real-time`): half a second on each screen, as a quick player; its",
                "load is the same clock less the paced frames between the click and the load (1/60 s each).",
            ], table, [target, pacedTarget]));
            return ok ? 0 : 1;
        });
    }

    /// <summary>
    /// Returns the start in seconds and the load in milliseconds. The script is written to the
    /// run's own folder and passed by its bare name, and the dumps are read back from there. Both
    /// times come from uptimes the game reports, so waiting for the process to exit is not in them.
    /// </summary>
    static (double start, double load) Once(string dll, string folder, bool paced)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "path.txt"), Script);
        string[] args = paced ? ["--headless", "--offline", "--real-time", "--script", "path.txt"] : ["--headless", "--offline", "--script", "path.txt"];
        var (code, output) = GameBinary.Run(dll, folder, false, args);
        string menu = Path.Combine(folder, "menu.json"), before = Path.Combine(folder, "before.json"), after = Path.Combine(folder, "after.json");
        if (code != 0 || !File.Exists(after)) throw new InvalidOperationException($"menu-path run failed ({code}):\n{output}");
        static double Up(string f) => JsonDocument.Parse(File.ReadAllBytes(f)).RootElement.GetProperty("host").GetProperty("uptimeSeconds").GetDouble();
        static long Frame(string f) => JsonDocument.Parse(File.ReadAllBytes(f)).RootElement.GetProperty("frame").GetInt64();
        // paced: the frames between the dumps before the load's own frame each wait for their 1/60 s slot
        double pacing = paced ? (Frame(after) - Frame(before) - 1) * 1000.0 / 60.0 : 0.0;
        // Paced example: dumps at frames 200 and 203 have 2 frames between them, 33.3 ms of
        // pacing; with uptimes of 5.000 and 5.080 s the load is 80 - 33.3 = 46.7 ms.
        return (Up(menu), (Up(after) - Up(before)) * 1000.0 - pacing);
    }
}
