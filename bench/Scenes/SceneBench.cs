/*
 * Times scenes inside this process, without a window, and splits the cost of a frame into physics,
 * triggers and the rest. Run compiles the game's code ahead, measures the route through the menus
 * first, then the planned scenes in shuffled order, and hands the rows to Table, Targets and
 * Section. Measure and MeasureViaMenus differ in how they reach the scene; both load it and pass
 * the running engine to Play, which takes the remaining figures in a fixed order. Compiled code is
 * shared by the whole process while engines are not, and that is why the order of the rows
 * matters. The pinning, the engine set-up and the Target record also serve the other benchmarks.
 */
using System.Diagnostics;
using Platform.Core;
using Platform.Scripting;

namespace Bench.Scenes;

/// <summary>
/// Headless scene benchmarks: each scene of the build list that is asked for (the level scene at several levels) is
/// loaded in a fresh engine and played on a fixed 1/60 s clock with no input. Reports the load (cold: the first in
/// the process, and warm), the mean and 99th-percentile frame cost split into the physics solver, trigger tests and
/// their callbacks, and everything else (behaviours, routines, systems), and managed bytes per frame.
/// </summary>
static class SceneBench
{
    public const string LevelScene = "Final";
    /// <summary>
    /// The setting through which Load tells the level scene which level to build; it has to be
    /// written before the scene is loaded.
    /// </summary>
    public const string LevelKey = "CurrentLevel";
    public static readonly string[] DefaultScenes = ["Splash", "MainMenu", "Demo", "Showroom", "FlightShowroom"];
    public static readonly int[] DefaultLevels = [1, 6, 20];
    const double FrameSeconds = 1.0 / 60.0;
    const int WarmLoads = 5;

    /// <summary>
    /// Level is 0 for a scene without levels. EndScene is the active scene after the steady frames
    /// and differs from Scene when the scene moved on by itself, so the figures then belong partly
    /// to another scene. The physics, trigger and rest means add up to MeanMs.
    /// </summary>
    public sealed record Row(string Scene, int Level, string EndScene, double ColdLoadMs, double WarmLoadMs,
        double MeanMs, double P99Ms, double PhysicsMeanMs, double TriggerMeanMs, double RestMeanMs, double BytesPerFrame, int Frames,
        double ColdMeanMs, double ColdP99Ms, double SettleSeconds, bool ViaMenus = false);

    /// <summary>
    /// Ten seconds of game time. The cold-frame target below says 600 in its text, so the two have
    /// to change together.
    /// </summary>
    const int ColdFrames = 600;
    // tiered compilation counts as settled when no method was compiled for this long while the scene played
    const double QuietSeconds = 2.0, SettleLimitSeconds = 40.0;

