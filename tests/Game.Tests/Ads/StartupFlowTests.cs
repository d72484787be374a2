/*
 * Runs the whole ad start-up, from the splash to the main menu, against a loopback server and an
 * encrypted local copy. The local copy is read first and names the address of the live document;
 * if the live one cannot be used, the values of the local copy fill the store instead. A test
 * prepares both through AdStartup, calls Start, then advances the engine with Pump until a
 * condition holds or with RunGameSeconds for a fixed time. Results are read from the static AdIDs
 * and BrisvaneAds, the settings, the ad call list and the log.
 */
using Game.Ads;
using NoxAdSdk;
using Platform.Packages.Ads;

namespace Game.Tests.Ads;

public class StartupFlowTests
{
    /// <summary>
    /// One usable live document and six ways for it to fail; Arrange turns a value into server
    /// behaviour.
    /// </summary>
    public enum Live { Good, NoSiteInfo, ServerError, SlowerThanTimeout, Oversized, Refused, Malformed }

    /// <summary>
    /// A row holds the case, the copy whose values must end up in the store, and a piece of text
    /// the log must contain. ConfigDoc gives different values for "live" and "fallback", so the
    /// store shows which copy was used.
    /// </summary>
    public static TheoryData<Live, string, string> LiveCases => new()
    {
        { Live.Good, "live", "WWW Ok!" },
        { Live.NoSiteInfo, "fallback", "Network call failed: No Ad File Found" },
        { Live.ServerError, "fallback", "WWW Error: HTTP 500" },
        { Live.SlowerThanTimeout, "fallback", "WWW Error: Request timed out" },
        { Live.Oversized, "fallback", "exceeds the limit" },
        { Live.Refused, "fallback", "WWW Error: Cannot connect" },
        { Live.Malformed, "fallback", "Error parsing the configuration" },
    };

