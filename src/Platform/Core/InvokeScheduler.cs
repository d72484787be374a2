/*
 * Keeps a list of delayed calls by method name and runs the due ones when Fire is called. Schedule
 * resolves the name through MethodCache.Action and appends an entry; Cancel only marks entries,
 * and Fire drops the marked ones at its end. Due times are on the scaled clock GameTimeD, so
 * delays do not run down while the time scale is 0.
 */
using System.Reflection;

namespace Platform.Core;

/// <summary>Operations scheduled by name after a delay of game time, optionally repeating.</summary>
internal sealed class InvokeScheduler
{
    sealed class Pending
    {
        public required Behaviour Target;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        public float Repeat;
        public bool Cancelled;
    }

    readonly Engine engine;
    readonly List<Pending> pending = new();

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    public int Count => pending.Count;

    internal void Schedule(Behaviour target, string name, float delay, float repeat)
    {
        var m = MethodCache.Action(target.GetType(), name);
        if (m == null)
        {
            engine.Log.Warning($"Invoke: {target.GetType().Name} has no method {name}()");
            return;
        }
        pending.Add(new Pending
        {
            Target = target, Name = name, Method = m, Due = engine.Time.GameTimeD + Math.Max(0f, delay), Repeat = repeat,
        });
    }

    internal void Cancel(Behaviour target, string? name)
    {
        // Marking keeps list positions fixed, so a method invoked from Fire can cancel entries
        // while Fire is still indexing the list.
        foreach (var p in pending)
            if (p.Target == target && (name == null || p.Name == name)) p.Cancelled = true;
    }

    internal void CancelAllOf(Behaviour target) => Cancel(target, null);

    internal bool IsPending(Behaviour target, string name)
    {
        foreach (var p in pending)
            if (!p.Cancelled && p.Target == target && p.Name == name) return true;
        return false;
    }

    internal void Fire()
    {
        if (pending.Count == 0) return;
        double now = engine.Time.GameTimeD;
        // Entries scheduled by the invoked methods land past n and wait for the next Fire, even
        // with no delay.
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pending[i];
            if (p.Cancelled || p.Due > now + 1e-9) continue;
            if (p.Target.IsDestroyed) { p.Cancelled = true; continue; }
            // Counts from the old due time, so lateness does not add up: due at 1.0 with repeat
            // 0.5, a Fire at 1.7 runs it once and leaves it due at 1.5. Set before the call, so a
            // Cancel inside the method still holds.
            if (p.Repeat > 0f) p.Due += p.Repeat;
            else p.Cancelled = true;
            try { p.Method.Invoke(p.Target, null); }
            catch (TargetInvocationException ex) { engine.ReportException(ex.InnerException ?? ex, p.Target); }
        }
        pending.RemoveAll(static p => p.Cancelled);
    }

    internal void Clear() => pending.Clear();
}
