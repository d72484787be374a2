using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Packages.Vehicles;

/// <summary>Poses a visible wheel where its wheel collider says the wheel is: suspension travel, steering, spin.</summary>
public sealed class WheelVisual : Behaviour
{
    public WheelCollider? Wheel;
    /// <summary>Turns the model into the wheel's frame, where x is the axle (a y-axis cylinder needs a quarter turn
    /// about z).</summary>
    public Quaternion ModelRotation = Quaternion.Identity;

    protected override void LateUpdate()
    {
        var w = Wheel;
        if (w == null || w.Entity.IsDestroyed) return;
        w.GetWorldPose(out var position, out var rotation);
        Transform.SetPositionAndRotation(position, rotation * ModelRotation);
    }
}
