/*
 * Advances legacy animations and animators once per frame and acts as the reflection hub for their
 * callbacks. Components register themselves and remember their list index; unregistering only
 * blanks the slot, so a component may drop out while the frame loop is running. AfterUpdate runs
 * the legacy animations first, then the animators, and closes the blanks last. Clip playback calls
 * back into Dispatch to deliver events, and the animators ask ReceivesIK which behaviours to call.
 * Both lookups are cached by type, so reflection runs once per type, or per type and name.
 */
using System.Reflection;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// Advances and samples every live legacy animation and animator after update (before late update), with scaled
/// time, then runs the animators' inverse-kinematics passes. Also delivers clip events by name.
/// </summary>
public sealed class AnimationSystem : IEngineSystem
{
    enum Arg { None, String, Float, Int, Event }

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    readonly Engine engine;
    readonly List<Animation?> animations = new();
    readonly List<Animator?> animators = new();
    /// <summary>
    /// Keyed by the behaviour's concrete type and the event name. A failed search is stored too,
    /// with a null method, so it isn't repeated.
    /// </summary>
    readonly Dictionary<(Type, string), (MethodInfo? Method, Arg Arg)> eventMethods = new();
    readonly Dictionary<Type, bool> ikReceivers = new();
    readonly HashSet<string> reportedMissing = new();
    /// <summary>
    /// Blank slots in both lists together since the last Compact.
    /// </summary>
    int holes;

    public AnimationSystem(Engine engine) => this.engine = engine;

    internal Engine Engine => engine;
    public int AnimationCount => animations.Count - CountHoles(animations);
    public int AnimatorCount => animators.Count - CountHoles(animators);

    static int CountHoles<T>(List<T?> list) where T : class
    {
        int n = 0;
        foreach (var x in list) if (x == null) n++;
        return n;
    }

    internal void Register(Animation a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animations.Count;
        animations.Add(a);
    }

    /// <summary>
    /// The slot is set to null, not removed, because removal would shift later components and make
    /// their systemIndex wrong, and would make a running AfterUpdate loop skip one.
    /// </summary>
    internal void Unregister(Animation a)
    {
        if (a.systemIndex < 0) return;
        animations[a.systemIndex] = null;
        a.systemIndex = -1;
        holes++;
    }

    internal void Register(Animator a)
    {
        if (a.systemIndex >= 0) return;
        a.systemIndex = animators.Count;
        animators.Add(a);
    }

    internal void Unregister(Animator a)
    {
        if (a.systemIndex < 0) return;
        animators[a.systemIndex] = null;
        a.systemIndex = -1;
        holes++;
    }

    /// <summary>
    /// Count is read again on each step, so a component registered during the loop is still
    /// advanced this frame. Compacting waits until both loops have ended, since it moves entries.
    /// </summary>
    void IEngineSystem.AfterUpdate(float dt)
    {
        for (int i = 0; i < animations.Count; i++) animations[i]?.Advance(dt);
        for (int i = 0; i < animators.Count; i++) animators[i]?.Advance(dt);
        if (holes > 0) Compact();
    }

    /// <summary>
    /// Slides live entries down in order and rewrites their systemIndex. With [A, null, B], B moves
    /// from 1 to 0 + 1 = 1 and the tail is cut to leave two entries.
    /// </summary>
    void Compact()
    {
        int w = 0;
        for (int r = 0; r < animations.Count; r++)
        {
            var a = animations[r];
            if (a == null) continue;
            a.systemIndex = w;
            animations[w++] = a;
        }
        animations.RemoveRange(w, animations.Count - w);
        w = 0;
        for (int r = 0; r < animators.Count; r++)
        {
            var a = animators[r];
            if (a == null) continue;
            a.systemIndex = w;
            animators[w++] = a;
        }
        animators.RemoveRange(w, animators.Count - w);
        holes = 0;
    }

    void IEngineSystem.BehaviourDestroyed(Behaviour b)
    {
        if (b is Animation a) Unregister(a);
        else if (b is Animator m) Unregister(m);
    }

    // ---- events ----

    /// <summary>Calls the event's method on every live behaviour of the entity that has one.</summary>
    internal void Dispatch(Entity target, AnimationEvent e)
    {
        // Counts only active receivers: a disabled behaviour that has the method does not stop the
        // warning below.
        bool received = false;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var b = components[i];
            if (!b.IsActiveAndEnabled) continue;
            var (method, arg) = EventMethod(b.GetType(), e.FunctionName);
            if (method == null) continue;
            received = true;
            object?[]? args = arg switch
            {
                Arg.None => null,
                Arg.String => [e.StringParameter],
                Arg.Float => [e.FloatParameter],
                Arg.Int => [e.IntParameter],
                _ => [e],
            };
            try { method.Invoke(b, args); }
            catch (TargetInvocationException ex) { engine.ReportException(ex.InnerException ?? ex, b); }
        }
        // Add returns false for a pair already seen, so each entity name and event name warns
        // once.
        if (!received && reportedMissing.Add(target.Name + "/" + e.FunctionName))
            engine.Log.Warning($"animation event '{e.FunctionName}' on '{target.Name}' has no receiver");
    }

    (MethodInfo?, Arg) EventMethod(Type type, string name)
    {
        if (eventMethods.TryGetValue((type, name), out var found)) return found;
        found = (null, Arg.None);
        // Walks from the concrete type to its bases one level at a time, because reflection on a
        // derived type does not return private methods of its bases. The most derived usable match
        // wins.
        for (var t = type; t != null && found.Item1 == null; t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var p = m.GetParameters();
                // Null marks a signature that can't take an event, such as two parameters; the
                // search then goes on to other overloads and base types.
                Arg? arg = p.Length == 0 ? Arg.None
                    : p.Length > 1 ? null
                    : p[0].ParameterType == typeof(string) ? Arg.String
                    : p[0].ParameterType == typeof(float) ? Arg.Float
                    : p[0].ParameterType == typeof(int) ? Arg.Int
                    : p[0].ParameterType == typeof(AnimationEvent) ? Arg.Event
                    : null;
                if (arg == null) continue;
                found = (m, arg.Value);
                break;
            }
        }
        eventMethods[(type, name)] = found;
        return found;
    }

    /// <summary>True when the behaviour's type overrides the inverse-kinematics callback.</summary>
    internal bool ReceivesIK(Behaviour b)
    {
        var type = b.GetType();
        if (ikReceivers.TryGetValue(type, out bool r)) return r;
        var m = type.GetMethod("OnAnimatorIK", Flags, [typeof(int)]);
        // GetMethod also finds the declaration in Behaviour itself, so only a declaring type other
        // than Behaviour means there is something to call.
        r = m != null && m.DeclaringType != typeof(Behaviour);
        ikReceivers[type] = r;
        return r;
    }
}
