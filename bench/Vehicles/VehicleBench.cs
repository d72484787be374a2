/*
 * Times an engine full of driven vehicles and checks the figures against fixed limits. Run first
 * lets SettleCompiler drive until the JIT goes quiet, then calls Measure several times for each
 * vehicle count in shuffled order, reduces the samples with Summarise, and prints and stores the
 * table; its exit code is 0 when the targets are all met. Each measurement builds its own engine
 * and vehicles through NewEngine and Build. With --profile nothing is measured: vehicles just
 * drive, or stand parked, for a profiler to watch.
 */
using System.Diagnostics;
using System.Numerics;
using Bench.Scenes;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Bench.Vehicles;

/// <summary>Driven vehicles on four wheel colliders each, 10 to 100 of them: the cost of a fixed step (controllers and
/// physics) and of the physics step alone, how it grows with the count, and parked vehicles asleep.</summary>
static class VehicleBench
{
    const float Dt = Time.DefaultFixedDeltaTime;
    /// <summary>
    /// Must stay in ascending order: the growth check reads the first row as 10 vehicles and the
    /// last as 100.
    /// </summary>
    static readonly int[] Counts = [10, 20, 40, 70, 100];
    const int Steps = 500, Runs = 5;
    /// <summary>
    /// At 100 vehicles the outer lanes lie at 49.5 x 24 = 1188 m, inside the 2000 m half-width.
    /// Starting at -1900 leaves 3900 m of ground ahead, so more vehicles or longer runs must be
    /// checked against these figures.
    /// </summary>
    const float Lane = 24f, GroundHalf = 2000f, StartZ = -1900f;
    /// <summary>Steps before the settling vehicles start again at the near end (they run about 1 km).</summary>
    const int SettleLap = 1250;
    const double LimitMs100 = 1.0, LinearLimit = 1.25, SleepLimitMs = 0.1;
    // tiered compilation counts as settled when no method was compiled for this long
    const double QuietSeconds = 2.0, SettleLimitSeconds = 40.0;

    sealed record Row(int Vehicles, double StepMedianMs, double StepBestMs, double WallMedianMs, double PhysicsMedianMs,
        double WheelMedianMs, long Bytes, int Raycasts, int Contacts);

