/*
 * Checks which contacts fail a mission and when: zones that fail at once, a crash that fails after
 * a delay, and obstacles that pause a moving path. Tests build small physics scenes, bring a
 * tagged box into a zone or drop one onto a vehicle, and read FailRequests as the count of
 * failures asked for. A ContactProbe on the same entity tells when the contact really happened,
 * which separates an ignored contact from one that never took place. Delays are measured in game
 * time, so a stopped time scale must hold them.
 */
using System.Numerics;
using Game.Mission;
using Game.Tests.Vehicles;
using Platform.Core;
using Platform.Packages.Flight;
using Platform.Packages.Paths;
using Platform.Physics;

namespace Game.Tests.Failure;

/// <summary>Counts the contacts its entity receives.</summary>
sealed class ContactProbe : Behaviour
{
    /// <summary>
    /// Counts entries and not time spent in contact, so a test can wait for the first or second
    /// entry by its number.
    /// </summary>
    public int TriggerEnters, CollisionEnters;
    protected override void OnTriggerEnter(Collider other) => TriggerEnters++;
    protected override void OnCollisionEnter(Collision collision) => CollisionEnters++;
}

public class FailureZoneTests
{
    [Theory]
    [InlineData("Player", 1)]
    [InlineData("Plane", 0)]
    [InlineData("fails", 0)]
    [InlineData(Entity.Untagged, 0)]
    public void Forbidden_zone_fails_the_level_in_the_step_the_player_enters(string tag, int fails)
    {
        using var engine = TestEngine.Create();
        ContactScene.MainCamera(engine);
        var zone = ContactScene.Zone(engine, "Water", Vector3.Zero, new Vector3(6f, 2f, 6f)).AddComponent<Missionfail>();
        var car = ContactScene.Box(engine, "PoliceCar", new Vector3(-20f, 0f, 0f), new Vector3(1.8f, 1f, 4f), tag);
        var probe = car.AddComponent<ContactProbe>();
        // The car rests outside the zone for a few steps, so that the move to the centre is an
        // entry.
        ContactScene.Steps(engine, 3);

        car.Transform.Position = Vector3.Zero;
        ContactScene.StepUntil(engine, () => probe.TriggerEnters == 1, 5);

        // Read in the very step in which the probe saw the entry, so the failure may not come a
        // step later.
        Assert.Equal(fails, zone.FailRequests);
        // Staying inside for 100 more steps must not ask for another failure.
        ContactScene.Steps(engine, 100);
        Assert.Equal(fails, zone.FailRequests);
    }

    [Theory]
    [InlineData("Plane", 1)]
    [InlineData("Player", 0)]
    [InlineData("parking", 0)]
    public void Route_zone_fails_the_level_when_the_plane_enters(string tag, int fails)
    {
        using var engine = TestEngine.Create();
        ContactScene.MainCamera(engine);
        // Planefail reacts to the tag "Plane" where the water zone reacts to "Player", so each
        // zone ignores the other's vehicle.
        var zone = ContactScene.Zone(engine, "NoFlyZone", Vector3.Zero, new Vector3(6f, 6f, 6f)).AddComponent<Planefail>();
        var plane = ContactScene.Box(engine, "Plane1", new Vector3(0f, 0f, -30f), new Vector3(4f, 1f, 4f), tag);
        var probe = plane.AddComponent<ContactProbe>();
        ContactScene.Steps(engine, 2);

        plane.Transform.Position = Vector3.Zero;
        ContactScene.StepUntil(engine, () => probe.TriggerEnters == 1, 5);

        Assert.Equal(fails, zone.FailRequests);
    }

    [Fact]
    public void Scene_called_failure_works_with_and_without_a_main_camera()
    {
        using var engine = TestEngine.Create();
        var f = engine.CreateEntity("Trigger").AddComponent<msfail>();
        // The first call runs before a main camera exists and still has to count, which makes two
        // requests in total.
        f.msfails();
        ContactScene.MainCamera(engine);
        f.msfails();
        Assert.Equal(2, f.FailRequests);
    }
}

public class PlaneCrashTests
{
    sealed class Rig
    {
        public required Entity Plane, Fire;
        public required PlaneFail Fail;
        public required JetFlightController Jet;
        public required ContactProbe Probe;
    }

