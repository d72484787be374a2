/*
 * Checks the numbers behind the controls: commanded speed, braking, the bar's return to centre,
 * brake presses and the choice among held controls. Tests of a single method set a field and call
 * it inside FixedProbe.Run, so that its time step is the fixed 0.02 s and the result can be worked
 * out by hand. The press and hub tests go through VehicleInput instead and watch the wheel joints
 * or the events.
 */
using System.Numerics;
using Game.Wheels;
using Game.Wheels.WheelsSystem;

namespace Game.Tests.Wheels;

/// <summary>The speed and steering commands of the vehicle core and the input hub, on the real motorbike.</summary>
public class VehicleCoreTests
{
    /// <summary>
    /// One step changes the speed by input * 3 * 0.02 = 0.06. Against the motion it is tenfold, so
    /// 2 with input -1 becomes 2 - 0.6 = 1.4. From rest the plain rate applies, giving -0.06, and
    /// 24.99 + 0.06 is cut to 25.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 1.4f)]   // against the motion: ten times the rate
    [InlineData(2f, 1f, 2.06f)]
    [InlineData(-2f, 1f, -1.4f)]
    [InlineData(24.99f, 1f, 25f)] // held at the speed limit
    [InlineData(0f, -1f, -0.06f)]
    public void AccelerateChangesTheCommandedSpeed(float from, float input, float expected)
    {
        using var rig = new BikeRig(moto: true);
        var bike = rig.Bike;
        // Fixed here so that the expected values do not depend on the prefab's own tuning.
        bike.parameters.acceleration = 3f;
        bike.parameters.maxVelocityMPS = 25f;
        FixedProbe.Run(rig.Engine, () =>
        {
            bike.velocityMPS = from;
            bike.Accelerate(input);
        });
        Assert.Equal(expected, bike.velocityMPS, 4);
        // the driven rear wheel takes the command, the undriven front one does not
        Assert.Equal(expected, bike.wheels.Single(w => w.parameters.useMotor).velocityMPS, 4);
    }

    /// <summary>
    /// A step takes the fraction 0.02 * 5 * brake off the speed: half brake takes 5 % of 10 and
    /// leaves 9.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 9f)]   // lerp(10, 0, 0.02 * 5)
    [InlineData(0f, 10f)]
    [InlineData(0.5f, 9.5f)]
    public void FrontBrakePullsTheSpeedDown(float brake, float expected)
    {
        using var rig = new BikeRig(moto: true);
        var bike = rig.Bike;
        FixedProbe.Run(rig.Engine, () =>
        {
            bike.velocityMPS = 10f;
            bike.FrontBrake(brake);
        });
        Assert.Equal(expected, bike.velocityMPS, 4);
    }

    /// <summary>
    /// A step turns the bar back by 70 * 0.5 * 0.02 = 0.7 degrees, so 10 becomes 9.3. The
    /// one-degree snap is wider than that step, so the bar cannot swing past the centre.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 0f)]
    [InlineData(-0.5f, 0f)]
    [InlineData(10f, 10f - 70f * 0.5f * 0.02f)]
    [InlineData(-10f, -10f + 70f * 0.5f * 0.02f)]
    public void SteeringReturnsToCentreAndSnapsInsideOneDegree(float from, float expected)
    {
        using var rig = new BikeRig(moto: true);
        var s = rig.Bike.steering!;
        FixedProbe.Run(rig.Engine, () =>
        {
            s.rotation = from;
            s.Normalize();
        });
        Assert.Equal(expected, s.rotation, 4);
    }

