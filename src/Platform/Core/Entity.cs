/*
 * Holds a node's components and works out whether it is active in the hierarchy. SetActive and a
 * change of parent both lead to RecomputeActivity, which updates a cached flag, walks down the
 * children and tells the engine to refresh the components concerned. AddComponent attaches a
 * behaviour and hands it to the engine, which may wake it before the call returns. The component
 * lookups search this entity, its subtree or its ancestors and skip destroyed components.
 */
namespace Platform.Core;

/// <summary>A named, tagged node of the scene with a transform and components.</summary>
public sealed class Entity
{
    public const string Untagged = "Untagged";

    /// <summary>
    /// In the order added, which decides which match GetComponent returns.
    /// </summary>
    internal readonly List<Behaviour> components = new();
    bool activeSelf = true;
    /// <summary>
    /// Cached: true when this entity and all its ancestors have activeSelf set. Only
    /// RecomputeActivity changes it after construction.
    /// </summary>
    bool activeInHierarchy;

    public Engine Engine { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;
    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer { get; set; }
    public bool IsDestroyed { get; internal set; }
    /// <summary>
    /// Set by Engine.Destroy; the entity stays in place until the engine works off its queue.
    /// </summary>
    internal bool PendingDestroy;
    internal bool Persistent;
    internal bool Registered;

    internal Entity(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        // A new entity has no parent and no components, so the flag can be set without notifying
        // the engine.
        activeInHierarchy = true;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !IsDestroyed;
    public bool CompareTag(string tag) => Tag == tag;
    public IReadOnlyList<Behaviour> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        // Under an inactive parent this only records the wish: the recompute finds no change, and
        // the value takes effect when the parent becomes active.
        activeSelf = value;
        RecomputeActivity();
    }

    internal void OnParentChanged() => RecomputeActivity();

    void RecomputeActivity()
    {
        bool parentActive = Transform.Parent?.Entity.activeInHierarchy ?? true;
        bool now = activeSelf && parentActive;
        // Children depend on this flag, so if it has not changed nothing below can have changed
        // either and the walk stops.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // children first on deactivation, parents first on activation, as a designer expects
        if (now)
        {
            Engine.OnEntityActivityChanged(this, true);
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.RecomputeActivity();
        }
        else
        {
            for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).Entity.RecomputeActivity();
            Engine.OnEntityActivityChanged(this, false);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Behaviour, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Behaviour
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        if (component.entity != null) throw new InvalidOperationException("component already belongs to an entity");
        // Must come before OnComponentAdded, which can run Awake and OnEnable inside this call,
        // and those may use Entity. Fields the caller sets after AddComponent returns are too late
        // for Awake, unless the call is made inside Engine.Build.
        component.entity = this;
        components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends to the given list without clearing it, which lets the subtree and ancestor searches
    /// gather everything in one list.
    /// </summary>
    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
        return into;
    }

    /// <summary>
    /// Depth first: this entity, then the whole subtree of the first child before the second.
    /// Components with Enabled false are found too, since only the entity's activity is tested.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).Entity.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        CollectInChildren(includeInactive, into);
        return into;
    }

    void CollectInChildren<T>(bool includeInactive, List<T> into) where T : class
    {
        // Ends the whole branch, as nothing below an inactive entity can be active.
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(into);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).Entity.CollectInChildren(includeInactive, into);
    }

    /// <summary>This entity's component or the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips this level but keeps climbing, because an inactive entity can have active
            // ancestors.
            if (!includeInactive && !t.Entity.ActiveInHierarchy) continue;
            var c = t.Entity.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= new List<T>();
        for (var t = Transform; t != null; t = t.Parent)
            if (includeInactive || t.Entity.ActiveInHierarchy) t.Entity.GetComponents(into);
        return into;
    }

    public override string ToString() => Name;
}
