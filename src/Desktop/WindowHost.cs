using System.Diagnostics;
using Platform.Core;
using Game.Settings;
using Platform.Scripting;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Desktop;

/// <summary>
/// The windowed loop: device input into the engine, one engine frame drawn between BeginDrawing and EndDrawing (the 3D
/// view and the canvases in <see cref="Render"/>, the GUI pass's output in <see cref="RenderGui"/>), then sound.
/// </summary>
sealed class WindowHost : IFrameHost
{
    public const int Width = 1280, Height = 720;
    public const string Title = "Patrol Hauler";
    const string ScreenshotFolder = "screenshots";

    readonly SceneRenderer scene;
    static int displayVersion;
    static WindowMode windowMode;

    WindowHost(Engine engine, bool shadowMap) => scene = new SceneRenderer(engine.Log, shadowMap);

    readonly Raylib_cs.Rectangle[] occluders = new Raylib_cs.Rectangle[32];

    public void Render(Engine engine)
    {
        int hidden = UiRenderer.Occluders(engine, occluders);
        scene.Draw(engine, occluders.AsSpan(0, hidden));
        UiRenderer.DrawCanvases(engine);
    }

    public void RenderGui(Engine engine)
    {
        UiRenderer.DrawGui(engine);
        AdOverlay.Draw(engine, GetScreenWidth(), GetScreenHeight());
    }

