using Platform.Core;

namespace Game.Ads;

/// <summary>
/// The engine the process-wide ad classes (<see cref="OrvellAds"/>, <c>BrisvaneAds</c>, <c>UtilsNoxSdk</c>) talk to,
/// and the ad settings read from its streaming-assets folder. The splash attaches its engine; a host that starts in
/// another scene attaches its engine itself. Until an engine is attached, ad calls do nothing.
/// </summary>
public static class AdsHost
{
    static AdsSettings? settings;

    public static Engine? Engine { get; private set; }

    /// <summary>Makes <paramref name="engine"/> the one the ad classes use; its settings are read on first use.</summary>
    public static void Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (ReferenceEquals(Engine, engine)) return;
        Engine = engine;
        settings = null;
    }

    /// <summary>The ad settings of the attached engine (defaults when none is attached).</summary>
    internal static AdsSettings Settings
    {
        get => settings ??= Engine == null ? new AdsSettings() : AdsSettings.Load(Engine.StreamingAssetsPath);
        set => settings = value;
    }

    /// <summary>Forgets the engine and its settings (the other ad classes reset their own, see
    /// <see cref="GameStatics"/>).</summary>
    internal static void ResetStatics()
    {
        Engine = null;
        settings = null;
    }
}
