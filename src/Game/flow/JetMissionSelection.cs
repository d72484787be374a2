using Game.JetMissions;
using Platform.Audio;
using Platform.Core;

namespace Game.Flow;

/// <summary>
/// The jet missions' selection screen: ten mission tiles, open as far as "JetMissionOpen" says; a tile shows the
/// loading panel and loads its mission a moment later; back returns to the main menu.
/// </summary>
internal sealed class JetMissionSelection : Behaviour
{
    public const float LoadingDelaySeconds = 1.2f;

    public Entity[] levelsContent = [];
    public Entity? loading, bg;
    public AudioClip? buttonSound;

    int open;
    string? chosen;

    public int OpenCount => open;
    public string? Chosen => chosen;

    protected override void Awake()
    {
        var store = Engine.Settings;
        open = JetMissionCatalogue.Open(store);
        if (store.GetInt(JetMissionCatalogue.OpenKey) != open)
        {
            store.SetInt(JetMissionCatalogue.OpenKey, open);
            store.Save();
        }
        loading?.SetActive(false);
    }

    protected override void Update()
    {
        if (MenuSound.BackReleased(Engine) && MenuSound.IsAndroid(Engine) && chosen == null) OnBtnBack();
        for (int i = 0; i < open && i < levelsContent.Length; i++) LevelSelectionScreen<LevelSelection>.Unlock(levelsContent[i], 0);
    }

    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(SceneNames.MainMenu);
    }

    /// <summary>Opens mission <paramref name="number"/> if it is open.</summary>
    public void Choose(int number)
    {
        if (number < 1 || number > open || chosen != null) return;
        MenuSound.Play(this, buttonSound);
        chosen = JetMissionCatalogue.SceneName(number);
        bg?.SetActive(false);
        loading?.SetActive(true);
        Invoke(nameof(LoadChosen), LoadingDelaySeconds);
    }

    public void LoadChosen()
    {
        if (chosen != null) Engine.Scenes.Load(chosen);
    }
}
