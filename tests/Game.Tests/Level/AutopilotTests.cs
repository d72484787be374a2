/*
 * Drives each ground level from start to marker with an automatic driver and checks that it
 * arrives in time without failing. One loop steps the engine a frame at a time until the level
 * ends or the time runs out, and meanwhile measures how long any traffic car stands paused in the
 * lane ahead. The verdicts are asserted after the loop, once a summary line has been written, so a
 * failing run still reports where it ended.
 */
using Xunit.Abstractions;

namespace Game.Tests.Level;

public class AutopilotTests(ITestOutputHelper output)
{
    /// <summary>The level scene's countdown, s.</summary>
    const float TimeLimit = 300f;

    /// <summary>
    /// Squared ground distance, height ignored; callers compare it with squared limits such as 60f
    /// * 60f.
    /// </summary>
    static float Flat(System.Numerics.Vector3 v) => v.X * v.X + v.Z * v.Z;

    /// <summary>Every level driven on the ground, from its start along the level's route into its marker.</summary>
    [Theory]
    [MemberData(nameof(LevelRulesTests.GroundLevels), MemberType = typeof(LevelRulesTests))]
    public void A_careful_driver_follows_the_route_into_the_marker_in_time(int level)
    {
        using var rig = new LevelSceneRig(level);
        rig.Start.startmission();
        var route = rig.Guide.Route(level);
        Assert.NotNull(route);
        var vc = rig.Controller!;
        var traffic = rig.Engine.FindObjectsOfType<Platform.Packages.Paths.PathMover>();
        // The loop below only steps the engine and never calls the pilot, so nothing but this
        // construction connects it to the vehicle.
        var pilot = new Autopilot(vc, route!, traffic);
        float start = rig.Engine.Time.GameTime;
        float distance = rig.DistanceToMarker;

        // no traffic car stands in the lane ahead of the driver for long (it may wait for the driver a moment): the
        // traffic never blocks the route
        var cars = traffic.Where(m => m.Entity.Tag == Game.Scenes.Level.LevelWorld.TrafficTag).ToList();
        // Seconds each car has been blocking without a break, by index in cars.
        var standing = new float[cars.Count];
        float longest = 0f;
        // near is the index of the route point closest to the player. It only moves forward, so a
        // route that passes close to itself cannot pull it back to an earlier stretch.
        int frames = 0, near = 0;
        while (!rig.Succeeded && !rig.Failed && rig.Engine.Time.GameTime - start < TimeLimit)
        {
            rig.Engine.Step(1);
            frames++;
            var p = rig.PlayerVehicle.Transform.Position;
            while (near + 1 < route!.Count && Flat(route[near + 1] - p) <= Flat(route[near] - p)) near++;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i].Transform.Position;
                // Blocking means paused, within 60 m of the player and within 2.5 m of one of the
                // next 12 route points. Near the end the window shrinks: with 100 points and near
                // at 95 it covers 95 to 99.
                bool blocking = cars[i].Entity.ActiveInHierarchy && cars[i].IsPaused && Flat(c - p) < 60f * 60f
                                && Enumerable.Range(near, Math.Min(12, route.Count - near)).Any(k => Flat(route[k] - c) < 2.5f * 2.5f);
                // One frame counts as 1/60 s. A single frame without blocking resets the count, so
                // short waits don't add up to the 10 s limit.
                standing[i] = blocking ? standing[i] + 1f / 60f : 0f;
                longest = MathF.Max(longest, standing[i]);
            }
        }
        float took = rig.Engine.Time.GameTime - start;
        output.WriteLine($"level {level}: {distance:F0} m to the marker, {took:F1} s, top {pilot.TopSpeed * 3.6f:F0} km/h, longest stand ahead {longest:F1} s, " +
                         $"at {rig.PlayerVehicle.Transform.Position}, {rig.DistanceToMarker:F1} m left");
        Assert.False(rig.Failed, "no failure on the way");
        Assert.True(longest < 10f, $"a traffic car stood {longest:F1} s in the lane ahead");
        Assert.True(rig.Succeeded, $"success within {TimeLimit} s");
        if (level == 3)
        {
            // the jeep loaded on the truck arrives on its deck
            var onDeck = rig.PlayerVehicle.Transform.InverseTransformPoint(rig.Hub.cars[2].Transform.Position);
            Assert.InRange(onDeck.Y, Game.Scenes.Level.TruckDeck.Height - 0.2f, Game.Scenes.Level.TruckDeck.Height + 0.2f);
            Assert.InRange(onDeck.Z, Game.Scenes.Level.TruckDeck.RearEnd, Game.Scenes.Level.TruckDeck.FrontEnd);
            Assert.InRange(onDeck.X, -0.6f, 0.6f);
        }
    }
}
