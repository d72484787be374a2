using Platform.Core;
using Platform.Physics;

namespace Game.Wheels.WheelsSystem;

/// <summary>A moving suspension part; the wheels below it are posed right after it in each late update.</summary>
internal abstract class Absorber : Behaviour
{
    public event Action? OnUpdade;
    public Rigidbody? body;
    public Rigidbody? connectedBody;

    public void CallUpdate() => OnUpdade?.Invoke();
}
