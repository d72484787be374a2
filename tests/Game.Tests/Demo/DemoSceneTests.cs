/*
 * Loads the demo scene into a test engine and checks it as a whole: the garage door, the drivable
 * car, the motor wheel, the click counter and the siren. Entities are found by their scene names,
 * so renaming one in the scene breaks the lookup here. The tests act through car placement, keys,
 * virtual axes or button presses, then let time run and read the result from the scene's
 * components.
 */
using System.Numerics;
using Game.Scenes;
using Platform.Core;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.Demo;

public class DemoSceneTests
{
    static Engine Load()
    {
        var engine = TestEngine.Create();
        engine.Scenes.Add("Demo", () => new DemoScene());
        engine.Scenes.Load("Demo");
        // Half a second or so of frames lets start-up run and the car settle before a test takes
        // its starting values.
        engine.Step(30);
        return engine;
    }

    [Fact]
    public void The_door_opens_while_the_car_stands_in_front_of_it_and_closes_when_it_leaves()
    {
        using var engine = Load();
        var car = engine.Find("Drivable Car")!.GetComponent<VehicleController>()!;
        var door = engine.Find("Garage Door")!.GetComponent<Platform.Animation.Animation>()!;
        var panel = engine.Find("Garage Door")!.Transform.Find("Panel")!;
        float closedY = panel.LocalPosition.Y;

        // The car is put down directly at the door, so the test does not depend on driving; moving
        // it to z = 5 later takes it away again.
        car.Place(new Vector3(-4f, 0.2f, 29f), Quaternion.Identity);
        engine.RunFor(2.0);
        Assert.True(panel.LocalPosition.Y > closedY + 3f, "door did not open");

        car.Place(new Vector3(-4f, 0.2f, 5f), Quaternion.Identity);
        engine.RunFor(2.0);
        Assert.True(door.IsPlaying("close") || Math.Abs(panel.LocalPosition.Y - closedY) < 0.05f);
        // This bound holds even if the close clip still counts as playing, so the panel must
        // really be back within 0.05 of its closed height.
        Assert.InRange(panel.LocalPosition.Y, closedY - 0.05f, closedY + 0.05f);
    }

    [Fact]
    public void The_arrow_keys_drive_the_car_and_the_motor_turns_the_wheel()
    {
        using var engine = Load();
        var car = engine.Find("Drivable Car")!;
        var start = car.Transform.Position;
        engine.Input.FeedKey(Platform.Input.Key.UpArrow, true);
        engine.RunFor(3.0);
        engine.Input.FeedKey(Platform.Input.Key.UpArrow, false);
        Assert.True(car.Transform.Position.Z - start.Z > 5f, "the car did not move forward");

        var hinge = engine.Find("Motor Wheel")!.GetComponent<HingeJoint>()!;
        // The wheel is read after the 3 s drive, which gives the motor time to reach its speed;
        // the range allows for physics settling.
        Assert.InRange(hinge.Velocity, 80f, 100f);
    }

    [Fact]
    public void The_button_counts_its_clicks_with_a_sound()
    {
        using var engine = Load();
        var button = engine.Find("Click Me")!.GetComponent<Button>()!;
        var caption = engine.Find("Caption")!.GetComponent<Text>()!;
        var audio = engine.FindWithTag("MainCamera")!.GetComponent<Platform.Audio.AudioSource>()!;
        // Both presses come before the step, so each must count by itself and not once per frame.
        button.Press();
        button.Press();
        engine.Step(1);
        Assert.Equal("Clicked 2 times", caption.Value);
        Assert.True(audio.IsPlaying);
    }
}

public class DemoSirenTests
{
    [Fact]
    public void The_police_car_bumped_into_the_alarm_post_starts_its_siren()
    {
        using var engine = TestEngine.Create();
        // The scene comes from the game's own registration here, so the test also covers that
        // "Demo" is listed there.
        Game.Scenes.BuildList.Register(engine);
        engine.Scenes.Load("Demo");
        engine.Step(2);
        var car = engine.Find("Drivable Car")!.GetComponent<Platform.Packages.Vehicles.VehicleController>()!;
        var siren = car.GetComponent<Platform.Audio.AudioSource>()!;
        // The source must be silent at first, or the wait below would end at once and prove
        // nothing.
        Assert.False(siren.Enabled);
        var post = engine.Find("Alarm Post")!;
        // a little short of the post, rolling toward it
        car.Place(post.Transform.Position + new System.Numerics.Vector3(0f, 0.2f, -6f), System.Numerics.Quaternion.Identity);
        engine.Input.SetVirtualAxis("Vertical", 0.6f);
        // Waits for contact for at most 360 frames, about 6 s; the car starts 6 units short of the
        // post and drives at 0.6 throttle.
        engine.StepUntil(() => siren.Enabled, 60 * 6);
        engine.Input.SetVirtualAxis("Vertical", 0f);
        Assert.True(siren.IsPlaying);
        Assert.Equal("siren", siren.Clip!.Name);
    }
}
