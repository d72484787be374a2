using Game.Mission;
using System.Numerics;
using Game.Level;
using Game.Scenes.Level;
using Platform.Maths;
using Platform.Packages.Vehicles;

namespace Game.Tests.Level;

public class LevelRulesTests
{
    [Fact]
    public void Bumping_into_traffic_fails_the_level_and_traffic_waits_for_a_car_in_its_lane()
    {
        using var rig = new LevelSceneRig(1);
        rig.Start.startmission();
        var traffic = rig.Engine.FindAllWithTag("Traffic").First(t => t.ActiveInHierarchy).Transform;
        var car = rig.Controller!;

        // parked in the lane 9 m ahead of a traffic car: it stops short of the car
        car.Place(traffic.TransformPoint(new Vector3(0f, 0f, 9f)), traffic.Rotation);
        var before = traffic.Position;
        rig.Engine.RunFor(3.0);
        Assert.True(Vector3.Distance(before, traffic.Position) < 4f, "traffic stops behind the player");
        Assert.False(rig.Failed);

        // backing into it: the level fails
        for (int i = 0; i < 240 && !rig.Failed; i++)
        {
            car.SetInput(-1f, 0f, 0f, false);
            rig.Engine.Step(1);
        }
        Assert.True(rig.Failed);
        Assert.Equal(Game.Scenes.LevelScene.BumpedTraffic, FailureMessage(rig));
    }

    /// <summary>What the shown failure panel says.</summary>
    static string FailureMessage(LevelSceneRig rig) =>
        rig.Dialogs.failed!.GetComponentsInChildren<Platform.UI.Text>().Single(t => t.Entity.Name == "Message").Value;

    /// <summary>A vehicle left standing in a traffic lane far from the player: the cars coming up stop short of it, and
    /// one held there long, out of the player's sight, is moved on to a free place of its loop and drives on.</summary>
    [Fact]
    public void Traffic_waits_short_of_a_vehicle_in_its_lane_and_a_car_held_out_of_sight_is_moved_on()
    {
        using var rig = new LevelSceneRig(1);
        rig.Start.startmission();
        var guard = rig.MainCamera.GetComponent<TrafficGuard>()!;
        var player = rig.PlayerVehicle.Transform.Position;
        var mover = guard.Traffic.Where(m => m.Entity.ActiveInHierarchy)
            .OrderByDescending(m => Vector3.Distance(m.Transform.Position, player)).First();
        // the spare police car across the car's lane, five points (20 m) on along its loop
        int k = (mover.CurrentWaypoint + 5) % mover.Count;
        Vector3 at = mover.GetPoint(k), next = mover.GetPoint((k + 1) % mover.Count);
        var spare = rig.Hub.cars[3];
        spare.SetActive(true);
        var vc = spare.GetComponent<VehicleController>()!;
        vc.Place(at + new Vector3(0f, 0.3f, 0f), Rotations.LookRotation(new Vector3(next.Z - at.Z, 0f, at.X - next.X), Vector3.UnitY));
        Assert.True(Vector3.Distance(at, player) > guard.OutOfSight);

        float closest = float.MaxValue, run = 0f;
        for (int f = 0; f < 60 * 20; f++)
        {
            rig.Engine.Step(1);
            foreach (var m in guard.Traffic)
                if (m.Entity.ActiveInHierarchy) closest = MathF.Min(closest, Flat(m.Transform.Position - spare.Transform.Position));
        }
        Assert.True(closest > 3.5f, $"a traffic car came within {closest:F1} m of the standing vehicle");
        Assert.True(guard.Respawns >= 1, "the held car is moved on");
        var from = mover.Transform.Position;
        rig.Engine.RunFor(2.0);
        run = Flat(mover.Transform.Position - from);
        Assert.True(run > 8f, $"the moved car drives on ({run:F1} m in 2 s)");
        Assert.True(Flat(mover.Transform.Position - rig.PlayerVehicle.Transform.Position) > guard.OutOfSight, "moved on out of sight");
        Assert.False(rig.Failed);
    }

