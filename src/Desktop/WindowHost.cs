using System.Diagnostics;
using Platform.Core;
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

    WindowHost(Engine engine) => scene = new SceneRenderer(engine.Log);

    public void Render(Engine engine)
    {
        scene.Draw(engine);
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
        SetConfigFlags(options.Msaa ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        InitWindow(Width, Height, Title);
        SetWindowMinSize(480, 270);
        SetExitKey(KeyboardKey.Null);
        SetTargetFPS(options.FpsReportPath != null ? 0 : 60);
        AudioDevice? audio = null;
        WindowHost? host = null;
        try
        {
            UiRenderer.Init(engine.Log);
            audio = AudioDevice.Open();
            host = new WindowHost(engine);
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
            if (frame > 1) fps?.Add(real);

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
