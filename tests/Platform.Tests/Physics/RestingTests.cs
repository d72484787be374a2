using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class RestingTests
{
    [Fact]
    public void BoxSettlesOnMesh()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0.3f, 2f, 0.2f));
        PhysicsScene.Steps(engine, 150);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.01f, $"v {rb.Velocity}");
    }
}
