/*
 * Checks the built level world against what the levels need from it: named points, waypoint
 * routes, airstrips, roots that are shown and hidden, parked cars and traffic. LevelWorld.Build
 * fills an engine and returns the LevelLayout through which the tests reach the world. The tests
 * in LevelWorldTests only read, so they share one BuiltWorld as an xUnit class fixture, while
 * those in LevelWorldChangeTests build a world each. Ground is found with rays and free passage
 * with sphere sweeps, both ignoring triggers.
 */
using System.Numerics;
using Game.Scenes.Level;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace Game.Tests.World;

/// <summary>One built world shared by the read-only checks; traffic is parked so that it does not stand in the way
/// of the route sweeps.</summary>
public sealed class BuiltWorld : IDisposable
{
    public readonly Engine Engine;
    internal readonly LevelLayout Layout;

    public BuiltWorld()
    {
        Engine = TestEngine.Create();
        Layout = LevelWorld.Build(Engine);
        // City2 has traffic of its own under its root, so both have to be switched off to clear
        // the routes.
        Layout.Traffic.SetActive(false);
        Layout.City2.Transform.Find("Traffic")!.Entity.SetActive(false);
        // The queries come only after a step has run with the traffic off.
        Engine.Step(1);
    }

    public PhysicsWorld Physics => Engine.Physics;

    /// <summary>Height of the first static surface below <paramref name="p"/> (searching from 0.5 m above it).</summary>
    public float? SurfaceBelow(Vector3 p, float depth = 1.5f)
    {
        // Starting half a metre up lets the ray meet a surface that the point lies exactly on. The
        // extra 0.5 in the length makes up for it, so the default search ends 1.5 m below p.
        if (!Physics.Raycast(p + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var hit, depth + 0.5f, triggers: QueryTriggerInteraction.Ignore))
            return null;
        // A first hit on something with a rigidbody gives null as well, so a car does not pass for
        // ground.
        return hit.Collider.AttachedRigidbody == null ? hit.Point.Y : null;
    }

    public void Dispose() => Engine.Dispose();
}

public sealed class LevelWorldTests : IClassFixture<BuiltWorld>
{
    readonly BuiltWorld w;
    LevelLayout L => w.Layout;

    public LevelWorldTests(BuiltWorld world) => w = world;

    /// <summary>
    /// Level numbers, counted from 1. Levels 6 and 17 are left out because they are flown and have
    /// no waypoint route.
    /// </summary>
    static readonly int[] GroundLevels = { 1, 2, 3, 4, 5, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 18, 19, 20 };
    public static IEnumerable<object[]> GroundLevelCases => GroundLevels.Select(l => new object[] { l });

    [Fact]
    public void Layout_has_every_named_point_under_the_layout_root()
    {
        Assert.Equal(15, L.carposition.Length);
        Assert.Equal(20, L.Parkingmarkpoints.Length);
        // Only a minimum, so cars may be added to this list; the other lengths are exact.
        Assert.True(L.cars.Length >= 14);
        Assert.Equal(2, L.position.Length);
        Assert.Equal(5, L.dummycars.Length);
        Assert.Equal(3, L.dummycars1.Length);
        var all = L.carposition.Concat(L.Parkingmarkpoints).Concat(L.cars).Concat(L.position).Concat(L.dummycars).Concat(L.dummycars1)
            .Concat(new[] { L.Trailer1, L.Trailer2, L.Plane1, L.Plane2, L.cam, L.cam1, L.cam2, L.cam3, L.truck_cam3 }).ToList();
        Assert.All(all, t =>
        {
            Assert.NotNull(t);
            // The root is two levels up, so each point has to sit in a group entity directly under
            // Layout.
            Assert.Same(L.Root.Transform, t.Parent!.Parent);
            Assert.False(float.IsNaN(t.Position.X));
        });
        Assert.Equal("Layout", L.Root.Name);
        Assert.Null(L.Root.Transform.Parent);
    }

