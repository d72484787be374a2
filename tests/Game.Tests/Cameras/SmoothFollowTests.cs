/*
 * Checks a camera that follows a target from behind, with methods that switch it to preset views.
 * Build creates the camera and ten distinct view entities; a test selects a target, directly or
 * through a preset method, then steps the engine and compares the camera's pose. Horizontal
 * distance takes hold in the first frame, while heading and height glide toward their goals, so
 * tests read either the first frame or a pose settled after many seconds.
 */
using System.Numerics;
using Game.Cameras;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Tween;

namespace Game.Tests.Cameras;

public class SmoothFollowTests
{
    /// <summary>
    /// Matches the length of a default engine step, and the first-frame expectations are computed
    /// from it.
    /// </summary>
    const float Dt = 1f / 60f;

    sealed class Rig
    {
        public required Engine Engine;
        public required SmoothFollow Follow;
        public Transform Camera => Follow.Transform;
    }

    static Rig Build(Engine engine)
    {
        var cam = engine.CreateEntity("Main Camera");
        cam.Tag = "MainCamera";
        var follow = cam.AddComponent<SmoothFollow>();
        follow.truck_camrotation = View(engine, "truck_camrotation", 1);
        follow.truck_cam2 = View(engine, "truck_cam2", 2);
        follow.truck_cam3 = View(engine, "truck_cam3", 3);
        follow.truck_cam4 = View(engine, "truck_cam4", 4);
        follow.truck_cam5 = View(engine, "truck_cam5", 5);
        follow.frontview = View(engine, "frontview", 6);
        follow.leftview = View(engine, "leftview", 7);
        follow.rightview = View(engine, "rightview", 8);
        follow.base1 = View(engine, "base1", 9);
        follow.base2 = View(engine, "base2", 10);
        return new Rig { Engine = engine, Follow = follow };
    }

    /// <summary>
    /// The multiplier k gives each view its own position and heading (k = 2 stands at 40, 4, 10
    /// facing 60 degrees), so a camera placed behind the wrong view shows up in the numbers.
    /// </summary>
    static Transform View(Engine engine, string name, int k)
    {
        var e = engine.CreateEntity(name);
        e.Transform.SetPositionAndRotation(new Vector3(20f * k, 2f * k, 5f * k), Rotations.Euler(0f, 30f * k, 0f));
        return e.Transform;
    }

    static Transform Target(Engine engine, Vector3 position, float heading)
    {
        var e = engine.CreateEntity("Target");
        e.Transform.SetPositionAndRotation(position, Rotations.Euler(0f, heading, 0f));
        return e.Transform;
    }

    /// <summary>
    /// Wraps the angle into 0 to 360, so that a heading reported as -9 compares equal to 351.
    /// </summary>
    static float Heading(Transform t) => Mathx.Repeat(Rotations.ToEuler(t.Rotation).Y, 360f);

    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Each row holds the method name, the view it selects, the distance and the height. Method and
    /// view names do not always match: Truck selects truck_cam5, and two methods share
    /// truck_camrotation with different distances. The names are looked up at run time, so renaming
    /// a method or a view means changing its row too.
    /// </summary>
    public static TheoryData<string, string, float, float> Presets => new()
    {
        { "Truck_Cam_rotation", "truck_camrotation", 22f, 5f },
        { "Truck_Cam_rotation22", "truck_camrotation", 44.8f, 31.1f },
        { "Truck_Cam_rotation2", "truck_cam2", 30f, 10f },
        { "Truck_Cam_rotationtruck", "truck_cam4", 37.3f, 29f },
        { "Truck", "truck_cam5", 44.4f, 38.14f },
        { "Truck_Cam_rotation3", "truck_cam3", 25.23f, 15f },
        { "front_cam", "frontview", 10f, 5f },
        { "left_cam", "leftview", 10f, 5f },
        { "right_cam", "rightview", 10f, 5f },
        { "base1rotation", "base1", 13f, 3f },
        { "base2rotation", "base2", 13f, 3f },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Preset_sets_target_distance_and_height_and_the_camera_stands_that_far_behind_at_once(
        string operation, string view, float distance, float height)
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        rig.Follow.target = Target(engine, new Vector3(-40f, 0f, -40f), 0f);
        // The camera first follows another target for 30 frames, so the preset is tested as a
        // switch from a running view and not from start-up.
        engine.Step(30);

        typeof(SmoothFollow).GetMethod(operation)!.Invoke(rig.Follow, null);

        var wanted = engine.Find(view)!.Transform;
        Assert.Same(wanted, rig.Follow.target);
        Assert.Equal(distance, rig.Follow.distance);
        Assert.Equal(height, rig.Follow.height);
        engine.Step(1);
        // Only the horizontal part is checked after one frame, since height is still gliding and
        // the distance is laid out in the ground plane.
        Assert.Equal(distance, HorizontalDistance(rig.Camera.Position, wanted.Position), 3);
    }

    [Theory]
    [InlineData("base1rotation", "base1")]
    [InlineData("base2rotation", "base2")]
    public void Base_views_restart_the_position_tween_on_their_target(string operation, string view)
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        PositionTween tween = null!, other = null!;
        // Both tweens are disabled and kept from playing on enable, so a running one can only have
        // been started by the view method. The other base view's tween is there to show that it is
        // left alone.
        engine.Build(() =>
        {
            tween = engine.Find(view)!.AddComponent<PositionTween>();
            tween.PlayOnEnable = false;
            tween.Enabled = false;
            other = engine.Find(view == "base1" ? "base2" : "base1")!.AddComponent<PositionTween>();
            other.PlayOnEnable = false;
            other.Enabled = false;
        });
        engine.Step(1);

