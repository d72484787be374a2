using System.Globalization;
using Platform.Audio;
using Platform.Core;
using Platform.UI;

namespace Game.Flow;

/// <summary>The lift game's level screen: ten level buttons of the chosen mission, opened by "LevelOpenSelection";
/// a button loads "level" followed by its number within the mission plus five per earlier mission.</summary>
internal sealed class VorLevelSelection : Behaviour
{
    public Entity? loading;
    public AudioClip? buttonSound;
    public int levelOpen;
    public Entity[] levelsContent = Array.Empty<Entity>();

    /// <summary>The chosen lift level.</summary>
    public static int LevelSelect = 1;

    internal static void ResetStatics() => LevelSelect = 1;

    protected override void Start()
    {
        Log.Info("VorLevelSelection: start");
        var store = Engine.Settings;
        if (store.GetInt(Progress.LevelOpenSelection) <= 0) store.SetInt(Progress.LevelOpenSelection, 1);
        if (store.GetInt(Progress.LevelOpenSelection) >= 20) store.SetInt(Progress.LevelOpenSelection, 20);
        levelOpen = store.GetInt(Progress.LevelOpenSelection);
    }

    /// <summary>Whether button k (0-based) of the screen is open for the chosen mission.</summary>
    public static bool IsOpen(int k, int levelOpen, int mission) => k < levelOpen - 10 * mission + 10;

    protected override void Update()
    {
        int mission = VorMissionSelection.MissionSelect;
        for (int k = 0; k < 10 && k < levelsContent.Length; k++)
        {
            var entry = levelsContent[k];
            bool open = IsOpen(k, levelOpen, mission);
            var button = entry.GetComponent<Button>();
            if (button != null) button.Interactable = open;
            if (entry.Transform.ChildCount > 0) entry.Transform.GetChild(0).Entity.SetActive(!open);
        }
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            // the lift mission screen plays the role of build index 4 here
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(LiftRoles.LiftMissions);
        }
    }

    public void OnBtnLevel(string levelName)
    {
        MenuSound.Play(this, buttonSound);
        loading?.SetActive(true);
        int n = levelName.Length > 5 && int.TryParse(levelName.AsSpan(5), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : 0;
        LevelSelect = n + 5 * VorMissionSelection.MissionSelect - 5;
        Log.Info($"VorLevelSelection: level {LevelSelect}");
        // without a chosen mission (the screen opened on its own) the sum names no lift level: nothing to load
        if (LevelSelect < 1 || LevelSelect > LiftRoles.LiftLevelCount) return;
        Engine.Scenes.Load(LiftRoles.SceneOf(LevelSelect));
    }

    public void SceneChange(int SceneNo)
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(SceneNo);
    }
}
