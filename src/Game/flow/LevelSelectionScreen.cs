using System.Globalization;
using Game.Ads;
using Platform.Audio;
using Platform.Core;
using Platform.Packages.Ads;
using Platform.UI;

namespace Game.Flow;

/// <summary>
/// A chapter's level-selection screen: clamps the chapter's open count on wake, unlocks that many level buttons,
/// and on a choice writes "CurrentLevel", shows the loading panel and loads the level scene at once or 10 s later.
/// Each chapter screen is its own class, so <see cref="levelLoaded"/> and <see cref="loadcheck"/> are per chapter.
/// </summary>
internal abstract class LevelSelectionScreen<TSelf> : Behaviour where TSelf : LevelSelectionScreen<TSelf>
{
    public const float LoadingDelaySeconds = 10f;
    public const float SliderSpeed = 0.09f;

    public AudioClip? buttonSound;
    public Entity? loading;
    public Entity? bg;
    public Entity? scroll;
    public Entity? btns;
    public Entity[] levelsContent = Array.Empty<Entity>();
    public Slider? loadingSlider;
    public int levelOpen;

    public static string? levelLoaded;
    public static bool loadcheck;

    /// <summary>The chapter this screen chooses levels of.</summary>
    protected abstract Progress.Chapter Chapter { get; }
    /// <summary>The chapter's open-count key.</summary>
    string OpenKey => Chapter.OpenKey;
    /// <summary>Most levels the chapter can have open.</summary>
    int MaxOpen => Chapter.Max;
    int FirstAccepted => Chapter.First;
    protected virtual int LastAccepted => Chapter.Last;
    string LevelScene => Chapter.PlayScene;
    /// <summary>Chapters 1 and 2: an interstitial on each choice, and the 10 s wait (with banners) only when the
    /// delay switch is on. Chapters 3 and 4: no ads and always the wait.</summary>
    bool AdsAndSwitchedDelay => Chapter.Number <= 2;
    /// <summary>Name of the operation scheduled for the delayed load.</summary>
    protected abstract string WaitOperation { get; }

    protected override void Awake()
    {
        Log.Info($"{GetType().Name}: wake");
        var store = Engine.Settings;
        if (!store.HasKey(Progress.CurrentLevel)) store.SetInt(Progress.CurrentLevel, 1);
        if (store.GetInt(OpenKey) <= 0) store.SetInt(OpenKey, 1);
        if (store.GetInt(OpenKey) > MaxOpen - 1) store.SetInt(OpenKey, MaxOpen);
        levelOpen = store.GetInt(OpenKey);
        store.Save();
    }

    protected override void Start()
    {
        if (loadingSlider != null) loadingSlider.Value = 0f;
    }

    protected override void Update()
    {
        if (MenuSound.BackReleased(Engine))
        {
            MenuSound.Play(this, buttonSound);
            // every chapter's screen goes back to the chapter screen; only the first sits right after it in the build list
            if (MenuSound.IsAndroid(Engine)) Engine.Scenes.Load(SceneNames.Mission);
        }
        for (int i = 0; i < levelOpen && i < levelsContent.Length; i++) Unlock(levelsContent[i], 0);
        if (loadcheck && loadingSlider != null) loadingSlider.Value += SliderSpeed * Time.DeltaTime;
    }

    /// <summary>Makes the entry's button interactable and hides its lock icon (the child at the given index).</summary>
    internal static void Unlock(Entity? entry, int lockChild)
    {
        if (entry == null) return;
        var button = entry.GetComponent<Button>();
        if (button != null) button.Interactable = true;
        if (entry.Transform.ChildCount > lockChild) entry.Transform.GetChild(lockChild).Entity.SetActive(false);
    }

    public void OnBtnBack()
    {
        MenuSound.Play(this, buttonSound);
        Engine.Scenes.Load(SceneNames.Mission);
    }

    public void OnLoading()
    {
        loadcheck = true;
        loading?.SetActive(true);
        bg?.SetActive(false);
        scroll?.SetActive(false);
        btns?.SetActive(false);
    }

    /// <summary>Plays the level whose number is written in <paramref name="sceneName"/>.</summary>
    public void ChangeScene(string sceneName)
    {
        if (AdsAndSwitchedDelay) OrvellAds.showAd(OrvellAds._interstitialOnGpEndId);
        MenuSound.Play(this, buttonSound);
        OnLoading();
        levelLoaded = sceneName;
        // a text that is not a number is no level: it is stored as 0 and loads nothing
        int level = int.TryParse(sceneName, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        var store = Engine.Settings;
        store.SetInt(Progress.CurrentLevel, level);
        store.Save();
        if (level < FirstAccepted || level > LastAccepted) return;
        if (!AdsAndSwitchedDelay)
        {
            Invoke(WaitOperation, LoadingDelaySeconds);
        }
        else if (store.GetInt(Progress.EnableDelayForLevelSelectionLoadingPanel, 0) == 1)
        {
            OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
            Invoke(WaitOperation, LoadingDelaySeconds);
        }
        else
        {
            Engine.Scenes.Load(LevelScene);
        }
    }

    /// <summary>The delayed load.</summary>
    protected void LoadLevelAfterWait()
    {
        if (AdsAndSwitchedDelay) OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        Engine.Scenes.Load(LevelScene);
    }

    internal static void ResetStatics()
    {
        levelLoaded = null;
        loadcheck = false;
    }
}
