using Platform.Core;

namespace Game.Settings;

public enum WindowMode { Windowed, Borderless, Fullscreen }

/// <summary>
/// The player's own settings, kept in the settings store under keys of our own (the "ph." keys, listed in the README)
/// beside the game's. <see cref="Apply"/> puts the ones the engine owns into effect at once; the host reads the window
/// ones through <see cref="Display"/> and applies them when <see cref="DisplayVersion"/> moves.
/// </summary>
public static class PlayerSettings
{
    public const string TestAdsKey = "ph.dev.testAds";
    public const string MasterVolumeKey = "ph.audio.master";
    public const string MusicVolumeKey = "ph.audio.music";
    public const string EffectsVolumeKey = "ph.audio.effects";
    public const string QualityKey = "ph.graphics.quality";
    public const string WindowModeKey = "ph.window.mode";
    public const string WindowWidthKey = "ph.window.width";
    public const string WindowHeightKey = "ph.window.height";
    public const string FrameCapKey = "ph.display.frameCap";
    public const string VsyncKey = "ph.display.vsync";
    public const string ControlHintsKey = "ph.controls.hints";

    public const int DefaultWidth = 1280, DefaultHeight = 720, MinWidth = 480, MinHeight = 270;
    /// <summary>The frame caps offered; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = { 30, 60, 120, 144, 0 };
    public static readonly string[] QualityNames = { "LOW", "MEDIUM", "HIGH" };
    /// <summary>Per quality: how far the world is drawn (metres; infinity is each camera's own far plane) and how far
    /// small things (people, cars, posts) are.</summary>
    public static readonly float[] DrawDistances = { 350f, 600f, float.PositiveInfinity };
    public static readonly float[] DetailDistances = { 150f, 250f, float.PositiveInfinity };
    /// <summary>The window sizes the settings screen offers, smallest area first (a size dragged by hand is kept too).</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
        { (960, 540), (1024, 768), (1280, 720), (1280, 800), (1366, 768), (1680, 720), (1600, 900), (1920, 1080) };

    /// <summary>Set by the host's --test-ads flag: the test ads show whatever the developer setting says.</summary>
    public static bool TestAdsForced { get; set; }

    /// <summary>Moves on every change of a window setting.</summary>
    public static int DisplayVersion { get; private set; }

    public static float MasterVolume(Engine e) => Volume(e, MasterVolumeKey, 1f);
    public static float MusicVolume(Engine e) => Volume(e, MusicVolumeKey, 0.8f);
    public static float EffectsVolume(Engine e) => Volume(e, EffectsVolumeKey, 1f);
    public static bool TestAds(Engine e) => e.Settings.GetInt(TestAdsKey, 0) == 1;
    /// <summary>0 low, 1 medium, 2 high.</summary>
    public static int Quality(Engine e) => Math.Clamp(e.Settings.GetInt(QualityKey, 2), 0, QualityNames.Length - 1);
    public static bool ControlHints(Engine e) => e.Settings.GetInt(ControlHintsKey, 1) == 1;

    public static DisplaySettings Display(Engine e)
    {
        var s = e.Settings;
        var mode = (WindowMode)Math.Clamp(s.GetInt(WindowModeKey, 0), 0, 2);
        int w = Math.Max(MinWidth, s.GetInt(WindowWidthKey, DefaultWidth));
        int h = Math.Max(MinHeight, s.GetInt(WindowHeightKey, DefaultHeight));
        int cap = s.GetInt(FrameCapKey, 60);
        if (Array.IndexOf(FrameCaps, cap) < 0) cap = 60;
        return new DisplaySettings(mode, w, h, cap, s.GetInt(VsyncKey, 0) == 1);
    }

    static float Volume(Engine e, string key, float fallback)
    {
        float v = e.Settings.GetFloat(key, fallback);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : fallback;
    }

    public static void SetVolume(Engine e, string key, float value)
    {
        e.Settings.SetFloat(key, Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f));
        Apply(e);
    }

    public static void SetTestAds(Engine e, bool on)
    {
        e.Settings.SetInt(TestAdsKey, on ? 1 : 0);
        Apply(e);
    }

    public static void SetQuality(Engine e, int level)
    {
        e.Settings.SetInt(QualityKey, Math.Clamp(level, 0, QualityNames.Length - 1));
        Apply(e);
    }
    public static void SetControlHints(Engine e, bool on)
    {
        e.Settings.SetInt(ControlHintsKey, on ? 1 : 0);
        KeyBindings.Apply(e);
    }

    public static void SetWindowMode(Engine e, WindowMode mode) { e.Settings.SetInt(WindowModeKey, (int)mode); DisplayVersion++; }
    public static void SetFrameCap(Engine e, int cap) { e.Settings.SetInt(FrameCapKey, cap); DisplayVersion++; }
    public static void SetVsync(Engine e, bool on) { e.Settings.SetInt(VsyncKey, on ? 1 : 0); DisplayVersion++; }

    /// <summary>The next offered windowed size after the current one (the smallest after the largest), for the
    /// settings screen; the window takes it at once in windowed mode, else on going back to a window.</summary>
    public static void NextWindowSize(Engine e)
    {
        var d = Display(e);
        long area = (long)d.Width * d.Height;
        var next = WindowSizes[0];
        foreach (var size in WindowSizes)
        {
            long a = (long)size.Width * size.Height;
            if (a > area || a == area && size.Width > d.Width) { next = size; break; }
        }
        e.Settings.SetInt(WindowWidthKey, next.Width);
        e.Settings.SetInt(WindowHeightKey, next.Height);
        DisplayVersion++;
    }

    /// <summary>The size of a window the player left in windowed mode, kept for the next start.</summary>
    public static void RememberWindowSize(Engine e, int width, int height)
    {
        if (width < MinWidth || height < MinHeight) return;
        if (e.Settings.GetInt(WindowWidthKey, DefaultWidth) == width && e.Settings.GetInt(WindowHeightKey, DefaultHeight) == height) return;
        e.Settings.SetInt(WindowWidthKey, width);
        e.Settings.SetInt(WindowHeightKey, height);
    }

    /// <summary>Puts the engine-side settings into effect: volumes and whether the ad stand-in fills.</summary>
    public static void Apply(Engine e)
    {
        e.Audio.Volume = MasterVolume(e);
        e.Audio.MusicVolume = MusicVolume(e);
        e.Audio.EffectsVolume = EffectsVolume(e);
        e.Ads.Fill = TestAdsForced || TestAds(e);
        e.Rendering.ShadowsAllowed = Quality(e) > 0;
        e.Rendering.ShadowMapAllowed = Quality(e) == 2;
        e.Rendering.DrawDistance = DrawDistances[Quality(e)];
        e.Rendering.DetailDistance = DetailDistances[Quality(e)];
    }

    /// <summary>Applies every setting now and the key bindings again after each scene load (the host calls this once).</summary>
    public static void Attach(Engine e)
    {
        Apply(e);
        KeyBindings.Attach(e);
    }

    /// <summary>Multisampling is for the high quality only (it is chosen when the window opens).</summary>
    public static bool Multisampling(Engine e) => Quality(e) == 2;

    internal static void ResetStatics()
    {
        TestAdsForced = false;
        DisplayVersion = 0;
    }
}

public readonly record struct DisplaySettings(WindowMode Mode, int Width, int Height, int FrameCap, bool Vsync);
