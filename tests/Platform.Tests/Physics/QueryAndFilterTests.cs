using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class QueryAndFilterTests
{
    [Fact]
    public void RaycastFindsNearestHitAndHonoursMaskAndTriggers()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var near = PhysicsScene.Box(engine, "Near", new Vector3(0, 0.5f, 5), body: false);
        var far = PhysicsScene.Box(engine, "Far", new Vector3(0, 0.5f, 10), mass: 3f);
        var zone = PhysicsScene.Box(engine, "Zone", new Vector3(0, 0.5f, 2), new Vector3(2, 2, 1), body: false, trigger: true);
        near.Layer = 8;
        var physics = engine.Physics;
        Vector3 origin = new(0, 0.5f, 0);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out var hit, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 4.5f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);
        Assert.Null(hit.Rigidbody);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Same(far.GetComponent<Rigidbody>(), hit.Rigidbody);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);

        Assert.False(physics.Raycast(origin, Vector3.UnitZ, out _, 4f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));

        var all = physics.RaycastAll(origin, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        Assert.Equal(new[] { "Zone", "Near", "Far" }, all.Select(h => h.Collider.Name));
    }

    [Theory]
    [InlineData(0f, 0f)]     // a grid vertex
    [InlineData(2.5f, 2.5f)] // a shared diagonal
    [InlineData(0f, 1.7f)]   // a shared grid line
    public void RaysAlongSharedMeshEdgesStillHitTheGround(float x, float z)
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        Assert.True(engine.Physics.Raycast(new Vector3(x, 3, z), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.True(engine.Physics.SphereCast(new Vector3(x, 3, z), 0.25f, -Vector3.UnitY, out var sweep, 10f));
        Assert.Equal(2.75f, sweep.Distance, 2);
        Assert.True(sweep.Normal.Y > 0.99f, $"sweep normal {sweep.Normal}");
    }

    [Fact]
    public void BackFacingMeshLetsBodiesThroughFromBelow()
    {
        // the winding rule: the front is where (b - a) x (c - a) points
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        Assert.False(engine.Physics.Raycast(new Vector3(1, -3, 1), Vector3.UnitY, out _, 10f));
    }

    public static TheoryData<string> IgnoreModes => new() { "pair", "layers" };

    [Theory]
    [MemberData(nameof(IgnoreModes))]
    public void IgnoredPairsNeitherCollideNorTrigger(string mode)
    {
        using var engine = TestEngine.Create();
        var ground = PhysicsScene.Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        var zone = PhysicsScene.Box(engine, "Zone", new Vector3(0, 2, 0), new Vector3(4, 1, 4), body: false, trigger: true);
        var ghost = PhysicsScene.Box(engine, "Ghost", new Vector3(0, 4, 0));
        var solid = PhysicsScene.Box(engine, "Solid", new Vector3(3, 4, 0));
        var log = ghost.AddComponent<ContactLog>();
        var ghostBox = ghost.GetComponent<BoxCollider>()!;
        if (mode == "pair")
        {
            engine.Physics.IgnoreCollision(ghostBox, ground.GetComponent<BoxCollider>()!);
            engine.Physics.IgnoreCollision(ghostBox, zone.GetComponent<BoxCollider>()!);
        }
        else
        {
            ghost.Layer = 9; ground.Layer = 10; zone.Layer = 10;
            engine.Physics.IgnoreLayerCollision(9, 10);
        }
        PhysicsScene.Steps(engine, 100);

        Assert.Empty(log.Events);
        Assert.True(ghost.Transform.Position.Y < -5f, "the ghost fell through the floor");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);

        // restoring the pair makes the next body land again
        if (mode == "pair") engine.Physics.IgnoreCollision(ghostBox, ground.GetComponent<BoxCollider>()!, false);
        else engine.Physics.IgnoreLayerCollision(9, 10, false);
        ghost.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        ghost.Transform.Position = new Vector3(-3, 1, 0);
        PhysicsScene.Steps(engine, 100);
        Assert.InRange(ghost.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void DisabledColliderIsInvisibleToRaysAndContacts()
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsScene.Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        floor.GetComponent<BoxCollider>()!.Enabled = false;
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 1, 0));
        Assert.False(engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)
                     && hit.Collider.Name == "Floor");
        PhysicsScene.Steps(engine, 50);
        Assert.True(box.Transform.Position.Y < -1f);
    }
}
