/*
 * Samples the pointer once per frame and publishes its position, its speed per second and its view
 * ray as static values. Update picks the press, release or movement case, and Refresh projects the
 * pointer through usedCamera, which CameraControl supplies in its Start. CameraControl reads the
 * results in LateUpdate, after this Update. Being static, the state is shared by all instances and
 * lasts until ResetStatics.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Cameras;

/// <summary>
/// Only Down and Up are ever raised by Update.
/// </summary>
internal enum MouseState { Down = 0, Stay = 1, Move = 2, Press = 3, PressAndStay = 4, PressAndMove = 5, Up = 6 }

/// <summary>The pointer tracker the bike camera reads: where the pointer is in the used camera and how fast it moves.</summary>
internal sealed class InputOutput : Behaviour
{
    public bool _isMobilePlatform;

    static bool mobile;
    static Vector2 screenPosition, previousPosition, viewportPoint, screenSpeed;
    static Vector3 worldPosition, previousWorld, worldSpeed, viewDirection;

    public static bool isMobilePlatform => mobile;
    public static Camera? usedCamera { get; set; }
    public static Vector2 mouseScreenSpeed => screenSpeed;
    public static Vector3 mouseWorldSpeed => worldSpeed;
    public static Vector2 mouseScreenPosition => screenPosition;
    public static Vector3 mouseViewDirection => viewDirection;
    public static event Action<MouseState>? OnMouseState;

    /// <summary>
    /// Tests the last sampled position, edges included, not the live pointer. Without a camera it
    /// is false, which also keeps the speeds at zero.
    /// </summary>
    public static bool inUsedCameraScreen
    {
        get
        {
            if (usedCamera == null) return false;
            Vector2 v = usedCamera.ScreenToViewportPoint(screenPosition);
            return v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f;
        }
    }

    /// <summary>
    /// Clearing the event drops its subscribers, so they must subscribe again afterwards.
    /// </summary>
    internal static void ResetStatics()
    {
        mobile = false;
        usedCamera = null;
        screenPosition = previousPosition = viewportPoint = screenSpeed = Vector2.Zero;
        worldPosition = previousWorld = worldSpeed = viewDirection = Vector3.Zero;
        OnMouseState = null;
    }

    protected override void Awake() => mobile = _isMobilePlatform || Engine.Options.Platform == "android";

    protected override void Update()
    {
        var input = Input;
        float dt = Time.DeltaTime;
        Vector2 now = input.PointerPositionFromBottom;
        // A press restarts the measurement at the touched point. Otherwise a finger lifted at x =
        // 900 and set down at 100 would count as an 800 pixel move.
        if (input.GetMouseButtonDown(0))
        {
            Refresh(now);
            previousPosition = now;
            previousWorld = worldPosition;
            screenSpeed = Vector2.Zero;
            worldSpeed = Vector3.Zero;
            OnMouseState?.Invoke(MouseState.Down);
            return;
        }
        bool pressed = input.GetMouseButton(0);
        if (input.GetMouseButtonUp(0))
        {
            screenSpeed = Vector2.Zero;
            worldSpeed = Vector3.Zero;
            viewDirection = Vector3.Zero;
            OnMouseState?.Invoke(MouseState.Up);
            previousPosition = now;
            return;
        }
        // A mouse is tracked while hovering too; on mobile only a held touch counts, and the
        // speeds stay at the zero set on release.
        if (pressed || !mobile)
        {
            Refresh(now);
            // The dt test avoids dividing by zero while game time stands still. A move of 12
            // pixels in 0.02 s gives 600 per second.
            if (inUsedCameraScreen && dt > 0f)
            {
                screenSpeed = (now - previousPosition) / dt;
                worldSpeed = (worldPosition - previousWorld) / dt;
            }
            else { screenSpeed = Vector2.Zero; worldSpeed = Vector3.Zero; }
        }
        previousPosition = now;
        previousWorld = worldPosition;
    }

    static void Refresh(Vector2 now)
    {
        screenPosition = now;
        if (usedCamera == null) return;
        viewportPoint = usedCamera.ScreenToViewportPoint(now);
        usedCamera.ViewportPointToRay(viewportPoint, out Vector3 origin, out Vector3 direction);
        viewDirection = direction;
        // The point lies on the pointer's ray, so worldSpeed also picks up the camera's own
        // movement.
        worldPosition = origin + direction * usedCamera.NearClipPlane;
    }
}
