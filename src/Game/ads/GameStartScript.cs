/*
 * Start copies the settings into statics and the engine's settings store, then starts a routine
 * that reads the local file: by a fixed path on Android, by a folder search elsewhere. Both routes
 * meet in Decipher, and from there temp_parsingxml, ParseJson and getIDs run in turn, handing text
 * and document on through dataObj and xmlObj. getIDs must store xmlURL before it calls setConfig,
 * because NetworkHandler takes its address from that static. The handler later calls
 * NetworkCallSuccess or NetworkCallFailure on this behaviour, and either one marks the SDK as
 * initialised.
 */
using System.Collections;
using System.Xml;
using EncryptStringSample;
using Game.Flow;
using NoxAdSdk;
using Platform.Crypto;
using Platform.Net;

namespace Game.Ads;

/// <summary>
/// Start-up of the ad configuration on the splash: reads the enciphered local copy from the streaming-assets folder,
/// learns the live document's address from it and hands over to <see cref="BrisvaneAds.setConfig"/>, which fetches the
/// live document; the answer (or the resource copy) fills <see cref="AdIDs"/>.
/// </summary>
internal class GameStartScript : NOXNetworkHandlerDelegate
{
    public static string BundleIdentifier = "";
    public static string PrivacyPolicy = "";
    public static string MoreApps = "";
    public static string? dataObj;
    public static XmlDocument? xmlObj;
    public static string xmlURL = "";
    public static NetworkHandler? networkobj;

    public string url = "";
    public string filePath = "";
    public NOXNetworkHandlerDelegate? networkDelegate;

    /// <summary>
    /// Runs ahead of Start, which already reads AdsHost.Settings.
    /// </summary>
    protected override void Awake() => AdsHost.Attach(Engine);

    protected override void Start()
    {
        var settings = AdsHost.Settings;
        UtilsNoxSdk.isDebugOn = settings.DebugLogging;
        if (settings.Problem != null) UtilsNoxSdk.Log(settings.Problem);
        AdIDs.Cipher_Passwords = settings.ConfigPassPhrase;
        BundleIdentifier = settings.ApplicationId;
        filePath = Path.Combine(Engine.StreamingAssetsPath, BundleIdentifier + ".xml");
        PrivacyPolicy = settings.PrivacyPolicyUrl;
        MoreApps = settings.MoreAppsUrl;
        // Must exist before a routine starts: getIDs returns without fetching while networkobj is
        // null.
        networkobj = new NetworkHandler(this);
        networkDelegate = this;
        var store = Engine.Settings;
        store.SetString(Progress.BundleIdentifier, BundleIdentifier);
        store.SetString(Progress.PrivacyPolicy, PrivacyPolicy);
        store.SetString(Progress.MoreApps, MoreApps);

        // Once a callback has set this flag, a later Start refreshes the values above but reads no
        // file and fetches nothing.
        if (BrisvaneAds.brisvaneAdsSdk_initialized) return;
        // The id becomes part of a path and the text to search for in file names. An empty id is
        // refused too; Contains would find it in every name.
        if (!IconCache.IsSafeFileName(BundleIdentifier))
        {
            UtilsNoxSdk.Log("The application id cannot name a configuration file");
            return;
        }
        if (Engine.Options.Platform == "android")
        {
            StartRoutine("userDetailsXmlPath1");
            return;
        }
        // Ordinal order puts "app.xml" ahead of "app.xml.meta", since a prefix sorts first, so the
        // document is picked and not its companion.
        string? first = MatchingFiles().FirstOrDefault();
        if (first != null) StartRoutine("LoadFile", first);
    }

