using Game.Ads;
using Game.Flow;
using Platform.Core;
using Platform.Net;
using Platform.Packages.Analytics;
using Platform.UI;

namespace Game.Tests.Ads;

/// <summary>The loading panel of the splash on its own, with the configuration values set by hand.</summary>
public class SplashPanelTests : IDisposable
{
    readonly Engine engine;
    /// <summary>
    /// Read by the reachability probe whenever it is called, so a test can go offline after the
    /// constructor has run.
    /// </summary>
    bool online = true;
    ShowLoadingPanel panel = null!;
    Entity dialog = null!, loading = null!, spinner = null!;

    public SplashPanelTests()
    {
        engine = TestEngine.Create(o => o.Offline = false);
        engine.Reachability.Probe = () => online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        engine.Scenes.Add("Splash", () => new PanelScene(this));
        engine.Scenes.Add("MainMenu", static () => new MenuStandIn());
        AdIDs.FlurryID = "test-flurry-0001";
        AdIDs.EnableDelayForbuttonsOnDialogs = "1";
        AdIDs.EnableDelayForLevelSelectionLoadingPanel = "0";
        AdIDs.ShowNewVersionDialog = "0";
    }

    public void Dispose()
    {
        engine.Dispose();
        GameStatics.ResetAll();
    }

    /// <summary>
    /// Writes the entities it creates into the fields of the test, so after a second load of the
    /// splash those fields refer to the new objects.
    /// </summary>
    sealed class PanelScene(SplashPanelTests t) : SceneBuilder
    {
        public override void Build(Engine engine)
        {
            t.dialog = engine.CreateEntity("DownloadNewGameDialog");
            t.dialog.SetActive(false);
            t.loading = engine.CreateEntity("Loading_Panel_NativeAd");
            var ring = t.loading.AddComponent<Healthbar_NativeAd>();
            ring.circularSilder = t.loading.AddComponent<Image>();
            ring.time = 2f;
            // Starts disabled inside an inactive panel, so that a test can see the loading panel
            // switch both on.
            ring.Enabled = false;
            t.loading.SetActive(false);
            t.spinner = engine.CreateEntity("Spinner");
            t.panel = engine.CreateEntity("ShowLoadingPanel").AddComponent<ShowLoadingPanel>();
            t.panel.DownloadNewGameDialog = t.dialog;
            t.panel.Loading_Panel_NativeAd = t.loading;
            t.panel.Spinner = t.spinner;
        }
    }

    /// <summary>
    /// Setting the link is the signal the panel waits for; the other values are in AdIDs before it,
    /// so they are complete when the panel reads them.
    /// </summary>
    void ConfigurationArrives() => MiniADdIcon2_script.miniicon_url = "market://details?id=com.test.promob";

