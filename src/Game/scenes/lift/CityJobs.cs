using Game.Flow;
using Platform.Packages.Vehicles;
using Platform.Storage;

namespace Game.Scenes.Lift;

internal enum CityTask { Load, Drive, Park }

/// <summary>
/// One job of "The City 2" or "The City 3", chosen by <see cref="Mission.GlobalScripts.CurrLevelIndex"/>: loading two
/// cars onto the truck through the lift, driving the loaded truck to its destination, or parking two cars on the
/// parking destination. <see cref="Level"/> is the lift level whose yard, deck slots and stored start the job plays on.
/// </summary>
internal sealed record CityJob(int City, int Index, CityTask Task, VehiclePreset Car, int Level)
{
    /// <summary>The button of the city's mission screen that plays this job (1 to 6).</summary>
    public int Button => Index - (City == 2 ? 4 : 9);

    public string Screen => City == 2 ? CityJobs.CityTwoScreen : CityJobs.CityThreeScreen;
    public string OpenKey => City == 2 ? Progress.Tank2 : Progress.Tank3;
    public string SceneName => City == 2 ? MissionTwoSelection.PlayScene : MissionThreeSelection.PlayScene;
    public string Caption => $"THE CITY {City}  ·  JOB {Button}";

    /// <summary>The two cars a load or park job hands over, in order.</summary>
    public int FirstCar => LiftLevels.CarCount[Level - 1];

    /// <summary>A success opens the screen's next button.</summary>
    public void Unlock(SettingsStore store, int _) => CityJobs.Completed(store, OpenKey, Button);
}

/// <summary>The jobs of the two city scenes by level index, and their unlock rule.</summary>
internal static class CityJobs
{
    public const string CityTwoScreen = "MissionTwoSelection", CityThreeScreen = "MissionThreeSelection";

    /// <summary>The job for an index; an index outside the city's range plays its first job.</summary>
    public static CityJob Of(int city, int index)
    {
        if (city == 2)
            return index switch
            {
                7 => new CityJob(2, 7, CityTask.Drive, VehiclePreset.Jeep, 10),
                8 or 9 => new CityJob(2, index, CityTask.Park, VehiclePreset.Jeep, 6),
                6 => new CityJob(2, 6, CityTask.Load, VehiclePreset.Jeep, 6),
                _ => new CityJob(2, 5, CityTask.Load, VehiclePreset.Jeep, 6),
            };
        return index switch
        {
            // a limo is too long for the front slot under the cab: they take the third slots of both decks
            11 => new CityJob(3, 11, CityTask.Load, VehiclePreset.Limousine, 3),
            12 or 15 => new CityJob(3, index, CityTask.Drive, VehiclePreset.PoliceCar, 15),
            13 or 14 => new CityJob(3, index, CityTask.Park, VehiclePreset.Limousine, 6),
            _ => new CityJob(3, 10, CityTask.Load, VehiclePreset.Limousine, 3),
        };
    }

    /// <summary>Completing the highest open job opens the next; the screens show at most five.</summary>
    public static void Completed(SettingsStore store, string key, int button)
    {
        int open = Math.Max(1, store.GetInt(key));
        if (button >= open) store.SetInt(key, Math.Min(MissionScreen.MaxOpen, button + 1));
        store.Save();
    }
}