    /// <summary>Files of the streaming-assets folder whose name contains the app id, in name order.</summary>
    List<string> MatchingFiles()
    {
        var list = new List<string>();
        // A folder that cannot be listed gives an empty list, and Start then begins no routine.
        try
        {
            foreach (string f in Directory.GetFiles(Engine.StreamingAssetsPath))
                if (Path.GetFileName(f).Contains(BundleIdentifier, StringComparison.Ordinal)) list.Add(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            UtilsNoxSdk.Log("The streaming-assets folder cannot be listed: " + ex.Message);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>
    /// Started by name from Start, so a rename must change the string there too.
    /// </summary>
    public IEnumerator userDetailsXmlPath1()
    {
        var www = Engine.Web.Get(filePath, WebRequests.DefaultTimeoutSeconds, AdsHost.Settings.LocalConfigMaxBytes);
        yield return www;
        if (www.Error != null)
        {
            UtilsNoxSdk.Log("The local configuration cannot be read: " + www.Error);
            yield break;
        }
        Decipher(www.Text);
    }

    public void userDetailsXmlPath()
    {
        // Every match gets its own routine and all of them write the same statics, so the file
        // deciphered last determines dataObj.
        foreach (string f in MatchingFiles()) StartRoutine("LoadFile", f);
    }

    public IEnumerator LoadFile(string xmlFile)
    {
        if (Path.GetFileName(xmlFile).Contains("meta", StringComparison.Ordinal)) yield break;
        var www = Engine.Web.Get(xmlFile, WebRequests.DefaultTimeoutSeconds, AdsHost.Settings.LocalConfigMaxBytes);
        yield return www;
        if (www.Error != null)
        {
            UtilsNoxSdk.Log("The local configuration cannot be read: " + www.Error);
            yield break;
        }
        Decipher(www.Text);
    }

    /// <summary>
    /// A text that fails to decrypt ends the chain here, and dataObj and xmlObj keep their earlier
    /// values.
    /// </summary>
    void Decipher(string text)
    {
        string plain;
        try
        {
            plain = StringCipher.Decrypt(text, AdIDs.Cipher_Passwords ?? "");
        }
        catch (CryptoFormatException ex)
        {
            UtilsNoxSdk.Log("The local configuration cannot be deciphered: " + ex.Message);
            return;
        }
        temp_parsingxml(plain);
    }

    public void temp_parsingxml(string obj)
    {
        dataObj = obj;
        ParseJson();
    }

    public void ParseJson()
    {
        // The result is assigned even when parsing fails, so xmlObj becomes null and does not keep
        // an earlier document.
        xmlObj = ConfigXml.TryParse(dataObj, out string error);
        if (xmlObj == null)
        {
            UtilsNoxSdk.Log("Error parsing the local configuration: " + error);
            return;
        }
        getIDs();
    }

    public void getIDs()
    {
        if (xmlObj == null || networkobj == null) return;
        // With several IDs elements the last one wins. GetAttribute gives an empty string for a
        // missing attribute; with no such element xmlURL keeps its value.
        foreach (XmlElement ids in xmlObj.GetElementsByTagName("IDs"))
            xmlURL = ids.GetAttribute("xmlURL");
        var settings = AdsHost.Settings;
        BrisvaneAds.setConfig(settings.DebugLogging, BundleIdentifier, settings.ApplicationName, "1", networkobj,
            BrisvaneAds.ScreenOrientation_Landscape);
    }

    /// <summary>
    /// isDataRead, checked right after setDataObj, decides whether the answer was taken or the
    /// resource copy is read instead. HaltEverything skips both, yet the initialised flag is still
    /// set.
    /// </summary>
    public override void NetworkCallSuccess(string data)
    {
        if (!BrisvaneAds.HaltEverything)
        {
            if (string.IsNullOrEmpty(data)) BrisvaneAds.readDataLocally();
            else
            {
                BrisvaneAds.setDataObj(data);
                if (!BrisvaneAds.isDataRead) BrisvaneAds.readDataLocally();
            }
        }
        BrisvaneAds.brisvaneAdsSdk_initialized = true;
    }

    /// <summary>
    /// Sets the flag just as a success does, so a later Start does not retry the fetch while it
    /// stays set.
    /// </summary>
    public override void NetworkCallFailure(string errorMsg)
    {
        UtilsNoxSdk.Log("Network call failed: " + errorMsg);
        if (!BrisvaneAds.HaltEverything) BrisvaneAds.readDataLocally();
        BrisvaneAds.brisvaneAdsSdk_initialized = true;
    }

    internal static void ResetStatics()
    {
        BundleIdentifier = PrivacyPolicy = MoreApps = "";
        dataObj = null;
        xmlObj = null;
        xmlURL = "";
        networkobj = null;
    }
}
