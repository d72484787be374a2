/*
 * Steps the engine through a repeating list of scene visits and turns what it observes into a pass
 * or fail result. Run hooks an error counter into the log, builds the list, then for a visit loads
 * the scene, feeds random input and runs frames; afterwards it gives the settled heap size to
 * MemoryTrend under the visit's key. The first failure ends the loop and is held in one string.
 * The memory trend and a requested stop are judged after the loop, and only if nothing failed
 * earlier. The report is printed either way.
 */
using System.Diagnostics;
using Platform.Core;
using Platform.Scripting;

namespace Desktop;

/// <summary>
/// <c>--soak SECONDS</c>: the headless game visits every scene of the build list in turn, and the level scene once for
/// every level, with seeded random input, for SECONDS of the fixed 1/60 s clock. It fails on an exception from the
/// game, an error in the log, a pose that is not a number, or managed memory that keeps growing from cycle to cycle.
/// </summary>
static class Soak
{
    public const string LevelScene = "Final";
    public const string LevelKey = "CurrentLevel";
    public const int Levels = 20;
    const double FrameSeconds = HeadlessLoop.FrameSeconds;
    const int ErrorsShown = 5;

    public static bool Run(Engine engine, HostOptions options, StopSignal stop)
    {
        engine.Log.MinimumLevel = LogLevel.Warning;
        var errors = new List<string>();
        int errorCount = 0;
        engine.Log.AddSink((level, message) =>
        {
            if (level < LogLevel.Error) return;
            // The count runs on past ErrorsShown, as only the kept texts are limited. The frame
            // loop polls it after each frame, so the sink itself never has to stop the run.
            errorCount++;
            if (errors.Count < ErrorsShown) errors.Add($"[{engine.Scenes.ActiveName} frame {engine.Time.FrameCount}] {message}");
        });

        // Level 0 marks a scene that needs no level set. Five scenes, one of them the level scene,
        // give 4 + 20 = 24 visits.
        var visits = new List<(string Scene, int Level)>();
        for (int i = 0; i < engine.Scenes.Count; i++)
        {
            string name = engine.Scenes.NameOf(i);
            // chapter 1 loads the level scene as "Final", the later chapters as "final"
            if (string.Equals(name, LevelScene, StringComparison.OrdinalIgnoreCase))
                for (int level = 1; level <= Levels; level++) visits.Add((name, level));
            else visits.Add((name, 0));
        }

        long totalFrames = (long)Math.Ceiling(options.SoakSeconds / FrameSeconds);
        // at least three rounds, so the memory check has repeats of every visit to compare
        double visitSeconds = Math.Clamp(options.SoakSeconds / (3.0 * visits.Count), 0.5, 5.0);
        // With 24 visits, 60 s gives 60 / 72 = 0.83 s or 50 frames a visit, and 600 s is capped at
        // 5 s or 300 frames. Below 36 s the 0.5 s floor applies and the run ends before three full
        // rounds.
        int visitFrames = (int)Math.Round(visitSeconds / FrameSeconds);
        Console.WriteLine($"soak: {options.SoakSeconds:0.#} s, {visits.Count} visits of {visitFrames * FrameSeconds:0.##} s, seed {options.Seed}");

        var input = new RandomInput(options.Seed);
        var memory = new MemoryTrend();
        var clock = Stopwatch.StartNew();
        string? failure = null;
        long frame = 0;
        int visitCount = 0;
        var seen = new HashSet<string>();

        try
        {
            while (frame < totalFrames && failure == null && !stop.Requested)
            {
                var (scene, level) = visits[visitCount % visits.Count];
                string key = level > 0 ? $"{scene}#{level}" : scene;
                // The level is stored before the load, so it is already in place when the scene
                // starts.
                if (level > 0) engine.Settings.SetInt(LevelKey, level);
                engine.Scenes.Load(scene);
                visitCount++;
                for (int f = 0; f < visitFrames && frame < totalFrames; f++, frame++)
                {
                    input.Feed(engine.Input);
                    engine.Frame(FrameSeconds);
                    seen.Add(engine.Scenes.ActiveName);
                    // The pose scan runs on one frame in 60, counted over the whole run. The scan
                    // after the inner loop covers the frames since the last one, so a bad pose
                    // still present cannot slip into the next visit.
                    if (frame % 60 == 59 && PoseScan.FirstNonFinite(engine) is { } bad)
                    {
                        failure = $"NaN pose: {StateDump.PathOf(bad)} in {engine.Scenes.ActiveName} at frame {engine.Time.FrameCount}";
                        break;
                    }
                    if (errorCount > 0) { failure = "errors in the log"; break; }
                }
                if (failure != null) break;
                if (PoseScan.FirstNonFinite(engine) is { } badEnd)
                {
                    failure = $"NaN pose: {StateDump.PathOf(badEnd)} in {engine.Scenes.ActiveName}";
                    break;
                }
                // Sampled per key, because heap sizes are only comparable between repeats of the
                // same scene and level. A visit that failed leaves no sample.
                memory.Add(key, frame * FrameSeconds, SettledMemory());
            }
        }
        catch (Exception ex)
        {
            failure = $"exception in {engine.Scenes.ActiveName} at frame {engine.Time.FrameCount}: {ex}";
        }

        var trend = memory.Analyse();
        if (failure == null && trend.Growing) failure = $"managed memory keeps growing: {trend.SlopeBytesPerSecond:0} B/s";
        // A stopped run counts as failed, since it did not cover the time asked for.
        if (failure == null && stop.Requested) failure = "stopped";

        Console.WriteLine($"soak: {frame} frames ({frame * FrameSeconds:0.#} s of game clock) in {clock.Elapsed.TotalSeconds:0.#} s real time");
        Console.WriteLine($"soak: {visitCount} visits, {engine.Scenes.LoadCount - visitCount} further scene loads by the game; scenes seen: {string.Join(", ", seen)}");
        Console.WriteLine($"soak: managed memory after collection: first {memory.FirstBytes / 1024.0:0} KiB, last {memory.LastBytes / 1024.0:0} KiB, peak {memory.PeakBytes / 1024.0:0} KiB");
        Console.WriteLine(trend.Judged
            ? $"soak: memory trend over {trend.Fitted} repeat samples: {trend.SlopeBytesPerSecond:0.0} B/s, {trend.GrowthBytes / 1024.0:0.0} KiB over the run (limit {memory.ToleranceBytes / 1024} KiB)"
            : $"soak: memory trend not judged: {trend.Fitted} repeat samples (a visit needs three)");
        Console.WriteLine($"soak: errors logged: {errorCount}");
        foreach (var e in errors) Console.WriteLine($"  {e}");
        Console.WriteLine(failure == null ? "soak: PASS" : $"soak: FAIL: {failure}");
        return failure == null;
    }

    /// <summary>
    /// The second collection frees objects that the first one only queued for finalization. Without
    /// it they would count as live memory and add noise to the trend.
    /// </summary>
    static long SettledMemory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