    public static int Run(string[] args)
    {
        bool pinned = SceneBench.PinToOneCore();
        int seed = 1;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--seed" && i + 1 < args.Length) seed = int.Parse(args[++i]);
        int profile = Array.IndexOf(args, "--profile");
        if (profile >= 0) return Profile(profile + 1 < args.Length ? int.Parse(args[profile + 1]) : 100, driven: !args.Contains("--parked"));
        Console.WriteLine($"vehicles: {string.Join(", ", Counts)} driven vehicles, {Runs} runs of {Steps} steps each, pinned: {pinned}, thread CPU clock: {ThreadCpu.Available}");

        double settle = SettleCompiler();
        Console.WriteLine($"  tiered compiler settled after {settle:0.0} s of 100 vehicles driving");

        // runs of every count interleaved in a seeded shuffled order, so no count always runs first or on a quiet spell
        var plan = new List<int>();
        for (int r = 0; r < Runs; r++) plan.AddRange(Counts);
        var rng = new Random(seed);
        // Fisher-Yates shuffle of 25 entries (5 counts x 5 runs): each place from the last down
        // swaps with a random one at or before it. The same seed gives the same order.
        for (int i = plan.Count - 1; i > 0; i--) { int j = rng.Next(i + 1); (plan[i], plan[j]) = (plan[j], plan[i]); }
        var samples = Counts.ToDictionary(c => c, _ => new List<Sample>());
        foreach (int n in plan) samples[n].Add(Measure(n, driven: true, Steps));

        var rows = Counts.Select(n => Summarise(n, samples[n])).ToList();
        var parked = new List<Sample>();
        for (int r = 0; r < Runs; r++) parked.Add(Measure(100, driven: false, Steps));
        var sleep = Summarise(100, parked);

        var lines = new List<string>
        {
            "| vehicles | step CPU ms (median) | step CPU ms (best) | us per vehicle | step wall ms | physics wall ms | wheels wall ms | ray casts per step | contacts | bytes per run |",
            "|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|",
        };
        foreach (var r in rows) lines.Add(Line(r.Vehicles.ToString(), r));
        lines.Add(Line("100 parked (asleep)", sleep));
        string table = string.Join("\n", lines);
        Console.WriteLine(table);

        var r10 = rows[0];
        var r100 = rows[^1];
        double perVehicle10 = r10.StepMedianMs / r10.Vehicles, perVehicle100 = r100.StepMedianMs / r100.Vehicles;
        // For example, 0.10 ms for 10 vehicles is 10 us each and 1.10 ms for 100 is 11 us each: a
        // growth of 1.10, within the 1.25 limit.
        double growth = perVehicle100 / perVehicle10;
        // The largest over all rows, parked included. Summarise already keeps the largest of the
        // runs, so a single allocating run fails the target.
        long maxBytes = rows.Append(sleep).Max(r => r.Bytes);
        var targets = new[]
        {
            new SceneBench.Target($"100 driven vehicles <= {LimitMs100:0.0} ms a step (controllers and physics), one core",
                r100.StepMedianMs <= LimitMs100, $"{r100.StepMedianMs:0.000} ms median, {r100.StepBestMs:0.000} ms best"),
            new SceneBench.Target($"linear growth: cost per vehicle at 100 <= {LinearLimit:0.00} x cost per vehicle at 10",
                growth <= LinearLimit, $"{perVehicle100 * 1000:0.0} us against {perVehicle10 * 1000:0.0} us, {growth:0.00} x"),
            new SceneBench.Target($"100 parked vehicles asleep: no ray casts, physics <= {SleepLimitMs:0.00} ms a step",
                sleep.Raycasts == 0 && sleep.PhysicsMedianMs <= SleepLimitMs,
                $"{sleep.Raycasts} ray casts, physics {sleep.PhysicsMedianMs:0.000} ms, whole step {sleep.StepMedianMs:0.000} ms"),
            new SceneBench.Target("0 managed bytes per steady step", maxBytes == 0, $"most {maxBytes} B over {Steps} steps"),
        };
        foreach (var t in targets) Console.WriteLine(t.Line);

        Results.WriteSection("vehicles", Results.Section("Vehicles",
        [
            "`dotnet run -c Release --project bench -- vehicles [--seed 1]`: driven vehicles (the six presets in turn, throttle",
            $"0.8, each weaving 3 m either side of its lane at its own pace) side by side in lanes {Lane:0} m apart on a flat ground box, so that none touches",
            "another (the contacts column), four wheel colliders each, one fixed step of 0.02 s per frame, pinned to one core.",
            $"First 100 vehicles drive until the tiered compiler has compiled nothing for {QuietSeconds:0} s ({settle:0.0} s here); then",
            $"{Runs} runs of {Steps} steps for each count, interleaved in a seeded shuffled order, each in a fresh engine after 100",
            "steps of driving. CPU: the thread's own CPU time (the machine runs other work; wall-clock figures beside it).",
            "Step: the whole frame (controllers, physics, wheel visuals); physics: the physics step alone; wheels: the wheels'",
            "ground probes and tyre impulses in the substeps, inside the physics figure. The parked row: 100 vehicles with the",
            "input off, held by their brakes, after they have come to rest and gone to sleep. Medians of the runs but the best",
            "column. `--profile N` (add `--parked`) only drives N vehicles for 20 s, for a profiler; `BENCH_TRACE=1` prints",
            "every measured step that allocated.",
        ], table, targets.Select(t => t.Line)));
        return targets.All(t => t.Met == true) ? 0 : 1;
    }

