/*
 * Takes a configuration text, parses it as XML and spreads its attributes over AdIDs and the
 * static fields here. The expected order is setConfig, which decides from the connection whether
 * the SDK halts, then init, which passes live text to setDataObj or turns to readDataLocally. Both
 * routes meet in setDataObj, which parses through ConfigXml and calls getIDs, and that runs
 * ReadIDs on each IDs element. HaltEverything and isDataRead are the shared gates: the first
 * blocks loading while offline, the second lets one document in. All state is static and lasts
 * until ResetStatics.
 */
using System.Xml;
using Game.Ads;
using Game.Flow;

namespace NoxAdSdk;

/// <summary>Receives the reward of a rewarded video.</summary>
internal interface IuserInIcentivizedCallback
{
    /// <summary>
    /// Called by VideoAdRewardedEvent on whatever object callbackObj holds at that moment.
    /// </summary>
    void incentivizeUsers();
}

/// <summary>
/// The in-house ad SDK: takes the configuration document (live copy, else the resource copy), fills
/// <see cref="AdIDs"/> and the cross-promotion entries, and records the start-up switches. The first well-formed
/// document accepted wins; later ones are refused.
/// </summary>
internal static class BrisvaneAds
{
    public static string NOX_SDK_Version = "Version 3.4 Updated on 30/9/2015";
    public static string? dataObj;
    /// <summary>
    /// Closes the door to further documents. It is also set when the resource copy is empty, so
    /// true does not prove that xmlObj holds a document.
    /// </summary>
    public static bool isDataRead;
    public static string? packageName;
    public static string PackageA = "", PackageB = "", PackageC = "", PackageD = "", PackageE = "";
    public static string xmlURL = "";
    /// <summary>
    /// Same five values as PackageA to PackageE, by index; ReadIDs writes each pair together, and
    /// the getaddsurlpackage methods read only this array.
    /// </summary>
    public static string[] arrpackages = { "", "", "", "", "" };
    public static string? CrossPromoPackages;
    public static int BannerTopLeftPosition = 1, BannerTopRightPosition = 2, BannerBottomLeftPosition = 3, BannerBottomRightPosition = 4;
    public static bool bannerInitialized;
    public static bool HaltEverything;
    /// <summary>
    /// Only ever raised by the stored setting; a later setting of 0 does not lower it, only
    /// ResetStatics does.
    /// </summary>
    public static bool mRemoveAllAds;
    public static bool isBackFilledEnabled = true;
    public static int ScreenOrientation_Landscape = 1, ScreenOrientation_Portrait = 2;
    public static int Current_ScreenOrientation = 1;
    public static bool brisvaneAdsSdk_initialized;
    public static XmlDocument? xmlObj;
    public static IuserInIcentivizedCallback? callbackObj;

    /// <summary>
    /// Must run before init: it refreshes HaltEverything and supplies the package name that
    /// readDataLocally uses as resource name. Offline it returns early, leaving the package name,
    /// the handler and the AdIDs values untouched, though orientation, ad removal and the debug
    /// flag are already set.
    /// </summary>
    public static void setConfig(bool debugMode, string mpackageName, string AppName, string AppBundleVersion,
        NetworkHandler networkHandObj, int screen_Orientation)
    {
        Current_ScreenOrientation = screen_Orientation;
        if (AdsHost.Engine?.Settings.GetInt(Progress.mremoveAllAds, 0) == 1) mRemoveAllAds = true;
        HaltEverything = !UtilsNoxSdk.isInternetConnected();
        UtilsNoxSdk.isDebugOn = debugMode;
        if (HaltEverything)
        {
            UtilsNoxSdk.Log("NOX SDK::Internet not Available. Dont Expect any ads.");
            return;
        }
        packageName = mpackageName;
        networkHandObj.Package = mpackageName;
        AdIDs.AppName = AppName;
        AdIDs.AppBundleID = AppBundleVersion;
    }

    /// <summary>
    /// Null or empty data selects the resource copy. Non-empty text that fails to parse does not
    /// trigger that fallback here, but isDataRead stays false, so a later readDataLocally can still
    /// succeed.
    /// </summary>
    public static void init(string? data)
    {
        if (!HaltEverything)
        {
            if (!string.IsNullOrEmpty(data)) setDataObj(data);
            else readDataLocally();
        }
        // Set even when halted or when nothing was loaded: it records that init ran, not that a
        // configuration exists.
        brisvaneAdsSdk_initialized = true;
    }

