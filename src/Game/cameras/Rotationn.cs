using Platform.Core;

namespace Game.Cameras;

/// <summary>Turns its entity about its local y axis (rotors, radar dishes).</summary>
internal sealed class Rotationn : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float RotationL;

    protected override void Update() => Transform.Rotate(0f, RotationL * Time.DeltaTime, 0f);
}
