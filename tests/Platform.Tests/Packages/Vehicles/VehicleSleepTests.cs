/*
 * Tests when a vehicle's body may sleep, what it keeps while asleep, and what has to wake it. Most
 * tests park a vehicle with its input off, step the world until the body sleeps, then make one
 * change and look at the body again. UntilAsleep does the waiting and also fails if the vehicle
 * slept while still moving. The last test covers the opposite case: an unbraked car that rolls
 * slowly must stay awake.
 */
using System.Numerics;
using Platform.Input;
using Platform.Packages.Vehicles;
using Platform.Physics;
using Xunit.Abstractions;

namespace Platform.Tests.Packages.Vehicles;

/// <summary>A braked vehicle at rest sleeps without probing the ground, and whatever could move it wakes it.</summary>
public class VehicleSleepTests(ITestOutputHelper output)
{
    public static TheoryData<string> Kinds => VehicleControllerTests.Kinds;

    /// <summary>Steps until the vehicle sleeps (at most <paramref name="seconds"/>); the seconds that took.</summary>
    static float UntilAsleep(VehicleWorld w, VehicleController car, float seconds = 4f)
    {
        int n = (int)(seconds / VehicleWorld.Dt);
        for (int i = 0; i < n; i++)
        {
            // Checked before stepping, so a vehicle that already sleeps returns 0 and the world
            // doesn't advance.
            if (car.Body!.IsSleeping)
            {
                // it went to sleep at rest, not in the middle of settling on its springs
                Assert.True(car.Body.Velocity.Length() < 0.05f && car.Body.AngularVelocity.Length() < 0.05f,
                    $"{car.Preset.Name} fell asleep moving at {car.Body.Velocity.Length()} m/s");
                return i * VehicleWorld.Dt;
            }
            w.Steps(1);
        }
        Assert.Fail($"{car.Preset.Name} still awake after {seconds} s, moving {car.Body!.Velocity.Length()} m/s");
        // Not reached, because Assert.Fail throws. It gives the method its return value on this
        // path.
        return seconds;
    }

    /// <summary>
    /// Returns the vehicle asleep with its input still off, so a test that wants to drive it must
    /// switch InputEnabled on. Without a position it starts 5 cm above the origin.
    /// </summary>
    static VehicleController ParkedAsleep(VehicleWorld w, string kind = "PoliceCar", Vector3? at = null)
    {
        var car = w.Vehicle(kind, at ?? new Vector3(0f, 0.05f, 0f));
        car.InputEnabled = false;
        UntilAsleep(w, car);
        return car;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Parked_it_falls_asleep_and_then_casts_no_rays_and_stays_exactly_where_it_is_on_its_wheels(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, 0f));
        car.InputEnabled = false;
        float took = UntilAsleep(w, car);
        output.WriteLine($"{kind}: asleep after {took:F2} s");
        // The lower bound catches a vehicle that sleeps before its springs have had time to
        // settle.
        Assert.InRange(took, 0.5f, 3f);

