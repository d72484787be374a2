/*
 * Drives a game by keeping its entities and running their behaviours phase by phase.
 * RefreshLiveState is the centre of the lifecycle: adding a component, switching Enabled or
 * changing an entity's activity leads there, and it wakes the behaviour, enters it in or removes
 * it from the phase lists and queues its Start. Frame then walks those lists and calls only
 * behaviours that have started. Destroy merely queues, and ProcessDestroys empties the queues near
 * the end of the frame, while DestroyImmediate acts at once. Build holds wake-ups back until the
 * outermost build has finished.
 */
using System.Numerics;
using Platform.Input;

namespace Platform.Core;

/// <summary>
/// One running game: entities, behaviours, clocks and services. A frame runs, in order: input, the fixed steps the
/// scaled time owes (behaviour fixed steps, physics and its contact callbacks, fixed-step waits), update, routines and
/// scheduled operations, late update, the host's render, the GUI pass, end-of-frame waits, pending destroys, a
/// pending scene load.
/// </summary>
public sealed partial class Engine : IDisposable
{
    /// <summary>
    /// Indexes into Behaviour.listIndex. Two lists must not share a slot, and a new phase needs a
    /// longer array there.
    /// </summary>
    const int SlotUpdate = 0, SlotFixed = 1, SlotLate = 2, SlotGui = 3;

    /// <summary>
    /// Kept in creation order, so the single-result lookups return the oldest match.
    /// </summary>
    readonly List<Entity> entities = new();
    readonly BehaviourList updates = new(SlotUpdate), fixedUpdates = new(SlotFixed), lateUpdates = new(SlotLate), guis = new(SlotGui);
    readonly List<Behaviour> pendingStart = new();
    readonly List<Behaviour> pendingAwake = new();
    readonly List<Entity> pendingDestroyEntities = new();
    readonly List<Behaviour> pendingDestroyBehaviours = new();
    /// <summary>
    /// Due times are in game-time seconds; one of e and b is set and the other is null.
    /// </summary>
    readonly List<(double due, Entity? e, Behaviour? b)> delayedDestroys = new();
    readonly List<IEngineSystem> systems = new();
    /// <summary>
    /// Depth of nested Build calls. While it is above zero, RefreshLiveState does nothing.
    /// </summary>
    int building;