    public static void Run(Engine engine, int sceneIndex, HostOptions options, StopSignal stop, ScriptRunner? script = null)
    {
        SetTraceLogLevel(TraceLogLevel.Warning);
        var display = PlayerSettings.Display(engine);
        if (options.WindowMode is { } forced) display = display with { Mode = forced };
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa && (options.MsaaGiven || PlayerSettings.Multisampling(engine))) flags |= ConfigFlags.Msaa4xHint;
        if (display.Vsync) flags |= ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // a script or an fps report wants the window it names: the remembered size is for players
        bool remembered = options.ScriptPath == null && options.FpsReportPath == null && options.ScreenshotPath == null;
        int w = options.WindowWidth > 0 ? options.WindowWidth : remembered ? display.Width : Width;
        int h = options.WindowHeight > 0 ? options.WindowHeight : remembered ? display.Height : Height;
        InitWindow(w, h, Title);
        SetWindowMinSize(Math.Min(w, PlayerSettings.MinWidth), Math.Min(h, PlayerSettings.MinHeight));
        if (options.WindowWidth == 0) SetWindowSizeOnMonitor(w, h);
        SetExitKey(KeyboardKey.Null);
        displayVersion = PlayerSettings.DisplayVersion;
        ApplyDisplay(display, options, remembered || options.WindowMode != null);
        AudioDevice? audio = null;
        WindowHost? host = null;
        try
        {
            UiRenderer.Init(engine.Log);
            audio = AudioDevice.Open();
            host = new WindowHost(engine, options.ShadowMap);
            engine.Rendering.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            engine.Scenes.Load(sceneIndex);
            host.Loop(engine, options, stop, audio, script);
        }
        finally
        {
            host?.scene.Dispose();
            audio?.Dispose();
            UiRenderer.Shutdown();
            CloseWindow();
        }
    }

    void Loop(Engine engine, HostOptions options, StopSignal stop, AudioDevice audio, ScriptRunner? script)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        bool shotTaken = false;
        var fps = options.FpsReportPath != null ? new FpsReport(options.FpsReportPath) : null;
        Func<string, bool> shoot = path => SaveShot(engine, path);
        for (long frame = 1; ; frame++)
        {
            if (WindowShouldClose() || stop.Requested)
            {
                // the window is still open: draw the last state once more for the requested screenshot
                if (options.ScreenshotPath != null && !shotTaken)
                {
                    BeginDrawing();
                    Render(engine);
                    RenderGui(engine);
                    SaveShot(engine, options.ScreenshotPath);
                    EndDrawing();
                }
                fps?.Write(engine, GetScreenWidth(), GetScreenHeight());
                return;
            }

            FollowDisplaySettings(engine, options);
            // a shown test ad takes the click before the game sees it
            bool adTookClick = IsMouseButtonPressed(MouseButton.Left)
                && AdOverlay.HandleClick(engine, GetMousePosition().X, GetMousePosition().Y);
            // the fixed clock is the headless loop's: frame n starts at (n - 1) / 60 s and lasts 1/60 s
            script?.BeforeFrame(options.FixedClock ? (frame - 1) * HeadlessLoop.FrameSeconds : clock.Elapsed.TotalSeconds);
            script?.SetWindowSize(GetScreenWidth(), GetScreenHeight());
            if (!adTookClick) InputBridge.Poll(engine, script?.Player);
            engine.Rendering.SetScreenSize(GetScreenWidth(), GetScreenHeight());
            double now = clock.Elapsed.TotalSeconds;
            double real = frame == 1 ? HeadlessLoop.FrameSeconds : now - last;
            double dt = options.FixedClock ? HeadlessLoop.FrameSeconds : real;
            last = now;
            if (frame > 1) fps?.Add(real, engine.Scenes.ActiveName);

            BeginDrawing();
            engine.Frame(dt, this);
            script?.AfterFrame(shoot);
            bool end = engine.QuitRequested || (options.Frames > 0 && frame >= options.Frames);
            // the device's key or a script's
            if (IsKeyPressed(KeyboardKey.F12) || engine.Input.GetKeyDown(Platform.Input.Key.F12)) SaveF12Shot(engine);
            if (end && options.ScreenshotPath != null)
            {
                SaveShot(engine, options.ScreenshotPath);
                shotTaken = true;
            }
            EndDrawing();
            audio.Update(engine);
            if (end)
            {
                fps?.Write(engine, GetScreenWidth(), GetScreenHeight());
                return;
            }
        }
    }

    /// <summary>Frame cap, vsync and window mode from the player's settings.</summary>
    static void ApplyDisplay(DisplaySettings d, HostOptions options, bool changeMode, bool resize = false)
    {
        SetTargetFPS(options.FpsReportPath != null ? 0 : d.FrameCap);
        if (d.Vsync) SetWindowState(ConfigFlags.VSyncHint); else ClearWindowState(ConfigFlags.VSyncHint);
        if (!changeMode) return;
        if (d.Mode == windowMode)
        {
            // a new windowed size from the settings screen
            if (resize && d.Mode == WindowMode.Windowed && (GetScreenWidth() != d.Width || GetScreenHeight() != d.Height))
                SetWindowSizeOnMonitor(d.Width, d.Height);
            return;
        }
        // back to a window first, then into the new mode
        if (windowMode == WindowMode.Fullscreen) ToggleFullscreen();
        else if (windowMode == WindowMode.Borderless) ToggleBorderlessWindowed();
        if (d.Mode == WindowMode.Fullscreen)
        {
            int m = GetCurrentMonitor();
            // a monitor that reports no size keeps the window's
            int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
            if (mw > 0 && mh > 0) SetWindowSize(mw, mh);
            ToggleFullscreen();
        }
        else if (d.Mode == WindowMode.Borderless) ToggleBorderlessWindowed();
        else SetWindowSizeOnMonitor(d.Width, d.Height);
        windowMode = d.Mode;
    }

    /// <summary>A windowed size, made smaller (and the window centred) where the monitor is smaller, so that a size
    /// remembered on a larger monitor keeps every edge of the interface in reach. A monitor that reports no size
    /// takes the size as it is.</summary>
    static void SetWindowSizeOnMonitor(int w, int h)
    {
        int m = GetCurrentMonitor();
        int mw = GetMonitorWidth(m), mh = GetMonitorHeight(m);
        bool fits = mw <= 0 || mh <= 0 || (w <= mw && h <= mh);
        if (fits)
        {
            if (GetScreenWidth() != w || GetScreenHeight() != h) SetWindowSize(w, h);
            return;
        }
        w = Math.Min(w, mw);
        h = Math.Min(h, mh);
        // a monitor smaller than the usual least size gets a window as small as itself
        SetWindowMinSize(Math.Min(w, PlayerSettings.MinWidth), Math.Min(h, PlayerSettings.MinHeight));
        SetWindowSize(w, h);
        var at = GetMonitorPosition(m);
        SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + (mh - h) / 2);
    }

    static void FollowDisplaySettings(Engine engine, HostOptions options)
    {
        if (PlayerSettings.DisplayVersion != displayVersion)
        {
            displayVersion = PlayerSettings.DisplayVersion;
            ApplyDisplay(PlayerSettings.Display(engine), options, true, resize: true);
        }
        else if (windowMode == WindowMode.Windowed && IsWindowResized())
            PlayerSettings.RememberWindowSize(engine, GetScreenWidth(), GetScreenHeight());
    }

    static bool SaveShot(Engine engine, string path)
    {
        if (Screenshot.Save(path, out string full, out string error))
        {
            engine.Log.Info($"screenshot saved: {full}");
            return true;
        }
        engine.Log.Error($"screenshot not saved: {full}: {error}");
        return false;
    }

    /// <summary>Into screenshots/ of the working folder, else of the data folder when that one cannot be written.</summary>
    static void SaveF12Shot(Engine engine)
    {
        string name = Screenshot.NextPathIn("");
        if (Screenshot.Save(Path.Combine(ScreenshotFolder, name), out string full, out string error))
        {
            engine.Log.Info($"screenshot saved: {full}");
            return;
        }
        engine.Log.Warning($"screenshot not saved in the working folder ({full}: {error}); trying the data folder");
        SaveShot(engine, Path.Combine(engine.PersistentDataPath, ScreenshotFolder, name));
    }
}
