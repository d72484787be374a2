/*
 * Measures headless engine frames and turns the figures into a pass or fail exit code. Run times
 * an empty engine and one with 1,000 counting components, then plays the demo scene twice, once
 * with no host and once with a ListHost that builds the render list. Each measurement makes its
 * own engine over the same temporary directory and disposes it before the next starts. The rows
 * are printed as one table, and the goals are checked afterwards against the raw numbers, not the
 * formatted text.
 */
using System.Diagnostics;
using Platform.Core;
using Platform.Rendering;

namespace Bench.Frame;

/// <summary>Headless frame benchmarks: the cost of updating many trivial behaviours, and the managed allocations of a
/// steady demo-scene frame (with and without building the render list the host would draw).</summary>
static class FrameBench
{
    const double FrameSeconds = 1.0 / 60.0;

    /// <summary>
    /// The work is one increment, so the measured time is nearly all dispatch, and the count lets
    /// FrameTime prove that no update was skipped or run twice.
    /// </summary>
    sealed class Counter : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
    }

    /// <summary>Builds the render list as the windowed host does, without drawing it.</summary>
    sealed class ListHost : IFrameHost
    {
        /// <summary>
        /// One list is reused for all frames, so a rebuild can settle into no allocation. Run also
        /// reads its lengths after the last frame.
        /// </summary>
        public readonly RenderList List = new();

        public void Render(Engine engine)
        {
            // A frame without an active camera builds nothing and leaves the list as it was.
            var cam = engine.Rendering.ActiveCamera;
            if (cam != null) List.Build(engine.Rendering, cam, cam.Aspect);
        }
    }

    public static int Run(string[] args)
    {
        // The fresh GUID keeps simultaneous runs apart and lets the finally block delete the whole
        // tree.
        var dir = Path.Combine(Path.GetTempPath(), "ph-bench", Guid.NewGuid().ToString("N"));
        try
        {
            var rows = new List<(string what, string value, string goal)>();

            double empty = FrameTime(dir, 0);
            double full = FrameTime(dir, 1000);
            rows.Add(("frame, no behaviours", $"{empty * 1000:0.0000} ms", ""));
            rows.Add(("frame, 1,000 trivial behaviours", $"{full * 1000:0.0000} ms", "< 0.05 ms"));
            // The empty frame is subtracted to leave the updates alone. Both figures are separate
            // best times, so noise can move this one either way.
            rows.Add(("  of which the 1,000 updates", $"{(full - empty) * 1000:0.0000} ms", ""));

            var (plainBytes, plainMs) = DemoAllocations(dir, null);
            var host = new ListHost();
            var (listBytes, listMs) = DemoAllocations(dir, host);
            rows.Add(("demo frame allocations, 1,000 frames", $"{plainBytes} B", "0 B"));
            rows.Add(("  with the render list built", $"{listBytes} B", "0 B"));
            rows.Add(("demo frame time", $"{plainMs:0.0000} ms", ""));
            rows.Add(("  with the render list built", $"{listMs:0.0000} ms", ""));
            rows.Add(("  render list: opaque / transparent / shadow items",
                $"{host.List.Opaque.Length} / {host.List.Transparent.Length} / {host.List.Shadows.Length}", ""));
            rows.Add(("  render list: opaque / transparent / shadow batches",
                $"{host.List.OpaqueBatches.Length} / {host.List.TransparentBatches.Length} / {host.List.ShadowBatches.Length}", ""));

            int w0 = Math.Max("measure".Length, rows.Max(r => r.what.Length)), w1 = Math.Max("value".Length, rows.Max(r => r.value.Length));
            Console.WriteLine($"{"measure".PadRight(w0)}  {"value".PadLeft(w1)}  goal");
            Console.WriteLine($"{new string('-', w0)}  {new string('-', w1)}  ----");
            foreach (var (what, value, goal) in rows) Console.WriteLine($"{what.PadRight(w0)}  {value.PadLeft(w1)}  {goal}");
            // Three figures decide the exit code: the full frame with 1,000 behaviours, not the
            // difference, and both byte counts, which must be exactly zero. The demo frame times
            // are only reported.
            bool ok = full * 1000 < 0.05 && plainBytes == 0 && listBytes == 0;
            Console.WriteLine(ok ? "all goals met" : "GOAL MISSED");
            return ok ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static Engine NewEngine(string dir) => new(new EngineOptions
    {
        DataDirectory = Path.Combine(dir, "data"),
        StreamingAssetsDirectory = Path.Combine(dir, "streaming"),
        LogToStderr = false,
        Offline = true,
    });

    /// <summary>Seconds per frame: the best of several rounds of 2,000 frames, after a warm-up.</summary>
    static double FrameTime(string dir, int behaviours)
    {
        using var engine = NewEngine(dir);
        var counters = new Counter[behaviours];
        engine.Build(() =>
        {
            for (int i = 0; i < behaviours; i++) counters[i] = engine.CreateEntity($"b{i}").AddComponent<Counter>();
        });
        // These 2,000 frames are the warm-up. They are not timed, but the counters do see them.
        engine.Step(2000, FrameSeconds);
        double best = double.MaxValue;
        for (int round = 0; round < 15; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            engine.Step(2000, FrameSeconds);
            // The minimum is kept because interruptions can only lengthen a round. Dividing by
            // 2,000 gives seconds per frame.
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalSeconds / 2000);
        }
        // every behaviour must have run once per frame, or the figure means nothing
        foreach (var c in counters)
            if (c.Count != 2000 * 16) throw new InvalidOperationException($"a behaviour ran {c.Count} times, not {2000 * 16}");
        return best;
    }

    /// <summary>Managed bytes allocated by 1,000 steady frames of the demo scene, and milliseconds per frame.</summary>
    static (long bytes, double ms) DemoAllocations(string dir, IFrameHost? host)
    {
        using var engine = NewEngine(dir);
        Game.Scenes.BuildList.Register(engine);
        engine.Scenes.Load("Demo");
        // The first 600 frames let start-up work and growing buffers settle before the byte
        // counter is read.
        for (int i = 0; i < 600; i++) engine.Frame(FrameSeconds, host);
        // The counter covers the calling thread alone, so allocations made on other threads do not
        // show in the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < 1000; i++) engine.Frame(FrameSeconds, host);
        // Total milliseconds over 1,000 frames gives milliseconds per frame. The byte count stays
        // a total for all 1,000.
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / 1000;
        return (GC.GetAllocatedBytesForCurrentThread() - before, ms);
    }
}