    public static void setDataObj(string obj)
    {
        if (HaltEverything) return;
        UtilsNoxSdk.Log("Setting Data for Parsing.");
        if (isDataRead)
        {
            UtilsNoxSdk.Log("Data Already Set...");
            return;
        }
        // a text that is not a well-formed document is not accepted, so the resource copy can still be read
        var doc = ConfigXml.TryParse(obj, out string error);
        if (doc == null)
        {
            UtilsNoxSdk.Log("Error parsing the configuration: " + error);
            return;
        }
        // Reached only with a parsed document. The flag goes up before getIDs, so a document
        // lacking an attribute still counts as read and blocks later ones.
        dataObj = obj;
        isDataRead = true;
        xmlObj = doc;
        getIDs();
        UtilsNoxSdk.Log("Successfully Read::::");
    }

    /// <summary>
    /// A null text leaves isDataRead false, so the call can be repeated; an empty text sets it,
    /// which ends all further loading, live text included. Any other text goes through the same
    /// checks in setDataObj.
    /// </summary>
    public static void readDataLocally()
    {
        if (isDataRead)
        {
            UtilsNoxSdk.Log("Data Already Set");
            return;
        }
        UtilsNoxSdk.Log("Error reading file from network: REading Locally");
        var engine = AdsHost.Engine;
        // The resource is looked up by package name, which setConfig sets only when online.
        if (engine == null || string.IsNullOrEmpty(packageName)) return;
        engine.Resources.Register(typeof(BrisvaneAds).Assembly);
        string? text = engine.Resources.LoadText(packageName);
        if (text == null) return;
        if (text.Length == 0)
        {
            UtilsNoxSdk.Log(packageName + ".xml not found or not readable");
            UtilsNoxSdk.Log("FileNotFoundException: " + packageName + ".xml");
            isDataRead = true;
            return;
        }
        setDataObj(text);
    }

    /// <summary>Parses <see cref="dataObj"/> into <see cref="xmlObj"/> and reads its identifiers.</summary>
    public static void ParseJson()
    {
        // Bypasses the HaltEverything and isDataRead gates. On failure xmlObj becomes null while
        // the identifiers read earlier remain.
        xmlObj = ConfigXml.TryParse(dataObj, out string error);
        if (xmlObj == null)
        {
            UtilsNoxSdk.Log("Error parsing the configuration: " + error);
            return;
        }
        getIDs();
    }

    public static void temp_parsingxml(string obj)
    {
        dataObj = obj;
        ParseJson();
    }

    /// <summary>
    /// With several IDs elements the later ones overwrite the earlier. One incomplete element ends
    /// the whole pass before InitializeAllAdNetworks; a document with no IDs element still reaches
    /// it.
    /// </summary>
    public static void getIDs()
    {
        if (xmlObj == null) return;
        foreach (XmlElement ids in xmlObj.GetElementsByTagName("IDs"))
            if (!ReadIDs(ids)) return;
        InitializeAllAdNetworks();
    }

