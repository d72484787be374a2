using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>One rudder pedal model, pushed along its axis by the rudder input; a pair differs in the binding's
/// <c>Invert</c>.</summary>
internal sealed class RudderPedal : Behaviour
{
    public Vector3 TranslateAxis = new(0f, 0f, 1f);
    public float DeflectionMeters = 0.1f;
    public InputController Controller = new();
    public Vector3 InitialPosition;

    protected override void Awake() => Controller.Attach(this);

    protected override void Start()
    {
        TranslateAxis = Vec.SafeNormalize(TranslateAxis);
        InitialPosition = Transform.LocalPosition;
    }

    protected override void Update() =>
        Transform.LocalPosition = InitialPosition + TranslateAxis * (Controller.GetAxisInput() * DeflectionMeters);
}
