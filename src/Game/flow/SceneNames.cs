namespace Game.Flow;

/// <summary>Names of the scenes the menus load.</summary>
internal static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "MainMenu";
    public const string Mission = "mission";
    public const string Chapter1 = "LevelSelection";
    public const string Chapter2 = "LevelSelection 1";
    public const string Chapter3 = "LevelSelection 2";
    public const string Chapter4 = "LevelSelection 3";
    /// <summary>The level scene as chapter 1 loads it.</summary>
    public const string Final = "Final";
    /// <summary>The level scene as chapters 2 to 4 load it.</summary>
    public const string FinalLower = "final";
    /// <summary>The bike carousel, the first screen of the bike mode; the course screen right after it.</summary>
    public const string HorseSelection = "HorseSelection";
    public const string HorselevelSelection = "HorselevelSelection";
    public const string Horse1 = "Horse1", Horse2 = "Horse2", Horse3 = "Horse3";
    /// <summary>The lift level the course screen's fourth button opens.</summary>
    public const string LiftLevel2 = "level2";
}
