using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>Clear to the sky colour of the render settings.</summary>
    Sky,
    /// <summary>Clear to <see cref="Camera.ClearColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A perspective view from its entity's pose along +z. Of the cameras enabled on active entities the one with the
/// highest <see cref="Depth"/> renders (on a tie, the one enabled last). Screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    internal long enableOrder;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Sky;
    public Color ClearColor { get; set; } = Color.FromBytes(49, 77, 121);
    public float Depth { get; set; }

    /// <summary>Part of the screen drawn into, normalised, origin bottom left.</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>The viewport in pixels of the current screen.</summary>
    public ViewportRect PixelRect
    {
        get
        {
            var v = Viewport.ClampToUnit();
            float w = Engine.Rendering.ScreenWidth, h = Engine.Rendering.ScreenHeight;
            return new ViewportRect(v.X * w, v.Y * h, v.Width * w, v.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0 ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>The colour the view is cleared to.</summary>
    public Color BackgroundColor => ClearFlags == CameraClearFlags.Sky ? Engine.RenderSettings.SkyColor : ClearColor;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 p = Transform.Position;
            Quaternion q = Transform.Rotation;
            return Matrix4x4.CreateLookAtLeftHanded(p, p + Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitY, q));
        }
    }

    /// <summary>Left-handed perspective projection to depth 0 (near) to 1 (far).</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float fov = Math.Clamp(FieldOfView, 0.01f, 179f) * Mathx.Deg2Rad;
        float near = MathF.Max(NearClipPlane, 1e-4f);
        float far = MathF.Max(FarClipPlane, near * 1.001f);
        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fov, MathF.Max(aspect, 1e-4f), near, far);
    }

    public Matrix4x4 ViewProjectionMatrix => ViewMatrix * ProjectionMatrix(Aspect);

    /// <summary>Viewport coordinates (0 to 1 across the view, origin bottom left) and, in z, the distance in front of
    /// the camera along its forward axis.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjectionMatrix);
        float depth = Vector3.Dot(world - Transform.Position, Transform.Forward);
        if (MathF.Abs(clip.W) < 1e-9f) return new Vector3(0.5f, 0.5f, depth);
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, depth);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        var r = PixelRect;
        return new Vector3(r.X + v.X * r.Width, r.Y + v.Y * r.Height, v.Z);
    }

    public Vector2 ScreenToViewportPoint(Vector2 screen)
    {
        var r = PixelRect;
        return new Vector2(r.Width > 0 ? (screen.X - r.X) / r.Width : 0f, r.Height > 0 ? (screen.Y - r.Y) / r.Height : 0f);
    }

    /// <summary>True when a screen point (pixels, origin bottom left) falls inside this camera's viewport.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => PixelRect.Contains(screen);

    /// <summary>The ray from the camera through a viewport point, starting on the near plane.</summary>
    public void ViewportPointToRay(Vector2 viewport, out Vector3 origin, out Vector3 direction)
    {
        float tan = MathF.Tan(Math.Clamp(FieldOfView, 0.01f, 179f) * Mathx.Deg2Rad * 0.5f);
        float x = (viewport.X * 2f - 1f) * tan * Aspect, y = (viewport.Y * 2f - 1f) * tan;
        Quaternion q = Transform.Rotation;
        direction = Vector3.Normalize(Vector3.Transform(new Vector3(x, y, 1f), q));
        origin = Transform.Position + direction * (NearClipPlane / Vector3.Dot(direction, Vector3.Transform(Vector3.UnitZ, q)));
    }

    public void ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction) =>
        ViewportPointToRay(ScreenToViewportPoint(screen), out origin, out direction);

    protected override void OnEnable() => Engine.Rendering.Add(this);
    protected override void OnDisable() => Engine.Rendering.Remove(this);
}
