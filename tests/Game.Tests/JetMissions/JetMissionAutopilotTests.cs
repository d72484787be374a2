/*
 * Flies each mission from start to end with MissionPilot at the controls and requires success
 * within the time limit. Each turn of the loop sets the controls and then advances one frame,
 * until the rig reports an outcome.
 */
using Xunit.Abstractions;

namespace Game.Tests.JetMissions;

public class JetMissionAutopilotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    public void The_autopilot_destroys_every_target_and_reaches_the_success_panel(int number)
    {
        using var rig = new MissionRig(number);
        rig.Run.StartMission();
        var pilot = new MissionPilot(rig.Player, rig.Weapons, rig.Targets);
        var engine = rig.Engine;
        float start = engine.Time.GameTime;
        float limit = Game.JetMissions.JetMissionCatalogue.All[number - 1].TimeLimit;
        // The extra 5 s let the time-up panel appear first, yet still end a run that reaches no
        // outcome.
        while (!rig.Succeeded && !rig.Failed && !rig.TimedOut && engine.Time.GameTime - start < limit + 5f)
        {
            // The pilot keeps its own clock from this value, so it must match the length of a
            // frame.
            pilot.Control(1f / 60f);
            engine.Step(1);
        }
        float took = engine.Time.GameTime - start;
        // Written before the assertions, so a failed run still leaves its details.
        output.WriteLine($"mission {number}: {took:F1} s, {rig.Run.DestroyedCount}/{rig.Targets.Count} destroyed, {rig.Weapons.Fired} rockets, " +
                         $"phase {pilot.Phase}, jet at {rig.Jet.Transform.Position}");
        foreach (var t in rig.Targets) output.WriteLine($"  {t.Kind} at {t.Transform.Position} destroyed {t.IsDestroyed}");
        Assert.False(rig.Failed, "the jet did not crash");
        Assert.True(rig.Succeeded, "every target destroyed before the time ran out");
        Assert.All(rig.Targets, t => Assert.True(t.IsDestroyed));
        Assert.True(took < limit);
    }
}
