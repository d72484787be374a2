/*
 * Checks that play does not hitch just after a level has loaded. Run publishes the game once,
 * starts it several times as its own process with an input script, and reads the frame times from
 * the JSON report each run leaves behind. Every run yields one ratio of slowest early frame to
 * steady mean, and the median ratio decides the result. It returns 0 when the target is met, 1
 * when not and 2 without xvfb-run; a failed game run throws.
 */
using System.Text.Json;

namespace Bench.Scenes;

/// <summary>
/// The window's frames around the level load reached through the menus: the ReadyToRun publish under Xvfb, unpaced,
/// an input script clicking PLAY, chapter 1 and level 1; the fps report keeps the frames after each scene load.
/// </summary>
static class FirstFramesBench
{
    /// <summary>
    /// Keep this odd so that the sorted middle entry is the median; the report text below says five
    /// in words.
    /// </summary>
    const int Runs = 5;
    /// <summary>
    /// Quitting 70 frames after the level's load leaves a margin over the 60 frames that Run
    /// requires.
    /// </summary>
    const string Script = """
        at load MainMenu +30 frames click Play
        at load mission +30 frames click Chapter1
        at load LevelSelection +30 frames click Level1
        at load Final +70 frames quit
        """;

    public static int Run(string[] args)
    {
        // Tested before the publish, so a missing tool is reported at once.
        if (GameBinary.XvfbRun() == null)
        {
            Console.Error.WriteLine("firstframes: xvfb-run is not installed (apt-get install xvfb xauth)");
            return 2;
        }
        return Results.InScratch(dir =>
        {
            string dll = GameBinary.Publish(Path.Combine(dir, "publish"));
            var rows = new List<string>
            {
                "| run | load frame ms | first level frame ms | frames 3 to 12: mean ms | max ms | frames 31 to 60: mean ms | max ms |",
                "|---|---:|---:|---:|---:|---:|---:|",
            };
            var worst = new List<double>();
            for (int i = 0; i < Runs; i++)
            {
                // A folder per run keeps its script, report and game data apart from those of the
                // other runs.
                string run = Path.Combine(dir, $"run-{i}");
                Directory.CreateDirectory(run);
                File.WriteAllText(Path.Combine(run, "path.txt"), Script);
                var (code, output) = GameBinary.Run(dll, run, true, "--offline", "--script", "path.txt", "--fps-report", "fps.json");
                string report = Path.Combine(run, "fps.json");
                if (code != 0 || !File.Exists(report)) throw new InvalidOperationException($"window run failed ({code}):\n{output}");
                // Takes the last load of the level scene in the report; Last throws if there is
                // none.
                var load = JsonDocument.Parse(File.ReadAllBytes(report)).RootElement.GetProperty("loads").EnumerateArray()
                    .Last(l => l.GetProperty("scene").GetString() == SceneBench.LevelScene);
                var ms = load.GetProperty("framesMs").EnumerateArray().Select(e => e.GetDouble()).ToList();
                if (ms.Count < 60) throw new InvalidOperationException($"only {ms.Count} frames after the load");
                // Indexes 2 to 11 are frames 3 to 12, leaving out the load frame and the first
                // level frame. The steady range below is indexes 30 to 59, hence the check for 60
                // frames.
                var early = ms.GetRange(2, 10);
                var steady = ms.GetRange(30, 30);
                rows.Add($"| {i + 1} | {ms[0]:0.0} | {ms[1]:0.0} | {early.Average():0.0} | {early.Max():0.0} | {steady.Average():0.0} | {steady.Max():0.0} |");
                // Dividing by the same run's steady mean makes runs comparable: a 12 ms peak over
                // a 10 ms mean gives 1.2, within the 1.5 allowed.
                worst.Add(early.Max() / steady.Average());
            }
            string table = string.Join("\n", rows);
            Console.WriteLine(table);
            worst.Sort();
            // With five sorted ratios this is index 2, so one or two disturbed runs cannot fail
            // the target alone.
            double median = worst[Runs / 2];
            bool ok = median <= 1.5;
            string target = $"- no hitch after the level's first frame: the slowest of frames 3 to 12 <= 1.5 x the steady mean (median of {Runs} runs): {(ok ? "met" : "NOT met")} ({median:0.00} x)";
            Console.WriteLine(target);
            Results.WriteSection("firstframes", Results.Section("First window frames after the level load",
            [
                "`dotnet run -c Release --project bench -- firstframes`: the ReadyToRun publish in a 1280x720 window under",
                $"`xvfb-run -s \"{GameBinary.XvfbScreen}\"` (Mesa's software renderer), unpaced (`--fps-report`), five runs; an input",
                "script clicks PLAY, chapter 1 and level 1. Frame times are the intervals from one frame's start to the next's.",
                "The load frame runs the level selection's last frame and the load; the first level frame runs the scene's start-ups,",
                "its first physics step and its first drawing (the meshes in view uploaded); it is shown at its end. Frames 31 to 60",
                "are the level playing on.",
            ], table, [target]));
            return ok ? 0 : 1;
        });
    }
}
