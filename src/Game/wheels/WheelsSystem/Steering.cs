/*
 * Holds the handlebar angle as a number that Rotate and Normalize change and Update writes to the
 * transform. Update replaces the whole local rotation, so a turn applied to the transform
 * elsewhere does not last.
 */
using Platform.Core;
using Platform.Maths;

namespace Game.Wheels.WheelsSystem;

/// <summary>The handlebar: the current steering angle, turned at the steering rate and centred at half of it.</summary>
internal sealed class Steering : Behaviour
{
    public struct Parameters
    {
        public string name;
        public float torque, velocity, damper, limit, mass;
    }

    public Parameters parameters;
    public float rotationX;
    public float rotation;

    public float driftFactor { get; set; } = 1f;

    /// <summary>
    /// Runs from -1 to 1 because the angle is clamped to the limit: -10 with a limit of 40 gives
    /// -0.25.
    /// </summary>
    public float rotationUnit => parameters.limit != 0f ? rotation / parameters.limit : 0f;

    protected override void OnEnable()
    {
        driftFactor = 1f;
        rotationX = Rotations.ToEuler(Transform.LocalRotation).X;
    }

    protected override void Update() => Transform.LocalRotation = Rotations.Euler(rotationX, 0f, rotation);

    public void Rotate(float unitSpeed)
    {
        // A negative driftFactor reverses the turn, and zero holds the angle.
        rotation += Time.DeltaTime * Mathx.Clamp(unitSpeed, -1f, 1f) * driftFactor * parameters.velocity;
        rotation = Mathx.Clamp(rotation, -parameters.limit, parameters.limit);
    }

    public void Normalize()
    {
        float dt = Time.DeltaTime;
        // Within 1 of the centre the angle snaps to zero, so it does not swing back and forth
        // around it.
        if (rotation > 1f) rotation -= parameters.velocity * 0.5f * dt;
        else if (rotation < -1f) rotation += parameters.velocity * 0.5f * dt;
        else rotation = 0f;
        rotation = Mathx.Clamp(rotation, -parameters.limit, parameters.limit);
    }
}
