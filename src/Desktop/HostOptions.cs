/*
 * Turns the command-line arguments into one object of settings, whose initial values are the
 * defaults. Parse walks the arguments once, reads a value through its local Value function where
 * an option needs one, and stops at the first argument it cannot accept. It reports that through
 * the error output and returns the partly filled object anyway, so callers must look at error
 * before using the options. Nothing is checked across options, and files named here are not
 * opened.
 */
using System.Globalization;

namespace Desktop;

/// <summary>The host's command line.</summary>
sealed class HostOptions
{
    public string? Scene;
    /// <summary>
    /// Zero means no frame limit was given; Parse accepts only positive numbers.
    /// </summary>
    public int Frames;
    public string? ScreenshotPath;
    public bool Headless;
    public bool Offline;
    /// <summary>
    /// Either "android" or "desktop", in lower case whatever the case typed.
    /// </summary>
    public string Platform = "android";
    public bool Help;
    public string? ScriptPath;
    /// <summary>
    /// Zero means no soak run was asked for.
    /// </summary>
    public double SoakSeconds;
    public int Seed = 1;
    public string? FpsReportPath;
    public bool FixedClock;
    /// <summary>--real-time: headless frames paced to real time even with a script or a frame count.</summary>
    public bool RealTime;
    public bool TestAds;
    /// <summary>--window WxH: the window's size for this run (0: the remembered size).</summary>
    public int WindowWidth, WindowHeight;
    /// <summary>--window-mode: the window mode for this run (null: the player's setting).</summary>
    public Game.Settings.WindowMode? WindowMode;
    /// <summary>4x multisampling; by default on only where a GPU render device exists (software GL cannot afford it).</summary>
    public bool Msaa = HasGpuRenderDevice();
    /// <summary>--msaa was given: it wins over the player's graphics quality.</summary>
    public bool MsaaGiven;
    /// <summary>--shadow-map off: the flat projected shadows instead of the sun's shadow map.</summary>
    public bool ShadowMap = true;

