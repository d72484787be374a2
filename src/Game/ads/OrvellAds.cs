using Platform.Packages.Ads;

namespace Game.Ads;

/// <summary>
/// The game's thin wrapper over the ad mediation service. Its unit identifiers are copied from <see cref="AdIDs"/> the
/// first time any member of the wrapper is used in the run; a configuration that arrives later does not reach it.
/// A banner is requested once per run; an interstitial is requested again after every show.
/// </summary>
internal static class OrvellAds
{
    sealed class State
    {
        public bool bannerInit;
        public string _bannerAdUnitId = AdIDs._bannerAdUnitId;
        public string _interstitialOnStartId = "";
        public string _interstitialOnSelectionId = AdIDs._interstitialOnSelectionId;
        public string _interstitialOnGpEndId = AdIDs._interstitialOnGpEndId;
        public string _interstitialOnExit = AdIDs._interstitialOnExit;
        public string _interstitialOnPause = "";
        public string _VideoOnRewardId = AdIDs._VideoOnRewardId;
        public string _NativeAdID = AdIDs._NativeAdID;
        public string _HeyZappVideoRewardId = "";
        public string _RemoveAdPrefs = "";
        public string _interstitialOnExtra1 = "", _interstitialOnExtra2 = "", _interstitialOnExtra3 = "", _interstitialOnExtra4 = "";
        public string _interstitialOnDefault = "";
    }

    static State? state;
    static State S => state ??= new State();

    public static bool bannerInit { get => S.bannerInit; set => S.bannerInit = value; }
    public static string _bannerAdUnitId { get => S._bannerAdUnitId; set => S._bannerAdUnitId = value ?? ""; }
    public static string _interstitialOnStartId { get => S._interstitialOnStartId; set => S._interstitialOnStartId = value ?? ""; }
    public static string _interstitialOnSelectionId { get => S._interstitialOnSelectionId; set => S._interstitialOnSelectionId = value ?? ""; }
    public static string _interstitialOnGpEndId { get => S._interstitialOnGpEndId; set => S._interstitialOnGpEndId = value ?? ""; }
    public static string _interstitialOnExit { get => S._interstitialOnExit; set => S._interstitialOnExit = value ?? ""; }
    public static string _interstitialOnPause { get => S._interstitialOnPause; set => S._interstitialOnPause = value ?? ""; }
    public static string _VideoOnRewardId { get => S._VideoOnRewardId; set => S._VideoOnRewardId = value ?? ""; }
    public static string _NativeAdID { get => S._NativeAdID; set => S._NativeAdID = value ?? ""; }
    public static string _HeyZappVideoRewardId { get => S._HeyZappVideoRewardId; set => S._HeyZappVideoRewardId = value ?? ""; }
    /// <summary>The settings key whose integer 1 suppresses banners and interstitials (empty in this build).</summary>
    public static string _RemoveAdPrefs { get => S._RemoveAdPrefs; set => S._RemoveAdPrefs = value ?? ""; }
    public static string _interstitialOnExtra1 { get => S._interstitialOnExtra1; set => S._interstitialOnExtra1 = value ?? ""; }
    public static string _interstitialOnExtra2 { get => S._interstitialOnExtra2; set => S._interstitialOnExtra2 = value ?? ""; }
    public static string _interstitialOnExtra3 { get => S._interstitialOnExtra3; set => S._interstitialOnExtra3 = value ?? ""; }
    public static string _interstitialOnExtra4 { get => S._interstitialOnExtra4; set => S._interstitialOnExtra4 = value ?? ""; }
    public static string _interstitialOnDefault { get => S._interstitialOnDefault; set => S._interstitialOnDefault = value ?? ""; }

    // placement codes; no call passes them
    public const string _locDefault = "0", _locMainMenuScene = "1", _locSelectionScene = "2", _locGameOver = "3",
        _locGamePause = "4", _locGameExit = "5", _locExtra1 = "6", _locExtra2 = "7", _locExtra3 = "8", _locExtra4 = "9";

    static bool Suppressed()
    {
        var engine = AdsHost.Engine;
        return engine == null || engine.Settings.GetInt(S._RemoveAdPrefs) == 1;
    }

    static AdMediation? Sdk => AdsHost.Engine?.Ads;

    public static void initBanner(string adUnitId, AdPosition position)
    {
        if (Suppressed() || S.bannerInit) return;
        S.bannerInit = true;
        Sdk?.RequestBanner(adUnitId ?? "", position, AdSize.Banner);
    }

    public static void initBigBanner(string adUnitId) => initBanner(adUnitId, AdPosition.TopLeft);

    public static void showBanner() => Sdk?.ShowBanner(S._bannerAdUnitId);

    public static void loadAd(string adUnitId)
    {
        if (Suppressed()) return;
        Sdk?.RequestInterstitial(adUnitId ?? "");
    }

    public static void showAd(string adUnitId)
    {
        if (Suppressed()) return;
        Sdk?.ShowInterstitial(adUnitId ?? "");
        loadAd(adUnitId ?? "");
    }

    public static void loadRewardedVideo(string adUnitId) => Sdk?.RequestRewardedVideo(adUnitId ?? "");

    /// <summary>Makes the wrapper's state and the ad service now (at a level's load), not with the first ad call at its
    /// end.</summary>
    public static void Prepare()
    {
        _ = S;
        _ = Sdk;
    }

    internal static void ResetStatics() => state = null;
}
