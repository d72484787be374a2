/*
 * Opens chapter buttons according to the stored "Tank1" count and loads the scene of the chosen
 * chapter. Start brings the count into range and copies it to MissionsLength, which Update uses to
 * unlock the buttons and which does not follow later changes to the store.
 */
using Game.Ads;
using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>The chapter screen "mission": "Tank1" chapters open, each chapter button leads to its level screen.</summary>
internal sealed class MissionOneSelection : Behaviour
{
    public Entity? loading;
    public AudioClip? buttonSound;
    public int MissionsLength;
    public Entity[] levelsContent = Array.Empty<Entity>();
    public Entity? _AlertMessage;

    protected override void Start()
    {
        Log.Info("MissionOneSelection: start");
        var store = Engine.Settings;
        if (store.GetInt(Progress.Tank1) <= 0) store.SetInt(Progress.Tank1, 1);
        // Together with the line above this keeps the stored count within 1 to 4: 0 becomes 1 and
        // 9 becomes 4.
        if (store.GetInt(Progress.Tank1) > 3) store.SetInt(Progress.Tank1, 4);
        MissionsLength = store.GetInt(Progress.Tank1);
    }

    protected override void Update()
    {
        // Bounded by both the count and the array, so a screen with fewer buttons than open
        // chapters does not overrun.
        for (int i = 0; i < MissionsLength && i < levelsContent.Length; i++)
            LevelSelection.Unlock(levelsContent[i], 1);
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            // The sound plays on every platform, but only the phone build leaves the screen.
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(Engine.Scenes.ActiveIndex - 1);
        }
    }

    public void OnBtnLevel1() => OpenChapter(SceneNames.Chapter1);
    public void OnBtnLevel2() => OpenChapter(SceneNames.Chapter2);
    public void OnBtnLevel3() => OpenChapter(SceneNames.Chapter3);
    public void OnBtnLevel4() => OpenChapter(SceneNames.Chapter4);

    void OpenChapter(string scene)
    {
        OrvellAds.showAd(OrvellAds._interstitialOnSelectionId);
        MenuSound.Play(this, buttonSound);
        loading?.SetActive(true);
        Engine.Scenes.Load(scene);
    }

    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex - 1);
    }

    public void ShowAlertMessage(bool status) => _AlertMessage?.SetActive(status);
}
