/*
 * Chases the target from behind the camera's own current heading, so the view turns by dragging
 * and not with the target. Touch switches the drag on and off; while it is on, LateUpdate first
 * places the camera on an orbit, then runs the chase step on that pose. The angles x and y persist
 * between drags.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Vehicles;

namespace Game.Cameras;

/// <summary>A chase camera the player can also orbit by dragging while a control is held.</summary>
internal sealed class TouchRotate : Behaviour
{
    public Transform? target;
    public Entity? Car, Bike, truck;
    public float distance = 10f;
    public float xSpeed = 250f, ySpeed = 120f;
    public float yMinLimit = -20f, yMaxLimit = 80f;
    public float x, y;
    public bool IsPressed;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;
    public float X, Y;

    /// <summary>
    /// Seeds the angles from the current pose so the first drag starts there. Levels other than 1
    /// and 2 keep the assigned target.
    /// </summary>
    protected override void Start()
    {
        var e = Transform.EulerAngles;
        x = e.Y;
        y = e.X;
        int level = Engine.Settings.GetInt("CurrentLevel");
        if (level == 1 && Car != null) target = Car.Transform;
        else if (level == 2 && Bike != null) target = Bike.Transform;
    }

    public void Touch(bool IsTouched)
    {
        IsPressed = IsTouched;
        var follow = GetComponent<CarFollowCamera>();
        if (follow != null) follow.Enabled = false;
    }

    /// <summary>
    /// Removes at most one turn before clamping: 370 becomes 10, while 800 becomes 440 and ends at
    /// max.
    /// </summary>
    internal static float ClampAngle(float angle, float min, float max)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return Mathx.Clamp(angle, min, max);
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        var t = Transform;
        if (IsPressed)
        {
            // Mouse axes already give movement per frame, so a fixed factor replaces delta time:
            // one unit adds 250 * 0.02 = 5.
            x += Input.GetAxis("Mouse X") * xSpeed * 0.02f;
            y -= Input.GetAxis("Mouse Y") * ySpeed * 0.02f;
            y = ClampAngle(y, yMinLimit, yMaxLimit);
            Quaternion rotation = Rotations.Euler(y, x, 0f);
            t.SetPositionAndRotation(target.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation), rotation);
        }
        // Keeps the orbit's yaw but resets the ground distance to the full value and eases the
        // height. At pitch 60 and distance 10 the orbit sits 8.66 above the target, and this step
        // starts lowering it toward 5.
        float heading = t.EulerAngles.Y;
        float h = Mathx.Lerp(t.Position.Y, target.Position.Y + height, heightDamping * Time.DeltaTime);
        Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, heading, 0f)) * distance;
        Vector3 p = target.Position - back;
        t.Position = new Vector3(p.X, h, p.Z);
        t.LookAt(target);
    }
}