    /// <summary>
    /// Looks for render nodes such as /dev/dri/renderD128, which Linux makes for GPU drivers. Where
    /// that folder is missing, as on other systems, or cannot be read, the answer is false and
    /// multisampling starts off.
    /// </summary>
    static bool HasGpuRenderDevice()
    {
        try { return Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri", "renderD*").Any(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Written by hand, so a new option needs both a line here and a case in Parse.
    /// </summary>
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
          --script PATH         play an input script (see the README); it can dump state, take screenshots and quit
          --soak SECONDS        headless: cycle through every scene and level with random input for SECONDS of
                                the fixed clock; exit 0 when no exception, NaN pose or memory growth was seen
          --seed N              the soak's random input seed (default 1)
          --fps-report PATH     window: run unpaced and write frames per second and frame times as JSON at the end
          --fixed-clock         window: every frame advances the game by exactly 1/60 s, as --headless does, so a
                                script plays out the same in a window as without one
          --real-time           headless: pace the frames to real time also with a script or --frames (a script's
                                clicks then come at a player's pace)
          --window WxH          open the window at that size (default: the size the player left it at)
          --window-mode M       windowed, borderless or fullscreen for this run (default: the player's setting)
          --test-ads            show the test banner and interstitials (without it the desktop has no ad fill)
          --shadow-map on|off   the sun's shadow map (default on) or flat projected shadows
          --msaa on|off         4x multisampling (default: on when a GPU render device exists, off on software GL)
          --help                show this text

        keys: Escape is the back key; F12 saves a screenshot into ./screenshots (or the data folder's screenshots/)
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
            // Splits at the first equals sign: "--seed=5" gives the name "--seed" and the value
            // "5", and "--script=a=b" keeps "a=b" as its value. An index above 2 requires at least
            // one letter of name, so "--=x" stays whole and ends up as an unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Gives the inline value if there is one, even an empty one, or else takes the next
            // argument and moves i past it, so it must be called once per option. An argument
            // starting with "--" is not taken, which leaves null in "--scene --headless"; a single
            // dash is fine, so "--seed -5" works.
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
                case "--msaa":
                    string? m = Value();
                    o.MsaaGiven = true;
                    if (m == "on") o.Msaa = true;
                    else if (m == "off") o.Msaa = false;
                    else error = $"--msaa takes on or off, not '{m}'";
                    break;
                case "--window":
                    string? size = Value();
                    // "1280x720" splits into two parts. A missing value gives null and "1280"
                    // gives one part, and the pattern below rejects both.
                    var parts = size?.Split('x');
                    // The checks run left to right and stop at the first failure, so parts is
                    // indexed only when it holds two entries. NumberStyles.None admits digits
                    // alone, which rules out signs and spaces.
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowWidth)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out o.WindowHeight)
                        || o.WindowWidth < 320 || o.WindowHeight < 200)
                        error = $"--window takes WIDTHxHEIGHT (at least 320x200), not '{size}'";
                    break;
                case "--window-mode":
                    // Lowered first, so "Fullscreen" is accepted too; a missing value stays null
                    // and falls through to the error.
                    string? wm = Value()?.ToLowerInvariant();
                    if (wm == "windowed") o.WindowMode = Game.Settings.WindowMode.Windowed;
                    else if (wm == "borderless") o.WindowMode = Game.Settings.WindowMode.Borderless;
                    else if (wm == "fullscreen") o.WindowMode = Game.Settings.WindowMode.Fullscreen;
                    else error = $"--window-mode is windowed, borderless or fullscreen, not '{wm}'";
                    break;
                case "--test-ads":
                    o.TestAds = true;
                    break;
                case "--shadow-map":
                    string? sm = Value();
                    if (sm == "on") o.ShadowMap = true;
                    else if (sm == "off") o.ShadowMap = false;
                    else error = $"--shadow-map takes on or off, not '{sm}'";
                    break;
                case "--fixed-clock":
                    o.FixedClock = true;
                    break;
                case "--real-time":
                    o.RealTime = true;
                    break;
                case "--scene":
                    o.Scene = Value();
                    // Catches both a missing value and an empty one, as in "--scene=".
                    if (string.IsNullOrEmpty(o.Scene)) error = "--scene needs a scene name";
                    break;
                case "--frames":
                    string? n = Value();
                    // Digits only, so "-5" and "1.5" fail to parse, as does a number too large for
                    // an int; "0" parses but is refused by the second test.
                    if (!int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0)
                        error = $"--frames needs a positive whole number, not '{n}'";
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrEmpty(o.ScreenshotPath)) error = "--screenshot needs a file path";
                    break;
                case "--platform":
                    string? p = Value()?.ToLowerInvariant();
                    // Assigned only when the name is known, so a wrong one leaves the default in
                    // place.
                    if (p is "android" or "desktop") o.Platform = p;
                    else error = $"--platform is android or desktop, not '{p}'";
                    break;
                case "--script":
                    o.ScriptPath = Value();
                    if (string.IsNullOrEmpty(o.ScriptPath)) error = "--script needs a file path";
                    break;
                case "--soak":
                    string? sec = Value();
                    // Fractions and exponents are allowed: "0.5" and "1e3" both work, always with
                    // a point as the decimal sign. "NaN" and "Infinity" parse as doubles as well,
                    // so the finite test has to turn them away.
                    if (!double.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out o.SoakSeconds)
                        || !double.IsFinite(o.SoakSeconds) || o.SoakSeconds <= 0)
                        error = $"--soak needs a positive number of seconds, not '{sec}'";
                    // A soak run implies headless. No option sets this back to false, so the order
                    // on the command line does not matter.
                    o.Headless = true;
                    break;
                case "--seed":
                    string? seed = Value();
                    // A leading sign is allowed, so negative seeds are valid. A failed parse
                    // writes 0 over the default of 1, one more reason to check error first.
                    if (!int.TryParse(seed, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out o.Seed))
                        error = $"--seed needs a whole number, not '{seed}'";
                    break;
                case "--fps-report":
                    o.FpsReportPath = Value();
                    if (string.IsNullOrEmpty(o.FpsReportPath)) error = "--fps-report needs a file path";
                    break;
                default:
                    // Also reached by a stray word that no option took as its value. The whole
                    // argument is quoted, including any part after the equals sign.
                    error = $"unknown option '{arg}'";
                    break;
            }
            // Stops at once, so the message describes the first mistake and a later one cannot
            // replace it.
            if (error != null) break;
        }
        return o;
    }
}
