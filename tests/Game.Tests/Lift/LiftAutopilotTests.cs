/*
 * Plays levels 1, 3 and 5 from start to win with the lift autopilot on the real physics. The rig
 * supplies engine, scene and controller, and the pilot and the engine take turns, one step each.
 * After the win the test checks the loaded cars, the truck and the stored progress.
 */
using Game.Flow;
using Game.Scenes.Lift;
using Xunit.Abstractions;

namespace Game.Tests.Lift;

public class LiftAutopilotTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_player_loads_the_level_on_the_real_physics_and_wins(int level)
    {
        using var rig = new LiftRig(level);
        var pilot = new LiftPilot(rig.Engine, rig.Scene);
        float limit = 420f;
        // A win, a failure or 420 s of game time ends the loop; the log is written before the
        // asserts so that a failed run can be read.
        while (!rig.Succeeded && !rig.Failed && rig.Engine.Time.GameTime < limit)
        {
            pilot.Step();
            rig.Engine.Step(1);
        }
        foreach (var line in pilot.Log) output.WriteLine(line);
        output.WriteLine($"level {level}: {rig.Engine.Time.GameTime:F1} s, car {rig.Controller.carcount} at {rig.Car.Transform.Position}");
        Assert.True(rig.Succeeded, "success panel shown");
        var c = rig.Controller;
        Assert.True(c.LoadingOver);
        foreach (var (car, _) in LiftLevels.Loads(level, LiftLevels.Variant.Standard))
        {
            // each loaded car stands on its truck point, or is its copy there
            var point = c.truckparkingpts[car].Transform.Position;
            var body = c.cars[car];
            if (body.ActiveSelf)
                Assert.InRange(System.Numerics.Vector3.Distance(body.Transform.Position, point), 0f, 1.5f);
            else Assert.True(c.dummycartruck[car].ActiveSelf);
        }
        // The truck's end position is checked just for levels in which it drives off.
        if (CarControllerLevels.TruckLeaves(level))
            Assert.InRange(rig.Scene.Truck.Transform.Position.Z, LiftLevelScene.DeliveryPoint.Z - 15f, LiftLevelScene.DeliveryPoint.Z + 15f);
        // Winning level 3 stores 4, for example.
        Assert.Equal(level + 1, rig.Engine.Settings.GetInt(Progress.LevelOpenSelection));
    }
}

static class CarControllerLevels
{
    public static bool TruckLeaves(int level) => Game.Vehicles.CarController.TruckLeaves(level);
}
