using System.Diagnostics;
using Platform.Core;
using Platform.Scripting;

namespace Desktop;

/// <summary>
/// The host's side of <c>--script</c>: advances the player before each frame and carries out its host lines: dumps at
/// the end of the frame's GUI pass (the state the frame shows, before a scene load requested in it takes effect),
/// screenshots and quit after the frame. Relative paths in the script are taken from the script's folder.
/// </summary>
sealed class ScriptRunner
{
    readonly Engine engine;
    readonly string baseDir;
    readonly string hostKind;
    readonly List<ScriptCommand> due = new();
    readonly Func<string, System.Numerics.Vector2?> locate;

    ScriptRunner(Engine engine, InputScript script, string baseDir, string hostKind)
    {
        this.engine = engine;
        this.baseDir = baseDir;
        this.hostKind = hostKind;
        Player = new ScriptPlayer(script);
        locate = name => UiLocator.Locate(engine, name);
        engine.GuiPassEnded += DumpDue;
    }

    public ScriptPlayer Player { get; }

    /// <summary>Lines whose dump or screenshot failed.</summary>
    public int Failures { get; private set; }

    public static ScriptRunner? Load(Engine engine, string path, bool headless, out string? error)
    {
        error = null;
        try
        {
            var script = InputScript.Load(path);
            string dir = Path.GetDirectoryName(Path.GetFullPath(path)) ?? Directory.GetCurrentDirectory();
            return new ScriptRunner(engine, script, dir, headless ? "headless" : "window");
        }
        catch (ScriptParseException ex) { error = $"{path}: {ex.Message}"; }
        catch (Exception ex) when (IsPathOrFileError(ex) || ex is InvalidDataException) { error = $"{path}: {ex.Message}"; }
        return null;
    }

    /// <summary>What opening or writing a file named by a script can throw: an unusable name or a failed write.</summary>
    static bool IsPathOrFileError(Exception ex) => ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;

    /// <summary>Runs the lines due before the coming frame.</summary>
    public void BeforeFrame(double hostSeconds) => Player.Advance(ScriptPlayer.ClockOf(engine, hostSeconds), due, locate);

    /// <summary>The window size the next dumps report.</summary>
    public void SetWindowSize(int width, int height) => (windowWidth, windowHeight) = (width, height);

    int windowWidth, windowHeight;

    void DumpDue()
    {
        foreach (var c in due)
        {
            if (c.Action != ScriptAction.Dump) continue;
            try
            {
                string path = Resolve(c.Path!);
                StateDump.Write(engine, path, HostFacts(windowWidth, windowHeight));
                engine.Log.Info($"script line {c.Line}: state dumped to {path}");
            }
            catch (Exception ex) when (IsPathOrFileError(ex))
            {
                Failures++;
                engine.Log.Error($"script line {c.Line}: dump not written: {ex.Message}");
            }
        }
    }

    /// <summary>Carries out the frame's screenshot and quit lines; <paramref name="screenshot"/> is null without a
    /// window.</summary>
    public void AfterFrame(Func<string, bool>? screenshot)
    {
        if (due.Count == 0) return;
        foreach (var c in due)
        {
            switch (c.Action)
            {
                case ScriptAction.Screenshot:
                    if (screenshot == null)
                    {
                        engine.Log.Warning($"script line {c.Line}: screenshots need a window; skipped");
                        break;
                    }
                    string? shot = null;
                    try { shot = Resolve(c.Path!); }
                    catch (Exception ex) when (IsPathOrFileError(ex))
                    {
                        engine.Log.Error($"script line {c.Line}: screenshot not saved: {ex.Message}");
                    }
                    if (shot == null || !screenshot(shot)) Failures++;
                    break;
                case ScriptAction.Quit:
                    engine.Log.Info($"script line {c.Line}: quit");
                    engine.Quit();
                    break;
            }
        }
        due.Clear();
    }

    string Resolve(string path) => Path.GetFullPath(Path.Combine(baseDir, path));

    List<KeyValuePair<string, object>> HostFacts(int width, int height)
    {
        var facts = new List<KeyValuePair<string, object>>
        {
            new("kind", hostKind),
            new("uptimeSeconds", Math.Round((DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds, 3)),
            new("scriptLinesRun", Player.LinesRun),
        };
        if (width > 0) { facts.Add(new("windowWidth", width)); facts.Add(new("windowHeight", height)); }
        return facts;
    }
}
