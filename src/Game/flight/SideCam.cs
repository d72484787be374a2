namespace Game.Flight;

/// <summary>A view that copies only the template's field of view and clipping planes: the rendering camera keeps
/// the pose it last had.</summary>
internal sealed class SideCam : ChaseCameraBase
{
    protected override void LateUpdate()
    {
        if (!CameraActive || TargetAeroplane == null || template == null) return;
        var target = FlightView.Rendering(this, ref rendering);
        if (target != null) FlightView.Copy(template, target, pose: false);
    }
}
