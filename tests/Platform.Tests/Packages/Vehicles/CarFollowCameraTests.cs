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
            Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.World);
            Transform.Position += Transform.Forward * (Speed * Time.DeltaTime);
        }
    }

    static void AssertBehind(CarFollowCamera cam, Transform target, float distance, float height, float tolerance)
    {
        Vector3 f = target.Forward with { Y = 0f };
        f = Vector3.Normalize(f);
        Vector3 wanted = target.Position - f * distance + new Vector3(0f, height, 0f);
        float off = Vector3.Distance(wanted, cam.Transform.Position);
        Assert.True(off < tolerance, $"camera {off:F2} m from its place behind {target.Entity.Name}");
        Vector3 look = Vector3.Normalize(target.Position + new Vector3(0f, cam.LookAtHeight, 0f) - cam.Transform.Position);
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
        b.AddComponent<Rigidbody>().IsKinematic = true;
        var c = engine.CreateEntity("Camera").AddComponent<CarFollowCamera>();
        c.Transform.Position = new Vector3(5f, 10f, 20f);
        c.Target = a.Transform;

        engine.RunFor(4f);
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
        Assert.True(Vector3.Distance(c.Transform.Position, b.Transform.Position) > 10f, "glides, no jump");
        engine.RunFor(5f);
        AssertBehind(c, b.Transform, 5f, 2f, 0.1f);
        Assert.Same(b.GetComponent<Rigidbody>(), c.TargetBody);

        // disabled: stays put
        c.Enabled = false;
        Vector3 held = c.Transform.Position;
        b.Transform.Position += new Vector3(10f, 0f, 0f);
        engine.RunFor(1f);
        Assert.Equal(held, c.Transform.Position);
        c.Enabled = true;
        c.Snap();
        AssertBehind(c, b.Transform, 5f, 2f, 0.01f);
    }
}
