/*
 * Exercises how the ad configuration XML is parsed into the static fields of AdIDs and
 * BrisvaneAds. Tests go in by two doors: temp_parsingxml reads a document straight into the fields
 * and overwrites earlier values, while setDataObj takes one only until isDataRead is true.
 * Documents come from ConfigDoc.Build and expected values from ConfigDoc.Value under the same tag,
 * such as "doc" or "old". Outcomes are judged by the static fields, the settings store and the ad
 * lines in the engine log. Those statics outlive a test, so the constructor makes a new engine and
 * Dispose resets them.
 */
using System.Xml;
using Game.Ads;
using NoxAdSdk;
using Platform.Core;

namespace Game.Tests.Ads;

public class ConfigDocumentTests : IDisposable
{
    readonly Engine engine;

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every one of them. The
    /// debug switch must be on because the ad log lines asserted below are not written without it,
    /// and the larger capacity keeps early lines from being pushed out before they are checked.
    /// </summary>
    public ConfigDocumentTests()
    {
        engine = TestEngine.Create();
        engine.Log.RecentCapacity = 1000;
        UtilsNoxSdk.isDebugOn = true;
    }

    /// <summary>
    /// The fields under test are static and would carry over into the next test. Without the reset,
    /// isDataRead left true would make a later setDataObj call ignore its document.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Filters the recent log lines again on each use, so an assertion sees what was logged up to
    /// that moment. The prefix keeps lines from other parts of the engine out of the negative
    /// checks.
    /// </summary>
    IEnumerable<string> AdLog => engine.Log.Recent.Where(l => l.StartsWith("NOX SDK: ", StringComparison.Ordinal));
    bool Logged(string fragment) => AdLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// The first character stays put and the rest are swapped in pairs: "abcdefg" splits into a,
    /// bc, de, fg and becomes a, cb, ed, gf. With an even length the last character has no partner
    /// and stays, as the f in "abcdef" does.
    /// </summary>
    [Theory]
    [InlineData("abcdefg", "acbedgf")]
    [InlineData("abcdef", "acbedf")]
    [InlineData("abcde", "acbed")]
    [InlineData("abcdefgh", "acbedgfh")]
    public void Pair_swap_unscrambles_and_is_its_own_inverse(string stored, string plain)
    {
        Assert.Equal(plain, BrisvaneAds.decryptID(stored));
        Assert.Equal(stored, BrisvaneAds.decryptID(plain));
    }

    /// <summary>
    /// Five is the shortest length that is decoded. "abcd" has four characters and gives an empty
    /// string, where the pair swap alone would have given "acbd".
    /// </summary>
    [Theory]
    [InlineData("abcd")]
    [InlineData("a")]
    [InlineData("")]
    public void Identifiers_shorter_than_five_characters_become_empty_with_a_log_line(string stored)
    {
        Assert.Equal("", BrisvaneAds.decryptID(stored));
        Assert.True(Logged("Unable to Decrypt ID. Please verify the Encrypted IDs."));
    }

