/*
 * Builds one playable bike course in a single pass and hands back its main objects. The layout for
 * the course number comes first, because the ground, start pose, time limit, gates and finish are
 * read from it. The two bikes come next, since the camera is posed from a child of the motocross
 * bike, and then the clock, dialogs, vehicle switch and input are put on the camera and manager
 * entities. The interface is wired once those components exist, and the gates follow because they
 * need the course component. Everything is created inside engine.Build, and the collected
 * references end up in Result.
 */
using System.Numerics;
using Game.Cameras;
using Game.Courses;
using Game.Mission;
using Game.Scenes.Level;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Audio;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Scenes.Bikes;

/// <summary>
/// A bike course ("Horse1" to "Horse3"): its ground, track, jumps or hills or city blocks, the gates and the finish,
/// both bikes at the start (the carousel's choice rides), the bike camera, the clock and the dialogs.
/// </summary>
public sealed class BikeCourseScene : SceneBuilder
{
    readonly int course;

    public BikeCourseScene(int course) => this.course = course;

    /// <summary>What the last build made, for tests and tools.</summary>
    internal Built? Result { get; private set; }

    internal sealed class Built
    {
        public required CourseLayout Layout;
        public required BikeCourse Course;
        public required MotoBike Moto;
        public required QuadBike Quad;
        public required CameraControl Camera;
        public required GameDialogs Dialogs;
        public required TimeController Timer;
        public required CourseUi Ui;
    }

    /// <summary>
    /// Result stays null until the callback has finished, so read it after this call.
    /// </summary>
    public override void Build(Engine engine) => engine.Build(() => Result = BuildAll(engine));

    Built BuildAll(Engine engine)
    {
        var layout = CourseLayout.For(course);
        var rs = SceneKit.DaySky(engine, 0.0035f);
        SceneKit.DaySun(engine, new Vector3(50f, -35f, 0f));
        var world = engine.CreateEntity("Course");
        CourseWorld.Build(engine, world.Transform, layout);

        // both bikes wait at the start, side by side; the list keeps one of them active
        Quaternion facing = Rotations.Euler(0f, layout.StartYaw, 0f);
        // The bikes stand half of this vector to either side of the start: at yaw 0 the motocross
        // bike is at x -1.25 and the quad at +1.25, which leaves 2.5 between their centres.
        Vector3 side = Vector3.Transform(Vector3.UnitX, facing) * 2.5f;
        Vector3 start = layout.Start + new Vector3(0f, layout.GroundAt(layout.Start.X, layout.Start.Z) + 0.05f, 0f);
        var moto = BikePrefabs.Motocross(engine, start - side * 0.5f, facing);
        var quad = BikePrefabs.SportQuad(engine, start + side * 0.5f, facing);

        var cam = SceneKit.MainCamera(engine, 60f, 700f);
        var main = cam.Entity;
        main.AddComponent<AudioListener>();
        main.AddComponent<AudioSource>();
        var dialogs = main.AddComponent<GameDialogs>();
        var timer = main.AddComponent<TimeController>();
        timer.Enabled = false;
        // Each slot gets this course's limit, so the same time applies whichever level index is
        // looked up. The array has at least 13 slots even when the engine knows fewer scenes.
        timer.timeToCompleteLevels = new int[Math.Max(engine.Scenes.Count, 13)];
        Array.Fill(timer.timeToCompleteLevels, layout.TimeLimit);
        main.AddComponent<InputOutput>();
        var follow = main.AddComponent<CameraControl>();
        // "CameraTarget" is the child that BikePrefabs.Root makes 1.1 above the bike's origin.
        // Renaming it there breaks this lookup and the pose worked out below.
        follow.target = moto.Transform.Find("CameraTarget");
        follow.distance = 7f;
        follow.y = 15f;
        // the follow view starts settled behind the bike
        var camTarget = follow.target!.Position;
        follow.targetPosition = camTarget;
        // This is an offset along the bike's heading, while yDisplacement below holds an absolute
        // height. At yaw 0 the camera ends up zDistance behind the target in z and yDistance above
        // it.
        follow.zDisplacement = Vector3.Transform(Vector3.UnitZ, facing) * follow.zDistance;
        follow.yDisplacement = new Vector3(0f, camTarget.Y + follow.yDistance, 0f);
        main.Transform.Position = camTarget - follow.zDisplacement + new Vector3(0f, follow.yDistance, 0f);
        main.Transform.LookAt(camTarget);
        var vehicleSwitch = main.AddComponent<VehicleSwitch>();
        vehicleSwitch.cameraControl = follow;

        var manager = engine.CreateEntity("GameManager");
        var bikeCourse = manager.AddComponent<BikeCourse>();
        bikeCourse.course = course;
        var control = manager.AddComponent<CrossPlatformControl>();
        control.vehicleSwitch = vehicleSwitch;
        // the keyboard and the gamepad
        manager.AddComponent<VehicleInput>();

        var ui = CourseUi.Build(engine, layout.Title, layout.Statement);
        ui.Wire(dialogs, timer, bikeCourse, control);

        var gates = engine.CreateEntity("Gates", world);
        for (int i = 0; i < layout.Gates.Length; i++)
            bikeCourse.gates.Add(CourseWorld.Gate(engine, gates.Transform, layout, layout.Gates[i], $"Gate {i + 1}", bikeCourse, false));
        // The finish is built by the same helper with its last argument true, and it stays out of
        // bikeCourse.gates, so that list's count covers the ordinary gates alone.
        var finish = CourseWorld.Gate(engine, gates.Transform, layout, layout.Finish, "Finish", bikeCourse, true);
        CourseWorld.Arrow(engine, bikeCourse, finish.Transform);

        return new Built
        {
            Layout = layout, Course = bikeCourse, Moto = moto, Quad = quad, Camera = follow, Dialogs = dialogs, Timer = timer, Ui = ui,
        };
    }
}
