/*
 * Sets a needle's local rotation each frame from one aircraft read-out. Start stores the rest
 * rotation and looks for the aircraft on the root. Update then passes the wrapped read-out from
 * Value through Angle, which maps it onto the dial. Without an aircraft the needle stays where it
 * is.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Game.Flight;

/// <summary>A needle turned from its rest pose by one of the aircraft's read-outs mapped through a value range onto
/// an angle range.</summary>
internal sealed class NeedleInstrument : Behaviour
{
    public InstrumentSource Source;
    public float MinValue;
    public float MaxValue = 1f;
    public float MinAngleDegrees;
    public float MaxAngleDegrees = 360f;
    public Vector3 RotationAxis = new(0f, 0f, 1f);
    public Quaternion InitialRotation;
    public Aircraft? Parent;

    protected override void Start()
    {
        RotationAxis = Vec.SafeNormalize(RotationAxis);
        InitialRotation = Transform.LocalRotation;
        Parent = Transform.Root.Entity.GetComponent<Aircraft>();
    }

    protected override void Update()
    {
        if (Parent == null) return;
        // Built from the stored rest pose, not the current rotation, so angles don't add up from
        // frame to frame.
        Transform.LocalRotation = InitialRotation * Rotations.AngleAxis(Angle(Value()), RotationAxis);
    }

    internal float Value()
    {
        var a = Parent!;
        float v = Source switch
        {
            InstrumentSource.AirspeedKnots => a.GetAirspeedKnots(),
            InstrumentSource.AltitudeThousandsFeet => a.GetAltitudeThousandsFeet(),
            InstrumentSource.AltitudeHundredsFeet => a.GetAltitudeHundredsFeet(),
            InstrumentSource.RateOfClimbFPM => a.GetRateOfClimbFPM(),
            InstrumentSource.EngineRPM => a.GetEngineRPM(0),
            InstrumentSource.Heading => a.GetHeadingDegrees(),
            InstrumentSource.Bank => a.GetBankDegrees(),
            _ => 0f,
        };
        // Altitude hands wrap every 10 units, so 23.4 shows as 3.4. Bank above 180 turns negative,
        // so 350 becomes -10.
        if (Source is InstrumentSource.AltitudeThousandsFeet or InstrumentSource.AltitudeHundredsFeet)
            v -= MathF.Floor(v / 10f) * 10f;
        else if (Source == InstrumentSource.Bank && v > 180f)
            v = -(360f - v);
        return v;
    }

    /// <summary>The needle's angle for a read-out, clamped to the dial.</summary>
    internal float Angle(float value)
    {
        // MinValue must not exceed MaxValue, or Math.Clamp throws; swap the two angles for a
        // needle that turns the other way.
        float v = Math.Clamp(value, MinValue, MaxValue);
        // Equal limits give 0 here, which avoids dividing by zero.
        float t = MaxValue != MinValue ? Math.Clamp((v - MinValue) / (MaxValue - MinValue), 0f, 1f) : 0f;
        return MinAngleDegrees + t * (MaxAngleDegrees - MinAngleDegrees);
    }
}