    public EngineOptions Options { get; }
    public Time Time { get; } = new();
    public Log Log { get; }
    public RoutineScheduler Routines { get; }
    internal InvokeScheduler Invokes { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; } = new();
    public bool QuitRequested { get; private set; }
    public bool InFrame { get; private set; }

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        Log = new Log(Options.LogToStderr);
        Routines = new RoutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Scenes = new SceneManager(this);
    }

    public IReadOnlyList<Entity> Entities => entities;
    public IReadOnlyList<IEngineSystem> Systems => systems;

    /// <summary>
    /// Systems are called in the order they were added, and adding the same one twice has no
    /// effect, so it is not stepped twice per frame.
    /// </summary>
    public void AddSystem(IEngineSystem system)
    {
        if (!systems.Contains(system)) systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems)
            if (s is T t) return t;
        return null;
    }

    public void Quit() => QuitRequested = true;

    // ---- entities ----

    public Entity CreateEntity(string name, Transform? parent = null)
    {
        var e = new Entity(this, name);
        entities.Add(e);
        e.Registered = true;
        if (parent != null) e.Transform.SetParent(parent, false);
        return e;
    }

    public Entity CreateEntity(string name, Entity? parent) => CreateEntity(name, parent?.Transform);

    /// <summary>Entities created inside run their wake-up and enable only when the outermost build ends, after the
    /// builder has set their fields, as when a scene is loaded.</summary>
    public void Build(Action build)
    {
        building++;
        try { build(); }
        finally
        {
            // Must run even when the builder throws, or the depth would stay above zero and no
            // later component would wake. An inner build goes from 2 to 1 and leaves the flush to
            // the outer one.
            building--;
            if (building == 0) FlushPendingAwake();
        }
    }

    public T Build<T>(Func<T> build)
    {
        T result = default!;
        Build(() => { result = build(); });
        return result;
    }

    public Entity Instantiate(Prefab prefab, Vector3? position = null, Quaternion? rotation = null, Transform? parent = null)
    {
        // Done inside a build so that Awake and OnEnable already see the clone's name, parent and
        // placement.
        return Build(() =>
        {
            var e = prefab.Build(this);
            e.Name = prefab.Name + "(Clone)";
            if (parent != null) e.Transform.SetParent(parent, false);
            if (position.HasValue) e.Transform.Position = position.Value;
            if (rotation.HasValue) e.Transform.Rotation = rotation.Value;
            return e;
        });
    }

    /// <summary>Keeps a root entity (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(Entity e) => e.Transform.Root.Entity.Persistent = true;

    // ---- lookups (active entities only, except where said) ----

    public Entity? Find(string name)
    {
        // "Ship/Door/Handle" looks up "Ship" among all active entities, then passes "Door/Handle"
        // to its transform. A name with its slash at index 0 is compared whole, like a name
        // without one.
        int slash = name.IndexOf('/');
        if (slash > 0)
        {
            var root = Find(name[..slash]);
            var t = root?.Transform.Find(name[(slash + 1)..]);
            return t != null && t.Entity.ActiveInHierarchy ? t.Entity : null;
        }
        foreach (var e in entities)
            if (e.Name == name && e.ActiveInHierarchy && !e.PendingDestroy) return e;
        return null;
    }

    public Entity? FindWithTag(string tag)
    {
        foreach (var e in entities)
            if (e.Tag == tag && e.ActiveInHierarchy && !e.PendingDestroy) return e;
        return null;
    }

    public List<Entity> FindAllWithTag(string tag)
    {
        var list = new List<Entity>();
        foreach (var e in entities)
            if (e.Tag == tag && e.ActiveInHierarchy && !e.PendingDestroy) list.Add(e);
        return list;
    }

    /// <summary>
    /// Without includeInactive the component's own Enabled flag counts too, not just the entity's
    /// activity. Entities waiting to be destroyed are left out either way.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var e in entities)
        {
            if (e.PendingDestroy || (!includeInactive && !e.ActiveInHierarchy)) continue;
            foreach (var c in e.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var e in entities)
        {
            if (e.PendingDestroy || (!includeInactive && !e.ActiveInHierarchy)) continue;
            foreach (var c in e.components)
                if (c is T t && !c.IsDestroyed && (includeInactive || c.Enabled)) list.Add(t);
        }
        return list;
    }

    // ---- lifecycle ----

    internal void OnComponentAdded(Behaviour b)
    {
        if (building > 0) { pendingAwake.Add(b); return; }
        RefreshLiveState(b);
    }

    void FlushPendingAwake()
    {
        // index loop: wake-ups may add components
        for (int i = 0; i < pendingAwake.Count; i++) RefreshLiveState(pendingAwake[i]);
        pendingAwake.Clear();
    }

    internal void OnEntityActivityChanged(Entity e, bool active)
    {
        // Comes before the build check, so routines stop on deactivation even while a build is
        // under way.
        if (!active) Routines.StopAllOf(e);
        if (building > 0) return;
        // copy: callbacks may add components
        int n = e.components.Count;
        // The first bound leaves out components added by callbacks, which were refreshed when they
        // were added; the second guards against callbacks that shrink the list.
        for (int i = 0; i < n && i < e.components.Count; i++) RefreshLiveState(e.components[i]);
    }

    /// <summary>
    /// Compares the state a behaviour should have with the one it has and acts only on a
    /// difference, so repeated calls raise no second OnEnable or OnDisable.
    /// </summary>
    internal void RefreshLiveState(Behaviour b)
    {
        if (building > 0 || b.IsDestroyed || b.entity == null) return;
        var e = b.entity;
        if (!b.awoken)
        {
            // Awake waits for the entity's first active moment but ignores Enabled: a disabled
            // component on an active entity is woken.
            if (!e.ActiveInHierarchy) return;
            // Set before the call, so an Awake that switches Enabled and lands here again does not
            // run twice.
            b.awoken = true;
            Call(b, static x => x.CallAwake());
            // Awake may have destroyed its own behaviour through DestroyImmediate.
            if (b.IsDestroyed) return;
        }
        bool live = b.Enabled && e.ActiveInHierarchy && !e.PendingDestroy;
        if (live == b.isEnabledLive) return;
        // Set before the callbacks, so code in OnEnable or OnDisable that comes back here compares
        // against the new state.
        b.isEnabledLive = live;
        if (live)
        {
            var type = b.GetType();
            if (MethodCache.Overrides(type, "Update")) updates.Add(b);
            if (MethodCache.Overrides(type, "FixedUpdate")) fixedUpdates.Add(b);
            if (MethodCache.Overrides(type, "LateUpdate")) lateUpdates.Add(b);
            if (MethodCache.Overrides(type, "OnGUI")) guis.Add(b);
            // Start runs once in a behaviour's life, so enabling it again later queues nothing.
            // startQueued prevents a second entry when it is switched off and on while still
            // waiting.
            if (!b.started && !b.startQueued) { b.startQueued = true; pendingStart.Add(b); }
            Call(b, static x => x.CallOnEnable());
        }
        else
        {
            // No override check is needed here, since Remove ignores a behaviour that is not in
            // the list.
            updates.Remove(b); fixedUpdates.Remove(b); lateUpdates.Remove(b); guis.Remove(b);
            Call(b, static x => x.CallOnDisable());
        }
        foreach (var s in systems) s.BehaviourLiveChanged(b, live);
    }

    void RunPendingStarts()
    {
        // The count is read anew on each pass, so a behaviour that becomes live inside another's
        // Start gets its own Start in this same run.
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var b = pendingStart[i];
            b.startQueued = false;
            if (b.started || b.IsDestroyed) continue;
            if (!b.isEnabledLive) continue; // queued again when it is next enabled
            b.started = true;
            Call(b, static x => x.CallStart());
        }
        pendingStart.Clear();
    }

    /// <summary>
    /// Keeps an exception in one behaviour from ending the phase for the others: it is logged, and
    /// goes further only when RethrowExceptions is set.
    /// </summary>
    void Call(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception ex) { ReportException(ex, b); }
    }

    internal void ReportException(Exception ex, Behaviour? source)
    {
        Log.Error($"{source?.ToString() ?? "engine"}: {ex}");
        if (Options.RethrowExceptions) throw new BehaviourException(source, ex);
    }

    // ---- destroy ----

    public void Destroy(Entity e, float delaySeconds = 0f)
    {
        if (e.IsDestroyed) return;
        // With game time at 10 and a delay of 2.5 the entry is due at 12.5 and is acted on at the
        // end of the first frame that reaches it. A zero or negative delay means the end of the
        // current frame.
        if (delaySeconds > 0f) { delayedDestroys.Add((Time.GameTimeD + delaySeconds, e, null)); return; }
        if (e.PendingDestroy) return;
        // Hides the entity from the engine's lookups at once and stops its behaviours from
        // becoming live again. Those already live keep running until ProcessDestroys.
        e.PendingDestroy = true;
        pendingDestroyEntities.Add(e);
    }

    public void Destroy(Behaviour b, float delaySeconds = 0f)
    {
        if (b.IsDestroyed) return;
        if (delaySeconds > 0f) { delayedDestroys.Add((Time.GameTimeD + delaySeconds, null, b)); return; }
        if (!pendingDestroyBehaviours.Contains(b)) pendingDestroyBehaviours.Add(b);
    }

    /// <summary>Destroys at once, with disable and destroy callbacks; children go first.</summary>
    public void DestroyImmediate(Entity e)
    {
        if (e.IsDestroyed) return;
        // Backwards, because a destroyed child detaches itself and the indexes after it would
        // shift.
        for (int i = e.Transform.ChildCount - 1; i >= 0; i--) DestroyImmediate(e.Transform.GetChild(i).Entity);
        Routines.StopAllOf(e);
        // detach is false so that the list being walked is not changed by the call; it is emptied
        // in one go afterwards.
        for (int i = e.components.Count - 1; i >= 0; i--) DestroyComponentNow(e.components[i], false);
        e.components.Clear();
        e.IsDestroyed = true;
        // Detaching can recompute the entity's activity, so it comes after the components are gone
        // and there is nothing left to wake.
        e.Transform.SetParent(null, false);
        if (e.Registered) { entities.RemoveFromEnd(e); e.Registered = false; }
    }

    public void DestroyImmediate(Behaviour b) => DestroyComponentNow(b, true);

    /// <summary>
    /// The order matters to subclasses: OnDisable if live, then routines and scheduled calls are
    /// stopped, then OnDestroy, which a behaviour that never woke does not get. IsDestroyed is set
    /// after that, so GetComponent still finds the behaviour during its own callbacks.
    /// </summary>
    void DestroyComponentNow(Behaviour b, bool detach)
    {
        if (b.IsDestroyed) return;
        if (b.isEnabledLive)
        {
            b.isEnabledLive = false;
            updates.Remove(b); fixedUpdates.Remove(b); lateUpdates.Remove(b); guis.Remove(b);
            Call(b, static x => x.CallOnDisable());
            foreach (var s in systems) s.BehaviourLiveChanged(b, false);
        }
        Routines.StopAll(b);
        Invokes.CancelAllOf(b);
        if (b.awoken) Call(b, static x => x.CallOnDestroy());
        b.IsDestroyed = true;
        foreach (var s in systems) s.BehaviourDestroyed(b);
        if (detach) b.entity?.components.Remove(b);
    }

    /// <summary>
    /// Timed destroys that have come due join the queues first and are carried out in the same
    /// pass. The index loops also take in entries that callbacks append to the queue being walked;
    /// a behaviour queued during the entity loop waits for the next frame.
    /// </summary>
    void ProcessDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Time.GameTimeD;
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var d = delayedDestroys[i];
                // The margin absorbs rounding in the clock: an entry due at 2.0 goes when the time
                // reads 1.9999999999.
                if (d.due > now + 1e-9) continue;
                delayedDestroys.RemoveAt(i);
                if (d.e != null) Destroy(d.e);
                if (d.b != null) Destroy(d.b);
            }
        }
        for (int i = 0; i < pendingDestroyBehaviours.Count; i++) DestroyComponentNow(pendingDestroyBehaviours[i], true);
        pendingDestroyBehaviours.Clear();
        for (int i = 0; i < pendingDestroyEntities.Count; i++) DestroyImmediate(pendingDestroyEntities[i]);
        pendingDestroyEntities.Clear();
    }

    /// <summary>Tears down every entity that is not kept across loads (used by scene loads).</summary>
    internal void DestroySceneEntities()
    {
        foreach (var s in systems) s.SceneUnloading();
        delayedDestroys.Clear();
        for (int i = entities.Count - 1; i >= 0; i--)
        {
            // Destroying a root also removes its children, so the list can shrink by several
            // entries: if it drops from 10 to 6, indexes 8 to 6 no longer exist and are skipped.
            if (i >= entities.Count) continue;
            var e = entities[i];
            if (e.Transform.Parent == null && !e.Persistent) DestroyImmediate(e);
        }
        // Kept entities may still have behaviours waiting for Start, so the queue is filtered and
        // not cleared.
        pendingStart.RemoveAll(static b => b.IsDestroyed);
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real time.</summary>
    public void Frame(double realDeltaSeconds, IFrameHost? host = null)
    {
        InFrame = true;
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame(Time.UnscaledDeltaTime);
        // The phase loops skip behaviours that have not started, so those created since the last
        // frame must start here to take part in the first fixed step.
        RunPendingStarts();

        while (Time.TakeFixedStep())
        {
            Time.InFixedStep = true;
            float dt = Time.FixedDeltaTime;
            // The count is taken once: with three entries at the start, one added at index 3
            // during the loop waits for the next step. Entries removed meanwhile read as null.
            int n = fixedUpdates.Count;
            for (int i = 0; i < n; i++)
            {
                var b = fixedUpdates[i];
                if (b != null && b.started) Call(b, static x => x.CallFixedUpdate());
            }
            for (int i = 0; i < systems.Count; i++) systems[i].FixedStep(dt);
            Routines.ResumeKind(Routine.WaitKind.FixedStep);
            Time.InFixedStep = false;
            // Lets behaviours created during this step start before the next one, when the frame
            // owes several.
            RunPendingStarts();
        }

        RunPendingStarts();
        {
            int n = updates.Count;
            for (int i = 0; i < n; i++)
            {
                var b = updates[i];
                if (b != null && b.started) Call(b, static x => x.CallUpdate());
            }
        }
        Routines.ResumeFrameWaits();
        Invokes.Fire();
        float fdt = Time.DeltaTime;
        for (int i = 0; i < systems.Count; i++) systems[i].AfterUpdate(fdt);
        {
            int n = lateUpdates.Count;
            for (int i = 0; i < n; i++)
            {
                var b = lateUpdates[i];
                if (b != null && b.started) Call(b, static x => x.CallLateUpdate());
            }
        }
        for (int i = 0; i < systems.Count; i++) systems[i].AfterLateUpdate(fdt);

        host?.Render(this);
        // Sits between the two host calls, because RenderGui draws what this pass collects.
        GuiPass();
        host?.RenderGui(this);

        Routines.ResumeKind(Routine.WaitKind.EndOfFrame);
        ProcessDestroys();
        // Compaction moves entries to new indexes, so it is done only here, when no phase loop is
        // running.
        updates.Compact(); fixedUpdates.Compact(); lateUpdates.Compact(); guis.Compact();
        InFrame = false;
        // Runs after InFrame is cleared and the destroy queues are worked off, so FrameEnded
        // handlers see the result of the load.
        Scenes.ProcessPendingLoad();
        FrameEnded?.Invoke();
    }

    /// <summary>Raised after each frame, after a pending scene load (the host's hook for autosave and dumps).</summary>
    public event Action? FrameEnded;

    /// <summary>Raised around the GUI pass so the GUI system can reset and collect its draw list.</summary>
    public event Action? GuiPassStarting, GuiPassEnded;

    void GuiPass()
    {
        GuiPassStarting?.Invoke();
        int n = guis.Count;
        for (int i = 0; i < n; i++)
        {
            var b = guis[i];
            if (b != null && b.started) Call(b, static x => x.CallOnGUI());
        }
        GuiPassEnded?.Invoke();
    }

    /// <summary>Runs frames of a fixed length (tests and the headless host).</summary>
    public void Step(int frames = 1, double frameSeconds = 1.0 / 60.0)
    {
        for (int i = 0; i < frames; i++) Frame(frameSeconds);
    }

    /// <summary>Runs frames until the given span of real time has passed.</summary>
    public void RunFor(double seconds, double frameSeconds = 1.0 / 60.0)
    {
        // Rounds up, so 0.55 seconds in frames of 0.1 takes 6 frames. The small subtraction keeps
        // a quotient such as 6.0000000000001, a rounding error, from adding a seventh.
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-9);
        Step(frames, frameSeconds);
    }

    /// <summary>
    /// Disposes only the systems that implement IDisposable; entities get no OnDisable or OnDestroy
    /// from it.
    /// </summary>
    public void Dispose()
    {
        foreach (var s in systems) (s as IDisposable)?.Dispose();
    }
}

/// <summary>An exception thrown by a behaviour, rethrown when <see cref="EngineOptions.RethrowExceptions"/> is set.</summary>
internal sealed class BehaviourException(Behaviour? source, Exception inner)
    : Exception($"{source?.ToString() ?? "engine"}: {inner.Message}", inner)
{
    /// <summary>
    /// Null when the error was reported without a behaviour; the message then begins with "engine".
    /// </summary>
    public Behaviour? Behaviour { get; } = source;
}
