namespace Game.Flight;

/// <summary>Puts the flight mode's process-wide state back to its start values (tests).</summary>
internal static class FlightStatics
{
    internal static void ResetForTests()
    {
        ControlManager.ResetStatics();
        Aircraft.ResetStatics();
        Game.Flow.HorseSelection1.ResetStatics();
    }
}
