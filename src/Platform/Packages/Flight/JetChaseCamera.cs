using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Packages.Flight;

/// <summary>Chase camera of the flight kit: behind and above the jet, smoothed, looking along its path.</summary>
public sealed class JetChaseCamera : Behaviour
{
    public Transform? Target;
    public float Distance = 20f;
    public float Height = 6f;
    public float Damping = 4f;

    protected override void LateUpdate()
    {
        if (Target == null || Target.Entity.IsDestroyed) return;
        Vector3 wanted = Target.Position - Target.Forward * Distance + Vector3.UnitY * Height;
        Transform.Position = Vec.Lerp(Transform.Position, wanted, Damping * Time.DeltaTime);
        Transform.LookAt(Target.Position + Target.Forward * 10f, Vector3.UnitY);
    }
}