    /// <summary>
    /// Builds a kinematic-style target that stays put, with a speed of 40, a minimum of 10 and a
    /// smoothing rate of 3. Since the jet controller is disabled, a change of speed in these tests
    /// comes from PlaneFail.
    /// </summary>
    static Rig Build(Engine engine)
    {
        ContactScene.MainCamera(engine);
        var plane = ContactScene.Box(engine, "Plane1", Vector3.Zero, new Vector3(6f, 1f, 6f));
        var jet = plane.AddComponent<JetFlightController>();
        jet.Enabled = false; // the plane stands still under the falling boxes; only the crash rule is tested
        jet.CurrentSpeed = 40f;
        jet.MinSpeed = 10f;
        jet.SmoothTime = 3f;
        var fire = engine.CreateEntity("sideFireJoy");
        fire.SetActive(false);
        var fail = plane.AddComponent<PlaneFail>();
        fail.sideFireJoy = fire;
        fail.fail = true; // start-up clears it
        return new Rig { Plane = plane, Fire = fire, Fail = fail, Jet = jet, Probe = plane.AddComponent<ContactProbe>() };
    }

    /// <summary>
    /// The box is not kinematic, so it falls from 2.5 onto the plane; x chooses the landing spot
    /// and keeps several boxes apart.
    /// </summary>
    static Entity Drop(Engine engine, string tag, float x) =>
        ContactScene.Box(engine, "Dropped", new Vector3(x, 2.5f, 0f), new Vector3(1f, 1f, 1f), tag, kinematic: false);

    [Fact]
    public void Crash_stops_the_plane_and_fails_3_s_of_game_time_later_once()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine);
        engine.Step(1);
        Assert.False(r.Fail.fail);

        Drop(engine, "Player", -1f);
        engine.Step(1);
        // Stops in the frame in which the crash flag goes up, so the game time taken next is the
        // start of the 3 s delay.
        engine.StepUntil(() => r.Fail.fail);
        float crash = engine.Time.GameTime;
        Assert.True(r.Fire.ActiveSelf);
        Assert.Equal(0f, r.Jet.CurrentSpeed);
        // The plane stops and the side control appears at once, but the failure itself must still
        // be waiting.
        Assert.Equal(0, r.Fail.FailRequests);

        // a second crash within the 3 s changes nothing
        engine.RunFor(1.0);
        Drop(engine, "Player", 1.5f);
        engine.StepUntil(() => r.Probe.CollisionEnters >= 2);
        // Confirms that the second contact really fell inside the delay; otherwise the single
        // failure at the end would prove nothing.
        Assert.True(engine.Time.GameTime - crash < 3f);

        // a stopped game holds the delay
        engine.Time.TimeScale = 0f;
        // These 10 s pass without game time, so a delay counted in real time would end here and be
        // caught by the next check.
        engine.RunFor(10.0);
        Assert.Equal(0, r.Fail.FailRequests);
        engine.Time.TimeScale = 1f;

        engine.StepUntil(() => r.Fail.FailRequests != 0);
        // The delay ends in the first frame at or after 3 s, so it may be late by one frame of
        // 1/60 s, plus a little for rounding.
        Assert.InRange(engine.Time.GameTime - crash, 3f, 3f + 1f / 60f + 1e-4f);

        engine.RunFor(10.0);
        Assert.Equal(1, r.Fail.FailRequests);
    }

    [Fact]
    public void Only_a_player_entity_crashes_the_plane()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine);
        Drop(engine, "fails", 0f);
        engine.RunFor(5.0);
        // The contact did take place, so the unchanged state below comes from the tag and not from
        // a missed collision.
        Assert.Equal(1, r.Probe.CollisionEnters);
        Assert.False(r.Fail.fail);
        Assert.False(r.Fire.ActiveSelf);
        Assert.Equal(40f, r.Jet.CurrentSpeed);
        Assert.Equal(0, r.Fail.FailRequests);
    }

    [Fact]
    public void Parking_zone_slows_the_plane_a_step_on_each_entry_and_never_fails()
    {
        using var engine = TestEngine.Create();
        var r = Build(engine);
        ContactScene.Zone(engine, "Airstrip", new Vector3(0f, 0f, 40f), new Vector3(10f, 4f, 10f), "parking");
        ContactScene.Steps(engine, 2);

        float speed = 40f;
        for (int entry = 1; entry <= 2; entry++)
        {
            r.Plane.Transform.Position = new Vector3(0f, 0f, 40f);
            ContactScene.StepUntil(engine, () => r.Probe.TriggerEnters == entry, 5);
            // One entry applies a single smoothing step toward the minimum: the first takes off
            // (40 - 10) * 3 * Step, and the second takes a little less because the gap has shrunk.
            speed += (10f - speed) * 3f * ContactScene.Step;
            Assert.Equal(speed, r.Jet.CurrentSpeed, 4);
            ContactScene.Steps(engine, 20);
            Assert.Equal(speed, r.Jet.CurrentSpeed, 4); // staying does not slow it further
            // The plane has to leave the zone, with steps to notice it, or the next placement
            // would not count as a new entry.
            r.Plane.Transform.Position = Vector3.Zero;
            ContactScene.Steps(engine, 3);
        }
        Assert.False(r.Fail.fail);
        engine.RunFor(5.0);
        Assert.Equal(0, r.Fail.FailRequests);
    }
}