    [Fact]
    public void Named_points_are_distinct_entities_with_their_field_names()
    {
        for (int k = 0; k < 15; k++) Assert.Equal($"carposition[{k}]", L.carposition[k].Entity.Name);
        for (int k = 0; k < 20; k++) Assert.Equal($"Parkingmarkpoints[{k}]", L.Parkingmarkpoints[k].Entity.Name);
        for (int k = 0; k < 14; k++) Assert.Equal($"cars[{k}]", L.cars[k].Entity.Name);
        var entities = L.carposition.Concat(L.Parkingmarkpoints).Concat(L.cars).Select(t => t.Entity).ToList();
        // An entity used for two entries would make the distinct count smaller.
        Assert.Equal(entities.Count, entities.Distinct().Count());
    }

    /// <summary>
    /// Static, so it cannot reach the built world; it yields a list name and an index, which Named
    /// turns into the Transform later. This also puts the failing point into the test's name. The
    /// -1 marks points that are single fields and need no index.
    /// </summary>
    public static IEnumerable<object[]> PointCases()
    {
        for (int k = 0; k < 15; k++) yield return new object[] { "carposition", k };
        for (int k = 0; k < 20; k++) yield return new object[] { "Parkingmarkpoints", k };
        for (int k = 0; k < 14; k++) yield return new object[] { "cars", k };
        for (int k = 0; k < 2; k++) yield return new object[] { "position", k };
        for (int k = 0; k < 5; k++) yield return new object[] { "dummycars", k };
        for (int k = 0; k < 3; k++) yield return new object[] { "dummycars1", k };
        foreach (var name in new[] { "Trailer1", "Trailer2", "Plane1", "Plane2" }) yield return new object[] { name, -1 };
    }

    /// <summary>
    /// The last arm takes any name not listed, which among the PointCases is Plane2 alone. A new
    /// name there needs an arm here, or the test would check Plane2 in its place.
    /// </summary>
    Transform Named(string list, int k) => list switch
    {
        "carposition" => L.carposition[k],
        "Parkingmarkpoints" => L.Parkingmarkpoints[k],
        "cars" => L.cars[k],
        "position" => L.position[k],
        "dummycars" => L.dummycars[k],
        "dummycars1" => L.dummycars1[k],
        "Trailer1" => L.Trailer1,
        "Trailer2" => L.Trailer2,
        "Plane1" => L.Plane1,
        _ => L.Plane2,
    };

    /// <summary>
    /// Compares positions exactly, so a point counts as on a deck only when it coincides with one
    /// of the deck's own points.
    /// </summary>
    bool OnTruckDeck(Transform t) => L.Trailer1Deck.Any(d => d.Position == t.Position) || L.Trailer2Deck.Any(d => d.Position == t.Position);

    [Theory]
    [MemberData(nameof(PointCases))]
    public void Every_point_stands_on_a_static_surface_or_a_truck_deck(string list, int k)
    {
        var t = Named(list, k);
        if (OnTruckDeck(t))
        {
            // the truck itself is not scenery: the point sits at deck height over the ground of the truck's spot
            Assert.Equal(TruckDeck.Height, t.Position.Y, 3);
            // Searches from ground height, not from the deck, so that it finds the road or yard
            // beneath the truck.
            var ground = w.SurfaceBelow(t.Position with { Y = 0f });
            Assert.NotNull(ground);
            Assert.InRange(ground!.Value, -0.05f, 0.05f);
            return;
        }
        var surface = w.SurfaceBelow(t.Position);
        Assert.True(surface.HasValue, $"{list}[{k}] at {t.Position} has nothing under it");
        // The point may float up to 1 m over its surface but sink into it by no more than 1 cm.
        Assert.InRange(t.Position.Y - surface!.Value, -0.01f, 1f);
        // upright: only turned about the vertical
        Assert.Equal(1f, Vector3.Transform(Vector3.UnitY, t.Rotation).Y, 3);
    }