    /// <summary>The player's car waits at the compound gate, its route turning into the road ahead: the cars on that
    /// road do not stand waiting for it for good, they go by in front of it.</summary>
    [Fact]
    public void Traffic_goes_by_a_player_who_waits_at_the_mouth_of_the_road_its_route_enters()
    {
        using var rig = new LevelSceneRig(1);
        rig.Start.startmission();
        var guard = rig.MainCamera.GetComponent<TrafficGuard>()!;
        rig.Controller!.Place(new Vector3(-100f, 0.3f, -122f), Rotations.Euler(0f, 90f, 0f));
        int passed = 0;
        var side = guard.Traffic.Select(m => MathF.Sign(m.Transform.Position.Z + 122f)).ToArray();
        for (int f = 0; f < 60 * 40; f++)
        {
            rig.Engine.Step(1);
            rig.Controller.SetInput(0f, 0f, 1f, true);
            for (int i = 0; i < guard.Traffic.Count; i++)
            {
                var p = guard.Traffic[i].Transform.Position;
                if (MathF.Abs(p.X + 90f) > 6f) continue;
                int now = MathF.Sign(p.Z + 122f);
                if (now != side[i] && side[i] != 0) passed++;
                side[i] = now;
            }
        }
        Assert.False(rig.Failed);
        Assert.True(passed >= 2, $"{passed} cars went by the gate in 40 s");
    }

    static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    [Fact]
    public void Leaving_the_map_fails_the_level()
    {
        using var rig = new LevelSceneRig(10);
        rig.Start.startmission();
        var edge = LevelWorld.GroundMin;
        rig.Controller!.Place(new Vector3(edge.X + 12f, 0.2f, 0f), Rotations.Euler(0f, -90f, 0f));
        for (int i = 0; i < 600 && !rig.Failed; i++)
        {
            rig.Controller.SetInput(1f, 0f, 0f, false);
            rig.Engine.Step(1);
        }
        Assert.True(rig.Failed);
        Assert.False(rig.Succeeded);
        Assert.Equal(Game.Scenes.LevelScene.LeftTheMap, FailureMessage(rig));
    }

    [Fact]
    public void The_jet_flying_into_a_building_fails_level_6()
    {
        using var rig = new LevelSceneRig(6);
        rig.Start.startmission();
        var jet = rig.Jet!;
        // low over the HQ town, heading north into its towers
        jet.InputEnabled = false;
        jet.Transform.SetPositionAndRotation(new Vector3(LevelWorld.HqStripX - 235f, 9f, 2380f), Quaternion.Identity);
        jet.CurrentSpeed = 40f;
        jet.GetComponent<Game.Cameras.PlayerController>()!.Engine(1f);
        // the jet's crash rule: it hits a solid crash volume, stops, burns, and the level fails 3 s later
        var crash = jet.GetComponent<PlaneFail>()!;
        rig.Engine.StepUntil(() => crash.fail, 60 * 8);
        float hit = rig.Engine.Time.GameTime;
        Assert.True(crash.sideFireJoy!.ActiveSelf);
        Assert.Equal(0f, jet.CurrentSpeed);
        Assert.False(rig.Failed);
        rig.Engine.StepUntil(() => rig.Failed, 60 * 4);
        Assert.InRange(rig.Engine.Time.GameTime - hit, PlaneFail.FailDelay, PlaneFail.FailDelay + 0.05f);
        Assert.False(rig.Succeeded);
    }

    [Fact]
    public void Only_the_handed_vehicle_answers_the_driving_keys()
    {
        // level 12: the jeep drives onto Trailer2, which stands with its controller on next to it
        using var rig = new LevelSceneRig(12);
        rig.Start.startmission();
        var driven = rig.Controller!;
        var others = rig.Engine.FindObjectsOfType<VehicleController>().Where(v => v != driven && v.Entity.ActiveInHierarchy).ToList();
        Assert.Contains(others, v => v.Entity == rig.Hub.Trailer2);
        var start = others.Select(v => v.Transform.Position).ToList();
        var from = driven.Transform.Position;

        rig.Engine.Input.SetVirtualAxis("Vertical", 1f);
        rig.Engine.RunFor(3.0);
        rig.Engine.Input.SetVirtualAxis("Vertical", 0f);

        Assert.True(Vector3.Distance(from, driven.Transform.Position) > 5f, "the player's vehicle drives");
        for (int i = 0; i < others.Count; i++)
            Assert.True(Vector3.Distance(start[i], others[i].Transform.Position) < 0.3f, $"{others[i].Entity.Name} stays");
    }

