/*
 * Checks how a body responds to forces, drag, spin limits, constraints, kinematic switches,
 * teleports and surface materials. The expected numbers come from simple mechanics over a known
 * time, with 50 steps making one second, so a changed step length would invalidate them. Tests of
 * pure motion switch gravity off, several through Floating, to keep contacts and falling out of
 * the result; the others drop a body on a floor, ramp or mesh built by PhysicsScene.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// The caller owns the engine and must dispose it, which the tests do with a using on the
    /// returned value. Angular drag is zeroed so that spin changes only through what a test
    /// applies.
    /// </summary>
    static (Engine engine, Rigidbody rb) Floating(float mass = 2f)
    {
        var engine = TestEngine.Create();
        var e = PhysicsScene.Box(engine, "Body", new Vector3(0, 10, 0), mass: mass);
        var rb = e.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        return (engine, rb);
    }

    /// <summary>
    /// Force and acceleration act over time, so 1 s gives 4 / 2 = 2 and 4 m/s. Impulse and velocity
    /// change act in full at each of the 50 calls: 50 * 4 / 2 = 100 and 50 * 4 = 200.
    /// </summary>
    public static TheoryData<ForceMode, float> Modes => new()
    {
        // a push of 4 along x every step for 1 s on a 2 kg body
        { ForceMode.Force, 2f },
        { ForceMode.Acceleration, 4f },
        { ForceMode.Impulse, 100f },
        { ForceMode.VelocityChange, 200f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void ForceModesChangeVelocityAsDefined(ForceMode mode, float expectedSpeed)
    {
        var (engine, rb) = Floating();
        using var _ = engine;
        PhysicsScene.Steps(engine, 1);
        for (int i = 0; i < 50; i++)
        {
            rb.AddForce(new Vector3(4f, 0, 0), mode);
            PhysicsScene.Steps(engine, 1);
        }
        // The tolerance is relative, 0.1 % of the expected speed, because the cases range from 2
        // to 200 m/s.
        Assert.Equal(expectedSpeed, rb.Velocity.X, expectedSpeed * 1e-3f);
        Assert.Equal(0f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void DragIsPerSecond()
    {
        var (engine, rb) = Floating();
        using var _ = engine;
        rb.Drag = 2f;
        rb.Velocity = new Vector3(10, 0, 0);
        PhysicsScene.Steps(engine, 50);
        // Exponential decay over one second leaves 10 * e^-2 = 1.35 m/s. Multiplying by 1 - 2 *
        // 0.02 at each step would give about 1.30, just outside the tolerance.
        Assert.Equal(10f * MathF.Exp(-2f), rb.Velocity.X, 0.05f);
    }

    [Fact]
    public void TorqueAndForceAtPositionSpinTheBody()
    {
        var (engine, rb) = Floating(mass: 6f);
        using var _ = engine;
        PhysicsScene.Steps(engine, 1);
        // unit cube of 6 kg: I = m/6 = 1 about each axis; 1 N m for 1 s gives 1 rad/s
        for (int i = 0; i < 50; i++) { rb.AddTorque(new Vector3(0, 1, 0)); PhysicsScene.Steps(engine, 1); }
        Assert.Equal(1f, rb.AngularVelocity.Y, 0.01f);
        Assert.Equal(1f, rb.InertiaTensor.Y, 0.01f);

        // Clears the spin from the torque so that the next reading comes from the impulse alone.
        rb.AngularVelocity = Vector3.Zero;
        // an impulse at the +x face along +z: (r x J) = (0.5, 0, 0) x (0, 0, 6) = (0, -3, 0)
        rb.AddForceAtPosition(new Vector3(0, 0, 6), rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
        PhysicsScene.Steps(engine, 1);
        // An impulse of 6 N s on 6 kg adds 1 m/s, no matter where on the body it is applied.
        Assert.Equal(1f, rb.Velocity.Z, 0.01f);
        Assert.Equal(-3f, rb.AngularVelocity.Y, 0.05f);
        // Taken again after the step, because the centre of mass has moved. The arm is a
        // world-space offset, so the small turn made meanwhile does not change it.
        Vector3 p = rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0);
        // v + w x r = 1 + (-3 * -0.5)
        Assert.Equal(2.5f, rb.GetPointVelocity(p).Z, 0.05f);
    }

    [Fact]
    public void MaxAngularVelocityCapsTheSpin()
    {
        var (engine, rb) = Floating();
        using var _ = engine;
        rb.MaxAngularVelocity = 3f;
        rb.AngularVelocity = new Vector3(0, 20, 0);
        PhysicsScene.Steps(engine, 2);
        // The lower bound shows that the spin is cut down to the limit and not stopped.
        Assert.InRange(rb.AngularVelocity.Length(), 2.9f, 3.01f);
    }

    [Fact]
    public void FrozenAxesStayPut()
    {
        using var engine = TestEngine.Create();
        // A tilt of 0.3 rad, about 17 degrees, raises the +x side, so the landing box is pushed
        // towards -x and made to tip. Only its y position is left free.
        PhysicsScene.Box(engine, "Ramp", new Vector3(0, 0, 0), new Vector3(20, 1, 20), body: false)
            .Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 2, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        PhysicsScene.Steps(engine, 100);
        Assert.Equal(0f, box.Transform.Position.X, 4);
        Assert.Equal(0f, box.Transform.Position.Z, 4);
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.9999f);
    }

    [Fact]
    public void KinematicSwitchKeepsThePose()
    {
        using var engine = TestEngine.Create();
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 10, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        // After 0.4 s the box falls at about 3.9 m/s, so the switch has real motion to stop.
        PhysicsScene.Steps(engine, 20);
        rb.IsKinematic = true;
        Vector3 held = box.Transform.Position;
        PhysicsScene.Steps(engine, 50);
        Assert.Equal(held, box.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.IsKinematic = false;
        PhysicsScene.Steps(engine, 10);
        // Even a fall from rest covers about 0.2 m in these 10 steps, so the check does not depend
        // on the earlier speed coming back.
        Assert.True(box.Transform.Position.Y < held.Y - 0.1f, "falls again once dynamic");
    }

    [Fact]
    public void KinematicSwitchHandsBackTheVelocitiesItFroze()
    {
        using var engine = TestEngine.Create();
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 10, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // With no drag or gravity the velocity stays as set, which is what allows the exact
        // comparison after the switch.
        rb.Drag = 0f;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector3(14.8f, 0f, 2f);
        rb.AngularVelocity = new Vector3(0f, 1.5f, 0f);
        PhysicsScene.Steps(engine, 5);
        rb.IsKinematic = true;
        PhysicsScene.Steps(engine, 20);
        // While kinematic the velocity reads as zero, although the old one is kept for the switch
        // back.
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.IsKinematic = false;
        // Read without a step in between: the velocity returns with the switch itself, not in the
        // next step.
        Assert.Equal(new Vector3(14.8f, 0f, 2f), rb.Velocity);
        Assert.Equal(1.5f, rb.AngularVelocity.Y, 4);
        Vector3 at = box.Transform.Position;
        PhysicsScene.Steps(engine, 10);
        // Ten steps are 0.2 s, so the body must cover 2.96 m, which shows that it moves with the
        // velocity it reports.
        Assert.Equal(14.8f * 0.2f, box.Transform.Position.X - at.X, 2);

        // a velocity set while kinematic is the one it goes on with
        rb.IsKinematic = true;
        rb.Velocity = new Vector3(0f, 0f, -3f);
        rb.AngularVelocity = Vector3.Zero;
        PhysicsScene.Steps(engine, 5);
        rb.IsKinematic = false;
        // The value written while kinematic replaces the kept one, so the earlier (14.8, 0, 2)
        // must not return.
        Assert.Equal(new Vector3(0f, 0f, -3f), rb.Velocity);
    }

    [Fact]
    public void CentreOfMassMovesTheBodyNotTheTransform()
    {
        using var engine = TestEngine.Create();
        var box = PhysicsScene.Box(engine, "Box", new Vector3(1, 5, 0));
        var rb = box.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        // Any angular drag would leave the body short of the half turn checked below.
        rb.AngularDrag = 0f;
        PhysicsScene.Steps(engine, 1);
        rb.CenterOfMass = new Vector3(0, -0.4f, 0);
        PhysicsScene.Steps(engine, 5);
        Assert.Equal(new Vector3(1, 5, 0), box.Transform.Position);
        // The offset is in the body's local space: 5 - 0.4 = 4.6, while the transform stays at 5.
        Assert.Equal(new Vector3(1, 4.6f, 0), rb.WorldCenterOfMass);
        // spinning about the centre of mass swings the transform's origin around it
        rb.AngularVelocity = new Vector3(0, 0, MathF.PI);
        PhysicsScene.Steps(engine, 50);
        Assert.Equal(new Vector3(1, 4.6f, 0), rb.WorldCenterOfMass);
        // Pi rad/s for one second is half a turn, so the origin goes from 0.4 above the centre of
        // mass to 0.4 below it: 4.6 - 0.4 = 4.2.
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(1, 4.2f, 0)) < 0.01f, $"{box.Transform.Position}");
    }

    [Fact]
    public void SleepAndWake()
    {
        using var engine = TestEngine.Create();
        PhysicsScene.Ground(engine);
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0.3f, 0.6f, 0.3f));
        var rb = box.GetComponent<Rigidbody>()!;
        PhysicsScene.Steps(engine, 150);
        Assert.True(rb.IsSleeping);
        // Lasts one step: 300 N on 1 kg for 0.02 s gives 6 m/s upwards. It also has to wake the
        // body, or the force would have no effect.
        rb.AddForce(new Vector3(0, 300, 0));
        PhysicsScene.Steps(engine, 5);
        Assert.False(rb.IsSleeping);
        Assert.True(box.Transform.Position.Y > 0.6f);
    }

    [Fact]
    public void TeleportingADynamicBodyMovesIt()
    {
        using var engine = TestEngine.Create();
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 10, 0));
        PhysicsScene.Steps(engine, 10);
        box.Transform.Position = new Vector3(5, 20, 5);
        PhysicsScene.Steps(engine, 1);
        // The new position must survive the step and not be overwritten by the body's old one. The
        // tolerance leaves room for the fall of about 4 cm in that step.
        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(5, 20, 5)) < 0.1f);
    }
}

public class MaterialTests
{
    [Theory]
    [InlineData(0f, 1f, 5f)]    // ice: keeps sliding
    [InlineData(0.5f, 0.5f, 0f)] // grip: stops within a few metres
    public void FrictionSetsHowFarABoxSlides(float frictionA, float frictionB, float minimumSpeed)
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsScene.Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100), body: false);
        floor.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = frictionA };
        var box = PhysicsScene.Box(engine, "Box", new Vector3(0, 0.5f, 0));
        // On ice both surfaces get 0, and on grip both get 0.5, so the result does not depend on
        // how two different values are combined.
        box.GetComponent<BoxCollider>()!.Material = new PhysicsMaterial { DynamicFriction = frictionA == 0 ? 0 : frictionB };
        // Lets the contact with the floor settle before the push, so friction acts from the start
        // of the slide.
        PhysicsScene.Steps(engine, 10);
        var rb = box.GetComponent<Rigidbody>()!;
        rb.Velocity = new Vector3(6, 0, 0);
        // Friction of 0.5 slows the box by about 4.9 m/s², so it stops after about 1.2 s of these
        // 2 s.
        PhysicsScene.Steps(engine, 100);
        if (minimumSpeed > 0) Assert.True(rb.Velocity.X > minimumSpeed, $"{rb.Velocity}");
        else
        {
            // mu 0.5: stops after v^2 / (2 mu g) = 3.7 m
            Assert.True(rb.Velocity.Length() < 0.01f);
            Assert.InRange(box.Transform.Position.X, 3.2f, 4.2f);
        }
    }

    [Fact]
    public void BouncyBallRebounds()
    {
        using var engine = TestEngine.Create();
        var floor = PhysicsScene.Box(engine, "Floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), body: false);
        var bouncy = new PhysicsMaterial { Bounciness = 0.9f };
        floor.GetComponent<BoxCollider>()!.Material = bouncy;
        var ball = PhysicsScene.Sphere(engine, "Ball", new Vector3(0, 3, 0));
        ball.GetComponent<SphereCollider>()!.Material = bouncy;
        float lowest = 10f, peakAfter = 0f;
        bool bounced = false;
        for (int i = 0; i < 150; i++)
        {
            PhysicsScene.Steps(engine, 1);
            float y = ball.Transform.Position.Y;
            // The peak is recorded only once the ball moves upwards, otherwise the starting height
            // of 3 m would count as the rebound.
            if (!bounced) { lowest = MathF.Min(lowest, y); if (ball.GetComponent<Rigidbody>()!.Velocity.Y > 0.5f) bounced = true; }
            else peakAfter = MathF.Max(peakAfter, y);
        }
        Assert.True(bounced);
        // The centre falls 2.5 m, from 3 to 0.5. Keeping 0.9 of the speed returns 0.81 of that
        // height, so the ideal peak is about 2.5 and the limit leaves room for losses.
        Assert.True(peakAfter > 1.8f, $"rebounded to {peakAfter}");
    }
}
