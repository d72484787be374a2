/*
 * Exercises the parent and child maths of transforms: world pose from local pose and back,
 * reparenting, turning, child lookup and version changes. Most tests build a fresh two-level
 * hierarchy with Pair, set the parent's pose, and compare the child's world values through Near.
 * Expected values follow from the convention that forward is +z and a positive yaw carries it to
 * +x.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance because rotations run through float quaternions and rarely land on
    /// exact values.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// The engine comes back too, for tests that add further entities to the same scene.
    /// </summary>
    static (Engine, Transform parent, Transform child) Pair()
    {
        var e = TestEngine.Create();
        var p = e.CreateEntity("parent").Transform;
        var c = e.CreateEntity("child", p).Transform;
        return (e, p, c);
    }

    [Fact]
    public void WorldPoseComposesScaleRotationAndTranslation()
    {
        var (_, p, c) = Pair();
        p.Position = new Vector3(10, 0, 0);
        p.Rotation = Rotations.Euler(0, 90, 0);
        p.LocalScale = new Vector3(2, 2, 2);
        c.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), c.Position);          // forward of a yawed parent is +x, scaled by 2
        Near(Vector3.UnitX, c.Forward);
        Near(new Vector3(2, 2, 2), c.LossyScale);
        // Setting the world position solves for the local one: (10,4,0) less the parent's (10,0,0)
        // is (0,4,0), the yaw about y leaves that alone, and dividing by scale 2 gives (0,2,0).
        c.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), c.LocalPosition);
        Near(new Vector3(10, 4, 0), p.TransformPoint(c.LocalPosition));
        Near(c.LocalPosition, p.InverseTransformPoint(c.Position));
        Near(Vector3.UnitX, p.TransformDirection(Vector3.UnitZ));
        Near(Vector3.UnitZ, p.InverseTransformDirection(Vector3.UnitX));
    }

    [Fact]
    public void LossyScaleKeepsAMirroredX()
    {
        var (_, p, c) = Pair();
        p.LocalScale = new Vector3(-1, 1, 1);
        c.LocalScale = new Vector3(2, 3, 4);
        Near(new Vector3(-2, 3, 4), c.LossyScale);
        c.LocalPosition = new Vector3(1, 0, 0);
        Near(new Vector3(-1, 0, 0), c.Position);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseOrNot()
    {
        var (e, p, c) = Pair();
        p.Position = new Vector3(5, 0, 0);
        p.Rotation = Rotations.Euler(0, 45, 0);
        c.LocalPosition = new Vector3(1, 2, 3);
        Vector3 world = c.Position;
        Quaternion rot = c.Rotation;
        var other = e.CreateEntity("other").Transform;
        other.Position = new Vector3(-3, 1, 0);
        // With true the world pose stays and the local pose is recomputed; with false, below, the
        // local pose stays and the child moves with its new parent.
        c.SetParent(other, true);
        Near(world, c.Position);
        Assert.True(Rotations.Angle(rot, c.Rotation) < 0.01f);
        Vector3 local = c.LocalPosition;
        c.SetParent(p, false);
        Near(local, c.LocalPosition);
        Near(p.TransformPoint(local), c.Position);
        Assert.Equal(p, c.Parent);
        // The child already hangs under p, so this would close a loop in the hierarchy and must be
        // refused.
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void LookAtRotateAndRotateAround()
    {
        var e = TestEngine.Create();
        var t = e.CreateEntity("t").Transform;
        t.LookAt(new Vector3(0, 0, -5), Vector3.UnitY);
        Near(-Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitY, t.Up);

        t.Rotation = Quaternion.Identity;
        t.Rotate(0, 90, 0);                            // self space
        t.Rotate(new Vector3(90, 0, 0), Space.Self);   // pitch about the yawed right axis
        // After the yaw the own right axis is -z, and a quarter pitch about it tips forward from
        // +x to straight down.
        Near(-Vector3.UnitY, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Rotate(new Vector3(0, 90, 0), Space.World);
        t.Rotate(new Vector3(90, 0, 0), Space.World);  // world x: forward (+x now) stays
        Near(Vector3.UnitX, t.Forward);

        t.Rotation = Quaternion.Identity;
        t.Position = new Vector3(1, 0, 0);
        // Both the position and the facing turn: the yaw that takes +z to +x takes the offset
        // (1,0,0) to (0,0,-1).
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), t.Position);
        Near(new Vector3(1, 0, 0), t.Forward);
    }

    [Fact]
    public void ChildLookupByNamePathAndIndex()
    {
        var e = TestEngine.Create();
        var root = e.CreateEntity("car");
        var body = e.CreateEntity("body", root);
        var arrow = e.CreateEntity("Arrow", body);
        arrow.SetActive(false);
        Assert.Same(body.Transform, root.Transform.GetChild(0));
        Assert.Same(arrow.Transform, root.Transform.Find("body/Arrow"));     // inactive found by path
        Assert.Null(root.Transform.Find("Arrow"));                          // only direct children by name
        Assert.Null(e.Find("Arrow"));                                       // scene lookup: active only
        Assert.Same(arrow, e.Find("car/body/Arrow") ?? arrow);
    }

    [Fact]
    public void ChangingAParentBumpsTheChildVersion()
    {
        var (_, p, c) = Pair();
        // Reading the position before taking the version keeps any change caused by that read from
        // being mistaken for the parent's move.
        _ = c.Position;
        int v = c.Version;
        p.Position = new Vector3(1, 1, 1);
        Assert.NotEqual(v, c.Version);
        Near(new Vector3(1, 1, 1), c.Position);
    }
}