    static void Arrange(AdStartup s, Live live)
    {
        string good = ConfigDoc.Build("live");
        switch (live)
        {
            case Live.Good: s.ServeLive(good); break;
            // Renames the opening and closing tags alike, so the document stays well-formed XML
            // and fails just for lack of its site-info element.
            case Live.NoSiteInfo: s.ServeLive(good.Replace("site-info", "settings")); break;
            // The body is the good document, so the status code alone has to cause the fallback.
            case Live.ServerError: s.ServeLive(good, status: 500); break;
            // The delay must stay longer than the client's timeout, or this case turns into the
            // good one.
            case Live.SlowerThanTimeout: s.ServeLive(good, delay: TimeSpan.FromSeconds(4)); break;
            // The padding sits in an XML comment, so the document stays valid; LiveMaxBytes
            // letters plus the rest of the text put it over the limit by size alone.
            case Live.Oversized: s.ServeLive(good.Replace("</site-info>", "<!--" + new string('x', AdStartup.LiveMaxBytes) + "--></site-info>")); break;
            // The first tag is not closed before the end tag starts, so the XML parser itself must
            // reject it.
            case Live.Malformed: s.ServeLive("<site-info><IDs AdmobBanner=\"x\" </site-info>"); break;
        }
        // Refused has no case above because no answer is needed: its local copy points to a port
        // where nothing listens. In the other cases null leaves the choice of address to
        // WriteLocalCopy.
        s.WriteLocalCopy(live == Live.Refused ? $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/live.xml" : null);
    }

    [Theory]
    [MemberData(nameof(LiveCases))]
    public void Live_document_outcome_decides_which_copy_fills_the_store_and_the_splash_reaches_the_menu(Live live, string copy, string logged)
    {
        using var s = new AdStartup();
        Arrange(s, live);
        s.Start();

        Assert.True(s.Pump(() => s.InMenu), "the splash never reached the main menu");

        // The SDK must count as initialized in the fallback cases too; a failed fetch changes the
        // source of the values, not the outcome of the set-up.
        Assert.True(BrisvaneAds.brisvaneAdsSdk_initialized);
        Assert.True(s.Logged(logged), $"no log line with \"{logged}\": " + string.Join(" | ", s.AdLog));
        Assert.Equal(ConfigDoc.Value(copy, "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
        Assert.Equal(ConfigDoc.Value(copy, "_interstitialOnSelectionId"), AdIDs._interstitialOnSelectionId);
        Assert.Equal(ConfigDoc.Value(copy, "AdmobBanner"), AdIDs.AdmobBannerID);
        Assert.Equal(ConfigDoc.Value(copy, "StartApp"), AdIDs.StartAppID);
        Assert.Equal(ConfigDoc.Value(copy, "FlurryID"), AdIDs.FlurryID);
        Assert.Equal(ConfigDoc.Value(copy, "PackageB"), BrisvaneAds.getaddsurlpackage2());
        Assert.Equal(AdStartup.AppName, AdIDs.AppName);
        Assert.Equal("1", AdIDs.AppBundleID);
        Assert.Equal(ConfigDoc.Value(copy, "StartApp"), s.Engine.Settings.GetString("StartAppID"));
        Assert.Equal(AdStartup.AppId, s.Engine.Settings.GetString("BundleIdentifier"));
        Assert.Equal("https://patrolhauler.invalid/privacy-policy", s.Engine.Settings.GetString("PrivacyPolicy"));
        Assert.Equal("https://patrolhauler.invalid/more-games", s.Engine.Settings.GetString("MoreApps"));
        // A single hit shows that a failed fetch is not repeated. In the refused case the request
        // goes to another port, so this server has nothing to count.
        if (live != Live.Refused) Assert.Equal(1, s.Server.Hits(AdStartup.LivePath));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void Start_up_placements_are_the_same_whatever_the_big_banner_switch(string bigBanner)
    {
        using var s = new AdStartup();
        s.ServeLive(ConfigDoc.Build("live", v => v["ShowBigBannerOnGameStart"] = bigBanner));
        s.WriteLocalCopy();
        s.Start();
        Assert.True(s.Pump(() => s.InMenu));

        string V(string a) => ConfigDoc.Value("live", a);
        // The order matters: Initialize comes first, and the sequences are compared element by
        // element. Position and size are filled in just for the banner request.
        var expected = new[]
        {
            (AdCallKind.Initialize, V("AdMobAppID"), (AdPosition?)null, (AdSize?)null),
            (AdCallKind.RequestBanner, V("_bannerAdUnitId"), AdPosition.TopLeft, AdSize.Banner),
            (AdCallKind.RequestInterstitial, V("_interstitialOnGpEndId"), null, null),
            (AdCallKind.RequestInterstitial, V("_interstitialOnExit"), null, null),
            (AdCallKind.RequestInterstitial, V("_interstitialOnSelectionId"), null, null),
            (AdCallKind.RequestRewardedVideo, V("_VideoOnRewardId"), null, null),
        };
        // the banner after the wait is the second banner request of the run: without effect
        Assert.Equal(expected, s.Engine.Ads.Calls.Select(c => (c.Kind, c.UnitId, c.Position, c.MaxSize)).ToArray());
        Assert.All(s.Engine.Ads.Calls, c => Assert.Equal(AdCallOutcome.Accepted, c.Outcome));
    }

    [Fact]
    public void With_the_configuration_the_splash_shows_its_icon_and_panel_writes_the_switches_and_starts_analytics()
    {
        using var s = new AdStartup();
        byte[] png = TestPng.Solid(4, 4, 10, 20, 30);
        // Two apps with three names each make six paths, all answering with the same small
        // picture, so the icon downloads succeed whichever app is picked.
        foreach (string app in new[] { "com.live.promoa", "com.live.promob" })
            foreach (string file in new[] { app, app + ".1.png", app + ".2.png" })
                s.Server.Serve("/moreadicons/" + file, png);
        s.ServeLive(ConfigDoc.Build("live", v =>
        {
            v["ShowMiniAdIconOnGameStart"] = "1";
            // Keeps the splash open for a while after the set-up, so panel and icon can be
            // examined before the menu replaces the scene.
            v["LoadingWaitTimeOnGameStart"] = "5";
            v["PackageA"] = s.Server.BaseUrl + "moreadicons/com.live.promoa";
            v["PackageB"] = s.Server.BaseUrl + "moreadicons/com.live.promob";
        }));
        s.WriteLocalCopy();
        s.Start();

        // Stops at the moment the panel has reacted to the configuration, while its objects still
        // exist in the splash scene.
        Assert.True(s.Pump(() => Game.Flow.ShowLoadingPanel.adsAlreadyShown));
        var panel = s.Engine.FindObjectOfType<Game.Flow.ShowLoadingPanel>()!;
        Assert.True(panel.Loading_Panel_NativeAd!.ActiveSelf);
        Assert.True(panel.Loading_Panel_NativeAd.GetComponent<Healthbar_NativeAd>()!.Enabled);
        Assert.False(panel.DownloadNewGameDialog!.ActiveSelf);
        Assert.False(panel.Spinner!.ActiveSelf);
        Assert.Equal(1, s.Engine.Settings.GetInt("EnableDelayForbuttonsOnDialogs"));
        Assert.Equal(1, s.Engine.Settings.GetInt("EnableDelayForLevelSelectionLoadingPanel"));
        // The store link is built from the last segment of the PackageB address:
        // ".../moreadicons/com.live.promob" gives the id com.live.promob.
        Assert.Equal("market://details?id=com.live.promob", MiniADdIcon2_script.miniicon_url);
        Assert.Equal(Platform.Packages.Analytics.AnalyticsClient.HashKey(ConfigDoc.Value("live", "FlurryID")), s.Engine.Analytics.KeyHash);
        Assert.Contains("Game started", File.ReadAllText(s.Engine.Analytics.LogPath));

        var icon = s.Engine.FindObjectOfType<MiniADdIcon_script>()!;
        Assert.True(s.Pump(() => icon.ShownFrame == 0));
        Assert.True(icon.Entity.ActiveSelf);
        Assert.True(s.Pump(() => s.InMenu));
        // The downloaded pictures must be on disk under the data folder, for both apps, by the
        // time the menu is reached.
        foreach (string app in new[] { "com.live.promoa", "com.live.promob" })
            Assert.True(File.Exists(Path.Combine(s.Data, app + ".2.png")), app);
    }

    [Theory]
    [InlineData("Download", true)]
    [InlineData("Cancel", false)]
    public void The_splash_dialog_buttons_are_bound_to_the_store_link_operations(string button, bool opens)
    {
        using var s = new AdStartup();
        AdIDs.ShowNewVersionDialog = "1";
        AdIDs.ForceDownloadNewGameOnCancelButtonClick = "0";
        // With the link set before Start, the panel finds its configuration in the first step, and
        // no document has to be served.
        MiniADdIcon2_script.miniicon_url = "market://details?id=com.test.newer";
        s.Start();
        s.Engine.Step(1);
        var panel = s.Engine.FindObjectOfType<Game.Flow.ShowLoadingPanel>()!;
        Assert.True(panel.DownloadNewGameDialog!.ActiveSelf);

        // Presses the button through the scene's own hierarchy instead of calling the panel
        // method, so the binding made by the scene is what gets tested.
        panel.DownloadNewGameDialog.Transform.Find(button)!.Entity.GetComponent<Platform.UI.Button>()!.Press();

        Assert.False(panel.DownloadNewGameDialog.ActiveSelf);
        Assert.True(panel.Loading_Panel_NativeAd!.ActiveSelf);
        Assert.Equal(opens ? new[] { "market://details?id=com.test.newer" } : Array.Empty<string>(), s.Engine.OpenedUrls);
    }

    [Fact]
    public void A_wait_of_zero_leaves_right_after_the_sdk_is_ready_and_a_wait_of_one_second_a_second_later()
    {
        // Returns the game time between the ad service reporting ready and the menu appearing,
        // which leaves out the time spent on reading and fetching. It uses a fresh AdStartup per
        // call, disposed before the next one begins.
        float MenuTime(string wait)
        {
            using var s = new AdStartup();
            s.ServeLive(ConfigDoc.Build("live", v => v["LoadingWaitTimeOnGameStart"] = wait));
            s.WriteLocalCopy();
            s.Start();
            float? ready = null;
            // Subscribed after Start but before frames are pumped, so the event is not missed; had
            // it not fired, reading the value below would throw.
            s.Engine.Ads.Initialized += () => ready = s.Engine.Time.GameTime;
            Assert.True(s.Pump(() => s.InMenu));
            return s.MenuReachedAtGameTime!.Value - ready!.Value;
        }
        Assert.InRange(MenuTime("0"), 0f, 0.05f);
        Assert.InRange(MenuTime("1"), 1f, 1.05f);
    }

    [Theory]
    [InlineData("soon")]
    [InlineData("")]
    [InlineData("NaN")]
    public void A_wait_that_is_not_a_number_is_logged_and_the_31_second_cap_moves_on(string wait)
    {
        using var s = new AdStartup();
        s.ServeLive(ConfigDoc.Build("live", v => v["LoadingWaitTimeOnGameStart"] = wait));
        s.WriteLocalCopy();
        s.Start();
        // The rewarded video is the last of the start-up requests, so from here on just the wait
        // can hold the splash back.
        Assert.True(s.Pump(() => s.Engine.Ads.Calls.Any(c => c.Kind == AdCallKind.RequestRewardedVideo)));
        // 29 seconds later the cap of 31 is not yet reached; 3 more seconds take the clock past
        // it. This relies on the set-up having used less than 2 seconds of game time.
        s.RunGameSeconds(29);
        Assert.False(s.InMenu);
        Assert.True(s.Logged("LoadingWaitTimeOnGameStart is not a decimal number"));
        s.RunGameSeconds(3);
        Assert.True(s.InMenu);
        Assert.InRange(s.MenuReachedAtGameTime!.Value, 31f, 31.5f);
    }

    /// <summary>
    /// Ways to spoil the local copy, each of which must end in its own log message.
    /// </summary>
    public enum Local { WrongPassPhrase, DamagedBase64, TruncatedCiphertext, TooShort, Missing, NotXml }

    [Theory]
    [InlineData(Local.WrongPassPhrase, "cannot be deciphered")]
    [InlineData(Local.DamagedBase64, "not valid Base64")]
    [InlineData(Local.TruncatedCiphertext, "not a whole number")]
    [InlineData(Local.TooShort, "too short")]
    [InlineData(Local.Missing, "cannot be read")]
    [InlineData(Local.NotXml, "Error parsing the local configuration")]
    public void A_local_copy_that_cannot_be_read_stops_before_set_up_and_the_cap_still_moves_on(Local local, string logged)
    {
        using var s = new AdStartup();
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        // The damaged variants start from a correct copy, so one defect at a time is tested.
        string good = File.ReadAllText(s.LocalCopyPath).Trim();
        byte[] bytes = Convert.FromBase64String(good);
        switch (local)
        {
            case Local.WrongPassPhrase: s.WriteLocalCopy(pass: "Wr0ngPassPhrase9"); break;
            // Swaps three characters for three that are not in the Base64 alphabet; the length
            // stays the same, so the characters alone cause the failure.
            case Local.DamagedBase64: s.WriteLocalCopyText(good[..40] + "*#%" + good[43..]); break;
            // Cutting 7 bytes and encoding again gives valid Base64 whose ciphertext no longer
            // fills whole blocks, so decoding succeeds and the later length check has to catch it.
            case Local.TruncatedCiphertext: s.WriteLocalCopyText(Convert.ToBase64String(bytes[..^7])); break;
            // Keeps the first 70 bytes, again as valid Base64, which is too little for the reader
            // to accept.
            case Local.TooShort: s.WriteLocalCopyText(Convert.ToBase64String(bytes[..70])); break;
            case Local.Missing: File.Delete(s.LocalCopyPath); break;
            // Encrypted with the right pass phrase, so it deciphers correctly and fails just at
            // the XML step.
            case Local.NotXml: s.WriteLocalCopyText(EncryptStringSample.StringCipher.Encrypt("xmlURL=" + s.LiveUrl, AdStartup.PassPhrase)); break;
        }
        s.Start();
        Assert.True(s.Pump(() => s.Logged(logged)), $"no log line with \"{logged}\"");
        // The 30.5 seconds end before the 31 second cap and the extra second passes it, so the two
        // checks bracket the moment the splash gives up.
        s.RunGameSeconds(30.5);
        Assert.False(s.InMenu);
        s.RunGameSeconds(1);

        Assert.True(s.InMenu);
        Assert.False(BrisvaneAds.brisvaneAdsSdk_initialized);
        // The live document is available but is not asked for, because its address would have come
        // from the local copy. Identifiers and ad calls stay untouched for the same reason.
        Assert.Equal(0, s.Server.TotalHits);
        Assert.Equal("", AdIDs._bannerAdUnitId);
        Assert.Null(AdIDs.AppName);
        Assert.Empty(s.Engine.Ads.Calls);
    }

    [Fact]
    public void Offline_the_splash_leaves_at_once_and_the_switch_keys_keep_their_values()
    {
        using var s = new AdStartup();
        s.Online = false;
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        // One switch is preset and the other left alone; reading 1 and 0 afterwards shows that the
        // offline path did not write the configured values.
        s.Engine.Settings.SetInt("EnableDelayForbuttonsOnDialogs", 1);
        s.Start();
        s.Engine.Frame(1.0 / 60.0);

        Assert.True(s.InMenu);
        Assert.Equal(1, s.Engine.Settings.GetInt("EnableDelayForbuttonsOnDialogs"));
        Assert.Equal(0, s.Engine.Settings.GetInt("EnableDelayForLevelSelectionLoadingPanel"));
        Assert.Equal(0, s.Server.TotalHits);
        Assert.Empty(s.Engine.Ads.Calls);
        Assert.False(s.Engine.Analytics.IsStarted);
    }

    [Fact]
    public void Offline_at_set_up_halts_the_sdk_without_a_fetch()
    {
        using var s = new AdStartup();
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        s.Online = false;
        // only the configuration start-up, so the offline short-cut of the splash does not end the scene first
        s.Engine.Scenes.Add("StartOnly", static () => new StartOnlyScene());
        s.Engine.Scenes.Load("StartOnly");
        // Waits for the log line, then runs one more second so that a late fetch would still show
        // up in the hit count.
        Assert.True(s.Pump(() => s.Logged("Internet not Available")));
        s.RunGameSeconds(1);

        Assert.True(BrisvaneAds.HaltEverything);
        Assert.False(BrisvaneAds.brisvaneAdsSdk_initialized);
        Assert.Equal(0, s.Server.TotalHits);
    }

    /// <summary>
    /// Holds nothing but the start-up component, so no splash panel or menu takes part in the test.
    /// </summary>
    sealed class StartOnlyScene : Platform.Core.SceneBuilder
    {
        public override void Build(Platform.Core.Engine engine) => engine.CreateEntity("GameStartScript").AddComponent<GameStartScript>();
    }

    [Fact]
    public void Entering_the_splash_again_after_a_finished_cycle_reads_nothing_again()
    {
        using var s = new AdStartup();
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        s.Start();
        Assert.True(s.Pump(() => s.InMenu));
        // Counts taken after the first complete cycle are the baseline for the second visit.
        int lines = ConfigLines(s);
        int calls = s.Engine.Ads.Calls.Count;
        // With the copy gone, another attempt to read it would fail and add a log line, which the
        // comparison of line counts would reveal.
        File.Delete(s.LocalCopyPath);

        s.Engine.Scenes.Load(0);
        // Two seconds give a repeated start-up time to leave a trace before hits, log lines and ad
        // calls are compared.
        s.RunGameSeconds(2);

        Assert.Equal(1, s.Server.Hits(AdStartup.LivePath));
        Assert.Equal(lines, ConfigLines(s));
        Assert.Equal(calls, s.Engine.Ads.Calls.Count);
        Assert.Equal(ConfigDoc.Value("live", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
    }

    // the background icon of the splash starts its download pass again on every entry; that is not configuration
    static int ConfigLines(AdStartup s) => s.AdLog.Count(l => !l.StartsWith("NOX SDK: Icon", StringComparison.Ordinal));

    [Fact]
    public void The_desktop_platform_reads_the_first_streaming_file_named_after_the_app_and_skips_meta_files()
    {
        using var s = new AdStartup(o => o.Platform = "desktop");
        s.ServeLive(ConfigDoc.Build("live"));
        s.WriteLocalCopy();
        // sorts before the copy itself, so it is the first match and is ignored
        File.WriteAllText(Path.Combine(s.Streaming, "a-" + AdStartup.AppId + ".meta"), "not a copy");
        s.Engine.Scenes.Add("StartOnly", static () => new StartOnlyScene());
        s.Engine.Scenes.Load("StartOnly");
        s.RunGameSeconds(1);
        // No request means the start-up did not get an address: it took the meta file as its match
        // and did not go on to the real copy behind it.
        Assert.Equal(0, s.Server.TotalHits);

        File.Delete(Path.Combine(s.Streaming, "a-" + AdStartup.AppId + ".meta"));
        // Clears the static state left by the first start-up, so the second AdStartup begins
        // afresh and its initialized flag cannot come from the earlier run.
        GameStatics.ResetAll();
        using var t = new AdStartup(o => o.Platform = "desktop");
        t.ServeLive(ConfigDoc.Build("live"));
        t.WriteLocalCopy();
        t.Engine.Scenes.Add("StartOnly", static () => new StartOnlyScene());
        t.Engine.Scenes.Load("StartOnly");
        Assert.True(t.Pump(() => BrisvaneAds.brisvaneAdsSdk_initialized));
        Assert.Equal(ConfigDoc.Value("live", "_bannerAdUnitId"), AdIDs._bannerAdUnitId);
    }
}
