using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>The cockpit view: while active the rendering camera takes this template's pose and view, so it rides
/// with the aircraft; an optional input axis zooms.</summary>
internal sealed class CockpitCam1 : CockpitCameraBase
{
    Camera? template, rendering;

    protected override void Start()
    {
        template = GetComponent<Camera>();
        if (template != null) template.Enabled = false;
        Remember();
    }

    protected override void LateUpdate()
    {
        if (!CameraActive || template == null) return;
        if (ZoomInputAxis.Length > 0) template.FieldOfView -= Input.GetAxis(ZoomInputAxis) * ZoomSpeed * Time.DeltaTime;
        template.FieldOfView = Math.Clamp(template.FieldOfView, MinFOV, MaxFOV);
        lastMousePosition = new Vector3(Input.PointerPosition, 0f);
        var target = FlightView.Rendering(this, ref rendering);
        if (target != null) FlightView.Copy(template, target, pose: true);
    }
}
