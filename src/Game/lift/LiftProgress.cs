using Game.Flow;
using Platform.Storage;

namespace Game.Lift;

/// <summary>
/// The lift game's own unlock on success: completing the highest open lift level opens the next one, and the second
/// lift mission opens once its first level (6, button 1 of mission 2) can be played. The main game's chapter keys are
/// left alone.
/// </summary>
internal static class LiftProgress
{
    public static void ApplyUnlock(SettingsStore store, int level)
    {
        if (level < 1 || level > LiftRoles.LiftLevelCount) return;
        int open = Math.Max(1, store.GetInt(Progress.LevelOpenSelection));
        if (level >= open) store.SetInt(Progress.LevelOpenSelection, Math.Min(20, level + 1));
        // mission 2's button k opens at LevelOpenSelection > k + 10
        if (store.GetInt(Progress.LevelOpenSelection) >= 11 && store.GetInt(Progress.MissionOpen) < 2) store.SetInt(Progress.MissionOpen, 2);
        store.Save();
    }
}
