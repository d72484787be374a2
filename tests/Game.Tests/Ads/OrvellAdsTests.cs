/*
 * Checks which calls the static OrvellAds wrapper makes on the engine's ad service, by reading the
 * recorded call list. The constructor creates an online engine and sets test unit identifiers in
 * AdIDs; the tests then call the wrapper and compare kind, unit and outcome. Wrapper and AdIDs
 * hold static state, so Dispose resets it after a test, and tests about a missing configuration or
 * engine reset it themselves before their first wrapper call.
 */
using Game.Ads;
using Platform.Core;
using Platform.Net;
using Platform.Packages.Ads;

namespace Game.Tests.Ads;

public class OrvellAdsTests : IDisposable
{
    readonly Engine engine;

    public OrvellAdsTests()
    {
        engine = TestEngine.Create(o => o.Offline = false);
        engine.Reachability.Probe = () => NetworkReachability.ViaLocalAreaNetwork;
        AdIDs._bannerAdUnitId = "test-banner-0001";
        AdIDs._interstitialOnGpEndId = "test-gpend-0001";
        AdIDs._interstitialOnSelectionId = "test-selection-0001";
        AdIDs._interstitialOnExit = "test-exit-0001";
        AdIDs._VideoOnRewardId = "test-reward-0001";
    }

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Drops frame, position and size, so a test can compare a whole call sequence without knowing
    /// the frame numbers.
    /// </summary>
    IEnumerable<(AdCallKind, string, AdCallOutcome)> Record => engine.Ads.Calls.Select(c => (c.Kind, c.UnitId, c.Outcome));

    // a level result dialog asks for ads this way
    static void ResultDialog()
    {
        OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
        OrvellAds.showAd(OrvellAds._interstitialOnGpEndId);
    }

    [Fact]
    public void The_banner_is_requested_once_per_run_top_left_at_320_by_50()
    {
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.BottomRight);
        OrvellAds.initBigBanner(OrvellAds._bannerAdUnitId);
        // Three requests and one show leave two records: the second initBanner and the
        // initBigBanner add nothing, so the position stays TopLeft and the size Banner.
        OrvellAds.showBanner();

        var calls = engine.Ads.Calls;
        Assert.Equal(2, calls.Count);
        // The frame is taken from the record itself because the test makes no claim about it; the
        // other fields are compared with fixed values.
        Assert.Equal(new AdCall(AdCallKind.RequestBanner, "test-banner-0001", AdPosition.TopLeft, AdSize.Banner, calls[0].Frame, AdCallOutcome.Accepted), calls[0]);
        Assert.Equal(AdCallKind.ShowBanner, calls[1].Kind);
        Assert.True(OrvellAds.bannerInit);
    }

    [Fact]
    public void Two_result_dialogs_each_show_a_game_end_interstitial_and_re_request_it()
    {
        OrvellAds.loadAd(OrvellAds._interstitialOnGpEndId);
        // Gives the request time to finish loading, so that the show in the dialog is accepted.
        engine.RunFor(1);
        ResultDialog();
        Assert.NotNull(engine.Ads.Showing);
        engine.Ads.Dismiss();
        engine.RunFor(1);
        // re-requested at the show, so loaded again by now
        Assert.True(engine.Ads.IsInterstitialLoaded("test-gpend-0001"));
        // The first dialog adds a banner request, a show and a new interstitial request; this one
        // adds just the show and the request, as the banner was already requested. With the
        // initial load that makes 1 + 3 + 2 = 6 records.
        ResultDialog();

        Assert.Equal(new[]
        {
            (AdCallKind.RequestInterstitial, "test-gpend-0001", AdCallOutcome.Accepted),
            (AdCallKind.RequestBanner, "test-banner-0001", AdCallOutcome.Accepted),
            (AdCallKind.ShowInterstitial, "test-gpend-0001", AdCallOutcome.Accepted),
            (AdCallKind.RequestInterstitial, "test-gpend-0001", AdCallOutcome.Accepted),
            (AdCallKind.ShowInterstitial, "test-gpend-0001", AdCallOutcome.Accepted),
            (AdCallKind.RequestInterstitial, "test-gpend-0001", AdCallOutcome.Accepted),
        }, Record);
    }

    [Fact]
    public void Unit_identifiers_are_copied_at_first_use_and_a_later_configuration_does_not_reach_the_wrapper()
    {
        AdIDs._interstitialOnGpEndId = "test-gpend-before";
        OrvellAds.loadAd(OrvellAds._interstitialOnGpEndId);
        // The wrapper read its identifiers during loadAd above, so this assignment changes AdIDs
        // but not the wrapper's copy.
        AdIDs._interstitialOnGpEndId = "test-gpend-after";
        Assert.Equal("test-gpend-before", OrvellAds._interstitialOnGpEndId);
        Assert.Equal("", OrvellAds._interstitialOnPause);
        Assert.Equal("", OrvellAds._RemoveAdPrefs);
        Assert.Equal(("0", "1", "9"), (OrvellAds._locDefault, OrvellAds._locMainMenuScene, OrvellAds._locExtra4));
    }

    [Fact]
    public void Without_a_configuration_the_wrapper_passes_empty_units_and_nothing_is_shown()
    {
        // Clears the identifiers the constructor set and also the link to the engine, which is why
        // the engine has to be attached again before the wrapper can reach it.
        GameStatics.ResetAll();
        AdsHost.Attach(engine);
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        OrvellAds.showAd(OrvellAds._interstitialOnSelectionId);
        Assert.All(engine.Ads.Calls, c => Assert.Equal("", c.UnitId));
        Assert.Null(engine.Ads.Showing);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("noAds", true)]
    [InlineData("noAds", false)]
    public void The_remove_ads_key_suppresses_banners_and_interstitials_but_not_rewarded_videos(string key, bool stored)
    {
        OrvellAds._RemoveAdPrefs = key;
        // The presence of a stored value under the key named by _RemoveAdPrefs is what varies
        // here; the third case names a key but stores nothing, so ads stay on.
        if (stored) engine.Settings.SetInt(key, 1);
        OrvellAds.initBanner(OrvellAds._bannerAdUnitId, AdPosition.TopLeft);
        OrvellAds.loadAd(OrvellAds._interstitialOnExit);
        OrvellAds.showAd(OrvellAds._interstitialOnExit);
        OrvellAds.loadRewardedVideo(OrvellAds._VideoOnRewardId);

        // Without the stored key, showAd adds two records, the show and a fresh request, giving
        // five in all. With it, the banner and interstitial calls leave no record and just the
        // rewarded request remains. Outcomes are not compared, as no frame runs between load and
        // show.
        var kinds = engine.Ads.Calls.Select(c => c.Kind).ToArray();
        if (stored) Assert.Equal(new[] { AdCallKind.RequestRewardedVideo }, kinds);
        else Assert.Equal(new[] { AdCallKind.RequestBanner, AdCallKind.RequestInterstitial, AdCallKind.ShowInterstitial,
            AdCallKind.RequestInterstitial, AdCallKind.RequestRewardedVideo }, kinds);
    }

    [Fact]
    public void Without_an_engine_the_wrapper_does_nothing()
    {
        // Detaches the engine from the wrapper; the engine object itself lives on, so its call
        // list can still be checked for emptiness.
        GameStatics.ResetAll();
        OrvellAds.initBanner("x", AdPosition.TopLeft);
        OrvellAds.showAd("x");
        OrvellAds.showBanner();
        OrvellAds.loadRewardedVideo("x");
        Assert.Empty(engine.Ads.Calls);
    }
}
