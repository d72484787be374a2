using Game.Ads;
using Platform.Net;

namespace NoxAdSdk;

/// <summary>Small helpers of the ad SDK: its log, settings-store shortcuts and the internet check.</summary>
internal static class UtilsNoxSdk
{
    public static bool isDebugOn = false;
    public static string appRateKey = "NOXAppRatedOrNot";

    /// <summary>Writes a log line only while <see cref="isDebugOn"/>. Never pass identifiers in the clear (see
    /// <see cref="Masked"/>).</summary>
    public static void Log(string msg)
    {
        if (!isDebugOn) return;
        AdsHost.Engine?.Log.Info("NOX SDK: " + msg);
    }

    /// <summary>An identifier as it may appear in the log: its length only.</summary>
    public static string Masked(string? id) => id == null ? "<null>" : $"<{id.Length} chars>";

    static Platform.Storage.SettingsStore? Store => AdsHost.Engine?.Settings;

    public static bool getBooleanValue(string name) => Store?.GetInt(name) == 1;
    public static void setBooleanValue(string name, bool value) => Store?.SetInt(name, value ? 1 : 0);
    public static string getStringValue(string name) => Store?.GetString(name) ?? "";
    public static void setStringValue(string name, string value) => Store?.SetString(name, value);
    public static int getIntValue(string name) => Store?.GetInt(name) ?? 0;
    public static void setIntValue(string name, int value) => Store?.SetInt(name, value);
    public static void setAdID(string adName, string adID) => Store?.SetString(adName, adID);
    public static string getAdID(string adName) => Store?.GetString(adName) ?? "";
    public static bool isRated() => Store?.GetInt(appRateKey) == 1;
    public static void setRating() => Store?.SetInt(appRateKey, 1);

    public static bool isInternetConnected()
    {
        var r = AdsHost.Engine?.InternetReachability ?? NetworkReachability.NotReachable;
        return r is NetworkReachability.ViaLocalAreaNetwork or NetworkReachability.ViaCarrierDataNetwork;
    }

    internal static void ResetStatics()
    {
        isDebugOn = false;
        appRateKey = "NOXAppRatedOrNot";
    }
}
