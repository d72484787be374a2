namespace Platform.Packages.Ads;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition { TopLeft, TopCenter, TopRight, Centered, BottomLeft, BottomCenter, BottomRight }

/// <summary>A banner size in canvas units (a 1280x720 canvas).</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize LargeBanner = new(320, 100);
    public static readonly AdSize MediumRectangle = new(300, 250);
    public static readonly AdSize Leaderboard = new(728, 90);

    public override string ToString() => $"{Width}x{Height}";
}

public enum AdFormat { Banner, Interstitial, RewardedVideo }

public enum AdCallKind
{
    Initialize,
    RequestBanner, ShowBanner, HideBanner, DestroyBanner,
    RequestInterstitial, ShowInterstitial,
    RequestRewardedVideo, ShowRewardedVideo,
}

/// <summary>What became of a call, decided when it was made.</summary>
public enum AdCallOutcome
{
    Accepted,
    /// <summary>The unit identifier was empty: nothing is loaded or shown.</summary>
    Refused,
    /// <summary>No network: a request fails (with a failure event).</summary>
    Offline,
    /// <summary>A show call for a unit that has not finished loading.</summary>
    NotLoaded,
    /// <summary>A full-screen ad is already showing.</summary>
    Busy,
    /// <summary>A repeated call with nothing to do (initialising twice).</summary>
    Ignored,
}

/// <summary>One call made on the ad service, in the order made.</summary>
public readonly record struct AdCall(
    AdCallKind Kind, string UnitId, AdPosition? Position, AdSize? MaxSize, int Frame, AdCallOutcome Outcome)
{
    public override string ToString() =>
        $"#{Frame} {Kind} '{UnitId}'{(Position is { } p ? $" {p}" : "")}{(MaxSize is { } s ? $" {s}" : "")} -> {Outcome}";
}

/// <summary>A banner the service holds: requested, loaded once the load delay has passed, drawn while visible.</summary>
public sealed class AdBanner
{
    internal double LoadDue;
    internal int RequestFrame;
    /// <summary>The load came back without an ad; a new request tries again.</summary>
    internal bool Unfilled;

    internal AdBanner(string unitId) => UnitId = unitId;

    public string UnitId { get; }
    public AdPosition Position { get; internal set; }
    public AdSize MaxSize { get; internal set; }
    public bool IsLoaded { get; internal set; }
    /// <summary>Wanted on screen (set by the request and by show, cleared by hide).</summary>
    public bool IsVisible { get; internal set; }
    /// <summary>On screen now: loaded and visible.</summary>
    public bool IsShowing => IsLoaded && IsVisible;
}

/// <summary>The full-screen ad on screen (an interstitial or a rewarded video).</summary>
public sealed class AdFullscreen
{
    internal AdFullscreen(AdFormat format, string unitId, double openedAt, double duration)
    {
        Format = format;
        UnitId = unitId;
        OpenedAt = openedAt;
        Duration = duration;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    /// <summary>Real time (seconds since start-up) at which it opened.</summary>
    public double OpenedAt { get; }
    /// <summary>Real seconds after which it closes by itself.</summary>
    public double Duration { get; }
}