public class PathObstacleTests
{
    /// <summary>A box moving along x at 1 m/s on a path, with the path-contact failure rule and a contact counter.</summary>
    static (Entity Traffic, PathMover Path, Planefail Fail, ContactProbe Probe) AirTraffic(Engine engine)
    {
        ContactScene.MainCamera(engine);
        var traffic = ContactScene.Box(engine, "AirTraffic", Vector3.Zero, new Vector3(6f, 1f, 6f));
        var path = traffic.AddComponent<PathMover>();
        path.Points.Add(Vector3.Zero);
        // At 1 m/s the 100 m path outlasts these tests, so a plane that stands still was paused
        // and has not just arrived.
        path.Points.Add(new Vector3(100f, 0f, 0f));
        path.Speed = 1f;
        path.FaceAlongPath = false;
        path.MoveInFixedStep = true;
        return (traffic, path, traffic.AddComponent<Planefail>(), traffic.AddComponent<ContactProbe>());
    }

    [Fact]
    public void Each_fails_contact_pauses_the_path_and_fails_3_s_later()
    {
        using var engine = TestEngine.Create();
        var (traffic, path, fail, probe) = AirTraffic(engine);
        engine.Step(1);

        ContactScene.Box(engine, "Wreck", new Vector3(0f, 2.5f, 0f), Vector3.One, "fails", kinematic: false);
        engine.StepUntil(() => probe.CollisionEnters != 0);
        float first = engine.Time.GameTime;
        // The pause comes in the same step as the contact, and the position taken next must then
        // hold exactly for a second.
        Assert.True(path.IsPaused);
        var held = traffic.Transform.Position;

        engine.RunFor(1.0);
        Assert.Equal(held, traffic.Transform.Position);
        // Landing at x = 2 keeps this box clear of the first one while it still hits the 6 wide
        // traffic box.
        ContactScene.Box(engine, "Wreck2", new Vector3(2f, 2.5f, 0f), Vector3.One, "fails", kinematic: false);
        engine.StepUntil(() => probe.CollisionEnters != 1);
        float second = engine.Time.GameTime;
        // The second contact has come before the first delay ran out, so two delays now overlap.
        Assert.Equal(0, fail.FailRequests);

        engine.Time.TimeScale = 0f;
        engine.RunFor(10.0);
        Assert.Equal(0, fail.FailRequests);
        engine.Time.TimeScale = 1f;

        engine.StepUntil(() => fail.FailRequests != 0);
        Assert.InRange(engine.Time.GameTime - first, 3f, 3f + 1f / 60f + 1e-4f);
        engine.Time.TimeScale = 1f; // the failure dialog froze the level; the second contact's delay must still run
        // Each contact keeps its own 3 s, counted from its own time, unlike the plane crash, where
        // a second hit adds nothing.
        engine.StepUntil(() => fail.FailRequests != 1);
        Assert.InRange(engine.Time.GameTime - second, 3f, 3f + 1f / 60f + 1e-4f);
        engine.RunFor(10.0);
        Assert.Equal(2, fail.FailRequests);
    }

    [Fact]
    public void Other_contacts_leave_the_path_running()
    {
        using var engine = TestEngine.Create();
        var (traffic, path, fail, probe) = AirTraffic(engine);
        ContactScene.Box(engine, "Crate", new Vector3(0f, 2.5f, 0f), Vector3.One, "Player", kinematic: false);

        engine.RunFor(5.0);

        Assert.Equal(1, probe.CollisionEnters);
        Assert.False(path.IsPaused);
        // At 1 m/s the box should have gone about 5 m in 5 s; more than 4 shows that the contact
        // did not pause it.
        Assert.True(traffic.Transform.Position.X > 4f);
        Assert.Equal(0, fail.FailRequests);
    }
}
