using System.Numerics;
using System.Text;
using Game.Level;
using Game.Scenes.Level;
using PatrolHauler.Testing;
using Platform.Core;
using Platform.Input;
using Platform.Maths;
using Platform.Packages.Paths;
using Platform.Packages.Vehicles;
using Platform.Rendering;
using Platform.Scripting;

namespace E2E.Tests;

/// <summary>A key pressed or released, <see cref="Offset"/> frames after the script's last lead-in line ran.</summary>
public readonly record struct KeyChange(int Offset, Key Key, bool Down);

/// <summary>What <see cref="KeyboardDrive.Record"/> produced: the key changes and where the car was.</summary>
public sealed class DriveRecording
{
    public readonly List<KeyChange> Changes = new();
    /// <summary>Frames after the lead-in's last line when the success panel first showed (-1: never).</summary>
    public int SuccessOffset = -1;
    /// <summary>The followed vehicle's position at the end of each frame asked for, by offset.</summary>
    public readonly Dictionary<int, Vector3> Positions = new();
    public float TopSpeed;
    public string? Failure;

    /// <summary>The key changes as script lines, each "after N frames" from the line before, with the extra lines
    /// given by offset (dumps, screenshots) merged in at their frames.</summary>
    public string ToScript(IEnumerable<(int Offset, string Action)>? extra = null)
    {
        var lines = Changes.Select(c => (c.Offset, Order: 0, Text: $"{(c.Down ? "press" : "release")} {KeyWord(c.Key)}")).ToList();
        if (extra != null) lines.AddRange(extra.Select(e => (e.Offset, Order: 1, Text: e.Action)));
        var sb = new StringBuilder();
        int at = 0;
        foreach (var (offset, _, text) in lines.OrderBy(l => l.Offset).ThenBy(l => l.Order))
        {
            sb.Append("after ").Append(offset - at).Append(" frames ").Append(text).Append('\n');
            at = offset;
        }
        return sb.ToString();
    }

    static string KeyWord(Key k) => k switch
    {
        Key.UpArrow => "Up",
        Key.DownArrow => "Down",
        Key.LeftArrow => "Left",
        Key.RightArrow => "Right",
        _ => k.ToString(),
    };
}

/// <summary>
/// Produces the keyboard part of an input script by driving the real game headless, in this process, the way the
/// script player will replay it: the same build list and engine options as the game binary, the same lead-in script
/// (its host lines are ignored), frames of exactly 1/60 s. Once the lead-in's last line has run (the START click), a
/// keyboard-only driver takes over: it presses and releases the arrow keys each frame, steering bang-bang with
/// hysteresis toward the level's route and holding its speed by pressing Up or Down, until the success panel shows and
/// the car stands. The key changes are counted in frames from the lead-in's last line, so a script that ends with the
/// same lead-in and continues with "after N frames" lines replays the drive frame for frame.
/// </summary>
public static class KeyboardDrive
{
    public const double FrameSeconds = 1.0 / 60.0;
    public const string SuccessPanel = "success";

    /// <summary>The game headless in this process, as the binary starts it: the phone build, offline, at the splash.</summary>
    internal static Engine GameEngine(string data)
    {
        var engine = new Engine(new EngineOptions
        {
            Platform = "android",
            Offline = true,
            DataDirectory = data,
            StreamingAssetsDirectory = Path.Combine(Path.GetDirectoryName(GameProcess.GameDll)!, "StreamingAssets"),
        });
        Game.Ads.AdsHost.Attach(engine);
        Game.Scenes.BuildList.Register(engine);
        engine.Scenes.Load(0);
        return engine;
    }

