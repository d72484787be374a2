/*
 * Builds the XML configuration documents that the tests encipher, serve or parse. Values makes a
 * dictionary of plain values from a prefix, the caller may change it, and Build writes it out as
 * an IDs element in the order of AttributeOrder. The prefix ends up in most values, so a test can
 * tell which document a parsed value came from.
 */
using System.Text;
using NoxAdSdk;

namespace Game.Tests.Ads;

/// <summary>Configuration documents for tests: every attribute, in document order, with values tagged by a prefix.</summary>
public static class ConfigDoc
{
    /// <summary>The seven identifiers stored scrambled, by attribute.</summary>
    public static readonly string[] ScrambledAttributes =
        { "AdmobBanner", "AdmobInter", "LeadboltAppTrackerID", "HeyZapPublisherKey", "GoogleAnalyticsID", "VexaAdID", "StartApp" };

    /// <summary>
    /// Build walks this list and not the dictionary, so a key that is missing here is dropped
    /// without an error, even if a caller adds it.
    /// </summary>
    public static readonly string[] AttributeOrder =
    {
        "AdmobBanner", "AdmobInter", "LeadboltAppTrackerID", "HeyZapPublisherKey", "GoogleAnalyticsID", "VexaAdID", "StartApp",
        "BackFillEnabled", "PackageA", "PackageB", "PackageC", "PackageD", "PackageE",
        "FlurryID", "ShowNewVersionDialog", "ShowMiniAdIconOnGameStart", "LoadingWaitTimeOnGameStart",
        "ForceDownloadNewGameOnCancelButtonClick", "EnableDelayForbuttonsOnDialogs", "EnableDelayForLevelSelectionLoadingPanel",
        "ShowBigBannerOnGameStart", "AdMobAppID", "_bannerAdUnitId", "_interstitialOnSelectionId", "_interstitialOnGpEndId",
        "_interstitialOnExit", "_VideoOnRewardId", "_NativeAdID", "xmlURL",
    };

    /// <summary>The plain (unscrambled) value a document of this prefix holds for an attribute.</summary>
    public static string Value(string prefix, string attribute) => attribute switch
    {
        "BackFillEnabled" => "false",
        "PackageA" or "PackageB" or "PackageC" or "PackageD" or "PackageE" =>
            $"http://127.0.0.1:9/moreadicons/com.{prefix}.promo{attribute[^1..].ToLowerInvariant()}",
        "ShowNewVersionDialog" => "0",
        "ShowMiniAdIconOnGameStart" => "0",
        "LoadingWaitTimeOnGameStart" => "1",
        "ForceDownloadNewGameOnCancelButtonClick" => "0",
        "EnableDelayForbuttonsOnDialogs" => "1",
        "EnableDelayForLevelSelectionLoadingPanel" => "1",
        "ShowBigBannerOnGameStart" => "0",
        "xmlURL" => $"http://127.0.0.1:9/{prefix}.xml",
        _ => $"test-{prefix}-{attribute.TrimStart('_')}-0001",
    };

    /// <summary>
    /// A new dictionary on each call, so a caller's edits do not leak into other documents. For the
    /// prefix "live", _bannerAdUnitId becomes "test-live-bannerAdUnitId-0001".
    /// </summary>
    public static Dictionary<string, string> Values(string prefix)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var a in AttributeOrder) d[a] = Value(prefix, a);
        return d;
    }

    /// <summary>A document with one IDs element; <paramref name="change"/> may edit or remove values first.</summary>
    public static string Build(string prefix, Action<Dictionary<string, string>>? change = null, string? doctype = null)
    {
        var values = Values(prefix);
        change?.Invoke(values);
        return Build(new[] { values }, doctype);
    }

    // "&name;" is written as an entity reference
    static bool IsEntityReference(string v) => v.Length > 2 && v[0] == '&' && v[^1] == ';' && v.IndexOf('&', 1) < 0;

    /// <summary>
    /// Writes one IDs element per dictionary, so several can be tested in one document. An
    /// attribute removed from a dictionary is left out entirely, not written empty. The doctype
    /// goes in as given, between the XML declaration and the root, where XML requires it.
    /// </summary>
    public static string Build(IEnumerable<Dictionary<string, string>> elements, string? doctype = null)
    {
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"utf-8\"?>\n");
        if (doctype != null) sb.Append(doctype).Append('\n');
        sb.Append("<site-info>\n");
        foreach (var values in elements)
        {
            sb.Append("  <IDs");
            foreach (var a in AttributeOrder)
            {
                if (!values.TryGetValue(a, out string? v)) continue;
                // Callers supply plain values, and the listed attributes are scrambled here. Using
                // decryptID for that relies on a second pass giving the plain value back.
                string stored = Array.IndexOf(ScrambledAttributes, a) >= 0 ? BrisvaneAds.decryptID(v) : v;
                // Escaping would turn "&name;" into "&amp;name;" and the reference would become
                // plain text. A value such as "&a;&b;" has a second ampersand, does not count as a
                // reference, and is escaped.
                sb.Append("\n    ").Append(a).Append("=\"").Append(IsEntityReference(stored) ? stored : System.Security.SecurityElement.Escape(stored)).Append('"');
            }
            sb.Append(" />\n");
        }
        sb.Append("</site-info>\n");
        return sb.ToString();
    }
}
