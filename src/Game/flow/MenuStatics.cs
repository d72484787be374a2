namespace Game.Flow;

/// <summary>Puts the process-wide state of the menus and selection screens back to its start values (tests).</summary>
internal static class MenuStatics
{
    internal static void ResetForTests()
    {
        LevelSelection.ResetStatics();
        LevelSelection2.ResetStatics();
        LevelSelection3.ResetStatics();
        LevelSelection4.ResetStatics();
        MainMenuScene.ResetStatics();
        VorMissionSelection.ResetStatics();
        VorLevelSelection.ResetStatics();
    }
}
