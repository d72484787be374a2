using System.Globalization;
using System.Numerics;
using Platform.Input;

namespace Platform.Scripting;

/// <summary>What a script line waits for before it runs.</summary>
public enum ScriptAnchor
{
    /// <summary>"at frame N": the engine frame numbered N (the first frame is 1).</summary>
    Frame,
    /// <summary>"at T s": T seconds of host time since start.</summary>
    Seconds,
    /// <summary>"at scene NAME": the named scene is active (at once if it already is).</summary>
    Scene,
    /// <summary>"at load NAME": the named scene has been loaded since the line before ran.</summary>
    Load,
    /// <summary>"after ...": the line before ran.</summary>
    Previous,
    /// <summary>"at visible NAME": a screen-UI element of that name or path is shown.</summary>
    Visible,
}

public enum ScriptAction { Press, Release, Tap, Hold, Click, Move, Dump, Screenshot, Quit }

/// <summary>A span of frames or of host seconds.</summary>
public readonly record struct ScriptSpan(double Amount, bool InFrames)
{
    public static readonly ScriptSpan None = new(0, true);
    public override string ToString() => InFrames ? $"{Amount:0} frames" : $"{Amount:0.###}s";
}

/// <summary>One line of an input script: when (anchor, then an optional delay) and what.</summary>
public sealed record ScriptCommand(int Line, ScriptAnchor Anchor, double At, string? Scene, ScriptSpan Delay,
    ScriptAction Action, Key Key = Key.None, MouseButton Button = MouseButton.Left, Vector2 Point = default,
    ScriptSpan Duration = default, string? Path = null, string? Target = null)
{
    /// <summary>True for the keyboard and pointer actions; the others are carried out by the host.</summary>
    public bool IsInput => Action is ScriptAction.Press or ScriptAction.Release or ScriptAction.Tap or ScriptAction.Hold
        or ScriptAction.Click or ScriptAction.Move;
}

public sealed class ScriptParseException(int line, string message) : FormatException($"line {line}: {message}")
{
    public int Line { get; } = line;
}

/// <summary>
/// A parsed input script. One command a line, "#" starts a comment:
/// <code>
/// at frame 120 press Enter        # keys: the names of Platform.Input.Key, any case; also Up/Down/Left/Right, 0-9
/// at 2.5s release W               # seconds of host time since start
/// at frame 300 click 640 360      # canvas point of the 1280x720 reference: press, release two frames later
/// at scene MainMenu click Play    # the middle of the shown UI element named (or with the path) Play; waits for it
/// at visible SuccessPanel dump won.json      # as soon as that UI element is shown
/// at frame 400 hold D for 60 frames   # or "for 1.5s"
/// at scene MainMenu tap Enter     # as soon as that scene is active
/// at load Final +30 frames dump level.json   # 30 frames after a fresh load of that scene
/// at load "The City 2" tap Enter             # a name with spaces goes in double quotes
/// after 10 frames screenshot shot.png        # relative to the line before
/// at frame 900 quit
/// </code>
/// Lines run in file order: each waits for the one before it, then for its own time. Other actions: "press K",
/// "release K", "tap K" (release the next frame), "click X Y [left|right|middle]", "click NAME [button]", "move X Y",
/// "move NAME", "dump PATH",
/// "screenshot PATH", "quit".
/// </summary>
public sealed class InputScript
{
    public const int MaxFileBytes = 1 << 20;