        typeof(SmoothFollow).GetMethod(operation)!.Invoke(rig.Follow, null);

        Assert.True(tween.Enabled);
        Assert.True(tween.IsPlaying);
        Assert.False(other.Enabled);
        Assert.False(other.IsPlaying);
    }

    [Fact]
    public void Base_view_without_a_tween_still_switches()
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        // The target is set by the call itself, so no step is needed before the check.
        rig.Follow.base1rotation();
        Assert.Same(rig.Follow.base1, rig.Follow.target);
    }

    // first-frame heading: lerp along the shorter arc at rotationDamping (3) per second
    [Theory]
    [InlineData(0f, 90f, 4.5f)]
    [InlineData(350f, 10f, 351f)]
    [InlineData(10f, 350f, 9f)]
    [InlineData(90f, 270f - 0.001f, 99f)]
    public void Heading_and_height_glide_at_their_damping_rates(float cameraHeading, float targetHeading, float firstHeading)
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        rig.Camera.SetPositionAndRotation(new Vector3(0f, 0f, -10f), Rotations.Euler(0f, cameraHeading, 0f));
        var cam5 = rig.Follow.truck_cam5!;
        cam5.SetPositionAndRotation(new Vector3(100f, 0f, 50f), Rotations.Euler(0f, targetHeading, 0f));

        // The first frame covers 3 / 60 = 0.05 of the arc. From 350 to 10 the arc is +20, so the
        // heading becomes 351; from 10 to 350 it is -20, giving 9. The last case stays just under
        // 180 so that the shorter way round is unambiguous: 90 + 0.05 * 180 is about 99.
        rig.Follow.Truck();
        engine.Step(1);

        Assert.Equal(firstHeading, Heading(rig.Camera), 2);
        // Height closes 2 / 60 of its gap in the first frame, so from 0 toward 38.14 it reaches
        // about 1.27.
        Assert.Equal(38.14f * 2f * Dt, rig.Camera.Position.Y, 3);
        Assert.Equal(44.4f, HorizontalDistance(rig.Camera.Position, cam5.Position), 3);

        engine.RunFor(20);
        float h = targetHeading * Mathx.Deg2Rad;
        // The resting place is the target's position, moved 44.4 back along its heading and 38.14
        // up; after 20 s the remaining gap is far below the tolerance.
        var settled = cam5.Position - new Vector3(MathF.Sin(h), 0f, MathF.Cos(h)) * 44.4f + new Vector3(0f, 38.14f, 0f);
        Assert.Equal(settled.X, rig.Camera.Position.X, 2);
        Assert.Equal(settled.Y, rig.Camera.Position.Y, 2);
        Assert.Equal(settled.Z, rig.Camera.Position.Z, 2);
        var look = Vector3.Normalize(cam5.Position - rig.Camera.Position);
        Assert.True(Vector3.Dot(look, rig.Camera.Forward) > 0.9999f, "the camera looks at the target");
    }

    [Fact]
    public void X_offset_trails_the_target_from_its_side()
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        rig.Follow.target = Target(engine, new Vector3(5f, 1f, 5f), 0f);
        // X is added to the target's heading of 0. With the default distance 10 and height 5, the
        // camera ends at 5 - 10 = -5 in x and 1 + 5 = 6 in y.
        rig.Follow.X = 90f;

        engine.RunFor(15);

        // heading 90 turns the forward axis to +x, so the camera stands on the target's -x side
        Assert.Equal(-5f, rig.Camera.Position.X, 2);
        Assert.Equal(6f, rig.Camera.Position.Y, 2);
        Assert.Equal(5f, rig.Camera.Position.Z, 2);
        Assert.Equal(90f, Heading(rig.Camera), 1);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_where_it_is()
    {
        using var engine = TestEngine.Create();
        var rig = Build(engine);
        var pose = (new Vector3(3f, 4f, 5f), Rotations.Euler(10f, 20f, 0f));
        rig.Camera.SetPositionAndRotation(pose.Item1, pose.Item2);

        engine.Step(10);
        // The pose must be exactly equal: without a target neither position nor rotation may be
        // written, not even the look direction.
        Assert.Equal(pose.Item1, rig.Camera.Position);
        Assert.Equal(pose.Item2, rig.Camera.Rotation);

        // a target that is destroyed counts as none
        rig.Follow.target = Target(engine, Vector3.Zero, 0f);
        engine.Destroy(rig.Follow.target.Entity);
        engine.Step(1); // destroys land at the end of the frame
        // The position is sampled after the frame in which the destroy lands, because the camera
        // may still have followed the target during it.
        var held = rig.Camera.Position;
        engine.Step(5);
        Assert.Equal(held, rig.Camera.Position);
    }

    [Fact]
    public void Start_up_resets_the_static_camera_switch()
    {
        using var engine = TestEngine.Create();
        // The field is static and outlives an engine, so a value left by an earlier run would
        // carry over if start-up did not reset it; 3 plays that leftover.
        SmoothFollow.cameraSwitch = 3;
        Build(engine);
        engine.Step(1);
        Assert.Equal(0, SmoothFollow.cameraSwitch);
    }
}
