/*
 * Drives a box hung from a character joint with forces and torques, and checks the angles and
 * anchor positions the simulation returns. Limb builds a fresh engine for each test, which the
 * test then owns and disposes. Pushes are applied again before every single step, and the extreme
 * angles are gathered along the way, so a brief overshoot counts as well as the final pose.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class CharacterJointTests
{
    /// <summary>A 1 m limb hanging from a world socket at y = 3, its twist axis along the limb (down).</summary>
    static (Engine, Rigidbody, CharacterJoint) Limb(float swing, float lowTwist, float highTwist)
    {
        // The box centre is at y = 2.5 and the local anchor 0.5 above it, which puts the socket at
        // y = 3. Tests compare against that height, so position, size and anchor must change
        // together.
        var engine = TestEngine.Create();
        var e = PhysicsScene.Box(engine, "Limb", new Vector3(0, 2.5f, 0), new Vector3(0.2f, 1f, 0.2f), mass: 2f);
        var joint = e.AddComponent<CharacterJoint>();
        joint.Anchor = new Vector3(0, 0.5f, 0);
        joint.Axis = -Vector3.UnitY;
        joint.SwingLimit = swing;
        joint.LowTwistLimit = lowTwist;
        joint.HighTwistLimit = highTwist;
        var rb = e.GetComponent<Rigidbody>()!;
        rb.MaxAngularVelocity = 50f;
        return (engine, rb, joint);
    }

    /// <summary>
    /// Angle in degrees between the limb's downward direction and world down, measured without the
    /// joint so it can check SwingAngle. The clamp matters because rounding can push the dot
    /// product just past 1, where Acos returns NaN.
    /// </summary>
    static float SwingOf(Rigidbody rb) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(-rb.Transform.Up, -Vector3.UnitY), -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    [InlineData(20f)]
    [InlineData(60f)]
    public void SwingStopsAtTheLimitAndTheSocketHolds(float limit)
    {
        var (engine, rb, joint) = Limb(limit, -10f, 10f);
        using var _ = engine;
        float most = 0f;
        for (int i = 0; i < 120; i++)
        {
            // 20 N sideways at the lower end balances the 2 kg weight at about 64 degrees (tan =
            // 20 * 1 / (19.62 * 0.5)), so both tested limits are reached.
            rb.AddForceAtPosition(new Vector3(20f, 0, 0), rb.Transform.TransformPoint(new Vector3(0, -0.5f, 0)));
            PhysicsScene.Steps(engine, 1);
            most = MathF.Max(most, SwingOf(rb));
            Assert.True(Vector3.Distance(joint.WorldAnchor, new Vector3(0, 3f, 0)) < 0.02f, $"socket opened at step {i}: {Vector3.Distance(joint.WorldAnchor, new Vector3(0, 3f, 0))}");
        }
        Assert.InRange(most, limit - 3f, limit + 3f);
        // The third argument is a float, so it is a tolerance of 2 degrees, not a number of
        // decimals.
        Assert.Equal(SwingOf(rb), joint.SwingAngle, 2f);
    }

    [Fact]
    public void TwistStaysBetweenItsLimits()
    {
        var (engine, rb, joint) = Limb(30f, -15f, 40f);
        using var _ = engine;
        float low = 0f, high = 0f;
        for (int i = 0; i < 200; i++)
        {
            // twist one way for the first half, the other way after
            rb.AddTorque(new Vector3(0, i < 100 ? 0.5f : -0.5f, 0));
            PhysicsScene.Steps(engine, 1);
            low = MathF.Min(low, joint.TwistAngle);
            high = MathF.Max(high, joint.TwistAngle);
        }
        // the axis points down: a torque about +y twists the limb negatively about its own axis
        Assert.InRange(high, 37f, 43f);
        Assert.InRange(low, -18f, -12f);
        Assert.True(SwingOf(rb) < 3f, "twisting does not swing it");
    }

    [Fact]
    public void ConnectedLimbFollowsItsParentAndLimitsChangeWhileBuilt()
    {
        var (engine, rb, joint) = Limb(45f, -5f, 5f);
        using var _ = engine;
        var lower = PhysicsScene.Box(engine, "Lower", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 1f, 0.2f), mass: 1f);
        var knee = lower.AddComponent<CharacterJoint>();
        knee.ConnectedBody = rb;
        knee.Anchor = new Vector3(0, 0.5f, 0);
        knee.Axis = -Vector3.UnitY;
        knee.SwingLimit = 0f;
        knee.LowTwistLimit = knee.HighTwistLimit = 0f;
        var lrb = lower.GetComponent<Rigidbody>()!;
        // These steps let the joint be simulated at 45 degrees first, so the change to 10 has to
        // take effect on a running joint.
        PhysicsScene.Steps(engine, 5);
        joint.SwingLimit = 10f;
        for (int i = 0; i < 100; i++)
        {
            lrb.AddForce(new Vector3(0, 0, 40f));
            PhysicsScene.Steps(engine, 1);
        }
        Assert.InRange(SwingOf(rb), 7f, 13f);
        // the stiff knee keeps the two bones in line
        Assert.True(Vector3.Dot(rb.Transform.Up, lower.Transform.Up) > 0.995f);
        Assert.True(Vector3.Distance(knee.WorldAnchor, rb.Transform.TransformPoint(new Vector3(0, -0.5f, 0))) < 0.03f);
    }
}
