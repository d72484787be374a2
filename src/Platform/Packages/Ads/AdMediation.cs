using Platform.Core;

namespace Platform.Packages.Ads;

/// <summary>
/// The ad mediation service: banners, interstitials and rewarded videos by unit identifier. Loads take a short span
/// of real time; every callback is raised on the main thread in a later frame than the call that caused it. Every
/// call is kept, in order, in <see cref="Calls"/>. The host draws <see cref="Banners"/> and <see cref="Showing"/>;
/// a full-screen ad closes on a click or by itself after <see cref="FullscreenSeconds"/> of real time, whatever the
/// game's time scale.
/// </summary>
public sealed class AdMediation : IEngineSystem
{
    public const string ReasonEmptyUnit = "empty ad unit id";
    public const string ReasonOffline = "no network connection";
    public const string ReasonNoFill = "no fill";

    enum LoadState { None, Loading, Loaded }

    sealed class AdUnit(AdFormat format, string id)
    {
        public readonly AdFormat Format = format;
        public readonly string Id = id;
        public LoadState State;
        public double Due;
        public int RequestFrame;
    }

    enum EventKind
    {
        Initialized,
        BannerLoaded, BannerFailed, BannerClicked,
        InterstitialLoaded, InterstitialFailed, InterstitialOpened, InterstitialClosed,
        RewardedLoaded, RewardedFailed, RewardedOpened, RewardedClosed, Rewarded,
    }

    readonly record struct PendingEvent(EventKind Kind, string UnitId, string? Reason, int Amount, int DeliverFrame);

    readonly Engine engine;
    // sized for a session's calls and a frame's events, so recording them seldom grows a list
    readonly List<AdCall> calls = new(256);
    readonly List<AdBanner> banners = new();
    readonly List<AdUnit> units = new();
    List<PendingEvent> pending = new(16), dispatching = new(16);
    Dictionary<string, string> configuration = new();
    bool initializing, fill = true;
    double initDue;
    int initFrame;

    public AdMediation(Engine engine) => this.engine = engine;

    /// <summary>Real seconds from <see cref="Initialize"/> to the initialised callback.</summary>
    public double InitializeDelaySeconds { get; set; } = 0.25;
    /// <summary>Real seconds a request takes to load.</summary>
    public double LoadDelaySeconds { get; set; } = 0.5;
    /// <summary>Real seconds a full-screen ad stays up unless clicked away.</summary>
    public double FullscreenSeconds { get; set; } = 3.0;
    /// <summary>Reward granted for a rewarded video watched to the end.</summary>
    public int RewardAmount { get; set; } = 1;
    /// <summary>The record keeps at most this many calls (the oldest are dropped).</summary>
    public int RecordCapacity { get; set; } = 4096;

    /// <summary>Whether requests are filled with the test ads. Without fill (the desktop, where no ad network answers)
    /// every call is still taken and recorded, loads fail after the load delay with <see cref="ReasonNoFill"/>, nothing
    /// is drawn and shows find nothing loaded. Turning fill off drops what was loaded.</summary>
    public bool Fill
    {
        get => fill;
        set
        {
            if (fill == value) return;
            fill = value;
            if (value) return;
            foreach (var b in banners) b.IsLoaded = false;
            foreach (var u in units) if (u.State == LoadState.Loaded) u.State = LoadState.None;
        }
    }

    public string? AppId { get; private set; }
    public IReadOnlyDictionary<string, string> Configuration => configuration;
    public bool IsInitialized { get; private set; }

    /// <summary>Every call made, oldest first.</summary>
    public IReadOnlyList<AdCall> Calls => calls;
    public IReadOnlyList<AdBanner> Banners => banners;
    /// <summary>The full-screen ad on screen, or null.</summary>
    public AdFullscreen? Showing { get; private set; }

    /// <summary>Real seconds until the full-screen ad closes by itself (0 when none is showing).</summary>
    public double ShowingSecondsLeft => Showing == null ? 0 : Math.Max(0, Showing.OpenedAt + Showing.Duration - Now);

    bool Offline => engine.Options.Offline;
    double Now => engine.Time.RealTimeD;
    int Frame => engine.Time.FrameCount;

