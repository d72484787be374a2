using System.Numerics;
using Platform.Core;

namespace Game.Flight;

/// <summary>An older cockpit view kept for aircraft built with it: it remembers its start pose and does nothing per frame.</summary>
internal sealed class CockpitCam : AircraftCamera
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

    protected override void Start()
    {
        startOrientation = Transform.LocalRotation;
        lastMousePosition = new Vector3(Input.PointerPosition, 0f);
    }
}
