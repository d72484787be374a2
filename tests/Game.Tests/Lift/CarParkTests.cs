/*
 * Drives a car by autopilot into the cabin of level 2, sends the cabin to floor 5 and drives the
 * car out there. A single rig holds the engine, scene and car throughout, so each stage starts
 * from the state the previous one left. The checks between stages cover the floor controls, the
 * doors and the heights of cabin and car.
 */
using System.Numerics;
using Game.Scenes.Lift;
using Game.Vehicles;
using PatrolHauler.Testing;

namespace Game.Tests.Lift;

/// <summary>The multi-storey car park of level 2 on the real vehicle physics.</summary>
public class CarParkTests
{
    [Fact]
    public void A_car_rides_the_cabin_to_floor_5_and_drives_out_onto_it()
    {
        using var rig = new LiftRig(2);
        rig.StartLoading();
        rig.Seconds(18.2f);
        var cabin = rig.Scene.Cabin!;
        var car = rig.CarController;
        var home = LiftBuilding.CabinHome;
        var from = car.Transform.Position;
        var pilot = new Autopilot(car, [from + new Vector3(0f, 0f, 2f), new Vector3(from.X + 4f, 0f, home.Z - 1.5f),
            new Vector3(from.X + 10f, 0f, home.Z), new Vector3(home.X - 8f, 0f, home.Z), home + new Vector3(1f, 0f, 0f)], []);
        // Arrival alone is not enough: the car must also be almost at rest before the ride. The
        // step limit is a minute of game time at 60 steps a second.
        rig.Engine.StepUntil(() => pilot.Arrived && MathF.Abs(car.Speed) < 0.1f, 60 * 60);
        Assert.True(cabin.eleve!.ActiveSelf, "the floor controls show while the car is in the cabin");

        cabin.level5();
        Assert.False(cabin.eleve.ActiveSelf);
        Assert.True(cabin.front_door_col!.ActiveSelf && cabin.back_door_col!.ActiveSelf);
        rig.Seconds(9.5f);
        // Floors count from zero here, so level5() ends at FloorY(4).
        Assert.Equal(LiftBuilding.FloorY(4), cabin.Transform.Position.Y, 0.01f);
        Assert.Equal(LiftBuilding.FloorY(4), car.Transform.Position.Y, 0.1f);
        Assert.False(cabin.back_door_col.ActiveSelf, "the exit door opens at the floor");
        Assert.True(rig.Ui.Level.mobilecontrols.ActiveSelf);

        var out1 = new Autopilot(car, [car.Transform.Position + new Vector3(0f, 0f, 1f), new Vector3(home.X + 12f, LiftBuilding.FloorY(4), home.Z)], []);
        rig.Engine.StepUntil(() => out1.Arrived && MathF.Abs(car.Speed) < 0.1f, 60 * 30);
        Assert.Equal(LiftBuilding.FloorY(4), car.Transform.Position.Y, 0.1f);
        // leaving the cabin sends it back to where it started this ride from: the floor it reached
        rig.Seconds(2f);
        Assert.Equal(LiftBuilding.FloorY(4), cabin.Transform.Position.Y, 0.01f);
    }
}
