using Platform.Core;
using Platform.Physics;

namespace Game.Flight;

/// <summary>On a wheel collider's entity: brake torque while the brake button is held.</summary>
internal sealed class WheelBrake : Behaviour
{
    public float BrakeTorque = 10000f;
    public InputController Controller = new();
    public WheelCollider? Wheel;

    protected override void Awake() => Controller.Attach(this);

    protected override void Start() => Wheel = GetComponent<WheelCollider>();

    protected override void Update()
    {
        if (Wheel != null) Wheel.BrakeTorque = Controller.GetButton() ? BrakeTorque : 0f;
    }
}