    /// <summary>Reads one element's attributes in order; false (values read so far kept) at the first one missing.</summary>
    static bool ReadIDs(XmlElement e)
    {
        string v;
        // Each assignment after the check runs only when the attribute exists, so a failed read
        // never overwrites a stored value.
        if (!Scrambled(e, "AdmobBanner", out v)) return false; AdIDs.AdmobBannerID = v;
        if (!Scrambled(e, "AdmobInter", out v)) return false; AdIDs.AdmobInterID = v;
        if (!Scrambled(e, "LeadboltAppTrackerID", out v)) return false; AdIDs.LeadboltAppTrackerID = v;
        if (!Scrambled(e, "HeyZapPublisherKey", out v)) return false; AdIDs.HeyZapPublisherKey = v;
        if (!Scrambled(e, "GoogleAnalyticsID", out v)) return false; AdIDs.GoogleAnalyticsID = v;
        if (!Scrambled(e, "VexaAdID", out v)) return false; AdIDs.VexaAdID = v;
        if (!Scrambled(e, "StartApp", out v)) return false; AdIDs.StartAppID = v;

        if (!Attr(e, "BackFillEnabled", out v)) return false;
        // True when a lower-case t occurs anywhere: "true" gives true, "false" gives false.
        isBackFilledEnabled = v.Contains('t');
        UtilsNoxSdk.Log("BackFillEnabled: " + isBackFilledEnabled);

        if (!Attr(e, "PackageA", out v)) return false; PackageA = v; arrpackages[0] = v;
        if (!Attr(e, "PackageB", out v)) return false; PackageB = v; arrpackages[1] = v;
        if (!Attr(e, "PackageC", out v)) return false; PackageC = v; arrpackages[2] = v;
        if (!Attr(e, "PackageD", out v)) return false; PackageD = v; arrpackages[3] = v;
        if (!Attr(e, "PackageE", out v)) return false; PackageE = v; arrpackages[4] = v;
        // Always five slots with four separators, so empty packages keep their place: "a" and "b"
        // followed by three empty ones give "a*b***". If one of the five is missing, the previous
        // joined text stays.
        CrossPromoPackages = string.Join("*", PackageA, PackageB, PackageC, PackageD, PackageE);

        if (!Plain(e, "FlurryID", out v)) return false; AdIDs.FlurryID = v;
        if (!Switch(e, "ShowNewVersionDialog", out v)) return false; AdIDs.ShowNewVersionDialog = v;
        if (!Switch(e, "ShowMiniAdIconOnGameStart", out v)) return false; AdIDs.ShowMiniAdIconOnGameStart = v;
        if (!Switch(e, "LoadingWaitTimeOnGameStart", out v)) return false; AdIDs.LoadingWaitTimeOnGameStart = v;
        if (!Switch(e, "ForceDownloadNewGameOnCancelButtonClick", out v)) return false; AdIDs.ForceDownloadNewGameOnCancelButtonClick = v;
        if (!Switch(e, "EnableDelayForbuttonsOnDialogs", out v)) return false; AdIDs.EnableDelayForbuttonsOnDialogs = v;
        if (!Switch(e, "EnableDelayForLevelSelectionLoadingPanel", out v)) return false; AdIDs.EnableDelayForLevelSelectionLoadingPanel = v;
        if (!Switch(e, "ShowBigBannerOnGameStart", out v)) return false; AdIDs.ShowBigBannerOnGameStart = v;
        if (!Plain(e, "AdMobAppID", out v)) return false; AdIDs.AdMobAppID = v;
        if (!Plain(e, "_bannerAdUnitId", out v)) return false; AdIDs._bannerAdUnitId = v;
        if (!Plain(e, "_interstitialOnSelectionId", out v)) return false; AdIDs._interstitialOnSelectionId = v;
        if (!Plain(e, "_interstitialOnGpEndId", out v)) return false; AdIDs._interstitialOnGpEndId = v;
        if (!Plain(e, "_interstitialOnExit", out v)) return false; AdIDs._interstitialOnExit = v;
        if (!Plain(e, "_VideoOnRewardId", out v)) return false; AdIDs._VideoOnRewardId = v;
        if (!Plain(e, "_NativeAdID", out v)) return false; AdIDs._NativeAdID = v;

        // Read last, so a document lacking only this one has stored everything else, yet getIDs
        // still stops.
        if (!Attr(e, "xmlURL", out v)) return false;
        xmlURL = v;
        return true;
    }

    /// <summary>
    /// Looks up the node rather than its text, which separates an absent attribute (false) from an
    /// empty one (true, with empty text).
    /// </summary>
    static bool Attr(XmlElement e, string name, out string value)
    {
        var a = e.GetAttributeNode(name);
        if (a == null)
        {
            UtilsNoxSdk.Log($"Error parsing the configuration: an IDs element lacks the attribute \"{name}\"");
            value = "";
            return false;
        }
        value = a.Value;
        return true;
    }

    /// <summary>
    /// Fails only on an absent attribute; one too short to unscramble succeeds with an empty value.
    /// </summary>
    static bool Scrambled(XmlElement e, string name, out string value)
    {
        if (!Attr(e, name, out value)) return false;
        value = decryptID(value);
        UtilsNoxSdk.Log(name + ": " + UtilsNoxSdk.Masked(value));
        return true;
    }

