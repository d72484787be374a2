/*
 * Times a motorbike and rider on a flat floor, then three course scenes ridden by a simple line
 * follower, and checks times and allocated bytes against fixed limits. Run gathers the figures
 * from Ride, through Median, and from Course, then prints and stores the tables. Each measurement
 * makes and disposes its own headless engine, but the controls are static fields of VehicleInput
 * that outlive it, so both methods reset them before and after use. Course calls Steer before each
 * frame to set those controls.
 */
using System.Diagnostics;
using System.Numerics;
using Bench.Scenes;
using Game.Courses;
using Game.Scenes.Bikes;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Core;
using Platform.Physics;

namespace Bench.Bikes;

/// <summary>
/// The bikes: one motorbike with its rider riding on flat ground (ragdoll hidden and kinematic; then thrown), cost of
/// a physics step and of the whole fixed step, bytes per steady step; and a course's headless frame.
/// </summary>
static class BikeBench
{
    const float Dt = Time.DefaultFixedDeltaTime;
    /// <summary>
    /// Steps applies to the riding case; the thrown one is shorter. An odd number of runs makes the
    /// median a run that really took place.
    /// </summary>
    const int Steps = 600, Runs = 5;

    public static int Run(string[] args)
    {
        // Pinning and prejit come before any engine is made, so that moves between cores and
        // first-call compilation weigh less on the timings.
        SceneBench.PinToOneCore();
        Prejit.Run(Game.Scenes.BuildList.GameAssemblies);
        return Results.InScratch(dir =>
        {
            var riding = Median(() => Ride(dir, ragdoll: false));
            var thrown = Median(() => Ride(dir, ragdoll: true));
            // ToList rides the courses once, in order, here; a lazy query would ride them again
            // each time the figures are read below.
            var courses = new[] { 1, 2, 3 }.Select(c => Course(dir, c)).ToList();
            var lines = new List<string>
            {
                "| case | physics step ms (mean) | whole fixed step ms (mean) | bytes per step |",
                "|---|---:|---:|---:|",
                $"| motorbike and rider, riding, ragdoll hidden | {riding.Physics:0.000} | {riding.Whole:0.000} | {riding.Bytes:0.##} |",
                $"| motorbike and rider, ragdoll thrown | {thrown.Physics:0.000} | {thrown.Whole:0.000} | {thrown.Bytes:0.##} |",
                "",
                "| course | frames ridden | frame ms (mean) | frame ms (max) | bytes per frame | bytes in steady frames | finished |",
                "|---|---:|---:|---:|---:|---:|---|",
            };
            foreach (var c in courses)
                lines.Add($"| Horse{c.Course} | {c.Frames} | {c.Mean:0.000} | {c.Max:0.000} | {c.Bytes:0.##} | {c.SteadyBytes} | {(c.Finished ? "yes" : "NO")} |");
            string table = string.Join("\n", lines);
            Console.WriteLine(table);
            var targets = new List<string>
            {
                Target("one bike with its rider, ragdoll asleep: physics step <= 0.15 ms", riding.Physics <= 0.15, $"{riding.Physics:0.000} ms"),
                Target("ragdoll active: physics step <= 0.3 ms", thrown.Physics <= 0.3, $"{thrown.Physics:0.000} ms"),
                Target("0 managed bytes per steady step", riding.Bytes == 0, $"{riding.Bytes:0.##} B"),
                Target("0 managed bytes per steady frame riding a course", courses.All(c => c.SteadyBytes == 0),
                    string.Join(", ", courses.Select(c => $"{c.SteadyBytes} B"))),
                Target("a course's headless frame <= 0.5 ms mean", courses.All(c => c.Mean <= 0.5),
                    string.Join(", ", courses.Select(c => $"{c.Mean:0.000} ms"))),
            };
            foreach (var t in targets) Console.WriteLine(t);
            Results.WriteSection("bikes", Results.Section("Bikes",
            [
                "`dotnet run -c Release --project bench -- bikes`: pinned to one core, after prejit. The motorbike with its rider rides",
                $"at full throttle, gently steering, on a flat floor: {Steps} fixed steps of {Dt} s (median of {Runs} runs); the physics",
                "step is the engine's physics world alone (structure, solver, contacts), the whole fixed step adds every behaviour's",
                "fixed update (the hub, the vehicle's frame help, the rider). Thrown: the same after the rider was thrown off as a",
                "ragdoll. Courses: the scene as the build list loads it, START pressed, a simple line follower riding the bike",
                "chosen by default (the motorbike) until the finish or 60 s; 1/60 s frames. A course frame is steady unless it is",
                "the start, a gate passed or the finish, or lies within 1 s (60 frames) after one: those set texts and panels, and the",
                "first course in the process also builds the level's one-off tables.",
            ], table, targets));
            // The verdict is read back from the text: a missed target says ": NOT met", which
            // doesn't contain ": met". Rewording Target would change the exit code.
            return targets.All(t => t.Contains(": met")) ? 0 : 1;
        });
    }

