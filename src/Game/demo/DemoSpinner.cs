using Platform.Core;

namespace Game.Demo;

/// <summary>Turns its entity about the world's vertical axis.</summary>
internal sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond = 30f;

    protected override void Update() => Transform.Rotate(0f, DegreesPerSecond * Time.DeltaTime, 0f, Space.World);
}
