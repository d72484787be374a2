using System.Diagnostics;
using System.Numerics;
using Game.Level;
using Game.Scenes.Level;
using PatrolHauler.Testing;
using Platform.Core;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;

namespace Bench.Scenes;

/// <summary>
/// Managed allocation while a level is played: the level's vehicle driven along its route through the traffic into
/// its marker by the tests' careful driver, then driven head-on into a wall. Measured from the start button to the
/// marker (the success panel's own set-up is left out) and over the crash.
/// </summary>
static class DriveBench
{
    const double FrameSeconds = 1.0 / 60.0;
    /// <summary>The win frame records its ad calls and may write the progress file: a one-off at the level's end.</summary>
    const long ResultFrameLimit = 4096;
    static readonly int[] Levels = [1, 3, 10];

    public sealed record Row(int Level, int Frames, double Seconds, long Bytes, int ContactBegins, bool Arrived, long ResultBytes, int CrashFrames, long CrashBytes, int CrashContacts);

    public static int Run(string[] args)
    {
        SceneBench.PinToOneCore();
        Platform.Core.Prejit.Run(Game.Scenes.BuildList.GameAssemblies);
        return Results.InScratch(dir =>
        {
            Drive(dir, 2, out _); // a first drive in the process: one-time type set-up is not what play costs
            var rows = Levels.Select(l => Drive(dir, l, out _)).ToList();
            var lines = new List<string>
            {
                "| level | drive frames | drive s | arrived | bytes | bytes/frame | contacts begun | result frame bytes | crash frames | crash bytes | crash contacts |",
                "|---|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|",
            };
            foreach (var r in rows)
                lines.Add($"| {r.Level} | {r.Frames} | {r.Seconds:0.0} | {(r.Arrived ? "yes" : "NO")} | {r.Bytes} | {r.Bytes / (double)Math.Max(1, r.Frames):0.##} | {r.ContactBegins} | {r.ResultBytes} | {r.CrashFrames} | {r.CrashBytes} | {r.CrashContacts} |");
            string table = string.Join("\n", lines);
            Console.WriteLine(table);
            bool ok = rows.All(r => r.Arrived && r.Bytes == 0 && r.CrashBytes == 0);
            long resultMost = rows.Max(r => r.ResultBytes);
            bool resultOk = resultMost <= ResultFrameLimit;
            string[] targets =
            [
                $"- 0 managed bytes over the whole drive, through new contacts, and over the crash: {(ok ? "met" : "NOT met")} (most {rows.Max(r => Math.Max(r.Bytes, r.CrashBytes))} B)",
                $"- the frame the level is won in (result panel, ad calls, progress saved) <= {ResultFrameLimit} B: {(resultOk ? "met" : "NOT met")} (most {resultMost} B)",
            ];
            foreach (var t in targets) Console.WriteLine(t);
            Results.WriteSection("drive", Results.Section("Allocation while driving",
            [
                "`dotnet run -c Release --project bench -- drive`: levels 1, 3 and 10 played headless on the 1/60 s clock, pinned to one",
                "core, after one drive of level 2 in the same process (the first contacts of a behaviour type are looked up once per",
                "process). The careful driver of the tests drives from the start button along the level's route through the traffic",
                "into the marker; the figures end when it arrives. Then it drives the vehicle head-on into a wall at full throttle.",
                "The frame in which the level is won (the marker's trigger shows the result panel, the ad calls are made and",
                "recorded, the progress is saved) is its own column, outside the drive's figures. `BENCH_TRACE=1` prints every",
                "frame that allocated.",
            ], table, targets));
            return ok && resultOk ? 0 : 1;
        });
    }

    sealed class ContactCounter : Behaviour
    {
        public int Begins;
        protected override void OnCollisionEnter(Platform.Physics.Collision c) => Begins++;
        protected override void OnTriggerEnter(Platform.Physics.Collider c) => Begins++;
    }

    static Row Drive(string dir, int level, out Engine engine)
    {
        engine = SceneBench.NewEngine(dir);
        using var _ = engine;
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        engine.Settings.SetInt(SceneBench.LevelKey, level);
        engine.Settings.Save(); // as the level selection does; else the autosave would land in the drive
        engine.Scenes.Load(level <= 5 ? "Final" : "final");
        for (int i = 0; i < 2; i++) engine.Frame(FrameSeconds);
        var cam = engine.FindWithTag("MainCamera")!;
        engine.FindObjectOfType<Game.Mission.Start_game>()!.startmission();
        var vehicle = cam.GetComponent<CarFollowCamera>()!.Target!.Entity;
        var vc = vehicle.GetComponent<VehicleController>()!;
        var route = cam.GetComponent<LevelGuide>()!.Route(level)!;
        var counter = vehicle.AddComponent<ContactCounter>();
        var pilot = new Autopilot(vc, route, engine.FindObjectsOfType<PathMover>());
        for (int i = 0; i < 10; i++) engine.Frame(FrameSeconds);

        var dialogs = cam.GetComponent<Game.Mission.GameDialogs>()!;
        var trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        int frames = 0;
        long resultBytes = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        while (!pilot.Arrived && frames < 300 * 60)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(FrameSeconds);
            frames++;
            long d = GC.GetAllocatedBytesForCurrentThread() - f0;
            if (dialogs.diaCalled)
            {
                // won in this frame: its set-up is the result column's
                resultBytes = d;
                bytes0 += d;
                break;
            }
            if (trace && d > 0) Console.WriteLine($"level {level} frame {frames}: {d} B speed {vc.Speed:0.0}");
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int begins = counter.Begins;

        // the crash: straight ahead into a wall put across the way 15 m in front
        var wall = engine.CreateEntity("BenchWall");
        wall.Transform.Position = vehicle.Transform.Position + vehicle.Transform.Forward * 15f + Vector3.UnitY;
        wall.Transform.Rotation = vehicle.Transform.Rotation;
        wall.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(30f, 4f, 1f);
        vc.ExternalInput = () => new VehicleInput(1f, 0f);
        for (int i = 0; i < 30; i++) engine.Frame(FrameSeconds);
        int crash0 = counter.Begins;
        long c0 = GC.GetAllocatedBytesForCurrentThread();
        const int crashFrames = 240;
        for (int i = 0; i < crashFrames; i++)
        {
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(FrameSeconds);
            long d = GC.GetAllocatedBytesForCurrentThread() - f0;
            if (trace && d > 0) Console.WriteLine($"level {level} crash frame {i + 1}: {d} B");
        }
        long crashBytes = GC.GetAllocatedBytesForCurrentThread() - c0;
        return new Row(level, frames, frames * FrameSeconds, bytes, begins, pilot.Arrived || dialogs.diaCalled, resultBytes, crashFrames, crashBytes, counter.Begins - crash0);
    }
}
