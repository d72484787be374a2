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

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/PatrolHauler, else ~/.local/share/PatrolHauler
    /// from $HOME, else from the account's home directory; null when none of them is an absolute path.</summary>
    public static string? DefaultDataDirectory() => DefaultDataDirectory(Environment.GetEnvironmentVariable, AccountHome);

    /// <summary>As <see cref="DefaultDataDirectory()"/>, from the given environment and account home.</summary>
    public static string? DefaultDataDirectory(Func<string, string?> environment, Func<string?> accountHome)
    {
        string? xdg = environment("XDG_DATA_HOME");
        if (IsAbsolute(xdg)) return Path.GetFullPath(Path.Combine(xdg!, "PatrolHauler"));
        string? home = environment("HOME");
        // a HOME that is relative or names no folder would scatter saves
        if (!IsAbsolute(home) || !Directory.Exists(home)) home = accountHome();
        return IsAbsolute(home) ? Path.GetFullPath(Path.Combine(home!, ".local", "share", "PatrolHauler")) : null;
    }

    static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);

    /// <summary>The home directory of the account the process runs as (its passwd entry on Unix).</summary>
    static string? AccountHome()
    {
        if (!OperatingSystem.IsLinux()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            IntPtr pw = Native.getpwuid(Native.getuid());
            if (pw == IntPtr.Zero) return null;
            // struct passwd: pw_name, pw_passwd (pointers), pw_uid, pw_gid (32-bit), pw_gecos, pw_dir
            IntPtr dir = System.Runtime.InteropServices.Marshal.ReadIntPtr(pw, 3 * IntPtr.Size + 8);
            return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(dir);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static class Native
    {
        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern uint getuid();

        [System.Runtime.InteropServices.DllImport("libc")]
        public static extern IntPtr getpwuid(uint uid);
    }
}