    public event Action? Initialized;
    public event Action<string>? BannerLoaded;
    public event Action<string, string>? BannerFailed;
    public event Action<string>? BannerClicked;
    public event Action<string>? InterstitialLoaded;
    public event Action<string, string>? InterstitialFailed;
    public event Action<string>? InterstitialOpened;
    public event Action<string>? InterstitialClosed;
    public event Action<string>? RewardedVideoLoaded;
    public event Action<string, string>? RewardedVideoFailed;
    public event Action<string>? RewardedVideoOpened;
    public event Action<string>? RewardedVideoClosed;
    /// <summary>A rewarded video was watched to the end: unit and amount.</summary>
    public event Action<string, int>? RewardedVideoRewarded;

    // ---- set-up ----

    public void Initialize(string appId, IReadOnlyDictionary<string, string>? configuration = null)
    {
        if (initializing || IsInitialized)
        {
            Record(AdCallKind.Initialize, appId, AdCallOutcome.Ignored);
            return;
        }
        AppId = appId ?? "";
        this.configuration = configuration == null ? new() : new Dictionary<string, string>(configuration);
        if (AppId.Length == 0) engine.Log.Warning("ads: initialised with an empty application id");
        initializing = true;
        initDue = Now + InitializeDelaySeconds;
        initFrame = Frame;
        Record(AdCallKind.Initialize, AppId, AdCallOutcome.Accepted);
    }

    // ---- banners ----

    public void RequestBanner(string unitId, AdPosition position, AdSize maxSize)
    {
        unitId ??= "";
        var outcome = unitId.Length == 0 ? AdCallOutcome.Refused : Offline ? AdCallOutcome.Offline : AdCallOutcome.Accepted;
        Record(AdCallKind.RequestBanner, unitId, outcome, position, maxSize);
        if (outcome != AdCallOutcome.Accepted)
        {
            Queue(EventKind.BannerFailed, unitId, ReasonFor(outcome));
            return;
        }
        var b = FindBanner(unitId);
        if (b == null) banners.Add(b = new AdBanner(unitId));
        b.Position = position;
        b.MaxSize = maxSize;
        b.IsLoaded = false;
        b.Unfilled = false;
        b.IsVisible = true;
        b.LoadDue = Now + LoadDelaySeconds;
        b.RequestFrame = Frame;
    }

    public void RequestBanner(string unitId, AdPosition position) => RequestBanner(unitId, position, AdSize.Banner);

    /// <summary>Puts a requested banner (back) on screen; it appears once loaded.</summary>
    public void ShowBanner(string unitId) => SetBannerVisible(AdCallKind.ShowBanner, unitId, true);

    public void HideBanner(string unitId) => SetBannerVisible(AdCallKind.HideBanner, unitId, false);

    public void DestroyBanner(string unitId)
    {
        unitId ??= "";
        var b = unitId.Length == 0 ? null : FindBanner(unitId);
        Record(AdCallKind.DestroyBanner, unitId, unitId.Length == 0 ? AdCallOutcome.Refused : b == null ? AdCallOutcome.NotLoaded : AdCallOutcome.Accepted);
        if (b != null) banners.Remove(b);
    }

    void SetBannerVisible(AdCallKind kind, string unitId, bool visible)
    {
        unitId ??= "";
        var b = unitId.Length == 0 ? null : FindBanner(unitId);
        Record(kind, unitId, unitId.Length == 0 ? AdCallOutcome.Refused : b == null ? AdCallOutcome.NotLoaded : AdCallOutcome.Accepted);
        if (b != null) b.IsVisible = visible;
    }

    public AdBanner? FindBanner(string unitId)
    {
        foreach (var b in banners)
            if (b.UnitId == unitId) return b;
        return null;
    }

    // ---- interstitials and rewarded videos ----

    /// <summary>Pre-loads an interstitial; it is loaded after <see cref="LoadDelaySeconds"/> of real time.</summary>
    public void RequestInterstitial(string unitId) => Request(AdFormat.Interstitial, unitId);

    public bool IsInterstitialLoaded(string unitId) => IsLoaded(AdFormat.Interstitial, unitId);

    /// <summary>Shows a loaded interstitial, which uses it up; request it again for the next time.</summary>
    public void ShowInterstitial(string unitId) => Show(AdFormat.Interstitial, unitId);

    public void RequestRewardedVideo(string unitId) => Request(AdFormat.RewardedVideo, unitId);

    public bool IsRewardedVideoLoaded(string unitId) => IsLoaded(AdFormat.RewardedVideo, unitId);

    public void ShowRewardedVideo(string unitId) => Show(AdFormat.RewardedVideo, unitId);

