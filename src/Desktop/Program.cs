using Platform.Core;

namespace Desktop;

static class Program
{
    const int ExitUsage = 1, ExitNoDisplay = 2, ExitScriptFailed = 3, ExitSoakFailed = 4;

    static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out string? error);
        if (error != null)
        {
            Console.Error.WriteLine($"PatrolHauler: {error}");
            Console.Error.WriteLine("try --help");
            return ExitUsage;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        // opening a window without a reachable X display kills the process inside the native library
        if (!options.Headless && OperatingSystem.IsLinux() && !X11Display.Reachable())
        {
            Console.Error.WriteLine("PatrolHauler: no display: run under xvfb-run or pass --headless");
            return ExitNoDisplay;
        }
        // a relative folder would move the saves with the working folder
        string? data = EngineOptions.DefaultDataDirectory();
        if (data == null)
        {
            Console.Error.WriteLine("PatrolHauler: no data folder for saves: set XDG_DATA_HOME or HOME to an absolute path");
            return ExitUsage;
        }

        bool soak = options.SoakSeconds > 0;
        using var engine = new Engine(new EngineOptions
        {
            Platform = options.Platform, Offline = options.Offline, RethrowExceptions = soak, DataDirectory = data,
        });
        engine.Log.Info($"saves live in {data}");
        // headless runs (soak, scripts, CI) record the links they would open and start no programs
        if (!options.Headless) engine.Urls.Launcher = Platform.Net.XdgOpen.Launch;
        Game.Ads.AdsHost.Attach(engine);
        Game.Settings.PlayerSettings.TestAdsForced = options.TestAds;
        Game.Settings.PlayerSettings.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        Game.Music.MusicPlayer.Attach(engine);
        if (soak) Game.Music.MusicPlayer.WaitForTracks();
        StartWorkAhead(engine);
        int scene = options.Scene == null ? 0 : engine.Scenes.IndexOf(options.Scene);
        if (scene < 0 || scene >= engine.Scenes.Count)
        {
            var names = new List<string>();
            for (int i = 0; i < engine.Scenes.Count; i++) names.Add(engine.Scenes.NameOf(i));
            Console.Error.WriteLine(engine.Scenes.Count == 0
                ? "PatrolHauler: the build list is empty"
                : $"PatrolHauler: no scene '{options.Scene}'; scenes: {string.Join(", ", names)}");
            return ExitUsage;
        }

        ScriptRunner? script = null;
        if (options.ScriptPath != null)
        {
            script = ScriptRunner.Load(engine, options.ScriptPath, options.Headless, out string? scriptError);
            if (script == null)
            {
                Console.Error.WriteLine($"PatrolHauler: {scriptError}");
                return ExitUsage;
            }
        }

        var stop = new StopSignal();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Requested = true; };

        if (soak) return Soak.Run(engine, options, stop) ? 0 : ExitSoakFailed;
        if (options.Headless)
        {
            if (options.ScreenshotPath != null) Console.Error.WriteLine("PatrolHauler: --screenshot needs a window; ignored with --headless");
            engine.Scenes.Load(scene);
            HeadlessLoop.Run(engine, options.Frames, stop, script, options.RealTime);
        }
        else
        {
            WindowHost.Run(engine, scene, options, stop, script);
        }
        return script is { Failures: > 0 } ? ExitScriptFailed : 0;
    }

    /// <summary>Seconds after the first screen is up when the pre-compile starts: it shares the type loader with whatever
    /// runs beside it, so it waits out start-up and the first screen's first moments (no player reaches a level sooner).</summary>
    const double PrejitDelaySeconds = 0.25;

    /// <summary>Work the first level load would otherwise do itself, in the background while the splash and menus show:
    /// from start-up on the level's world and vehicles and the physics' first steps, once the first screen is up the
    /// sounds and the icons, and a moment later the pre-compile of the game's code.</summary>
    static void StartWorkAhead(Engine engine)
    {
        new Thread(() => Game.Scenes.LoadAhead.RunWorld(engine.Options)) { IsBackground = true, Name = "world ahead" }.Start();
        int frames = 0;
        var clock = new System.Diagnostics.Stopwatch();
        void AfterFrame()
        {
            if (++frames == 2)
            {
                new Thread(Game.Scenes.LoadAhead.RunSoundsAndIcons) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "load ahead" }.Start();
                clock.Start();
            }
            if (frames < 2 || clock.Elapsed.TotalSeconds < PrejitDelaySeconds) return;
            engine.FrameEnded -= AfterFrame;
            Platform.Core.Prejit.Start(Game.Scenes.BuildList.GameAssemblies);
        }
        engine.FrameEnded += AfterFrame;
    }
}

/// <summary>Set from Ctrl+C; the loops check it once per frame.</summary>
sealed class StopSignal
{
    public volatile bool Requested;
}
