/*
 * Takes both bikes through whole rides on the flat rig and checks ranges of speed, tilt and
 * position rather than exact values. Each test makes its own BikeRig, holds or releases controls
 * through the static VehicleInput, then steps for a set time or until a condition holds. The crash
 * test follows the chain from the hit to the ragdoll, the disabled hub, the rider's return and the
 * sensor armed again.
 */
using System.Numerics;
using Game.Scenes.Bikes;
using Game.Wheels;
using Platform.Maths;
using Platform.Physics;

namespace Game.Tests.Wheels;

/// <summary>The real bikes with their riders on flat ground: speed, brakes, turning, landing, crashing, reset.</summary>
public class BikeScenarioTests
{
    [Fact]
    public void QuadReachesItsTopSpeedAndStopsUnderBothBrakes()
    {
        // The bike starts at the floor's centre, so it has 600 m ahead for 8 s of full gas and the
        // braking after it.
        using var rig = new BikeRig(moto: false, groundSize: 1200f);
        VehicleInput.Down(VehiclesInputType.Gas);
        rig.Seconds(8f);
        Assert.InRange(rig.ForwardSpeed, BikePrefabs.QuadTopSpeed * 0.95f, BikePrefabs.QuadTopSpeed * 1.03f);
        VehicleInput.Up(VehiclesInputType.Gas);
        VehicleInput.Down(VehiclesInputType.FrontBrake);
        VehicleInput.Down(VehiclesInputType.BackBrake);
        rig.Seconds(5f);
        Assert.True(rig.Speed < 0.5f, $"still at {rig.Speed} m/s");
        Assert.True(rig.Upright > 0.95f);
    }

    [Fact]
    public void MotorbikeRidesStraightAndSteadyAtTopSpeed()
    {
        // 18 s at up to 25.5 m/s is less than 460 m, within the 750 m of floor ahead of the start.
        using var rig = new BikeRig(moto: true, groundSize: 1500f);
        VehicleInput.Down(VehiclesInputType.Gas);
        rig.Seconds(8f);
        // The watch begins after 8 s of gas, so the figures describe the steady ride and not the
        // launch.
        float x0 = rig.Bike.Transform.Position.X, most = 0f, wobble = 0f;
        rig.Seconds(10f, () =>
        {
            // Right.Y is the sine of the lean, so the limit of 0.05 is about 3 degrees.
            most = MathF.Max(most, MathF.Abs(rig.Bike.Transform.Right.Y));
            // the front wheel turns about its axle only: no shimmy at speed
            var w = rig.Bike.wheels[0].body!;
            Vector3 axle = w.Transform.Right, om = w.AngularVelocity;
            // Takes the spin about the axle out of the angular velocity; the length of what is
            // left is the turning about other axes.
            wobble = MathF.Max(wobble, (om - Vector3.Dot(om, axle) * axle).Length());
        });
        Assert.InRange(rig.ForwardSpeed, 24f, 25.5f);
        Assert.True(most < 0.05f, $"leaned to {most}");
        Assert.True(wobble < 0.5f, $"front wheel wobbled at {wobble} rad/s");
        Assert.True(MathF.Abs(rig.Bike.Transform.Position.X - x0) < 3f, "kept its line");
    }

