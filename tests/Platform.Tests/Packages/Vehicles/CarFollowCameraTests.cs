/*
 * Checks the camera that follows a vehicle: its place behind and above the target, the glide when
 * the target changes, and how it deals with things in the way. The scenes are built from boxes at
 * known coordinates, so the tests can work out by hand where the camera may stand. A test sets the
 * target, usually calls Snap to skip the opening glide, steps the engine and then compares
 * positions. The clearance part is read through cam.Clearance, whose Radius is the gap the camera
 * must keep from a surface.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Platform.Tests.Packages.Vehicles;

public class CarFollowCameraTests
{
    /// <summary>Moves its entity forward at a speed, turning at a rate.</summary>
    sealed class Cruise : Behaviour
    {
        public float Speed = 10f, DegreesPerSecond;
        protected override void Update()
        {
            // Turning before moving makes the path a circle of radius speed divided by turn rate
            // in radians. At 0 degrees per second, the default, it is a straight line.
            Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.World);
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        }
    }

    static void AssertBehind(CarFollowCamera cam, Transform target, float distance, float height, float tolerance)
    {
        // The camera's place depends on heading alone, so the target's pitch is dropped. A target
        // pointing straight up or down would leave nothing to normalise.
        Vector3 f = target.Forward with { Y = 0f };
        f = Vector3.Normalize(f);
        Vector3 wanted = target.Position - f * distance + new Vector3(0f, height, 0f);
        float off = Vector3.Distance(wanted, cam.Transform.Position);
        Assert.True(off < tolerance, $"camera {off:F2} m from its place behind {target.Entity.Name}");
        Vector3 look = Vector3.Normalize(target.Position + new Vector3(0f, cam.LookAtHeight, 0f) - cam.Transform.Position);
        // A dot product of 0.999 allows the view to be about 2.5 degrees off the look-at point.
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.999f, "looks at the target");
    }

    [Fact]
    public void FollowsBehindAndSwitchesToAnotherTarget()
    {
        using var engine = TestEngine.Create();
        var a = engine.CreateEntity("A");
        a.Transform.SetPositionAndRotation(new Vector3(0f, 0f, 0f), Rotations.Euler(0f, 90f, 0f));
        a.AddComponent<Cruise>();
        var b = engine.CreateEntity("B");
        b.Transform.SetPositionAndRotation(new Vector3(-40f, 2f, 30f), Rotations.Euler(0f, 200f, 0f));
        // A kinematic body keeps B where it is put, and gives TargetBody something to find after
        // the switch; A has no body, so there it must be null.
        b.AddComponent<Rigidbody>().IsKinematic = true;
        var c = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        c.Transform.Position = new Vector3(5f, 10f, 20f);
        c.Target = a.Transform;

        engine.RunFor(4f);
        // No distance or height has been set, so 8 and 4 are the camera's defaults. Four seconds
        // let it glide in from its odd starting point.
        AssertBehind(c, a.Transform, 8f, 4f, 0.1f);
        Assert.Same(a, c.TargetEntity);
        Assert.Null(c.TargetBody);

        // a turning target: the camera swings round behind it, lagging a little
        a.GetComponent<Cruise>()!.DegreesPerSecond = 30f;
        engine.RunFor(8f);
        AssertBehind(c, a.Transform, 8f, 4f, 1.5f);

        c.Switch(b.Transform, 5f, 2f);
        Assert.Equal(5f, c.Distance);
        Assert.Equal(2f, c.Height);
        engine.Step(1);
        // One frame after the switch the camera must still be far from B; a jump would put it
        // about 5 m away.
        Assert.True(Vector3.Distance(c.Transform.Position, b.Transform.Position) > 10f, "glides, no jump");
        engine.RunFor(5f);
        AssertBehind(c, b.Transform, 5f, 2f, 0.1f);
        Assert.Same(b.GetComponent<Rigidbody>(), c.TargetBody);

        // disabled: stays put
        c.Enabled = false;
        Vector3 held = c.Transform.Position;
        // The target moves while the camera is off, so Snap has a real gap to close. It must do so
        // at once, as no step runs before the check.
        b.Transform.Position += new Vector3(10f, 0f, 0f);
        engine.RunFor(1f);
        Assert.Equal(held, c.Transform.Position);
        c.Enabled = true;
        c.Snap();
        AssertBehind(c, b.Transform, 5f, 2f, 0.01f);
    }

    [Fact]
    public void A_wall_behind_the_target_pulls_the_camera_in_front_of_it_and_it_eases_back_out_once_clear()
    {
        using var engine = TestEngine.Create();
        var car = engine.CreateEntity("Car");
        car.Transform.Position = new Vector3(0f, 0f, 0f);
        // a vehicle parked behind does not count: only the level's static colliders do
        var parked = engine.CreateEntity("Parked");
        parked.Transform.Position = new Vector3(0f, 2f, -6f);
        parked.AddComponent<BoxCollider>().Size = new Vector3(3f, 4f, 1f);
        // The body is what sets this box apart from the wall. It stands across the line to the
        // camera's usual place, so the camera can only get back there at the end if the box is
        // ignored.
        parked.AddComponent<Rigidbody>().IsKinematic = true;
        var wall = engine.CreateEntity("Wall");
        // The box is 1 m thick around z -4.5, so the face toward the car is at -4, well short of
        // the camera's place 8 m back.
        wall.Transform.Position = new Vector3(0f, 5f, -4.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 10f, 1f);
        var cam = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        cam.Target = car.Transform;
        cam.Clearance!.MaxLift = 0f; // only the pull-in here; the rise over the car is the next test
        cam.Snap();
        engine.Step(1);

        float radius = cam.Clearance!.Radius;
        Vector3 p = cam.Transform.Position;
        // The camera's centre has to stay its radius in front of the face, with 1 cm of slack.
        Assert.True(p.Z >= -4f + radius - 0.01f, $"camera at z {p.Z:F2}, the wall's face is at -4");
        Assert.True(cam.Clearance.Blocked);
        Vector3 look = Vector3.Normalize(new Vector3(0f, cam.LookAtHeight, 0f) - p);
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.999f, "still looks at the target");
        // on the line from the target to where it wanted to be
        Vector3 wanted = new(0f, cam.Height, -cam.Distance);
        Vector3 pivot = new(0f, cam.LookAtHeight, 0f);
        Vector3 along = Vector3.Normalize(wanted - pivot);
        // As along has length 1, the length of this cross product is the camera's distance from
        // the line. It may slide along the line but not step aside.
        Assert.True(Vector3.Cross(along, p - pivot).Length() < 0.01f);

        // the wall goes: the camera does not jump back, it eases out to its place
        engine.Destroy(wall);
        engine.Step(1);
        float first = Vector3.Distance(p, cam.Transform.Position);
        Assert.True(first < 0.5f, $"jumped {first:F2} m");
        engine.RunFor(3f);
        Assert.True(Vector3.Distance(wanted, cam.Transform.Position) < 0.05f, $"at {cam.Transform.Position}");
        Assert.False(cam.Clearance.Blocked);
    }

    [Theory]
    [InlineData(3f, true)]   // a low wall close behind: rising clears it
    [InlineData(30f, false)] // a tall one: the camera rises as far as it may and stays in front of it
    public void A_wall_close_behind_the_target_lifts_the_camera_over_it_instead_of_onto_the_roof(float wallHeight, bool clears)
    {
        using var engine = TestEngine.Create();
        var car = engine.CreateEntity("Car");
        var wall = engine.CreateEntity("Wall");
        // Centred at half its height, the wall stands on y 0 whatever the case, with its near face
        // at z -2.5.
        wall.Transform.Position = new Vector3(0f, wallHeight / 2f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, wallHeight, 1f);
        var cam = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        cam.Target = car.Transform;
        cam.Snap();
        engine.RunFor(1f);

        var c = cam.Clearance!;
        Vector3 p = cam.Transform.Position;
        Vector3 pivot = new(0f, cam.LookAtHeight, 0f);
        // The length of the free line from the look-at point to the usual place. Comfort is a
        // share of it, so the distance check below follows the camera's settings.
        float full = new Vector2(cam.Distance, cam.Height - cam.LookAtHeight).Length();
        Assert.True(c.Lift > 1f, $"lift {c.Lift:F1}°");
        // Either way out is accepted: a radius in front of the near face, or a radius above the
        // top.
        Assert.True(p.Z >= -2.5f + c.Radius - 0.01f || p.Y >= wallHeight + c.Radius - 0.01f, $"camera at {p} is in the wall");
        Assert.True(p.Y > cam.Height, $"camera at height {p.Y:F2}, above its usual {cam.Height}");
        // Held only for the low wall, since a camera kept in front of the tall one has to stay
        // close to the car.
        if (clears) Assert.True(Vector3.Distance(p, pivot) >= c.Comfort * full - 0.05f, $"{Vector3.Distance(p, pivot):F2} m from the car");
        Vector3 look = Vector3.Normalize(pivot - p);
        Assert.True(Vector3.Dot(look, cam.Transform.Forward) > 0.999f, "still looks at the target");

        // the wall goes: the camera sinks back to its place
        engine.Destroy(wall);
        engine.RunFor(4f);
        Assert.True(c.Lift < 0.5f, $"lift {c.Lift:F1}°");
        Assert.True(Vector3.Distance(new Vector3(0f, cam.Height, -cam.Distance), cam.Transform.Position) < 0.1f);
    }

    [Fact]
    public void A_crown_that_would_press_the_camera_onto_the_car_is_looked_through()
    {
        using var engine = TestEngine.Create();
        // a tall wide canopy on the camera-only layer from half a metre behind the car: no rise gets clear of it
        var crown = engine.CreateEntity("Canopy");
        crown.Layer = PhysicsWorld.CameraOnlyLayer;
        // The box fills z -20.5 to -0.5 and y 0 to 20, so the usual place at height 4, 8 m back,
        // is deep inside it. Obeying it would hold the camera within half a metre of the car; more
        // than 5 m shows that it was ignored.
        crown.Transform.Position = new Vector3(0f, 10f, -10.5f);
        crown.AddComponent<BoxCollider>().Size = new Vector3(30f, 20f, 20f);
        var car = engine.CreateEntity("Car");
        var cam = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        cam.Target = car.Transform;
        cam.Snap();
        engine.RunFor(1f);
        float d = Vector3.Distance(cam.Transform.Position, new Vector3(0f, cam.LookAtHeight, 0f));
        Assert.True(d > 5f, $"camera {d:F2} m from the car");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(180f)]
    public void Circling_next_to_a_building_the_camera_never_stands_inside_it(float side)
    {
        using var engine = TestEngine.Create();
        // the car circles left about (-3.8, 0, 0); the block stands outside the circle, where the trailing camera swings
        var centre = new Vector3(-3.8f, 0f, 0f);
        float a = side * Mathx.Deg2Rad;
        // For side 0 the block's middle is at x 5.7 and its near face at 1.7, just outside the
        // car's circle, whose edge is at about 0. The trailing camera swings much wider and meets
        // it.
        Vector3 mid = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 9.5f;
        Vector3 min = mid - new Vector3(4f, 0f, 4f), max = mid + new Vector3(4f, 12f, 4f);
        var block = engine.CreateEntity("Block");
        block.Transform.Position = (min + max) / 2f;
        block.AddComponent<BoxCollider>().Size = max - min;
        var car = engine.CreateEntity("Car");
        // At 3 m/s and 45 degrees (0.785 rad) per second the radius is 3 / 0.785, about 3.8, which
        // is where the centre above comes from. Change either number and the block has to move
        // too.
        car.AddComponent<Cruise>().DegreesPerSecond = -45f;
        car.GetComponent<Cruise>()!.Speed = 3f;
        var cam = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        cam.Target = car.Transform;
        cam.Snap();
        float r = cam.Clearance!.Radius;
        bool pulled = false;
        // Ten seconds turn the car by 450 degrees, a lap and a quarter, so the camera passes the
        // block wherever side puts it.
        for (int i = 0; i < 60 * 10; i++)
        {
            engine.Step(1);
            Vector3 p = cam.Transform.Position;
            // Clamping gives the point of the block nearest to the camera. For a camera inside,
            // that is the camera itself, so the distance is 0 and the check fails.
            Vector3 q = Vector3.Clamp(p, min, max);
            Assert.True(Vector3.Distance(p, q) >= r * 0.95f, $"frame {i}: camera {Vector3.Distance(p, q):F2} m from the block");
            pulled |= cam.Clearance.Blocked;
        }
        // Without this the test would also pass if the camera never came near the block.
        Assert.True(pulled, "the block was in the way at some point");
    }

    [Fact]
    public void A_camera_only_blocker_stops_the_camera_and_nothing_else()
    {
        using var engine = TestEngine.Create();
        // a tree's crown above the road: on the camera-only layer
        var crown = engine.CreateEntity("Crown");
        crown.Layer = PhysicsWorld.CameraOnlyLayer;
        // The box spans x -3 to 3, y 2 to 5 and z -6 to -4, the same corners used in the clamp
        // below. The later ray at x 2 goes down through it, beside the ball at x 0.
        crown.Transform.Position = new Vector3(0f, 3.5f, -5f);
        crown.AddComponent<BoxCollider>().Size = new Vector3(6f, 3f, 2f);
        var ball = engine.CreateEntity("Ball");
        ball.Transform.Position = new Vector3(0f, 7f, -5f);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var car = engine.CreateEntity("Car");
        var cam = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        cam.Target = car.Transform;
        cam.Snap();
        engine.Step(1);
        Assert.True(cam.Clearance!.Blocked, "the camera keeps out of the crown");
        Vector3 p = cam.Transform.Position;
        Vector3 q = Vector3.Clamp(p, new Vector3(-3f, 2f, -6f), new Vector3(3f, 5f, -4f));
        Assert.True(Vector3.Distance(p, q) >= cam.Clearance.Radius * 0.95f, $"camera at {p}, {Vector3.Distance(p, q):F2} m from the crown");
        // rays do not see it and bodies fall through it
        Assert.False(engine.Physics.Raycast(new Vector3(2f, 10f, -5f), -Vector3.UnitY, 20f));
        // A ball stopped by the crown would rest above y 5, so ending below 1 means that it fell
        // through.
        engine.RunFor(1.5f);
        Assert.True(ball.Transform.Position.Y < 1f, $"ball at {ball.Transform.Position.Y}");
    }
}
