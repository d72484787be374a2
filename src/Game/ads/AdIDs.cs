/*
 * Holds static strings that BrisvaneAds.ReadIDs fills from the attributes of the configuration's
 * IDs elements, while BrisvaneAds.setConfig supplies the app name and bundle id. Reading stops at
 * the first missing attribute, so a reader of these fields must allow for some being new and the
 * rest still at their start or earlier values. ResetStatics restores the start values and is run
 * through GameStatics.
 */
namespace Game.Ads;

/// <summary>The process-wide store of ad unit identifiers and start-up switches, filled by the ad configuration.</summary>
internal static class AdIDs
{
    /// <summary>
    /// Stored after decryptID, so an attribute shorter than five characters arrives as an empty
    /// string, not null.
    /// </summary>
    public static string? AdmobBannerID;
    public static string? AdmobInterID;
    public static string? LeadboltAppTrackerID;
    public static string? HeyZapPublisherKey;
    public static string? FlurryID;
    public static string? PackageName;
    public static string? GoogleAnalyticsID;
    public static string? AppName;
    public static string? AppBundleID;
    public static string? VexaAdID;
    public static string? StartAppID;
    /// <summary>Pass phrase of the local configuration copy; taken from the ad settings at start-up.</summary>
    public static string? Cipher_Passwords;
    /// <summary>
    /// Raw attribute text, neither parsed nor checked when stored.
    /// </summary>
    public static string? ShowNewVersionDialog;
    public static string? ShowMiniAdIconOnGameStart;
    public static string? LoadingWaitTimeOnGameStart;
    public static string? ForceDownloadNewGameOnCancelButtonClick;
    public static string? EnableDelayForbuttonsOnDialogs;
    public static string? EnableDelayForLevelSelectionLoadingPanel;
    public static string? ShowBigBannerOnGameStart;
    public static string? AdMobAppID;
    /// <summary>
    /// This group starts as empty text, not null, and the reset keeps that difference.
    /// </summary>
    public static string _bannerAdUnitId = "";
    public static string _interstitialOnSelectionId = "";
    public static string _interstitialOnGpEndId = "";
    public static string _interstitialOnExit = "";
    public static string _VideoOnRewardId = "";
    public static string _NativeAdID = "";

    internal static void ResetStatics()
    {
        AdmobBannerID = AdmobInterID = LeadboltAppTrackerID = HeyZapPublisherKey = FlurryID = PackageName = null;
        GoogleAnalyticsID = AppName = AppBundleID = VexaAdID = StartAppID = Cipher_Passwords = null;
        ShowNewVersionDialog = ShowMiniAdIconOnGameStart = LoadingWaitTimeOnGameStart = null;
        ForceDownloadNewGameOnCancelButtonClick = EnableDelayForbuttonsOnDialogs = null;
        EnableDelayForLevelSelectionLoadingPanel = ShowBigBannerOnGameStart = AdMobAppID = null;
        _bannerAdUnitId = _interstitialOnSelectionId = _interstitialOnGpEndId = "";
        _interstitialOnExit = _VideoOnRewardId = _NativeAdID = "";
    }
}
