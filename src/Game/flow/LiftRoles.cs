using Platform.Core;

namespace Game.Flow;

/// <summary>
/// The lift game's rules that are keyed to build indices, given to the scenes that play those roles (see
/// <c>Game.Scenes.BuildList</c> for the order). Only the lift range stays a range of indices: every lift scene sits
/// inside it.
/// </summary>
internal static class LiftRoles
{
    /// <summary>Lift motion and the delivery zone act only in scenes at these build indices.</summary>
    public const int LiftRangeFirst = 2, LiftRangeLast = 40;

    /// <summary>The lift mission screen: where the lift level screen's back key goes (the "index 4" back).</summary>
    public const string LiftMissions = "VorMissionSelection";
    /// <summary>The lift level screen.</summary>
    public const string LiftLevels = "VorLevelSelection";
    /// <summary>The lift level whose cars 6 to 8 are buses (the bus rule's "index 4").</summary>
    public const string BusLevel = "level4";
    /// <summary>The lift level that carries <c>CarController1</c>, whose lift moves only there (its "index 2").</summary>
    public const string SingleLiftLevel = "level11";
    /// <summary>The lift level that carries <c>CarControllerold</c> (it stores level 7 at its start-up).</summary>
    public const string OldLiftLevel = "level7";

    public const string LevelPrefix = "level";
    public const int LiftLevelCount = 15;

    public static bool InLiftRange(int buildIndex) => buildIndex >= LiftRangeFirst && buildIndex <= LiftRangeLast;

    public static bool Plays(Engine engine, string scene) => engine.Scenes.ActiveName == scene;

    /// <summary>The lift level a scene name stands for ("level7" is 7), or 0.</summary>
    public static int LevelOf(string sceneName) =>
        sceneName.StartsWith(LevelPrefix, StringComparison.Ordinal)
        && int.TryParse(sceneName.AsSpan(LevelPrefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;

    public static string SceneOf(int level) => LevelPrefix + level.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