    /// <summary>
    /// Stores the text as written and masks it in the log, for identifiers that are not scrambled.
    /// </summary>
    static bool Plain(XmlElement e, string name, out string value)
    {
        if (!Attr(e, name, out value)) return false;
        UtilsNoxSdk.Log(name + ": " + UtilsNoxSdk.Masked(value));
        return true;
    }

    /// <summary>
    /// Like Plain, but logs through Shown instead of Masked.
    /// </summary>
    static bool Switch(XmlElement e, string name, out string value)
    {
        if (!Attr(e, name, out value)) return false;
        UtilsNoxSdk.Log(name + ": " + UtilsNoxSdk.Shown(value));
        return true;
    }

    /// <summary>Pair-swap unscrambling: the first character (and, for even lengths, the last) stay; each pair of the
    /// middle swaps. Its own inverse.</summary>
    public static string decryptID(string val)
    {
        if (val == null || val.Length < 5)
        {
            UtilsNoxSdk.Log("Unable to Decrypt ID. Please verify the Encrypted IDs.");
            return "";
        }
        var c = val.ToCharArray();
        // For even lengths the last index is excluded: "abcdef" has end 5, swaps 1-2 and 3-4, and
        // becomes "acbedf". "abcdefg" has end 7, also swaps 5-6, and becomes "acbedgf".
        int end = val.Length % 2 == 0 ? val.Length - 1 : val.Length;
        for (int i = 1; i + 1 < end; i += 2) (c[i], c[i + 1]) = (c[i + 1], c[i]);
        return new string(c);
    }

    /// <summary>
    /// Copies the StartApp identifier into the engine's settings; without an attached engine
    /// nothing is stored.
    /// </summary>
    public static void InitializeAllAdNetworks()
    {
        AdsHost.Engine?.Settings.SetString(Progress.StartAppID, AdIDs.StartAppID);
    }

    /// <summary>
    /// Rereads the setting on each call, so a removal stored after setConfig takes effect here.
    /// </summary>
    public static bool areAllAdsRemoved()
    {
        if (AdsHost.Engine?.Settings.GetInt(Progress.mremoveAllAds, 0) == 1) mRemoveAllAds = true;
        return mRemoveAllAds;
    }

    public static string getaddsurlpackage() => arrpackages[0];
    public static string getaddsurlpackage2() => arrpackages[1];
    public static string getaddsurlpackage3() => arrpackages[2];
    public static string getaddsurlpackage4() => arrpackages[3];
    public static string getaddsurlpackage5() => arrpackages[4];

    /// <summary>
    /// callbackObj must be assigned before the video's reward arrives; with none, the reward is
    /// only logged, not kept for later.
    /// </summary>
    public static void VideoAdRewardedEvent(int amount)
    {
        if (callbackObj != null)
        {
            callbackObj.incentivizeUsers();
            UtilsNoxSdk.Log("The Video was successfully shown. User shall be rewarded.");
        }
        else
        {
            UtilsNoxSdk.Log("CallbackObj is Null..User will not be rewarded.");
        }
    }

    /// <summary>
    /// Clearing isDataRead is what lets a new document in. A new array replaces arrpackages, so
    /// code still holding the old one keeps the old values. Values here must match the field
    /// initialisers above.
    /// </summary>
    internal static void ResetStatics()
    {
        NOX_SDK_Version = "Version 3.4 Updated on 30/9/2015";
        dataObj = null;
        isDataRead = false;
        packageName = null;
        PackageA = PackageB = PackageC = PackageD = PackageE = "";
        xmlURL = "";
        arrpackages = new[] { "", "", "", "", "" };
        CrossPromoPackages = null;
        BannerTopLeftPosition = 1; BannerTopRightPosition = 2; BannerBottomLeftPosition = 3; BannerBottomRightPosition = 4;
        bannerInitialized = HaltEverything = mRemoveAllAds = false;
        isBackFilledEnabled = true;
        ScreenOrientation_Landscape = 1; ScreenOrientation_Portrait = 2; Current_ScreenOrientation = 1;
        brisvaneAdsSdk_initialized = false;
        xmlObj = null;
        callbackObj = null;
    }
}
