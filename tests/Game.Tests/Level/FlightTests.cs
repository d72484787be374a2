using System.Numerics;
using Game.Scenes.Level;
using Xunit.Abstractions;

namespace Game.Tests.Level;

public class FlightTests(ITestOutputHelper output)
{
    // touchdown points a little before each marker's middle, and the direction of the landing roll
    public static TheoryData<int, float, float, float, float> Flights => new()
    {
        // level 6: from the airport runway north to the HQ city airstrip, landing northwards
        { 6, LevelWorld.HqStripX, 2640f, 0f, 1f },
        // level 17: from the HQ airstrip back south to the jet stand at the airport runway's south end
        { 17, LevelWorld.RunwayX, -470f, 0f, -1f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_jet_flies_from_its_start_to_the_marker_and_lands_there(int level, float x, float z, float dx, float dz)
    {
        using var rig = new LevelSceneRig(level);
        Assert.True(rig.MainCamera.GetComponent<Platform.Packages.Flight.JetChaseCamera>()!.Enabled);
        rig.Start.startmission();
        var jet = rig.Jet!;
        var pilot = new JetPilot(jet, new Vector3(x, 0f, z), new Vector3(dx, 0f, dz));
        float start = rig.Engine.Time.GameTime;
        float distance = rig.DistanceToMarker;
        var controls = jet.GetComponent<Game.Cameras.PlayerController>()!;
        bool takeOffHint = false, slowHint = false, landHint = false;
        while (!rig.Succeeded && !rig.Failed && rig.Engine.Time.GameTime - start < 300f)
        {
            pilot.Control();
            rig.Engine.Step(1);
            takeOffHint |= controls.Take_of!.ActiveInHierarchy;
            slowHint |= controls.Slowdown!.ActiveSelf;
            landHint |= controls.Landing!.ActiveSelf;
        }
        float took = rig.Engine.Time.GameTime - start;
        output.WriteLine($"level {level}: {distance:F0} m, {took:F1} s, phase {pilot.Phase}, top {pilot.TopHeight:F0} m, " +
                         $"at {jet.Transform.Position}, speed {jet.CurrentSpeed:F1}");
        Assert.False(rig.Failed, "no crash on the way");
        Assert.True(rig.Succeeded, "landed in the marker within the time limit");
        // the runway zones showed their hints on the way: take off, slow down on the approach, land
        Assert.True(takeOffHint && slowHint && landHint, $"hints: take-off {takeOffHint}, slow down {slowHint}, landing {landHint}");
    }
}
