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
/// its marker by the tests' careful driver, then driven head-on into a wall and into a traffic car. Measured from the
/// start button to the marker and over both crashes; frames that decide the level are counted apart.
/// </summary>
static class DriveBench
{
    const double FrameSeconds = 1.0 / 60.0;
    /// <summary>A frame that decides the level records its ad calls and may write the progress file: once a level.</summary>
    const long ResultFrameLimit = 4096;
    static readonly int[] Levels = [1, 3, 10];

    public sealed record Row(int Level, int Frames, double Seconds, long Bytes, int ContactBegins, bool Arrived, int ResultFrames, long ResultBytes, int CrashFrames, long CrashBytes, int CrashContacts, long TrafficBytes, int TrafficContacts);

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
                "| level | drive frames | drive s | arrived | bytes | bytes/frame | contacts begun | result frames | most bytes in a result frame | crash frames | wall crash bytes | wall contacts | traffic crash bytes | traffic contacts |",
                "|---|---:|---:|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|",
            };
            foreach (var r in rows)
                lines.Add($"| {r.Level} | {r.Frames} | {r.Seconds:0.0} | {(r.Arrived ? "yes" : "NO")} | {r.Bytes} | {r.Bytes / (double)Math.Max(1, r.Frames):0.##} | {r.ContactBegins} | {r.ResultFrames} | {r.ResultBytes} | {r.CrashFrames} | {r.CrashBytes} | {r.CrashContacts} | {r.TrafficBytes} | {r.TrafficContacts} |");
            string table = string.Join("\n", lines);
            Console.WriteLine(table);
            bool ok = rows.All(r => r.Arrived && r.Bytes == 0 && r.CrashBytes == 0 && r.TrafficBytes == 0);
            long resultMost = rows.Max(r => r.ResultBytes);
            bool resultOk = resultMost <= ResultFrameLimit;
            string[] targets =
            [
                $"- 0 managed bytes over the whole drive, through new contacts, and over both crashes: {(ok ? "met" : "NOT met")} (most {rows.Max(r => Math.Max(r.Bytes, Math.Max(r.CrashBytes, r.TrafficBytes)))} B)",
                $"- a frame that decides the level (result panel, ad calls, progress saved) <= {ResultFrameLimit} B: {(resultOk ? "met" : "NOT met")} (most {resultMost} B)",
            ];
            foreach (var t in targets) Console.WriteLine(t);
            Results.WriteSection("drive", Results.Section("Allocation while driving",
            [
                "`dotnet run -c Release --project bench -- drive`: levels 1, 3 and 10 played headless on the 1/60 s clock, pinned to one",
                "core, after one drive of level 2 in the same process (the first contacts of a behaviour type are looked up once per",
                "process). The careful driver of the tests drives from the start button along the level's route through the traffic",
                "into the marker; the figures end when it arrives. Then it drives the vehicle head-on into a wall at full throttle,",
                "backs off, and drives it into the nearest traffic car, stopped across its way (contacts are the vehicle's",
                "collision and trigger enters).",
                "A frame that decides the level (the marker reached, or the trailer shoved into a forbidden zone by a crash:",
                "the result panel is shown, the ad calls are made and recorded, the progress may be saved) is counted apart,",
                "outside the drive's and the crashes' figures. `BENCH_TRACE=1` prints every frame that allocated.",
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

        var trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        var results = new ResultCalls(engine, trace ? level : 0);
        int frames = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        while (!pilot.Arrived && frames < 300 * 60)
        {
            frames++;
            if (results.Frame(engine, out long d))
            {
                // won in this frame: the drive ends, its set-up is the result column's
                bytes0 += d;
                break;
            }
            if (trace && d > 0) Console.WriteLine($"level {level} frame {frames}: {d} B speed {vc.Speed:0.0}");
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        int begins = counter.Begins;
        bool arrived = pilot.Arrived || results.Calls > 0;

        // the crash: straight ahead into a wall put across the way 15 m in front
        var wall = engine.CreateEntity("BenchWall");
        wall.Transform.Position = vehicle.Transform.Position + vehicle.Transform.Forward * 15f + Vector3.UnitY;
        wall.Transform.Rotation = vehicle.Transform.Rotation;
        wall.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(30f, 4f, 1f);
        var (crashBytes, crashContacts) = Crash(engine, vc, counter, results, trace ? level : 0, "wall");

        // then backed off and into a traffic car stopped across the way 12 m in front
        engine.Destroy(wall);
        vc.ExternalInput = () => new VehicleInput(-1f, 0f);
        for (int i = 0; i < 90; i++) engine.Frame(FrameSeconds);
        var traffic = engine.FindObjectsOfType<PathMover>()
            .Where(m => m.Entity.Tag == LevelWorld.TrafficTag)
            .OrderBy(m => Vector3.DistanceSquared(m.Transform.Position, vehicle.Transform.Position))
            .First();
        traffic.Enabled = false;
        traffic.Transform.Position = vehicle.Transform.Position + vehicle.Transform.Forward * 12f;
        traffic.Transform.Rotation = vehicle.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var (trafficBytes, trafficContacts) = Crash(engine, vc, counter, results, trace ? level : 0, "traffic");
        return new Row(level, frames, frames * FrameSeconds, bytes, begins, arrived, results.Frames, results.Most,
            CrashFrames, crashBytes, crashContacts, trafficBytes, trafficContacts);
    }

    /// <summary>
    /// Frames that decide the level (its marker reached, a forbidden zone entered): they show a result panel, record
    /// the ad calls and may save the progress, so their bytes are counted apart from the drive's and the crashes'.
    /// </summary>
    sealed class ResultCalls(Engine engine, int traceLevel)
    {
        readonly Game.Vehicles.CarDetection[] markers = engine.FindObjectsOfType<Game.Vehicles.CarDetection>(true).ToArray();
        readonly Game.Mission.Missionfail[] zones = engine.FindObjectsOfType<Game.Mission.Missionfail>(true).ToArray();
        public int Calls => Count();
        public int Frames;
        public long Most;

        int Count()
        {
            int n = 0;
            foreach (var m in markers) n += m.SuccessRequests;
            foreach (var z in zones) n += z.FailRequests;
            return n;
        }

        /// <summary>One frame; true when it made a result call (its bytes then go to <see cref="Most"/>).</summary>
        public bool Frame(Engine e, out long bytes)
        {
            int before = Count();
            long f0 = GC.GetAllocatedBytesForCurrentThread();
            e.Frame(FrameSeconds);
            bytes = GC.GetAllocatedBytesForCurrentThread() - f0;
            if (Count() == before) return false;
            Frames++;
            Most = Math.Max(Most, bytes);
            if (traceLevel > 0) Console.WriteLine($"level {traceLevel} result frame: {bytes} B");
            return true;
        }
    }

    const int CrashFrames = 240;

    /// <summary>Full throttle straight ahead: 30 frames to get going, then <see cref="CrashFrames"/> measured (a frame
    /// that decides the level counts as a result frame instead).</summary>
    static (long Bytes, int Contacts) Crash(Engine engine, VehicleController vc, ContactCounter counter, ResultCalls results, int traceLevel, string what)
    {
        vc.ExternalInput = () => new VehicleInput(1f, 0f);
        for (int i = 0; i < 30; i++) engine.Frame(FrameSeconds);
        int begins0 = counter.Begins;
        long total = 0;
        for (int i = 0; i < CrashFrames; i++)
        {
            if (results.Frame(engine, out long d)) continue;
            total += d;
            if (traceLevel > 0 && d > 0) Console.WriteLine($"level {traceLevel} {what} crash frame {i + 1}: {d} B");
        }
        return (total, counter.Begins - begins0);
    }
}
