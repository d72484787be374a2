using System.Diagnostics;
using System.Text;

namespace Bench.Scenes;

/// <summary>The game's Release build, started as its own process (under xvfb-run for a window).</summary>
static class GameBinary
{
    /// <summary>Large enough for the 1920x1080 window; a 1280x720 window draws the same in it.</summary>
    public const string XvfbScreen = "-screen 0 1920x1080x24";

    public static string Dotnet => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";

    /// <summary>Builds the host in Release and returns its dll.</summary>
    public static string Build()
    {
        string root = Results.RepoRoot();
        var (code, output) = Start(Dotnet, root, null, ["build", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-v", "q", "-nologo"]);
        if (code != 0) throw new InvalidOperationException("building the game failed:\n" + output);
        string dll = Path.Combine(root, "src", "Desktop", "bin", "Release", "net10.0", "PatrolHauler.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException("no " + dll);
        return dll;
    }

    /// <summary>Publishes the host as the README says (ReadyToRun) into <paramref name="folder"/>; returns its dll.</summary>
    public static string Publish(string folder)
    {
        string root = Results.RepoRoot();
        var (code, output) = Start(Dotnet, root, null, ["publish", Path.Combine(root, "src", "Desktop"), "-c", "Release", "-o", folder, "-v", "q", "-nologo"]);
        if (code != 0) throw new InvalidOperationException("publishing the game failed:\n" + output);
        return Path.Combine(folder, "PatrolHauler.dll");
    }

    public static string? XvfbRun()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "xvfb-run"))) return Path.Combine(dir, "xvfb-run");
        return null;
    }

    /// <summary>Runs the game in <paramref name="folder"/> with its own data folder; returns the exit code and output.</summary>
    public static (int Code, string Output) Run(string dll, string folder, bool window, params string[] args)
    {
        var list = new List<string>();
        string file = Dotnet;
        if (window)
        {
            file = XvfbRun() ?? throw new InvalidOperationException("xvfb-run is not installed");
            list.AddRange(["-a", "-s", XvfbScreen, Dotnet]);
        }
        list.Add(dll);
        list.AddRange(args);
        return Start(file, folder, Path.Combine(folder, "data"), list);
    }

    static (int, string) Start(string file, string folder, string? dataHome, IEnumerable<string> args)
    {
        var psi = new ProcessStartInfo(file)
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (dataHome != null) psi.Environment["XDG_DATA_HOME"] = dataHome;
        using var p = new Process { StartInfo = psi };
        var output = new StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null && !e.Data.StartsWith("ALSA lib", StringComparison.Ordinal)) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }
}
