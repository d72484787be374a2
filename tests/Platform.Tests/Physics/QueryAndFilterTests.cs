/*
 * Checks what physics queries can see and which collider pairs are allowed to interact. The first
 * class builds scenes with PhysicsScene and asks for rays and sphere sweeps, or steps the engine
 * and looks at where bodies end up and what a ContactLog recorded. The second class needs no
 * stepping: it gives one shape and one pose to both ColliderShape and Jitter's TransformedShape,
 * then compares their ray answers over a seeded series of random cases.
 */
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
        // Unit boxes have their front face half a metre before their centre, so along the ray Zone
        // begins at z = 1.5, Near at 4.5 and Far at 9.5. The ray runs at y = 0.5, level with the
        // ground and never touching it.
        var zone = PhysicsScene.Box(engine, "Zone", new Vector3(0, 0.5f, 2), new Vector3(2, 2, 1), body: false, trigger: true);
        // A layer of its own lets the second ray mask out Near alone.
        near.Layer = 8;
        var physics = engine.Physics;
        Vector3 origin = new(0, 0.5f, 0);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out var hit, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0.5f, 4.5f), hit.Point);
        Assert.True(Vector3.Dot(hit.Normal, -Vector3.UnitZ) > 0.999f);
        // Near was built without a body, so the hit has a collider but no Rigidbody.
        Assert.Null(hit.Rigidbody);

        // Clearing bit 8 hides layer 8, and the ray passes through Near to Far.
        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", hit.Collider.Name);
        Assert.Same(far.GetComponent<Rigidbody>(), hit.Rigidbody);

        Assert.True(physics.Raycast(origin, Vector3.UnitZ, out hit, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Equal("Zone", hit.Collider.Name);

        // A range of 4 m ends short of Near's face at 4.5 m, and the nearer Zone is skipped as a
        // trigger.
        Assert.False(physics.Raycast(origin, Vector3.UnitZ, out _, 4f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore));

        var all = physics.RaycastAll(origin, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        // The comparison is ordered, so it also requires the hits to come nearest first.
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
        // The sweep distance is the travel of the sphere's centre, which stops one radius above
        // the plane: 3 - 0.25 = 2.75. An edge hit could return a tilted normal, hence the check
        // that it still points up.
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
        // Seen from below, the ground's triangles show their backs, so the upward ray must pass
        // although the plane is only 3 m away.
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
        // The control body: at x = 3 it clears the zone, which ends at x = 2, and it is in neither
        // ignore rule, so it must still land.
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
            // Floor and zone share layer 10, so one layer rule covers both; the solid box keeps
            // its default layer and is unaffected.
            ghost.Layer = 9; ground.Layer = 10; zone.Layer = 10;
            engine.Physics.IgnoreLayerCollision(9, 10);
        }
        PhysicsScene.Steps(engine, 100);

        Assert.Empty(log.Events);
        // Two seconds of free fall cover about 19.6 m, which takes the ghost from y = 4 to far
        // below -5 if nothing stops it.
        Assert.True(ghost.Transform.Position.Y < -5f, "the ghost fell through the floor");
        Assert.InRange(solid.Transform.Position.Y, 0.45f, 0.55f);

        // restoring the pair makes the next body land again
        if (mode == "pair") engine.Physics.IgnoreCollision(ghostBox, ground.GetComponent<BoxCollider>()!, false);
        else engine.Physics.IgnoreLayerCollision(9, 10, false);
        // The ghost is still falling at nearly 20 m/s, and a teleport alone would not take that
        // speed away.
        ghost.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        // At x = -3 and y = 1 the box is beside the zone and below its underside at 1.5, so only
        // the floor can affect it. In pair mode the zone is in fact still ignored.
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
        // The ray may hit the box at y = 1 instead, so the assertion only rules out the floor as
        // the result.
        Assert.False(engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 20f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)
                     && hit.Collider.Name == "Floor");
        PhysicsScene.Steps(engine, 50);
        // One second of fall takes the box from 1 to about -3.9 when no floor holds it.
        Assert.True(box.Transform.Position.Y < -1f);
    }
}