    public static TheoryData<int> GroundLevels()
    {
        var d = new TheoryData<int>();
        for (int l = 1; l <= 20; l++) if (l is not 6 and not 17) d.Add(l);
        return d;
    }

    /// <summary>
    /// Level 1's route runs east along z = 86 and turns north at x = 125 toward the depot's lifter. Driving at the turn
    /// at speed the arrow leads to the turn, not across the corner's inside; past the turn it points back to it. In the
    /// oncoming lane, heading east, it points along the road with a lean toward the route, not across the road. Out of
    /// the compound's gate (route turning north from z = -122 onto x = -86), a car turning tight inside the bend is led
    /// up the road, not across it.
    /// </summary>
    [Theory]
    [InlineData(108f, 86f, 90f, 14f, 108f, 126f, 85f, 90f)]   // 17 m before the turn at 14 m/s: aims at the turn's start
    [InlineData(150f, 86f, 90f, 0f, 118f, 130f, 84f, 97f)]    // 25 m past it, stopped: aims back at the turn
    [InlineData(60f, 97f, 90f, 0f, 94f, 106f, 85f, 88f)]      // 11 m beside the route, stopped: about 15 degrees across
    [InlineData(60f, 90f, 90f, 0f, 72f, 78f, 85f, 88f)]       // 4 m beside it (the next lane): the same
    [InlineData(60f, 87f, 90f, 0f, 67f, 69f, 85f, 88f)]       // on its line: the near lead
    [InlineData(-96f, -118f, 40f, 6f, -87f, -85f, -100f, -70f)] // inside the gate's bend, heading north-east
    public void Near_a_turn_the_arrow_leads_to_the_turn_and_back_to_it_when_missed(float x, float z, float yaw, float speed,
        float minX, float maxX, float minZ, float maxZ)
    {
        using var rig = new LevelSceneRig(1);
        rig.Start.startmission();
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        rig.Controller!.Place(new Vector3(x, 0.05f, z), heading);
        var body = rig.PlayerVehicle.GetComponent<Platform.Physics.Rigidbody>()!;
        body.Velocity = Vector3.Transform(new Vector3(0f, 0f, speed), heading);
        rig.Engine.Step(1);
        var arrow = rig.Hub.arrow!.GetComponent<GuidanceArrow>()!;
        Assert.InRange(arrow.Aim.X, minX, maxX);
        Assert.InRange(arrow.Aim.Z, minZ, maxZ);
    }

    /// <summary>Levels that end up a ramp on a truck deck (1) or in the cargo plane (4).</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void Beside_the_deck_the_arrow_leads_back_to_the_foot_of_the_ramp(int level)
    {
        using var rig = new LevelSceneRig(level);
        rig.Start.startmission();
        var route = rig.Guide.Route(level)!;
        int top = route.Count - 1;
        Assert.True(route[top].Y > 0.5f, "the route ends up high");
        int foot = top;
        while (foot > 0 && route[foot - 1].Y > 0.15f) foot--;
        // parked on the ground beside the raised end, as a player who drove at the marker stands
        Vector3 along = Vector3.Normalize((route[top] - route[foot]) with { Y = 0f });
        Vector3 side = new(along.Z, 0f, -along.X);
        Vector3 beside = (route[top] + route[foot - 0]) / 2f + side * 4f;
        rig.Controller!.Place(beside with { Y = 0.05f }, rig.PlayerVehicle.Transform.Rotation);
        rig.Engine.Step(3);
        var arrow = rig.Hub.arrow!.GetComponent<GuidanceArrow>()!;
        Assert.True(arrow.Aim.Y < 0.2f, $"aims at {arrow.Aim}, up on the deck");
        // on the route's line, before where it leaves the ground (the last vertex on the ground, the ramp's foot)
        var p = new RouteProgress();
        p.SetRoute(route, rig.Marker.Transform.Position);
        p.Update(route[foot - 1]);
        float footAt = p.Along;
        p = new RouteProgress();
        p.SetRoute(route, rig.Marker.Transform.Position);
        p.Update(arrow.Aim);
        Assert.True(p.Off < 0.2f);
        Assert.InRange(footAt - p.Along, arrow.RunUp - 2f, arrow.RunUp + 0.5f);
    }