    [Fact]
    public void A_short_scrambled_attribute_reads_as_empty_and_the_rest_of_the_document_still_reads()
    {
        // Three characters fall under the minimum of five, so StartAppID becomes empty.
        // _NativeAdID is checked next to show that parsing carried on and did not stop, as it does
        // for a missing attribute.
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("doc", v => v["StartApp"] = "abc"));
        Assert.Equal("", AdIDs.StartAppID);
        Assert.Equal(ConfigDoc.Value("doc", "_NativeAdID"), AdIDs._NativeAdID);
        Assert.True(Logged("Unable to Decrypt ID"));
    }

    /// <summary>
    /// "1" counts as off, so a document that writes its switches as numbers cannot turn backfill on
    /// this way. An empty value is off too, and is not treated as a missing attribute.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("t", true)]
    [InlineData("false", false)]
    [InlineData("1", false)]
    [InlineData("", false)]
    public void Backfill_is_on_when_the_value_holds_a_t(string value, bool on)
    {
        // Starts from the opposite value, so the assertion passes only if the parse really wrote
        // the field.
        BrisvaneAds.isBackFilledEnabled = !on;
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("doc", v => v["BackFillEnabled"] = value));
        Assert.Equal(on, BrisvaneAds.isBackFilledEnabled);
    }

    [Fact]
    public void Logged_configuration_values_cannot_forge_lines_and_long_ones_are_cut()
    {
        // NL is a marker that is swapped for character references after the document is built.
        // References are needed because an XML parser turns a literal line break inside an
        // attribute into a space, and the control characters would then not reach the logger.
        string doc = ConfigDoc.Build("doc", v =>
        {
            v["ShowNewVersionDialog"] = "1 NL [Error] forged";
            v["ShowMiniAdIconOnGameStart"] = new string('x', 5000);
            v["FlurryID"] = "id NL forged";
        }).Replace(" NL ", "&#10;&#13;&#9;");
        BrisvaneAds.temp_parsingxml(doc);

        Assert.Equal("1\n\r\t[Error] forged", AdIDs.ShowNewVersionDialog); // the value itself is kept
        // The three checks work together: no control character survives in a line, the
        // 5000-character value is cut so that its line stays under 200, and the line break shows
        // up as a visible backslash and letter.
        Assert.All(AdLog, l => Assert.DoesNotContain(l, c => char.IsControl(c)));
        Assert.All(AdLog, l => Assert.True(l.Length < 200, l));
        Assert.True(Logged("ShowNewVersionDialog: 1\\n\\r\\t[Error] forged"));
        Assert.True(Logged("ShowMiniAdIconOnGameStart: xxxx"));
    }

    [Fact]
    public void A_complete_document_fills_every_field_and_stores_the_start_app_id()
    {
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("doc"));

        // Short lookup for the value that ConfigDoc assigned to an attribute of this document.
        // Attribute and field names differ in places, for example AdmobBanner fills AdmobBannerID.
        string V(string a) => ConfigDoc.Value("doc", a);
        Assert.Equal(V("AdmobBanner"), AdIDs.AdmobBannerID);
        Assert.Equal(V("AdmobInter"), AdIDs.AdmobInterID);
        Assert.Equal(V("LeadboltAppTrackerID"), AdIDs.LeadboltAppTrackerID);
        Assert.Equal(V("HeyZapPublisherKey"), AdIDs.HeyZapPublisherKey);
        Assert.Equal(V("GoogleAnalyticsID"), AdIDs.GoogleAnalyticsID);
        Assert.Equal(V("VexaAdID"), AdIDs.VexaAdID);
        Assert.Equal(V("StartApp"), AdIDs.StartAppID);
        Assert.Equal(V("FlurryID"), AdIDs.FlurryID);
        Assert.Equal(V("ShowNewVersionDialog"), AdIDs.ShowNewVersionDialog);
        Assert.Equal(V("ShowMiniAdIconOnGameStart"), AdIDs.ShowMiniAdIconOnGameStart);
        Assert.Equal(V("LoadingWaitTimeOnGameStart"), AdIDs.LoadingWaitTimeOnGameStart);
        Assert.Equal(V("ForceDownloadNewGameOnCancelButtonClick"), AdIDs.ForceDownloadNewGameOnCancelButtonClick);
        Assert.Equal(V("EnableDelayForbuttonsOnDialogs"), AdIDs.EnableDelayForbuttonsOnDialogs);
        Assert.Equal(V("EnableDelayForLevelSelectionLoadingPanel"), AdIDs.EnableDelayForLevelSelectionLoadingPanel);
        Assert.Equal(V("ShowBigBannerOnGameStart"), AdIDs.ShowBigBannerOnGameStart);
        Assert.Equal(V("AdMobAppID"), AdIDs.AdMobAppID);
        Assert.Equal(V("_bannerAdUnitId"), AdIDs._bannerAdUnitId);
        Assert.Equal(V("_interstitialOnSelectionId"), AdIDs._interstitialOnSelectionId);
        Assert.Equal(V("_interstitialOnGpEndId"), AdIDs._interstitialOnGpEndId);
        Assert.Equal(V("_interstitialOnExit"), AdIDs._interstitialOnExit);
        Assert.Equal(V("_VideoOnRewardId"), AdIDs._VideoOnRewardId);
        Assert.Equal(V("_NativeAdID"), AdIDs._NativeAdID);
        Assert.Equal(V("xmlURL"), BrisvaneAds.xmlURL);
        // The five packages are exposed in four ways: the array, the single fields, one string
        // joined with "*", and the getter methods. They must agree in content and order, so a
        // change to one has to be carried through to the others.
        string[] packages = { V("PackageA"), V("PackageB"), V("PackageC"), V("PackageD"), V("PackageE") };
        Assert.Equal(packages, BrisvaneAds.arrpackages);
        Assert.Equal(packages, new[] { BrisvaneAds.PackageA, BrisvaneAds.PackageB, BrisvaneAds.PackageC, BrisvaneAds.PackageD, BrisvaneAds.PackageE });
        Assert.Equal(string.Join("*", packages), BrisvaneAds.CrossPromoPackages);
        Assert.Equal(packages, new[] { BrisvaneAds.getaddsurlpackage(), BrisvaneAds.getaddsurlpackage2(),
            BrisvaneAds.getaddsurlpackage3(), BrisvaneAds.getaddsurlpackage4(), BrisvaneAds.getaddsurlpackage5() });
        // The start app ID is also written to the settings store once the parse is through. The
        // missing-attribute test below relies on that write being skipped when the parse stops
        // early.
        Assert.Equal(V("StartApp"), engine.Settings.GetString("StartAppID"));
    }

    [Fact]
    public void With_two_elements_the_second_wins()
    {
        // Builds one document with two sets of values. The later element overwrites the fields,
        // and the stored StartAppID must come from it as well, so the two places cannot disagree.
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build(new[] { ConfigDoc.Values("first"), ConfigDoc.Values("second") }));
        Assert.Equal(ConfigDoc.Value("second", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
        Assert.Equal(ConfigDoc.Value("second", "AdmobBanner"), AdIDs.AdmobBannerID);
        Assert.Equal(ConfigDoc.Value("second", "StartApp"), engine.Settings.GetString("StartAppID"));
    }

    /// <summary>
    /// The attributes are picked from different places in the reading order, so the parse is broken
    /// off at several points.
    /// </summary>
    public static TheoryData<string> MissingAttributes => new() { "AdmobInter", "BackFillEnabled", "PackageC", "FlurryID", "_interstitialOnExit", "xmlURL" };

    [Theory]
    [MemberData(nameof(MissingAttributes))]
    public void A_missing_attribute_stops_the_parse_there_keeping_earlier_values_and_skipping_network_set_up(string missing)
    {
        // values from an earlier document, to see which ones the broken one replaces
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("old"));
        // Replaces the ID that the "old" document has just stored. If the broken document still
        // reached the final step, this marker would be gone.
        engine.Settings.SetString("StartAppID", "untouched");

        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("new", v => v.Remove(missing)));

        Assert.True(Logged($"lacks the attribute \"{missing}\""));
        Assert.Equal("untouched", engine.Settings.GetString("StartAppID"));
        // The position of the missing attribute in the reading order divides the results. An
        // attribute with a lower index was read before the stop and has its "new" value; the
        // missing one and those after it keep "old". Reordering the reads in the parser therefore
        // means changing AttributeOrder too.
        int at = Array.IndexOf(ConfigDoc.AttributeOrder, missing);
        foreach (var (attribute, read) in Readers())
        {
            int i = Array.IndexOf(ConfigDoc.AttributeOrder, attribute);
            string expected = ConfigDoc.Value(i < at ? "new" : "old", attribute);
            Assert.True(expected == read(), $"{attribute}: expected {expected}, read {read()}");
        }
    }

    /// <summary>
    /// Pairs a sample of attributes with delegates that fetch the field when called, so values are
    /// read after the broken parse. PackageE is read through arrpackages[4], which checks that the
    /// array is not refilled after a stop at an earlier attribute.
    /// </summary>
    static IEnumerable<(string, Func<string?>)> Readers()
    {
        yield return ("AdmobBanner", () => AdIDs.AdmobBannerID);
        yield return ("AdmobInter", () => AdIDs.AdmobInterID);
        yield return ("StartApp", () => AdIDs.StartAppID);
        yield return ("PackageB", () => BrisvaneAds.PackageB);
        yield return ("PackageC", () => BrisvaneAds.PackageC);
        yield return ("PackageE", () => BrisvaneAds.arrpackages[4]);
        yield return ("FlurryID", () => AdIDs.FlurryID);
        yield return ("ShowNewVersionDialog", () => AdIDs.ShowNewVersionDialog);
        yield return ("_interstitialOnGpEndId", () => AdIDs._interstitialOnGpEndId);
        yield return ("_interstitialOnExit", () => AdIDs._interstitialOnExit);
        yield return ("_NativeAdID", () => AdIDs._NativeAdID);
        yield return ("xmlURL", () => BrisvaneAds.xmlURL);
    }

    /// <summary>
    /// The cases cover a broken tag, plain text, an unclosed root, empty input and two damaged XML
    /// declarations. The declaration cases matter because catching only XmlException would let an
    /// error escape from setDataObj.
    /// </summary>
    [Theory]
    [InlineData("<site-info><IDs AdmobBanner=\"abcdefg\" </site-info>")]
    [InlineData("not xml at all")]
    [InlineData("<site-info><IDs/>")]
    [InlineData("")]
    // found by the fuzz harness: a damaged declaration is not an XmlException to the document loader
    [InlineData("<?xml version=\"1.0b1bccxy\" encoding=\"utf-8\"?>\n<site-info>\n</site-info>\n")]
    [InlineData("<?xml version=\"1.0\" standalone=\"maybe\"?><site-info/>")]
    public void A_document_that_is_not_well_formed_is_logged_and_not_accepted(string text)
    {
        // A known value in one field shows that a refused document changes nothing there, as
        // opposed to blanking it.
        AdIDs._bannerAdUnitId = "before";
        BrisvaneAds.setDataObj(text);
        Assert.True(Logged("Error parsing the configuration"));
        Assert.False(BrisvaneAds.isDataRead);
        Assert.Equal("before", AdIDs._bannerAdUnitId);
        Assert.False(Logged("Successfully Read"));

        // the next good document is still taken
        BrisvaneAds.setDataObj(ConfigDoc.Build("good"));
        Assert.True(BrisvaneAds.isDataRead);
        Assert.Equal(ConfigDoc.Value("good", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
    }

    [Fact]
    public void The_first_accepted_document_wins()
    {
        // Once a document has been accepted, setDataObj drops later ones and only logs. This
        // differs from temp_parsingxml, where a second document does replace the values.
        BrisvaneAds.setDataObj(ConfigDoc.Build("first"));
        BrisvaneAds.setDataObj(ConfigDoc.Build("second"));
        Assert.Equal(ConfigDoc.Value("first", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
        Assert.True(Logged("Data Already Set..."));
    }

    [Fact]
    public void External_entities_are_never_fetched_or_read()
    {
        // The local server counts requests, so a fetch is noticed even if its answer never reaches
        // the parsed document.
        using var server = new LoopbackHttpServer();
        server.Serve("/evil.dtd", 200, "<!ENTITY injected \"test-injected-0001\">");
        server.Serve("/ext", 200, "from-the-network");
        string secret = Path.Combine(engine.PersistentDataPath, "secret.txt");
        File.WriteAllText(secret, "from-a-local-file");
        // Declares four kinds of entity: an external parameter entity that is used inside the
        // DOCTYPE itself, external general entities for a network address and a local file, and an
        // internal one that needs no fetching.
        string doctype = $"""
            <!DOCTYPE site-info [
              <!ENTITY % remote SYSTEM "{server.BaseUrl}evil.dtd">
              %remote;
              <!ENTITY net SYSTEM "{server.BaseUrl}ext">
              <!ENTITY file SYSTEM "{new Uri(secret).AbsoluteUri}">
              <!ENTITY local "test-declared-banner-0001">
            ]>
            """;
        // The external references go into element content because XML forbids them in attribute
        // values, where they would make the document fail. The internal one may stand in an
        // attribute and is expanded there.
        string text = ConfigDoc.Build("doc", v => v["_bannerAdUnitId"] = "&local;", doctype)
            .Replace("</site-info>", "<note>&net;&file;</note></site-info>");

        BrisvaneAds.setDataObj(text);
        Thread.Sleep(200); // a fetch, had one started, would have reached the server by now

        Assert.Equal(0, server.TotalHits);
        Assert.True(BrisvaneAds.isDataRead);
        // OuterXml covers the markup, including the declarations, and InnerText the resolved text,
        // so fetched content would show up in at least one of them.
        string parsed = BrisvaneAds.xmlObj!.OuterXml + BrisvaneAds.xmlObj.InnerText;
        Assert.DoesNotContain("from-the-network", parsed);
        Assert.DoesNotContain("from-a-local-file", parsed);
        // an internal declaration is still honoured
        Assert.Equal("test-declared-banner-0001", AdIDs._bannerAdUnitId);
        Assert.Equal(ConfigDoc.Value("doc", "_NativeAdID"), AdIDs._NativeAdID);
    }

    [Fact]
    public void An_external_entity_in_an_attribute_refuses_the_document()
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/ext", 200, "from-the-network");
        string doctype = $"<!DOCTYPE site-info [<!ENTITY net SYSTEM \"{server.BaseUrl}ext\">]>";
        // XML does not allow a reference to an external entity inside an attribute value. The
        // whole document is refused, where the previous test's document was accepted with the
        // reference left empty.
        BrisvaneAds.setDataObj(ConfigDoc.Build("doc", v => v["_bannerAdUnitId"] = "&net;", doctype));
        Thread.Sleep(200);

        Assert.Equal(0, server.TotalHits);
        Assert.False(BrisvaneAds.isDataRead);
        Assert.Equal("", AdIDs._bannerAdUnitId);
        Assert.True(Logged("Error parsing the configuration"));
    }

    [Fact]
    public void An_entity_expansion_bomb_is_refused_within_the_limit()
    {
        // From b to h there are seven steps that each repeat the one before ten times, so a single
        // &h; stands for ten million copies of a.
        string doctype = """
            <!DOCTYPE site-info [
              <!ENTITY a "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa">
              <!ENTITY b "&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;">
              <!ENTITY c "&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;">
              <!ENTITY d "&c;&c;&c;&c;&c;&c;&c;&c;&c;&c;">
              <!ENTITY e "&d;&d;&d;&d;&d;&d;&d;&d;&d;&d;">
              <!ENTITY f "&e;&e;&e;&e;&e;&e;&e;&e;&e;&e;">
              <!ENTITY g "&f;&f;&f;&f;&f;&f;&f;&f;&f;&f;">
              <!ENTITY h "&g;&g;&g;&g;&g;&g;&g;&g;&g;&g;">
            ]>
            """;
        // This counter covers the current thread only and does not fall when garbage is collected.
        // It measures the parse because setDataObj does its work before returning; moving that
        // work to another thread would make the check meaningless.
        long before = GC.GetAllocatedBytesForCurrentThread();
        BrisvaneAds.setDataObj(ConfigDoc.Build("doc", v => v["_bannerAdUnitId"] = "&h;", doctype));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(BrisvaneAds.isDataRead);
        Assert.Equal("", AdIDs._bannerAdUnitId);
        Assert.True(Logged("Error parsing the configuration"));
        // the full expansion would be 10^9 characters
        Assert.True(allocated < 50_000_000, $"{allocated} bytes allocated");
    }

    [Fact]
    public void Parser_refuses_resolution_even_through_the_document_object()
    {
        // Calls the parser directly, without BrisvaneAds around it. The document is accepted, and
        // reading its text afterwards must not trigger a late fetch, so the reference yields an
        // empty string.
        var doc = ConfigXml.TryParse("<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/hostname\">]><r>&x;</r>", out _);
        Assert.NotNull(doc);
        Assert.Equal("", doc!.DocumentElement!.InnerText);
    }

    [Fact]
    public void Ad_log_lines_are_silent_without_the_debug_switch()
    {
        // The three calls below go through paths that do log when the switch is on: a document
        // that cannot be parsed, an identifier that is too short and a missing attribute.
        UtilsNoxSdk.isDebugOn = false;
        BrisvaneAds.setDataObj("not xml");
        BrisvaneAds.decryptID("ab");
        BrisvaneAds.temp_parsingxml(ConfigDoc.Build("doc", v => v.Remove("FlurryID")));
        Assert.Empty(AdLog);
    }

    [Fact]
    public void Identifiers_never_reach_the_log_in_the_clear()
    {
        BrisvaneAds.setDataObj(ConfigDoc.Build("doc"));
        Assert.NotEmpty(AdLog);
        foreach (var attribute in ConfigDoc.AttributeOrder)
        {
            string v = ConfigDoc.Value("doc", attribute);
            // Short values are skipped because "0" or "1" would match unrelated log text. The
            // limit also keeps decryptID below from taking its short-input path, which would write
            // to the log while it is being searched.
            if (v.Length < 5) continue; // switches such as "0", "1", "false"
            if (attribute.StartsWith("Package", StringComparison.Ordinal) || attribute == "xmlURL") continue;
            // The pair swap is its own inverse, so v and decryptID(v) are the two forms of one
            // identifier. Neither may be logged, since either one gives the other away.
            Assert.DoesNotContain(AdLog, l => l.Contains(v, StringComparison.Ordinal) || l.Contains(BrisvaneAds.decryptID(v), StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_resource_copy_is_read_once_and_an_absent_one_is_skipped_quietly()
    {
        // Makes the resources embedded in this test assembly available to the engine. The copy is
        // looked up by packageName, so the name set next decides whether one is found.
        engine.Resources.Register(typeof(ConfigDocumentTests).Assembly);
        BrisvaneAds.packageName = "com.patrolhauler.absent";
        BrisvaneAds.readDataLocally();
        Assert.False(BrisvaneAds.isDataRead);
        Assert.Equal("", AdIDs._bannerAdUnitId);

        // The failed lookup left isDataRead false, so a second try with a name that has a copy
        // succeeds. The third call then finds the flag set and only logs.
        BrisvaneAds.packageName = AdStartup.AppId;
        BrisvaneAds.readDataLocally();
        Assert.True(BrisvaneAds.isDataRead);
        Assert.Equal(ConfigDoc.Value("fallback", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
        BrisvaneAds.readDataLocally();
        Assert.True(Logged("Data Already Set"));
    }

    [Fact]
    public void The_rewarded_video_callback_rewards_only_a_registered_listener()
    {
        // The first call has no listener and must log without throwing. After both calls the count
        // is 1, which shows that the missed reward is not made up for once a listener registers.
        BrisvaneAds.VideoAdRewardedEvent(1);
        Assert.True(Logged("CallbackObj is Null..User will not be rewarded."));
        var listener = new Listener();
        BrisvaneAds.callbackObj = listener;
        BrisvaneAds.VideoAdRewardedEvent(1);
        Assert.Equal(1, listener.Count);
        Assert.True(Logged("The Video was successfully shown. User shall be rewarded."));
    }

    sealed class Listener : IuserInIcentivizedCallback
    {
        public int Count;
        public void incentivizeUsers() => Count++;
    }

    [Fact]
    public void Ads_removed_flag_follows_the_settings_store()
    {
        // The flag is looked up in the settings store on each call and not cached, so writing 1
        // takes effect at once.
        Assert.False(BrisvaneAds.areAllAdsRemoved());
        engine.Settings.SetInt("mremoveAllAds", 1);
        Assert.True(BrisvaneAds.areAllAdsRemoved());
    }
}
