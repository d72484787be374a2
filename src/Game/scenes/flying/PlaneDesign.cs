using System.Numerics;
using Platform.Rendering;

namespace Game.Scenes.Flying;

/// <summary>
/// The numbers of one authored aircraft: mass and inertia, the planform and aerofoil of each lifting surface, the
/// control surfaces, the engines and the gear, and the colours of its model. Lengths are metres in the aircraft's
/// frame (x right, y up, z forward, origin on the fuselage centre line); angles are degrees.
/// </summary>
internal sealed class PlaneDesign
{
    public required string Name;
    public required string Caption;
    public float Mass;
    /// <summary>Principal moments about the pitch (x), yaw (y) and roll (z) axes, kg m².</summary>
    public Vector3 Inertia;
    public Vector3 CenterOfGravity;

    // main wing
    public float Span, RootChord, TipRatio = 1f, Sweep, Washout, Dihedral, Incidence;
    public Vector3 WingCentre;
    public AerofoilShapes.Shape WingShape;
    public int AileronSections = 4;
    public float AileronMax = 18f;

    // horizontal and vertical tail
    public float TailSpan, TailChord, TailTipRatio = 1f, TailIncidence;
    public Vector3 TailCentre;
    public float FinHeight, FinChord, FinTipRatio = 0.65f, FinSweep;
    public Vector3 FinBase;
    public float ElevatorMax = 25f, RudderMax = 25f;
    /// <summary>Whether the main wing's downwash reaches the tailplane (the designs tuned with it).</summary>
    public bool TailDownwash;

    // engines: one on the centre line, or a pair on the wings
    public Vector3[] Engines = [];
    public float ThrustAtMaxRpm, IdleRpm = 600f, MaxRpm = 2700f;
    /// <summary>Thrust percentage at 0, 50, 100, 150 and 200 knots.</summary>
    public float[] ThrustByKnots = [100f, 88f, 75f, 62f, 50f];
    public float PropDiameter = 1.9f;
    public float PropWash = 0.004f;
    public int PropWashTailSections = 5;

    // gear: nose wheel and two mains, hubs at full compression
    public Vector3 NoseWheel, MainWheel;
    public float NoseRadius = 0.25f, MainRadius = 0.3f, Travel = 0.2f;
    public float NoseSpring, MainSpring;
    public float BrakeTorque = 800f;
    public float NoseSteer = 20f;
    public bool Retractable = true;
    public float GearDrag = 0.006f;

    // model
    public float FuselageLength, FuselageWidth, FuselageHeight, NoseLength = 1.6f;
    public float FuselageZ;
    public bool HighWing = true, TTail;
    public Color Body, Trim, WingColor;

    /// <summary>Stall speed in level flight at the wing's maximum lift, m/s.</summary>
    public float StallSpeed
    {
        get
        {
            float a = AerofoilShapes.Slope(WingShape.AspectRatio);
            float clMax = WingShape.CL0 + a * (WingShape.StallAngle + Incidence * 0f);
            float area = Span * RootChord * (1f + TipRatio) * 0.5f;
            return MathF.Sqrt(2f * Mass * 9.81f / (1.29f * area * clMax));
        }
    }
}
