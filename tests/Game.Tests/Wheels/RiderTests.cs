/*
 * Checks how the rider follows the motorbike and how he leaves it: the lean and knee in a turn,
 * the foot put down at rest, the pose along its front-to-back range, and the velocity that the
 * ragdoll takes over. Tests that need undisturbed motion put the bike 30 m up and switch gravity
 * off, so neither the ground nor a fall changes it. The velocity hand-over runs in a FixedProbe,
 * while the other tests step the rig by time.
 */
using System.Numerics;
using Game.Wheels;
using Game.Wheels.WheelsSystem;
using Platform.Maths;

namespace Game.Tests.Wheels;

/// <summary>The riders' balance target, the pose scrub and the ragdoll's start, on the real bikes.</summary>
public class RiderTests
{
    [Fact]
    public void FullLeftTurnLeansTheBikeLeftAndBringsTheLeftKneeOut()
    {
        using var rig = new BikeRig(moto: true);
        var rider = (MotoDriver)rig.Rider;
        VehicleInput.Down(VehiclesInputType.Gas);
        rig.Seconds(2f);
        // With isMain off, the test writes turn and horizontal itself after each step and so holds
        // a full left turn for half a second.
        rig.Hub.isMain = false;
        rig.Seconds(0.5f, () => { rig.Hub.turn = 1f; rig.Hub.horizontal = 1f; });
        var t = rig.Bike.Transform;
        // The target lies 35/90 of the way from straight up to the bike's left, about 0.61 up and
        // 0.39 left before it is normalised.
        Vector3 target = Vec.Lerp(Vector3.UnitY, -t.Right, 35f / 90f);
        // Only the directions are compared; a dot product of 0.98 allows about 11 degrees between
        // them.
        Assert.True(Vector3.Dot(Vector3.Normalize(rider.vehicleNeedDirection), Vector3.Normalize(target)) > 0.98f);
        // World -X is the bike's left only near its starting heading. A raised right side shows a
        // left lean at any heading, so either one will do.
        Assert.True(Vector3.Dot(t.Up, -Vector3.UnitX) > 0.1f || Vector3.Dot(t.Right, Vector3.UnitY) > 0.1f, "leans to its left");
        Assert.True(Vector3.Distance(rider.leftKnee!.Position, rider.leftKneeTurnPosition!.Position) < 0.05f);
    }

    [Fact]
    public void StoppedMotorbikePutsAFootDown()
    {
        using var rig = new BikeRig(moto: true);
        var rider = (MotoDriver)rig.Rider;
        // No control is pressed, so the bike just stands until the rider's sleepMode comes on.
        rig.Seconds(2.5f);
        Assert.True(rider.sleepMode);
        // bar centred: the left foot, on the ground within a metre
        Assert.Same(rider.leftFootPivot, rider.footPivot);
        Assert.True(rider.footPivot!.Position.Y < 0.1f, $"foot at {rider.footPivot.Position.Y}");
        Assert.True(Vector3.Dot(rig.Bike.Transform.Up, -rig.Bike.Transform.Right) >= 0f);
        Assert.True(rig.Upright > 0.98f);
    }

    [Theory]
    [InlineData(0f, 0.8f)]    // level: 0.5 / 0.6 clamped to the top
    [InlineData(30f, 0.8f)]   // nose down
    [InlineData(-30f, 0.2f)]  // nose up: 0 / 0.6 clamped to the bottom
    public void PoseScrubStaysInItsRange(float pitch, float expected)
    {
        using var rig = new BikeRig(moto: true, start: new Vector3(0f, 30f, 0f), rotation: Rotations.Euler(pitch, 0f, 0f));
        // Without gravity the bike keeps its starting pitch for the second that the pose needs to
        // settle.
        rig.Engine.Physics.Gravity = Vector3.Zero;
        var pose = rig.Rider.GetComponent<DriverPoseControl>()!;
        rig.Seconds(1f);
        Assert.Equal(expected, pose.animTime, 2);
        var state = pose.animator!.GetCurrentAnimatorStateInfo(0);
        Assert.Equal("FrontBack", state.Name);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(4f, 3f)]
    public void RagdollTakesTheBikesMotionAtThePelvis(float spin, float speed)
    {
        using var rig = new BikeRig(moto: true, start: new Vector3(0f, 30f, 0f));
        rig.Engine.Physics.Gravity = Vector3.Zero;
        var frame = rig.Frame;
        var pelvis = rig.Ragdoll.rootBody!;
        Vector3 got = default, expected = default;
        // Setting the velocities, activating the ragdoll and reading the pelvis happen within one
        // fixed step, so no physics update can alter them in between.
        FixedProbe.Run(rig.Engine, () =>
        {
            frame.Velocity = new Vector3(0f, 0f, speed);
            frame.AngularVelocity = rig.Bike.Transform.Forward * spin;
            rig.Rider.ActivatePhysics();
            got = pelvis.Velocity;
            // The offset is normalised, so only its direction counts. With spin 4 and speed 3, an
            // offset straight up gives the pelvis about 4 m/s sideways and 3 m/s forward.
            Vector3 n = Vector3.Normalize(pelvis.Transform.Position - rig.Bike.centerOfMass!.Position);
            expected = frame.Velocity + Vector3.Cross(frame.AngularVelocity, n);
        });
        Assert.False(pelvis.IsKinematic);
        Assert.True(Vector3.Distance(expected, got) < 1e-3f, $"{got} vs {expected}");
        // the pelvis sits about straight above the centre of mass: the roll gives it |spin| sideways, whatever its height
        Assert.Equal(spin, MathF.Abs(got.X), 0.3f);
        Assert.Equal(speed, got.Z, 0.15f);
    }

    [Fact]
    public void ASecondHitDuringACrashDoesNothing()
    {
        using var rig = new BikeRig(moto: true);
        var sensor = rig.Sensor;
        var wall = rig.Engine.CreateEntity("Wall");
        // A bar 1.4 m up and 1.2 m ahead sets off the sensor while the bike stands, so no ride is
        // needed.
        wall.Transform.Position = rig.Bike.Transform.Position + new Vector3(0f, 1.4f, 1.2f);
        wall.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(4f, 0.3f, 0.3f);
        rig.Seconds(0.2f);
        Assert.True(rig.Ragdoll.IsActive);
        Assert.False(sensor.isActive);
        // Taken while the crash is being handled. Starting that handling again would add a routine
        // and raise the count.
        int before = rig.Engine.Routines.Count;
        // Moves the bar a little while it is still at the rider, to provoke another hit.
        wall.Transform.Position += new Vector3(0f, 0f, 0.1f);
        rig.Seconds(0.2f);
        Assert.False(sensor.checker!.Enabled);
        Assert.Equal(before, rig.Engine.Routines.Count);
    }
}