        var physics = w.Engine.Physics;
        // The count is read once the vehicle sleeps, so any wheel ray cast during the next 3 s
        // makes the comparison fail.
        int rays = physics.WheelRaycasts;
        Vector3 at = car.Transform.Position;
        Quaternion turned = car.Transform.Rotation;
        var poses = car.Wheels.Select(wh => { wh.GetWorldPose(out var p, out _); return p; }).ToList();
        w.Seconds(3f);
        Assert.True(car.Body!.IsSleeping);
        Assert.Equal(rays, physics.WheelRaycasts);
        // Compared without tolerance: a sleeping body must not drift even by rounding.
        Assert.Equal(at, car.Transform.Position);
        Assert.Equal(turned, car.Transform.Rotation);
        // the wheels still stand on the ground where they stood: nothing sinks or hangs
        for (int i = 0; i < car.Wheels.Count; i++)
        {
            var wh = car.Wheels[i];
            // No rays were cast since it fell asleep, so the contact and its force must have been
            // kept from before.
            Assert.True(wh.GetGroundHit(out var hit) && hit.Force > 0f, $"{wh.Name} lost the ground");
            wh.GetWorldPose(out var p, out _);
            Assert.Equal(poses[i], p);
            // The ground is at y = 0, so a wheel standing on it has its centre one radius up, to
            // two decimals.
            Assert.Equal(wh.Radius, p.Y, 2);
        }
    }

    [Fact]
    public void Asleep_it_wakes_on_the_throttle_key_and_drives_off()
    {
        using var w = new VehicleWorld();
        var car = ParkedAsleep(w);
        car.InputEnabled = true;
        // the coasting brake holds it as the parking brake did: still asleep
        w.Seconds(1f);
        Assert.True(car.Body!.IsSleeping);
        Vector3 from = car.Transform.Position;
        w.Engine.Input.FeedKey(Key.UpArrow, true);
        // Two steps are allowed for the key to be read and the body to wake.
        w.Steps(2);
        Assert.False(car.Body.IsSleeping);
        w.Seconds(1f);
        w.Engine.Input.FeedKey(Key.UpArrow, false);
        Assert.True(car.Speed > 2f, $"speed {car.Speed}");
        // The dot product measures travel along the car's nose, so being pushed sideways or
        // rolling back wouldn't pass.
        Assert.True(Vector3.Dot(car.Transform.Position - from, car.Transform.Forward) > 1f);
    }

    [Theory]
    [InlineData("impulse")]
    [InlineData("crash")]
    public void Asleep_it_wakes_when_pushed_and_moves(string push)
    {
        using var w = new VehicleWorld();
        var car = ParkedAsleep(w);
        Vector3 from = car.Transform.Position;
        if (push == "impulse")
            car.Body!.AddForce(new Vector3(3f * car.Body.Mass, 0f, 0f), ForceMode.Impulse);
        else
        {
            // a heavy crate thrown at its side
            var crate = w.Engine.CreateEntity("Crate");
            // The crate's near face starts at x = -3.5 and its underside 0.3 m up, so it flies
            // clear of the ground towards the car's side.
            crate.Transform.Position = new Vector3(-4f, 0.8f, 0f);
            crate.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
            var rb = crate.AddComponent<Rigidbody>();
            rb.Mass = 2000f;
            rb.Velocity = new Vector3(8f, 0f, 0f);
        }
        // Checked for the impulse alone: after two steps at 8 m/s the crate is still on its way
        // and the car may rightly be asleep.
        if (push == "impulse")
        {
            w.Steps(2);
            Assert.False(car.Body!.IsSleeping);
        }
        w.Seconds(1f);
        output.WriteLine($"{push}: moved {Vector3.Distance(from, car.Transform.Position):F2} m");
        // Both pushes point along +x, so one signed check fits them.
        Assert.True(car.Transform.Position.X - from.X > 0.3f);
        Assert.True(car.Transform.Up.Y > 0.95f);
    }

    [Fact]
    public void Asleep_on_a_parked_transporter_it_wakes_when_the_truck_drives_and_rides_on_the_deck()
    {
        using var w = new VehicleWorld();
        var truck = w.Transporter(new Vector3(0f, 0.05f, 0f), out var deck);
        truck.InputEnabled = false;
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 1.3f, -2f));
        car.InputEnabled = false;
        UntilAsleep(w, car);
        // The car is already asleep here, so this waits for whatever time the truck still needs.
        UntilAsleep(w, truck);
        Vector3 onDeck = truck.Transform.InverseTransformPoint(car.Transform.Position);
        Vector3 from = car.Transform.Position;

        truck.InputEnabled = true;
        float worst = 0f;
        for (int i = 0; i < 250; i++)
        {
            truck.SetInput(0.5f, 0f, 0f, false);
            w.Steps(1);
            // Tracked at every step, so a car that slides and comes back is caught too.
            worst = MathF.Max(worst, Vector3.Distance(onDeck, truck.Transform.InverseTransformPoint(car.Transform.Position)));
        }
        output.WriteLine($"carried {Vector3.Distance(from, car.Transform.Position):F1} m, moved {worst:F3} m on the deck");
        Assert.False(car.Body!.IsSleeping);
        // Shows that the truck really carried the car. If it had stood still, the limit on deck
        // movement would prove nothing.
        Assert.True(Vector3.Distance(from, car.Transform.Position) > 2f);
        Assert.True(worst < 0.25f, $"the car moved {worst} m on the deck");
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == deck));
    }

    [Theory]
    [InlineData("lowered")]
    [InlineData("removed")]
    public void Asleep_on_a_platform_it_wakes_when_the_platform_moves_or_goes(string change)
    {
        using var w = new VehicleWorld();
        var slab = w.Engine.CreateEntity("Slab");
        // The slab's centre at 0.25 and its height of 0.5 put its top at 0.5, and the car starts 5
        // cm above that.
        slab.Transform.Position = new Vector3(0f, 0.25f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.Size = new Vector3(6f, 0.5f, 8f);
        var car = ParkedAsleep(w, at: new Vector3(0f, 0.55f, 0f));
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == box));
        float y = car.Transform.Position.Y;

        // Lowering moves the top from 0.5 to 0.3. Disabling the collider leaves the ground at 0 as
        // the next support.
        if (change == "lowered") slab.Transform.Position = new Vector3(0f, 0.05f, 0f);
        else box.Enabled = false;
        w.Steps(2);
        Assert.False(car.Body!.IsSleeping);
        w.Seconds(2f);
        float drop = y - car.Transform.Position.Y;
        output.WriteLine($"{change}: dropped {drop:F3} m");
        // The expected drops are 0.2 m when lowered and 0.5 m when removed, each with 2 cm of
        // tolerance for the springs.
        Assert.InRange(drop, change == "lowered" ? 0.18f : 0.48f, change == "lowered" ? 0.22f : 0.52f);
        Assert.All(car.Wheels, wh => Assert.True(wh.IsGrounded));
    }

    [Fact]
    public void Asleep_and_placed_somewhere_else_it_finds_the_ground_there()
    {
        using var w = new VehicleWorld();
        var block = w.Engine.CreateEntity("Block");
        block.Transform.Position = new Vector3(20f, 0.5f, 0f);
        var top = block.AddComponent<BoxCollider>();
        top.Size = new Vector3(6f, 1f, 8f);
        var car = ParkedAsleep(w);
        // The block's top is at y = 1. A contact kept from the old spot would name the ground's
        // collider, so the check below needs a fresh probe.
        car.Place(new Vector3(20f, 1.05f, 0f), Quaternion.Identity);
        w.Seconds(2f);
        Assert.All(car.Wheels, wh => Assert.True(wh.GetGroundHit(out var hit) && hit.Collider == top));
        Assert.InRange(car.Transform.Position.Y, 0.95f, 1.05f);
        Assert.True(car.Transform.Up.Y > 0.999f);
    }

    [Fact]
    public void Rolling_slowly_with_nothing_braking_it_keeps_rolling_and_stays_awake()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, 0f));
        // Long enough to settle, yet no longer than the shortest time in which a parked vehicle is
        // expected to fall asleep above.
        w.Seconds(0.5f);
        // no controller: nothing brakes the wheels but the tyres' rolling resistance
        car.Enabled = false;
        car.Body!.Velocity = car.Transform.Forward * 0.3f;
        Vector3 from = car.Transform.Position;
        w.Seconds(2f);
        float rolled = Vector3.Distance(from, car.Transform.Position);
        output.WriteLine($"rolled {rolled:F2} m, speed {car.Body.Velocity.Length():F3} m/s");
        // asleep after a second below Jitter's own threshold (0.32 m/s) it would have stopped at about 0.25 m
        Assert.False(car.Body.IsSleeping);
        // At a steady 0.3 m/s the car would cover 0.6 m in 2 s. The limit leaves room for rolling
        // resistance but not for a stop partway.
        Assert.True(rolled > 0.33f, $"rolled {rolled} m");
        Assert.True(car.Body.Velocity.Length() > 0.05f);
    }
}
