/*
 * Exercises a vehicle's driving behaviour on flat ground: top speed, braking, reverse, steering,
 * stability, and which source of input wins. Each test builds a VehicleWorld, places a vehicle
 * slightly above the ground and mostly lets it settle for half a second before driving. Drive
 * feeds SetInput before each step, because such input gives way to other sources once a step has
 * used it. Results are read from the controller and its wheels, often sampled after every step so
 * that a short peak can't slip through.
 */
using System.Numerics;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Vehicles;

namespace Platform.Tests.Packages.Vehicles;

public class VehicleControllerTests
{
    /// <summary>
    /// These names must be ones that VehicleWorld.Kind knows, or it throws. VehicleSleepTests runs
    /// over the same list.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "PoliceCar", "Jeep", "Limousine", "CityBus", "TransporterTruck", "QuadBike" };

    /// <summary>
    /// Repeats the same input for a rounded number of steps, so passing VehicleWorld.Dt as the time
    /// gives exactly one step. The callback runs after the step and sees its result.
    /// </summary>
    static void Drive(VehicleWorld w, VehicleController car, float seconds, float throttle, float steer = 0f, float brake = 0f,
        bool handbrake = false, Action? each = null)
    {
        int n = (int)MathF.Round(seconds / VehicleWorld.Dt);
        for (int i = 0; i < n; i++)
        {
            car.SetInput(throttle, steer, brake, handbrake);
            w.Steps(1);
            each?.Invoke();
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReachesItsTopSpeedOnFlatGroundAndNoMore(string kind)
    {
        using var w = new VehicleWorld();
        // The ground reaches from -1500 to 1500, which leaves 2900 m ahead: enough for 40 s at an
        // average of up to 72.5 m/s.
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -1400f));
        w.Seconds(0.5f);
        float top = car.Preset.TopSpeed, max = 0f;
        // The highest speed is tracked step by step, so a brief overshoot fails even if the car
        // falls back to its limit afterwards.
        Drive(w, car, 40f, 1f, each: () => max = MathF.Max(max, car.Speed));
        Assert.True(max <= top * 1.005f, $"{kind} reached {max * 3.6f:F1} km/h, top {car.Preset.TopSpeedKmh}");
        Assert.True(car.Speed >= top * 0.97f, $"{kind} holds only {car.SpeedKmh:F1} km/h, top {car.Preset.TopSpeedKmh}");
        // The forward vector's z stays above cos 3° (0.9986) while the heading is within three
        // degrees of +z.
        Assert.True(car.Transform.Forward.Z > MathF.Cos(3f * Mathx.Deg2Rad), "runs straight");
        Assert.True(car.Transform.Up.Y > 0.99f);
        Assert.Equal(car.Speed * 3.6f, car.SpeedKmh, 3);
    }

