using Game.Mission;
using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>
/// What the second and third mission screens share: the open count clamped into 1 to 5, that many buttons made
/// interactable, a choice that sets <see cref="GlobalScripts.CurrLevelIndex"/> and loads the screen's level scene, and
/// the back button to the main menu.
/// </summary>
internal abstract class MissionScreen : Behaviour
{
    public const int MaxOpen = 5;

    public AudioClip? buttonSound;
    public Entity? loading;
    public Entity[] levelsContent = Array.Empty<Entity>();
    public int levelOpen;

    protected abstract string OpenKey { get; }
    /// <summary>Where the back key goes on the phone build.</summary>
    protected abstract string BackKeyScene { get; }

    protected override void Start()
    {
        var store = Engine.Settings;
        if (store.GetInt(OpenKey) <= 0) store.SetInt(OpenKey, 1);
        if (store.GetInt(OpenKey) > MaxOpen - 1) store.SetInt(OpenKey, MaxOpen);
        levelOpen = store.GetInt(OpenKey);
        Log.Info($"{GetType().Name}: {OpenKey} = {levelOpen}");
    }

    protected override void Update()
    {
        for (int i = 0; i < levelOpen && i < levelsContent.Length; i++) LevelSelectionScreen<LevelSelection>.Unlock(levelsContent[i], 0);
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(BackKeyScene);
        }
    }

    protected void Choose(int index, string scene)
    {
        GlobalScripts.CurrLevelIndex = index;
        MenuSound.Play(this, buttonSound);
        loading?.SetActive(true);
        Engine.Scenes.Load(scene);
    }

    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(Progress.MainMenuScene);
    }
}
