/*
 * Rounded unit factors for the aircraft's read-outs: 100 metres become 328 feet.
 */
namespace Game.Flight;

internal static class Conversions
{
    public const float MetersPerSecondToKnots = 1.94f;
    public const float MetersToFeet = 3.28f;
}
