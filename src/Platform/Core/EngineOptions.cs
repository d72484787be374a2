namespace Platform.Core;

/// <summary>How an engine instance is set up: by the host from its flags, by tests from a temporary folder.</summary>
public sealed class EngineOptions
{
    /// <summary>Folder for the settings store, caches and analytics; null: the user's data folder (XDG data home).</summary>
    public string? DataDirectory { get; set; }
    /// <summary>Read-only assets shipped next to the binary; null: "StreamingAssets" beside the executable.</summary>
    public string? StreamingAssetsDirectory { get; set; }
    /// <summary>"android" (the phone build, with on-screen controls and the back key) or "desktop".</summary>
    public string Platform { get; set; } = "android";
    /// <summary>Force the internet to read as unreachable.</summary>
    public bool Offline { get; set; }
    /// <summary>Rethrow exceptions from behaviours instead of logging them (tests).</summary>
    public bool RethrowExceptions { get; set; }
    /// <summary>Also write log lines to standard error.</summary>
    public bool LogToStderr { get; set; } = true;

    public static string DefaultDataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "PatrolHauler");
    }
}
