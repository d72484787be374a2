using Platform.Core;

namespace Game.Cameras;

/// <summary>The scripted chase camera of the level scenes.</summary>
public sealed class SmoothFollow : Behaviour
{
    public Transform? target;
    public float distance = 10f;
    public float height = 5f;
    public Transform? truck_cam3;

    public void Truck() { }
}
