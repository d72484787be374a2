/*
 * Tests the path from firing to destruction: JetWeapons locks a FlightTarget, launches rockets
 * from a fixed pool, and their hits lower the target's health until it swaps its intact model for
 * the wreck. Rig builds a jet and one target at a chosen position and runs one step, so the lock
 * is already decided when a test begins. The tests then fire, let time pass and read the pool, the
 * target and the counters.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Flight;
using Platform.Physics;

namespace Platform.Tests.Packages.Flight;

public class JetWeaponsTests
{
    /// <summary>
    /// Creates a bare entity without collider or behaviour, so what makes it fly and hit is added
    /// by the weapons' pool.
    /// </summary>
    static readonly Prefab Rocket = new("Rocket", static e => e.CreateEntity("Rocket"));

    sealed class Rig : IDisposable
    {
        public readonly Engine Engine = TestEngine.Create();
        public readonly JetWeapons Weapons;
        public readonly FlightTarget Target;
        public readonly Entity Intact, Wreck;
        public readonly ExplosionEffect Explosion;
        public int DestroyedEvents;

        public Rig(Vector3 targetAt)
        {
            var jet = Engine.CreateEntity("Jet");
            jet.Transform.Position = new Vector3(0f, 50f, 0f);
            jet.AddComponent<BoxCollider>().Size = new Vector3(10f, 2f, 12f);
            Weapons = jet.AddComponent<JetWeapons>();
            Weapons.Projectile = Rocket;
            Weapons.PoolSize = 4;
            Weapons.Muzzles.Clear();
            // The jet's box ends at z = 6, so a rocket leaving at 7 starts outside its own jet.
            Weapons.Muzzles.Add(new Vector3(0f, 0f, 7f));

            var t = Engine.CreateEntity("Tank");
            t.Transform.Position = targetAt;
            t.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
            Intact = Engine.CreateEntity("Intact", t.Transform);
            Wreck = Engine.CreateEntity("Wreck", t.Transform);
            // Wreck and explosion start inactive, so finding them active later shows that the
            // destruction switched them on.
            Wreck.SetActive(false);
            var fx = Engine.CreateEntity("Explosion", t.Transform);
            Explosion = fx.AddComponent<ExplosionEffect>();
            Explosion.Fire = Engine.CreateEntity("Fire", fx.Transform).Transform;
            fx.SetActive(false);
            Target = t.AddComponent<FlightTarget>();
            Target.Kind = "tank";
            Target.Health = 150f;
            Target.Intact = Intact;
            Target.Wreck = Wreck;
            Target.Explosion = Explosion;
            // Counts calls and does not just set a flag, so a repeated event would be noticed.
            Target.Destroyed += _ => DestroyedEvents++;
            Weapons.Targets.Add(Target);
            Engine.Step(1);
        }

        public void Dispose() => Engine.Dispose();
    }

    [Fact]
    public void Rockets_home_on_the_locked_target_and_the_second_hit_destroys_it_once()
    {
        // ahead and below, 20 degrees off the nose to the right: inside the lock cone, not on the rockets' first line
        float a = 20f * Mathx.Deg2Rad;
        // Works out to about x = 137 and z = 376, with the target 20 below the jet's height.
        using var r = new Rig(new Vector3(MathF.Sin(a) * 400f, 30f, MathF.Cos(a) * 400f));
        Assert.Same(r.Target, r.Weapons.LockedTarget);
        r.Weapons.Firing = true;
        r.Engine.Step(1);
        r.Weapons.Firing = false;
        Assert.Equal(1, r.Weapons.Fired);
        r.Engine.RunFor(3.0);
        // One hit takes 100 of the 150, so the next one finishes the target.
        Assert.Equal(50f, r.Target.Health);
        Assert.False(r.Target.IsDestroyed);
        Assert.Same(r.Target, r.Weapons.Pool[0].LastHit);

        r.Weapons.Fire();
        r.Weapons.Fire();
        r.Engine.RunFor(3.0);
        Assert.True(r.Target.IsDestroyed);
        Assert.Equal(1, r.DestroyedEvents);
        Assert.False(r.Intact.ActiveSelf);
        Assert.True(r.Wreck.ActiveSelf);
        Assert.True(r.Explosion.Entity.ActiveSelf);
        // With its collider off, the destroyed target no longer stops a rocket that arrives late.
        Assert.False(r.Target.GetComponent<BoxCollider>()!.Enabled);
        // a destroyed target holds no lock; the rocket still on its way flies on and expires
        Assert.Null(r.Weapons.LockedTarget);
        r.Engine.RunFor(1.0);
        Assert.All(r.Weapons.Pool, p => Assert.False(p.Entity.ActiveSelf));
    }

    [Theory]
    [InlineData(40f, 400f)]   // outside the cone
    [InlineData(10f, 1500f)]  // out of range
    public void Outside_the_lock_the_rockets_fly_straight_on_and_miss(float degrees, float distance)
    {
        float a = degrees * Mathx.Deg2Rad;
        // The target is level with the jet, so only the angle or only the distance rules out the
        // lock: 40 degrees at 400, or 10 degrees at 1500.
        using var r = new Rig(new Vector3(MathF.Sin(a) * distance, 50f, MathF.Cos(a) * distance));
        Assert.Null(r.Weapons.LockedTarget);
        r.Weapons.Fire();
        var rocket = r.Weapons.Pool[0];
        r.Engine.Step(30);
        // The target lies about 260 to the right, so any homing would show as a sideways drift.
        Assert.Equal(0f, rocket.Transform.Position.X, 3);
        r.Engine.RunFor(5.0);
        Assert.False(r.Target.IsDestroyed);
        Assert.Null(rocket.LastHit);
        Assert.False(rocket.Entity.ActiveSelf);
    }

    [Fact]
    public void Rockets_stand_still_while_the_game_is_stopped_and_the_fire_button_waits_its_interval()
    {
        using var r = new Rig(new Vector3(0f, 50f, 800f));
        r.Weapons.Firing = true;
        r.Engine.Step(1);
        Assert.Equal(1, r.Weapons.Fired);
        var rocket = r.Weapons.Pool[0].Transform;
        r.Engine.Time.TimeScale = 0f;
        var at = rocket.Position;
        r.Engine.Step(60);
        Assert.Equal(at, rocket.Position);
        // Sixty frames would cover three firing intervals in real time, so the count staying at 1
        // shows that the interval runs on scaled time too.
        Assert.Equal(1, r.Weapons.Fired);
        r.Engine.Time.TimeScale = 1f;
        // one rocket every 0.3 s: 1 s later three more
        r.Engine.RunFor(1.0);
        // The button is still held: launches at 0.3, 0.6 and 0.9 s add three to the first.
        Assert.Equal(4, r.Weapons.Fired);
        // the pool of four is used up until a rocket ends
        r.Engine.RunFor(0.5);
        // More launches fall due at about 1.2 and 1.5 s, but all four pooled rockets are still in
        // flight.
        Assert.Equal(4, r.Weapons.Fired);
    }
}
