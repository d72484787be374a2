/*
 * Drives the ad service in engine.Ads through requests, loads, shows, clicks and closes, by
 * stepping an engine at 60 frames a second. A call is entered in ads.Calls with its outcome and
 * frame at once, while the matching event is raised in a later step, so tests check the call log
 * straight away and the events after stepping. A load takes half a second (30 frames) and an
 * interstitial stays up for three seconds (180 frames); most frame counts below follow from these
 * two numbers. The nested Events class turns callbacks into text lines, which lets order and
 * timing be compared as plain lists.
 */
using System.Drawing;
using Platform.Core;
using Platform.Packages.Ads;
using Platform.UI;

namespace Platform.Tests.Packages;

public class AdMediationTests
{
    const string Banner = "banner-unit", GameEnd = "inter-gameend", Exit = "inter-exit", Selection = "inter-select",
        Video = "video-unit";

    /// <summary>
    /// Offline is switched off here because an offline engine fails its ad requests without trying
    /// to load.
    /// </summary>
    static Engine Online() => TestEngine.Create(o => o.Offline = false);

    /// <summary>Collects every callback as a line, in the order raised, with the frame it came in.</summary>
    sealed class Events
    {
        public readonly List<string> Lines = new();
        public Events(Engine engine)
        {
            var ads = engine.Ads;
            // FrameCount is read when the callback runs, so a line such as "30:banner loaded
            // banner-unit" holds the frame of the event and not that of the call behind it.
            void Add(string s) => Lines.Add($"{engine.Time.FrameCount}:{s}");
            ads.Initialized += () => Add("initialised");
            ads.BannerLoaded += u => Add($"banner loaded {u}");
            ads.BannerFailed += (u, r) => Add($"banner failed {u} ({r})");
            ads.BannerClicked += u => Add($"banner clicked {u}");
            ads.InterstitialLoaded += u => Add($"inter loaded {u}");
            ads.InterstitialFailed += (u, r) => Add($"inter failed {u} ({r})");
            ads.InterstitialOpened += u => Add($"inter opened {u}");
            ads.InterstitialClosed += u => Add($"inter closed {u}");
            ads.RewardedVideoLoaded += u => Add($"video loaded {u}");
            ads.RewardedVideoFailed += (u, r) => Add($"video failed {u} ({r})");
            ads.RewardedVideoOpened += u => Add($"video opened {u}");
            ads.RewardedVideoClosed += u => Add($"video closed {u}");
            ads.RewardedVideoRewarded += (u, n) => Add($"rewarded {u} {n}");
        }
        /// <summary>
        /// Cuts at the first colon only, so a colon later in a reason survives. The query is lazy
        /// and reads Lines afresh each time it is enumerated.
        /// </summary>
        public IEnumerable<string> Bare => Lines.Select(l => l[(l.IndexOf(':') + 1)..]);
    }

    /// <summary>
    /// Even with a delay of zero, Initialize must not raise the event from inside the call; the
    /// next Step does. The second call is logged as Ignored and changes neither AppId nor the
    /// number of events.
    /// </summary>
    [Fact]
    public void Initialised_comes_in_a_later_frame_once_and_a_second_initialise_is_ignored()
    {
        var engine = Online();
        var ads = engine.Ads;
        ads.InitializeDelaySeconds = 0;
        int raised = 0;
        ads.Initialized += () => raised++;

        engine.Step(2);
        ads.Initialize("app-1", new Dictionary<string, string> { ["gdpr"] = "0" });
        Assert.Equal(0, raised);
        Assert.False(ads.IsInitialized);

        engine.Step(1);
        Assert.Equal(1, raised);
        Assert.True(ads.IsInitialized);
        Assert.Equal("app-1", ads.AppId);
        Assert.Equal("0", ads.Configuration["gdpr"]);

        ads.Initialize("app-2");
        engine.Step(60);
        Assert.Equal(1, raised);
        Assert.Equal("app-1", ads.AppId);
        Assert.Equal(new[] { AdCallOutcome.Accepted, AdCallOutcome.Ignored }, ads.Calls.Select(c => c.Outcome));
    }

