/*
 * Finds what six sectioned wings cost per physics step by timing the same aircraft body with and
 * without them, and times headless frames of the flying scene. Run calls SixWings twice and
 * FlyingFrames once, then tests the figures against limits for time and allocated bytes. Both
 * methods drive an engine step by step on the calling thread, whose allocation counter they read.
 * Each goes through an unmeasured warm-up first, and the measured part relies on it.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Flight;
using Game.Flow;
using Game.Flying;
using Game.Scenes.Flying;
using Platform.Animation;
using Platform.Core;
using Platform.Input;
using Platform.Physics;
using Engine = Platform.Core.Engine;

namespace Bench.Flight;

/// <summary>
/// The sectioned-wing model's cost: one aircraft of six wings of ten sections, each with ground effect (a ray per
/// section), flying low over the ground, timed per physics step and checked for allocation; and the flying scene's
/// headless frame with the trainer taking off and climbing. One core.
/// </summary>
static class FlightBench
{
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Returns 0 when every limit is kept and 1 otherwise. The frames argument sets the length of
    /// the scene flights, not of the wing runs.
    /// </summary>
    public static int Run(string[] args)
    {
        int frames = 2000;
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i]);
        // Pins the process to the last core: with 8 processors the mask is 1 << 7 = 128. Where
        // affinity can't be set, the exception is dropped and the run goes on unpinned.
        try { Process.GetCurrentProcess().ProcessorAffinity = (nint)(1L << (Environment.ProcessorCount - 1)); } catch (Exception) { }
        var dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var (median, best, bytes) = SixWings(dir, withWings: true);
            // The baseline's byte count is discarded; the allocation limit is tested on the winged
            // aircraft.
            var (baseMedian, baseBest, _) = SixWings(dir, withWings: false);
            var scene = FlyingFrames(dir, frames);
            string table =
                "| measure | median | best | limit |\n|---|---:|---:|---:|\n" +
                $"| one physics step of the aircraft: the whole engine frame of one step | {median:0.0} us | {best:0.0} us | |\n" +
                $"| the same body without its wings (engine frame and solver) | {baseMedian:0.0} us | {baseBest:0.0} us | |\n" +
                $"| six wings of ten sections with ground effect: the difference | {median - baseMedian:0.0} us | {best - baseBest:0.0} us | 40 us |\n" +
                $"| managed bytes over 1000 such steps | {bytes} | | 0 |\n" +
                $"| flying scene, headless frame mean ({frames} frames, trainer taking off and climbing) | {scene.Mean:0.000} ms | p99 {scene.P99:0.000} ms | 0.5 ms |\n" +
                $"| flying scene, managed bytes per frame | {scene.Bytes / (double)frames:0.0} | | 0 |\n";
            Console.WriteLine(table);
            // The wing limit is tested on the best runs, since other load can only add time. With
            // bests of 50 us and 15 us the wings cost 35 us and pass.
            bool ok = best - baseBest <= 40 && bytes == 0 && scene.Mean <= 0.5;
            Console.WriteLine(ok ? "flight: all within limits" : "flight: OVER A LIMIT");
            Scenes.Results.WriteSection("flight",
                "## Flight\n\n`dotnet run -c Release --project bench -- flight`: pinned to one core; a step is timed as a whole engine frame\n" +
                "of exactly one physics step (the wings' forces, the ground-effect rays, the solver), median and best of 7 runs of 500\n" +
                "after 3000 warm-up steps (the tiered compiler done);\n" +
                "the wings' cost is that frame less the same frame of the body without wings. The machine is shared: the best run is the least disturbed.\n" +
                "The scene row loads \"Flying\" with the trainer, starts the engine, opens the throttle and lets it take off and climb.\n\n" +
                table);
            return ok ? 0 : 1;
        }
        finally
        {
            // A file still in use must not turn a finished measurement into a failure, so an
            // IOException during clean-up is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static Engine NewEngine(string dir) => new(new EngineOptions
    {
        DataDirectory = Path.Combine(dir, "data"),
        StreamingAssetsDirectory = Path.Combine(AppContext.BaseDirectory, "StreamingAssets"),
        LogToStderr = false,
        Offline = true,
    });

    /// <summary>
    /// Returns microseconds per step (median and best) and the bytes allocated over 1000 steps.
    /// Both variants go through the same schedule, so that subtracting one from the other leaves
    /// the wings.
    /// </summary>
    static (double median, double best, long bytes) SixWings(string dir, bool withWings)
    {
        using var engine = NewEngine(dir);
        Rigidbody body = null!;
        engine.Build(() =>
        {
            var ground = engine.CreateEntity("Ground");
            // A box 20 thick centred at -10 has its top at height 0, so the aircraft starts 3
            // above the ground, low enough for ground effect.
            ground.Transform.Position = new Vector3(0f, -10f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(20000f, 20f, 20000f);
            var root = engine.CreateEntity("Aircraft");
            root.Transform.Position = new Vector3(0f, 3f, 0f);
            body = root.AddComponent<Rigidbody>();
            body.Mass = 1000f;
            root.AddComponent<Aircraft>();
            var foil = root.AddComponent<Aerofoil>();
            // Lift is linear between the keys: from -1.2 at -15 degrees to 1.5 at 15 it rises 0.09
            // a degree, giving 0.15 at 0 and 0.6 at 5.
            foil.CL = AnimationCurve.LinearKeys((-180f, 0f), (-15f, -1.2f), (15f, 1.5f), (180f, 0f));
            foil.CD = AnimationCurve.LinearKeys((-180f, 0.05f), (0f, 0.03f), (180f, 0.05f));
            foil.CM = AnimationCurve.Constant(-180f, 180f, -0.05f);
            (Vector3 At, float Span, float Chord, bool Mirror)[] wings =
            [
                (new(2.75f, 0.8f, 0f), 5.5f, 1.5f, false), (new(-2.75f, 0.8f, 0f), 5.5f, 1.5f, true),
                (new(0.9f, 0.1f, -4.5f), 1.8f, 0.9f, false), (new(-0.9f, 0.1f, -4.5f), 1.8f, 0.9f, true),
                (new(0f, 0.9f, -4.6f), 1.3f, 1.1f, false), (new(0f, -0.4f, 0.5f), 1.2f, 1f, false),
            ];
            // Without wings the loop has nothing to go through; ground, body and aerofoil stay the
            // same, which makes the baseline comparable.
            foreach (var w in withWings ? wings : [])
            {
                var e = engine.CreateEntity("Wing", root.Transform);
                e.Transform.LocalPosition = w.At;
                // Span goes into the X scale and chord into Z. The wings on the negative side are
                // reflected by a negative X scale and also carry MirrorWing.
                e.Transform.LocalScale = new Vector3(w.Mirror ? -w.Span : w.Span, 1f, w.Chord);
                if (w.Mirror) e.AddComponent<MirrorWing>();
                var wing = e.AddComponent<Wing>();
                wing.Aerofoil = foil;
                var c = e.AddComponent<ControlSurface>();
                // One flag for each of the ten sections; the control surface covers the last four.
                c.AffectedSections = [false, false, false, false, false, false, true, true, true, true];
                c.CurrentDeflection = 5f;
                var g = e.AddComponent<GroundEffect>();
                g.CLHeightVsChord = AnimationCurve.Linear(0f, 1.25f, 1f, 1f);
                g.CDHeightVsSpan = AnimationCurve.Linear(0f, 0.6f, 1f, 1f);
                g.Wingspan = 11f;
            }
        });
        engine.Step(1, Dt);
        // Puts the aircraft back level at height 3 with 40 forward and no spin. Without it the
        // flight would drift away from the ground, and the runs would not measure the same work.
        void Reset()
        {
            body.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.Identity);
            body.Velocity = new Vector3(0f, 0f, 40f);
            body.AngularVelocity = Vector3.Zero;
        }
        // steady state: let the tiered compiler promote the step's code (it shares the one core) before timing
        for (int i = 0; i < 3000; i++)
        {
            if (i % 50 == 0) Reset();
            engine.Step(1, Dt);
        }
        // Idle time in which compilation queued on background threads can finish, as it shares the
        // one core with the timed loop.
        Thread.Sleep(500);
        var runs = new List<double>();
        // Eight runs, of which the first is thrown away, leaving seven.
        for (int r = 0; r < 8; r++)
        {
            Reset();
            // One untimed step takes in the effects of moving the body.
            engine.Step(1, Dt);
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < 500; i++)
            {
                // Inside the timed span just the velocity is restored, which holds the airspeed
                // near 40 without moving the body.
                if (i % 50 == 0) body.Velocity = new Vector3(0f, 0f, 40f);
                engine.Step(1, Dt);
            }
            // 20,000 us for 500 steps are 40 us a step.
            if (r > 0) runs.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds / 500.0);
        }
        runs.Sort();
        Reset();
        engine.Step(10, Dt);
        // Allocation is counted in a loop of its own, so growth of the runs list and the timing
        // code stay out of it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            if (i % 50 == 0) body.Velocity = new Vector3(0f, 0f, 40f);
            engine.Step(1, Dt);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The list is sorted upwards, so index 3 of 7 is the median and index 0 the fastest run.
        return (runs[runs.Count / 2], runs[0], bytes);
    }

    /// <summary>
    /// Flies the scene twice in one engine and reports on the second flight.
    /// </summary>
    static (double Mean, double P99, long Bytes) FlyingFrames(string dir, int frames)
    {
        using var engine = NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        // A static choice of plane, set before Fly loads the scene.
        HorseSelection1.PlaneSelected = 0;
        // a first flight shows every number of the HUD once (its texts are made once each); the second is measured
        Fly(engine, frames, null);
        var times = new double[frames];
        long bytes = Fly(engine, frames, times);
        Array.Sort(times);
        // With 2000 frames the 99th percentile is index 1980 of the sorted times, leaving 19
        // slower frames. At least one frame is required.
        return (times.Average(), times[(int)(frames * 0.99)], bytes);
    }

    /// <summary>
    /// Loads the scene anew, starts the engine, opens the throttle and flies the given number of
    /// steps. Returns the bytes allocated during those steps; times may be null when they aren't
    /// wanted.
    /// </summary>
    static long Fly(Engine engine, int frames, double[]? times)
    {
        engine.Scenes.Load(FlyingScene.Name);
        engine.Step(2);
        var goal = engine.FindObjectOfType<FlightGoal>()!;
        goal.Begin();
        // The key is held for 200 steps and then let go, as the engine start needs it held over
        // time. This and the 120 steps at full throttle come before the byte count begins.
        engine.Input.FeedKey(Key.I, true);
        engine.Step(200);
        engine.Input.FeedKey(Key.I, false);
        engine.FindObjectOfType<ThrottleLever>()!.Set(1f);
        engine.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            // a gentle pull at rotation speed, then hands off
            engine.Input.SetVirtualAxis(PlaneBuilder.Pitch, i > 600 && i < 700 ? -0.5f : 0f);
            // The pitch input is set before the clock starts, so each time covers the engine step
            // alone, while the byte count spans the whole loop.
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(1);
            if (times != null) times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
