/*
 * Keeps a template camera at its starting world position, aims it at the aircraft and copies its
 * view to the rendering camera. Start disables the template, which then only holds the pose and
 * lens settings that LateUpdate works on.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>A fixed observer: the template stays where it started in the world and turns to watch the aircraft.</summary>
internal sealed class TowerCam : AircraftCamera
{
    public string ZoomInputAxis = "";
    public float ZoomSpeed = 100f;
    public float MinFOV = 1f;
    public float MaxFOV = 179f;
    public Aircraft? TargetAeroplane;
    public Vector3 IntitialWorldPosition;

    Camera? template, rendering;

    protected override void Start()
    {
        template = GetComponent<Camera>();
        if (template != null) template.Enabled = false;
        TargetAeroplane = Transform.Root.Entity.GetComponent<Aircraft>();
        IntitialWorldPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (!CameraActive || TargetAeroplane == null || template == null) return;
        // The aircraft is this camera's root and carries it along, so the stored position is put
        // back before aiming.
        Transform.Position = IntitialWorldPosition;
        Transform.LookAt(TargetAeroplane.Transform.Position, Vector3.UnitY);
        if (ZoomInputAxis.Length > 0) template.FieldOfView -= Input.GetAxis("CameraZoom") * ZoomSpeed * Time.DeltaTime;
        // Applies without zoom input too, before the copy below.
        template.FieldOfView = Math.Clamp(template.FieldOfView, MinFOV, MaxFOV);
        var target = FlightView.Rendering(this, ref rendering);
        if (target != null) FlightView.Copy(template, target, pose: true);
    }
}
