using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Bench.Vehicles;

/// <summary>Ten driven vehicles on four wheel colliders each: cost of a whole fixed step (controllers and physics).</summary>
static class VehicleBench
{
    const float Dt = Time.DefaultFixedDeltaTime;
    const int Vehicles = 10, Steps = 500, Runs = 5;

    public static int Run()
    {
        Console.WriteLine($"vehicles: {Vehicles} vehicles on four wheel colliders, driving and steering (median of {Runs} runs of {Steps} steps)");
        var times = new List<double>();
        long bytes = 0;
        for (int r = 0; r < Runs; r++) times.Add(Measure(out bytes));
        times.Sort();
        double ms = times[Runs / 2];
        Console.WriteLine($"  one physics step with {Vehicles} vehicles: {ms:F3} ms (limit 0.5 ms)");
        Console.WriteLine($"  allocated over {Steps} steps: {bytes} bytes");
        bool ok = ms < 0.5;
        Console.WriteLine(ok ? "vehicles: within the limit" : "vehicles: OVER THE LIMIT");
        return ok ? 0 : 1;
    }

    static double Measure(out long bytes)
    {
        using var engine = new Engine(new EngineOptions
        {
            DataDirectory = Path.Combine(Path.GetTempPath(), "ph-bench-vehicles"),
            LogToStderr = false,
        });
        var ground = engine.CreateEntity("Ground");
        ground.Transform.Position = new Vector3(0f, -1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 2f, 2000f);
        var presets = VehiclePreset.All;
        var shapes = new[] { VehicleBodyShape.Car, VehicleBodyShape.Jeep, VehicleBodyShape.Limousine, VehicleBodyShape.Bus, VehicleBodyShape.Truck, VehicleBodyShape.Quad };
        for (int i = 0; i < Vehicles; i++)
        {
            int k = i % presets.Count;
            var v = VehicleRig.Build(engine, "Vehicle" + i, presets[k], shapes[k],
                new Vector3((i - Vehicles / 2) * 15f, 0.05f, 0f), Rotations.Euler(0f, i * 36f, 0f));
            float steer = (i % 3 - 1) * 0.6f;
            v.ExternalInput = () => new VehicleInput(0.8f, steer);
        }
        for (int i = 0; i < 100; i++) engine.Frame(Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) engine.Frame(Dt);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return sw.Elapsed.TotalMilliseconds / Steps;
    }
}
