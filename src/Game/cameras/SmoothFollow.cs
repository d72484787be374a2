using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Packages.Tween;
using Platform.Packages.Vehicles;
using Platform.Physics;

namespace Game.Cameras;

/// <summary>The scripted chase camera of the level scenes: trails its target at a distance and height, gliding toward
/// the target's heading, and switches to named preset views.</summary>
internal sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public float heightDamping = 2f;
    public float rotationDamping = 3f;

    /// <summary>Reset at start-up, read by nothing.</summary>
    public static int cameraSwitch;

    /// <summary>Degrees added to the target's heading.</summary>
    public float X;
    public float Y;
    public List<Transform> cameraSwitchView = new();
    public Entity? CivilianHelper;

    public Transform? truck_camrotation;
    public Transform? truck_cam2;
    public Transform? truck_cam3;
    public Transform? truck_cam4;
    public Transform? truck_cam5;
    public Transform? frontview;
    public Transform? leftview;
    public Transform? rightview;
    public Transform? base1;
    public Transform? base2;

    /// <summary>While the target is a vehicle or the intro's run along the route the camera stays out of walls and
    /// buildings; preset views go where they are set.</summary>
    readonly CameraClearance clearance = new();
    float wantedY;

    internal static void ResetStatics() => cameraSwitch = 0;

    protected override void Start() => cameraSwitch = 0;

    protected override void LateUpdate()
    {
        if (target == null || target.Entity.IsDestroyed) return;
        float dt = Time.DeltaTime;
        Vector3 tp = target.Position;
        float wantedHeading = Rotations.ToEuler(target.Rotation).Y + X;
        float wantedHeight = tp.Y + height;

        float heading = Mathx.LerpAngle(Rotations.ToEuler(Transform.Rotation).Y, wantedHeading, rotationDamping * dt);
        // the height it wants, not where a wall held it
        float y = Mathx.Lerp(clearance.Blocked ? wantedY : Transform.Position.Y, wantedHeight, heightDamping * dt);
        wantedY = y;

        Vector3 back = Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, heading, 0f)) * distance;
        var pos = new Vector3(tp.X - back.X, y, tp.Z - back.Z);
        if (target.Entity.GetComponentInParent<Rigidbody>(includeInactive: true) != null
            || target.Entity.GetComponent<Game.Level.IntroShots>() != null)
            pos = clearance.Resolve(Engine.Physics, tp + Vector3.UnitY, pos, dt);
        else
            clearance.Reset();
        Transform.Position = pos;
        Transform.LookAt(tp);
    }

    public void CameraSwitch(Transform setcam, float setdistance, float setheight) => Set(setcam, setdistance, setheight);

    public void Truck_Cam_rotation() => Set(truck_camrotation, 22f, 5f);
    public void Truck_Cam_rotation22() => Set(truck_camrotation, 44.8f, 31.1f);
    public void Truck_Cam_rotation2() => Set(truck_cam2, 30f, 10f);
    public void Truck_Cam_rotationtruck() => Set(truck_cam4, 37.3f, 29f);
    public void Truck() => Set(truck_cam5, 44.4f, 38.14f);
    public void Truck_Cam_rotation3() => Set(truck_cam3, 25.23f, 15f);
    public void front_cam() => Set(frontview, 10f, 5f);
    public void left_cam() => Set(leftview, 10f, 5f);
    public void right_cam() => Set(rightview, 10f, 5f);

    public void base1rotation()
    {
        RestartTween(base1);
        Set(base1, 13f, 3f);
    }

    public void base2rotation()
    {
        RestartTween(base2);
        Set(base2, 13f, 3f);
    }

    static void RestartTween(Transform? view)
    {
        var tween = view?.Entity.GetComponent<PositionTween>();
        if (tween == null) return;
        tween.Enabled = true;
        tween.Restart();
    }

    void Set(Transform? view, float d, float h)
    {
        target = view;
        distance = d;
        height = h;
    }
}
