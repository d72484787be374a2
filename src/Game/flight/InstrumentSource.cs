/*
 * Chooses the aircraft read-out a NeedleInstrument shows; unlisted values give 0.
 */
namespace Game.Flight;

internal enum InstrumentSource
{
    AirspeedKnots = 0,
    AltitudeThousandsFeet = 1,
    AltitudeHundredsFeet = 2,
    RateOfClimbFPM = 3,
    EngineRPM = 4,
    Heading = 5,
    Bank = 6,
}