    /// <summary>
    /// Covers a call made while a frame is being processed. Start runs in frame 1, and the event
    /// must wait for frame 2 although the delay is zero, so that code later in the same frame does
    /// not see it early.
    /// </summary>
    [Fact]
    public void Initialised_called_inside_a_frame_waits_for_the_next_frame()
    {
        var engine = Online();
        engine.Ads.InitializeDelaySeconds = 0;
        var events = new Events(engine);
        engine.Build(() => engine.CreateEntity("boot").AddComponent<InitOnStart>());
        engine.Step(1); // frame 1: Start calls Initialize
        Assert.Empty(events.Lines);
        engine.Step(1);
        Assert.Equal(new[] { "2:initialised" }, events.Lines);
    }

    sealed class InitOnStart : Behaviour
    {
        protected override void Start() => Engine.Ads.Initialize("app");
    }

    /// <summary>
    /// Makes its requests from inside the Initialized handler, so it also shows that the service
    /// can be called while it is raising an event.
    /// </summary>
    [Fact]
    public void The_start_up_sequence_is_recorded_in_order_with_units_positions_and_frames()
    {
        var engine = Online();
        var ads = engine.Ads;
        ads.Initialized += () =>
        {
            ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
            ads.RequestInterstitial(GameEnd);
            ads.RequestInterstitial(Exit);
            ads.RequestInterstitial(Selection);
            ads.RequestRewardedVideo(Video);
        };
        ads.Initialize("app");
        engine.Step(60);
        // Calls[1] is the banner request made by the handler, so its frame is the one in which
        // Initialized was raised.
        int initialisedAt = ads.Calls[1].Frame;
        ads.ShowBanner(Banner);
        ads.ShowInterstitial(Selection);

        // UnitId holds the app id for Initialize. Position and MaxSize are filled in for a banner
        // request only and stay null for the others, ShowBanner included.
        var expected = new (AdCallKind, string, AdPosition?, AdSize?, AdCallOutcome)[]
        {
            (AdCallKind.Initialize, "app", null, null, AdCallOutcome.Accepted),
            (AdCallKind.RequestBanner, Banner, AdPosition.TopLeft, new AdSize(320, 50), AdCallOutcome.Accepted),
            (AdCallKind.RequestInterstitial, GameEnd, null, null, AdCallOutcome.Accepted),
            (AdCallKind.RequestInterstitial, Exit, null, null, AdCallOutcome.Accepted),
            (AdCallKind.RequestInterstitial, Selection, null, null, AdCallOutcome.Accepted),
            (AdCallKind.RequestRewardedVideo, Video, null, null, AdCallOutcome.Accepted),
            (AdCallKind.ShowBanner, Banner, null, null, AdCallOutcome.Accepted),
            (AdCallKind.ShowInterstitial, Selection, null, null, AdCallOutcome.Accepted),
        };
        Assert.Equal(expected, ads.Calls.Select(c => (c.Kind, c.UnitId, c.Position, c.MaxSize, c.Outcome)));
        Assert.Equal(0, ads.Calls[0].Frame);
        // At 60 frames a second 0.25 s is 15 frames; one more is allowed for rounding in the
        // summed time.
        Assert.InRange(initialisedAt, 15, 16); // 0.25 s of real time
        // Entries 1 to 5 are the handler's requests; the two after them are the shows made once 60
        // frames had run.
        Assert.All(ads.Calls.Skip(1).Take(5), c => Assert.Equal(initialisedAt, c.Frame));
        Assert.All(ads.Calls.Skip(6), c => Assert.Equal(60, c.Frame));
    }

    /// <summary>
    /// The banner has an entry as soon as it is requested, but shows only when its load ends, and
    /// then without a ShowBanner call. Hiding keeps the load, so showing again works at once;
    /// destroying drops the entry, and a later show is NotLoaded.
    /// </summary>
    [Fact]
    public void A_requested_banner_shows_once_loaded_and_hide_show_and_destroy_act_on_it()
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        var b = Assert.Single(ads.Banners);
        Assert.False(b.IsShowing);

