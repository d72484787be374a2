using System.Diagnostics;
using System.Text.Json;
using EncryptStringSample;
using Game.Ads;
using Game.Scenes;
using Platform.Core;
using Platform.Net;

namespace Game.Tests.Ads;

/// <summary>A stand-in main menu at build index 1.</summary>
public sealed class MenuStandIn : SceneBuilder
{
    public override void Build(Engine engine) => engine.CreateEntity("MainMenuStandIn");
}

/// <summary>
/// The splash with its configuration on disk: a settings file and an enciphered local copy in a temporary
/// streaming-assets folder, the live document on a loopback server, the tests' fallback copy as a resource, and a
/// build list of the splash and a stand-in main menu.
/// </summary>
public sealed class AdStartup : IDisposable
{
    public const string AppId = "com.patrolhauler.tests";
    public const string AppName = "Patrol Hauler Tests";
    public const string PassPhrase = "T3stPassPhrase01";
    public const string LivePath = "/live.xml";
    public const int LiveMaxBytes = 64 * 1024;

    public readonly LoopbackHttpServer Server = new();
    public readonly Engine Engine;
    public bool Online = true;
    public float? MenuReachedAtGameTime;

    public AdStartup(Action<EngineOptions>? configure = null)
    {
        Engine = TestEngine.Create(o =>
        {
            o.Offline = false;
            configure?.Invoke(o);
        });
        Engine.Log.RecentCapacity = 5000;
        Engine.Reachability.Probe = () => Online ? NetworkReachability.ViaLocalAreaNetwork : NetworkReachability.NotReachable;
        Engine.Resources.Register(typeof(AdStartup).Assembly);
        Engine.Scenes.Add("Splash", static () => new SplashScene());
        Engine.Scenes.Add("MainMenu", static () => new MenuStandIn());
        Engine.Scenes.SceneLoaded += name => { if (name == "MainMenu") MenuReachedAtGameTime ??= Engine.Time.GameTime; };
        Directory.CreateDirectory(Streaming);
        WriteSettings();
    }

    public string Streaming => Engine.StreamingAssetsPath;
    public string Data => Engine.PersistentDataPath;
    public string LiveUrl => Server.BaseUrl + LivePath.TrimStart('/');
    public string LocalCopyPath => Path.Combine(Streaming, AppId + ".xml");

    public void WriteSettings(Action<Dictionary<string, object>>? change = null)
    {
        var s = new Dictionary<string, object>
        {
            ["applicationId"] = AppId,
            ["applicationName"] = AppName,
            ["configPassPhrase"] = PassPhrase,
            ["privacyPolicyUrl"] = "https://patrolhauler.invalid/privacy-policy",
            ["moreAppsUrl"] = "https://patrolhauler.invalid/more-games",
            ["crossPromotionImageServer"] = Server.BaseUrl,
            ["debugLogging"] = true,
            ["liveConfigTimeoutSeconds"] = 1.0,
            ["liveConfigMaxBytes"] = LiveMaxBytes,
            ["iconTimeoutSeconds"] = 2.0,
            ["iconMaxBytes"] = 256 * 1024,
        };
        change?.Invoke(s);
        File.WriteAllText(Path.Combine(Streaming, AdsSettings.FileName), JsonSerializer.Serialize(s));
        AdsHost.Settings = null!; // read again on next use
    }

    /// <summary>Enciphers a local copy whose "xmlURL" is the live document on the loopback server.</summary>
    public void WriteLocalCopy(string? liveUrl = null, string pass = PassPhrase)
        => WriteLocalCopyText(StringCipher.Encrypt(ConfigDoc.Build("local", v => v["xmlURL"] = liveUrl ?? LiveUrl), pass));

    public void WriteLocalCopyText(string text) => File.WriteAllText(LocalCopyPath, text);

    public void ServeLive(string body, int status = 200, TimeSpan delay = default) => Server.Serve(LivePath, status, body, delay);

    public void Start() => Engine.Scenes.Load(0);

    public bool InMenu => Engine.Scenes.ActiveName == "MainMenu";

    /// <summary>Runs 60 Hz frames, yielding to the background requests, until the condition holds or the wall-clock
    /// budget is spent.</summary>
    public bool Pump(Func<bool> until, double wallSeconds = 15)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < wallSeconds)
        {
            Engine.Frame(1.0 / 60.0);
            if (until()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    /// <summary>Runs frames of game time without waiting for anything.</summary>
    public void RunGameSeconds(double seconds, double frame = 0.1)
    {
        int n = (int)Math.Ceiling(seconds / frame);
        for (int i = 0; i < n; i++) Engine.Frame(frame);
    }

    public IEnumerable<string> AdLog => Engine.Log.Recent.Where(l => l.StartsWith("NOX SDK: ", StringComparison.Ordinal));

    public bool Logged(string fragment) => AdLog.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Engine.Dispose();
        Server.Dispose();
        GameStatics.ResetAll();
    }
}
