using System.Numerics;
using Platform.Core;

namespace Platform.Packages.Flight;

/// <summary>Arcade jet flight: a speed eased between a minimum and a maximum, steered by a 2D axis and a turn input.</summary>
public sealed class JetFlightController : Behaviour
{
    public float CurrentSpeed;
    public float MinSpeed = 0f;
    public float MaxSpeed = 60f;
    /// <summary>Seconds to ease most of the way toward the maximum or minimum.</summary>
    public float SmoothTime = 3f;
    public bool EaseToMax;
    public bool EaseToMin;
    public Vector2 AxisControl;
    public float TurnControl;
    public bool SimpleControl = true;
    public bool DirectVelocity = true;
    public bool InputEnabled = true;

    public void SpeedUp(float step) => CurrentSpeed = Math.Clamp(CurrentSpeed + step, MinSpeed, MaxSpeed);
}
