using System.Globalization;

namespace Desktop;

/// <summary>The host's command line.</summary>
sealed class HostOptions
{
    public string? Scene;
    public int Frames;
    public string? ScreenshotPath;
    public bool Headless;
    public bool Offline;
    public string Platform = "android";
    public bool Help;

    public const string Usage =
        """
        Patrol Hauler

        usage: PatrolHauler [options]

          --scene NAME          start in the named scene (default: the first of the build list)
          --frames N            quit after N frames
          --screenshot PATH     save the last frame as a PNG (folders are created)
          --headless            no window: run the game loop on a fixed 1/60 s clock, with no drawing or sound
          --offline             treat the internet as unreachable
          --platform P          android (default: the phone build, with on-screen controls and the back key)
                                or desktop
          --help                show this text

        keys: Escape is the back key; F12 saves a screenshot into ./screenshots
        """;

    /// <summary>Parses "--flag value" and "--flag=value"; error is set when the line is not understood.</summary>
    public static HostOptions Parse(string[] args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i], name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (name)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    o.Headless = true;
                    break;
                case "--offline":
                    o.Offline = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrEmpty(o.Scene)) error = "--scene needs a scene name";
                    break;
                case "--frames":
                    string? n = Value();
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                        error = $"--frames needs a positive whole number, not '{n}'";
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrEmpty(o.ScreenshotPath)) error = "--screenshot needs a file path";
                    break;
                case "--platform":
                    string? p = Value()?.ToLowerInvariant();
                    if (p is "android" or "desktop") o.Platform = p;
                    else error = $"--platform is android or desktop, not '{p}'";
                    break;
                default:
                    error = $"unknown option '{arg}'";
                    break;
            }
            if (error != null) break;
        }
        return o;
    }
}
