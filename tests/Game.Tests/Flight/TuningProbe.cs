/*
 * Flies the whole goal on the autopilot and writes a flight trace to the test output for tuning.
 * It asserts nothing, so only an exception can fail it. FlyGoal returns when the flight is over,
 * so the trace hangs on a Probe behaviour whose Update runs during the flight.
 */
using Xunit.Abstractions;

namespace Game.Tests.Flight;

public sealed class TuningProbe(ITestOutputHelper output)
{
    [Theory]
    [InlineData(0)]
    public void Goal(int plane)
    {
        using var rig = new FlightRig(plane);
        var pilot = new FlightPilot(rig);
        var goal = rig.Goal;
        int lastRing = -1;
        // Passes on only messages containing these two markers, stamped with flight time, to keep
        // the trace readable.
        rig.Engine.Log.AddSink((l, m) => { if (m.Contains("Crash") || m.Contains("Dia_")) output.WriteLine($"{rig.Seconds:0.0}s {m}"); });
        var thread = new System.Threading.Thread(() => { });
        // trace every 5 s
        float next = 0f;
        void Trace()
        {
            if (rig.Seconds < next) return;
            next = rig.Seconds + 5f;
            output.WriteLine($"t {rig.Seconds:0} {goal.Current} ring {goal.NextRing} pos {rig.Position.X:0},{rig.Position.Y:0},{rig.Position.Z:0} v {rig.Speed:0.0} pitch {pilot.Pitch:0} bank {pilot.Bank:0} hdg {pilot.Heading:0} elev {pilot.LastElevator:0.00} thr {rig.Throttle.Value:0.00}");
        }
        rig.Engine.Log.AddSink((l, m) => { });
        var probe = rig.Engine.CreateEntity("probe").AddComponent<Probe>();
        probe.Tick = Trace;
        pilot.FlyGoal(600f);
        output.WriteLine($"end {goal.Current} at {rig.Seconds:0} s, lift-off {goal.LiftOffDistance:0} m");
    }
}

public sealed class Probe : Platform.Core.Behaviour
{
    /// <summary>
    /// Called once per frame; while it is null, Update does nothing.
    /// </summary>
    public Action? Tick;
    protected override void Update() => Tick?.Invoke();
}