    [Fact]
    public void Markers_stand_where_the_briefings_send_the_player()
    {
        // Markers are indexed from 0 and levels from 1, so level 4 uses m[3].
        var m = L.Parkingmarkpoints;
        var planeBay = w.Engine.Find("Plane")!.Transform;
        // Measured in the plane's own axes, so the bay limits hold however the plane is placed or
        // turned.
        Vector3 InPlane(Transform t) => planeBay.InverseTransformPoint(t.Position);
        // level 1: on Trailer1's deck; levels 4, 5 and 15: inside the cargo bay
        Assert.Contains(m[0], L.Trailer1Deck);
        foreach (int k in new[] { 3, 4, 14 })
        {
            var local = InPlane(m[k]);
            // Keeps the marker 0.9 m off the side walls and, below, 1 m from either end of the
            // bay.
            Assert.InRange(local.X, -LevelWorld.BayHalfWidth + 0.9f, LevelWorld.BayHalfWidth - 0.9f);
            Assert.InRange(local.Z, LevelWorld.BayRear + 1f, LevelWorld.BayFront - 1f);
            Assert.Equal(LevelWorld.BayFloor, local.Y, 2);
        }
        // level 6: on the HQ city airstrip, far from the airport
        Assert.InRange(m[5].Position.X, LevelWorld.HqStripX - LevelWorld.HqStripWidth / 2f, LevelWorld.HqStripX + LevelWorld.HqStripWidth / 2f);
        Assert.InRange(m[5].Position.Z, LevelWorld.HqStripZ0, LevelWorld.HqStripZ1);
        Assert.True(Vector3.Distance(m[5].Position, L.Plane1.Position) > 2000f);
        // levels 10, 11 and 20: inside the police parking compound
        var compound = w.Engine.Find("Police Parking Compound")!.Transform.Position;
        foreach (int k in new[] { 9, 10, 19 }) Assert.True(Vector3.Distance(m[k].Position, compound) < 45f, $"marker {k}");
        // levels 7, 8, 12, 13: on Trailer2's deck
        foreach (int k in new[] { 6, 7, 11, 12 }) Assert.Contains(m[k], L.Trailer2Deck);
    }

    [Theory]
    [MemberData(nameof(GroundLevelCases))]
    public void Waypoint_route_runs_on_drivable_ground_and_ends_at_the_marker(int level)
    {
        var route = L.Waypoints[level];
        Assert.True(route.Count >= 2);
        // Waypoints is keyed by the level number itself, while the marker array needs level - 1.
        Assert.True(Vector3.Distance(route[^1], L.Parkingmarkpoints[level - 1].Position) < 0.01f);
        for (int i = 0; i < route.Count; i++)
        {
            // The upper limit keeps the ground samples close together. The lower one rules out
            // repeated points, which would leave the clearance sweep without a direction.
            if (i > 0) Assert.InRange(Vector3.Distance(route[i - 1], route[i]), 0.01f, 8f);
            var p = route[i];
            if (OverTruckDeck(p)) continue; // the truck is a vehicle, not scenery
            var surface = w.SurfaceBelow(p);
            Assert.True(surface.HasValue, $"level {level}: point {i} {p} has no ground");
            Assert.InRange(p.Y - surface!.Value, -0.01f, 1f);
        }
    }

    bool OverTruckDeck(Vector3 p)
    {
        // Both trucks are tried for each point, since a route may end on either deck.
        foreach (var truck in new[] { L.Trailer1, L.Trailer2 })
        {
            // In the truck's own axes the deck is a plain rectangle, whichever way the truck
            // faces.
            var local = truck.InverseTransformPoint(p);
            // Being over the rectangle is not enough: the point must also be within 1 cm of deck
            // height, so one on the road beneath still gets its ground check. The rear edge has 1
            // cm of slack for points right on it.
            if (MathF.Abs(local.X) <= TruckDeck.Width / 2f && local.Z >= TruckDeck.RearEnd - 0.01f && local.Z <= TruckDeck.FrontEnd
                && MathF.Abs(local.Y - TruckDeck.Height) < 0.01f) return true;
        }
        return false;
    }

    [Theory]
    [MemberData(nameof(GroundLevelCases))]
    public void Waypoint_route_is_free_of_buildings_and_street_furniture(int level)
    {
        var route = L.Waypoints[level];
        // The sphere spans 0.25 to 2.25 m above the route, so it passes over low edges such as
        // kerbs and is stopped by anything within 1 m to either side.
        const float radius = 1f, lift = 1.25f;
        for (int i = 1; i < route.Count; i++)
        {
            Vector3 a = route[i - 1] + new Vector3(0f, lift, 0f), b = route[i] + new Vector3(0f, lift, 0f);
            float len = Vector3.Distance(a, b);
            bool hit = w.Physics.SphereCast(a, radius, b - a, out var h, len, triggers: QueryTriggerInteraction.Ignore);
            // The message reads h.Collider, so it is built only when something was hit.
            Assert.False(hit, hit ? $"level {level}: leg {i} from {route[i - 1]} hits {h.Collider.Entity.Name} at {h.Point}" : "");
        }
    }

