/*
 * Turns the lever each frame from the rest rotation stored in Start, by an angle proportional to
 * the throttle input.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>The cockpit throttle lever model, turned by the throttle input (0 to 1).</summary>
internal sealed class ThrottleStick : Behaviour
{
    public float MaxDeflectionDegrees = 15f;
    public Vector3 ThrottleAxis = new(1f, 0f, 0f);
    public InputController Controller = new();
    public Quaternion InitialRotation;

    protected override void Awake() => Controller.Attach(this);

    protected override void Start()
    {
        ThrottleAxis = Vec.SafeNormalize(ThrottleAxis);
        InitialRotation = Transform.LocalRotation;
    }

    /// <summary>
    /// The input can go down to -1, so negative values are cut to 0; with the default deflection,
    /// 0.5 gives 7.5 degrees.
    /// </summary>
    protected override void Update() =>
        Transform.LocalRotation = InitialRotation
            * Rotations.AngleAxis(Math.Clamp(Controller.GetAxisInput(), 0f, 1f) * MaxDeflectionDegrees, ThrottleAxis);
}
