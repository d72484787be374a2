using Platform.Storage;

namespace Game.JetMissions;

/// <summary>The ten jet missions: where each is flown, what it must destroy, its time limit; the scene names and the
/// stored open count.</summary>
internal static class JetMissionCatalogue
{
    internal enum Setting { Base, Coast }

    internal readonly record struct Goal(string Kind, int Count);

    internal sealed record Mission(int Number, Setting Where, int TimeLimit, Goal[] Goals)
    {
        public int TargetCount => Goals.Sum(g => g.Count);
    }

    public const string Tank = "tank", Helicopter = "helicopter", Tower = "tower", Truck = "truck", Warship = "warship",
        Rifleman = "rifleman", Jet = "jet";

    /// <summary>The selection screen.</summary>
    public const string SelectionScene = "JetMissions";
    /// <summary>Settings-store integer: missions open on the selection screen, kept in 1 to 10.</summary>
    public const string OpenKey = "JetMissionOpen";
    public const int Count = 10;

    public static string SceneName(int number) => "JetMission" + number;

    static Goal G(string kind, int count) => new(kind, count);

    public static readonly Mission[] All =
    [
        new(1, Setting.Base, 240, [G(Tank, 2), G(Helicopter, 2)]),
        new(2, Setting.Base, 240, [G(Tower, 2), G(Tank, 3)]),
        new(3, Setting.Base, 240, [G(Tower, 3), G(Truck, 2)]),
        new(4, Setting.Coast, 240, [G(Warship, 4)]),
        new(5, Setting.Base, 300, [G(Tower, 3), G(Truck, 2), G(Tank, 2)]),
        new(6, Setting.Base, 300, [G(Tower, 3), G(Tank, 3), G(Rifleman, 3)]),
        new(7, Setting.Base, 300, [G(Tower, 3), G(Jet, 4)]),
        new(8, Setting.Coast, 360, [G(Warship, 6), G(Rifleman, 5)]),
        new(9, Setting.Coast, 420, [G(Warship, 3), G(Helicopter, 3), G(Tank, 4), G(Rifleman, 5)]),
        new(10, Setting.Coast, 480, [G(Warship, 2), G(Helicopter, 3), G(Jet, 2), G(Tank, 5), G(Truck, 3), G(Rifleman, 6)]),
    ];

    /// <summary>The open count as the selection screen uses it: at least 1, at most 10.</summary>
    public static int Open(SettingsStore store) => Math.Clamp(store.GetInt(OpenKey), 1, Count);

    /// <summary>Completing the highest open mission opens the next one.</summary>
    public static void Completed(SettingsStore store, int number)
    {
        int open = Open(store);
        if (number != open || open >= Count) return;
        store.SetInt(OpenKey, open + 1);
        store.Save();
    }

    /// <summary>The HUD's name for a kind, plural.</summary>
    public static string Plural(string kind) => kind switch
    {
        Tank => "TANKS", Helicopter => "HELICOPTERS", Tower => "TOWERS", Truck => "TRUCKS", Warship => "WARSHIPS",
        Rifleman => "RIFLEMEN", Jet => "JETS", _ => kind.ToUpperInvariant(),
    };
}
