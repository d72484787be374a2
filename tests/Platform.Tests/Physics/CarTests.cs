/*
 * Tests wheel colliders through a small hand-built car, without the vehicle controller. TestCar
 * makes a chassis with four child wheels, and its Drive method sets the wheel torques and steering
 * that the next physics steps use. The tests settle the car on its springs, drive or brake it, and
 * compare speed, slip, spin and load with values worked out by hand. They cover braking, slopes,
 * steering, a disabled wheel, the limits of tyre grip, wheels in the air and a moving floor. Times
 * are counted in steps of 0.02 s.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A 1200 kg car on four wheel colliders, front along +z.</summary>
sealed class TestCar
{
    public readonly Entity Root;
    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels; // front left, front right, rear left, rear right

    public TestCar(Engine engine, Vector3 position, Quaternion? rotation = null)
    {
        Root = engine.CreateEntity("Car");
        Root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var box = Root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.8f, 0.6f, 4f);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = 1200f;
        // A centre of mass 0.2 m below the chassis centre makes the car less ready to tip.
        Body.CenterOfMass = new Vector3(0, -0.2f, 0);
        Wheels = new WheelCollider[4];
        int i = 0;
        // The order fixes the wheel numbers: 0 and 1 in front, 2 and 3 at the rear. Drive and the
        // tests rely on it.
        foreach (var (x, z) in new[] { (-0.8f, 1.3f), (0.8f, 1.3f), (-0.8f, -1.3f), (0.8f, -1.3f) })
        {
            // The wheel is a child of the chassis entity, so its local position is its mounting
            // point on the car.
            var w = engine.CreateEntity("Wheel" + i, Root);
            w.Transform.LocalPosition = new Vector3(x, 0f, z);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.Radius = 0.35f;
            wheel.SuspensionDistance = 0.25f;
            Wheels[i++] = wheel;
        }
    }

    /// <summary>
    /// Signed speed along the nose: negative when the car rolls backwards.
    /// </summary>
    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    /// <summary>
    /// The torque goes to each rear wheel, so 600 means 1200 in total, while the brake acts on all
    /// four. Omitted arguments are written as 0, so a call without brake or steer clears the
    /// earlier ones. The values stay on the wheels until the next call.
    /// </summary>
    public void Drive(float rearTorque, float brake = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? rearTorque : 0f;
            Wheels[i].BrakeTorque = brake;
            if (i < 2) Wheels[i].SteerAngle = steer;
        }
    }
}

public class CarTests
{
    [Fact]
    public void CarReachesSpeedThenStopsUnderTheBrake()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 200f, 40);
        var car = new TestCar(engine, new Vector3(0.3f, 0.6f, -150f));
        PhysicsScene.Steps(engine, 50);
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        // resting on its springs at the target position: half the travel
        Assert.InRange(car.Root.Transform.Position.Y, 0.35f + 0.125f - 0.02f, 0.35f + 0.125f + 0.02f);
        // The four wheels together carry the whole body, about 300 kg each, since the centre of
        // mass is midway between them.
        Assert.Equal(1200f, car.Wheels.Sum(w => w.SprungMass), 1f);

        int steps = 0;
        while (car.ForwardSpeed < 10f && steps < 1000) { car.Drive(600f); PhysicsScene.Steps(engine, 1); steps++; }
        Assert.True(car.ForwardSpeed >= 10f, $"reached only {car.ForwardSpeed} m/s");
        // Two rear wheels at 600 Nm on a 0.35 m radius push with about 3430 N, or 2.9 m/s² for
        // 1200 kg, so 10 m/s takes roughly 3.5 s.
        Assert.InRange(steps * 0.02f, 2f, 8f);
        // Speed over circumference gives turns per second: 10 m/s is about 4.55, or 273 rpm. Wheel
        // 0 isn't driven, so it should roll with almost no slip.
        float expectedRpm = car.ForwardSpeed / (2f * MathF.PI * 0.35f) * 60f;
        Assert.Equal(expectedRpm, car.Wheels[0].Rpm, expectedRpm * 0.05f);

        Vector3 brakeStart = car.Root.Transform.Position;
        // 3000 Nm at 0.35 m asks for about 8570 N from a wheel that carries only about 2940 N.
        car.Drive(0f, brake: 3000f);
        PhysicsScene.Steps(engine, 5);
        // the brake is stronger than the grip: the wheels lock and skid
        Assert.True(car.Wheels[0].GetGroundHit(out var skid));
        Assert.True(skid.ForwardSlip < -0.5f, $"slip {skid.ForwardSlip}");
        Assert.True(MathF.Abs(car.Wheels[0].Rpm) < 1f, $"rpm {car.Wheels[0].Rpm}");
        PhysicsScene.Steps(engine, 195);
        Assert.True(car.Body.Velocity.Length() < 0.05f, $"still moving at {car.Body.Velocity}");
        float distance = Vector3.Distance(brakeStart, car.Root.Transform.Position);
        // Skidding at a friction of 0.5 slows the car by about 4.9 m/s², which stops it from 10
        // m/s in some 10 m.
        Assert.InRange(distance, 3f, 15f);
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.99f, "stays upright");
        Assert.True(MathF.Abs(car.Root.Transform.Position.X - 0.3f) < 0.2f, "runs straight");
    }

    [Fact]
    public void BrakedCarStandsStillOnAFifteenDegreeSlope()
    {
        using var engine = TestEngine.Create();
        float slope = MathF.Tan(15f * MathF.PI / 180f);
        // Height grows with z, so the hill rises along +z, the way the car faces.
        var (v, t) = PhysicsScene.Grid(60f, 12, (x, z) => z * slope);
        engine.CreateEntity("Hill").AddComponent<MeshCollider>().SetMesh(v, t);
        // nose up the hill
        var car = new TestCar(engine, new Vector3(0.4f, 0.62f / MathF.Cos(0.2618f), 0.3f), Rotations.Euler(-15f, 0f, 0f));
        car.Drive(0f, brake: 2000f);
        // The car settles for 2 s first, so the drop onto its springs isn't counted as creep.
        PhysicsScene.Steps(engine, 100);
        Vector3 held = car.Root.Transform.Position;
        float maxSpeed = 0f;
        for (int i = 0; i < 250; i++)
        {
            PhysicsScene.Steps(engine, 1);
            // The peak is kept for each step because a car that trembles on the spot would still
            // pass the creep check.
            maxSpeed = MathF.Max(maxSpeed, car.Body.Velocity.Length());
        }
        float creep = Vector3.Distance(held, car.Root.Transform.Position);
        Assert.True(creep < 0.005f, $"crept {creep} m");
        Assert.True(maxSpeed < 0.01f, $"jitter up to {maxSpeed} m/s");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));

        // without the brake it rolls back down
        car.Drive(0f, brake: 0f);
        PhysicsScene.Steps(engine, 100);
        // The nose points uphill, so rolling down shows as a negative forward speed.
        Assert.True(car.ForwardSpeed < -1f, $"speed {car.ForwardSpeed}");
    }

    [Fact]
    public void SteeredCarTurnsRight()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 100f, 20);
        var car = new TestCar(engine, new Vector3(0, 0.6f, 0));
        PhysicsScene.Steps(engine, 25);
        while (car.ForwardSpeed < 6f) { car.Drive(500f); PhysicsScene.Steps(engine, 1); }
        // Drive writes both torque and steer, so the throttle drops to 100 Nm a wheel as the front
        // wheels turn to 20 degrees.
        car.Drive(100f, steer: 20f);
        PhysicsScene.Steps(engine, 100);
        Vector3 forward = car.Root.Transform.Forward;
        // The car started along +z, so a forward x above 0.5 means it has turned more than 30
        // degrees to the right.
        Assert.True(forward.X > 0.5f, $"heading {forward}");
        Assert.True(car.Body.AngularVelocity.Y > 0.3f, "yaws to the right");
        Assert.True(car.ForwardSpeed > 3f);
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.97f);

        car.Wheels[0].GetWorldPose(out var pos, out var rot);
        // spin turns about the axle; steering right swings the axle's outer end back
        Vector3 axle = Vector3.Transform(Vector3.UnitX, rot);
        // With 20 degrees of steer the axle's component along the car's nose is -sin 20°, about
        // -0.342.
        Assert.Equal(-MathF.Sin(20f * MathF.PI / 180f), Vector3.Dot(axle, car.Root.Transform.Forward), 0.02f);
        Vector3 hub = car.Wheels[0].Transform.Position;
        // The wheel hangs below its mount by at most the 0.25 m of suspension travel, with 1 cm of
        // slack.
        Assert.InRange(Vector3.Dot(hub - pos, car.Root.Transform.Up), 0f, 0.26f);
    }

    [Fact]
    public void DisabledWheelNeitherTouchesNorTurns()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 100f, 20);
        var car = new TestCar(engine, new Vector3(0, 0.6f, 0));
        var wheel = car.Wheels[3];
        wheel.Enabled = false;
        // This sets motor torque on the disabled wheel as well, so its zero rpm below shows that
        // the torque has no effect.
        car.Drive(400f);
        PhysicsScene.Steps(engine, 100);
        Assert.False(wheel.IsGrounded);
        Assert.Equal(0f, wheel.Rpm);
        Assert.False(wheel.GetGroundHit(out _));
        Assert.True(car.Wheels[2].GetGroundHit(out var hit), "the other rear wheel is down");
        Assert.True(hit.Force > 1000f, $"load {hit.Force}");
        Assert.True(hit.Normal.Y > 0.99f);
        wheel.GetWorldPose(out var pos, out _);
        // With no ground found, the wheel is posed at full droop, which is the whole suspension
        // distance.
        Assert.Equal(0.25f, Vector3.Dot(wheel.Transform.Position - pos, car.Root.Transform.Up), 3);
        Assert.True(car.ForwardSpeed > 1f, "the other driven wheel still pushes");
    }
}

/// <summary>
/// Compares the force the tyres pass on with the friction curve, below and above the grip limit,
/// and checks that brakes can stop a free wheel but never drive it.
/// </summary>
public class TyreGripTests
{
    /// <summary>Rear-wheel torque for a share of the rear tyres' grip on the default friction curves, from a standstill.</summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.6f)]
    [InlineData(0.85f)]
    public void A_driven_tyre_grips_up_to_its_stated_friction(float share)
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 200f, 40);
        var car = new TestCar(engine, new Vector3(0.3f, 0.6f, -150f));
        PhysicsScene.Steps(engine, 50);
        // The shares below are measured against the default curve, so the test first makes sure
        // the wheels use it.
        Assert.All(car.Wheels, w => Assert.Equal(WheelFrictionCurve.DefaultForward.ExtremumValue, w.ForwardFriction.ExtremumValue));
        float rearLoad = car.Wheels[2].SprungMass * 9.81f;
        // Torque is force times radius: a share of 0.6 of about 2943 N at 0.35 m is roughly 618 Nm
        // for each rear wheel.
        float torque = share * rearLoad * car.Wheels[2].Radius;
        float worstSlip = 0f;
        for (int i = 0; i < 50; i++)
        {
            car.Drive(torque);
            PhysicsScene.Steps(engine, 1);
            for (int k = 2; k < 4; k++)
                if (car.Wheels[k].GetGroundHit(out var hit)) worstSlip = MathF.Max(worstSlip, MathF.Abs(hit.ForwardSlip));
        }
        // the force the tyres pass on, less what spins the four wheels up and their rolling resistance
        float spin = 4f * car.Wheels[0].SpinInertia / (0.35f * 0.35f);
        // Force over mass is acceleration, and 50 steps last 1 s, so the number is also the final
        // speed. Each wheel's spin inertia counts as extra mass of I/r². At a share of 0.6 that is
        // (3532 - 118) N over 1200 kg plus spin, a little under 2.84 m/s.
        float expected = (2f * torque / 0.35f - 0.01f * 1200f * 9.81f) / (1200f + spin);
        Assert.True(worstSlip < 0.05f, $"at {share:P0} of its grip the tyre slips {worstSlip:F2}");
        Assert.Equal(expected, car.ForwardSpeed, expected * 0.05f);
    }

    [Fact]
    public void Over_its_grip_a_tyre_spins_and_pulls_with_its_sliding_friction()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 200f, 40);
        var car = new TestCar(engine, new Vector3(0.3f, 0.6f, -150f));
        PhysicsScene.Steps(engine, 50);
        // The load of both rear wheels together, unlike the single wheel's load in the test above.
        float rearLoad = 2f * car.Wheels[2].SprungMass * 9.81f;
        // Each rear wheel gets 1.5 times the torque its own load could hold at a friction of 1,
        // about 1545 Nm, so it must break loose.
        for (int i = 0; i < 50; i++) { car.Drive(1.5f * rearLoad / 2f * 0.35f); PhysicsScene.Steps(engine, 1); }
        Assert.True(car.Wheels[2].GetGroundHit(out var hit));
        Assert.True(hit.ForwardSlip > WheelFrictionCurve.DefaultForward.AsymptoteSlip, $"slip {hit.ForwardSlip}");
        // Momentum gained over 50 steps, which is 1 s, equals the average force in newtons.
        float pull = car.ForwardSpeed * 1200f;
        // A sliding friction of 0.5 on about 5886 N gives 2943 N, with 10% of the load as
        // tolerance.
        Assert.Equal(WheelFrictionCurve.DefaultForward.AsymptoteValue * rearLoad, pull, 0.1f * rearLoad);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(-0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]
    public void The_friction_curve_falls_from_its_extremum_to_its_asymptote(float slip, float mu)
    {
        // Friction is 1 up to a slip of 0.4, falls in a straight line to 0.5 at 0.8 and stays
        // there, so 0.6 lies halfway at 0.75. The sign of the slip makes no difference.
        Assert.Equal(mu, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
        var stiff = WheelFrictionCurve.DefaultForward with { Stiffness = 2f };
        Assert.Equal(2f * mu, stiff.Evaluate(slip), 4);
    }

    [Fact]
    public void A_wheel_braked_in_the_air_stops_turning_and_never_spins_up()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine, 50f, 10);
        // on a stand under the chassis, narrower than the track: the wheels hang free
        PhysicsScene.Box(engine, "Stand", new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1.5f, 2f), body: false);
        // The stand's top is at 1.5 and the chassis reaches 0.3 below its centre, so it rests at
        // about 1.8. The drooping wheels then end near 1.2, well above the ground.
        var car = new TestCar(engine, new Vector3(0f, 1.85f, 0f));
        PhysicsScene.Steps(engine, 25);
        Assert.All(car.Wheels, w => Assert.False(w.IsGrounded));
        car.Drive(300f);
        PhysicsScene.Steps(engine, 25);
        float spun = car.Wheels[2].Rpm;
        Assert.True(spun > 100f, $"motor spins the wheel to {spun} rpm");

        car.Drive(0f, brake: 200f);
        float last = spun;
        for (int i = 0; i < 100; i++)
        {
            PhysicsScene.Steps(engine, 1);
            float rpm = car.Wheels[2].Rpm;
            // Each step must lie between zero and the one before, so a brake that overshoots and
            // turns the wheel backwards fails.
            Assert.True(rpm >= 0f && rpm <= last, $"step {i}: {last} -> {rpm} rpm");
            last = rpm;
        }
        Assert.Equal(0f, car.Wheels[2].Rpm);
        // a brake stronger than the motor holds the wheel
        car.Drive(100f, brake: 200f);
        PhysicsScene.Steps(engine, 25);
        Assert.Equal(0f, car.Wheels[2].Rpm);
        // The front wheel gets the brake but no motor torque, and must stand still as well.
        Assert.Equal(0f, car.Wheels[0].Rpm);
    }
}

/// <summary>
/// Checks that a braked car is carried by a floor whose transform is moved directly, both upwards
/// and sideways.
/// </summary>
public class CarOnLiftTests
{
    [Fact]
    public void BrakedCarRidesARisingLift()
    {
        using var engine = TestEngine.Create();
        // Centred at -0.25 with a thickness of 0.5, so the floor's top starts at y = 0.
        var lift = PhysicsScene.Box(engine, "Lift", new Vector3(0, -0.25f, 0), new Vector3(6, 0.5f, 8), body: false);
        var car = new TestCar(engine, new Vector3(0, 0.5f, 0));
        car.Drive(0f, brake: 2000f);
        PhysicsScene.Steps(engine, 50);
        // Measured from the lift after the car has settled, so the lift's own travel drops out of
        // the later comparison.
        Vector3 start = car.Root.Transform.Position - lift.Transform.Position;
        for (int i = 0; i < 150; i++)
        {
            // up 1.5 m and 0.75 m sideways over 3 s, moved by game code like a lift floor
            lift.Transform.Position += new Vector3(0.005f, 0.01f, 0f);
            // One step for each small move makes the lift climb at 0.5 m/s and drift at 0.25 m/s.
            PhysicsScene.Steps(engine, 1);
        }
        // Half a second at rest lets the springs settle after the lift stops, before the offset is
        // compared.
        PhysicsScene.Steps(engine, 25);
        Vector3 offset = car.Root.Transform.Position - lift.Transform.Position;
        Assert.True(Vector3.Distance(start, offset) < 0.03f, $"car moved on the lift from {start} to {offset}");
        Assert.All(car.Wheels, w => Assert.True(w.IsGrounded));
        Assert.True(Vector3.Dot(car.Root.Transform.Up, Vector3.UnitY) > 0.999f);
    }
}
