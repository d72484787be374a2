/*
 * Benchmarks the jet missions without a window and turns the limits into an exit code. Run plays
 * mission 2 as a throwaway, then measures the listed missions through Play and makes a console
 * table and a results section of the rows. Play builds its own engine and works in two phases
 * whose order matters: a timed cruise with the targets at their own health, then a firing run,
 * steered frame by frame by Aim, in which allocation, rockets and hits are counted. The allocation
 * counters cover the one thread that runs the frames.
 */
using System.Diagnostics;
using System.Numerics;
using Game.Cameras;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Scripting;

namespace Bench.Scenes;

/// <summary>
/// The jet missions headless: the frame cost with every target alive while the jet cruises over them, and the managed
/// allocation while it fires rockets at them nonstop (the targets made too tough to die, so the frames stay steady).
/// </summary>
static class MissionBench
{
    const double FrameSeconds = 1.0 / 60.0;
    /// <summary>
    /// In game time this is 15 s to settle and 40 s measured. The firing phase runs Frames frames
    /// too, so both byte figures share one divisor.
    /// </summary>
    const int Warm = 900, Frames = 2400;
    static readonly int[] Missions = [1, 4, 10];

    /// <summary>
    /// Mean, P99 and Physics are milliseconds from the cruise; Rockets, Hits and FireBytes come
    /// from the firing phase.
    /// </summary>
    sealed record Row(int Mission, int Targets, double Mean, double P99, double Physics, double CruiseBytes, int Rockets, int Hits, double FireBytes);

    public static int Run(string[] args)
    {
        bool pinned = SceneBench.PinToOneCore();
        Prejit.Run(Game.Scenes.BuildList.GameAssemblies);
        return Results.InScratch(dir =>
        {
            Play(dir, 2); // one mission first in the process: one-time type set-up is not what play costs
            // ToList plays the missions once, here. Left lazy, the query would replay them in the
            // loop, in Max and in every All below.
            var rows = Missions.Select(m => Play(dir, m)).ToList();
            var lines = new List<string>
            {
                "| mission | targets | cruise frame mean ms | cruise frame p99 ms | physics ms | cruise bytes/frame | rockets fired | rocket hits | firing bytes/frame |",
                "|---|---:|---:|---:|---:|---:|---:|---:|---:|",
            };
            foreach (var r in rows)
                lines.Add($"| {r.Mission} | {r.Targets} | {r.Mean:0.000} | {r.P99:0.000} | {r.Physics:0.000} | {r.CruiseBytes:0.##} | {r.Rockets} | {r.Hits} | {r.FireBytes:0.##} |");
            string table = string.Join("\n", lines);
            Console.WriteLine(table);
            double worst = rows.Max(r => r.Mean);
            // The zero is exact: a single 24-byte object in 2400 frames averages 0.01 and fails
            // it. A mission without hits also makes the exit code 1, but has no target line of its
            // own.
            bool fast = worst <= 0.5, quiet = rows.All(r => r.CruiseBytes == 0 && r.FireBytes == 0), hit = rows.All(r => r.Hits > 0);
            string[] targets =
            [
                $"- mission frame with every target alive <= 0.5 ms mean, one core: {(fast ? "met" : "NOT met")} (worst {worst:0.000} ms)",
                $"- 0 managed bytes per steady frame, cruising and firing: {(quiet ? "met" : "NOT met")}",
            ];
            foreach (var t in targets) Console.WriteLine(t);
            // The missions, target counts and flight distances are fixed text here, so a change to
            // Missions or to the positions in Play has to be repeated in it.
            Results.WriteSection("missions", Results.Section("Jet missions",
            [
                "`dotnet run -c Release --project bench -- missions`: missions 1, 4 and 10 (4, 4 and 21 targets) headless on the 1/60 s clock,",
                $"{(pinned ? "pinned to one core" : "not pinned")}, after one run of mission 2 in the same process. The start button is pressed and the",
                $"jet put in the air 150 m up on a circle 1 km round the targets, engine on; {Warm} frames settle it, then {Frames} frames",
                "of cruise are timed (every target alive, helicopters, jets and ships moving). Then the jet circles low over the targets",
                $"with its nose on them and fires nonstop for {Frames} frames, the targets too tough to die; rockets fired and hits are",
                "counted over those frames. Physics is the whole physics step (solver, pose sync, triggers and contact callbacks).",
            ], table, targets));
            return fast && quiet && hit ? 0 : 1;
        });
    }

