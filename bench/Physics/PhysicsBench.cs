/*
 * Measures what a physics step costs on one thread, in milliseconds and in managed bytes, and
 * turns the figures into an exit code. Run calls the scenarios in order, and each one builds its
 * own engine, lays a flat mesh with Ground, adds boxes or a car, and disposes the engine when it
 * returns. A scenario first steps its world unmeasured so that settling and first contacts stay
 * out of the figures. Timings go through Measure and TimeSteps, while allocations are the
 * difference between two readings of the current thread's byte counter.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Bench.Physics;

/// <summary>Physics step costs on one thread: resting boxes, a driven car, and allocations of a steady step.</summary>
static class PhysicsBench
{
    /// <summary>
    /// The scenarios call Step themselves instead of running engine frames, so each passes this
    /// step length explicitly.
    /// </summary>
    const float Dt = Time.DefaultFixedDeltaTime;

    /// <summary>
    /// Returns 0 when all judged limits hold and 1 otherwise. The boxes that may sleep are printed
    /// for comparison and do not affect the result.
    /// </summary>
    public static int Run()
    {
        Console.WriteLine("physics step on one thread: median / best of 7 runs of 500 steps");
        var boxesAwake = BoxesOnMesh(allowSleep: false, out _);
        var boxesSleep = BoxesOnMesh(allowSleep: true, out float maxY);
        Console.WriteLine($"  200 boxes resting on a mesh, kept awake : {boxesAwake.median:F3} / {boxesAwake.best:F3} ms/step (limit 1 ms)");
        Console.WriteLine($"  200 boxes resting on a mesh, may sleep  : {boxesSleep.median:F3} / {boxesSleep.best:F3} ms/step (highest box y {maxY:F2})");
        var car = CarOnWheels();
        // Milliseconds times 1000 gives microseconds, so the printed limit of 50 us is the 0.05 ms
        // tested below.
        Console.WriteLine($"  car on four wheel colliders, driving    : {car.median * 1000:F1} / {car.best * 1000:F1} us/step (limit 50 us)");
        long bytes = SteadyAllocations();
        Console.WriteLine($"  steady step (boxes, car, trigger, callbacks): {bytes} bytes allocated over 1000 steps (limit 0)");
        // The result of this first call is dropped, so one-time allocations of the process fall
        // here and not in the judged call after it. Its progress lines still print, so they appear
        // twice.
        ContactChurn();
        var churn = ContactChurn();
        Console.WriteLine($"  contacts beginning and ending (boxes dropped again and again): {churn.bytes} bytes over {churn.begins} new pairs (limit 0)");
        bool ok = boxesAwake.median < 1.0 && car.median < 0.05 && bytes == 0 && churn.bytes == 0;
        Console.WriteLine(ok ? "physics: all within limits" : "physics: OVER A LIMIT");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The caller owns the engine and must dispose it. Every scenario's engine gets the same data
    /// directory under the temp folder.
    /// </summary>
    static Engine NewEngine() => new(new EngineOptions
    {
        DataDirectory = Path.Combine(Path.GetTempPath(), "ph-bench"),
        LogToStderr = false,
    });

    /// <summary>
    /// Builds a square centred on the origin at y = 0, reaching half metres each way. With half 40
    /// and cells 8 that is 81 vertices and 128 triangles.
    /// </summary>
    static void Ground(Engine engine, float half, int cells)
    {
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++)
                v[i * n + j] = new Vector3(-half + 2f * half * i / cells, 0f, -half + 2f * half * j / cells);
        var t = new List<int>();
        for (int i = 0; i < cells; i++)
            for (int j = 0; j < cells; j++)
            {
                // The corners of one cell: i runs along x and j along z. With n = 9 the first cell
                // has a 0, b 1, c 9 and d 10, giving triangles 0 1 10 and 0 10 9. Both wind the
                // same way, with (b - a) x (d - a) pointing up; keep that order when changing the
                // grid.
                int a = i * n + j, b = a + 1, c = (i + 1) * n + j, d = c + 1;
                t.AddRange(new[] { a, b, d, a, d, c });
            }
        engine.CreateEntity("Ground").AddComponent<MeshCollider>().SetMesh(v, t.ToArray());
    }

    /// <summary>
    /// Lays the boxes in rows of 20, 1.5 m apart. 200 boxes make ten rows, with x from -14 to 14.5
    /// and z from -7 to 6.5. The list keeps creation order, and callers index into it.
    /// </summary>
    static List<Rigidbody> Boxes(Engine engine, int count)
    {
        var list = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var e = engine.CreateEntity("Box" + i);
            e.Transform.Position = new Vector3((i % 20) * 1.5f - 14f, 0.5f, (i / 20) * 1.5f - 7f);
            e.AddComponent<BoxCollider>();
            var rb = e.AddComponent<Rigidbody>();
            rb.Mass = 5f;
            list.Add(rb);
        }
        return list;
    }

    /// <summary>
    /// The order of the wheels is a contract with the callers: 0 and 1 sit at z = 1.3, and 2 and 3
    /// at z = -1.3. Callers put motor torque on the last two with Skip(2) and steer the first two.
    /// </summary>
    static Rigidbody Car(Engine engine, Vector3 position, out WheelCollider[] wheels)
    {
        var root = engine.CreateEntity("Car");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 0.6f, 4f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 1200f;
        body.CenterOfMass = new Vector3(0, -0.2f, 0);
        wheels = new WheelCollider[4];
        int k = 0;
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            var w = engine.CreateEntity("Wheel" + k, root);
            w.Transform.LocalPosition = new Vector3(x, 0, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.25f;
            wheels[k++] = wheel;
        }
        return body;
    }

    /// <summary>Median and best of 7 runs; the best is the figure least disturbed by other work on the machine.</summary>
    static (double median, double best) Measure(Func<double> run)
    {
        var runs = new double[7];
        for (int i = 0; i < runs.Length; i++) runs[i] = run();
        // Ascending order puts the best run at index 0 and the median at index 3, which holds only
        // for seven runs.
        Array.Sort(runs);
        return (runs[3], runs[0]);
    }

    /// <summary>
    /// Returns the mean milliseconds per step. The optional callback runs inside the timed span, so
    /// its cost would count too.
    /// </summary>
    static double TimeSteps(PhysicsWorld physics, int steps, Action? before = null)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
        {
            before?.Invoke();
            physics.Step(Dt);
        }
        return sw.Elapsed.TotalMilliseconds / steps;
    }

    static (double median, double best) BoxesOnMesh(bool allowSleep, out float maxY)
    {
        using var engine = NewEngine();
        Ground(engine, 40f, 8); // 10 m cells
        var boxes = Boxes(engine, 200);
        var physics = engine.Physics;
        physics.Jitter.AllowDeactivation = allowSleep;
        // Lets the boxes come to rest before timing. The seven timed runs then continue in this
        // same world, one after another.
        for (int i = 0; i < 300; i++) physics.Step(Dt);
        var ms = Measure(() => TimeSteps(physics, 500));
        maxY = boxes.Max(b => b.Transform.Position.Y);
        return ms;
    }

    /// <summary>
    /// The ground is 800 m long and the car starts near one end, which leaves it room to keep
    /// driving through the warm-up and all seven runs.
    /// </summary>
    static (double median, double best) CarOnWheels()
    {
        using var engine = NewEngine();
        Ground(engine, 400f, 40);
        var body = Car(engine, new Vector3(0, 0.6f, -350f), out var wheels);
        var physics = engine.Physics;
        foreach (var w in wheels.Skip(2)) w.MotorTorque = 300f;
        for (int i = 0; i < 200; i++) physics.Step(Dt);
        var ms = Measure(() => TimeSteps(physics, 500));
        // A standing car would make the timing meaningless, so this warns, but it does not fail
        // the bench.
        if (body.Velocity.Length() < 1f) Console.WriteLine("  (the car did not move)");
        return ms;
    }

    sealed class Listener : Behaviour
    {
        public int Count;
        protected override void OnTriggerStay(Collider other) => Count++;
        protected override void OnCollisionStay(Collision c) => Count += c.ContactCount;
    }

    /// <summary>
    /// Counts the bytes of 1000 steps once bodies, joint and contacts exist. All set-up must stay
    /// above the first counter reading.
    /// </summary>
    static long SteadyAllocations()
    {
        using var engine = NewEngine();
        Ground(engine, 400f, 40);
        var boxes = Boxes(engine, 60);
        boxes[0].Entity.AddComponent<Listener>();
        // the car's lane is clear of the boxes: no new contacts while measuring
        var body = Car(engine, new Vector3(100f, 0.6f, -300f), out var wheels);
        body.Entity.AddComponent<Listener>();
        var zone = engine.CreateEntity("Zone");
        zone.Transform.Position = new Vector3(100f, 1, -300f);
        var trigger = zone.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(20, 4, 400);
        zone.AddComponent<Listener>();
        var physics = engine.Physics;
        // Sleeping bodies would drop out of the work, so everything is kept awake.
        physics.Jitter.AllowDeactivation = false;
        foreach (var w in wheels.Skip(2)) w.MotorTorque = 60f;
        // The ray cast is part of the warm-up because the measured loop casts one each step too.
        for (int i = 0; i < 300; i++) { physics.Step(Dt); physics.Raycast(body.Position, -Vector3.UnitY, out _, 5f); }
        var wheelOnAxle = engine.CreateEntity("Turntable");
        wheelOnAxle.Transform.Position = new Vector3(-100f, 5f, 0f);
        wheelOnAxle.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.2f, 0.5f);
        wheelOnAxle.AddComponent<Rigidbody>().UseGravity = false;
        var arm = wheelOnAxle.AddComponent<HingeJoint>();
        arm.Axis = Vector3.UnitY;
        arm.UseMotor = true;
        // Steps again because the turntable was added after the first warm-up.
        for (int i = 0; i < 300; i++) physics.Step(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // what games do every step: forces, a moving centre of mass, motor and steering targets
            boxes[1].AddTorque(new Vector3(0, 0.01f, 0));
            // The lowest bit of i alternates the value between -0.2 and -0.199, so each step sets
            // a changed centre of mass. The motor target below alternates between 30 and 31 in the
            // same way.
            body.CenterOfMass = new Vector3(0, -0.2f + 0.001f * (i & 1), 0);
            arm.Motor = new JointMotor { TargetVelocity = 30f + (i & 1), Force = 10f };
            wheels[0].SteerAngle = wheels[1].SteerAngle = 2f * MathF.Sin(i * 0.01f);
            physics.Step(Dt);
            physics.Raycast(body.Position, -Vector3.UnitY, out _, 5f);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    sealed class Counter : Behaviour
    {
        public int Enters;
        protected override void OnCollisionEnter(Collision c) => Enters++;
        protected override void OnCollisionExit(Collision c) { }
    }

    /// <summary>Boxes lifted and dropped onto the ground in turn, so contact pairs keep beginning and ending.</summary>
    public static (long bytes, int begins) ContactChurn()
    {
        using var engine = NewEngine();
        Ground(engine, 40f, 8);
        var boxes = Boxes(engine, 40);
        var counters = boxes.Select(b => b.Entity.AddComponent<Counter>()).ToArray();
        var physics = engine.Physics;
        physics.Jitter.AllowDeactivation = false;
        // Lifts one box every 25 steps. With 40 boxes, i % 40 at those steps gives boxes 0, 25,
        // 10, 35, 20, 5, 30 and 15, then repeats after 200 steps.
        void Cycle(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                var b = boxes[i % boxes.Count];
                if (i % 25 == 0)
                {
                    // lift a box by 1 m with no velocity: it falls and lands 0.45 s later
                    b.Position = b.Position with { Y = 1.5f };
                    b.Velocity = Vector3.Zero;
                }
                physics.Step(Dt);
            }
        }
        // Raises all boxes off the ground, and the five steps that follow let the old contacts end
        // before the first landing is measured.
        foreach (var b in boxes) b.Position = b.Position with { Y = 3f };
        for (int i = 0; i < 5; i++) physics.Step(Dt);
        long c0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) physics.Step(Dt);
        Console.WriteLine($"  (first landing: {GC.GetAllocatedBytesForCurrentThread() - c0} bytes over {counters.Sum(c => c.Enters)} new pairs)");
        // Read again after the print, so the bytes of building that line are not counted.
        c0 = GC.GetAllocatedBytesForCurrentThread();
        Cycle(2000);
        // A running total that includes the first landing; it is subtracted at the end so that
        // only pairs of the judged cycle are returned.
        int enters0 = counters.Sum(c => c.Enters);
        Console.WriteLine($"  (first cycle: {GC.GetAllocatedBytesForCurrentThread() - c0} bytes over {enters0} new pairs)");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle(4000);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, counters.Sum(c => c.Enters) - enters0);
    }
}
