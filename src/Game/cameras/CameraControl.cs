/*
 * Places the camera after the frame's updates, in one of two modes chosen at start-up from the
 * platform flag. Follow eases behind the target from smoothed vectors kept between frames; Orbit
 * turns pointer speed into angles and places the camera directly. Start also hands the camera to
 * InputOutput, whose pointer figures Orbit depends on.
 */
using System.Numerics;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Cameras;

/// <summary>The bike camera: follows the bike along its heading, or orbits it with the pointer and zooms with the wheel.</summary>
internal sealed class CameraControl : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float minDistance = 1.5f, maxDistance = 15f;
    public float maxSpeed = 0.3f;
    public float yMin = 0f, yMax = 80f;
    public float x, y;
    public bool control = true;
    public float touchStartDistance;
    public Vector2 touchStartPosition, touchSpeed;
    public bool isFollow;
    public float zDistance = 5f;
    public float yDistance = 2f;
    public Vector3 zDisplacement, yDisplacement, targetPosition;
    public float rotationDamping = 2f;
    public float yDamping = 1f;
    public Quaternion lookRotation = Quaternion.Identity;

    protected override void Start()
    {
        // InputOutput sets the flag in Awake, which runs before this Start when both load
        // together.
        isFollow = InputOutput.isMobilePlatform;
        InputOutput.usedCamera = GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (target == null) return;
        float dt = Time.DeltaTime;
        if (isFollow) Follow(dt);
        else Orbit(dt);
    }

    void Follow(float dt)
    {
        var t = Transform;
        Vector3 heading = Vec.SafeNormalize(Vec.ProjectOnPlane(target!.Forward, Vector3.UnitY));
        // Eases the offset rather than the camera, so a sharp turn swings the camera round
        // gradually: at damping 2 and dt 0.02, by 4% of the gap per frame.
        zDisplacement = Vec.Lerp(zDisplacement, heading * zDistance, rotationDamping * dt);
        targetPosition = Vec.Lerp(targetPosition, target.Position, dt * 5f);
        Vector3 p = targetPosition - zDisplacement + new Vector3(0f, yDistance, 0f);
        Vector3 h = new(p.X, 0f, p.Z);
        // Height is eased apart from the ground position and more slowly (rate 1 against 5), which
        // softens bumps.
        yDisplacement = Vec.Lerp(yDisplacement, new Vector3(0f, p.Y, 0f), yDamping * dt);
        Vector3 look = target.Position - t.Position;
        // When camera and target nearly coincide there is no direction to normalize, so the last
        // rotation is kept.
        if (look.LengthSquared() > 1e-8f) lookRotation = Rotations.LookRotation(Vector3.Normalize(look));
        t.Position = h + yDisplacement;
        t.Rotation = Rotations.Lerp(t.Rotation, lookRotation, rotationDamping * dt);
    }

    void Orbit(float dt)
    {
        if (Input.GetKey(Key.Space)) { control = false; return; }
        control = true;
        var t = Transform;
        if (InputOutput.inUsedCameraScreen)
        {
            // Speed times dt gives back the pixels moved this frame: 100 pixels at maxSpeed 0.3
            // add 30 to x. Only y is clamped.
            Vector2 s = InputOutput.mouseScreenSpeed * dt;
            x += s.X * maxSpeed;
            y = Mathx.Clamp(y - s.Y * maxSpeed, yMin, yMax);
            Quaternion rotation = Rotations.Euler(y, x, 0f);
            t.Rotation = rotation;
            t.Position = target!.Position + Vector3.Transform(new Vector3(0f, 0f, -distance), rotation);
        }
        // Zoom changes after the position is set, so it shows the next time the orbit places the
        // camera.
        distance += Input.GetAxis("Mouse ScrollWheel") * -300f * dt;
        distance = Mathx.Clamp(distance, minDistance, maxDistance);
    }
}
