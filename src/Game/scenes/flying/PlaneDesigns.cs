/*
 * Supplies the authored aircraft as filled PlaneDesign objects, one factory method per aircraft,
 * with All gathering them for the selection screen. Each call runs an object initializer on a new
 * instance, so changing one returned design does not alter the next. A field left out takes
 * PlaneDesign's own default: Cargo and Sport get no washout and no tail downwash, while Cargo must
 * write PropWash = 0f because omission would give 0.004. The compiler insists only on Name and
 * Caption; a forgotten Mass or RootChord compiles and stays zero. StallSpeed is derived from mass,
 * wing size and WingShape, so editing those also changes the figure shown to the player.
 */
using System.Numerics;
using Platform.Rendering;

namespace Game.Scenes.Flying;

/// <summary>The aircraft offered on the plane selection screen, in its order.</summary>
internal static class PlaneDesigns
{
    /// <summary>A high-wing single-engine trainer of a tonne: stalls near 49 kn, lifts off in about 300 m at full
    /// throttle, climbs at about 4 m/s.</summary>
    public static PlaneDesign Trainer() => new()
    {
        Name = "Trainer",
        Caption = "Light single-engine trainer",
        Mass = 1000f,
        Inertia = new(1825f, 2667f, 1285f),
        CenterOfGravity = new(0f, 0f, 0.15f),
        Span = 11f, RootChord = 1.6f, TipRatio = 0.75f, Washout = 3f, Dihedral = 6f, Incidence = 1.5f,
        WingCentre = new(0f, 0.78f, -0.2f),
        WingShape = new(0.3f, 7.6f, 14f, 0.03f),
        AileronSections = 4, AileronMax = 18f,
        TailSpan = 3.6f, TailChord = 0.95f, TailTipRatio = 0.8f, TailIncidence = -2.5f, ElevatorMax = 25f, TailDownwash = true,
        TailCentre = new(0f, 0.15f, -4.7f),
        FinHeight = 1.3f, FinChord = 1.2f, FinTipRatio = 0.55f, FinSweep = -0.5f,
        FinBase = new(0f, 0.3f, -4.85f),
        Engines = [new(0f, 0f, 2.35f)],
        ThrustAtMaxRpm = 2600f, IdleRpm = 600f, MaxRpm = 2700f,
        ThrustByKnots = [100f, 88f, 75f, 62f, 50f],
        PropDiameter = 1.9f, PropWash = 0.004f,
        NoseWheel = new(0f, -0.9f, 1.7f), MainWheel = new(1.2f, -0.85f, -0.38f),
        NoseRadius = 0.25f, MainRadius = 0.3f, NoseSpring = 50000f, MainSpring = 80000f,
        BrakeTorque = 800f, NoseSteer = 20f, GearDrag = 0.006f,
        FuselageLength = 7.7f, FuselageWidth = 1.1f, FuselageHeight = 1.3f, NoseLength = 1.3f, FuselageZ = -1.55f,
        HighWing = true,
        Body = Color.FromHex(0xF2F1EC), Trim = Color.FromHex(0xE0782F), WingColor = Color.FromHex(0xE6E5DF),
    };