    [Fact]
    public void Every_ground_level_and_no_flying_level_has_a_route()
    {
        // Sorted because a dictionary promises no order. Equality then catches a missing route as
        // well as one too many.
        Assert.Equal(GroundLevels, L.Waypoints.Keys.OrderBy(k => k));
    }

    /// <summary>
    /// Each row holds the name, the centre line's x, the two ends in z and the full width.
    /// </summary>
    public static IEnumerable<object[]> Airstrips => new[]
    {
        new object[] { "runway", LevelWorld.RunwayX, LevelWorld.RunwayZ0, LevelWorld.RunwayZ1, LevelWorld.RunwayWidth },
        new object[] { "HQ airstrip", LevelWorld.HqStripX, LevelWorld.HqStripZ0, LevelWorld.HqStripZ1, LevelWorld.HqStripWidth },
    };

    [Theory]
    [MemberData(nameof(Airstrips))]
    public void Airstrips_are_long_flat_and_clear_for_a_jet(string name, float x, float z0, float z1, float width)
    {
        Assert.True(z1 - z0 >= 600f, name);
        // Samples every 10 m on three lines, the centre and 1 m inside each edge, and wants ground
        // within 1 cm of y = 0 at each.
        for (float z = z0; z <= z1; z += 10f)
            foreach (float o in new[] { -width / 2f + 1f, 0f, width / 2f - 1f })
            {
                var s = w.SurfaceBelow(new Vector3(x + o, 0f, z));
                Assert.True(s.HasValue, $"{name} at z {z}");
                Assert.InRange(s!.Value, -0.01f, 0.01f);
            }
        // sweeps from end to end: the fuselage and both wing tips at taxi height, and a wide one at climb-out height
        foreach (var (offset, y, r) in new[] { (0f, 3.5f, 3f), (-15f, 3.5f, 3f), (15f, 3.5f, 3f), (0f, 16f, 12f) })
        {
            // Starts 20 m before the strip and runs 40 m longer than it, so both approaches must
            // be clear too. The low spheres cover heights from 0.5 to 6.5 m and the wide one from
            // 4 to 28 m.
            var start = new Vector3(x + offset, y, z0 - 20f);
            bool hit = w.Physics.SphereCast(start, r, Vector3.UnitZ, out var h, z1 - z0 + 40f, triggers: QueryTriggerInteraction.Ignore);
            Assert.False(hit, hit ? $"{name}: {h.Collider.Entity.Name} at {h.Point}" : "");
        }
    }

    [Fact]
    public void Roots_that_levels_show_and_hide_stand_alone()
    {
        // A parent would tie one root's visibility to another object; without one, each can be
        // hidden on its own.
        foreach (var root in new[] { L.City2, L.Plane, L.Carlifter, L.Carlifter2, L.Colliders, L.Colliders1, L.Traffic })
            Assert.Null(root.Transform.Parent);
        Assert.Equal(new[] { "City2", "Plane", "Carlifter", "Carlifter2", "Colliders", "Colliders1" },
            new[] { L.City2, L.Plane, L.Carlifter, L.Carlifter2, L.Colliders, L.Colliders1 }.Select(e => e.Name));
        Assert.True(L.City2.GetComponentsInChildren<MeshRenderer>().Count() > 2);
        // Both flight sets start hidden, so their crash volumes are out of play until a level
        // shows them.
        Assert.False(L.Colliders.ActiveSelf);
        Assert.False(L.Colliders1.ActiveSelf);
    }