    /// <summary>
    /// Returns 0 when no target failed and 1 otherwise; a target that wasn't measured doesn't fail
    /// the run.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 2000, seed = 1;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
        }
        // Comes before the compiling below, so that the times for it are one-core times as well.
        bool pinned = PinToOneCore();
        // the host compiles the game's code on a background thread from start-up on (Prejit), and a level is at least
        // three screens away from it; --no-prejit measures the first loads without that
        double prejitMs = 0, aheadMs = 0;
        var dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        try
        {
            // Has to come before any engine is made, or part of the code would already be
            // compiled. Skipped, both times stay 0, and Section takes that as the sign to describe
            // the run as one without it.
            if (!args.Contains("--no-prejit"))
            {
                long p0 = Stopwatch.GetTimestamp();
                Platform.Core.Prejit.Run(Game.Scenes.BuildList.GameAssemblies);
                prejitMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
                p0 = Stopwatch.GetTimestamp();
                Game.Scenes.LoadAhead.Run(Options(dir));
                aheadMs = Stopwatch.GetElapsedTime(p0).TotalMilliseconds;
                Console.WriteLine($"prejit {prejitMs:0} ms and load-ahead {aheadMs:0} ms on one core before the first load");
            }
            var available = BuildListNames(dir);
            var missing = new List<string>();
            var plan = new List<(string scene, int level)>();
            foreach (var name in DefaultScenes.Append(LevelScene))
            {
                // A scene missing from the build list is noted for the report and doesn't fail the
                // run.
                if (!available.Contains(name)) { missing.Add(name); continue; }
                // Other scenes get level 0, which keeps Load from writing the level setting and
                // Label from printing a level.
                if (name == LevelScene) foreach (int level in DefaultLevels) plan.Add((name, level));
                else plan.Add((name, 0));
            }
            // a seeded shuffle: no row always profits from the compiler's work for the rows before it
            var rng = new Random(seed);
            // Walks down from the end and swaps each place with one at or below it, itself
            // included, so all orders are equally likely. The same seed gives the same order, so a
            // run can be repeated.
            for (int i = plan.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (plan[i], plan[j]) = (plan[j], plan[i]); }
            Console.WriteLine("order: " + string.Join(", ", plan.Select(p => p.level > 0 ? $"{p.scene} {p.level}" : p.scene)));
            // the menu path first: the first level load of the process, as a player meets it
            var rows = new List<Row>();
            if (available.Contains(LevelScene) && available.Contains("MainMenu")) rows.Add(MeasureViaMenus(dir, frames));
            // AddRange walks the query, so the scenes are played here, in plan order and after the
            // menu route.
            rows.AddRange(plan.Select(p => Measure(dir, p.scene, p.level, frames)));
            // Puts the rows in reading order after the shuffled run: other scenes, then the level
            // scene by level, with the menu route after the direct load of the same level. The
            // sort is stable, so scenes that tie stay in shuffled order.
            rows = rows.OrderBy(r => r.Scene == LevelScene ? 1 : 0).ThenBy(r => r.Level).ThenBy(r => r.ViaMenus).ToList();
            string table = Table(rows);
            Console.WriteLine(table);
            if (missing.Count > 0) Console.WriteLine($"not in the build list: {string.Join(", ", missing)}");
            var targets = Targets(rows, available.Contains(LevelScene));
            foreach (var t in targets) Console.WriteLine(t.Line);
            Results.WriteSection("scenes", Section(table, missing, targets, frames, pinned, prejitMs, aheadMs, seed, plan));
            return targets.All(t => t.Met != false) ? 0 : 1;
        }
        finally
        {
            // Also covers a folder that was never made: its exception is an IOException too.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The mask 1 has only bit 0 set, which is the first core. Where the platform refuses it the
    /// benchmark goes on and the caller gets false, so that the report can say the figures aren't
    /// one-core figures.
    /// </summary>
    internal static bool PinToOneCore()
    {
        try
        {
            Process.GetCurrentProcess().ProcessorAffinity = 1;
            return true;
        }
        catch (Exception ex) when (ex is PlatformNotSupportedException or System.ComponentModel.Win32Exception) { return false; }
    }

    internal static Engine NewEngine(string dir) => new(Options(dir));

    /// <summary>
    /// The data folder depends on dir alone, so the engines of one run share it, below the scratch
    /// folder that is deleted at the end.
    /// </summary>
    internal static EngineOptions Options(string dir) => new()
    {
        DataDirectory = Path.Combine(dir, "data"),
        StreamingAssetsDirectory = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        LogToStderr = false,
        Offline = true,
    };

    /// <summary>
    /// The engine here is thrown away; the names are there once the list is registered, so no scene
    /// is loaded and the first load stays unspent.
    /// </summary>
    static HashSet<string> BuildListNames(string dir)
    {
        using var engine = NewEngine(dir);
        Game.Scenes.BuildList.Register(engine);
        var names = new HashSet<string>();
        for (int i = 0; i < engine.Scenes.Count; i++) names.Add(engine.Scenes.NameOf(i));
        return names;
    }

    /// <summary>
    /// The engine is new for each row, so cold means the first load in this engine, while code
    /// compiled by earlier rows is still there. The scene list must be registered before Load can
    /// find a scene by name.
    /// </summary>
    static Row Measure(string dir, string scene, int level, int frames)
    {
        using var engine = NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        double cold = Load(engine, scene, level);
        return Play(engine, scene, level, frames, cold, viaMenus: false);
    }

    /// <summary>The level reached the way a player reaches it: main menu, chapter screen, level selection, then the level.</summary>
    static Row MeasureViaMenus(string dir, int frames)
    {
        using var engine = NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        foreach (var screen in new[] { "MainMenu", "mission", "LevelSelection" })
        {
            // A screen the build lacks is skipped, and the route goes on with the next.
            if (engine.Scenes.IndexOf(screen) < 0) continue;
            Load(engine, screen, 0);
            // A second and a half on each screen, so that its own start-up work isn't counted in
            // the level load that follows.
            for (int i = 0; i < 90; i++) engine.Frame(FrameSeconds);
        }
        using var jitLog = Environment.GetEnvironmentVariable("BENCH_JITLOG") == "1" ? new JitLog() : null;
        // This wait and the one after the load lie outside the timed call, so they don't add to
        // the load time.
        if (jitLog != null) { Thread.Sleep(200); jitLog.Recording = true; }
        // The argument true limits the counters to this thread: what is reported is compiling the
        // load had to wait for, not the work of background threads. Settle leaves it out, as it
        // wants the whole process.
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(true);
        var jt0 = System.Runtime.JitInfo.GetCompilationTime(true);
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        double cold = Load(engine, LevelScene, 1);
        Console.WriteLine($"menu-path load: {cold:0.0} ms, {System.Runtime.JitInfo.GetCompiledMethodCount(true) - jit0} methods compiled in it " +
            $"({(System.Runtime.JitInfo.GetCompilationTime(true) - jt0).TotalMilliseconds:0.0} ms), {(GC.GetAllocatedBytesForCurrentThread() - alloc0) / 1024} KiB allocated");
        if (jitLog != null)
        {
            jitLog.Recording = false;
            Thread.Sleep(500);
            // The list is read under its own lock, as it may still be written to from another
            // thread.
            lock (jitLog.Methods) foreach (var m in jitLog.Methods) Console.WriteLine("jit: " + m);
        }
        return Play(engine, LevelScene, 1, frames, cold, viaMenus: true);
    }

    /// <summary>
    /// Expects the scene to be loaded with its first frame run, and cold to be that load's time.
    /// The order is fixed: cold frames while code is still being compiled, settling, steady frames,
    /// and the reloads last, because they replace the scene that was being played.
    /// </summary>
    static Row Play(Engine engine, string scene, int level, int frames, double cold, bool viaMenus)
    {
        var physics = engine.Physics;
        physics.CollectStats = true;
        var coldFrames = new FrameStats(ColdFrames);
        for (int i = 0; i < ColdFrames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            coldFrames.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        double settle = Settle(engine);

        // The four buffers are made before the byte counter is read; made later, they would show
        // up as allocation by the frames.
        var total = new FrameStats(frames);
        var solver = new FrameStats(frames);
        var triggers = new FrameStats(frames);
        var rest = new FrameStats(frames);
        double tickMs = 1000.0 / Stopwatch.Frequency;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            var before = physics.Stats;
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            long t = Stopwatch.GetTimestamp() - t0;
            var after = physics.Stats;
            // Both counters are running totals, and trigger time is part of step time. For a frame
            // of 0.40 ms with a step of 0.25 and triggers of 0.05, the solver gets 0.20, the
            // triggers 0.05 and the rest 0.15, which adds up to the 0.40 again.
            long step = after.TotalStepTicks - before.TotalStepTicks;
            long trig = after.TotalTriggerTicks - before.TotalTriggerTicks;
            total.Add(t * tickMs);
            solver.Add((step - trig) * tickMs);
            triggers.Add(trig * tickMs);
            rest.Add((t - step) * tickMs);
        }
        // Covers this thread only. The cast keeps small leaks visible: 1000 bytes in 2000 frames
        // is 0.5, where whole numbers would give 0.
        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
        // Read before the reloads, which would make the requested scene active again and hide that
        // it had moved on.
        string end = engine.Scenes.ActiveName;

        var warm = new FrameStats(WarmLoads);
        for (int i = 0; i < WarmLoads; i++) warm.Add(Load(engine, scene, level));

        // The 50th percentile of the reloads is their median, so one slow reload doesn't set the
        // warm figure.
        return new Row(scene, level, end, cold, warm.Percentile(50), total.Mean, total.Percentile(99), solver.Mean,
            triggers.Mean, rest.Mean, perFrame, frames, coldFrames.Mean, coldFrames.Percentile(99), settle, viaMenus);
    }

    /// <summary>Plays the scene until the runtime has compiled no method for <see cref="QuietSeconds"/> (its tiered
    /// compiler has promoted what this scene runs); returns the seconds that took.</summary>
    static double Settle(Engine engine)
    {
        long start = Stopwatch.GetTimestamp(), quietSince = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (true)
        {
            // The count is checked once per 60 frames. These run as fast as they can, while the
            // quiet time is measured on the real clock, so a round is usually far shorter than a
            // second.
            for (int i = 0; i < 60; i++) engine.Frame(FrameSeconds);
            // the background compiler needs the core this thread is pinned to
            Thread.Sleep(5);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            long t = Stopwatch.GetTimestamp();
            // A changed count starts the quiet time again: if the last new method is seen 3 s in,
            // the loop ends at the first check from 5 s on.
            if (now != compiled) { compiled = now; quietSince = t; }
            if (Stopwatch.GetElapsedTime(quietSince, t).TotalSeconds >= QuietSeconds) break;
            // Ends the wait for a scene that keeps compiling. The steady frames then start
            // unsettled, which shows as about 40 s in the settled column.
            if (Stopwatch.GetElapsedTime(start, t).TotalSeconds >= SettleLimitSeconds) break;
        }
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>Milliseconds from the load call to the end of the scene's first frame (its start-ups run there).</summary>
    static double Load(Engine engine, string scene, int level)
    {
        // For level 0 the setting is left as it is, so loading a menu doesn't change the chosen
        // level.
        if (level > 0) engine.Settings.SetInt(LevelKey, level);
        long t0 = Stopwatch.GetTimestamp();
        engine.Scenes.Load(scene);
        // The frame belongs to the timed part: a load call alone would leave out the work the
        // scene puts off until its first frame.
        engine.Frame(FrameSeconds);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// Names the scene that was asked for and adds the one it ended in when they differ, so that a
    /// row with mixed figures can be told apart.
    /// </summary>
    static string Label(Row r) => (r.Level > 0 ? $"{r.Scene} level {r.Level}" : r.Scene) + (r.ViaMenus ? " via the menus" : "")
        + (r.EndScene != r.Scene ? $" (moved on to {r.EndScene})" : "");

    static string Table(List<Row> rows)
    {
        var lines = new List<string>
        {
            "| scene | load cold ms | load warm ms | cold frame mean ms | cold frame p99 ms | settled after s | steady frame mean ms | steady frame p99 ms | physics ms | triggers ms | rest ms | bytes/frame |",
            "|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|",
        };
        foreach (var r in rows)
            lines.Add($"| {Label(r)} | {r.ColdLoadMs:0.0} | {r.WarmLoadMs:0.0} | {r.ColdMeanMs:0.000} | {r.ColdP99Ms:0.000} | {r.SettleSeconds:0.0} | {r.MeanMs:0.000} | {r.P99Ms:0.000} | {r.PhysicsMeanMs:0.000} | {r.TriggerMeanMs:0.000} | {r.RestMeanMs:0.000} | {r.BytesPerFrame:0.#} |");
        return string.Join("\n", lines);
    }

    /// <summary>
    /// Met has three states: null means there was nothing to measure, and the callers' exit codes
    /// treat it as not failed.
    /// </summary>
    public sealed record Target(string What, bool? Met, string Measured)
    {
        public string Line => $"- {What}: {(Met switch { true => "met", false => "NOT met", null => "not measured" })} ({Measured})";
    }

    static List<Target> Targets(List<Row> rows, bool haveLevel)
    {
        var t = new List<Target>();
        // The menu route is kept apart, because it has a load limit of its own and would otherwise
        // set the worst cold load here.
        var levels = rows.Where(r => r.Scene == LevelScene && !r.ViaMenus).ToList();
        if (!haveLevel)
        {
            t.Add(new("level scene steady frame <= 0.5 ms mean and <= 2 ms p99, one core", null, "no level scene in the build list yet"));
            t.Add(new("level scene load <= 100 ms", null, "no level scene in the build list yet"));
        }
        else
        {
            // The worst mean and the worst p99 are taken separately and may come from different
            // levels. Max throws on an empty list; haveLevel rules that out, as Run then plans a
            // row for every default level.
            double mean = levels.Max(r => r.MeanMs), p99 = levels.Max(r => r.P99Ms);
            t.Add(new("level scene steady frame <= 0.5 ms mean and <= 2 ms p99, one core", mean <= 0.5 && p99 <= 2,
                $"worst level: {mean:0.000} ms mean, {p99:0.000} ms p99"));
            double cmean = levels.Max(r => r.ColdMeanMs), cp99 = levels.Max(r => r.ColdP99Ms);
            t.Add(new("level scene cold frame (first 600 frames after the load) <= 1 ms mean and <= 4 ms p99", cmean <= 1 && cp99 <= 4,
                $"worst level: {cmean:0.000} ms mean, {cp99:0.000} ms p99"));
            double cold = levels.Max(r => r.ColdLoadMs), warm = levels.Max(r => r.WarmLoadMs);
            t.Add(new("level scene load <= 100 ms, cold and warm", cold <= 100 && warm <= 100, $"cold {cold:0.0} ms, warm {warm:0.0} ms"));
            // Null when the build has no main menu; the target below then gets no verdict.
            var menus = rows.FirstOrDefault(r => r.ViaMenus);
            // in this process the code is compiled just in time; the ahead-compiled game's figure is `startup`'s (<= 60 ms)
            t.Add(new("level scene load through the menus, compiled just in time, <= 60 ms", menus == null ? null : menus.ColdLoadMs <= 60,
                menus == null ? "no menu path" : $"{menus.ColdLoadMs:0.0} ms"));
        }
        // Scenes other than the level share one target, judged by the worst value of each figure;
        // when there are none, no line is added.
        var others = rows.Where(r => r.Scene != LevelScene).ToList();
        if (others.Count > 0)
        {
            double worst = others.Max(r => r.MeanMs), worstP99 = others.Max(r => r.P99Ms), load = others.Max(r => r.ColdLoadMs);
            t.Add(new("every other scene: steady frame <= 0.5 ms mean and <= 2 ms p99, load <= 100 ms",
                worst <= 0.5 && worstP99 <= 2 && load <= 100, $"worst {worst:0.000} ms mean, {worstP99:0.000} ms p99, load {load:0.0} ms"));
        }
        // Looks at all rows, the menu route included, and any average above 0 fails. The rows at
        // fault are listed with their bytes, so the line shows where to look.
        var allocating = rows.Where(r => r.BytesPerFrame > 0).Select(r => $"{Label(r)} {r.BytesPerFrame:0.#} B").ToList();
        t.Add(new("0 managed bytes per steady-state frame", rows.Count == 0 ? null : allocating.Count == 0,
            allocating.Count == 0 ? $"0 B in all {rows.Count} rows" : string.Join("; ", allocating)));
        return t;
    }

    static string Section(string table, List<string> missing, List<Target> targets, int frames, bool pinned, double prejitMs,
        double aheadMs, int seed, List<(string scene, int level)> plan)
    {
        // The command line, the order and the limits are put in from the run itself, so a reader
        // of the report can repeat it with the same seed.
        var lines = new List<string>
        {
            "## Headless scenes",
            "",
            $"`dotnet run -c Release --project bench -- scenes [--seed {seed}]`: a fresh engine per row, rows in a seeded shuffled order",
            $"({string.Join(", ", plan.Select(p => p.level > 0 ? $"{p.scene} {p.level}" : p.scene))}), 1/60 s frames with no input;",
            $"{(pinned ? "pinned to one core" : "not pinned (affinity not supported)")}. Cold frames: the first {ColdFrames} frames after the load, while the",
            $"runtime still compiles. Then the scene plays until the tiered compiler has compiled nothing for {QuietSeconds:0} s (the",
            $"settled column, at most {SettleLimitSeconds:0} s), and steady frames are the next {frames}. The menu-path row loads the main menu,",
            "the chapter screen and chapter 1's level selection (90 frames each) before level 1, first in the process. Load: the load call and the scene's",
            "first frame; cold is the first load in that engine, warm the median of five reloads. `BENCH_JITLOG=1` lists the",
            "methods compiled during the menu-path load. Physics is the solver",
            "and pose sync of the physics steps, triggers the trigger tests and the contact callbacks they run, rest",
            "everything else in the frame (behaviours, routines, systems). Bytes: managed allocation per frame.",
            prejitMs > 0
                ? $"Before the first load the bench does what the host does on background threads from start-up, pinned to the same core: compiles the game's code and the generic code it reaches ({prejitMs:0} ms here), and runs `LoadAhead` ({aheadMs:0} ms here): a small physics world stepped (the physics library's step code compiled), the sounds and icons, and the level's world and vehicles built once in a scratch engine, which fills the per-process caches of meshes and models (`WorldAhead`). `--no-prejit` leaves both out."
                : "Measured with `--no-prejit`: the just-in-time compiler runs during the first loads.",
            "",
            table,
            "",
        };
        // Absent scenes are named in the report as well, so that a shorter table isn't taken for a
        // full one.
        if (missing.Count > 0) { lines.Add($"Not in the build list yet: {string.Join(", ", missing)}."); lines.Add(""); }
        lines.Add("Targets:");
        lines.Add("");
        lines.AddRange(targets.Select(t => t.Line));
        return string.Join("\n", lines);
    }
}
