/*
 * Plays lift levels without a window and reports load times, frame times and managed bytes against
 * fixed targets. Run prepares the process and calls Play for each level; Play times the loads in a
 * fresh engine and then has PlayOnce play the level twice, keeping the second result. PlayOnce
 * lets the pilot act, times one engine frame, and sorts its bytes into steady ones and those near
 * an event. The rows come back to Run, which prints them, writes the report section and returns 0
 * only if every target is met.
 */
using System.Diagnostics;
using Game.Flow;
using Game.Scenes.Lift;
using Game.Tests.Lift;
using Platform.Core;
using Platform.Scripting;

namespace Bench.Scenes;

/// <summary>
/// The lift levels headless: levels 1, 3 and 5 each loaded in a fresh engine (cold: the first load of that engine;
/// warm: the median of five reloads), then played from the start button to the success panel by the tests' lift
/// player on the real vehicle physics, every frame timed and its managed allocation counted. The first play in the
/// process is a warm-up (level 2) and is not reported.
/// </summary>
static class LiftBench
{
    const double FrameSeconds = 1.0 / 60.0;
    static readonly int[] Levels = [1, 3, 5];
    const int WarmLoads = 5;
    /// <summary>Frames after a change of the level's state that still count as that event's.</summary>
    const int SettleFrames = 60;

    /// <summary>
    /// SteadyBytes is the part of Bytes allocated outside the settling time after an event, and
    /// only that part has a target.
    /// </summary>
    public sealed record Row(int Level, double ColdLoadMs, double WarmLoadMs, int Frames, bool Won, double MeanMs, double P99Ms,
        double MaxMs, long Bytes, int AllocatingFrames, long SteadyBytes);

    public static int Run(string[] args)
    {
        bool pinned = SceneBench.PinToOneCore();
        // Compiling the game's code ahead keeps compile time out of the measured loads and frames.
        Prejit.Run(Game.Scenes.BuildList.GameAssemblies);
        return Results.InScratch(dir =>
        {
            // The row is dropped: this play only takes the process's one-time costs, on a level
            // that is not reported.
            Play(dir, 2);
            // ToList runs the plays once, here; the rows are read several times below, and a lazy
            // query would replay the levels each time.
            var rows = Levels.Select(l => Play(dir, l)).ToList();
            var lines = new List<string>
            {
                "| level | load cold ms | load warm ms | frames to success | won | frame mean ms | frame p99 ms | frame max ms | bytes in all | frames that allocated | bytes in steady frames |",
                "|---|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|",
            };
            foreach (var r in rows)
                lines.Add($"| {r.Level} | {r.ColdLoadMs:0.0} | {r.WarmLoadMs:0.0} | {r.Frames} | {(r.Won ? "yes" : "NO")} | {r.MeanMs:0.000} | {r.P99Ms:0.000} | {r.MaxMs:0.00} | {r.Bytes} | {r.AllocatingFrames} | {r.SteadyBytes} |");
            string table = string.Join("\n", lines);
            Console.WriteLine(table);
            // The slowest level decides, so a fast level cannot hide a slow one.
            double worstMean = rows.Max(r => r.MeanMs), worstP99 = rows.Max(r => r.P99Ms);
            double worstLoad = rows.Max(r => Math.Max(r.ColdLoadMs, r.WarmLoadMs));
            long bytes = rows.Sum(r => r.SteadyBytes);
            var targets = new[]
            {
                Verdict($"lift level frame <= 0.5 ms mean and <= 2 ms p99, one core{(pinned ? "" : " (not pinned)")}", worstMean <= 0.5 && worstP99 <= 2,
                    $"worst {worstMean:0.000} ms mean, {worstP99:0.000} ms p99"),
                Verdict("lift level load <= 100 ms, cold and warm", worstLoad <= 100, $"worst {worstLoad:0.0} ms"),
                Verdict("0 managed bytes per steady frame while playing", bytes == 0, $"{bytes} B in steady frames"),
                Verdict("every level won", rows.All(r => r.Won), ""),
            };
            foreach (var t in targets) Console.WriteLine(t);
            Results.WriteSection("lift", Results.Section("Lift levels",
            [
                "`dotnet run -c Release --project bench -- lift`: lift levels 1, 3 and 5 headless on the 1/60 s clock, pinned to one",
                "core, after the game's code was compiled ahead as the host does and one warm-up play of level 2. Each level is",
                "loaded in a fresh engine after the main menu's reset of the lift keys, played once, reloaded and played again",
                "(the figures are the second play: a fresh physics world grows its buffers with its first contact pairs once)",
                "by the tests' lift player",
                "(briefing start, trailer start, each car driven onto its bay, the lift button of its deck, the car driven along",
                "the deck to its truck point; in level 5 the truck driven to the delivery zone) until the success panel shows.",
                "Frame figures cover that whole play; bytes are the managed allocation over it. A frame is steady unless it",
                "lies within 1 s (60 frames) after a change of the level's state (a button pressed, a report, a ride ending, a",
                "car handed over, a panel shown): those start routines, show panels, set a still platform moving and meet the new",
                "car's first contacts, each once. `BENCH_TRACE=1` prints every frame that allocated.",
            ], table, targets));
            // Relies on Verdict's wording: a missed target reads ": NOT met", which does not
            // contain ": met". Changing that text changes the exit code.
            return targets.All(t => t.Contains(": met")) ? 0 : 1;
        });
    }