    [Fact]
    public void BrakePressesSwitchTheUndrivenWheelsMotorOnly()
    {
        using var rig = new BikeRig(moto: true);
        var front = rig.Bike.wheels.Single(w => !w.parameters.useMotor);
        var rear = rig.Bike.wheels.Single(w => w.parameters.useMotor);
        Assert.False(front.joint!.UseMotor);
        VehicleInput.Down(VehiclesInputType.FrontBrake);
        // Checked without a step in between: the press itself switches the motor, not a later
        // update.
        Assert.True(front.joint.UseMotor);
        VehicleInput.Up(VehiclesInputType.FrontBrake);
        Assert.False(front.joint.UseMotor);
        VehicleInput.Down(VehiclesInputType.BackBrake);
        VehicleInput.Up(VehiclesInputType.BackBrake);
        // The rear wheel is driven, so its motor has to stay on after the back brake is let go.
        Assert.True(rear.joint!.UseMotor);
    }

    // the control types as numbers (the enumeration is internal): 1 gas, 2 back gas, 3 front brake, 4 back brake, 7 boost
    public static TheoryData<int[], int> Controls => new()
    {
        { [3, 4], 3 },
        { [1, 7], 7 },
        { [1], 1 },
        { [2, 4], 4 },
    };

    /// <summary>
    /// Of the controls held together only one is acted on: the front brake before the back one,
    /// boost before gas, and the back brake before back gas.
    /// </summary>
    [Theory]
    [MemberData(nameof(Controls))]
    public void HubActsOnTheFirstControlThatCounts(int[] heldTypes, int actedType)
    {
        var held = heldTypes.Select(t => (VehiclesInputType)t).ToArray();
        var acted = (VehiclesInputType)actedType;
        using var rig = new BikeRig(moto: true);
        var reports = new List<VehiclesInputType>();
        var starts = new List<bool>();
        // Steering is reported through the same event, so it is left out to keep only the controls
        // under test.
        rig.Hub.OnInput += t => { if (t is not VehiclesInputType.LeftSteering and not VehiclesInputType.RightSteering) reports.Add(t); };
        VehicleInput.StartBreak += starts.Add;
        foreach (var c in held) VehicleInput.Down(c);
        rig.Seconds(0.5f);
        Assert.NotEmpty(reports);
        Assert.All(reports, r => Assert.Equal(acted, r));
        // StartBreak fires once for each brake pressed, though the hub reports just one of them:
        // two for the pair of brakes, none for gas.
        Assert.Equal(held.Count(c => c is VehiclesInputType.FrontBrake or VehiclesInputType.BackBrake), starts.Count);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0.3f)]
    [InlineData(0.5f, 0.65f)]
    public void SteeringInputShrinksWithSpeed(float ofTopSpeed, float scale)
    {
        // in the air without gravity, so that nothing slows the bike between the steps
        using var rig = new BikeRig(moto: true, start: new Vector3(0f, 20f, 0f));
        rig.Engine.Physics.Gravity = Vector3.Zero;
        var hub = rig.Hub;
        var bike = rig.Bike;
        float turn = 0f;
        FixedProbe.Run(rig.Engine, () =>
        {
            // All bodies get the same velocity, so the joints have no difference between frame and
            // wheels to even out.
            foreach (var rb in bike.Entity.GetComponentsInChildren<Platform.Physics.Rigidbody>())
                rb.Velocity = bike.Transform.Forward * (bike.parameters.maxVelocityMPS * ofTopSpeed);
            // Starting from zero makes the next value of turn the result of a single smoothing
            // step.
            hub.turn = 0f;
            VehicleInput.steering = -1f;
        });
        // A second probe reads the value one fixed step later, after the hub has smoothed once.
        FixedProbe.Run(rig.Engine, () => turn = hub.turn);
        // one step of the rate-10 smoothing toward horizontal * k, from about the speed set above
        float dt = rig.Engine.Time.FixedDeltaTime;
        // The scale falls evenly from 1 at rest to 0.3 at top speed. At half speed turn is about
        // 0.02 * 10 * 0.65 = 0.13, and dividing by 0.2 gives the 0.65 back.
        Assert.InRange(turn / (dt * 10f), scale - 0.08f, scale + 0.08f);
    }
}