    void Request(AdFormat format, string unitId)
    {
        unitId ??= "";
        var kind = format == AdFormat.Interstitial ? AdCallKind.RequestInterstitial : AdCallKind.RequestRewardedVideo;
        var outcome = unitId.Length == 0 ? AdCallOutcome.Refused : Offline ? AdCallOutcome.Offline : AdCallOutcome.Accepted;
        Record(kind, unitId, outcome);
        if (outcome != AdCallOutcome.Accepted)
        {
            Queue(format == AdFormat.Interstitial ? EventKind.InterstitialFailed : EventKind.RewardedFailed, unitId, ReasonFor(outcome));
            return;
        }
        var u = FindUnit(format, unitId);
        if (u == null) units.Add(u = new AdUnit(format, unitId));
        if (u.State != LoadState.None) return; // already loading or loaded
        u.State = LoadState.Loading;
        u.Due = Now + LoadDelaySeconds;
        u.RequestFrame = Frame;
    }

    bool IsLoaded(AdFormat format, string unitId) => FindUnit(format, unitId ?? "")?.State == LoadState.Loaded;

    void Show(AdFormat format, string unitId)
    {
        unitId ??= "";
        var kind = format == AdFormat.Interstitial ? AdCallKind.ShowInterstitial : AdCallKind.ShowRewardedVideo;
        var u = unitId.Length == 0 ? null : FindUnit(format, unitId);
        var outcome = unitId.Length == 0 ? AdCallOutcome.Refused
            : u == null || u.State != LoadState.Loaded ? AdCallOutcome.NotLoaded
            : Showing != null ? AdCallOutcome.Busy
            : AdCallOutcome.Accepted;
        Record(kind, unitId, outcome);
        if (outcome != AdCallOutcome.Accepted) return;
        u!.State = LoadState.None;
        Showing = new AdFullscreen(format, unitId, Now, FullscreenSeconds);
        Queue(format == AdFormat.Interstitial ? EventKind.InterstitialOpened : EventKind.RewardedOpened, unitId);
    }

    AdUnit? FindUnit(AdFormat format, string unitId)
    {
        foreach (var u in units)
            if (u.Format == format && u.Id == unitId) return u;
        return null;
    }

    // ---- the player's side ----

    /// <summary>Closes the full-screen ad as the player would (a rewarded video closed early grants nothing).</summary>
    public bool Dismiss() => CloseFullscreen(watchedToEnd: false);

    /// <summary>A click at a window position: closes a full-screen ad, or lands on a banner. True when the ad took the
    /// click, so the game should not see it.</summary>
    public bool Click(float x, float y, int screenWidth, int screenHeight)
    {
        if (Showing != null) return Dismiss();
        for (int i = banners.Count - 1; i >= 0; i--)
        {
            var b = banners[i];
            if (!b.IsShowing) continue;
            if (TryPlaceBanner(b, screenWidth, screenHeight, out var r) && r.Contains(x, y))
            {
                Queue(EventKind.BannerClicked, b.UnitId);
                return true;
            }
        }
        return false;
    }

    /// <summary>Where a showing banner is drawn in a window of that size: never over a control of the screen UI or the
    /// GUI pass, away from texts where it can be; false when there is no free place (it is not drawn then).</summary>
    public bool TryPlaceBanner(AdBanner banner, int screenWidth, int screenHeight, out System.Drawing.RectangleF rect) =>
        AdLayout.TryPlaceBanner(banner, screenWidth, screenHeight, engine.Ui.ControlAreas, engine.Gui.ControlAreas, engine.Ui.TextAreas, out rect);

    bool CloseFullscreen(bool watchedToEnd, int deliverFrame = -1)
    {
        var s = Showing;
        if (s == null) return false;
        Showing = null;
        if (s.Format == AdFormat.Interstitial)
        {
            Queue(EventKind.InterstitialClosed, s.UnitId, deliverFrame: deliverFrame);
        }
        else
        {
            if (watchedToEnd) Queue(EventKind.Rewarded, s.UnitId, amount: RewardAmount, deliverFrame: deliverFrame);
            Queue(EventKind.RewardedClosed, s.UnitId, deliverFrame: deliverFrame);
        }
        return true;
    }

    // ---- the frame ----

    void IEngineSystem.AfterUpdate(float dt) => Tick();

