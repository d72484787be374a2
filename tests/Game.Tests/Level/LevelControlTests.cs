/*
 * Checks how LevelControl shares the main camera between the car, jet and smooth follow cameras,
 * and which vehicle gets the driving keys. Most tests use a small hand-built rig with bare
 * entities, where only the control's own switching is at work. The last one loads the real level
 * scene and checks the state that the mission start and a result dialog leave behind.
 */
using Game.Cameras;
using Game.Level;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Vehicles;

namespace Game.Tests.Level;

public class LevelControlTests
{
    /// <summary>
    /// Smallest set-up the control needs: a tagged main camera with the three camera components,
    /// one car and one plane. No scene is loaded.
    /// </summary>
    sealed class Rig : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly LevelControl Control;
        public readonly CarFollowCamera Car;
        public readonly JetChaseCamera Jet;
        public readonly SmoothFollow Smooth;
        public readonly Entity Truck, Plane;

        public Rig()
        {
            var cam = Engine.CreateEntity("Main Camera");
            cam.Tag = "MainCamera";
            Smooth = cam.AddComponent<SmoothFollow>();
            Car = cam.AddComponent<CarFollowCamera>();
            Jet = cam.AddComponent<JetChaseCamera>();
            // Fetched once the tagged entity carries its cameras, since the control works on those
            // same components.
            Control = LevelControl.Of(Engine)!;
            Truck = Engine.CreateEntity("Truck");
            // Starts with its input off, so the test that finds it on after Drive proves that
            // Drive did it.
            Truck.AddComponent<VehicleController>().InputEnabled = false;
            // A bare entity is enough here, as the tests use only its transform as a camera
            // target.
            Plane = Engine.CreateEntity("Plane");
        }

        /// <summary>
        /// One place per camera in fixed order, a dash when off: the jet camera alone gives "-J-",
        /// and two at once would show as two letters.
        /// </summary>
        public string On => (Car.Enabled ? "C" : "-") + (Jet.Enabled ? "J" : "-") + (Smooth.Enabled ? "S" : "-");

        public void Dispose() => Engine.Dispose();
    }

    // each step leaves exactly one camera on (none while still); play gives back the last play view
    [Theory]
    [InlineData("drive", "C--")]
    [InlineData("fly", "-J-")]
    [InlineData("drive cinematic", "--S")]
    [InlineData("fly still", "---")]
    [InlineData("fly cinematic play", "-J-")]
    [InlineData("drive still play", "C--")]
    [InlineData("fly drive cinematic play", "C--")]
    public void Every_step_leaves_one_camera_on(string steps, string cameras)
    {
        using var r = new Rig();
        // Steps run in order on one rig. "fly drive cinematic play" goes through jet, car and
        // smooth camera, then returns to the car, because Drive was the last play view, not Fly.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "drive": r.Control.Drive(r.Truck, 24f, 15f); break;
                case "fly": r.Control.Fly(r.Plane, 60f, 20f); break;
                case "cinematic": r.Control.Cinematic(); break;
                case "still": r.Control.Still(); break;
                case "play": r.Control.Play(); break;
            }
        }
        Assert.Equal(cameras, r.On);
    }

    [Fact]
    public void Drive_hands_the_keys_to_the_vehicle_and_fly_takes_them_from_every_car()
    {
        using var r = new Rig();
        r.Control.Drive(r.Truck, 24f, 15f);
        Assert.True(r.Truck.GetComponent<VehicleController>()!.InputEnabled);
        Assert.Same(r.Truck.GetComponent<VehicleController>(), r.Control.Driven);
        Assert.Same(r.Truck.Transform, r.Car.Target);
        Assert.Equal((24f, 15f), (r.Car.Distance, r.Car.Height));

        r.Control.Fly(r.Plane, 60f, 20f);
        // A plane is not a driven car: Driven is cleared while Vehicle moves on to the plane.
        Assert.Null(r.Control.Driven);
        Assert.Same(r.Plane.Transform, r.Jet.Target);
        Assert.Same(r.Plane.Transform, r.Control.Vehicle);
    }

    [Fact]
    public void The_intro_view_keeps_its_shot_and_the_result_view_shows_the_vehicle()
    {
        using var r = new Rig();
        var shot = r.Engine.CreateEntity("cam").Transform;
        r.Control.Drive(r.Truck, 24f, 15f);
        // Set after Drive and before Cinematic, so the next check shows that a plain Cinematic
        // leaves the target alone.
        r.Smooth.target = shot;

        r.Control.Cinematic();
        Assert.Same(shot, r.Smooth.target);

        r.Control.Play();
        // With onVehicle the shot is replaced by the current vehicle, using the distance and
        // height given to Drive.
        r.Control.Cinematic(onVehicle: true);
        Assert.Same(r.Truck.Transform, r.Smooth.target);
        Assert.Equal((24f, 15f), (r.Smooth.distance, r.Smooth.height));

        // No distances are passed, so the smooth camera must take over the default fly view and
        // not the truck's 24 and 15.
        r.Control.Fly(r.Plane);
        r.Control.Cinematic(onVehicle: true);
        Assert.Same(r.Plane.Transform, r.Smooth.target);
        Assert.Equal((LevelControl.FlyViewDistance, LevelControl.FlyViewHeight), (r.Smooth.distance, r.Smooth.height));
    }

    // the level scene: the mission start leaves the smooth follow camera on its first intro shot (10 m back, 5 m up)
    // while the player drives; a result dialog then shows the driven vehicle
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(6)]
    public void In_the_level_scene_the_start_keeps_the_first_shot_and_a_dialog_shows_the_vehicle(int level)
    {
        using var rig = new LevelSceneRig(level);
        var smooth = rig.MainCamera.GetComponent<SmoothFollow>()!;
        var control = rig.MainCamera.GetComponent<LevelControl>()!;
        Assert.Same(rig.Start.cam, smooth.target);
        Assert.Equal((10f, 5f), (smooth.distance, smooth.height));
        // The smooth camera is aimed at the shot but switched off, as the play camera has the view
        // by now.
        Assert.False(smooth.Enabled);
        Assert.Equal(rig.Flying ? LevelView.Fly : LevelView.Drive, control.View);
        Assert.Same(rig.PlayerVehicle.Transform, control.Vehicle);

        // Called directly, so the dialog's camera change is tested without having to fail the
        // level by driving.
        rig.Dialogs.Dia_Failed();

        Assert.True(smooth.Enabled);
        Assert.False(rig.CarCamera.Enabled);
        Assert.False(rig.MainCamera.GetComponent<JetChaseCamera>()!.Enabled);
        Assert.Same(rig.PlayerVehicle.Transform, smooth.target);
    }
}
