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
        AdsHost.Engine?.Log.Info("NOX SDK: " + Escaped(msg));
    }

    /// <summary>The longest configuration value written to the log whole.</summary>
    public const int MaxLoggedValue = 64;

    /// <summary>A configuration value as it may appear in the log: control characters escaped, cut after
    /// <see cref="MaxLoggedValue"/> characters.</summary>
    public static string Shown(string? value)
    {
        if (value == null) return "<null>";
        return value.Length <= MaxLoggedValue ? Escaped(value) : $"{Escaped(value[..MaxLoggedValue])}... ({value.Length} chars)";
    }

    /// <summary>Control characters as escapes (\n, \r, \t, \uXXXX), so no text can start a log line of its own.</summary>
    static string Escaped(string text)
    {
        int i = 0;
        while (i < text.Length && !char.IsControl(text[i])) i++;
        if (i == text.Length) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsControl(c)) sb.Append(c);
            else sb.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{(int)c:X4}" });
        }
        return sb.ToString();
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