    [Fact]
    public void Arrived_configuration_writes_the_switches_shows_the_loading_panel_and_starts_analytics()
    {
        engine.Scenes.Load(0);
        // Without the link the panel keeps waiting: the spinner stays and no switch key is
        // written, even though AdIDs already holds the values.
        engine.Step(3);
        Assert.True(spinner.ActiveSelf);
        Assert.False(engine.Settings.HasKey("EnableDelayForbuttonsOnDialogs"));

        ConfigurationArrives();
        engine.Step(1);

        Assert.Equal(1, engine.Settings.GetInt("EnableDelayForbuttonsOnDialogs"));
        Assert.Equal(0, engine.Settings.GetInt("EnableDelayForLevelSelectionLoadingPanel"));
        // A stored 0 could look the same as a missing key when read with GetInt, so the key's
        // presence is checked as well.
        Assert.True(engine.Settings.HasKey("EnableDelayForLevelSelectionLoadingPanel"));
        Assert.False(dialog.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        Assert.False(spinner.ActiveSelf);
        var ring = loading.GetComponent<Healthbar_NativeAd>()!;
        Assert.True(ring.Enabled);
        // The ring takes 2 seconds: 60 steps bring it to about half, and 120 more run past its
        // end, where the fill must stop at exactly 1.
        engine.Step(60);
        Assert.InRange(ring.circularSilder!.FillAmount, 0.45f, 0.55f);
        engine.Step(120);
        Assert.Equal(1f, ring.circularSilder.FillAmount);

        Assert.True(engine.Analytics.IsStarted);
        Assert.Equal(AnalyticsClient.HashKey("test-flurry-0001"), engine.Analytics.KeyHash);
        Assert.Contains("\"event\":\"Game started\"", File.ReadAllText(engine.Analytics.LogPath));
    }

    [Fact]
    public void The_switches_are_copied_once_per_process()
    {
        ConfigurationArrives();
        engine.Scenes.Load(0);
        engine.Step(1);
        AdIDs.EnableDelayForbuttonsOnDialogs = "0";
        // The second visit builds a new panel, but the stored switch stays 1 although AdIDs now
        // says 0, and analytics gets no second event.
        engine.Scenes.Load(0);
        engine.Step(2);
        Assert.Equal(1, engine.Settings.GetInt("EnableDelayForbuttonsOnDialogs"));
        Assert.Equal(1, engine.Analytics.WrittenCount);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("1", true)]
    public void The_new_version_dialog_opens_the_store_on_accept_and_on_cancel_only_when_forced(string force, bool cancelOpens)
    {
        AdIDs.ShowNewVersionDialog = "1";
        AdIDs.ForceDownloadNewGameOnCancelButtonClick = force;
        ConfigurationArrives();
        engine.Scenes.Load(0);
        engine.Step(1);
        Assert.True(dialog.ActiveSelf);
        Assert.False(loading.ActiveSelf);

        panel.CanceledNewGameStoreLink();
        Assert.False(dialog.ActiveSelf);
        Assert.True(loading.ActiveSelf);
        // Cancel leads to the loading panel in both cases; the force value "1" makes it open the
        // store too.
        Assert.Equal(cancelOpens ? 1 : 0, engine.OpenedUrls.Count);

        // Cancel closed the dialog, so it is reopened by hand to try the accept path on the same
        // panel.
        dialog.SetActive(true);
        panel.OpenNewGameStoreLink();
        Assert.False(dialog.ActiveSelf);
        // The last entry is compared because a forced cancel has already put one link in the list.
        Assert.Equal("market://details?id=com.test.promob", engine.OpenedUrls[^1]);
    }

    [Fact]
    public void Without_a_link_accept_opens_nothing()
    {
        engine.Scenes.Load(0);
        engine.Step(1);
        // The link was not set in this test; accepting must still move on to the loading panel.
        panel.OpenNewGameStoreLink();
        Assert.Empty(engine.OpenedUrls);
        Assert.True(loading.ActiveSelf);
    }

    [Fact]
    public void A_configuration_after_41_seconds_finds_the_splash_gone_and_writes_nothing()
    {
        float? menuAt = null;
        // Keeps the time of the first menu load; later loads do not overwrite it.
        engine.Scenes.SceneLoaded += n => { if (n == "MainMenu") menuAt ??= engine.Time.GameTime; };
        engine.Scenes.Load(0);
        // 400 frames of 0.11 seconds cover 44 seconds, enough to pass the 41 second limit, while
        // the count ends the loop should the menu not appear. The accepted range leaves room for
        // the coarse frames to overshoot.
        for (int i = 0; i < 400 && menuAt == null; i++) engine.Frame(0.11);
        Assert.InRange(menuAt!.Value, 41f, 41.3f);
        ConfigurationArrives();
        engine.Step(2);
        Assert.False(engine.Settings.HasKey("EnableDelayForbuttonsOnDialogs"));
        Assert.False(ShowLoadingPanel.adsAlreadyShown);
    }

    [Fact]
    public void Offline_the_splash_leaves_in_its_first_frame()
    {
        online = false;
        engine.Scenes.Load(0);
        engine.Step(1);
        Assert.Equal("MainMenu", engine.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(2f, 1f, 0.5f)]
    [InlineData(2f, 3f, 1f)]
    [InlineData(0f, 0.1f, 1f)]
    public void The_loading_ring_fills_in_its_time(float time, float after, float fill)
    {
        var ring = engine.Build(() =>
        {
            var e = engine.CreateEntity("Ring");
            var h = e.AddComponent<Healthbar_NativeAd_AG>();
            h.circularSilder = e.AddComponent<Image>();
            h.time = time;
            return h;
        });
        // A frame of zero length runs the ring's first update without any time passing, so the
        // starting fill can be read.
        engine.Frame(0);
        // starts empty; a ring without a duration is full at its first frame
        Assert.Equal(time > 0f ? 0f : 1f, ring.circularSilder!.FillAmount);
        engine.RunFor(after, 0.05);
        // Expected fill is elapsed time over duration, capped at 1: 1 / 2 = 0.5, and 3 / 2 becomes
        // 1. A 0.05 second frame moves a 2 second ring by 0.025, so the lower margin of 0.03
        // tolerates being one frame behind.
        Assert.InRange(ring.circularSilder.FillAmount, fill - 0.03f, fill + 0.001f);
    }
}
