using Game.Ads;
using Platform.Audio;
using Platform.Core;
using Platform.Input;
using Platform.Packages.Ads;

namespace Game.Flow;

/// <summary>
/// The main menu: resets the lift-level counters on every wake, plays on to the next scene of the build list, opens
/// the store, more-games and privacy pages, and runs the rate-us panel and the exit dialog.
/// </summary>
internal sealed class MainMenuScene : Behaviour
{
    public const string StoreLinkPrefix = "market://details?id=";

    public Entity? dialogexit;
    public Entity? play;
    public Entity? moreapps;
    public Entity? feedback;
    public Entity? exitbt;
    public Entity? privacy_policy;
    public Entity? rateUspanel;
    public Entity? truck;
    /// <summary>The rest of the menu's controls (rate, game modes, settings, the showroom's bar and paint shop): hidden
    /// with the menu buttons while the exit dialog is open, so nothing but the dialog answers or shows.</summary>
    internal readonly List<Entity> besideMenu = new();
    public AudioClip? buttonSound;
    internal ModesMenu? modes;
    internal SettingsMenu? settings;

    /// <summary>The back key has been pressed before in this run.</summary>
    public static bool ads;
    public static string? BundleIdentifier;

    protected override void Awake()
    {
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        Progress.ResetLiftLevels(Engine.Settings);
    }

    protected override void Start()
    {
        BundleIdentifier = Engine.Settings.GetString(Progress.BundleIdentifier);
        OrvellAds.showBanner();
        OrvellAds.showAd(OrvellAds._interstitialOnSelectionId);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Back)) return;
        if (settings is { HoldsBackKey: true }) return;
        if (modes is { IsOpen: true }) { modes.Close(); return; }
        Sound();
        // the first press in a run only arms the dialog
        if (ads) OpenExitDialog();
        ads = true;
    }

    void Sound() => MenuSound.Play(this, buttonSound);

    void OpenExitDialog()
    {
        dialogexit?.SetActive(true);
        SetMenuButtons(false);
    }

    void SetMenuButtons(bool visible)
    {
        play?.SetActive(visible);
        moreapps?.SetActive(visible);
        feedback?.SetActive(visible);
        exitbt?.SetActive(visible);
        privacy_policy?.SetActive(visible);
        foreach (var e in besideMenu) e.SetActive(visible);
    }

    public void Play()
    {
        OrvellAds.showBanner();
        OrvellAds.showAd(OrvellAds._interstitialOnGpEndId);
        Sound();
        Log.Info("MainMenuScene: play");
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex + 1);
    }

    public void MoreApps()
    {
        Sound();
        Engine.OpenUrl(Engine.Settings.GetString(Progress.MoreApps));
    }

    public void PrivacyPolicy()
    {
        string url = Engine.Settings.GetString(Progress.PrivacyPolicy);
        Sound();
        Engine.OpenUrl(url);
    }

    public void FeedBack()
    {
        Sound();
        Engine.OpenUrl(StoreLinkPrefix + Uri.EscapeDataString(Engine.Settings.GetString(Progress.BundleIdentifier)));
        Engine.Settings.SetInt(Progress.RateUsPanelCheck, 1);
        rateUspanel?.SetActive(false);
    }

    public void Exit()
    {
        OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
        Sound();
        OpenExitDialog();
    }

    public void ButtonYes()
    {
        Sound();
        Log.Info("MainMenuScene: quit");
        Engine.Quit();
    }

    public void ButtonNo()
    {
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        Sound();
        dialogexit?.SetActive(false);
        SetMenuButtons(true);
        rateUspanel?.SetActive(false);
    }

    public void rateuslink()
    {
        Sound();
        Engine.Settings.SetInt(Progress.RateUsPanelCheck, 1);
        rateUspanel?.SetActive(false);
        truck?.SetActive(true);
    }

    public void later()
    {
        Sound();
        rateUspanel?.SetActive(false);
        truck?.SetActive(true);
    }

    public void UnlockAll()
    {
        Engine.Settings.SetInt(Progress.LevelOpen4, 4);
        Engine.Settings.SetInt(Progress.CurrentLevel, 20);
    }

    internal static void ResetStatics()
    {
        ads = false;
        BundleIdentifier = null;
    }
}
