/*
 * Loads the real level scene for each level from 1 to 20, starts the mission, sets the player's
 * vehicle down on the level's marker and expects success without failure. LevelSceneRig supplies
 * the scene and picks the jet or the car.
 */
using System.Numerics;
using Platform.Maths;

namespace Game.Tests.Level;

public class LevelWinTests
{
    public static TheoryData<int> AllLevels()
    {
        var d = new TheoryData<int>();
        for (int l = 1; l <= 20; l++) d.Add(l);
        return d;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_vehicle_a_level_hands_over_wins_it_at_its_marker(int level)
    {
        using var rig = new LevelSceneRig(level);
        Assert.True(rig.Marker.ActiveInHierarchy, "the level's marker is shown");
        Assert.True(rig.PlayerVehicle.ActiveInHierarchy, "the level's vehicle is shown");
        Assert.False(rig.Succeeded);

        rig.Start.startmission();
        rig.Engine.Step(30);
        Assert.False(rig.Succeeded);
        Assert.False(rig.Failed);

        var at = rig.Marker.Transform;
        // A car is placed through its controller, 5 cm above the marker; without a
        // VehicleController the jet is used, and its speed is zeroed first so that it does not
        // carry itself off the marker.
        if (rig.Controller is { } vc) vc.Place(at.Position + new Vector3(0f, 0.05f, 0f), at.Rotation);
        else
        {
            var jet = rig.Jet!;
            jet.CurrentSpeed = 0f;
            jet.EaseToMax = false;
            jet.Transform.SetPositionAndRotation(at.Position + new Vector3(0f, Game.Scenes.Prefabs.Aircraft.GroundClearance, 0f), at.Rotation);
        }
        // a full bar takes 200 physics steps
        rig.Engine.StepUntil(() => rig.Succeeded || rig.Failed, 60 * 8);
        Assert.True(rig.Succeeded);
        Assert.False(rig.Failed);
        Assert.False(rig.Marker.ActiveSelf, "a filled marker removes itself");
    }
}
