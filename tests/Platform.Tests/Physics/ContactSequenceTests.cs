/*
 * Runs small scenes step by step and compares the enter, stay and exit callbacks a ContactLog
 * records with the expected sequence. For the table-driven test, Build turns a case name into a
 * scene, the log to watch and an optional action, which the test runs between two steps. Two
 * further tests cover which entities receive callbacks and what an impact reports. Case names are
 * more than labels: Build and the test itself branch on their text.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class ContactSequenceTests
{
    /// <summary>Scene, listener, and what happens after <c>actionStep</c> steps.</summary>
    sealed record Case(string Name, int Steps, string[] Expected, int ActionStep = -1);

    /// <summary>
    /// A name must match the text Build looks for, in full or by its prefix. One that matches
    /// nothing still builds the box-in-trigger scene with a null action, so giving it a positive
    /// action step would throw when that step is reached.
    /// </summary>
    public static TheoryData<string, int, string[], int> Cases => new()
    {
        // name, steps, expected events on the listener, step of the mid-contact action (-1 none)
        { "sphere falls through a static trigger", 120, new[] { "trigger enter Zone", "trigger exit Zone" }, -1 },
        { "kinematic car driven by its transform through a static trigger", 150, new[] { "trigger enter Zone", "trigger exit Zone" }, -1 },
        { "kinematic car moved by MovePosition through a static trigger", 150, new[] { "trigger enter Zone", "trigger exit Zone" }, -1 },
        { "kinematic trigger swept over a static post", 150, new[] { "trigger enter Post", "trigger exit Post" }, -1 },
        { "box asleep inside a trigger keeps staying", 300, new[] { "trigger enter Box" }, -1 },
        { "box inside a trigger is deactivated", 150, new[] { "trigger enter Box", "trigger exit Box" }, 100 },
        { "box inside a trigger has its collider disabled", 150, new[] { "trigger enter Box", "trigger exit Box" }, 100 },
        { "box inside a trigger is destroyed", 150, new[] { "trigger enter Box", "trigger exit Box" }, 100 },
        { "trigger's own collider is disabled", 150, new[] { "trigger enter Box", "trigger exit Box" }, 100 },
        { "sphere lands on the ground and is lifted off", 150, new[] { "collision enter Ground", "collision exit Ground" }, 100 },
        { "ground collider disabled under a resting sphere", 150, new[] { "collision enter Ground", "collision exit Ground" }, 100 },
        { "box under a resting sphere is destroyed", 150, new[] { "collision enter Base", "collision exit Base" }, 100 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ContactSequence(string name, int steps, string[] expected, int actionStep)
    {
        using var engine = TestEngine.Create();
        var (listener, action) = Build(engine, name);
        for (int i = 1; i <= steps; i++)
        {
            PhysicsScene.Steps(engine, 1);
            // The action runs after step i has finished, so the simulation first sees the changed
            // scene in step i + 1.
            if (i == actionStep) action!();
        }

        Assert.Equal(expected, listener.Events);
        // exactly one stay per step strictly between enter and exit (or the end of the run)
        int enter = listener.EventSteps[0];
        // With no exit, the end is placed one past the last step so that the final step still
        // needs a stay.
        int end = listener.EventSteps.Count > 1 ? listener.EventSteps[1] : engine.Physics.StepCount + 1;
        // Enter at step 40 and exit at 101 gives Range(41, 60), the steps 41 to 100. An enter and
        // exit in the same step would make the count -1, and Range would throw.
        var want = Enumerable.Range(enter + 1, end - enter - 1).ToList();
        Assert.Equal(want, listener.StaySteps);
        // Holds when an exit was logged no later than the last step; without one, end would be
        // StepCount + 1.
        if (actionStep > 0) Assert.True(end <= engine.Physics.StepCount, "exit came after the action");
        // Without this check the case could pass with a box that stayed awake, and would not show
        // that stays continue during sleep.
        if (name.Contains("asleep"))
            Assert.True(engine.Find("Box")!.GetComponent<Rigidbody>()!.IsSleeping, "the box fell asleep");
    }

    /// <summary>
    /// Returns the log whose events the case lists, and the mid-run action or null. The log may sit
    /// on the moving body or on the trigger, which decides whose name appears in the events.
    /// </summary>
    static (ContactLog listener, Action? action) Build(Engine engine, string name)
    {
        switch (name)
        {
            case "sphere falls through a static trigger":
            {
                // The zone spans y = 2.5 to 3.5 and there is no ground, so the ball drops right
                // through and logs nothing but the zone.
                PhysicsScene.Box(engine, "Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), body: false, trigger: true);
                var s = PhysicsScene.Sphere(engine, "Ball", new Vector3(0, 6, 0), 0.25f);
                return (s.AddComponent<ContactLog>(), null);
            }
            case "kinematic car driven by its transform through a static trigger":
            case "kinematic car moved by MovePosition through a static trigger":
            {
                // Both car cases share this scene and differ in the Mover flag alone. The zone
                // covers x = -1 to 1 and the car is 1.8 wide, so they overlap while the car's
                // centre is within 1.9 of the origin.
                PhysicsScene.Box(engine, "Zone", new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), body: false, trigger: true);
                var car = PhysicsScene.Box(engine, "Car", new Vector3(-5, 0.5f, 0), new Vector3(1.8f, 1, 4), kinematic: true);
                car.AddComponent<Mover>().UseMovePosition = name.Contains("MovePosition");
                return (car.AddComponent<ContactLog>(), null);
            }
            case "kinematic trigger swept over a static post":
            {
                PhysicsScene.Box(engine, "Post", new Vector3(0, 0.5f, 0), new Vector3(0.3f, 1, 0.3f), body: false);
                // Here the moving body is itself the trigger and carries the log, so the events
                // name the post. They overlap while the centres are less than 0.65 apart in x.
                var sensor = PhysicsScene.Box(engine, "Sensor", new Vector3(-5, 0.5f, 0), new Vector3(1, 1, 1), kinematic: true, trigger: true);
                sensor.AddComponent<Mover>();
                return (sensor.AddComponent<ContactLog>(), null);
            }
            case "box under a resting sphere is destroyed":
            {
                // This scene has no ground, so once the base is gone the ball falls freely and no
                // second enter is logged.
                var basis = PhysicsScene.Box(engine, "Base", new Vector3(0, 0.5f, 0), body: false);
                var ball = PhysicsScene.Sphere(engine, "Ball", new Vector3(0, 1.6f, 0));
                return (ball.AddComponent<ContactLog>(), () => engine.Destroy(basis));
            }
            default:
            {
                PhysicsScene.Ground(engine);
                if (name.StartsWith("sphere lands") || name.StartsWith("ground collider"))
                {
                    var ball = PhysicsScene.Sphere(engine, "Ball", new Vector3(0, 1, 0));
                    var log = ball.AddComponent<ContactLog>();
                    // Going kinematic keeps the lifted ball from falling back and logging another
                    // landing. The other action leaves the ball alone and takes the ground's
                    // collider away from under it.
                    Action act = name.StartsWith("sphere lands")
                        ? () => { var rb = ball.GetComponent<Rigidbody>()!; rb.IsKinematic = true; ball.Transform.Position += new Vector3(0, 5, 0); }
                        : () => engine.Find("Ground")!.GetComponent<MeshCollider>()!.Enabled = false;
                    return (log, act);
                }
                var zone = PhysicsScene.Box(engine, "Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), body: false, trigger: true);
                var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 0.6f, 0));
                // The log is on the zone, so the box resting on the ground adds no collision
                // events to it.
                var zoneLog = zone.AddComponent<ContactLog>();
                // The asleep case ends in the null arm, which fits its action step of -1.
                Action? action = name switch
                {
                    "box inside a trigger is deactivated" => () => box.SetActive(false),
                    "box inside a trigger has its collider disabled" => () => box.GetComponent<BoxCollider>()!.Enabled = false,
                    "box inside a trigger is destroyed" => () => engine.Destroy(box),
                    "trigger's own collider is disabled" => () => zone.GetComponent<BoxCollider>()!.Enabled = false,
                    _ => null,
                };
                return (zoneLog, action);
            }
        }
    }

    [Fact]
    public void CallbacksReachColliderAndBodyEntitiesOnceEach()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var car = engine.CreateEntity("Car");
        car.Transform.Position = new Vector3(0, 1, 0);
        car.AddComponent<Rigidbody>();
        var bodyLog = car.AddComponent<ContactLog>();
        // The car entity has a body but no collider, and its child has a collider but no body. One
        // contact must therefore reach two entities, while Solo, which has both on one entity,
        // must not be called twice.
        var part = PhysicsScene.Box(engine, "Bumper", new Vector3(0, 1, 0), body: false, parent: car.Transform);
        var partLog = part.AddComponent<ContactLog>();
        var solo = PhysicsScene.Sphere(engine, "Solo", new Vector3(3, 1, 0));
        var soloLog = solo.AddComponent<ContactLog>();

        PhysicsScene.Steps(engine, 60);

        Assert.Equal(new[] { "collision enter Ground" }, bodyLog.Events);
        Assert.Equal(new[] { "collision enter Ground" }, partLog.Events);
        Assert.Equal(new[] { "collision enter Ground" }, soloLog.Events);
        Assert.Same(car.GetComponent<Rigidbody>(), part.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // Compares the list with itself less its repeats, so it fails if a step delivered two
        // stays to the body.
        Assert.Equal(bodyLog.StaySteps, bodyLog.StaySteps.Distinct());
    }

    [Fact]
    public void CollisionReportsImpactNormalAndSpeed()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var ball = PhysicsScene.Sphere(engine, "Ball", new Vector3(0.1f, 5.5f, 0.1f));
        var log = ball.AddComponent<ContactLog>();
        PhysicsScene.Steps(engine, 80);

        // Single fails on no event and also on a second one, so a bounce that ended the contact
        // would show up here.
        Assert.Equal("collision enter Ground", Assert.Single(log.Events));
        Assert.True(log.EnterContacts > 0);
        Assert.True(log.EnterNormal.Y > 0.99f, $"normal {log.EnterNormal}");
        // about sqrt(2 g h) = 9.9 m/s, the ground moving up relative to the ball
        Assert.InRange(log.EnterRelativeVelocity.Y, 8.5f, 10.5f);
    }
}