    static string Line(string label, Row r) =>
        $"| {label} | {r.StepMedianMs:0.000} | {r.StepBestMs:0.000} | {r.StepMedianMs * 1000 / r.Vehicles:0.0} | {r.WallMedianMs:0.000} | {r.PhysicsMedianMs:0.000} | {r.WheelMedianMs:0.000} | {r.Raycasts} | {r.Contacts} | {r.Bytes} |";

    /// <summary>
    /// Times are averages per step over one run, while Bytes is the run's total.
    /// </summary>
    readonly record struct Sample(double StepMs, double WallMs, double PhysicsMs, double WheelMs, long Bytes, int Raycasts, int Contacts);

    /// <summary>
    /// Times become medians so that one disturbed run does not move them; bytes, ray casts and
    /// contacts take the highest run, so a rare one cannot hide.
    /// </summary>
    static Row Summarise(int n, List<Sample> s)
    {
        static double Median(IEnumerable<double> xs) { var l = xs.OrderBy(x => x).ToList(); return l[l.Count / 2]; }
        return new Row(n, Median(s.Select(x => x.StepMs)), s.Min(x => x.StepMs), Median(s.Select(x => x.WallMs)), Median(s.Select(x => x.PhysicsMs)),
            Median(s.Select(x => x.WheelMs)), s.Max(x => x.Bytes), s.Max(x => x.Raycasts), s.Max(x => x.Contacts));
    }

    /// <summary>
    /// Drives 100 vehicles and polls the JIT's count of compiled methods after each 50 steps. A
    /// change restarts the quiet period; the loop ends after 2 s without one, or at 40 s
    /// regardless. If the last method is compiled at 6 s, the result is about 8 s, since the quiet
    /// period is part of it.
    /// </summary>
    static double SettleCompiler()
    {
        var engine = NewEngine();
        Build(engine, 100, driven: true);
        long start = Stopwatch.GetTimestamp(), quietSince = start;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int steps = 0; ; steps += 50)
        {
            // 1250 steps of 0.02 s are 25 s of driving; a fresh engine then puts the vehicles back
            // at the start before they run out of ground.
            if (steps >= SettleLap)
            {
                engine.Dispose();
                engine = NewEngine();
                Build(engine, 100, driven: true);
                steps = 0;
            }
            for (int i = 0; i < 50; i++) engine.Frame(Dt);
            // the background compiler needs the core this thread is pinned to
            Thread.Sleep(5);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            long t = Stopwatch.GetTimestamp();
            if (now != compiled) { compiled = now; quietSince = t; }
            if (Stopwatch.GetElapsedTime(quietSince, t).TotalSeconds >= QuietSeconds) break;
            if (Stopwatch.GetElapsedTime(start, t).TotalSeconds >= SettleLimitSeconds) break;
        }
        engine.Dispose();
        return Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    /// <summary>For a profiler: the vehicles driving (or parked) for 20 s of real time, after a fresh start every
    /// lap.</summary>
    static int Profile(int count, bool driven)
    {
        var sw = Stopwatch.StartNew();
        int steps = 0;
        // The time is checked only between laps, so a lap begun just before 20 s still runs to its
        // end.
        while (sw.Elapsed.TotalSeconds < 20)
        {
            using var engine = NewEngine();
            Build(engine, count, driven);
            for (int i = 0; i < SettleLap; i++) engine.Frame(Dt);
            steps += SettleLap;
        }
        Console.WriteLine($"profile: {steps} steps of {count} vehicles in {sw.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }

    static Engine NewEngine() => new(new EngineOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "ph-bench-vehicles"),
        LogToStderr = false,
    });

    static readonly VehicleBodyShape[] Shapes =
    [
        VehicleBodyShape.Car, VehicleBodyShape.Jeep, VehicleBodyShape.Limousine, VehicleBodyShape.Bus,
        VehicleBodyShape.Truck, VehicleBodyShape.Quad,
    ];

