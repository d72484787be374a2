using Platform.Core;

namespace Game.Cameras;

/// <summary>Turns its entity about its local x axis (fans, propellers).</summary>
internal sealed class rotationfan : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float RotationSpeed;

    protected override void Update() => Transform.Rotate(RotationSpeed * Time.DeltaTime, 0f, 0f);
}
