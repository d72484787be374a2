using Platform.Storage;

namespace Game.Flow;

/// <summary>
/// The progress keys of the settings store and the rules of the level catalogue: twenty levels in four chapters,
/// the open-level counter of each chapter, the unlock rule applied on success and the next-level rule. Every caller
/// keeps reading and writing the same keys; this class only names them and holds the rules in one place.
/// </summary>
internal static class Progress
{
    public const string CurrentLevel = "CurrentLevel";
    public const string LevelOpen = "LevelOpen";
    public const string LevelOpen2 = "LevelOpen2";
    public const string LevelOpen3 = "LevelOpen3";
    public const string LevelOpen4 = "LevelOpen4";
    public const string Tank1 = "Tank1";
    public const string RateUsPanelCheck = "RateUsPanelCheck";
    public const string EnableDelayForbuttonsOnDialogs = "EnableDelayForbuttonsOnDialogs";
    public const string EnableDelayForLevelSelectionLoadingPanel = "EnableDelayForLevelSelectionLoadingPanel";
    public const string BundleIdentifier = "BundleIdentifier";
    public const string PrivacyPolicy = "PrivacyPolicy";
    public const string MoreApps = "MoreApps";
    public const string CarCountPrefix = "CarCount_Level";
    public const string LiftCountPrefix = "LiftCount_Level";
    public const string PatternCounter = "patterncounter";
    public const string MissionOpen = "MissionOpen";
    public const string LevelOpenSelection = "LevelOpenSelection";
    public const string Tank2 = "Tank2";
    public const string Tank3 = "Tank3";
    public const string Horse1 = "Horse1";
    public const string SelectedHorse = "SelectedHorse";
    public const string mremoveAllAds = "mremoveAllAds";
    public const string StartAppID = "StartAppID";

    public const string StoreLinkPrefix = "market://details?id=";

    public const string MainMenuScene = "MainMenu";
    public const string ChapterScene = "mission";

    public const int LevelCount = 20;

    /// <summary>One chapter of the main game: levels <see cref="First"/> to <see cref="Last"/>.</summary>
    public sealed record Chapter(int Number, int First, int Count, string OpenKey, string SelectionScene, string PlayScene)
    {
        public int Last => First + Count - 1;
        /// <summary>Level number minus button number.</summary>
        public int Offset => First - 1;
        /// <summary>The most open levels the chapter can have.</summary>
        public int Max => Count;
        public bool Contains(int level) => level >= First && level <= Last;
    }

    public static readonly IReadOnlyList<Chapter> Chapters =
    [
        new(1, 1, 5, LevelOpen, SceneNames.Chapter1, SceneNames.Final),
        new(2, 6, 6, LevelOpen2, SceneNames.Chapter2, SceneNames.FinalLower),
        new(3, 12, 5, LevelOpen3, SceneNames.Chapter3, SceneNames.FinalLower),
        new(4, 17, 4, LevelOpen4, SceneNames.Chapter4, SceneNames.FinalLower),
    ];

    /// <summary>The chapter holding the level, or null for a level outside 1 to 20.</summary>
    public static Chapter? ChapterOf(int level)
    {
        for (int i = 0; i < Chapters.Count; i++)
            if (Chapters[i].Contains(level)) return Chapters[i];
        return null;
    }

    /// <summary>
    /// The unlock rule for completing <paramref name="level"/>. A full chapter (open count at or above its maximum)
    /// writes the maximum back and sets "Tank1" to the following chapter (4 for the last), whatever "Tank1" held; the
    /// highest open level of a chapter opens one more and saves; anything else changes nothing.
    /// </summary>
    public static void ApplyUnlock(SettingsStore store, int level)
    {
        var c = ChapterOf(level);
        if (c == null) return;
        int k = store.GetInt(c.OpenKey);
        if (k >= c.Max)
        {
            store.SetInt(c.OpenKey, c.Max);
            store.SetInt(Tank1, c.Number < 4 ? c.Number + 1 : 4);
        }
        else if (level == c.Offset + store.GetInt(c.OpenKey))
        {
            store.SetInt(c.OpenKey, k + 1);
            store.Save();
        }
    }

    /// <summary>
    /// The next-level rule for leaving completed level <paramref name="level"/>: writes "CurrentLevel" (and "Tank1"
    /// after levels 11 and 16) with the saves of the next button, and returns the chapter screen's name after levels
    /// 5, 11, 16 and 20, or null when the caller loads its own configured scene.
    /// </summary>
    public static string? ApplyNext(SettingsStore store, int level)
    {
        store.SetInt(CurrentLevel, level + 1);
        store.Save();
        switch (level)
        {
            case 5:
                store.SetInt(CurrentLevel, 6);
                return ChapterScene;
            case 11:
                store.SetInt(Tank1, 3);
                store.SetInt(CurrentLevel, 12);
                store.Save();
                return ChapterScene;
            case 16:
                store.SetInt(Tank1, 4);
                store.SetInt(CurrentLevel, 17);
                return ChapterScene;
            case 20:
                store.SetInt(CurrentLevel, 20);
                return ChapterScene;
            default:
                return null;
        }
    }

    static readonly int[] CarCounts = [0, 2, 4, 6, 8];
    static readonly int[] LiftCounts = [0, 2, 1, 0, 2];

    /// <summary>The lift-level reset of the main menu: fifteen car counters, fifteen lift counters, the pattern
    /// counter, then a save.</summary>
    public static void ResetLiftLevels(SettingsStore store)
    {
        for (int n = 1; n <= 15; n++) store.SetInt(CarCountPrefix + n, CarCounts[(n - 1) % 5]);
        for (int n = 1; n <= 15; n++) store.SetInt(LiftCountPrefix + n, LiftCounts[(n - 1) % 5]);
        store.SetInt(PatternCounter, 2);
        store.Save();
    }
}
