/*
 * Runs IEnumerator bodies step by step, each pausing on the object it yields.
 * RoutineScheduler.Start runs a body to its first wait; Advance does the stepping and SetWait
 * turns the yielded object into the Kind and data stored on the Routine. ResumeFrameWaits then
 * polls frame, time, condition and request waits, while ResumeKind releases the routines paused on
 * one given kind. Stopping or finishing sets IsDone, and Compact takes such routines off the list
 * after a resume pass.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>Something a routine can wait on: a web request, a scene load.</summary>
public interface IYieldRequest
{
    bool IsDone { get; }
}

/// <summary>Wait this many seconds of game time (stops while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time (goes on while the time scale is 0).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>
/// The condition is first tested in a ResumeFrameWaits pass, not at the yield, so one that is
/// already true still pauses the routine.
/// </summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// The reverse of WaitUntil: the routine goes on once the condition returns false.
/// </summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

/// <summary>
/// Ends only through ResumeKind(FixedStep). It carries no data, so one shared instance serves all
/// waits.
/// </summary>
public sealed class WaitFixedStep
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>
/// Ends only through ResumeKind(EndOfFrame); ResumeFrameWaits passes it over.
/// </summary>
public sealed class WaitEndOfFrame
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Shorthands for the wait objects.</summary>
public static class Wait
{
    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitUntil Until(Func<bool> c) => new(c);
    public static WaitWhile While(Func<bool> c) => new(c);
    public static WaitFixedStep FixedStep => WaitFixedStep.Instance;
    public static WaitEndOfFrame EndOfFrame => WaitEndOfFrame.Instance;
}

/// <summary>A running routine; it can itself be yielded to wait for its end.</summary>
public sealed class Routine : IYieldRequest
{
    internal enum WaitKind { None, NextFrame, GameTime, RealTime, Until, While, FixedStep, EndOfFrame, Request }

    internal readonly Behaviour Owner;
    internal readonly string? Name;
    /// <summary>
    /// Nested enumerators: the top one is being stepped, and those below wait for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal WaitKind Kind;
    /// <summary>
    /// An absolute time, on the game or the real clock depending on Kind.
    /// </summary>
    internal double Until;
    internal int ResumeFrame;
    internal Func<bool>? Condition;
    internal IYieldRequest? Request;

    public bool IsDone { get; internal set; }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner; Name = name; Stack.Push(body);
    }
}

/// <summary>Runs the routines of all behaviours at the points of the frame where their waits end.</summary>
public sealed class RoutineScheduler
{
    readonly Engine engine;
    readonly List<Routine> running = new();
    /// <summary>
    /// Set when a listed routine ends, so Compact can skip its sweep when nothing has.
    /// </summary>
    bool dirty;

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    public int Count => running.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var r = new Routine(owner, body, name);
        if (owner.IsDestroyed || owner.entity == null || !owner.Entity.ActiveInHierarchy)
        {
            engine.Log.Warning($"routine {name ?? "?"} not started: {owner} is inactive");
            // The caller gets a finished routine rather than null, so yielding it resumes on the
            // next frame instead of hanging.
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so the body can already be stopped by name or owner while
        // Advance runs it.
        running.Add(r);
        Advance(r); // runs to its first wait at once
        return r;
    }

    internal void Stop(Routine r)
    {
        if (r.IsDone) return;
        // Only marks the routine: the Stop methods below call this inside a foreach over the list,
        // and a resume pass may be indexing it.
        r.IsDone = true;
        dirty = true;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        foreach (var r in running)
            if (r.Owner == owner && r.Name == name) Stop(r);
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var r in running)
            if (r.Owner == owner) Stop(r);
    }

    internal void StopAllOf(Entity e)
    {
        foreach (var r in running)
            if (r.Owner.entity == e) Stop(r);
    }

    internal void StopEverything()
    {
        // Marked before the list is emptied, so a holder of one of these routines sees it as done.
        foreach (var r in running) r.IsDone = true;
        running.Clear();
    }

    /// <summary>Resumes routines whose frame, time, condition or request wait is over.</summary>
    internal void ResumeFrameWaits()
    {
        Time t = engine.Time;
        // Routines started during the pass are added past n; Start has already run them to their
        // first wait, so they are left for the next pass.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            // The 1e-9 allows for rounding in the summed clocks: 0.9999999999 passes for a wait
            // until 1. A request that is already done still waits for ResumeFrame, the frame after
            // the yield.
            bool ready = r.Kind switch
            {
                Routine.WaitKind.NextFrame => t.FrameCount >= r.ResumeFrame,
                Routine.WaitKind.GameTime => t.GameTimeD >= r.Until - 1e-9,
                Routine.WaitKind.RealTime => t.RealTimeD >= r.Until - 1e-9,
                Routine.WaitKind.Until => SafeCheck(r, r.Condition!, true),
                Routine.WaitKind.While => SafeCheck(r, r.Condition!, false),
                Routine.WaitKind.Request => r.Request!.IsDone && t.FrameCount >= r.ResumeFrame,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    internal void ResumeKind(Routine.WaitKind kind)
    {
        // Each routine is visited once, so one that yields the same kind again stays paused until
        // the next call.
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (!r.IsDone && r.Kind == kind) Advance(r);
        }
        Compact();
    }

    bool SafeCheck(Routine r, Func<bool> c, bool want)
    {
        try { return c() == want; }
        catch (Exception ex)
        {
            // A condition that throws ends its routine; otherwise it would throw again on each
            // pass.
            engine.ReportException(ex, r.Owner);
            r.IsDone = true; dirty = true;
            return false;
        }
    }

    void Advance(Routine r)
    {
        // Each turn makes one MoveNext on the top enumerator. If A yields B and B ends without
        // yielding, one call pushes B, pops it and steps A again, with no frame lost.
        while (true)
        {
            if (r.IsDone) return;
            var top = r.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                // The whole stack ends here; an outer enumerator is not resumed and cannot catch a
                // nested one's exception.
                engine.ReportException(ex, r.Owner);
                r.IsDone = true; dirty = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!more)
            {
                r.Stack.Pop();
                if (r.Stack.Count == 0) { r.IsDone = true; dirty = true; return; }
                continue; // the parent goes on at once
            }
            if (SetWait(r, top.Current)) return;
        }
    }

    /// <summary>Sets the routine's wait from what it yielded; false to run on at once (a nested routine was pushed).</summary>
    bool SetWait(Routine r, object? y)
    {
        // Each call replaces the previous wait, dropping its condition and request. Times start at
        // the current clock: WaitSeconds(2) yielded at game time 10 gives Until = 12, and zero
        // seconds is ready at the next ResumeFrameWaits pass.
        Time t = engine.Time;
        r.Condition = null; r.Request = null;
        switch (y)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame; r.ResumeFrame = t.FrameCount + 1; return true;
            case WaitSeconds w:
                r.Kind = Routine.WaitKind.GameTime; r.Until = t.GameTimeD + w.Seconds; return true;
            case WaitRealSeconds w:
                r.Kind = Routine.WaitKind.RealTime; r.Until = t.RealTimeD + w.Seconds; return true;
            case WaitUntil w:
                r.Kind = Routine.WaitKind.Until; r.Condition = w.Condition; return true;
            case WaitWhile w:
                r.Kind = Routine.WaitKind.While; r.Condition = w.Condition; return true;
            case WaitFixedStep:
                r.Kind = Routine.WaitKind.FixedStep; return true;
            case WaitEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame; return true;
            // Tested before IYieldRequest, so an object that is both is stepped as a nested body,
            // not polled.
            case IEnumerator nested:
                r.Stack.Push(nested); return false;
            case IYieldRequest req:
                // A routine waiting for its own end would never resume, so it waits one frame
                // instead.
                if (req == r) { r.Kind = Routine.WaitKind.NextFrame; r.ResumeFrame = t.FrameCount + 1; return true; }
                r.Kind = Routine.WaitKind.Request; r.Request = req; r.ResumeFrame = t.FrameCount + 1; return true;
            default:
                // anything else waits one frame, like null
                r.Kind = Routine.WaitKind.NextFrame; r.ResumeFrame = t.FrameCount + 1; return true;
        }
    }

    void Compact()
    {
        // Called only after a pass's loop, since removal shifts the indexes; until then Count
        // includes ended routines.
        if (!dirty) return;
        running.RemoveAll(static r => r.IsDone);
        dirty = false;
    }
}
