/*
 * Generates hostile advertising configuration and feeds it to three readers, chosen by the Kind
 * number of each input. FuzzBench samples Inputs, passes each one to Check, and calls Close when
 * sampling ends, whether it passed or failed. Check creates one engine on first use and keeps it
 * for later inputs, resetting the game's static state before each. After the reader returns, the
 * lines left in the engine's log are checked as well, so an input can fail without any exception
 * from the reader.
 */
using System.Text;
using CsCheck;
using EncryptStringSample;
using Game.Ads;
using NoxAdSdk;
using Platform.Core;
using Platform.Crypto;

namespace Bench.Fuzz;

/// <summary>The ad configuration readers: the configuration document (mutated from a complete one), its cipher, and
/// the ads-settings.json file. Runs on one thread: the ad classes are process-wide.</summary>
static class ConfigTarget
{
    /// <summary>
    /// The order matters to Element, which uses the index to decide which attributes may be
    /// missing.
    /// </summary>
    static readonly string[] Attributes =
    {
        "AdmobBanner", "AdmobInter", "LeadboltAppTrackerID", "HeyZapPublisherKey", "GoogleAnalyticsID", "VexaAdID", "StartApp",
        "BackFillEnabled", "PackageA", "PackageB", "PackageC", "PackageD", "PackageE",
        "FlurryID", "ShowNewVersionDialog", "ShowMiniAdIconOnGameStart", "LoadingWaitTimeOnGameStart",
        "ForceDownloadNewGameOnCancelButtonClick", "EnableDelayForbuttonsOnDialogs", "EnableDelayForLevelSelectionLoadingPanel",
        "ShowBigBannerOnGameStart", "AdMobAppID", "_bannerAdUnitId", "_interstitialOnSelectionId", "_interstitialOnGpEndId",
        "_interstitialOnExit", "_VideoOnRewardId", "_NativeAdID", "xmlURL",
    };

    /// <summary>
    /// Of seven draws, four are plain identifiers, two are picked values such as character
    /// references and escapes, and one is up to 2,000 markup characters.
    /// </summary>
    static readonly Gen<string> Value = Gen.Frequency(
        (4, Gen.String[Gen.Char["abcdefgh0123456789-"], 0, 30]),
        (2, Gen.OneOf<string>("1", "0", "true", "t", "http://127.0.0.1:9/moreadicons/com.x.y", "&#10;[Error] x", "&#13;&#9;",
            "&lt;&amp;&quot;", "&e;", "&#0;", "&#xD800;", "%0a", "\\n")),
        (1, Gen.Char["x&#;<>\"'"].Array[0, 2000].Select(a => new string(a))));

    /// <summary>
    /// The cases are no DOCTYPE, a small entity, nested entities that grow one reference to over a
    /// thousand characters, an external subset and an external entity. They take effect when a
    /// value contains the entity reference that Value can produce.
    /// </summary>
    static readonly Gen<string> Doctype = Gen.OneOf<string>("",
        "<!DOCTYPE site-info [<!ENTITY e \"1\">]>",
        "<!DOCTYPE site-info [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY e \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>",
        "<!DOCTYPE site-info SYSTEM \"file:///etc/passwd\">",
        "<!DOCTYPE site-info [<!ENTITY e SYSTEM \"file:///etc/hostname\">]>");

    /// <summary>
    /// Values go in without escaping, so a quote or an angle bracket in one breaks the markup on
    /// purpose.
    /// </summary>
    static readonly Gen<string> Element = Gen.Select(Value.Array[Attributes.Length], Gen.Bool.Array[Attributes.Length], (values, keep) =>
    {
        var sb = new StringBuilder("  <IDs");
        // Only indexes divisible by three can be left out: AdmobBanner at 0 and HeyZapPublisherKey
        // at 3 may be missing, while AdmobInter at 1 is written whatever keep says.
        for (int i = 0; i < Attributes.Length; i++)
            if (keep[i] || i % 3 != 0) sb.Append("\n    ").Append(Attributes[i]).Append("=\"").Append(values[i]).Append('"');
        return sb.Append(" />\n").ToString();
    });

    /// <summary>
    /// Zero to three elements cover a document with no IDs and one that repeats them.
    /// </summary>
    static readonly Gen<string> Document = Gen.Select(Doctype, Element.Array[0, 3], (doctype, elements) =>
        "<?xml version=\"1.0\" encoding=\"utf-8\"?>\n" + doctype + "\n<site-info>\n" + string.Concat(elements) + "</site-info>\n");

