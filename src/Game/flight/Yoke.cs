/*
 * Start records the model's rest pose, and Update sets the pose afresh from it and the current
 * inputs, so nothing accumulates and centred inputs bring the yoke back to rest.
 */
using System.Numerics;
using Platform.Maths;

namespace Game.Flight;

/// <summary>The cockpit yoke model: slides with the pitch input and turns with the roll input while the aircraft
/// is controllable.</summary>
internal sealed class Yoke : AircraftAttachment
{
    public float MaxPitchTranslationMeters = 0.6f;
    public float MaxRollDeflectionDegrees = 60f;
    public Vector3 PitchAxis = new(0f, 0f, 1f);
    public Vector3 RollAxis = new(0f, 0f, 1f);
    public InputController PitchController = new();
    public InputController RollController = new();
    public Vector3 InitialPosition;
    public Quaternion InitialRotation;

    protected override void Awake()
    {
        PitchController.Attach(this);
        RollController.Attach(this);
    }

    protected override void Start()
    {
        // Unit length makes the input times MaxPitchTranslationMeters the true distance moved.
        PitchAxis = Vec.SafeNormalize(PitchAxis);
        RollAxis = Vec.SafeNormalize(RollAxis);
        InitialPosition = Transform.LocalPosition;
        InitialRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        // The yoke keeps its last pose while control is off.
        if (!Controllable) return;
        Transform.LocalPosition = InitialPosition + PitchAxis * (PitchController.GetAxisInput() * MaxPitchTranslationMeters);
        // Multiplied on the right, so RollAxis is in the model's own rest frame; an input of 0.5
        // turns it 30 degrees.
        Transform.LocalRotation = InitialRotation * Rotations.AngleAxis(RollController.GetAxisInput() * MaxRollDeflectionDegrees, RollAxis);
    }
}