    /// <summary>The main game's cargo plane as a twin turboprop of 16 t: high wing, T-tail.</summary>
    public static PlaneDesign Cargo() => new()
    {
        Name = "Cargo",
        Caption = "Twin-engine cargo plane",
        Mass = 16000f,
        Inertia = new(130000f, 210000f, 95000f),
        CenterOfGravity = new(0f, 0.3f, 0.3f),
        Span = 26f, RootChord = 3.6f, TipRatio = 0.7f, Dihedral = 5f, Incidence = 2f,
        WingCentre = new(0f, 1.9f, 0f),
        WingShape = new(0.3f, 8.5f, 14f, 0.032f),
        AileronSections = 3, AileronMax = 20f,
        TailSpan = 9f, TailChord = 2.2f, TailTipRatio = 0.7f, TailIncidence = -0.9f,
        TailCentre = new(0f, 4.3f, -10.6f),
        FinHeight = 3.1f, FinChord = 3.2f, FinTipRatio = 0.7f, FinSweep = -1.2f,
        FinBase = new(0f, 1.2f, -10.2f),
        Engines = [new(-5f, 1.35f, 2.9f), new(5f, 1.35f, 2.9f)],
        ThrustAtMaxRpm = 18000f, IdleRpm = 500f, MaxRpm = 1800f,
        ThrustByKnots = [100f, 90f, 80f, 70f, 60f],
        PropDiameter = 3.2f, PropWash = 0f,
        NoseWheel = new(0f, -1.2f, 6f), MainWheel = new(1.6f, -1.1f, -0.7f),
        NoseRadius = 0.45f, MainRadius = 0.55f, NoseSpring = 500000f, MainSpring = 900000f,
        BrakeTorque = 7000f, NoseSteer = 15f, GearDrag = 0.004f,
        FuselageLength = 20f, FuselageWidth = 2.8f, FuselageHeight = 3f, NoseLength = 2.4f, FuselageZ = -0.5f,
        HighWing = true, TTail = true,
        Body = Color.FromHex(0xE9ECEF), Trim = Color.FromHex(0x28457A), WingColor = Color.FromHex(0xC4CAD1),
    };

    /// <summary>A light aerobatic single-seater: low wing, symmetric aerofoil, quick ailerons, a strong engine.</summary>
    public static PlaneDesign Sport() => new()
    {
        Name = "Sport",
        Caption = "Aerobatic single-seater",
        Mass = 650f,
        Inertia = new(900f, 1400f, 600f),
        CenterOfGravity = new(0f, -0.05f, -0.07f),
        Span = 7.6f, RootChord = 1.5f, TipRatio = 0.7f, Dihedral = 6f, Incidence = 1f,
        WingCentre = new(0f, -0.35f, -0.2f),
        WingShape = new(0.05f, 6f, 15f, 0.028f, 0f),
        AileronSections = 6, AileronMax = 22f,
        TailSpan = 2.8f, TailChord = 0.8f, TailTipRatio = 0.8f, TailIncidence = -1f,
        TailCentre = new(0f, 0.1f, -4.1f),
        FinHeight = 1.1f, FinChord = 1f, FinTipRatio = 0.6f, FinSweep = -0.4f,
        FinBase = new(0f, 0.25f, -4.2f),
        Engines = [new(0f, 0f, 1.95f)],
        ThrustAtMaxRpm = 3000f, IdleRpm = 700f, MaxRpm = 2800f,
        ThrustByKnots = [100f, 90f, 78f, 66f, 55f],
        PropDiameter = 1.8f, PropWash = 0.004f,
        NoseWheel = new(0f, -0.79f, 1.4f), MainWheel = new(1f, -0.75f, -0.3f),
        NoseRadius = 0.22f, MainRadius = 0.26f, NoseSpring = 40000f, MainSpring = 60000f,
        BrakeTorque = 600f, NoseSteer = 20f, GearDrag = 0.005f,
        FuselageLength = 6.4f, FuselageWidth = 0.95f, FuselageHeight = 1.1f, NoseLength = 1.2f, FuselageZ = -1.3f,
        HighWing = false,
        Body = Color.FromHex(0xC8322B), Trim = Color.FromHex(0xF4F2EA), WingColor = Color.FromHex(0xC8322B),
    };

    /// <summary>
    /// The position in this array is the aircraft's number on the selection screen: 0 is Trainer, 1
    /// Cargo, 2 Sport. PlaneSelectionScene builds its stands in this order and PlaneCard looks up
    /// the text with the same index, so reordering entries renumbers the planes, and a new factory
    /// method does not appear on that screen until it is listed here. Each call creates a new array
    /// holding new designs, so a caller that needs several parts to agree on one design should call
    /// once and pass the result on; designs from two calls are never the same reference.
    /// </summary>
    public static PlaneDesign[] All() => [Trainer(), Cargo(), Sport()];
}
