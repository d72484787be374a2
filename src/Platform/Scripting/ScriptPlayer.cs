using System.Numerics;
using Platform.Core;
using Platform.Input;

namespace Platform.Scripting;

/// <summary>Where the host's loop stands before a frame: the frame about to run, host time, the active scene.</summary>
public readonly record struct ScriptClock(int Frame, double Seconds, string Scene, int SceneLoads);

/// <summary>
/// Plays an <see cref="InputScript"/>: before each frame the host calls <see cref="Advance"/>, which runs the lines
/// now due, in order. Keyboard and pointer lines change the state the player holds (<see cref="IsHeld(Key)"/>,
/// <see cref="Pointer"/>), which the host feeds to the engine alone (<see cref="FeedTo"/>) or merged with the real
/// devices; dump, screenshot and quit lines are handed back for the host to carry out after the frame.
/// </summary>
public sealed class ScriptPlayer
{
    /// <summary>Frames between a click's press and its release.</summary>
    public const int ClickFrames = 2;

    const int KeyCount = (int)Key.Pause + 1, ButtonCount = 3;

    readonly IReadOnlyList<ScriptCommand> commands;
    readonly bool[] keys = new bool[KeyCount];
    readonly bool[] buttons = new bool[ButtonCount];
    readonly List<PendingRelease> releases = new();

    int next;
    bool anchored;
    int anchorFrame;
    double anchorSeconds;
    int lastFrame, lastLoads = -1;
    double lastSeconds;

    readonly record struct PendingRelease(Key Key, int Button, long DueFrame, double DueSeconds, bool ByFrame, bool MovesPointer, Vector2 Point);

    public ScriptPlayer(InputScript script) => commands = script.Commands;

    /// <summary>True once every line has run and every scheduled release has happened.</summary>
    public bool Finished => next >= commands.Count && releases.Count == 0;

    /// <summary>Lines run so far.</summary>
    public int LinesRun => next;

    /// <summary>The line waiting to run, if any.</summary>
    public ScriptCommand? Waiting => next < commands.Count ? commands[next] : null;

    /// <summary>The script's pointer, in reference-screen units; only meaningful when <see cref="PointerActive"/>.</summary>
    public Vector2 Pointer { get; private set; }

    /// <summary>True from the script's first click or move on, while the script runs: its pointer then replaces the
    /// mouse's position.</summary>
    public bool PointerActive { get; private set; }

    public bool IsHeld(Key key) => (uint)key < KeyCount && keys[(int)key];
    public bool IsHeld(MouseButton button) => (uint)button < ButtonCount && buttons[(int)button];

    /// <summary>Runs what is due before the frame <paramref name="clock"/> describes; host lines (dump, screenshot,
    /// quit) are added to <paramref name="hostActions"/> in order. <paramref name="locate"/> gives the canvas point
    /// of a shown UI element by name or path (null while it is not shown); lines naming an element wait for it.</summary>
    public void Advance(in ScriptClock clock, List<ScriptCommand> hostActions, Func<string, Vector2?>? locate = null)
    {
        if (lastLoads < 0) lastLoads = clock.SceneLoads - 1; // a scene loaded before the first frame counts as fresh

        for (int i = releases.Count - 1; i >= 0; i--)
        {
            var r = releases[i];
            if (r.ByFrame ? clock.Frame < r.DueFrame : clock.Seconds + 1e-9 < r.DueSeconds) continue;
            releases.RemoveAt(i);
            if (r.MovesPointer) Pointer = r.Point;
            if (r.Key != Key.None) keys[(int)r.Key] = false;
            else buttons[r.Button] = false;
        }

        while (next < commands.Count)
        {
            var c = commands[next];
            if (!anchored)
            {
                if (!AnchorReached(c, clock, locate)) break;
                anchored = true;
                (anchorFrame, anchorSeconds) = c.Anchor switch
                {
                    ScriptAnchor.Previous => (lastFrame, lastSeconds),
                    ScriptAnchor.Frame => ((int)c.At, clock.Seconds),
                    ScriptAnchor.Seconds => (clock.Frame, c.At),
                    _ => (clock.Frame, clock.Seconds),
                };
            }
            bool due = c.Delay.InFrames
                ? clock.Frame >= anchorFrame + (long)c.Delay.Amount
                : clock.Seconds + 1e-9 >= anchorSeconds + c.Delay.Amount;
            if (!due) break;
            if (c.Target != null)
            {
                if (locate?.Invoke(c.Target) is not { } point) break;
                c = c with { Point = point };
            }

            Run(c, clock, hostActions);
            anchored = false;
            lastFrame = clock.Frame;
            lastSeconds = clock.Seconds;
            lastLoads = clock.SceneLoads;
            next++;
        }
        if (Finished) PointerActive = false;
    }

