using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>On the nose wheel collider's entity: turns it (and its model) about the steering axis by the rudder
/// input; the wheel collider steers with its entity.</summary>
internal sealed class SteerableNosewheel : Behaviour
{
    public float MaxDeflectionDegrees = 90f;
    public Vector3 SteerAxis = new(0f, 1f, 0f);
    public Entity? Model;
    public Vector3 ModelRotationAxis = new(0f, 1f, 0f);
    public InputController Controller = new();
    public Quaternion InitialRotation, InitialModelRotation;

    protected override void Awake() => Controller.Attach(this);

    protected override void Start()
    {
        SteerAxis = Vec.SafeNormalize(SteerAxis);
        ModelRotationAxis = Vec.SafeNormalize(ModelRotationAxis);
        InitialRotation = Transform.LocalRotation;
        if (Model != null) InitialModelRotation = Model.Transform.LocalRotation;
    }

    protected override void Update()
    {
        float angle = Controller.GetAxisInput() * MaxDeflectionDegrees;
        Transform.LocalRotation = InitialRotation * Rotations.AngleAxis(angle, SteerAxis);
        if (Model != null) Model.Transform.LocalRotation = InitialModelRotation * Rotations.AngleAxis(angle, ModelRotationAxis);
    }
}