    [Fact]
    public void Flight_collider_sets_hold_crash_volumes_a_landing_zone_and_boundaries()
    {
        // Each set goes with one flown level's marker: Colliders1 with index 5, level 6, and
        // Colliders with index 16, level 17.
        foreach (var (set, destination) in new[] { (L.Colliders1, L.Parkingmarkpoints[5]), (L.Colliders, L.Parkingmarkpoints[16]) })
        {
            var crash = set.Transform.Find("Crash Volumes")!.Entity;
            Assert.Equal(LevelWorld.CrashTag, crash.Tag);
            // The volumes are separate box colliders on one entity, which lets a single tag cover
            // them.
            Assert.True(crash.GetComponents<BoxCollider>().Count() > 50);
            var landing = set.Transform.Find("Landing Zone")!.Entity;
            Assert.Equal("parking", landing.Tag);
            var zone = landing.GetComponent<BoxCollider>()!;
            Assert.True(zone.IsTrigger);
            // lo and hi are opposite corners of the box: the centre minus and plus half the size.
            var lo = zone.Center - zone.Size / 2f;
            var hi = zone.Center + zone.Size / 2f;
            // Raised by 1 m because the marker stands on the ground, where it could lie on the
            // box's lower face and fail the strict comparison.
            var p = destination.Position + new Vector3(0f, 1f, 0f);
            Assert.True(p.X > lo.X && p.X < hi.X && p.Y > lo.Y && p.Y < hi.Y && p.Z > lo.Z && p.Z < hi.Z);
            Assert.All(set.Transform.Find("Boundary")!.Entity.GetComponents<BoxCollider>(), b => Assert.True(b.IsTrigger));
        }
    }

    [Fact]
    public void Parked_cars_stand_solid_on_the_road_at_a_kerb_and_clear_of_every_route()
    {
        Assert.True(L.ParkedCars.Count >= 20, $"only {L.ParkedCars.Count} parked cars");
        foreach (var at in L.ParkedCars)
        {
            // on the asphalt beside a kerb: 6.7 m off a road's centre line
            float offX = LevelWorld.RoadLines.Min(x => MathF.Abs(at.X - x));
            // Both cities share the same x lines, but City2 adds z lines of its own, so only this
            // search includes them.
            float offZ = LevelWorld.RoadLines.Concat(LevelWorld.City2RoadLines).Min(z => MathF.Abs(at.Z - z));
            // Roads run along both axes, so the smaller of the two distances belongs to the road
            // that the car stands beside.
            Assert.True(MathF.Abs(MathF.Min(offX, offZ) - LevelWorld.ParkedOffset) < 0.01f, $"parked car at {at} is not at a kerb");
            // solid: a ray down onto its roof meets a static collider at the car's height
            Assert.True(w.Physics.Raycast(at + new Vector3(0f, 3f, 0f), -Vector3.UnitY, out var hit, 3f, triggers: QueryTriggerInteraction.Ignore));
            // A ray that missed the car would meet the road near y = 0 and fail this range.
            Assert.InRange(hit.Point.Y, 1.2f, 1.6f);
            Assert.Null(hit.Collider.AttachedRigidbody);
        }
        // no level's route (nor a truck's trailer swinging round a corner) comes near one
        foreach (var (level, route) in L.Waypoints)
        {
            var path = route.ToList();
            foreach (var at in L.ParkedCars)
            {
                float best = float.MaxValue;
                // DistanceToLoop joins the last point to the first, so the route is passed one leg
                // at a time; as a whole it would gain a false leg from its end back to its start.
                // The car's y is replaced by the leg's, so on level ground only the horizontal
                // distance counts.
                for (int i = 0; i + 1 < path.Count; i++)
                    best = MathF.Min(best, LevelWorldChangeTests.DistanceToLoop([path[i], path[i + 1]], new Vector3(at.X, path[i].Y, at.Z)));
                Assert.True(best > 8f, $"a parked car at {at} is {best:F1} m from level {level}'s route");
            }
        }
    }
}

/// <summary>Checks that change the world, each on a world of its own.</summary>
public sealed class LevelWorldChangeTests
{
    /// <summary>
    /// Each probe must lie above scenery of its root with only ground beneath that scenery: the ray
    /// has to meet something above 1 m while the root is shown and below 0.2 m once it is hidden.
    /// The two lifter probes follow the trailers' homes, 3 m beyond the rear end, along z for the
    /// first and along x for the second.
    /// </summary>
    public static IEnumerable<object[]> HideableRoots => new[]
    {
        // root, a point above something of it, the height of that top
        new object[] { "City2", new Vector3(-45f, 80f, 225f) },
        new object[] { "Plane", new Vector3(402f, 20f, -60f) },
        new object[] { "Carlifter", new Vector3(LevelWorld.Trailer1Home.X, 20f, LevelWorld.Trailer1Home.Z + TruckDeck.RearEnd - 3f) },
        new object[] { "Carlifter2", new Vector3(LevelWorld.Trailer2Home.X - TruckDeck.RearEnd + 3f, 20f, LevelWorld.Trailer2Home.Z) },
    };

