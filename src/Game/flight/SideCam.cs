using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>A view that copies only the template's field of view and clipping planes: the rendering camera keeps
/// the pose it last had.</summary>
internal sealed class SideCam : AircraftCamera
{
    public float CameraZOffset = 10f;
    public float CameraYOffset = 2f;
    public bool FirstClick;
    public Vector3 MouseStart;
    public float CameraAngle = 180f;
    public Aircraft? TargetAeroplane;

    Camera? template, rendering;

    protected override void Start()
    {
        template = GetComponent<Camera>();
        if (template != null) template.Enabled = false;
        TargetAeroplane = Transform.Root.Entity.GetComponent<Aircraft>();
    }

    protected override void LateUpdate()
    {
        if (!CameraActive || TargetAeroplane == null || template == null) return;
        var target = FlightView.Rendering(this, ref rendering);
        if (target != null) FlightView.Copy(template, target, pose: false);
    }
}
