/*
 * Checks that bodies come to rest where their size says they should, stay there, and ride along
 * when their support moves. The scenes come from PhysicsScene, and most tests hand one body to
 * AssertAtRest, which both advances the engine and judges the result, so other bodies in the scene
 * are checked after it returns. The deck and lift tests step by themselves and compare the crate's
 * position relative to its support before and after the motion.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class RestingTests
{
    /// <summary>Runs until settled, then checks that the body stays put for a further two seconds.</summary>
    static void AssertAtRest(Engine engine, Entity e, float expectedY, float tolerance = 0.03f)
    {
        PhysicsScene.Steps(engine, 100);
        Vector3 settled = e.Transform.Position;
        float maxDrift = 0f, maxSpeed = 0f;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScene.Steps(engine, 1);
            // The largest value over all steps is kept, so a jitter that happens to end where it
            // began still fails.
            maxDrift = MathF.Max(maxDrift, Vector3.Distance(settled, e.Transform.Position));
            maxSpeed = MathF.Max(maxSpeed, e.GetComponent<Rigidbody>()!.Velocity.Length());
        }
        Assert.InRange(e.Transform.Position.Y, expectedY - tolerance, expectedY + tolerance);
        Assert.True(maxDrift < 1e-3f, $"drift {maxDrift} m");
        Assert.True(maxSpeed < 0.02f, $"speed {maxSpeed} m/s");
    }

    [Fact]
    public void BoxRestsOnMeshWithoutSinkingOrJitter()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        // on a grid vertex and on a shared diagonal edge: the places a mesh lets bodies through
        var a = PhysicsScene.Box(engine, "A", new Vector3(0f, 2f, 0f));
        // With 5 m squares, x = z = 7.5 is the middle of a cell's diagonal.
        var b = PhysicsScene.Box(engine, "B", new Vector3(7.5f, 3f, 7.5f), mass: 50f);
        AssertAtRest(engine, a, 0.5f);
        // By now b has had the same 200 steps, so its height alone shows that it did not sink.
        Assert.InRange(b.Transform.Position.Y, 0.47f, 0.53f);
    }

    [Fact]
    public void BoxDroppedFromHeightOntoMeshVertexDoesNotFallThrough()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        // 14 m/s at impact, 0.28 m per step
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0f, 10f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        AssertAtRest(engine, box, 0.25f);
    }

    [Fact]
    public void StackOfBoxesStaysStacked()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var lower = PhysicsScene.Box(engine, "Lower", new Vector3(0.3f, 0.5f, 0.3f));
        // Starts 5 cm above the lower box, whose top is at 1.0, so the stack has to absorb a small
        // landing.
        var upper = PhysicsScene.Box(engine, "Upper", new Vector3(0.3f, 1.55f, 0.3f));
        AssertAtRest(engine, upper, 1.5f);
        Assert.InRange(lower.Transform.Position.Y, 0.47f, 0.53f);
        // Zeroing Y leaves the sideways distance only, since the height was checked above.
        Assert.True(Vector3.Distance(new Vector3(0.3f, 0, 0.3f), upper.Transform.Position with { Y = 0 }) < 0.01f);
    }

    [Fact]
    public void TallStackWithMassRatioStands()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        Entity top = null!;
        // Heavy crates stand on light ones, such as 8 kg on 2 kg and 4 kg on 1 kg, which makes it
        // harder for the contacts to hold the load.
        float[] masses = { 2f, 8f, 1f, 4f, 1f, 3f };
        for (int i = 0; i < masses.Length; i++)
            top = PhysicsScene.Box(engine, "Crate" + i, new Vector3(1.3f, 0.5f + i * 1.01f, 1.1f), mass: masses[i]);
        // The top crate has five others under it: 5 + 0.5 = 5.5. The tolerance is doubled because
        // small errors at six contacts add up.
        AssertAtRest(engine, top, 5.5f, 0.06f);
        Assert.True(Vector3.Distance(new Vector3(1.3f, 0, 1.1f), top.Transform.Position with { Y = 0 }) < 0.02f, "leans");
    }

    /// <summary>
    /// The height at which the origin rests, that is the distance from the origin to the lowest
    /// point. A standing capsule of height 2 rests at 1, so its height includes the round ends; the
    /// compound reaches 0.5 + 0.25 = 0.75 below its origin.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "sphere", 0.5f },
        { "capsule lying along z", 0.5f },
        { "capsule standing", 1f },
        { "cylinder standing", 0.5f },
        { "cylinder lying along x", 0.5f },
        { "convex mesh", 0.5f },
        { "compound of child boxes", 0.75f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesRestAtTheirSize(string shape, float expectedY)
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var e = engine.CreateEntity(shape);
        e.Transform.Position = new Vector3(0.2f, 2f, 0.2f);
        switch (shape)
        {
            case "sphere": e.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule lying along z":
            case "capsule standing":
                var cap = e.AddComponent<CapsuleCollider>();
                cap.Radius = 0.5f; cap.Height = 2f;
                cap.Direction = shape.Contains("along z") ? ColliderDirection.Z : ColliderDirection.Y;
                break;
            case "cylinder standing":
            case "cylinder lying along x":
                var cyl = e.AddComponent<CylinderCollider>();
                cyl.Radius = 0.5f; cyl.Height = 1f;
                cyl.Direction = shape.Contains("along x") ? ColliderDirection.X : ColliderDirection.Y;
                break;
            case "convex mesh":
                var mesh = e.AddComponent<MeshCollider>();
                mesh.Convex = true;
                var cube = new List<Vector3>();
                // The three low bits of i choose the side on x, y and z: i = 5 gives (0.5, -0.5,
                // 0.5).
                for (int i = 0; i < 8; i++) cube.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
                // The one triangle names only three corners. The body must still rest like a full
                // cube, so the convex shape has to come from all eight vertices.
                mesh.SetMesh(cube.ToArray(), new[] { 0, 1, 2 });
                break;
            case "compound of child boxes":
                // two 0.5 m cubes side by side, hung 0.25 m below the body's origin
                PhysicsScene.Box(engine, "L", e.Transform.Position + new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: false, parent: e.Transform);
                PhysicsScene.Box(engine, "R", e.Transform.Position + new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), body: false, parent: e.Transform);
                break;
        }
        var rb = e.AddComponent<Rigidbody>();
        rb.Mass = 10f;
        // A lying round shape could roll and a standing one could tip, which would fail the drift
        // check without saying anything about its size.
        if (shape.Contains("lying")) rb.Constraints = RigidbodyConstraints.FreezeRotation;
        if (shape.Contains("standing")) rb.Constraints = RigidbodyConstraints.FreezeRotation;
        AssertAtRest(engine, e, expectedY);
        if (shape.StartsWith("compound"))
            Assert.InRange(rb.CenterOfMass.Y, -0.51f, -0.49f);
    }

    public static TheoryData<bool> DeckModes => new() { false, true };

    [Theory]
    [MemberData(nameof(DeckModes))]
    public void BodyOnMovingKinematicDeckIsCarried(bool movePosition)
    {
        using var engine = TestEngine.Create();
        var deck = PhysicsScene.Box(engine, "Deck", new Vector3(0, 0, 0), new Vector3(10, 0.5f, 10), kinematic: true);
        // The deck's top is at 0.25, so the crate rests at 0.75 and starts 1 cm above that.
        var box = PhysicsScene.Box(engine, "Crate", new Vector3(0, 0.76f, 0));
        PhysicsScene.Steps(engine, 100);
        // The sleep is part of the test: the moving deck has to wake the crate, or it would stay
        // behind.
        Assert.True(box.GetComponent<Rigidbody>()!.IsSleeping, "the crate fell asleep on the idle deck");
        var mover = deck.AddComponent<Mover>();
        mover.Velocity = new Vector3(1f, 0.2f, 0f);
        mover.UseMovePosition = movePosition;
        // the crate slips a little while the deck jumps to speed, then rides along
        PhysicsScene.Steps(engine, 25);
        Vector3 early = box.Transform.Position - deck.Transform.Position;
        PhysicsScene.Steps(engine, 75);

        Vector3 offset = box.Transform.Position - deck.Transform.Position;
        // One hundred steps at 1 m/s make 2 m, whichever way the deck is driven.
        Assert.InRange(deck.Transform.Position.X, 1.95f, 2.05f);
        Assert.True(MathF.Abs(early.X) < 0.15f, $"crate slipped to {early}");
        // The start-up slip is already in the early offset, so this measures only sliding after
        // it.
        Assert.True(Vector3.Distance(early, offset) < 0.01f, $"crate slid from {early} to {offset}");
        Assert.InRange(offset.Y, 0.7f, 0.8f);
    }

    [Fact]
    public void BodyOnDynamicDeckIsCarried()
    {
        using var engine = TestEngine.Create();
        var ice = new PhysicsMaterial { DynamicFriction = 0f, StaticFriction = 0f };
        // Without friction below, the force on the deck turns into motion instead of being held by
        // the ground.
        PhysicsScene.Ground(engine).Material = ice;
        var deck = PhysicsScene.Box(engine, "Deck", new Vector3(0, 0.25f, 0), new Vector3(6, 0.5f, 6), mass: 200f);
        deck.GetComponent<BoxCollider>()!.Material = ice;
        var box = PhysicsScene.Box(engine, "Crate", new Vector3(0, 1f, 0));
        // The deck gains about 2 m/s², so the crate needs a friction coefficient of about 0.2 to
        // keep up. The pair's combined value must therefore not fall to the deck's 0.
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = 2f };
        PhysicsScene.Steps(engine, 30);
        Vector3 start = box.Transform.Position - deck.Transform.Position;
        var rb = deck.GetComponent<Rigidbody>()!;
        for (int i = 0; i < 100; i++)
        {
            // A force lasts for one step, so it is added again before each.
            rb.AddForce(new Vector3(400f, 0, 0));
            PhysicsScene.Steps(engine, 1);
        }
        Assert.True(deck.Transform.Position.X > 1f, "the deck moved");
        Vector3 offset = box.Transform.Position - deck.Transform.Position - start;
        Assert.True(offset.Length() < 0.05f, $"crate slid by {offset}");
    }

    [Fact]
    public void MovedStaticColliderCarriesWhatRestsOnIt()
    {
        using var engine = TestEngine.Create();
        var lift = PhysicsScene.Box(engine, "Lift", Vector3.Zero, new Vector3(6, 0.5f, 6), body: false);
        var crate = PhysicsScene.Box(engine, "Crate", new Vector3(0, 0.76f, 0));
        PhysicsScene.Steps(engine, 100);
        for (int i = 0; i < 100; i++)
        {
            // The lift has no Rigidbody and moves only by its transform, 0.5 m/s along both x and
            // y. A crate that was not carried would be 1 m behind at the end.
            lift.Transform.Position += new Vector3(0.01f, 0.01f, 0);
            PhysicsScene.Steps(engine, 1);
        }
        Vector3 offset = crate.Transform.Position - lift.Transform.Position;
        Assert.True(MathF.Abs(offset.X) < 0.05f, $"crate left behind: {offset}");
        Assert.InRange(offset.Y, 0.7f, 0.8f);
    }
}