    [Theory]
    [MemberData(nameof(HideableRoots))]
    public void Hiding_a_root_removes_its_blocks_and_colliders(string name, Vector3 probe)
    {
        using var engine = TestEngine.Create();
        var layout = LevelWorld.Build(engine);
        var root = new[] { layout.City2, layout.Plane, layout.Carlifter, layout.Carlifter2 }.Single(e => e.Name == name);
        engine.Step(1);
        Assert.True(engine.Physics.Raycast(probe, -Vector3.UnitY, out var before, 100f, triggers: QueryTriggerInteraction.Ignore));
        // Proves that the probe meets something raised beforehand; without it, a badly placed
        // probe would pass the check after hiding.
        Assert.True(before.Point.Y > 1f, $"{name}: probe hits {before.Collider.Entity.Name} at {before.Point}");
        // Collected while the root is active, because a later search could leave out inactive
        // entities.
        var renderers = root.GetComponentsInChildren<MeshRenderer>().ToList();
        Assert.NotEmpty(renderers);

        root.SetActive(false);
        // Lets a step pass with the root hidden before the ray is cast again.
        engine.Step(1);
        Assert.True(engine.Physics.Raycast(probe, -Vector3.UnitY, out var after, 100f, triggers: QueryTriggerInteraction.Ignore));
        Assert.True(after.Point.Y < 0.2f, $"{name}: still hit {after.Collider.Entity.Name} at {after.Point}");
        Assert.All(renderers, r => Assert.False(r.IsVisible));
    }

    [Fact]
    public void Traffic_moves_along_its_loop_and_stays_on_it()
    {
        using var engine = TestEngine.Create();
        var layout = LevelWorld.Build(engine);
        Assert.NotEmpty(layout.TrafficCars);
        // The paths come from LevelWorld.TrafficLoop, so the cars are held against the planned
        // loops and not against their own earlier positions.
        var loops = Enumerable.Range(0, LevelWorld.TrafficLoopCount).Select(LevelWorld.TrafficLoop).ToList();
        var start = layout.TrafficCars.Select(c => c.Transform.Position).ToList();
        // Twenty rounds of 30 steps make ten seconds, with a check every half second, so a car
        // that leaves its loop in between and returns can still be caught.
        for (int s = 0; s < 20; s++)
        {
            engine.Step(30);
            foreach (var car in layout.TrafficCars)
            {
                Assert.Equal(LevelWorld.TrafficTag, car.Entity.Tag);
                // The nearest of all loops counts, as the test does not know which loop a car
                // drives on.
                float off = loops.Min(l => DistanceToLoop(l, car.Transform.Position));
                Assert.True(off < 0.05f, $"{car.Entity.Name} is {off} m off its loop at {car.Transform.Position}");
                var rb = car.Entity.GetComponent<Rigidbody>()!;
                Assert.True(rb.IsKinematic);
                // At 10 m/s a car covers 0.2 m in a fixed step of 0.02 s, so half a metre leaves
                // room for the body to trail the transform.
                Assert.True(Vector3.Distance(rb.Position, car.Transform.Position) < 0.5f);
            }
        }
        // ten seconds at 8 to 10 m/s is 80 m or more along a loop; the straight-line distance is still well over 30 m
        for (int i = 0; i < start.Count; i++)
        {
            float moved = Vector3.Distance(start[i], layout.TrafficCars[i].Transform.Position);
            Assert.True(moved > 30f, $"traffic car {i} moved only {moved} m");
        }
    }

