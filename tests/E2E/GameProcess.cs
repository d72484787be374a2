/*
 * Runs the built game as a child process and hands back its exit code, output and whether it timed
 * out. Each GameProcess owns a uniquely named temporary folder, which is the game's working
 * directory and is deleted on Dispose. A caller writes input with Write, sets Environment if
 * needed, calls Run, then reads results with ReadDump, all before disposing. BuildList goes
 * through that whole sequence to ask the game for its build list.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace E2E.Tests;

/// <summary>The outcome of one run of the game binary.</summary>
public sealed record GameRun(int ExitCode, string Stdout, string Stderr, bool TimedOut)
{
    /// <summary>The end of both streams, for failure messages.</summary>
    public string Tail(int lines = 40)
    {
        // ALSA lines are dropped before counting, so audio noise can't use up the tail. Stderr
        // comes last, so a long stderr pushes stdout out: with 100 lines left, the first 60 are
        // skipped.
        var all = (Stdout + "\n" + Stderr).Split('\n').Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal)).ToArray();
        return string.Join("\n", all.Skip(Math.Max(0, all.Length - lines)));
    }
}

/// <summary>
/// Starts the built game (the Desktop project's output, built before these tests) as its own process in a private
/// folder, with its own data folder, and waits for it with a timeout. Windowed runs go through xvfb-run.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const string XvfbScreen = "-screen 0 1280x720x24";

    public GameProcess()
    {
        Folder = Path.Combine(Path.GetTempPath(), "ph-e2e", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>The run's working folder: scripts, dumps and screenshots go here.</summary>
    public string Folder { get; }

    /// <summary>
    /// The game must be built with the configuration recorded in this assembly's metadata and the
    /// target framework that names the test output folder, since both form the path.
    /// </summary>
    public static string GameDll
    {
        get
        {
            string config = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .First(a => a.Key == "GameConfiguration").Value!;
            string tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)).Name;
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PatrolHauler.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException("no PatrolHauler.sln above " + AppContext.BaseDirectory);
            string dll = Path.Combine(dir.FullName, "src", "Desktop", "bin", config, tfm, "PatrolHauler.dll");
            if (!File.Exists(dll)) throw new InvalidOperationException($"the game is not built: {dll}");
            return dll;
        }
    }

    public static string? XvfbRun => FindOnPath("xvfb-run");

    /// <summary>
    /// The first match in PATH order wins; null means not found.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public string Write(string name, string text)
    {
        string path = Path.Combine(Folder, name);
        File.WriteAllText(path, text);
        return path;
    }

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>Environment variables set for the run after the defaults; null removes one.</summary>
    public Dictionary<string, string?> Environment { get; } = new();

    public JsonElement ReadDump(string name)
    {
        string path = PathOf(name);
        Assert.True(File.Exists(path), $"no dump {name}");
        // The element reads from its JsonDocument, so disposing the document here would break the
        // returned value.
        return JsonDocument.Parse(File.ReadAllBytes(path)).RootElement;
    }

    /// <summary>Runs the game with <paramref name="args"/>; windowed runs need xvfb-run.</summary>
    public GameRun Run(bool window, TimeSpan timeout, params string[] args)
    {
        string dotnet = System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h : "dotnet";
        var psi = new ProcessStartInfo
        {
            WorkingDirectory = Folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (window)
        {
            psi.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed");
            // xvfb-run takes its own options first and the command after them, so dotnet must come
            // last here, ready for the dll and game arguments added below. The -a option picks a
            // free display number, so parallel runs don't collide.
            foreach (var a in new[] { "-a", "-s", XvfbScreen, dotnet }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = dotnet;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(Folder, "data");
        // A headless run gets no display, even on a desktop machine.
        if (!window) psi.Environment.Remove("DISPLAY");
        // Applied last, so a test can override or remove the defaults above.
        foreach (var (name, value) in Environment)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;

        using var p = new Process { StartInfo = psi };
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        // Output events arrive on other threads, hence the lock; null data marks the end of the
        // stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        p.Start();
        // A game that reads standard input sees its end at once instead of waiting.
        p.StandardInput.Close();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool exited = p.WaitForExit(timeout);
        if (!exited)
        {
            // The process may exit between the timeout and the kill, which then throws.
            try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            p.WaitForExit();
        }
        else p.WaitForExit(); // drains the output streams
        // A timed-out run reports -1, so a check for exit code 0 also catches it.
        lock (stdout) lock (stderr)
            return new GameRun(exited ? p.ExitCode : -1, stdout.ToString(), stderr.ToString(), !exited);
    }

    /// <summary>The build list, from a one-frame headless run.</summary>
    public static IReadOnlyList<string> BuildList()
    {
        using var probe = new GameProcess();
        // The dump name is relative and lands in the working folder, where ReadDump looks for it.
        string script = probe.Write("probe.txt", "at frame 1 dump probe.json\nafter 0 frames quit\n");
        var run = probe.Run(false, TimeSpan.FromSeconds(60), "--headless", "--offline", "--script", script);
        Assert.True(run.ExitCode == 0, $"probe run failed ({run.ExitCode}):\n{run.Tail()}");
        return probe.ReadDump("probe.json").GetProperty("buildList").EnumerateArray().Select(e => e.GetString()!).ToList();
    }

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing the test.
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