        engine.RunFor(0.5);
        Assert.True(b.IsShowing);
        Assert.Equal(new[] { "30:banner loaded banner-unit" }, events.Lines);

        ads.HideBanner(Banner);
        Assert.False(b.IsShowing);
        ads.ShowBanner(Banner);
        Assert.True(b.IsShowing);

        // Showing a unit that was not requested must not create an entry for it.
        ads.ShowBanner("other-unit");
        Assert.Equal(AdCallOutcome.NotLoaded, ads.Calls[^1].Outcome);
        Assert.Single(ads.Banners);

        ads.DestroyBanner(Banner);
        Assert.Empty(ads.Banners);
        ads.ShowBanner(Banner);
        Assert.Equal(AdCallOutcome.NotLoaded, ads.Calls[^1].Outcome);
    }

    /// <summary>
    /// Having no ad to serve is not a refused call: the requests are Accepted and their loads fail
    /// later with "no fill".
    /// </summary>
    [Fact]
    public void Without_fill_every_call_is_recorded_loads_fail_with_no_fill_and_nothing_shows()
    {
        var engine = Online();
        var ads = engine.Ads;
        ads.Fill = false;
        var events = new Events(engine);
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        ads.RequestInterstitial(GameEnd);
        ads.RequestRewardedVideo(Video);
        engine.RunFor(1.0);
        ads.ShowInterstitial(GameEnd);
        ads.ShowRewardedVideo(Video);
        // Accepted, unlike the two shows above, because the requested banner still has its entry
        // even though its load failed. IsShowing stays false all the same.
        ads.ShowBanner(Banner);
        engine.RunFor(1.0);

        Assert.Equal(new[] { "banner failed banner-unit (no fill)", "inter failed inter-gameend (no fill)", "video failed video-unit (no fill)" },
            events.Bare);
        Assert.Equal(
            new[] { AdCallOutcome.Accepted, AdCallOutcome.Accepted, AdCallOutcome.Accepted, AdCallOutcome.NotLoaded, AdCallOutcome.NotLoaded, AdCallOutcome.Accepted },
            ads.Calls.Select(c => c.Outcome));
        Assert.Null(ads.Showing);
        Assert.DoesNotContain(ads.Banners, b => b.IsShowing);
        Assert.False(ads.Click(10, 10, 1280, 720));

        // filled again (the test-ads switch): a new request loads and shows
        ads.Fill = true;
        ads.RequestInterstitial(GameEnd);
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        engine.RunFor(0.5);
        Assert.True(ads.IsInterstitialLoaded(GameEnd));
        Assert.True(ads.FindBanner(Banner)!.IsShowing);

        // Turning Fill off takes effect without a Step: an interstitial that was loaded no longer
        // counts as loaded, and the visible banner stops showing.
        ads.Fill = false;
        Assert.False(ads.IsInterstitialLoaded(GameEnd));
        Assert.False(ads.FindBanner(Banner)!.IsShowing);
    }

    /// <summary>
    /// Placement has two levels: a spot clear of buttons and texts is preferred, then one that
    /// covers only text. If each spot would cover a button, the banner is not drawn and takes no
    /// clicks. The window is 1280 by 720, so canvas units equal pixels here.
    /// </summary>
    [Fact]
    public void A_banner_never_covers_a_button_it_moves_to_a_free_corner_or_is_not_drawn()
    {
        var engine = Online();
        var ads = engine.Ads;
        var canvas = UiBuild.Canvas(engine).Entity;
        UiBuild.Button(canvas, "Back", new UiRect(10, 10, 120, 60), "BACK");
        UiBuild.Label(canvas, "Title", new UiRect(1000, 10, 260, 40), "TITLE");
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        engine.RunFor(0.5);
        var b = ads.FindBanner(Banner)!;

        // the top left holds a button, the top right a text: the bottom left is the first place clear of both
        Assert.True(ads.TryPlaceBanner(b, 1280, 720, out var r));
        // The banner is 320 by 50, so at the bottom left its top edge is at 720 - 50 = 670.
        Assert.Equal(new RectangleF(0, 670, 320, 50), r);
        Assert.True(ads.Click(20, 700, 1280, 720));
        // This point lies on the BACK button, where the banner was asked to go. The click is not
        // taken, so the game can still use it.
        Assert.False(ads.Click(20, 20, 1280, 720));

        // Blocks bottom left, bottom right, top centre and bottom centre; 480 is (1280 - 320) / 2,
        // the left edge of a centred banner.
        foreach (var (x, y) in new[] { (0, 660), (960, 660), (480, 0), (480, 660) })
            UiBuild.Button(canvas, "B", new UiRect(x, y, 320, 60), "B");
        engine.Step(1);
        // only the top right is left: it covers a text but no button
        Assert.True(ads.TryPlaceBanner(b, 1280, 720, out r));
        Assert.Equal(new RectangleF(960, 0, 320, 50), r);

        // Spans x 1100 to 1200 and y 20 to 60, which overlaps the last open spot at the top right.
        UiBuild.Button(canvas, "B", new UiRect(1100, 20, 100, 40), "B");
        engine.Step(1);
        Assert.False(ads.TryPlaceBanner(b, 1280, 720, out _));
        Assert.False(ads.Click(1000, 20, 1280, 720));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. At 1920 by 1080 it is 1.5, giving
    /// 480 by 75. At 1024 by 768 it is 0.8, giving 256 by 40, with x = (1024 - 256) / 2 = 384 and y
    /// = 768 - 40 = 728. At 1640 by 720 the height limits it to 1, and the right-hand banner starts
    /// at 1640 - 320 = 1320.
    /// </summary>
    public static TheoryData<int, int, AdPosition, AdSize, RectangleF> Layouts => new()
    {
        { 1280, 720, AdPosition.TopLeft, AdSize.Banner, new RectangleF(0, 0, 320, 50) },
        { 1920, 1080, AdPosition.TopLeft, AdSize.Banner, new RectangleF(0, 0, 480, 75) },
        { 640, 360, AdPosition.TopLeft, AdSize.Banner, new RectangleF(0, 0, 160, 25) },
        // wider than 16:9: the canvas fills the window, the banner sits at the window's corner
        { 1640, 720, AdPosition.TopLeft, AdSize.Banner, new RectangleF(0, 0, 320, 50) },
        { 1640, 720, AdPosition.TopRight, AdSize.Banner, new RectangleF(1320, 0, 320, 50) },
        { 1024, 768, AdPosition.BottomCenter, AdSize.Banner, new RectangleF(384, 728, 256, 40) },
        { 1280, 720, AdPosition.BottomCenter, AdSize.Banner, new RectangleF(480, 670, 320, 50) },
        { 1280, 720, AdPosition.TopRight, AdSize.Leaderboard, new RectangleF(552, 0, 728, 90) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Banner_rectangles_scale_like_the_canvas_and_sit_at_the_window_edges(int w, int h, AdPosition position, AdSize size, RectangleF expected)
    {
        // This takes only the banner and the window size, so buttons and texts play no part;
        // moving out of their way is tested through TryPlaceBanner.
        var r = AdLayout.BannerScreenRect(new AdBanner("u") { Position = position, MaxSize = size }, w, h);
        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Fact]
    public void A_click_on_a_shown_banner_is_taken_and_reported_and_elsewhere_is_not()
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        Assert.False(ads.Click(10, 10, 1920, 1080)); // not loaded yet
        engine.RunFor(0.5);
        // At this window size the banner is 480 by 75, so x = 470 hits it and x = 490 misses. Hit
        // testing has to use the scaled rectangle, not the 320 by 50 one.
        Assert.True(ads.Click(470, 70, 1920, 1080));
        Assert.False(ads.Click(490, 70, 1920, 1080));
        ads.HideBanner(Banner);
        Assert.False(ads.Click(10, 10, 1920, 1080));
        engine.Step(1);
        // Of the four clicks only the one on the visible banner is reported; those before loading,
        // beside it and after hiding leave no event.
        Assert.Equal(1, events.Bare.Count(l => l == "banner clicked banner-unit"));
    }

    [Fact]
    public void An_interstitial_preloads_shows_once_and_is_used_up()
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        ads.RequestInterstitial(GameEnd);
        // One frame short of the 30 that a load takes.
        engine.Step(29);
        Assert.False(ads.IsInterstitialLoaded(GameEnd));
        // A show that comes too early is dropped, not kept for later: when the load ends at frame
        // 30 the ad does not open by itself, as the event list at the end confirms.
        ads.ShowInterstitial(GameEnd);
        Assert.Equal(AdCallOutcome.NotLoaded, ads.Calls[^1].Outcome);
        Assert.Null(ads.Showing);

        engine.Step(1);
        Assert.True(ads.IsInterstitialLoaded(GameEnd));
        ads.RequestInterstitial(GameEnd); // already loaded: stays loaded, no second load
        ads.ShowInterstitial(GameEnd);
        Assert.Equal(AdCallOutcome.Accepted, ads.Calls[^1].Outcome);
        // Showing uses up the load at once, and Showing is set before the opened event arrives in
        // frame 31.
        Assert.False(ads.IsInterstitialLoaded(GameEnd));
        Assert.Equal(GameEnd, ads.Showing?.UnitId);
        Assert.Equal(AdFormat.Interstitial, ads.Showing?.Format);

        // The unit's own ad is still up, yet the outcome is NotLoaded and not Busy: the missing
        // load is what counts here.
        ads.ShowInterstitial(GameEnd);
        Assert.Equal(AdCallOutcome.NotLoaded, ads.Calls[^1].Outcome);

        engine.Step(1);
        Assert.Equal(new[] { "30:inter loaded inter-gameend", "31:inter opened inter-gameend" }, events.Lines);
    }

    /// <summary>
    /// Three seconds are 180 frames. With a time scale of 0 game time stands still, so an ad timed
    /// by it would stay open for good; the countdown must use unscaled time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void The_interstitial_closes_after_three_seconds_of_real_time_whatever_the_time_scale(float timeScale)
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        ads.RequestInterstitial(GameEnd);
        engine.RunFor(0.5);
        engine.Time.TimeScale = timeScale;
        ads.ShowInterstitial(GameEnd);
        int shownAt = engine.Time.FrameCount;

        engine.Step(179);
        Assert.NotNull(ads.Showing);
        // One frame is left of the 180, which is 1/60 s or about 0.0167 s.
        Assert.InRange(ads.ShowingSecondsLeft, 0.01, 0.02);
        engine.Step(1);
        Assert.Null(ads.Showing);
        Assert.Equal($"{shownAt + 180}:inter closed {GameEnd}", events.Lines[^1]);
    }

    /// <summary>
    /// While an interstitial is up, a click in the middle of the window, away from the banner
    /// spots, is taken and closes it. The state changes inside Click, so a second click is already
    /// passed back and Dismiss has nothing to close, while the closed event follows in the next
    /// step, once.
    /// </summary>
    [Fact]
    public void A_click_closes_the_interstitial_at_once_and_the_next_frames_get_the_click_back()
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        ads.RequestInterstitial(Exit);
        engine.RunFor(0.5);
        ads.ShowInterstitial(Exit);
        engine.Step(10);
        Assert.True(ads.Click(900, 500, 1280, 720));
        Assert.Null(ads.Showing);
        Assert.False(ads.Click(900, 500, 1280, 720));
        Assert.False(ads.Dismiss());
        engine.Step(1);
        Assert.Equal(new[] { "inter loaded inter-exit", "inter opened inter-exit", "inter closed inter-exit" }, events.Bare);
    }

    /// <summary>
    /// Covers the pattern of asking for the next ad while the current one is on screen. The
    /// half-second load ends during the three-second show, so the unit is ready when the ad closes.
    /// </summary>
    [Fact]
    public void Showing_then_requesting_again_has_the_unit_ready_for_the_next_show()
    {
        var engine = Online();
        var ads = engine.Ads;
        ads.RequestInterstitial(GameEnd);
        engine.RunFor(0.5);
        for (int round = 0; round < 2; round++)
        {
            ads.ShowInterstitial(GameEnd);
            ads.RequestInterstitial(GameEnd);
            // The last entry is the new request, so the show is the one before it.
            Assert.Equal(AdCallOutcome.Accepted, ads.Calls[^2].Outcome);
            engine.RunFor(3);
            Assert.Null(ads.Showing);
            Assert.True(ads.IsInterstitialLoaded(GameEnd));
        }
        // One first request plus a show and a request in each of the two rounds: 1 + 2 × 2 = 5.
        Assert.Equal(5, ads.Calls.Count);
    }

    /// <summary>
    /// Only one full-screen ad can be up. The second show is answered with Busy and must not use up
    /// that unit's load, so the caller can show it later.
    /// </summary>
    [Fact]
    public void A_second_full_screen_ad_waits_its_turn_and_keeps_its_load()
    {
        var engine = Online();
        var ads = engine.Ads;
        ads.RequestInterstitial(GameEnd);
        ads.RequestInterstitial(Selection);
        engine.RunFor(0.5);
        ads.ShowInterstitial(GameEnd);
        ads.ShowInterstitial(Selection);
        Assert.Equal(AdCallOutcome.Busy, ads.Calls[^1].Outcome);
        Assert.Equal(GameEnd, ads.Showing?.UnitId);
        Assert.True(ads.IsInterstitialLoaded(Selection));
    }

    /// <summary>
    /// The reward comes before the closed event, so a handler for closing can already know whether
    /// it was earned. Dismissing early skips the reward but still raises closed.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "video loaded video-unit", "video opened video-unit", "rewarded video-unit 1", "video closed video-unit" })]
    [InlineData(true, new[] { "video loaded video-unit", "video opened video-unit", "video closed video-unit" })]
    public void A_rewarded_video_rewards_only_when_watched_to_the_end(bool skip, string[] expected)
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        // Showing before any request is logged as NotLoaded and raises no event, which is why the
        // expected lists start with the load.
        ads.ShowRewardedVideo(Video);
        Assert.Equal(AdCallOutcome.NotLoaded, ads.Calls[^1].Outcome);
        ads.RequestRewardedVideo(Video);
        engine.RunFor(0.5);
        Assert.True(ads.IsRewardedVideoLoaded(Video));
        ads.ShowRewardedVideo(Video);
        Assert.Equal(AdFormat.RewardedVideo, ads.Showing?.Format);
        engine.Step(60);
        // One second into the video. Left alone, it gets three more seconds below, enough to reach
        // its end.
        if (skip) ads.Dismiss();
        engine.RunFor(3);
        Assert.Null(ads.Showing);
        Assert.Equal(expected, events.Bare);
    }

    /// <summary>
    /// The columns are a label for the test list, the call, the logged kind and the expected event.
    /// Requests raise a failure event, while shows raise none and carry null. The double space in
    /// the failure text is where the empty unit id goes.
    /// </summary>
    public static TheoryData<string, Action<AdMediation>, AdCallKind, string?> EmptyUnitCalls => new()
    {
        { "request banner", a => a.RequestBanner("", AdPosition.TopLeft, AdSize.Banner), AdCallKind.RequestBanner, "banner failed  (empty ad unit id)" },
        { "show banner", a => a.ShowBanner(""), AdCallKind.ShowBanner, null },
        { "request interstitial", a => a.RequestInterstitial(""), AdCallKind.RequestInterstitial, "inter failed  (empty ad unit id)" },
        { "show interstitial", a => a.ShowInterstitial(""), AdCallKind.ShowInterstitial, null },
        { "request video", a => a.RequestRewardedVideo(""), AdCallKind.RequestRewardedVideo, "video failed  (empty ad unit id)" },
        { "show video", a => a.ShowRewardedVideo(""), AdCallKind.ShowRewardedVideo, null },
        { "null unit", a => a.RequestInterstitial(null!), AdCallKind.RequestInterstitial, "inter failed  (empty ad unit id)" },
    };

    [Theory]
    [MemberData(nameof(EmptyUnitCalls))]
    public void An_empty_unit_id_shows_nothing_and_is_recorded_as_refused(string _, Action<AdMediation> call, AdCallKind kind, string? failure)
    {
        var engine = Online();
        var ads = engine.Ads;
        var events = new Events(engine);
        call(ads);
        // Long enough for a load and a full show, so an ad that started despite the empty id would
        // leave events behind.
        engine.RunFor(4);
        var c = Assert.Single(ads.Calls);
        // A null id is logged as an empty string, so readers of Calls need not handle null.
        Assert.Equal((kind, "", AdCallOutcome.Refused), (c.Kind, c.UnitId, c.Outcome));
        Assert.Empty(ads.Banners);
        Assert.Null(ads.Showing);
        Assert.False(ads.IsInterstitialLoaded("") || ads.IsRewardedVideoLoaded(""));
        Assert.Equal(failure == null ? Array.Empty<string>() : new[] { failure }, events.Bare);
    }

    /// <summary>
    /// Each row pairs a request with the failure line it must produce, without the frame number.
    /// </summary>
    public static TheoryData<Action<AdMediation>, string> OfflineRequests => new()
    {
        { a => a.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner), $"banner failed {Banner} ({AdMediation.ReasonOffline})" },
        { a => a.RequestInterstitial(GameEnd), $"inter failed {GameEnd} ({AdMediation.ReasonOffline})" },
        { a => a.RequestRewardedVideo(Video), $"video failed {Video} ({AdMediation.ReasonOffline})" },
    };

    /// <summary>
    /// The outcome is known when the call returns, but the event waits for frame 1, so a handler is
    /// not run inside the caller's own request. An offline banner request leaves no entry in
    /// Banners, unlike one that fails for lack of fill.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfflineRequests))]
    public void Offline_requests_fail_with_a_failure_event_in_a_later_frame(Action<AdMediation> request, string failure)
    {
        var engine = TestEngine.Create(o => o.Offline = true);
        var ads = engine.Ads;
        var events = new Events(engine);
        request(ads);
        Assert.Empty(events.Lines);
        Assert.Equal(AdCallOutcome.Offline, ads.Calls[^1].Outcome);
        engine.RunFor(2);
        Assert.Equal(new[] { "1:" + failure }, events.Lines);
        Assert.Empty(ads.Banners);
        Assert.False(ads.IsInterstitialLoaded(GameEnd) || ads.IsRewardedVideoLoaded(Video));
    }

    /// <summary>
    /// Both ways of reaching the service give the same object. The banner is requested in scene a
    /// and is still loading when b is asked for, so it shows that pending loads survive a scene
    /// change as well.
    /// </summary>
    [Fact]
    public void The_service_is_one_per_engine_and_outlives_scene_loads()
    {
        var engine = Online();
        engine.Scenes.Add("a", () => new OneEntity());
        engine.Scenes.Add("b", () => new OneEntity());
        var ads = engine.Ads;
        Assert.Same(ads, engine.Ads);
        Assert.Same(ads, engine.GetSystem<AdMediation>());
        engine.Scenes.Load("a");
        engine.Step(1);
        ads.RequestBanner(Banner, AdPosition.TopLeft, AdSize.Banner);
        engine.Scenes.Load("b");
        engine.RunFor(1);
        Assert.Same(ads, engine.Ads);
        Assert.True(Assert.Single(ads.Banners).IsShowing);
    }

    sealed class OneEntity : SceneBuilder
    {
        public override void Build(Engine engine) => engine.CreateEntity("thing");
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_later_callbacks_still_come()
    {
        var engine = Online();
        // With rethrowing off, the handler's exception goes to the log and does not leave the
        // engine's step, so the test can go on to check the later callback.
        engine.Options.RethrowExceptions = false;
        var ads = engine.Ads;
        var events = new Events(engine);
        // The video is requested after the interstitial, so its loaded event shows that the throw
        // did not stop the remaining callbacks.
        ads.InterstitialLoaded += _ => throw new InvalidOperationException("boom");
        ads.RequestInterstitial(GameEnd);
        ads.RequestRewardedVideo(Video);
        engine.RunFor(1);
        Assert.Contains(engine.Log.Recent, l => l.Contains("boom"));
        Assert.Contains("video loaded video-unit", events.Bare);
    }
}