    [Fact]
    public void MotorbikeHoldsATenMetreTurnUpright()
    {
        using var rig = new BikeRig(moto: true);
        // The centre lies 10 m to the left of the start, so the bike begins on the circle and
        // heads along its tangent.
        var centre = new Vector2(-10f, 0f);
        float integral = 0f, lastR = 10f;
        void Ride()
        {
            // a rider holding the line: the bar is turned further left the further out the bike runs and the faster
            // it drifts out; the controls turn the bar at a rate, so they chase that angle
            var p = rig.Bike.Transform.Position;
            float r = Vector2.Distance(new(p.X, p.Z), centre);
            float dt = 1f / 60f, err = r - 10f, rate = (r - lastR) / dt;
            lastR = r;
            // The clamp stops a long error from building up without end: this term adds at most 10
            // degrees of bar.
            integral = Math.Clamp(integral + err * dt, -10f, 10f);
            // Degrees of bar to the left. On the circle without drift it is 16; half a metre
            // outside, with no drift and no integral, it is 16 + 4 * 0.5 = 18.
            float bar = 16f + 4f * err + 6f * rate + 1f * integral;
            // Negative input steers left, hence the minus sign. A gap of 4 degrees or more gives
            // full input and a smaller one gives its share, so the bar does not hunt around the
            // angle.
            VehicleInput.steering = Math.Clamp(-(bar - rig.Bike.steering!.rotation) / 4f, -1f, 1f);
            float v = Vector3.Dot(rig.Frame.Velocity, rig.Bike.Transform.Forward);
            // Keeps the speed near 8 to 8.5 m/s: full gas below, a touch of reverse input above,
            // and nothing in between.
            VehicleInput.gas = v < 8f ? 1f : v > 8.5f ? -0.1f : 0f;
        }
        // The first 15 s let the bike settle into the circle; only the next 8 s are measured, with
        // the same rider.
        rig.Seconds(15f, Ride);
        float low = float.MaxValue, high = 0f, leastUp = 1f, speed = 0f;
        rig.Seconds(8f, () =>
        {
            Ride();
            var p = rig.Bike.Transform.Position;
            float r = Vector2.Distance(new(p.X, p.Z), centre);
            low = MathF.Min(low, r); high = MathF.Max(high, r);
            leastUp = MathF.Min(leastUp, rig.Upright);
            // Each of the 480 frames adds its share, so the sum ends as the mean speed.
            speed += rig.Speed / (8f * 60f);
        });
        Assert.InRange(speed, 7.5f, 8.8f);
        Assert.True(low > 9f && high < 11f, $"radius {low}..{high}");
        // leaning into the turn (about 33 degrees at 8 m/s on 10 m), not falling
        Assert.InRange(leastUp, 0.6f, 0.97f);
        Assert.False(rig.Ragdoll.IsActive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoMetreDropLandsUpright(bool moto)
    {
        using var rig = new BikeRig(moto, start: new Vector3(0f, 2f, 0f));
        float lowest = float.MaxValue;
        // Watched on every frame, because the wheels are lowest during the landing and have come
        // up again by the end.
        rig.Seconds(3f, () => lowest = MathF.Min(lowest, rig.Bike.wheels.Min(w => w.body!.Transform.Position.Y)));
        Assert.True(rig.Upright > 0.95f, $"up·y {rig.Upright}");
        Assert.True(lowest > 0.2f, $"a wheel sank to {lowest}");
        Assert.False(rig.Ragdoll.IsActive, "the rider stays on");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void HeadOnCrashThrowsTheRiderAndPutsBothBack(bool moto)
    {
        using var rig = new BikeRig(moto);
        var wall = rig.Engine.CreateEntity("Wall");
        // The wall is 1 m thick and 3 m high, so it stands on the floor with its near face at z =
        // 29.5.
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        VehicleInput.Down(VehiclesInputType.Gas);
        rig.Engine.StepUntil(() => rig.Ragdoll.IsActive, 60 * 10);
        VehicleInput.Up(VehiclesInputType.Gas);
        // The crash switches several things together: the hub stops taking input, the ragdoll
        // bodies are handed to physics, and the ragdoll's renderers replace the driver's.
        Assert.False(rig.Hub.Enabled);
        var pelvis = rig.Ragdoll.rootBody!;
        Assert.False(pelvis.IsKinematic);
        Assert.True(rig.Ragdoll.driverRender.All(r => !r.Enabled) && rig.Ragdoll.ragdollRender.All(r => r.Enabled));
        rig.Seconds(0.5f);
        // The seat is read after the same half second, so the distance is taken from the bike
        // where it is now, not from where it hit.
        var seat = rig.Rider.Transform.Position;
        Assert.True(Vector3.Distance(pelvis.Transform.Position, seat) > 0.3f, "thrown off the seat");
        int frames = 0;
        // Waits for both, since the rider's return and the bike's righting are separate
        // conditions.
        rig.Engine.StepUntil(() => { frames++; return !rig.Ragdoll.IsActive && rig.Upright > 0.9f; }, 60 * 6);
        Assert.True(rig.Hub.Enabled);
        Assert.False(rig.Sensor.isActive);
        rig.Seconds(3.1f);
        Assert.True(rig.Sensor.isActive, "armed again 3 s after the rider is back");
    }

    [Fact]
    public void BikeOnItsSideIsPutBackWhereItStoodUpright()
    {
        using var rig = new BikeRig(moto: false);
        rig.Seconds(3.2f); // one upright sample
        var stood = rig.Bike.Transform.Position;
        // The 6 m shift tells a return to the sampled spot from a righting on the spot: the bike
        // must end within 2.5 m of where it stood.
        rig.Bike.Transform.SetPositionAndRotation(stood + new Vector3(6f, 0.8f, 0f), Rotations.Euler(0f, 0f, 90f));
        rig.Seconds(1.5f);
        Assert.True(rig.Upright < 0.2f, "lies on its side");
        rig.Engine.StepUntil(() => rig.Upright > 0.9f, 60 * 5);
        Assert.True(Vector3.Distance(rig.Bike.Transform.Position, stood) < 2.5f);
    }
}
