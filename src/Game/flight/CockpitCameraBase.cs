using System.Numerics;

namespace Game.Flight;

/// <summary>What the cockpit views share: their look and zoom values and the pose they start from.</summary>
internal abstract class CockpitCameraBase : AircraftCamera
{
    public string ZoomInputAxis = "";
    public float LookXSpeed = 10f;
    public float LookYSpeed = -10f;
    public float ZoomSpeed = 100f;
    public float MinFOV = 1f;
    public float MaxFOV = 179f;
    public Quaternion startOrientation;
    public Vector3 lastMousePosition;
    public float yRotation, xRotation;

    /// <summary>Remembers the start pose and the pointer, looking straight ahead.</summary>
    protected void Remember()
    {
        startOrientation = Transform.LocalRotation;
        lastMousePosition = new Vector3(Input.PointerPosition, 0f);
        yRotation = 0f;
        xRotation = 0f;
    }
}