    /// <summary>Advances loads and the full-screen timer, then raises the callbacks that are due.</summary>
    internal void Tick()
    {
        double now = Now;
        int frame = Frame;

        if (initializing && now >= initDue - 1e-9 && frame > initFrame)
        {
            initializing = false;
            IsInitialized = true;
            Queue(EventKind.Initialized, AppId ?? "", deliverFrame: frame);
        }
        foreach (var b in banners)
        {
            if (b.IsLoaded || b.Unfilled || now < b.LoadDue - 1e-9 || frame <= b.RequestFrame) continue;
            if (!fill)
            {
                b.Unfilled = true;
                Queue(EventKind.BannerFailed, b.UnitId, ReasonNoFill, deliverFrame: frame);
                continue;
            }
            b.IsLoaded = true;
            Queue(EventKind.BannerLoaded, b.UnitId, deliverFrame: frame);
        }
        foreach (var u in units)
        {
            if (u.State != LoadState.Loading || now < u.Due - 1e-9 || frame <= u.RequestFrame) continue;
            if (!fill)
            {
                u.State = LoadState.None;
                Queue(u.Format == AdFormat.Interstitial ? EventKind.InterstitialFailed : EventKind.RewardedFailed, u.Id, ReasonNoFill, deliverFrame: frame);
                continue;
            }
            u.State = LoadState.Loaded;
            Queue(u.Format == AdFormat.Interstitial ? EventKind.InterstitialLoaded : EventKind.RewardedLoaded, u.Id, deliverFrame: frame);
        }
        if (Showing != null && now >= Showing.OpenedAt + Showing.Duration - 1e-9)
            CloseFullscreen(watchedToEnd: true, deliverFrame: frame);

        Dispatch(frame);
    }

    void Dispatch(int frame)
    {
        if (pending.Count == 0) return;
        (pending, dispatching) = (dispatching, pending);
        // keep the ones not yet due first, so callbacks that queue more stay behind them
        foreach (var e in dispatching)
            if (e.DeliverFrame > frame) pending.Add(e);
        foreach (var e in dispatching)
            if (e.DeliverFrame <= frame) Deliver(e);
        dispatching.Clear();
    }

    void Deliver(PendingEvent e)
    {
        try
        {
            switch (e.Kind)
            {
                case EventKind.Initialized: Initialized?.Invoke(); break;
                case EventKind.BannerLoaded: BannerLoaded?.Invoke(e.UnitId); break;
                case EventKind.BannerFailed: BannerFailed?.Invoke(e.UnitId, e.Reason ?? ""); break;
                case EventKind.BannerClicked: BannerClicked?.Invoke(e.UnitId); break;
                case EventKind.InterstitialLoaded: InterstitialLoaded?.Invoke(e.UnitId); break;
                case EventKind.InterstitialFailed: InterstitialFailed?.Invoke(e.UnitId, e.Reason ?? ""); break;
                case EventKind.InterstitialOpened: InterstitialOpened?.Invoke(e.UnitId); break;
                case EventKind.InterstitialClosed: InterstitialClosed?.Invoke(e.UnitId); break;
                case EventKind.RewardedLoaded: RewardedVideoLoaded?.Invoke(e.UnitId); break;
                case EventKind.RewardedFailed: RewardedVideoFailed?.Invoke(e.UnitId, e.Reason ?? ""); break;
                case EventKind.RewardedOpened: RewardedVideoOpened?.Invoke(e.UnitId); break;
                case EventKind.RewardedClosed: RewardedVideoClosed?.Invoke(e.UnitId); break;
                case EventKind.Rewarded: RewardedVideoRewarded?.Invoke(e.UnitId, e.Amount); break;
            }
        }
        catch (Exception ex) when (ex is not BehaviourException)
        {
            engine.ReportException(ex, null);
        }
    }

    void Queue(EventKind kind, string unitId, string? reason = null, int amount = 0, int deliverFrame = -1) =>
        pending.Add(new PendingEvent(kind, unitId, reason, amount, deliverFrame < 0 ? Frame + 1 : deliverFrame));

    void Record(AdCallKind kind, string unitId, AdCallOutcome outcome, AdPosition? position = null, AdSize? size = null)
    {
        if (RecordCapacity > 0 && calls.Count >= RecordCapacity) calls.RemoveAt(0);
        var call = new AdCall(kind, unitId, position, size, Frame, outcome);
        calls.Add(call);
        // unit identifiers stay out of the log: only their length is written
        if (outcome is AdCallOutcome.Refused or AdCallOutcome.Offline)
            engine.Log.Info($"ads: #{call.Frame} {call.Kind} (unit of {unitId.Length} characters) -> {outcome}");
    }

    static string ReasonFor(AdCallOutcome outcome) => outcome == AdCallOutcome.Offline ? ReasonOffline : ReasonEmptyUnit;
}
