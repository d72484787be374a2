/*
 * Opens the main menu scene in a real engine through MenuFlow and checks its vehicle showroom:
 * cycling vehicles, painting wheels or body, doors and lights, and the orbiting camera. xUnit
 * builds a new instance for each test, so the constructor gives every test a freshly opened scene
 * and Dispose ends it. The tests act on the MainMenu component found there, by direct calls,
 * button presses or pointer input. Where an effect is applied during a frame, the engine must be
 * stepped before the result is read.
 */
using System.Numerics;
using Game.Flow;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Tests.Flow;

public class ShowroomTests : IDisposable
{
    readonly MenuFlow flow = new();
    readonly MainMenu show;
    Engine Engine => flow.Engine;

    public ShowroomTests()
    {
        flow.Open<MainMenuScene>("MainMenu");
        show = Engine.FindObjectOfType<MainMenu>()!;
    }

    public void Dispose() => flow.Dispose();

    /// <summary>
    /// Gives the first active vehicle's index, or -1 when none is active. It can't tell whether a
    /// second one is showing too, which is why the cycle test adds Assert.Single.
    /// </summary>
    int ShownVehicle() => Array.FindIndex(show.vehicleSetting, s => s.vehicle!.ActiveSelf);

    [Fact]
    public void Next_and_previous_cycle_through_the_vehicles_with_wrap_and_name_them()
    {
        int count = show.vehicleSetting.Length;
        Assert.True(count >= 2);
        Assert.Equal(0, ShownVehicle());
        Assert.Equal("CAR 1", show.carNameUI!.Value);

        // Going back from index 0 wraps to the last vehicle. With 3 vehicles the index becomes 2
        // and the label "CAR 3", as labels count from 1.
        show.PreviousVehicle();
        Engine.Step(1);
        Assert.Equal(count - 1, show.currentVehicleNumber);
        Assert.Equal(count - 1, ShownVehicle());
        Assert.Equal("CAR " + count, show.carNameUI.Value);
        Assert.Single(show.vehicleSetting, s => s.vehicle!.ActiveSelf);

        show.NextVehicle();
        Engine.Step(1);
        Assert.Equal(0, ShownVehicle());
        Assert.Equal("CAR 1", show.carNameUI.Value);

        // Switched on by hand so that the next call has something to hide. No step follows, so the
        // hiding must happen inside NextVehicle itself.
        show.wheelActiveUI!.Entity.SetActive(true);
        show.NextVehicle();
        Assert.False(show.wheelActiveUI.Entity.ActiveSelf);
        Assert.Equal(1, show.currentVehicle);
    }

    [Fact]
    public void The_picker_paints_the_wheels_or_the_body_with_the_colour_under_the_pointer()
    {
        var picker = show.colorPicker!;
        var tex = picker.displayPicker!;
        var s = show.vehicleSetting[0];
        var bodyBefore = s.bodyMat!.Color;

        // wheels: the gold marker under the wheels button
        Engine.Find("WheelColour")!.Transform.GetChild(1).Entity.GetComponent<Platform.UI.Button>()!.Press();
        Assert.True(show.wheelActiveUI!.Entity.ActiveSelf);

        // 50 px in from the picker's left edge and 30 px down from its top
        var at = new Vector2(1280 - tex.Width + 50.5f, 720 - tex.Height + 30.5f);
        // The half pixel in the position aims at a pixel's centre, so rounding can't pick a
        // neighbour.
        Engine.Input.FeedPointer(at, true);
        Engine.Step(2);
        Assert.True(picker.clickDown);
        // pixel row 30 from the top is row Height - 31 from the bottom: the colour drawn under the pointer
        var expected = tex.GetPixel(50, tex.Height - 31);
        Assert.Equal(expected, picker.setColor);
        Assert.Equal(expected, picker.lastSetColor);
        Engine.Step(1);
        Assert.Equal(expected, s.ringMat!.Color);
        Assert.Equal(bodyBefore, s.bodyMat.Color);
        Engine.Input.FeedPointer(at, false);
        Engine.Step(2);
        Assert.False(picker.clickDown);

        // The pointer is up by now, so the body must take the colour picked earlier for the
        // wheels, without a new pick.
        Engine.Find("BodyColour")!.Transform.GetChild(1).Entity.GetComponent<Platform.UI.Button>()!.Press();
        Assert.False(show.wheelActiveUI.Entity.ActiveSelf);
        Engine.Step(1);
        Assert.Equal(expected, s.bodyMat.Color);
    }

    [Fact]
    public void Doors_swing_open_and_shut_and_lights_follow_their_switch()
    {
        var s = show.vehicleSetting[0];
        show.CarDoors();
        Engine.RunFor(2f);
        Assert.True(Rotations.Angle(s.leftDoor!.LocalRotation, Rotations.Euler(s.doorAxle)) < 1f);
        // The right door mirrors the left, hence the negated axle.
        Assert.True(Rotations.Angle(s.rightDoor!.LocalRotation, Rotations.Euler(-s.doorAxle)) < 1f);
        show.CarDoors();
        Engine.RunFor(2f);
        Assert.True(Rotations.Angle(s.leftDoor.LocalRotation, Quaternion.Identity) < 1f);

        Assert.False(s.lights!.ActiveSelf);
        show.CarLights();
        Engine.Step(1);
        Assert.True(s.lights.ActiveSelf);
        show.CarLights();
        Engine.Step(1);
        Assert.False(s.lights.ActiveSelf);
    }

    [Fact]
    public void Left_alone_the_camera_orbits_the_vehicle_at_a_steady_distance()
    {
        var cam = show.Transform;
        var centre = show.vehicleRoot!.Position;
        // Height is dropped, so this is the orbit's radius on the ground plane.
        float distance = Vector3.Distance(new Vector3(cam.Position.X, 0, cam.Position.Z), new Vector3(centre.X, 0, centre.Z));
        var start = cam.Position;
        Engine.RunFor(3f);
        // Without proof of movement, a camera standing still would pass the distance check below.
        Assert.True(Vector3.Distance(start, cam.Position) > 0.5f);
        float after = Vector3.Distance(new Vector3(cam.Position.X, 0, cam.Position.Z), new Vector3(centre.X, 0, centre.Z));
        Assert.Equal(distance, after, 2);
        // After 3 s x still equals one 0.02 s share of the rotate speed, so it holds a turn per
        // step and not a growing angle.
        Assert.InRange(show.x, show.cameraRotateSpeed * 0.02f - 1e-3f, show.cameraRotateSpeed * 0.02f + 1e-3f);
        Assert.Equal(60f, Engine.FindWithTag("MainCamera")!.GetComponent<Camera>()!.FieldOfView, 1);
    }
}