/// <summary>Boxes and spheres answer rays in their own frame; Jitter's general search must agree with them.</summary>
public class ExactRayTests
{
    /// <summary>
    /// Gives both shapes the same random rotation and an offset of up to 0.5 m per axis, so any
    /// difference comes from the ray code alone. The engine is disposed on return; callers use the
    /// results only for their translation and local ray casts.
    /// </summary>
    static (ColliderShape exact, Jitter2.Collision.Shapes.TransformedShape searched) Pair(Jitter2.Collision.Shapes.RigidBodyShape shape, Random rng)
    {
        using var engine = TestEngine.Create();
        var collider = engine.CreateEntity("C").AddComponent<BoxCollider>();
        var q = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        var m = Jitter2.LinearMath.JMatrix.CreateFromQuaternion(q);
        var t = new Jitter2.LinearMath.JVector(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f);
        return (new ColliderShape(collider, shape, t, m), new Jitter2.Collision.Shapes.TransformedShape(shape, t, m));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    public void Rays_from_outside_hit_where_the_general_search_finds_the_surface(string kind)
    {
        // The fixed seed repeats the same sequence on each run. Adding or reordering draws changes
        // all later cases.
        var rng = new Random(7);
        int hits = 0, misses = 0;
        for (int i = 0; i < 300; i++)
        {
            Jitter2.Collision.Shapes.RigidBodyShape shape = kind == "box"
                ? new Jitter2.Collision.Shapes.BoxShape(0.5f + 3f * rng.NextSingle(), 0.5f + 3f * rng.NextSingle(), 0.5f + 3f * rng.NextSingle())
                : new Jitter2.Collision.Shapes.SphereShape(0.3f + 2f * rng.NextSingle());
            var (exact, searched) = Pair(shape, rng);
            var dir = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            // from 8 m out, aimed through a point well inside the shape or clearly past it
            bool through = i % 3 != 0;
            // A through point lies at most 0.1 m per axis from the centre, 0.17 m in all, while
            // the thinnest box reaches 0.25 m and the smallest sphere 0.3 m. A miss passes 6 m to
            // the side, at right angles to the ray, and the largest box corner is only about 3 m
            // out.
            Vector3 aim = through ? 0.2f * new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) + (Vector3)exact.Translation
                                  : (Vector3)exact.Translation + 6f * Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY + 0.3f * Vector3.UnitX));
            Vector3 origin = aim - dir * 8f;
            Jitter2.LinearMath.JVector o = origin, d = dir * 2f; // a direction of any length
            bool a = exact.LocalRayCast(o, d, out var na, out float la);
            bool b = searched.LocalRayCast(o, d, out var nb, out float lb);
            Assert.Equal(b, a);
            // Two shapes that agree on a wrong answer would pass the line above, so the result is
            // also held to the geometry.
            Assert.Equal(through, a);
            if (!a) { misses++; continue; }
            hits++;
            // the search stops within about 0.1 mm of the surface
            Assert.True(MathF.Abs(la - lb) * 2f < 5e-4f, $"hit at {la * 2f} m, the search found {lb * 2f} m");
            Vector3 n1 = Vector3.Normalize(na), n2 = Vector3.Normalize(nb);
            Assert.True(Vector3.Dot(n1, n2) > 0.999f, $"normals {n1} and {n2}");
            Assert.True(Vector3.Dot(n1, dir) < 0f, "the normal faces the ray");
        }
        // Two in three of the 300 rays aim through the shape, so 200 hits and 100 misses are
        // expected. The bounds guard against a loop that tests only one kind.
        Assert.True(hits > 150 && misses > 50);

        // from inside: a hit at once, with no normal, as the search answers
        var (e2, s2) = Pair(kind == "box" ? new Jitter2.Collision.Shapes.BoxShape(2f, 2f, 2f) : new Jitter2.Collision.Shapes.SphereShape(1f), rng);
        Jitter2.LinearMath.JVector inside = e2.Translation + new Jitter2.LinearMath.JVector(0.1f, 0.05f, 0f), down = new(0f, -1f, 0f);
        Assert.True(e2.LocalRayCast(inside, down, out var ni, out float li));
        Assert.True(s2.LocalRayCast(inside, down, out _, out float ls));
        Assert.Equal(ls, li);
        // A start inside the shape has no surface to point from, so the normal is zero and must
        // not be normalized.
        Assert.Equal(Jitter2.LinearMath.JVector.Zero, ni);
    }
}