    /// <param name="leadIn">The script up to and including the line that starts the level.</param>
    /// <param name="level">The level driven: its route in the level scene's world layout.</param>
    /// <param name="probes">Offsets at which to note the vehicle's position; <paramref name="afterSuccess"/> frames after
    /// the success panel showed is noted too, under its offset.</param>
    public static DriveRecording Record(string leadIn, int level, IEnumerable<int> probes, int afterSuccess = 30,
        int maxFrames = 60 * 240)
    {
        var script = InputScript.Parse(leadIn);
        var player = new ScriptPlayer(script);
        var rec = new DriveRecording();
        var wanted = new HashSet<int>(probes);
        string data = Path.Combine(Path.GetTempPath(), "ph-e2e", "drive-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var engine = GameEngine(data);

            var hostLines = new List<ScriptCommand>();
            Func<string, Vector2?> locate = name => UiLocator.Locate(engine, name);
            Driver? driver = null;
            int startFrame = -1, endOffset = int.MaxValue;
            for (int n = 0; n < maxFrames; n++)
            {
                player.Advance(ScriptPlayer.ClockOf(engine, n * FrameSeconds), hostLines, locate);
                hostLines.Clear();
                int frame = engine.Time.FrameCount + 1;
                if (startFrame < 0 && player.LinesRun == script.Commands.Count) startFrame = frame;
                int offset = startFrame < 0 ? -1 : frame - startFrame;

                if (offset >= 0)
                {
                    driver ??= Driver.Find(engine, level);
                    driver?.Decide(engine, offset, rec);
                }
                Feed(engine.Input, player, driver);
                engine.Frame(FrameSeconds);
                if (offset < 0) continue;

                if (rec.SuccessOffset < 0 && UiLocator.Find(engine, SuccessPanel) != null)
                {
                    rec.SuccessOffset = offset;
                    endOffset = offset + afterSuccess;
                    wanted.Add(endOffset);
                }
                if (wanted.Contains(offset) && Followed(engine) is { } pos) rec.Positions[offset] = pos;
                if (offset >= endOffset && offset >= wanted.Max() && driver is { AllReleased: true }) break;
            }
            if (startFrame < 0) rec.Failure = "the lead-in never finished: waiting on line " + player.Waiting?.Line;
            else if (driver == null) rec.Failure = "no vehicle to drive, or no route for level " + level;
            else if (rec.SuccessOffset < 0) rec.Failure = $"no success within {maxFrames} frames; the car is at {Followed(engine)}";
            if (driver != null) rec.TopSpeed = driver.TopSpeed;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
        return rec;
    }

    /// <summary>What the camera follows: the player's vehicle, as the state dump reports it.</summary>
    static Vector3? Followed(Engine engine) =>
        engine.FindWithTag(RenderWorld.MainCameraTag)?.GetComponent<CarFollowCamera>()?.Target is { } t && !t.Entity.IsDestroyed
            ? t.Position : null;

    /// <summary>The script's keys and pointer merged with the driver's keys, as the window host merges the script with
    /// the devices.</summary>
    static void Feed(InputState input, ScriptPlayer player, Driver? driver)
    {
        for (int k = 1; k <= (int)Key.Pause; k++) input.FeedKey((Key)k, player.IsHeld((Key)k) || driver?.IsHeld((Key)k) == true);
        if (player.PointerActive)
        {
            if (input.FrameCount > 0) input.FeedMouseDelta(player.Pointer - input.PointerPosition);
            input.FeedPointer(player.Pointer);
        }
        for (int b = 0; b < 3; b++) input.FeedMouseButton((MouseButton)b, player.IsHeld((MouseButton)b));
    }

    /// <summary>
    /// The keyboard driver. Where to go is the analog autopilot's reckoning (pure pursuit from the rear axle, a speed
    /// that allows for bends, ramps, traffic and the stop); how is four keys. Steering: the wanted steer is compared
    /// with the steering axis the keys have built up, a key is pressed when the axis is a band away and let go once it
    /// has crossed over. Speed: Up below the wanted speed, Down well above it (only while rolling forward, so it never
    /// reverses), nothing in between.
    /// </summary>
    sealed class Driver
    {
        const float SteerBand = 0.1f, SpeedBelow = 0.4f, SpeedAbove = 0.8f;

        readonly VehicleController vc;
        readonly RouteFollower follower;
        Key steerKey = Key.None, speedKey = Key.None;

        public float TopSpeed { get; private set; }
        public bool AllReleased => steerKey == Key.None && speedKey == Key.None;

        Driver(VehicleController vc, IReadOnlyList<Vector3> route, List<PathMover> traffic)
        {
            this.vc = vc;
            // gentler than the analogue autopilot: keys only give full or no throttle and steering
            follower = new RouteFollower(vc, route, traffic, new RouteTuning
            {
                Cruise = 12f, Lateral = 3f, Deceleration = 1.4f, Slack = 1.5f, GoalFactor = 0.5f, GoalMinimum = 1f,
                ArriveOnLastLeg = 1f, ArriveAnywhere = 0.4f,
            });
        }

        public static Driver? Find(Engine engine, int level)
        {
            var cam = engine.FindWithTag(RenderWorld.MainCameraTag);
            var route = cam?.GetComponent<LevelGuide>()?.Route(level);
            var vc = cam?.GetComponent<CarFollowCamera>()?.Target?.Entity.GetComponentInParent<VehicleController>();
            if (route == null || route.Count < 2 || vc == null || vc.Wheels.Count == 0) return null;
            return new Driver(vc, route, engine.FindObjectsOfType<PathMover>().ToList());
        }

        public bool IsHeld(Key key) => key != Key.None && (key == steerKey || key == speedKey);

        public void Decide(Engine engine, int offset, DriveRecording rec)
        {
            var (steer, want) = follower.Reckon();
            float speed = vc.Speed;
            TopSpeed = MathF.Max(TopSpeed, speed);

            // steering keys against the axis they have built up so far
            float axis = engine.Input.GetAxis(VehicleController.SteerAxis);
            Key s = steerKey;
            if (follower.Arrived) s = Key.None;
            else if (s == Key.RightArrow && axis >= steer || s == Key.LeftArrow && axis <= steer) s = Key.None;
            else if (s == Key.None && axis < steer - SteerBand) s = Key.RightArrow;
            else if (s == Key.None && axis > steer + SteerBand) s = Key.LeftArrow;

            Key v;
            if (speed < want - SpeedBelow) v = Key.UpArrow;
            else if (speed > want + SpeedAbove && speed > 0.6f) v = Key.DownArrow;
            else if (speedKey == Key.DownArrow && speed > want && speed > 0.3f) v = Key.DownArrow; // brake to the mark
            else v = Key.None;

            Change(ref steerKey, s, offset, rec);
            Change(ref speedKey, v, offset, rec);
        }

        static void Change(ref Key held, Key now, int offset, DriveRecording rec)
        {
            if (held == now) return;
            if (held != Key.None) rec.Changes.Add(new KeyChange(offset, held, false));
            if (now != Key.None) rec.Changes.Add(new KeyChange(offset, now, true));
            held = now;
        }
    }
}