    static string Target(string what, bool ok, string figure) => $"- {what}: {(ok ? "met" : "NOT met")} ({figure})";

    /// <summary>
    /// Physics and Whole are milliseconds per step, Bytes is the average per step.
    /// </summary>
    readonly record struct Figures(double Physics, double Whole, double Bytes);

    /// <summary>
    /// Orders by whole-step time and returns that run's record entire, so its physics time and
    /// bytes belong to the same run. With five runs it is index 2.
    /// </summary>
    static Figures Median(Func<Figures> run)
    {
        var all = Enumerable.Range(0, Runs).Select(_ => run()).OrderBy(f => f.Whole).ToList();
        return all[Runs / 2];
    }

    /// <summary>
    /// Builds a floor and a bike, brings the bike up to speed, throws the rider if asked, and then
    /// measures a stretch of fixed steps.
    /// </summary>
    static Figures Ride(string dir, bool ragdoll)
    {
        using var engine = SceneBench.NewEngine(dir);
        var floor = engine.CreateEntity("Floor");
        // The box is 1 thick with its centre at -0.5, so its top lies at height 0, just under the
        // bike's start at 0.03.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(3000f, 1f, 3000f);
        var bike = BikePrefabs.Motocross(engine, new Vector3(0f, 0.03f, 0f), Quaternion.Identity);
        VehicleInput.ResetStatics();
        VehicleInput.gas = 1f;
        VehicleInput.steering = 0.15f;
        engine.Physics.CollectStats = true;
        // Unmeasured run-up: the bike gets moving, and allocations made on first use fall outside
        // the count.
        for (int i = 0; i < 150; i++) engine.Frame(Dt);
        if (ragdoll)
        {
            // The rider turns into a ragdoll and the bike's user controller is switched off. The
            // five frames after that keep the cost of the switch out of the figures.
            bike.Entity.GetComponentInChildren<Driver>()!.ActivatePhysics();
            bike.GetComponent<VehicleUserController>()!.Enabled = false;
            for (int i = 0; i < 5; i++) engine.Frame(Dt);
        }
        var physics = engine.Physics;
        // The counters have been running since CollectStats was set, so the values at the start
        // are subtracted to leave out the run-up.
        long ticks0 = physics.Stats.TotalStepTicks;
        int steps0 = physics.Stats.Steps;
        int steps = ragdoll ? 100 : Steps;
        // With BENCH_TRACE set to 1, each step that allocates is printed. Take byte totals with
        // tracing off, as the printed text is allocated on the measured thread too.
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        // The counter grows with each allocation on this thread and does not drop when the
        // collector runs, so a difference is exact; work on other threads is not seen.
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            long f0 = trace ? GC.GetAllocatedBytesForCurrentThread() : 0;
            engine.Frame(Dt);
            if (trace && GC.GetAllocatedBytesForCurrentThread() - f0 is > 0 and var b) Console.WriteLine($"  step {i}: {b} B");
        }
        double elapsedMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        // Stopwatch ticks to milliseconds per physics step: at a frequency of 1,000,000,000,
        // 60,000,000 ticks over 600 steps are 60 ms, or 0.1 ms each.
        double physicsMs = (physics.Stats.TotalStepTicks - ticks0) * 1000.0 / Stopwatch.Frequency / (physics.Stats.Steps - steps0);
        VehicleInput.ResetStatics();
        return new Figures(physicsMs, elapsedMs / steps, bytes / (double)steps);
    }

    /// <summary>
    /// Bytes is an average over all frames, while SteadyBytes is a total, so a single allocating
    /// steady frame makes it nonzero.
    /// </summary>
    readonly record struct CourseFigures(int Course, int Frames, double Mean, double Max, double Bytes, long SteadyBytes, bool Finished);

    /// <summary>
    /// Rides one course to its finish or the time limit, timing each engine frame by itself.
    /// </summary>
    static CourseFigures Course(string dir, int course)
    {
        using var engine = SceneBench.NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        VehicleInput.ResetStatics();
        engine.Scenes.Load("Horse" + course);
        const float frame = 1f / 60f;
        // Gives the loaded scene a few frames to start up before its BikeCourse is looked up and
        // started.
        for (int i = 0; i < 3; i++) engine.Frame(frame);
        var bc = engine.FindObjectOfType<BikeCourse>()!;
        var layout = CourseLayout.For(course);
        bc.StartCourse();
        var bike = bc.Ridden!;
        int frames = 0, index = 0, changed = 0;
        long steady = 0;
        double total = 0, max = 0;
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        // 60 * 60 frames of 1/60 s are 60 s of game time; a ride stopped by this limit is reported
        // as not finished.
        while (!bc.finished && frames < 60 * 60)
        {
            // Steering is worked out before the clock and the frame's byte count start, so it
            // isn't charged to the frame.
            index = Steer(bike, layout.Route, index);
            int gate = bc.nextGate;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(frame);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            // A gate passed in frame 200 makes frames 200 to 260 unsteady; counting resumes at
            // 261. As changed starts at 0, the first 61 frames are left out in the same way.
            if (bc.nextGate != gate || bc.finished) changed = frames;
            if (b > 0 && frames - changed > 60) steady += b;
            if (trace && b > 0) Console.WriteLine($"course {course} frame {frames}: {b} B{(frames - changed > 60 ? " steady" : "")}");
            total += ms;
            max = Math.Max(max, ms);
            frames++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        VehicleInput.ResetStatics();
        return new CourseFigures(course, frames, total / frames, max, bytes / (double)frames, steady, bc.finished);
    }

    /// <summary>Steers at a point ten metres ahead on the line and keeps to about 11 m/s.</summary>
    static int Steer(Vehicle bike, Vector3[] route, int index)
    {
        // The caller hands the returned index back in, so progress along the route goes forward
        // only, even where the line passes close to itself. The index stops at Length - 2, which
        // keeps index + 1 inside a route of two or more points.
        var t = bike.Transform;
        Vector3 p = t.Position;
        while (index < route.Length - 2 && Vector3.Distance(Flat(route[index + 1]), Flat(p)) < 10f) index++;
        Vector3 to = Flat(route[index + 1] - p), fwd = Flat(t.Forward);
        // Signed heading error in degrees, with no need for unit vectors: facing +Z with the
        // target towards +X gives +90.
        float angle = MathF.Atan2(Vector3.Cross(fwd, to).Y, Vector3.Dot(fwd, to)) * 180f / MathF.PI;
        // the controls turn the bar at a rate: chase a bar angle for the heading error, less the turning rate
        float yaw = bike.body!.AngularVelocity.Y;
        var bar = bike.steering!;
        // An error of 20 degrees asks for a bar angle of -16; turning already at 0.5 rad/s adds 5
        // and eases it to -11, which damps weaving.
        float wanted = Math.Clamp(-angle * 0.8f + yaw * 10f, -bar.parameters.limit, bar.parameters.limit);
        // Full control at 4 degrees or more from the wanted angle, in proportion below: a bar at
        // -14 with -16 wanted gives 0.5.
        VehicleInput.steering = Math.Clamp((bar.rotation - wanted) / 4f, -1f, 1f);
        float speed = Vector3.Dot(bike.body.Velocity, t.Forward);
        // Between 11 and 13 m/s the bike coasts; the gap keeps the throttle from flipping at a
        // single speed.
        VehicleInput.gas = speed < 11f ? 1f : speed > 13f ? -0.12f : 0f;
        return index;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
