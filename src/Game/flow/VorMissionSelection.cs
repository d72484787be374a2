using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>The lift game's mission screen: clamps the open missions, unlocks that many mission buttons and records
/// the chosen mission in <see cref="MissionSelect"/>.</summary>
internal sealed class VorMissionSelection : Behaviour
{
    public AudioClip? buttonSound;
    public Entity? loading, bg, scroll, btns;
    public Entity[] levelsContent = Array.Empty<Entity>();
    public int levelOpen;

    /// <summary>The chosen lift mission, 0 until one is chosen.</summary>
    public static int MissionSelect;

    internal static void ResetStatics() => MissionSelect = 0;

    protected override void Awake()
    {
        Log.Info("VorMissionSelection: wake");
        var store = Engine.Settings;
        if (store.GetInt(Progress.MissionOpen) <= 0) store.SetInt(Progress.MissionOpen, 1);
        if (store.GetInt(Progress.MissionOpen) > 2) store.SetInt(Progress.MissionOpen, 2);
        levelOpen = store.GetInt(Progress.MissionOpen);
    }

    protected override void Update()
    {
        for (int i = 0; i < levelOpen && i < levelsContent.Length; i++) LevelSelectionScreen<LevelSelection>.Unlock(levelsContent[i], 0);
    }

    public void ChangeScene(int levelName)
    {
        MenuSound.Play(this, buttonSound);
        loading?.SetActive(true);
        bg?.SetActive(false);
        scroll?.SetActive(false);
        btns?.SetActive(false);
        MissionSelect = levelName;
        Log.Info($"VorMissionSelection: mission {levelName}");
    }

    /// <summary>Back to the screen before this one in the flow: the main menu.</summary>
    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(Progress.MainMenuScene);
    }
}
