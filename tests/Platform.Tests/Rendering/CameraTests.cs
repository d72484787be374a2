/*
 * Checks which camera the engine renders with, how world points and screen points map to each
 * other, and how background settings behave. The selection tests create cameras on entities and
 * read ActiveCamera or MainCamera after switching them on, off or away. The projection tests go
 * through MakeCamera, which fixes the screen size and pose so that the expected pixels can be
 * worked out by hand. Foggy and Plain are two small scenes used to show that render settings do
 * not leak from one load to the next.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Platform.Tests.Rendering;

public class CameraTests
{
    // each camera: depth, enabled, entity active
    public static TheoryData<(float depth, bool enabled, bool active)[], int> Selections => new()
    {
        { new[] { (0f, true, true) }, 0 },
        { new[] { (0f, true, true), (1f, true, true) }, 1 },
        { new[] { (5f, true, true), (1f, true, true) }, 0 },
        { new[] { (0f, true, true), (1f, false, true) }, 0 },
        { new[] { (0f, true, true), (1f, true, false) }, 0 },
        { new[] { (-1f, true, true), (-2f, true, true), (3f, false, true) }, 0 },
        { new[] { (2f, false, true), (1f, true, false) }, -1 },
        // equal depth: the one enabled last
        { new[] { (0f, true, true), (0f, true, true) }, 1 },
    };

    /// <summary>
    /// The setup rows become real cameras in list order, and the expected number is an index into
    /// that list. An index of -1 stands for no camera at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Selections))]
    public void The_enabled_camera_with_the_highest_depth_on_an_active_entity_renders((float depth, bool enabled, bool active)[] setup, int expected)
    {
        using var engine = TestEngine.Create();
        var cams = new List<Camera>();
        foreach (var (depth, enabled, active) in setup)
        {
            var e = engine.CreateEntity($"cam{cams.Count}");
            var c = e.AddComponent<Camera>();
            c.Depth = depth;
            c.Enabled = enabled;
            // Deactivation comes last, after the camera has been added and enabled, so the engine
            // has to drop a camera it may already have picked.
            e.SetActive(active);
            cams.Add(c);
        }
        // Assert.Same with null passes when ActiveCamera is null, which lets the -1 row share this
        // check.
        Assert.Same(expected < 0 ? null : cams[expected], engine.Rendering.ActiveCamera);
    }

    [Fact]
    public void Switching_cameras_follows_enable_disable_and_destroy()
    {
        using var engine = TestEngine.Create();
        var root = engine.CreateEntity("rig");
        var a = engine.CreateEntity("a").AddComponent<Camera>();
        var b = engine.CreateEntity("b", root).AddComponent<Camera>();
        // Neither depth is set, so the two tie and the camera added later wins.
        Assert.Same(b, engine.Rendering.ActiveCamera);

        b.Enabled = false;
        Assert.Same(a, engine.Rendering.ActiveCamera);
        b.Enabled = true;
        Assert.Same(b, engine.Rendering.ActiveCamera);

        a.Enabled = false;
        a.Enabled = true; // now the later one at equal depth
        Assert.Same(a, engine.Rendering.ActiveCamera);

        a.Entity.Engine.Destroy(a.Entity);
        // Destroy is given a step to take effect before the active camera is read again.
        engine.Step();
        Assert.Same(b, engine.Rendering.ActiveCamera);

        // The camera b sits on a child of the rig, so this covers deactivation through a parent,
        // with b itself left enabled.
        root.SetActive(false);
        Assert.Null(engine.Rendering.ActiveCamera);
    }

    [Fact]
    public void Main_camera_is_the_live_camera_tagged_MainCamera()
    {
        using var engine = TestEngine.Create();
        var other = engine.CreateEntity("other").AddComponent<Camera>();
        // The higher depth would win the choice of active camera; it must not matter here, where
        // the tag decides.
        other.Depth = 10;
        var main = engine.CreateEntity("Main Camera");
        main.Tag = "MainCamera";
        var cam = main.AddComponent<Camera>();
        Assert.Same(cam, engine.Rendering.MainCamera);
        cam.Enabled = false;
        // There is no fallback to the untagged camera, although that one is still enabled.
        Assert.Null(engine.Rendering.MainCamera);
    }

    static Camera MakeCamera(Engine engine, Vector3 position, Vector3 euler, int w = 1280, int h = 720)
    {
        // The screen size belongs to the engine's rendering, not to the camera, and the pixel
        // results of the tests depend on it.
        engine.Rendering.SetScreenSize(w, h);
        var c = engine.CreateEntity("cam").AddComponent<Camera>();
        c.Transform.Position = position;
        c.Transform.EulerAngles = euler;
        return c;
    }

    [Theory]
    // camera at the origin looking along +z: where a point lands on a 1280x720 screen (origin bottom left)
    [InlineData(0f, 0f, 10f, 0, 0)]
    [InlineData(3f, 0f, 10f, 1, 0)]
    [InlineData(-3f, 0f, 10f, -1, 0)]
    [InlineData(0f, 3f, 10f, 0, 1)]
    [InlineData(0f, -3f, 10f, 0, -1)]
    public void World_points_land_left_right_up_down_as_seen(float x, float y, float z, int sideX, int sideY)
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // The screen centre is (640, 360). Rounding to two decimals keeps float noise from turning
        // a centred point into a sign of 1 or -1.
        Assert.Equal(sideX, Math.Sign(MathF.Round(s.X - 640f, 2)));
        Assert.Equal(sideY, Math.Sign(MathF.Round(s.Y - 360f, 2)));
        // The third component is the distance in front of the camera in world units, not a depth
        // squeezed into 0 to 1.
        Assert.Equal(z, s.Z, 3);
    }

    [Fact]
    public void A_point_at_the_top_edge_of_the_field_of_view_lands_on_the_top_edge()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 60f;
        // The field of view is vertical, so its upper edge is 30 degrees above the axis: at
        // distance 10 that is about 5.77 units.
        float y = MathF.Tan(30f * Mathx.Deg2Rad) * 10f;
        Vector3 s = cam.WorldToScreenPoint(new Vector3(0f, y, 10f));
        Assert.Equal(720f, s.Y, 1);
        // The horizontal reach is the vertical one times the aspect ratio, 5.77 * 16 / 9, or about
        // 10.26.
        float x = y * 1280f / 720f;
        Assert.Equal(1280f, cam.WorldToScreenPoint(new Vector3(x, 0f, 10f)).X, 1);
    }

    [Fact]
    public void A_ray_through_the_screen_point_of_a_world_point_passes_through_it()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, new Vector3(3f, 8f, -12f), new Vector3(25f, 40f, 0f), 960, 540);
        // On a 960x540 screen this covers x from 240 to 720 and y from 54 to 486, so forgetting
        // the viewport offset in either direction would spoil the round trip.
        cam.Viewport = new ViewportRect(0.25f, 0.1f, 0.5f, 0.8f);
        var target = new Vector3(7f, 1.5f, 4f);
        Vector3 s = cam.WorldToScreenPoint(target);
        Assert.True(cam.ContainsScreenPoint(new Vector2(s.X, s.Y)));
        cam.ScreenPointToRay(new Vector2(s.X, s.Y), out var origin, out var dir);
        Vector3 toTarget = target - origin;
        // Removing the part of toTarget that runs along the ray leaves the perpendicular miss.
        // This relies on dir having unit length.
        Vector3 off = toTarget - dir * Vector3.Dot(toTarget, dir);
        Assert.True(off.Length() < 1e-3f, $"ray misses by {off.Length()}");
        // The ray starts on the near plane, not at the camera: its origin lies NearClipPlane
        // ahead, measured along the forward axis.
        Assert.Equal(cam.NearClipPlane, Vector3.Dot(origin - cam.Transform.Position, cam.Transform.Forward), 3);
    }

    [Fact]
    public void Viewport_limits_the_screen_area_the_camera_answers_for()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new ViewportRect(640f, 0f, 640f, 720f), cam.PixelRect);
        Assert.False(cam.ContainsScreenPoint(new Vector2(100f, 300f)));
        Assert.True(cam.ContainsScreenPoint(new Vector2(900f, 300f)));
        // The aspect follows the viewport's 640x720 pixels, not the 1280x720 screen.
        Assert.Equal(640f / 720f, cam.Aspect, 4);
    }

    [Fact]
    public void Clear_colour_is_the_sky_or_the_camera_colour()
    {
        using var engine = TestEngine.Create();
        var cam = MakeCamera(engine, Vector3.Zero, Vector3.Zero);
        engine.RenderSettings.SkyColor = Color.FromHex(0x336699);
        cam.ClearColor = Color.FromHex(0x112233);
        // ClearFlags has not been touched yet, so this also pins the default, under which the sky
        // colour wins over ClearColor.
        Assert.Equal(Color.FromHex(0x336699), cam.BackgroundColor);
        cam.ClearFlags = CameraClearFlags.SolidColor;
        Assert.Equal(Color.FromHex(0x112233), cam.BackgroundColor);
    }

    [Fact]
    public void Render_settings_return_to_their_defaults_when_a_scene_loads()
    {
        using var engine = TestEngine.Create();
        engine.Scenes.Add("foggy", () => new Foggy());
        engine.Scenes.Add("plain", () => new Plain());
        engine.Scenes.Load("foggy");
        Assert.True(engine.RenderSettings.Fog);
        // Plain leaves the render settings alone, so the values checked next can come back only
        // through the load itself.
        engine.Scenes.Load("plain");
        Assert.False(engine.RenderSettings.Fog);
        Assert.Equal(RenderSettings.DefaultSky, engine.RenderSettings.SkyColor);
    }

    sealed class Foggy : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            engine.RenderSettings.Fog = true;
            engine.RenderSettings.SkyColor = Color.Black;
        }
    }

    sealed class Plain : SceneBuilder
    {
        public override void Build(Engine engine) => engine.CreateEntity("x");
    }
}
