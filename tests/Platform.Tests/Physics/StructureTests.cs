/*
 * Runs small physics scenes in a fresh engine and checks what the world does after bodies are
 * switched off, nested or removed, shapes are edited, or one scene replaces another. The tests
 * build entities, advance the simulation by a fixed number of steps with PhysicsScene.Steps, then
 * compare positions, raycast hits or the body a collider reports. Body changes are followed by at
 * least one step before AttachedRigidbody is read. SceneOf lets a test describe a scene inline as
 * a delegate.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Components coming and going, and shapes changed at run time.</summary>
public class StructureTests
{
    [Fact]
    public void CollidersOfADisabledBodyBecomeStatic()
    {
        using var engine = TestEngine.Create();
        var crate = PhysicsScene.Box(engine, "Crate", new Vector3(0, 5, 0));
        var rb = crate.GetComponent<Rigidbody>()!;
        PhysicsScene.Steps(engine, 10);
        rb.Enabled = false;
        PhysicsScene.Steps(engine, 1);
        // Read after the step that follows the disabling, so this is the pose at which the crate
        // must now stay put.
        Vector3 held = crate.Transform.Position;
        var ball = PhysicsScene.Sphere(engine, "Ball", held + new Vector3(0, 2, 0));
        PhysicsScene.Steps(engine, 60);
        Assert.Equal(held, crate.Transform.Position);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The ball rests one unit above the crate's centre: 0.5 for half the crate plus 0.5 for
        // the ball's radius.
        Assert.Equal(held.Y + 1f, ball.Transform.Position.Y, 0.03f);

        rb.Enabled = true;
        PhysicsScene.Steps(engine, 10);
        Assert.Same(rb, crate.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.True(crate.Transform.Position.Y < held.Y - 0.1f, "falls again");
    }

    [Fact]
    public void ColliderBelongsToTheNearestBodyAboveIt()
    {
        using var engine = TestEngine.Create();
        engine.Physics.Gravity = Vector3.Zero;
        var outer = engine.CreateEntity("Outer");
        var outerBody = outer.AddComponent<Rigidbody>();
        var inner = engine.CreateEntity("Inner", outer);
        var innerBody = inner.AddComponent<Rigidbody>();
        var part = engine.CreateEntity("Part", inner);
        // Part has no body of its own yet, so the collider must look upwards and meet Inner before
        // Outer.
        var box = part.AddComponent<BoxCollider>();
        PhysicsScene.Steps(engine, 1);
        Assert.Same(innerBody, box.AttachedRigidbody);

        innerBody.Enabled = false;
        PhysicsScene.Steps(engine, 1);
        Assert.Same(outerBody, box.AttachedRigidbody);

        // two bodies on one entity: the first component counts, whichever registered first
        var own = part.AddComponent<Rigidbody>();
        var second = part.AddComponent<Rigidbody>();
        // Switching off the first body hands the collider to the second on the same entity, not to
        // Inner; switching it on again takes the collider back.
        own.Enabled = false;
        PhysicsScene.Steps(engine, 1);
        Assert.Same(second, box.AttachedRigidbody);
        own.Enabled = true;
        PhysicsScene.Steps(engine, 1);
        Assert.Same(own, box.AttachedRigidbody);

        // With both bodies gone from Part the search climbs again, and Inner has to be enabled to
        // be found before Outer.
        engine.DestroyImmediate(own);
        engine.DestroyImmediate(second);
        innerBody.Enabled = true;
        PhysicsScene.Steps(engine, 1);
        Assert.Same(innerBody, box.AttachedRigidbody);

        outerBody.Enabled = false;
        innerBody.Enabled = false;
        PhysicsScene.Steps(engine, 1);
        Assert.Null(box.AttachedRigidbody);
    }

    [Fact]
    public void ResizedAndMovedCollidersAreRebuilt()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var crate = PhysicsScene.Box(engine, "Crate", new Vector3(0.4f, 0.5f, 0.4f));
        PhysicsScene.Steps(engine, 30);
        crate.GetComponent<BoxCollider>()!.Size = new Vector3(1, 3, 1);
        PhysicsScene.Steps(engine, 60);
        // A box three units high standing on the ground has its centre at 1.5, so the edited size
        // must push the crate up from 0.5.
        Assert.Equal(1.5f, crate.Transform.Position.Y, 0.03f);

        // a child collider of a body moved by game code: the body's shape follows
        var car = engine.CreateEntity("Car");
        car.Transform.Position = new Vector3(6, 1, 6);
        // Frozen rotation keeps the car upright, so its height depends on the leg alone.
        car.AddComponent<Rigidbody>().Constraints = RigidbodyConstraints.FreezeRotation;
        var leg = PhysicsScene.Box(engine, "Leg", new Vector3(6, 1, 6), body: false, parent: car.Transform);
        PhysicsScene.Steps(engine, 60);
        Assert.Equal(0.5f, car.Transform.Position.Y, 0.03f);
        // Lowering the leg by 0.5 puts its underside one unit below the car's origin, which lifts
        // the resting height from 0.5 to 1.
        leg.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        PhysicsScene.Steps(engine, 60);
        Assert.Equal(1f, car.Transform.Position.Y, 0.03f);

        // scaling a static collider's entity
        var post = PhysicsScene.Box(engine, "Post", new Vector3(-6, 0.5f, -6), body: false);
        post.Transform.LocalScale = new Vector3(1, 4, 1);
        // No step runs between the scaling and this ray, so the query itself must see the new
        // shape. The top is at 0.5 + 2 = 2.5, and 10 - 2.5 = 7.5.
        Assert.True(engine.Physics.Raycast(new Vector3(-6, 10, -6), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(7.5f, hit.Distance, 0.01f);
    }

    [Fact]
    public void SceneLoadClearsTheWorldWithoutExitCallbacks()
    {
        using var engine = TestEngine.Create();
        ContactLog? log = null;
        engine.Scenes.Add("One", () => new SceneOf(_ =>
        {
            PhysicsScene.Box(engine, "Zone", new Vector3(0, 1, 0), new Vector3(3, 2, 3), body: false, trigger: true);
            var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 1, 0));
            // Without gravity the box stays inside the zone, so no genuine exit can add an event
            // before the scene changes.
            box.GetComponent<Rigidbody>()!.UseGravity = false;
            log = box.AddComponent<ContactLog>();
        }));
        engine.Scenes.Add("Two", () => new SceneOf(_ => PhysicsScene.Sphere(engine, "Ball", new Vector3(0, 5, 0))));
        engine.Scenes.Load("One");
        PhysicsScene.Steps(engine, 5);
        Assert.Equal(new[] { "trigger enter Zone" }, log!.Events);
        engine.Scenes.Load("Two");
        PhysicsScene.Steps(engine, 5);
        // The log object outlives its scene through the captured variable, which is how a stray
        // exit event would be noticed.
        Assert.Equal(new[] { "trigger enter Zone" }, log.Events);
        Assert.False(engine.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _, 10f));
        Assert.True(engine.Physics.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 20f));
        Assert.Equal("Ball", hit.Collider.Name);
    }
}

/// <summary>
/// Adapts a delegate to SceneBuilder, so captured locals such as the log can be filled while the
/// scene is built.
/// </summary>
sealed class SceneOf(Action<Engine> build) : SceneBuilder
{
    public override void Build(Engine engine) => build(engine);
}

public class NestedBodyTests
{
    [Fact]
    public void BodyReparentedUnderAMovingBodyKeepsItsOwnPose()
    {
        using var engine = TestEngine.Create();
        // the wheel's body is made first, so it is listed ahead of its parent-to-be
        var wheel = PhysicsScene.Sphere(engine, "Wheel", new Vector3(3, 5, 0));
        var wheelBody = wheel.GetComponent<Rigidbody>()!;
        wheelBody.UseGravity = false;
        var cart = PhysicsScene.Box(engine, "Cart", new Vector3(0, 5, 0), new Vector3(2, 0.5f, 2), mass: 50f);
        var cartBody = cart.GetComponent<Rigidbody>()!;
        cartBody.UseGravity = false;
        PhysicsScene.Steps(engine, 2);
        wheel.Transform.SetParent(cart.Transform, true);
        cartBody.Velocity = new Vector3(0, 0, 2f);
        wheelBody.Velocity = new Vector3(0, 0, -1f);
        // Fifty steps cover one second, so the speeds 2 and -1 become the expected distances. A
        // wheel carried along by the cart would end near 1 instead of -1.
        PhysicsScene.Steps(engine, 50);
        Assert.Equal(2f, cart.Transform.Position.Z, 0.02f);
        Assert.Equal(-1f, wheel.Transform.Position.Z, 0.02f);
    }
}
