/*
 * OnGUI waits until AdIDs holds a selection interstitial id, the sign that a configuration has
 * arrived, and then calls initialization. That passes the unit ids to the mediation service and
 * subscribes OnSdkInitialized, which requests the ads and starts delay17seconds, the routine that
 * opens the next scene. Update counts time independently and leaves at the cap if the scene is
 * still active. The static isPluginsLoaded keeps a later instance from repeating the set-up, while
 * adsAlreadyShown and leaving guard a single instance.
 */
using System.Collections;
using System.Globalization;
using NoxAdSdk;
using Platform.Core;
using Platform.Packages.Ads;

namespace Game.Ads;

internal enum ConsentStatus { Unknown, Denied, Consented }

/// <summary>
/// The start-up ad scene at build index 0: once a configuration has arrived it initialises the mediation service,
/// requests the banner and pre-loads the interstitials and the rewarded video, then moves on to index 1 after the
/// configured wait; at once when offline; after 31 s at the latest.
/// </summary>
internal class NativeAdScene : Behaviour
{
    public const float MaxSeconds = 31f;

    /// <summary>
    /// True means that the set-up has yet to run; initialization turns it false.
    /// </summary>
    public static bool isPluginsLoaded = true;

    /// <summary>
    /// Set once initialization has been called, whether or not an ad was displayed.
    /// </summary>
    public bool adsAlreadyShown;
    public Entity? AdPanel;
    public Entity? MiniAdIcon1;
    public float time;

    public bool _canCollectPersonalInfo;
    public bool _consentDialogLoaded;
    public ConsentStatus _currentConsentStatus;
    public bool _shouldShowConsentDialog;
    public bool? _isGdprApplicable;
    public bool _isGdprForced;
    public string _status = "";

    bool leaving;
    /// <summary>
    /// Kept so that OnDestroy unsubscribes from the same object that was subscribed to.
    /// </summary>
    AdMediation? subscribed;

    protected override void Awake() => _consentDialogLoaded = false;

    protected override void Update()
    {
        time += Time.DeltaTime;
        if (time > MaxSeconds && Engine.Scenes.ActiveIndex == 0 && !leaving)
        {
            // asked once: asking again every frame would restart the load
            leaving = true;
            // Ends a pending delay17seconds. If that woke after index 1 had become active, its
            // ActiveIndex + 1 would ask for index 2.
            StopAllRoutines();
            Engine.Scenes.LoadAsync(1);
        }
    }

    protected override void OnGUI()
    {
        if (Engine.Scenes.ActiveIndex != 0) return;
        if (!UtilsNoxSdk.isInternetConnected())
        {
            Engine.Scenes.Load(1);
            return;
        }
        // Repeated on each call because the value can arrive later with the configuration;
        // anything but "1" hides the icon.
        MiniAdIcon1?.SetActive(AdIDs.ShowMiniAdIconOnGameStart == "1");
        if (!adsAlreadyShown && !string.IsNullOrEmpty(AdIDs._interstitialOnSelectionId))
        {
            initialization();
            adsAlreadyShown = true;
        }
    }

    public void initialization()
    {
        if (!isPluginsLoaded) return;
        isPluginsLoaded = false;
        var banners = new[] { AdIDs._bannerAdUnitId };
        var interstitials = new[] { AdIDs._interstitialOnGpEndId, AdIDs._interstitialOnExit, AdIDs._interstitialOnSelectionId };
        var rewarded = new[] { AdIDs._VideoOnRewardId };
        var ads = Engine.Ads;
        if (!ads.IsInitialized)
        {
            ads.Initialize(AdIDs.AdMobAppID ?? "", new Dictionary<string, string>
            {
                ["bannerAdUnitIds"] = string.Join(",", banners),
                ["interstitialAdUnitIds"] = string.Join(",", interstitials),
                ["rewardedVideoAdUnitIds"] = string.Join(",", rewarded),
            });
        }
        subscribed = ads;
        ads.Initialized += OnSdkInitialized;
    }

    void OnSdkInitialized()
    {
        if (IsDestroyed) return;
        // OrvellAds copies its ids from AdIDs on first use, so the configuration has to be in
        // AdIDs before these calls.
        if (AdIDs.ShowBigBannerOnGameStart == "1") OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
        else OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        OrvellAds.loadAd(OrvellAds._interstitialOnGpEndId);
        OrvellAds.loadAd(OrvellAds._interstitialOnExit);
        OrvellAds.loadAd(OrvellAds._interstitialOnSelectionId);
        OrvellAds.loadRewardedVideo(OrvellAds._VideoOnRewardId);
        StartRoutine("delay17seconds");
    }

    public IEnumerator delay17seconds()
    {
        string text = AdIDs.LoadingWaitTimeOnGameStart ?? "";
        // The invariant culture reads "4.5" as 4.5 s in every locale. IsFinite is needed because
        // TryParse also accepts "NaN" and "Infinity", which are no usable wait.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float seconds) || !float.IsFinite(seconds))
        {
            UtilsNoxSdk.Log("LoadingWaitTimeOnGameStart is not a decimal number; staying until the time cap");
            yield break;
        }
        yield return new WaitSeconds(seconds);
        // initBanner returns at once when bannerInit is set, so this requests a banner only if
        // none has been requested yet.
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        Engine.Scenes.Load(Engine.Scenes.ActiveIndex + 1);
    }

    public void NextScene() => Engine.Scenes.LoadAsync("NativeBannerAdScene");

    public void ConsentStatusChanged(ConsentStatus status, bool canCollectPersonalInfo)
    {
        _currentConsentStatus = status;
        _canCollectPersonalInfo = canCollectPersonalInfo;
        // the mediation service here never asks for a consent dialog
        _shouldShowConsentDialog = false;
        _status = "Consent status changed";
    }

    protected override void OnDestroy()
    {
        // Without this the service would keep a reference to the destroyed behaviour and go on
        // calling it.
        if (subscribed != null) subscribed.Initialized -= OnSdkInitialized;
        subscribed = null;
    }

    internal static void ResetStatics() => isPluginsLoaded = true;
}
