using System.Numerics;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>What the chase-style views share: their placement values, the aircraft they watch, and the camera
/// template they read (switched off, the rendering camera shows its view).</summary>
internal abstract class ChaseCameraBase : AircraftCamera
{
    public float CameraZOffset = 10f;
    public float CameraYOffset = 2f;
    public bool FirstClick;
    public Vector3 MouseStart;
    public float CameraAngle = 180f;
    public Aircraft? TargetAeroplane;

    protected Camera? template, rendering;

    protected override void Start()
    {
        template = GetComponent<Camera>();
        if (template != null) template.Enabled = false;
        TargetAeroplane = Transform.Root.Entity.GetComponent<Aircraft>();
    }
}
