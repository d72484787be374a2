/*
 * Ties a component to the entity that holds it and to the engine that runs it. Subclasses override
 * the protected lifecycle hooks, and the engine reaches them through the internal Call wrappers.
 * The internal flags record how far a component has got (woken, queued for Start, started, live)
 * and are written by the engine as it moves the component along. The lookup, routine, invoke and
 * destroy helpers forward to the entity or to engine services, so they work only once the
 * component has been added to an entity.
 */
using System.Collections;

namespace Platform.Core;

/// <summary>
/// Base of every component. The engine calls the lifecycle methods a subclass overrides (see <see cref="Engine"/>
/// for the order within a frame); a method that is not overridden costs nothing per frame.
/// </summary>
public abstract partial class Behaviour
{
    /// <summary>
    /// Null until Entity.AddComponent sets it; a component that already has an entity is refused
    /// there, so it cannot move to another one. Destroying the component does not reset it.
    /// </summary>
    internal Entity? entity;
    bool enabled = true;
    internal bool awoken, started, isEnabledLive, startQueued;
    /// <summary>
    /// Index of this behaviour in the update, fixed, late and GUI lists, in that order, or -1 when
    /// absent. It lets BehaviourList remove an entry without searching.
    /// </summary>
    internal readonly int[] listIndex = { -1, -1, -1, -1 };

    /// <summary>
    /// Throws instead of returning null, so a constructor that touches Transform, Engine or Time
    /// fails with the type's name in the message.
    /// </summary>
    public Entity Entity => entity ?? throw new InvalidOperationException($"{GetType().Name} is not on an entity");
    public Transform Transform => Entity.Transform;
    public Engine Engine => Entity.Engine;
    public string Name => Entity.Name;
    public string Tag => Entity.Tag;
    public bool IsDestroyed { get; internal set; }

    // engine services, for behaviours
    public Time Time => Engine.Time;
    public Log Log => Engine.Log;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            // Before attachment only the flag is stored, and AddComponent applies it later: a
            // component added with Enabled false to an active entity still gets Awake, but no
            // OnEnable or Start.
            if (entity != null && !IsDestroyed) Engine.RefreshLiveState(this);
        }
    }

    /// <summary>Enabled and on an entity active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => isEnabledLive;

    // ---- lifecycle, overridden by subclasses ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void FixedUpdate() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnGUI() { }
    protected virtual void OnDestroy() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnGUI() => OnGUI();
    internal void CallOnDestroy() => OnDestroy();

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => Entity.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => Entity.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Entity.GetComponentsInChildren<T>(includeInactive);
    public Entity? Find(string name) => Engine.Find(name);
    public Entity? FindWithTag(string tag) => Engine.FindWithTag(tag);
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => Engine.FindObjectOfType<T>(includeInactive);

    // ---- routines ----
    public Routine StartRoutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine method of this behaviour with the given name (an iterator with at most one argument).</summary>
    public Routine StartRoutine(string methodName, object? argument = null) =>
        Engine.Routines.Start(this, MethodCache.InvokeRoutine(this, methodName, argument), methodName);

    /// <summary>
    /// Only the StartRoutine overload that takes a method name passes that name to the scheduler;
    /// the IEnumerator overload passes null.
    /// </summary>
    public void StopRoutine(string methodName) => Engine.Routines.StopByName(this, methodName);
    public void StopRoutine(Routine? routine) { if (routine != null) Engine.Routines.Stop(routine); }
    public void StopAllRoutines() => Engine.Routines.StopAll(this);

    // ---- operations scheduled by name ----
    public void Invoke(string methodName, float delaySeconds) => Engine.Invokes.Schedule(this, methodName, delaySeconds, -1f);
    public void InvokeRepeating(string methodName, float delaySeconds, float repeatSeconds) =>
        Engine.Invokes.Schedule(this, methodName, delaySeconds, repeatSeconds);
    public void CancelInvoke() => Engine.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Engine.Invokes.IsPending(this, methodName);

    // ---- scene operations ----
    public void Destroy(Entity target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);
    public void Destroy(Behaviour target, float delaySeconds = 0f) => Engine.Destroy(target, delaySeconds);

    /// <summary>
    /// Reads the field and not the Entity property, which would throw for an unattached component
    /// while an error is being reported.
    /// </summary>
    public override string ToString() => entity == null ? GetType().Name : $"{entity.Name} ({GetType().Name})";
}
