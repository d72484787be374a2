/*
 * Tests the orbit and follow camera, the camera switcher and the angle clamp of the touch camera.
 * The first three tests get their rig from Orbit, then feed pointer, scroll or key input and step
 * the engine, since fed input is acted on only in a step. Orbit hands over the engine undisposed,
 * so each caller takes it into a using variable.
 */
using System.Numerics;
using Game.Cameras;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;

namespace Game.Tests.Wheels;

public class BikeCameraTests
{
    static (Engine, CameraControl, Transform) Orbit()
    {
        var engine = TestEngine.Create(o => o.Platform = "desktop");
        var target = engine.CreateEntity("CameraTarget").Transform;
        target.Position = new Vector3(3f, 1f, 2f);
        var cam = engine.CreateEntity("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<InputOutput>();
        var control = cam.AddComponent<CameraControl>();
        control.target = target;
        // Gives the pointer a known place before the test moves it, so that the first drag is
        // measured from here and not from wherever the pointer began.
        engine.Input.FeedPointer(new Vector2(600f, 360f));
        engine.Step(2);
        return (engine, control, target);
    }

    [Fact]
    public void DraggingOneHundredPixelsOrbitsThirtyDegreesWithinTheElevationLimits()
    {
        var (engine, control, target) = Orbit();
        using var _ = engine;
        Assert.False(control.isFollow, "desktops start in orbit mode");
        float x0 = control.x;
        engine.Input.FeedPointer(new Vector2(700f, 360f));
        engine.Step(1);
        // 100 pixels at 0.3 degrees each.
        Assert.Equal(x0 + 30f, control.x, 2);
        Assert.Equal(control.distance, Vector3.Distance(control.Transform.Position, target.Position), 2);
        // far up and far down: the elevation stays inside 0 to 80 degrees
        engine.Input.FeedPointer(new Vector2(700f, 0f));
        engine.Step(1);
        Assert.InRange(control.y, 0f, 80f);
        engine.Input.FeedPointer(new Vector2(700f, 720f));
        engine.Step(1);
        // The full 720 pixel sweep down ends at the upper limit, so a larger y means a higher
        // camera.
        Assert.Equal(80f, control.y, 3);
        // Space freezes orbit and zoom
        engine.Input.FeedKey(Key.Space, true);
        // At 0.3 degrees per pixel these 500 pixels would turn the camera by 150 degrees if Space
        // did not hold it.
        engine.Input.FeedPointer(new Vector2(200f, 360f));
        engine.Input.FeedScroll(5f);
        float x1 = control.x, d1 = control.distance;
        engine.Step(1);
        Assert.Equal((x1, d1, false), (control.x, control.distance, control.control));
    }

    [Theory]
    [InlineData(40f, 15f)]
    [InlineData(-40f, 1.5f)]
    public void ZoomIsClamped(float notches, float expected)
    {
        var (engine, control, _) = Orbit();
        using var __ = engine;
        for (int i = 0; i < 30; i++)
        {
            // The sign is flipped, so positive notches in the test data move the camera out to 15
            // and negative ones bring it in to 1.5.
            engine.Input.FeedScroll(-notches);
            engine.Step(1);
        }
        Assert.Equal(expected, control.distance, 3);
    }

    [Fact]
    public void FollowModeTrailsTheTargetAlongItsHeading()
    {
        var (engine, control, target) = Orbit();
        using var _ = engine;
        // Set by hand, because the desktop rig starts in orbit mode.
        control.isFollow = true;
        target.Rotation = Platform.Maths.Rotations.Euler(0f, 90f, 0f);
        // The camera gets 600 frames to settle before its place is compared.
        engine.Step(600);
        // After the 90 degree turn the target faces +x, so the expected place is (3 - zDistance, 1
        // + yDistance, 2).
        Vector3 behind = target.Position - target.Forward * control.zDistance + new Vector3(0f, control.yDistance, 0f);
        Assert.True(Vector3.Distance(control.Transform.Position, behind) < 0.05f, $"{control.Transform.Position} vs {behind}");
        Assert.True(Vector3.Dot(control.Transform.Forward, Vector3.Normalize(target.Position - control.Transform.Position)) > 0.99f);
    }

    [Fact]
    public void CameraManagerShowsTheSecondThirdAndFirstInTurn()
    {
        using var engine = TestEngine.Create();
        var cams = Enumerable.Range(0, 3).Select(i => engine.CreateEntity("Cam" + i)).ToList();
        var manager = engine.CreateEntity("Manager").AddComponent<CameraManager>();
        manager.camArray = cams;
        engine.Step(1);
        var shown = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            manager.ChangeCam();
            shown.Add(cams.FindIndex(c => c.ActiveSelf));
            // FindIndex stops at the first active camera, so this check is what rules out a second
            // one.
            Assert.Single(cams, c => c.ActiveSelf);
        }
        // The first change already moves on to index 1, and the third wraps round to 0.
        Assert.Equal([1, 2, 0], shown);
    }

    /// <summary>
    /// Whole turns come off before the limits apply: 400 becomes 40 and fits, while -400 becomes
    /// -40 and is raised to -20. Clamping first would turn 400 into 80.
    /// </summary>
    [Theory]
    [InlineData(400f, -20f, 80f, 40f)]
    [InlineData(-400f, -20f, 80f, -20f)]
    [InlineData(30f, -20f, 80f, 30f)]
    public void TouchRotateClampsItsElevation(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, TouchRotate.ClampAngle(angle, min, max), 4);
}