    public InputScript(IReadOnlyList<ScriptCommand> commands) => Commands = commands;

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public static InputScript Parse(string text)
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = Words(line, i + 1);
            if (words.Length == 0) continue;
            commands.Add(new LineParser(i + 1, words).Parse());
        }
        return new InputScript(commands);
    }

    /// <summary>The words of a line, split at white space; a word in double quotes may hold spaces ("The City 2").</summary>
    static string[] Words(string line, int lineNumber)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i]))
            {
                i++;
                continue;
            }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new ScriptParseException(lineNumber, "a quoted name is not closed");
                words.Add(line[(i + 1)..end]);
                i = end + 1;
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line[start..i]);
        }
        return words.ToArray();
    }

    /// <summary>Reads and parses a script file; a file over <see cref="MaxFileBytes"/> throws
    /// <see cref="InvalidDataException"/> without being read whole.</summary>
    public static InputScript Load(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // devices report no length, so the cap is kept while reading
        var buffer = new byte[MaxFileBytes + 1];
        int total = 0, n;
        while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
        if (total > MaxFileBytes) throw new InvalidDataException("the script is larger than 1 MiB");
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), detectEncodingFromByteOrderMarks: true);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Key names as scripts write them: the enum names in any case, plus a few short forms.</summary>
    public static bool TryParseKey(string word, out Key key)
    {
        key = Key.None;
        switch (word.ToLowerInvariant())
        {
            case "up": key = Key.UpArrow; return true;
            case "down": key = Key.DownArrow; return true;
            case "left": key = Key.LeftArrow; return true;
            case "right": key = Key.RightArrow; return true;
            case "esc": key = Key.Escape; return true;
            case "ctrl": key = Key.LeftControl; return true;
            case "shift": key = Key.LeftShift; return true;
            case "alt": key = Key.LeftAlt; return true;
        }
        if (word.Length == 1 && word[0] is >= '0' and <= '9')
        {
            key = Key.Alpha0 + (word[0] - '0');
            return true;
        }
        if (word.Length == 0 || char.IsDigit(word[0])) return false;
        return Enum.TryParse(word, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    struct LineParser(int line, string[] words)
    {
        int at;

        public ScriptCommand Parse()
        {
            ScriptAnchor anchor;
            double when = 0;
            string? scene = null;
            var delay = ScriptSpan.None;
            string first = Next("a time (\"at ...\" or \"after ...\")").ToLowerInvariant();
            if (first == "after")
            {
                anchor = ScriptAnchor.Previous;
                delay = Span("a delay (\"after 10 frames\" or \"after 0.5s\")");
            }
            else if (first == "at")
            {
                string what = Next("\"frame N\", a time in seconds, \"scene NAME\", \"load NAME\" or \"visible NAME\"");
                switch (what.ToLowerInvariant())
                {
                    case "frame":
                        anchor = ScriptAnchor.Frame;
                        when = WholeNumber(Next("a frame number"), "a frame number");
                        break;
                    case "scene" or "load" or "visible":
                        anchor = what.ToLowerInvariant() switch
                        {
                            "scene" => ScriptAnchor.Scene,
                            "load" => ScriptAnchor.Load,
                            _ => ScriptAnchor.Visible,
                        };
                        scene = Next(anchor == ScriptAnchor.Visible ? "a UI element name" : "a scene name");
                        if (Peek()?.StartsWith('+') == true)
                        {
                            string plus = words[at];
                            if (plus == "+") at++;
                            else words[at] = plus[1..];
                            delay = Span("a delay after \"+\"");
                        }
                        break;
                    default:
                        anchor = ScriptAnchor.Seconds;
                        at--;
                        var s = Span("a time");
                        if (s.InFrames) throw Fail($"'{what}' is not a time: write \"at frame N\" or \"at {what}s\"");
                        when = s.Amount;
                        break;
                }
            }
            else throw Fail($"a line starts with \"at\" or \"after\", not '{words[0]}'");

            var cmd = ParseAction(anchor, when, scene, delay);
            if (at < words.Length) throw Fail($"unexpected '{words[at]}' after the command");
            return cmd;
        }

        ScriptCommand ParseAction(ScriptAnchor anchor, double when, string? scene, ScriptSpan delay)
        {
            string verb = Next("an action (press, release, tap, hold, click, move, dump, screenshot, quit)").ToLowerInvariant();
            var c = new ScriptCommand(line, anchor, when, scene, delay, ScriptAction.Quit);
            switch (verb)
            {
                case "press": return c with { Action = ScriptAction.Press, Key = KeyWord() };
                case "release": return c with { Action = ScriptAction.Release, Key = KeyWord() };
                case "tap": return c with { Action = ScriptAction.Tap, Key = KeyWord() };
                case "hold":
                {
                    var key = KeyWord();
                    string f = Next("\"for\" and a span");
                    if (!f.Equals("for", StringComparison.OrdinalIgnoreCase)) throw Fail($"expected \"for\", not '{f}'");
                    var span = Span("a span (\"60 frames\" or \"1.5s\")");
                    if (span.Amount <= 0) throw Fail("a hold lasts more than nothing");
                    return c with { Action = ScriptAction.Hold, Key = key, Duration = span };
                }
                case "click":
                {
                    string? target = PointOrTarget(out var p);
                    var button = MouseButton.Left;
                    if (Peek() is { } b)
                    {
                        at++;
                        button = b.ToLowerInvariant() switch
                        {
                            "left" => MouseButton.Left,
                            "right" => MouseButton.Right,
                            "middle" => MouseButton.Middle,
                            _ => throw Fail($"a mouse button is left, right or middle, not '{b}'"),
                        };
                    }
                    return c with { Action = ScriptAction.Click, Point = p, Button = button, Target = target };
                }
                case "move":
                {
                    string? target = PointOrTarget(out var p);
                    return c with { Action = ScriptAction.Move, Point = p, Target = target };
                }
                case "dump": return c with { Action = ScriptAction.Dump, Path = FilePath() };
                case "screenshot": return c with { Action = ScriptAction.Screenshot, Path = FilePath() };
                case "quit": return c;
                default: throw Fail($"unknown action '{verb}'");
            }
        }

        string FilePath()
        {
            string w = Next("a file path");
            foreach (char ch in w)
                if (char.IsControl(ch)) throw Fail($"a file path may not hold a control character (U+{(int)ch:X4})");
            return w;
        }

        Key KeyWord()
        {
            string w = Next("a key name");
            if (!TryParseKey(w, out var key)) throw Fail($"unknown key '{w}'");
            return key;
        }

        /// <summary>"X Y", or the name of a UI element (a word that does not start with a digit).</summary>
        string? PointOrTarget(out Vector2 point)
        {
            point = default;
            string? w = Peek();
            if (w != null && w.Length > 0 && !char.IsDigit(w[0]) && w[0] != '.' && w[0] != '-')
            {
                at++;
                return w;
            }
            point = PointWords();
            return null;
        }

        Vector2 PointWords()
        {
            float x = (float)Number(Next("an x coordinate"), "an x coordinate");
            float y = (float)Number(Next("a y coordinate"), "a y coordinate");
            return new Vector2(x, y);
        }

        /// <summary>"N frames", "N frame", "Ns", "N s", "N sec", "N seconds".</summary>
        ScriptSpan Span(string what)
        {
            string w = Next(what);
            string num = w, unit;
            int u = 0;
            while (u < w.Length && (char.IsDigit(w[u]) || w[u] == '.')) u++;
            if (u < w.Length)
            {
                num = w[..u];
                unit = w[u..];
            }
            else unit = Next($"a unit after {w} (frames or s)");
            double amount = Number(num, what);
            switch (unit.ToLowerInvariant())
            {
                case "frame" or "frames" or "f":
                    if (amount != Math.Floor(amount)) throw Fail($"'{num}' frames is not a whole number");
                    if (amount > int.MaxValue) throw Fail($"'{num}' frames is more than {int.MaxValue} frames");
                    return new ScriptSpan(amount, true);
                case "s" or "sec" or "secs" or "second" or "seconds":
                    return new ScriptSpan(amount, false);
                default:
                    throw Fail($"unknown unit '{unit}': use frames or s");
            }
        }

        double Number(string w, string what)
        {
            if (!double.TryParse(w, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v) || v < 0)
                throw Fail($"'{w}' is not {what} (a number, 0 or more)");
            return v;
        }

        int WholeNumber(string w, string what)
        {
            if (!int.TryParse(w, NumberStyles.None, CultureInfo.InvariantCulture, out int v)) throw Fail($"'{w}' is not {what}");
            return v;
        }

        string? Peek() => at < words.Length ? words[at] : null;

        string Next(string what)
        {
            if (at >= words.Length) throw Fail($"missing {what}");
            return words[at++];
        }

        ScriptParseException Fail(string message) => new(line, message);
    }
}
