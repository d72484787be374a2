using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Game.Flight;

/// <summary>The chase view: the rendering camera sits <see cref="CameraZOffset"/> from the aircraft along its level
/// heading turned by <see cref="CameraAngle"/> (180: behind), <see cref="CameraYOffset"/> above, looking at it.</summary>
internal sealed class OrbitCam : ChaseCameraBase
{
    protected override void LateUpdate()
    {
        if (!CameraActive || TargetAeroplane == null) return;
        var target = FlightView.Rendering(this, ref rendering);
        if (target == null) return;
        Vector3 at = TargetAeroplane.Transform.Position;
        Vector3 f = TargetAeroplane.Transform.Forward;
        Vector3 h = Vec.SafeNormalize(new Vector3(f.X, 0f, f.Z));
        h = Vector3.Transform(h, Rotations.AngleAxis(CameraAngle, Vector3.UnitY));
        target.Transform.Position = at + h * CameraZOffset + Vector3.UnitY * CameraYOffset;
        target.Transform.LookAt(at, Vector3.UnitY);
        if (template != null) FlightView.Copy(template, target, pose: false);
    }
}