    /// <summary>
    /// Even before mutation this strains a parser: the text value is not escaped, the integer may
    /// be negative, 1e40 is beyond the range of a float, and there is a comment and a trailing
    /// comma.
    /// </summary>
    static readonly Gen<string> Json = FuzzBench.Mutated(Gen.Select(Value, Gen.Int, Gen.OneOf<string>("true", "false", "1", "null", "\"x\""),
        (v, n, b) => $"{{\"applicationId\": \"{v}\", \"iconMaxBytes\": {n}, \"debugLogging\": {b}, \"liveConfigTimeoutSeconds\": 1e40, " +
                     $"// comment\n \"crossPromotionImageServer\": null,}}"));

    /// <summary>
    /// Kind 0 is the configuration document, 1 is cipher text and 2 is the settings file, weighted
    /// 6 to 1 to 2. Static fields initialise in textual order, so this must stay below the
    /// generators it combines.
    /// </summary>
    public static readonly Gen<(int Kind, string Text)> Inputs = Gen.Frequency(
        (6, FuzzBench.Mutated(Document).Select(t => (0, t))),
        (1, FuzzBench.NastyText.Select(t => (1, t))),
        (2, Json.Select(t => (2, t))));

    static Engine? engine;
    /// <summary>
    /// The process id keeps simultaneous runs out of each other's folder. Streaming is built from
    /// this field and so must follow it.
    /// </summary>
    static readonly string Scratch = Path.Combine(Path.GetTempPath(), "ph-fuzz", "config-" + Environment.ProcessId);
    static readonly string Streaming = Path.Combine(Scratch, "streaming");

    /// <summary>Drops the engine and the scratch folder.</summary>
    public static void Close()
    {
        // The static state is reset while the engine still exists. Close also works when no input
        // ever ran, as the engine is then null.
        Game.GameStatics.ResetAll();
        engine?.Dispose();
        engine = null;
        try { Directory.Delete(Scratch, true); } catch (IOException) { }
    }

    /// <summary>No reader throws, and with the ad log on every line it writes is one line of printable text.</summary>
    public static void Check((int Kind, string Text) input)
    {
        engine ??= new Engine(new EngineOptions
        {
            DataDirectory = Path.Combine(Scratch, "data"),
            StreamingAssetsDirectory = Streaming, LogToStderr = false,
        });
        Game.GameStatics.ResetAll();
        AdsHost.Attach(engine);
        // Clearing after the attach leaves only lines caused by this input for the checks at the
        // end.
        engine.Log.Recent.Clear();
        // Set after ResetAll, so that the reset cannot undo it.
        UtilsNoxSdk.isDebugOn = true;
        switch (input.Kind)
        {
            case 0:
                BrisvaneAds.setDataObj(input.Text);
                break;
            case 1:
                // Random text should be refused with CryptoFormatException. Any other exception
                // escapes and fails the input, and text that does decrypt is ignored.
                try { StringCipher.Decrypt(input.Text, "pass phrase"); }
                catch (CryptoFormatException) { }
                break;
            default:
                Directory.CreateDirectory(Streaming);
                // UTF-8 encoding replaces lone surrogates, so the file is valid UTF-8 even when
                // the generated text is not valid UTF-16.
                File.WriteAllBytes(Path.Combine(Streaming, AdsSettings.FileName), Encoding.UTF8.GetBytes(input.Text));
                var s = AdsSettings.Load(Streaming, _ => null);
                // The generated iconMaxBytes can be zero or negative, so Load must turn such a
                // number into a positive limit instead of passing it on.
                if (s.IconMaxBytes <= 0 || s.LiveConfigMaxBytes <= 0 || s.ApplicationId == null) throw new Exception("unusable settings");
                break;
        }
        foreach (var line in engine.Log.Recent)
        {
            // A line break counts as a control character, so this also catches input that would
            // forge a second log line. A line of exactly 300 characters still passes the next
            // check.
            if (line.Any(char.IsControl)) throw new Exception("a log line holds a control character: " + FuzzBench.Literal(line));
            if (line.Length > 300) throw new Exception($"a log line of {line.Length} characters");
        }
    }
}
