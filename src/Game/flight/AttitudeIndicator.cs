using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>The horizon ball: held level along the aircraft's heading, with the pitch seen from the aircraft
/// mirrored so the ball tilts against the aircraft's pitch.</summary>
internal sealed class AttitudeIndicator : Behaviour
{
    protected override void Update()
    {
        Vector3 f = Transform.Root.Forward;
        Vector3 h = Vec.SafeNormalize(new Vector3(f.X, 0f, f.Z));
        if (h == Vector3.Zero) return;
        Transform.LookAt(Transform.Position + h, Vector3.UnitY);
        Vector3 e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(-e.X, e.Y, e.Z);
    }
}