    [Theory]
    [MemberData(nameof(GroundLevels))]
    public void The_shown_arrow_rides_on_the_handed_vehicle_and_points_along_the_route(int level)
    {
        using var rig = new LevelSceneRig(level);
        rig.Engine.Step(1);
        var arrow = rig.Hub.arrow!;
        Assert.True(arrow.ActiveInHierarchy);
        Assert.Equal(rig.PlayerVehicle.Transform, arrow.Transform.Parent);
        var guide = arrow.GetComponent<GuidanceArrow>()!;
        var route = rig.Guide.Route(level);
        Assert.NotNull(route);
        // it aims at a point of the route ahead of the vehicle's place on it and faces it
        var along = new Game.Level.RouteProgress();
        along.SetRoute(route, rig.Marker.Transform.Position);
        along.Update(rig.PlayerVehicle.Transform.Position);
        float vehicleAt = along.Along;
        along.Update(guide.Aim);
        Assert.True(along.Off < 0.05f, $"aim {along.Off:F2} m off the route");
        Assert.InRange(along.Along - vehicleAt, guide.NearLookAhead - 0.5f, guide.LookAhead + 0.5f);
        // seen from the camera it points where the aim lies: its length is the way there, moved at most along the
        // line of sight, and its face turns toward the camera
        Vector3 to = guide.Aim - arrow.Transform.Position;
        to.Y = 0f;
        to = Vector3.Normalize(to);
        Vector3 f = arrow.Transform.Forward;
        Vector3 sight = Vector3.Normalize(rig.MainCamera.Transform.Position - arrow.Transform.Position);
        Assert.True(MathF.Abs(Vector3.Dot(f, Vector3.Normalize(Vector3.Cross(to, sight)))) < 0.01f, "on the screen it points at the aim");
        Assert.True(Vector3.Dot(f, to) > 0.3f);
        Assert.True(Vector3.Dot(arrow.Transform.Up, sight) > MathF.Cos((90f - guide.MaxTilt) * MathF.PI / 180f) - 0.01f
                    || Vector3.Dot(arrow.Transform.Up, Vector3.UnitY) > 0.76f, "its face turns toward the camera");
        // the route starts at the vehicle and ends in its marker
        Assert.True(Vector3.Distance(route[0] * new Vector3(1, 0, 1), rig.PlayerVehicle.Transform.Position * new Vector3(1, 0, 1)) < 3f);
        Assert.True(Vector3.Distance(route[^1] * new Vector3(1, 0, 1), rig.Marker.Transform.Position * new Vector3(1, 0, 1)) < 3f);
    }
}

public class JetViewTests
{
    [Fact]
    public void The_view_key_switches_the_jet_between_the_chase_camera_and_the_cockpit()
    {
        using var rig = new LevelSceneRig(17);
        rig.Start.startmission();
        var render = rig.Engine.Rendering;
        var main = rig.MainCamera.GetComponent<Platform.Rendering.Camera>();
        Assert.Same(main, render.ActiveCamera);
        Assert.Equal(1500f, main!.FarClipPlane);

        rig.Engine.Input.SetVirtualButton("Camswitch", true);
        rig.Engine.Step(1);
        rig.Engine.Input.SetVirtualButton("Camswitch", false);
        rig.Engine.Step(1);
        Assert.Equal("Cockpit Camera", render.ActiveCamera!.Entity.Name);
        Assert.Same(rig.Hub.Plane1!.Transform, render.ActiveCamera.Transform.Parent);

        rig.Engine.Input.SetVirtualButton("Camswitch", true);
        rig.Engine.Step(1);
        rig.Engine.Input.SetVirtualButton("Camswitch", false);
        rig.Engine.Step(1);
        Assert.Same(main, render.ActiveCamera);
    }
}