    static Row Play(string dir, int mission)
    {
        using var engine = SceneBench.NewEngine(dir);
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        engine.Scenes.Load("JetMission" + mission);
        for (int i = 0; i < 2; i++) engine.Frame(FrameSeconds);
        var player = engine.FindObjectOfType<PlayerController>()!;
        var jet = player.flight!;
        var weapons = player.GetComponent<JetWeapons>()!;
        var targets = engine.FindObjectsOfType<FlightTarget>();
        // The button is found by the name of its parent entity; First throws if the scene has
        // none, so a mission that can't be started is never measured.
        var start = engine.FindObjectsOfType<Platform.UI.Button>(true).First(b => b.Transform.Parent?.Entity.Name == "Start");
        start.OnClick.Invoke();
        player.Active = false;
        player.Engine(1f);

        // cruise: 150 m up, a wide circle round the targets, 1 km out
        var centre = Vector3.Zero;
        // Dividing before adding gives the mean position: two targets at X 0 and 400 add 0 and
        // 200. With no targets the centre stays at the origin.
        foreach (var t in targets) centre += t.Transform.Position / targets.Count;
        jet.Transform.SetPositionAndRotation(new Vector3(centre.X - 1000f, 150f, centre.Z), Quaternion.Identity);
        jet.CurrentSpeed = jet.MaxSpeed;
        jet.AxisControl = Vector2.Zero;
        jet.TurnControl = 0.1f;
        for (int i = 0; i < Warm; i++) engine.Frame(FrameSeconds);

        // The sample buffers are made before the byte counter is read, so they don't count as
        // frame allocation.
        var total = new FrameStats(Frames);
        var physics = new FrameStats(Frames);
        double tickMs = 1000.0 / Stopwatch.Frequency;
        engine.Physics.CollectStats = true;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            // TotalStepTicks is a running total, so one frame's physics is the difference across
            // the Frame call.
            long s0 = engine.Physics.Stats.TotalStepTicks;
            long t0 = Stopwatch.GetTimestamp();
            engine.Frame(FrameSeconds);
            total.Add((Stopwatch.GetTimestamp() - t0) * tickMs);
            physics.Add((engine.Physics.Stats.TotalStepTicks - s0) * tickMs);
        }
        // Without the cast the division would be in whole numbers, and anything under 2400 bytes
        // in total would read as 0.
        double cruiseBytes = (GC.GetAllocatedBytesForCurrentThread() - b0) / (double)Frames;

        // firing: circle over the targets with the nose on them, rockets nonstop
        foreach (var t in targets) t.Health = 1e12f;
        jet.Transform.SetPositionAndRotation(new Vector3(centre.X, 120f, centre.Z - 900f), Quaternion.Identity);
        weapons.Firing = true;
        // Holds the rockets whose current hit is already counted. Room for 64 up front keeps the
        // set from growing, and so allocating, inside the measured frames.
        var hits = new HashSet<FlightProjectile>(64);
        bool trace = Environment.GetEnvironmentVariable("BENCH_TRACE") == "1";
        int hitCount = 0, fired0 = 0;
        // Five seconds of aiming and firing go uncounted; the rocket and byte baselines are read
        // after them.
        for (int i = 0; i < 300; i++) { Aim(jet, centre); engine.Frame(FrameSeconds); }
        fired0 = weapons.Fired;
        long f0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            Aim(jet, centre);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(FrameSeconds);
            // The text printed here is allocated on the measured thread, so a traced run's firing
            // bytes include the trace itself.
            if (trace && GC.GetAllocatedBytesForCurrentThread() - a0 is > 0 and var d) Console.WriteLine($"mission {mission} frame {i}: {d} B fired {weapons.Fired} lock {weapons.LockedTarget?.Kind} hitsSoFar {hitCount}");
            var pool = weapons.Pool;
            for (int k = 0; k < pool.Count; k++)
            {
                var p = pool[k];
                // A spent rocket stays inactive with LastHit set for many frames, but Add succeeds
                // once, so it counts once. When it is seen active again it leaves the set, and its
                // next hit counts anew.
                if (!p.Entity.ActiveSelf && p.LastHit != null && hits.Add(p)) hitCount++;
                else if (p.Entity.ActiveSelf) hits.Remove(p);
            }
        }
        double fireBytes = (GC.GetAllocatedBytesForCurrentThread() - f0) / (double)Frames;
        // A time scale of 0 is taken as the mission being over; its frames would be cheap and
        // misleading, so no row is returned.
        if (engine.Time.TimeScale == 0f) throw new InvalidOperationException($"mission {mission} ended during the run");
        return new Row(mission, targets.Count, total.Mean, total.Percentile(99), physics.Mean, cruiseBytes, weapons.Fired - fired0, hitCount, fireBytes);
    }

    /// <summary>Steers for a point 500 m out from the targets' centre on the jet's side, so it circles them.</summary>
    static void Aim(JetFlightController jet, Vector3 centre)
    {
        var p = jet.Transform.Position;
        var d = centre - p;
        // Headings run from +Z towards +X: a centre 1000 m away along +X is at 90 degrees.
        float want = MathF.Atan2(d.X, d.Z) * Platform.Maths.Mathx.Rad2Deg;
        float have = MathF.Atan2(jet.Transform.Forward.X, jet.Transform.Forward.Z) * Platform.Maths.Mathx.Rad2Deg;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // A heading error of 10 degrees gives 0.4 and 25 degrees full turn. Within 500 m, measured
        // flat, 0.8 is added, so 0.4 becomes 1.2 and is cut to 1: the jet swings past the centre
        // instead of over it.
        jet.TurnControl = Math.Clamp(Platform.Maths.Mathx.DeltaAngle(have, want) / 25f + (flat < 500f ? 0.8f : 0f), -1f, 1f);
        // Holds 120 m: at 110 m the wanted climb is 4, and in level flight that makes an axis of
        // 0.6. From 25 m off the climb stays at its limit of 10.
        float climb = Math.Clamp((120f - p.Y) * 0.4f, -10f, 10f);
        jet.AxisControl = new Vector2(0f, Math.Clamp((climb - jet.Velocity.Y) * 0.15f, -1f, 1f));
    }
}