    /// <summary>
    /// The brackets are left out when detail is empty.
    /// </summary>
    static string Verdict(string what, bool met, string detail) =>
        $"- {what}: {(met ? "met" : "NOT met")}{(detail.Length > 0 ? $" ({detail})" : "")}";

    /// <summary>
    /// The order matters: the lift keys are reset first, and the first Load must be the engine's
    /// first to count as cold.
    /// </summary>
    static Row Play(string dir, int level)
    {
        using var engine = SceneBench.NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        Progress.ResetLiftLevels(engine.Settings);
        double cold = Load(engine, level);
        var warm = new FrameStats(WarmLoads);
        for (int i = 0; i < WarmLoads; i++) warm.Add(Load(engine, level));
        // a first play in this engine: the physics world's buffers grow to the level's peak of contact pairs once
        PlayOnce(engine, level, null);
        // Loads the level afresh, because the play before it has used it up.
        Load(engine, level);
        return PlayOnce(engine, level, (cold, warm.Percentile(50)));
    }

    /// <summary>
    /// Needs the level already loaded. Null loads mark the warm-up play, which prints no trace and
    /// leaves the load times at 0.
    /// </summary>
    static Row PlayOnce(Engine engine, int level, (double Cold, double Warm)? loads)
    {
        var scene = engine.FindWithTag("MainCamera")!.GetComponent<LiftLevelHandles>()!.Scene!;
        var pilot = new LiftPilot(engine, scene);
        var frames = new FrameStats(60 * 400);
        long total = 0;
        int allocating = 0, n = 0;
        bool trace = loads != null && Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        long steady = 0;
        var c = scene.Controller;
        var ui = scene.Ui;
        // The values whose change marks an event, compared after each frame. The mission dialog
        // and the success panel share one flag, so a direct swap between them does not show as a
        // change.
        var zone = scene.DeliveryZone.GetComponent<Game.Vehicles.CarDetection1>()!;
        (int, int, bool, bool, bool, bool, bool, bool, bool, bool, bool) State() => (c.carcount, c.liftcount, c.cars[c.carcount].ActiveSelf, c.liftempty, c.liftupcheck, c.LoadingOver,
            ui.animbt.ActiveSelf, ui.animbt2.ActiveSelf, ui.Level.dialogmission.ActiveSelf || ui.Level.success.ActiveSelf, scene.DeliveryZone.ActiveSelf, zone.loopcheck);
        var last = State();
        // Starts as if an event had happened ten frames earlier, so frames 0 to 50 belong to the
        // start and frame 51 is the first that can be steady.
        int changed = -10;
        // Stops after 24,000 frames, 400 s of game time, so a level that cannot be won ends with
        // Won false.
        while (!pilot.Succeeded && n < 60 * 400)
        {
            int log = pilot.Log.Count;
            // The pilot acts before the readings below, so its own time and bytes are not charged
            // to the frame. A new log entry counts as an event.
            pilot.Step();
            if (pilot.Log.Count != log) changed = n;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            // This call lies between the two byte readings, so anything it allocated would count
            // as the frame's.
            frames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            var now = State();
            // Set before the steady test, so the frame that shows a change is not steady itself.
            // After a change at frame 100, frames 100 to 160 are the event's and 161 is steady
            // again.
            if (!now.Equals(last)) changed = n;
            last = now;
            if (b > 0 && n - changed > SettleFrames) steady += b;
            if (b > 0)
            {
                total += b;
                allocating++;
                if (trace) Console.WriteLine($"level {level} frame {n}: {b} B{(n - changed > SettleFrames ? " steady" : "")} ({string.Join("; ", pilot.Log.TakeLast(1))})");
            }
            n++;
        }
        return new Row(level, loads?.Cold ?? 0, loads?.Warm ?? 0, n, pilot.Succeeded, frames.Mean, frames.Percentile(99), frames.Max, total, allocating, steady);
    }

    /// <summary>
    /// The time covers the load and one frame after it, so work the scene does in its first frame
    /// is included.
    /// </summary>
    static double Load(Engine engine, int level)
    {
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.Load(LiftRoles.SceneOf(level));
        engine.Frame(FrameSeconds);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
