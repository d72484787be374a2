/*
 * Tests hinge, slider and fixed joints by building a small scene, stepping until the motion
 * settles or a set time passes, and comparing angles, speeds and positions with values worked out
 * by hand. Most hinge tests share Turntable, whose upright axis keeps gravity out of the result;
 * the caller owns and disposes the engine it returns. Hinge angles and speeds are in degrees,
 * while a Rigidbody's angular velocity is in radians, so several checks convert between them.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class JointTests
{
    /// <summary>A 10 kg wheel-like box on a world hinge about the vertical axis (gravity does not turn it).</summary>
    static (Engine, Entity, HingeJoint) Turntable()
    {
        var engine = TestEngine.Create();
        var e = PhysicsScene.Box(engine, "Table", new Vector3(0, 2, 0), new Vector3(2, 0.2f, 0.5f), mass: 10f);
        var hinge = e.AddComponent<HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        return (engine, e, hinge);
    }

    [Theory]
    [InlineData(90f)]
    [InlineData(-180f)]
    public void HingeMotorSettlesAtItsTargetSpeed(float target)
    {
        var (engine, e, hinge) = Turntable();
        using var _ = engine;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = target, Force = 50f };
        PhysicsScene.Steps(engine, 150);
        // The tolerance is 2% of the target, 1.8 deg/s for 90. Abs keeps it positive for the
        // negative target.
        Assert.Equal(target, hinge.Velocity, MathF.Abs(target) * 0.02f);
        // Checks the same speed on the body itself, in radians: 90 deg/s is about 1.57 rad/s.
        Assert.Equal(target * MathF.PI / 180f, e.GetComponent<Rigidbody>()!.AngularVelocity.Y, 0.05f);
        Assert.True(Vector3.Distance(e.Transform.Position, new Vector3(0, 2, 0)) < 0.01f, "stays on its axle");
    }

    [Fact]
    public void WeakMotorAcceleratesAtItsTorqueLimit()
    {
        var (engine, e, hinge) = Turntable();
        using var _ = engine;
        var rb = e.GetComponent<Rigidbody>()!;
        hinge.UseMotor = true;
        // The target of 3600 deg/s is far out of reach for a torque of 1, so the torque limit
        // alone sets the speed throughout the run.
        hinge.Motor = new JointMotor { TargetVelocity = 3600f, Force = 1f };
        PhysicsScene.Steps(engine, 51);
        // I about y = m (x^2 + z^2) / 12 = 10 * (4 + 0.25) / 12
        float expected = 1f / (10f * 4.25f / 12f) * 1f;
        Assert.Equal(expected, rb.AngularVelocity.Y, expected * 0.1f);
    }

    [Fact]
    public void FreeSpinMotorDoesNotBrake()
    {
        var (engine, e, hinge) = Turntable();
        using var _ = engine;
        var rb = e.GetComponent<Rigidbody>()!;
        // With drag at zero, the motor is the one thing left that could slow the table. A braking
        // torque of 100 on an inertia of 3.54 would bring it down to 30 deg/s in about a tenth of
        // a second.
        rb.AngularDrag = 0f;
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = 30f, Force = 100f, FreeSpin = true };
        rb.AngularVelocity = new Vector3(0, 3f, 0); // ~172 deg/s, above the target
        PhysicsScene.Steps(engine, 50);
        Assert.True(hinge.Velocity > 150f, $"{hinge.Velocity}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-60f)]
    public void SpringHingeSettlesAtItsTargetAngle(float target)
    {
        var (engine, e, hinge) = Turntable();
        using var _ = engine;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring { Spring = 200f, Damper = 20f, TargetPosition = target };
        PhysicsScene.Steps(engine, 250);
        Assert.Equal(target, hinge.Angle, 1f);
        Assert.True(MathF.Abs(hinge.Velocity) < 1f);
        // Brings the Euler angle into the hinge's signed range, so a reading of 300 becomes -60.
        Assert.Equal(target, e.Transform.EulerAngles.Y > 180 ? e.Transform.EulerAngles.Y - 360 : e.Transform.EulerAngles.Y, 1.5f);
    }

    [Fact]
    public void MotorTargetChangeWakesASleepingHinge()
    {
        var (engine, e, hinge) = Turntable();
        using var _ = engine;
        var rb = e.GetComponent<Rigidbody>()!;
        PhysicsScene.Steps(engine, 100);
        // Precondition for the rest: if the body were still awake, the motor would turn it without
        // any wake-up being tested.
        Assert.True(rb.IsSleeping);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor { TargetVelocity = 45f, Force = 50f };
        PhysicsScene.Steps(engine, 50);
        Assert.Equal(45f, hinge.Velocity, 2f);
    }

    [Fact]
    public void HingeLimitsStopTheArm()
    {
        using var engine = TestEngine.Create();
        // an arm hinged at its end about z; gravity swings it down, the limit holds it at -30 degrees
        var arm = PhysicsScene.Box(engine, "Arm", new Vector3(1, 3, 0), new Vector3(2, 0.2f, 0.2f), mass: 5f);
        var hinge = arm.AddComponent<HingeJoint>();
        // The anchor is in the arm's local space; with the centre at x = 1 it puts the pivot at
        // world (0, 3, 0), which the last check expects to stay put.
        hinge.Anchor = new Vector3(-1, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        hinge.UseLimits = true;
        hinge.Limits = new JointLimits { Min = -30f, Max = 30f };
        PhysicsScene.Steps(engine, 150);
        Assert.InRange(hinge.Angle, -31f, -29f);
        Assert.True(Vector3.Distance(hinge.WorldAnchor, new Vector3(0, 3, 0)) < 0.01f);
    }

    [Fact]
    public void HingeBetweenTwoBodiesCarriesTheSecond()
    {
        using var engine = TestEngine.Create();
        var a = PhysicsScene.Box(engine, "A", new Vector3(0, 5, 0), mass: 5f);
        var b = PhysicsScene.Box(engine, "B", new Vector3(1.2f, 5, 0), mass: 1f);
        var hinge = b.AddComponent<HingeJoint>();
        hinge.ConnectedBody = a.GetComponent<Rigidbody>();
        // Places the hinge at x = 0.6, midway between the two centres, which is the same point as
        // local (0.6, 0, 0) on A.
        hinge.Anchor = new Vector3(-0.6f, 0, 0);
        hinge.Axis = Vector3.UnitZ;
        PhysicsScene.Steps(engine, 30);
        // both fall together, the anchor points stay together
        Vector3 onA = a.Transform.TransformPoint(new Vector3(0.6f, 0, 0));
        Assert.True(Vector3.Distance(onA, hinge.WorldAnchor) < 0.02f);
        Assert.True(a.Transform.Position.Y < 4f);
    }

    [Fact]
    public void SliderSpringHoldsTheLoadAtItsDeflection()
    {
        using var engine = TestEngine.Create();
        // a 10 kg fork leg on a vertical slider: the spring sags by m g / k
        var leg = PhysicsScene.Box(engine, "Leg", new Vector3(0, 2, 0), new Vector3(0.2f, 0.6f, 0.2f), mass: 10f);
        var joint = leg.AddComponent<ConfigurableJoint>();
        joint.Axis = Vector3.UnitY;
        joint.XMotion = ConfigurableJointMotion.Limited;
        joint.LinearLimit = new SoftJointLimit { Limit = 0.3f };
        joint.XDrive = new JointDrive { PositionSpring = 2000f, PositionDamper = 200f };
        PhysicsScene.Steps(engine, 150);
        // 98.1 N over 2000 N/m is about 0.049 m, well inside the 0.3 limit, so the spring alone
        // carries the load here.
        float sag = 10f * 9.81f / 2000f;
        Assert.Equal(-sag, joint.Travel, 0.005f);
        Assert.Equal(2f - sag, leg.Transform.Position.Y, 0.005f);
        // The last argument is an int, so this compares to three decimal places, unlike the float
        // tolerances above.
        Assert.Equal(0f, leg.Transform.Position.X, 3);

        // a softer spring bottoms out on the limit
        joint.XDrive = new JointDrive { PositionSpring = 100f, PositionDamper = 50f };
        PhysicsScene.Steps(engine, 150);
        Assert.InRange(joint.Travel, -0.31f, -0.29f);
        Assert.True(Quaternion.Dot(leg.Transform.Rotation, Quaternion.Identity) > 0.9999f, "rotation stays locked");
    }

    [Fact]
    public void FixedJointHoldsItsBody()
    {
        using var engine = TestEngine.Create();
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 3, 0), mass: 4f);
        // No connected body is set, so the box is held in place in the world against gravity.
        box.AddComponent<FixedJoint>();
        PhysicsScene.Steps(engine, 100);
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(0, 3, 0)) < 0.01f);
        box.GetComponent<FixedJoint>()!.Enabled = false;
        PhysicsScene.Steps(engine, 20);
        Assert.True(box.Transform.Position.Y < 2.5f, "falls once the joint is off");
    }
}

/// <summary>
/// Guards the pose a hinge measures its angle from while other bodies join the scene.
/// </summary>
public class JointRestPoseTests
{
    [Fact]
    public void NewBodiesElsewhereLeaveAHingesRestPoseAlone()
    {
        using var engine = TestEngine.Create();
        var door = PhysicsScene.Box(engine, "Door", new Vector3(0.5f, 1, 0), new Vector3(1, 2, 0.1f), mass: 5f);
        // Without gravity or other loads, the spring brings the door to its target.
        door.GetComponent<Rigidbody>()!.UseGravity = false;
        var hinge = door.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector3(-0.5f, 0, 0);
        hinge.Axis = Vector3.UnitY;
        hinge.UseSpring = true;
        hinge.Spring = new JointSpring { Spring = 100f, Damper = 20f, TargetPosition = 40f };
        PhysicsScene.Steps(engine, 200);
        Assert.Equal(40f, hinge.Angle, 1f);
        PhysicsScene.Box(engine, "Crate", new Vector3(5, 1, 5));
        // Two steps let the crate join the simulation. Had the hinge taken its current pose as the
        // new zero, the angle would now read near 0 and not 40.
        PhysicsScene.Steps(engine, 2);
        Assert.Equal(40f, hinge.Angle, 1f);
    }
}