    /// <summary>The vehicles side by side in lanes <see cref="Lane"/> m apart at one end of a flat ground box, facing
    /// along it; driven ones weave (each its own phase and pace) and never meet.</summary>
    static List<VehicleController> Build(Engine engine, int count, bool driven)
    {
        var ground = engine.CreateEntity("Ground");
        // The box is 2 m high with its centre at -1, which puts its top at y = 0; the vehicles
        // start 0.05 m above that.
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2f * GroundHalf, 2f, 2f * GroundHalf);
        var presets = VehiclePreset.All;
        var list = new List<VehicleController>();
        var time = engine.Time;
        for (int i = 0; i < count; i++)
        {
            int k = i % presets.Count;
            var at = new Vector3((i - (count - 1) / 2f) * Lane, 0.05f, StartZ);
            var v = VehicleRig.Build(engine, "Vehicle" + i, presets[k], Shapes[k % Shapes.Length], at);
            // Declared inside the loop so that each vehicle's input closure keeps its own values.
            // The paces run through 0.6, 0.7, 0.8 and 0.9 in turn.
            float phase = i * 1.3f, pace = 0.6f + 0.1f * (i % 4), laneX = at.X;
            var t = v.Transform;
            // weave a few metres either side of the lane's middle, steering back toward it
            if (driven)
                v.ExternalInput = () =>
                {
                    float target = laneX + 3f * MathF.Sin(pace * time.FixedTime + phase);
                    // The first term pulls toward the target, the second works against the heading
                    // so that the vehicle straightens as it closes in. Being 3 m off and facing
                    // straight ahead gives 0.18; once Forward.X reaches 0.15 toward the target the
                    // two cancel.
                    float steer = 0.06f * (target - t.Position.X) - 1.2f * t.Forward.X;
                    return new VehicleInput(0.8f, Math.Clamp(steer, -0.5f, 0.5f));
                };
            else v.InputEnabled = false;
            list.Add(v);
        }
        return list;
    }

    static Sample Measure(int count, bool driven, int steps)
    {
        using var engine = NewEngine();
        var vehicles = Build(engine, count, driven);
        var physics = engine.Physics;
        // driven: up to speed; parked: settled on the springs and asleep
        int warm = driven ? 100 : 600;
        for (int i = 0; i < warm; i++) engine.Frame(Dt);
        // Only a report: the run goes on, and vehicles still awake count in the parked figures.
        if (!driven && vehicles.Any(v => !v.Body!.IsSleeping))
            Console.WriteLine($"  parked: {vehicles.Count(v => !v.Body!.IsSleeping)} of {count} still awake after {warm} steps");
        // Switched on after the warm-up, and the results are differences of running totals, so the
        // warm-up steps do not count.
        physics.CollectStats = true;
        var before = physics.Stats;
        int rays0 = physics.WheelRaycasts;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // The CPU clock is read after the other counters here and before them at the end, so
        // reading them stays out of the CPU figure.
        double cpu0 = ThreadCpu.Milliseconds();
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        for (int i = 0; i < steps; i++)
        {
            long a = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
            engine.Frame(Dt);
            // The strings printed here are allocations too and count in the run's total bytes, but
            // not in the next step's figure, as a is read afresh.
            if (trace && GC.GetAllocatedBytesForCurrentThread() != a)
                Console.WriteLine($"  {count} vehicles, step {i}: {GC.GetAllocatedBytesForCurrentThread() - a} B");
        }
        double cpu = ThreadCpu.Milliseconds() - cpu0;
        long t = Stopwatch.GetTimestamp() - t0;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        var after = physics.Stats;
        double tick = 1000.0 / Stopwatch.Frequency;
        // The physics totals are scaled by the same factor as the stopwatch, so they must be in
        // Stopwatch ticks. Contacts is a snapshot after the last step, active and inactive
        // together, not an average.
        return new Sample(cpu / steps, t * tick / steps, (after.TotalStepTicks - before.TotalStepTicks) * tick / steps,
            (after.TotalWheelTicks - before.TotalWheelTicks) * tick / steps, bytes, (physics.WheelRaycasts - rays0) / steps,
            physics.Jitter.RawData.ActiveContacts.Length + physics.Jitter.RawData.InactiveContacts.Length);
    }
}