    /// <summary>Every stretch of road between two junctions of both city grids carries traffic in both of its lanes,
    /// each going the way right-hand traffic goes there; every loop has cars, thirty or more in all.</summary>
    [Fact]
    public void Traffic_runs_both_lanes_of_every_street_of_both_grids_and_every_loop_has_cars()
    {
        using var engine = TestEngine.Create();
        var layout = LevelWorld.Build(engine);
        var loops = Enumerable.Range(0, LevelWorld.TrafficLoopCount).Select(LevelWorld.TrafficLoop).ToList();
        // No step is run in this test, so these are the places where the cars are put at build
        // time.
        var cars = layout.TrafficCars.Select(c => c.Transform.Position).ToList();
        Assert.True(cars.Count >= 30, $"{cars.Count} traffic cars");
        foreach (var loop in loops)
            Assert.Contains(cars, c => DistanceToLoop(loop, c) < 0.05f);
        Assert.Equal(cars.Count, LevelWorld.TrafficCarCount);

        var lines = LevelWorld.RoadLines;
        // City2's lines follow the first grid's in z, so neighbouring entries bound one stretch of
        // street, including the one that joins the grids.
        var zLines = lines.Concat(LevelWorld.City2RoadLines).ToArray();
        // Collects the gaps rather than stopping at the first, so that the failure lists each lane
        // without traffic.
        var missing = new List<string>();
        // the lane on the right of a-to-b runs a to b, the other one back; City2's outer edges carry only their inner lane
        void Street(Vector3 a, Vector3 b, bool rightLane = true, bool leftLane = true)
        {
            // A quarter turn to the right seen from above: heading +z gives +x, and heading +x
            // gives -z.
            Vector3 mid = (a + b) / 2f, along = Vector3.Normalize(b - a), right = new(along.Z, 0f, -along.X);
            var lanes = new List<(Vector3, Vector3)>();
            // A lane is tested at the middle of its stretch, paired with the direction that its
            // traffic must take.
            if (rightLane) lanes.Add((mid + right * LevelWorld.LaneOffset, along));
            if (leftLane) lanes.Add((mid - right * LevelWorld.LaneOffset, -along));
            foreach (var (at, way) in lanes)
            {
                // A lane is served when one leg of a loop passes within 0.3 m of the point and
                // heads the right way, within about 8 degrees. Distance alone would also accept
                // traffic going the wrong way.
                bool served = loops.Any(loop => Enumerable.Range(0, loop.Count).Any(i =>
                {
                    Vector3 p = loop[i], q = loop[(i + 1) % loop.Count];
                    return DistanceToLoop(new List<Vector3> { p, q }, at) < 0.3f && Vector3.Dot(Vector3.Normalize(q - p), way) > 0.99f;
                }));
                if (!served) missing.Add($"{at} towards {way}");
            }
        }
        foreach (float x in lines)
            for (int j = 0; j + 1 < zLines.Length; j++)
            {
                // On City2's two outermost streets along z only the inner lane is required.
                // Heading +z, the right lane lies towards +x, so it is the inner one where x is
                // negative, and the left lane is where x is positive.
                bool city2Edge = zLines[j] >= lines[^1] && MathF.Abs(x) >= lines[^1];
                Street(new Vector3(x, 0f, zLines[j]), new Vector3(x, 0f, zLines[j + 1]), !city2Edge || x < 0f, !city2Edge || x > 0f);
            }
        // Heading +x, the right lane lies towards -z. On City2's farthest line that is the inner
        // lane, so the left one is not required there.
        foreach (float z in lines.Concat(LevelWorld.City2RoadLines))
            for (int i = 0; i + 1 < lines.Length; i++)
                Street(new Vector3(lines[i], 0f, z), new Vector3(lines[i + 1], 0f, z), true, z < LevelWorld.City2RoadLines[^1]);
        Assert.True(missing.Count == 0, "lanes without traffic: " + string.Join("; ", missing));
    }

    /// <summary>
    /// Gives the shortest distance from p to a closed line, taking each edge in turn and the one
    /// from the last point back to the first. Two points therefore act as a single segment, and an
    /// empty list gives float.MaxValue.
    /// </summary>
    internal static float DistanceToLoop(List<Vector3> loop, Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < loop.Count; i++)
        {
            Vector3 a = loop[i], b = loop[(i + 1) % loop.Count];
            Vector3 ab = b - a;
            // The share of the edge at which p projects onto it, clamped to the ends: on an edge
            // from 0 to 10, a p at 12 gives 1.2, becomes 1 and is 2 away. The tiny floor under the
            // division keeps two equal points from giving 0 / 0; t is then 0 and the distance is
            // to a.
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-9f), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }
}