    bool AnchorReached(ScriptCommand c, in ScriptClock clock, Func<string, Vector2?>? locate) => c.Anchor switch
    {
        ScriptAnchor.Visible => locate?.Invoke(c.Scene!) != null,
        ScriptAnchor.Frame => clock.Frame >= (int)c.At,
        ScriptAnchor.Seconds => clock.Seconds + 1e-9 >= c.At,
        ScriptAnchor.Scene => SameScene(clock.Scene, c.Scene),
        ScriptAnchor.Load => SameScene(clock.Scene, c.Scene) && clock.SceneLoads > lastLoads,
        _ => true,
    };

    static bool SameScene(string active, string? wanted) => string.Equals(active, wanted, StringComparison.OrdinalIgnoreCase);

    void Run(ScriptCommand c, in ScriptClock clock, List<ScriptCommand> hostActions)
    {
        switch (c.Action)
        {
            case ScriptAction.Press:
                keys[(int)c.Key] = true;
                break;
            case ScriptAction.Release:
                keys[(int)c.Key] = false;
                CancelRelease(c.Key, -1);
                break;
            case ScriptAction.Tap:
                keys[(int)c.Key] = true;
                ScheduleRelease(c.Key, -1, new ScriptSpan(1, true), clock);
                break;
            case ScriptAction.Hold:
                keys[(int)c.Key] = true;
                ScheduleRelease(c.Key, -1, c.Duration, clock);
                break;
            case ScriptAction.Click:
                Pointer = c.Point;
                PointerActive = true;
                buttons[(int)c.Button] = true;
                ScheduleRelease(Key.None, (int)c.Button, new ScriptSpan(ClickFrames, true), clock, c.Point);
                break;
            case ScriptAction.Move:
                Pointer = c.Point;
                PointerActive = true;
                break;
            default:
                hostActions.Add(c);
                break;
        }
    }

    void ScheduleRelease(Key key, int button, ScriptSpan after, in ScriptClock clock, Vector2? point = null)
    {
        CancelRelease(key, button);
        releases.Add(new PendingRelease(key, Math.Max(button, 0),
            clock.Frame + (long)after.Amount, clock.Seconds + after.Amount, after.InFrames, point.HasValue, point ?? default));
    }

    /// <summary>A newer press or release of the same key replaces an earlier scheduled release.</summary>
    void CancelRelease(Key key, int button)
    {
        for (int i = releases.Count - 1; i >= 0; i--)
            if (key != Key.None ? releases[i].Key == key : releases[i].Key == Key.None && releases[i].Button == button)
                releases.RemoveAt(i);
    }

    /// <summary>Feeds the script's state as the only input (the headless host).</summary>
    public void FeedTo(InputState input)
    {
        for (int k = 1; k < KeyCount; k++) input.FeedKey((Key)k, keys[k]);
        if (PointerActive)
        {
            if (input.FrameCount > 0) input.FeedMouseDelta(Pointer - input.PointerPosition);
            input.FeedPointer(Pointer);
        }
        for (int b = 0; b < ButtonCount; b++) input.FeedMouseButton((MouseButton)b, buttons[b]);
    }

    /// <summary>The clock for the frame the engine is about to run.</summary>
    public static ScriptClock ClockOf(Engine engine, double hostSeconds) =>
        new(engine.Time.FrameCount + 1, hostSeconds, engine.Scenes.ActiveName, engine.Scenes.LoadCount);
}