    [Fact]
    public void AcceleratesAndBrakesLikeACar()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        float t = 0f;
        // Driving one step at a time measures the time to a single step. The 30 s cap ends the
        // loop for a car that never gets there, and the range check then fails.
        while (car.SpeedKmh < 100f && t < 30f) { Drive(w, car, VehicleWorld.Dt, 1f); t += VehicleWorld.Dt; }
        Assert.InRange(t, 5f, 12f); // 0 to 100 km/h
        Vector3 from = car.Transform.Position;
        t = 0f;
        while (car.Speed > 0.05f && t < 20f) { Drive(w, car, VehicleWorld.Dt, 0f, brake: 1f); t += VehicleWorld.Dt; }
        // Stopping distance is v²/2a: from 27.8 m/s that is about 38.6 m at 10 m/s² and 59.4 m at
        // 6.5 m/s², which gives the range below.
        float distance = Vector3.Distance(from, car.Transform.Position);
        // 27.8 m/s at 6.5 to 10 m/s2
        Assert.InRange(distance, 38f, 60f);
        Assert.InRange(car.Transform.Position.X, -1.5f, 1.5f);
    }

    [Fact]
    public void ReverseBrakesFirstThenBacksUpToTheReverseSpeed()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, 0f));
        w.Seconds(0.5f);
        Drive(w, car, 3f, 1f);
        Assert.True(car.Speed > 8f);

        // pedal back while rolling forward: brakes, no reverse torque
        float before = car.Speed;
        Drive(w, car, 0.3f, -1f);
        // The car must have lost over 1 m/s yet still roll forward, otherwise the torque check
        // that follows would look at the reversing phase instead.
        Assert.True(car.Speed < before - 1f && car.Speed > 0f, $"{before} -> {car.Speed}");
        Assert.All(car.Wheels, wh => Assert.True(wh.MotorTorque == 0f && wh.BrakeTorque > 0f));

        float min = 0f;
        // Reverse speed is negative, so the minimum is the fastest moment backwards. Starting from
        // 0 keeps the braking phase out of it.
        Drive(w, car, 15f, -1f, each: () => min = MathF.Min(min, car.Speed));
        float back = car.Preset.ReverseSpeed;
        Assert.True(car.Speed < -0.97f * back, $"reverses at {car.Speed} m/s");
        Assert.True(min >= -1.005f * back, $"reversed at {min} m/s, limit {back}");

        // forward pedal while backing: brakes first
        Drive(w, car, 0.2f, 1f);
        Assert.All(car.Wheels, wh => Assert.Equal(0f, wh.MotorTorque));
        Drive(w, car, 3f, 1f);
        Assert.True(car.Speed > 2f);
    }

    [Fact]
    public void SteeringNarrowsWithSpeed()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, -1000f));
        w.Seconds(0.5f);
        Drive(w, car, 0.1f, 0f, steer: 1f);
        var p = car.Preset;
        // Right steer gives positive angles and the rear wheels stay at 0, so the maximum picks a
        // front wheel. For left steer further down it is the minimum.
        float slow = car.Wheels.Max(wh => wh.SteerAngle);
        Assert.Equal(p.MaxSteerAngle, slow, 0.5f);
        Drive(w, car, 25f, 1f);
        // A single step reads the angle before the turn can cost much speed, so car.Speed still
        // fits the expected value.
        Drive(w, car, VehicleWorld.Dt, 1f, steer: -1f);
        float fast = car.Wheels.Min(wh => wh.SteerAngle);
        // The limit falls linearly with speed: the full angle at a standstill,
        // HighSpeedSteerFraction of it at top speed, and halfway between the two at half of top
        // speed.
        Assert.Equal(-p.MaxSteerAngle * Mathx.Lerp(1f, p.HighSpeedSteerFraction, car.Speed / p.TopSpeed), fast, 0.5f);
        Assert.True(-fast < slow * 0.4f);
        // only the front wheels steer
        Assert.All(car.Wheels.Where(wh => wh.Transform.LocalPosition.Z < 0f), wh => Assert.Equal(0f, wh.SteerAngle));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void HardTurnsAtSpeedDoNotFlipIt(string kind)
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle(kind, new Vector3(0f, 0.05f, -600f));
        w.Seconds(0.5f);
        float lowest = 1f;
        // The turns begin at 97% of these shares, so at about 0.44 and 0.97 of top speed.
        foreach (float speed in new[] { 0.45f, 1f })
        {
            while (car.Speed < speed * car.Preset.TopSpeed * 0.97f) Drive(w, car, VehicleWorld.Dt, 1f);
            float yaw0 = car.Transform.EulerAngles.Y;
            // The turn is summed from step to step, since the yaw itself wraps around and would
            // hide a large turn.
            float turned = 0f, last = yaw0;
            // a full lock one way, then the other, throttle held
            Drive(w, car, 3f, 1f, steer: 1f, each: () =>
            {
                lowest = MathF.Min(lowest, car.Transform.Up.Y);
                float y = car.Transform.EulerAngles.Y;
                turned += Mathx.DeltaAngle(last, y); last = y;
            });
            // Less turning is asked for at top speed because the steering angle narrows there.
            Assert.True(turned > (speed < 1f ? 60f : 30f), $"{kind} at {speed:P0} of top turned only {turned:F0} degrees");
            Drive(w, car, 1.5f, 1f, steer: -1f, each: () => lowest = MathF.Min(lowest, car.Transform.Up.Y));
            // Two seconds straight ahead let the vehicle recover before the next speed, and before
            // the final check that its wheels are down.
            Drive(w, car, 2f, 1f);
        }
        // An up.y of 0.85 is a tilt of about 32 degrees from upright.
        Assert.True(lowest > 0.85f, $"{kind} rolled to up.y {lowest:F3}");
        Assert.All(car.Wheels, wh => Assert.True(wh.IsGrounded));
    }

    [Fact]
    public void WithInputOffItIgnoresTheKeysAndStandsParked()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, 0f));
        car.InputEnabled = false;
        w.Seconds(0.5f);
        // Taken after the car has settled, so the drop onto its springs doesn't count as movement.
        Vector3 parked = car.Transform.Position;
        var input = w.Engine.Input;
        // Both keys are never released, which is what lets them drive the car as soon as input is
        // switched on near the end.
        input.FeedKey(Key.UpArrow, true);
        input.FeedKey(Key.RightArrow, true);
        w.Seconds(2f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.02f);
        Assert.All(car.Wheels, wh => { Assert.Equal(0f, wh.MotorTorque); Assert.Equal(0f, wh.SteerAngle); Assert.True(wh.BrakeTorque > 0f); });
        Assert.Equal(0f, car.Throttle);

        // an autopilot is ignored too
        car.ExternalInput = () => new VehicleInput(1f, 0f);
        w.Seconds(1f);
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 0.02f);
        // Cleared so that the held keys steer the car later. The delegate gives a steer of 0 and
        // would fail the check for more than 0.9.
        car.ExternalInput = null;

        // still simulated: a hard shove moves it
        car.Body!.AddForce(new Vector3(0f, 0f, 12f * car.Preset.Mass), Platform.Physics.ForceMode.Impulse);
        // An impulse of 12 times the mass adds 12 m/s, enough to slide the car more than a metre
        // against its brakes.
        w.Seconds(0.5f);
        Assert.True(car.Transform.Position.Z - parked.Z > 1f, $"moved {car.Transform.Position.Z - parked.Z} m");

        // input on: the held keys drive it
        car.InputEnabled = true;
        Vector3 at = car.Transform.Position;
        w.Seconds(3f);
        Assert.True(car.Throttle > 0.9f && car.Steer > 0.9f);
        Assert.True(car.Speed > 3f, $"speed {car.Speed}");
        Assert.True(car.Transform.Position.X - at.X > 1f, "turns right");
    }

    [Fact]
    public void OnScreenPedalsAndButtonsDriveThroughTheNamedAxes()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("Jeep", new Vector3(0f, 0.05f, 0f));
        var input = w.Engine.Input;
        w.Seconds(0.5f);
        input.SetVirtualAxis(VehicleController.ThrottleAxis, 1f);
        w.Seconds(2f);
        Assert.Equal(1f, car.Throttle);
        Assert.True(car.Speed > 4f);
        input.SetVirtualAxis(VehicleController.ThrottleAxis, 0f);
        input.SetVirtualButton(VehicleController.BrakeButton, true);
        w.Seconds(2f);
        Assert.Equal(1f, car.Brake);
        Assert.True(MathF.Abs(car.Speed) < 0.1f);
        input.SetVirtualButton(VehicleController.BrakeButton, false);
        input.FeedKey(Key.Space, true);
        w.Steps(2);
        Assert.True(car.Handbrake);
        // Wheels with a negative local z are at the rear. The handbrake torque has to reach these
        // and leave the front ones below it.
        var rear = car.Wheels.Where(wh => wh.Transform.LocalPosition.Z < 0f).ToList();
        var front = car.Wheels.Where(wh => wh.Transform.LocalPosition.Z > 0f).ToList();
        Assert.All(rear, wh => Assert.True(wh.BrakeTorque >= car.Preset.HandbrakeTorque));
        Assert.All(front, wh => Assert.True(wh.BrakeTorque < car.Preset.HandbrakeTorque));
    }

    [Fact]
    public void DisabledControllerGivesNoTorqueAndTheBodyRollsOn()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, -500f));
        w.Seconds(0.5f);
        Drive(w, car, 4f, 1f, steer: 0f);
        float v = car.Speed;
        car.Enabled = false;
        // A held key and an external input both ask for full throttle, so zero torque shows that
        // the disabled controller passes on neither.
        w.Engine.Input.FeedKey(Key.UpArrow, true);
        car.ExternalInput = () => new VehicleInput(1f, 1f, 0f, true);
        w.Seconds(2f);
        Assert.All(car.Wheels, wh => { Assert.Equal(0f, wh.MotorTorque); Assert.Equal(0f, wh.BrakeTorque); Assert.Equal(0f, wh.SteerAngle); });
        // rolls on, slowing only by rolling resistance
        Assert.InRange(car.Speed, v * 0.8f, v);
        Assert.InRange(car.Transform.Position.X, -0.3f, 0.3f);
        car.Enabled = true;
        w.Seconds(1f);
        // The key and the delegate are still in place, so enabling the controller is enough to
        // bring torque back. One driven wheel satisfies the check.
        Assert.Contains(car.Wheels, wh => wh.MotorTorque > 0f);
    }

    [Fact]
    public void SetInputHoldsForTheFrameAndThenGivesWayToExternalInput()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, 0f));
        w.Seconds(0.5f);
        // Throttle and steer both differ from the SetInput values below, so each assertion shows
        // which source was used.
        car.ExternalInput = () => new VehicleInput(0f, -0.5f);
        car.SetInput(1f, 0.5f, 0f, false);
        // a 60 Hz frame that owes no physics step keeps the input pending
        w.Engine.Frame(0.004);
        // This frame runs a physics step and uses up the pending input. The following one finds
        // none and falls back to ExternalInput.
        w.Engine.Frame(0.02);
        Assert.Equal(1f, car.Throttle);
        Assert.Equal(0.5f, car.Steer);
        w.Engine.Frame(0.02);
        Assert.Equal(0f, car.Throttle);
        Assert.Equal(-0.5f, car.Steer);
    }

    [Fact]
    public void PlaceTeleportsAndStops()
    {
        using var w = new VehicleWorld();
        var car = w.Vehicle("PoliceCar", new Vector3(0f, 0.05f, 0f));
        w.Seconds(0.5f);
        Drive(w, car, 3f, 1f);
        var rot = Rotations.Euler(0f, 90f, 0f);
        car.Place(new Vector3(20f, 0.05f, 30f), rot);
        // Checked before any step runs, so Place itself must have cleared the velocity.
        Assert.Equal(Vector3.Zero, car.Body!.Velocity);
        w.Seconds(1f);
        // Height is dropped from the comparison because the car still settles on its springs after
        // being placed.
        Assert.True(Vector3.Distance(new Vector3(20f, 0f, 30f), car.Transform.Position with { Y = 0f }) < 0.1f);
        Assert.True(Rotations.Angle(rot, car.Transform.Rotation) < 1f);
        Assert.All(car.Wheels, wh => Assert.True(MathF.Abs(wh.Rpm) < 1f));
    }
}
