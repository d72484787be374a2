namespace Platform.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A test on one parameter: a bool or trigger set (<see cref="AnimatorConditionMode.If"/>) or not, a
/// number above, below, equal to or not equal to the threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f)
{
    public static AnimatorCondition If(string parameter) => new(parameter, AnimatorConditionMode.If);
    public static AnimatorCondition IfNot(string parameter) => new(parameter, AnimatorConditionMode.IfNot);
    public static AnimatorCondition Greater(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Greater, threshold);
    public static AnimatorCondition Less(string parameter, float threshold) => new(parameter, AnimatorConditionMode.Less, threshold);
    public static AnimatorCondition EqualTo(string parameter, float value) => new(parameter, AnimatorConditionMode.Equals, value);
    public static AnimatorCondition NotEqualTo(string parameter, float value) => new(parameter, AnimatorConditionMode.NotEqual, value);
}

public sealed class AnimatorParameter(string name, AnimatorParameterType type, float defaultValue)
{
    public string Name { get; } = name;
    public AnimatorParameterType Type { get; } = type;
    /// <summary>Bools and triggers: non-zero is set.</summary>
    public float DefaultValue { get; set; } = defaultValue;
}

/// <summary>A switch from one state (or from any state) to another, taken at once when all conditions hold and,
/// with an exit time, once the state's normalised time has reached it.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        this.conditions = (AnimatorCondition[])conditions.Clone();
    }

    internal readonly AnimatorCondition[] conditions;

    /// <summary>Null for a transition from any state.</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public IReadOnlyList<AnimatorCondition> Conditions => conditions;
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Any-state transitions only: may it re-enter the state that already plays.</summary>
    public bool CanTransitionToSelf { get; set; }
}

/// <summary>A named state of a layer, playing one clip (or none) at a speed.</summary>
public sealed class AnimatorState
{
    internal readonly List<AnimatorTransition> transitions = new();
    internal readonly List<StateMachineBehaviour> behaviours = new();

    /// <summary>The state's behaviours, called in the order added.</summary>
    public IReadOnlyList<StateMachineBehaviour> Behaviours => behaviours;

    public T AddBehaviour<T>(T behaviour) where T : StateMachineBehaviour
    {
        behaviours.Add(behaviour);
        return behaviour;
    }

    internal AnimatorState(string name, AnimationClip? clip, int layer)
    {
        Name = name;
        Clip = clip;
        Layer = layer;
    }

    public string Name { get; }
    public AnimationClip? Clip { get; set; }
    public int Layer { get; }
    public float Speed { get; set; } = 1f;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    public float Length => Clip?.Length ?? 0f;

    public override string ToString() => Name;
}

public sealed class AnimatorLayer
{
    internal readonly List<AnimatorState> states = new();
    internal readonly List<AnimatorTransition> anyState = new();

    internal AnimatorLayer(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    /// <summary>How much this layer's pose replaces the layers below (layer 0 always counts fully).</summary>
    public float DefaultWeight { get; set; } = 1f;
    /// <summary>Whether behaviours get <c>OnAnimatorIK</c> for this layer.</summary>
    public bool IKPass { get; set; } = true;
    /// <summary>The state entered when the animator starts; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState? FindState(string name)
    {
        foreach (var s in states)
            if (s.Name == name) return s;
        return null;
    }
}

/// <summary>
/// What an <see cref="Animator"/> plays: parameters and, per layer, named states with clips and the transitions
/// between them. One controller can drive many animators; their parameter values and states are their own.
/// </summary>
public sealed class AnimatorController
{
    readonly List<AnimatorLayer> layers = new();
    readonly List<AnimatorParameter> parameters = new();

    public AnimatorController() => layers.Add(new AnimatorLayer("Base Layer", 0));

    public IReadOnlyList<AnimatorLayer> Layers => layers;
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name, layers.Count);
        layers.Add(l);
        return l;
    }

    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var existing = FindParameter(name);
        if (existing != null) return existing;
        var p = new AnimatorParameter(name, type, defaultValue);
        parameters.Add(p);
        return p;
    }

    public AnimatorParameter? FindParameter(string name)
    {
        foreach (var p in parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>Adds a state to a layer (made as needed); the first state of a layer is its default.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, int layer = 0)
    {
        while (layers.Count <= layer) AddLayer("Layer " + layers.Count);
        var l = layers[layer];
        if (l.FindState(name) != null) throw new ArgumentException($"layer {layer} already has a state named '{name}'");
        var s = new AnimatorState(name, clip, layer);
        l.states.Add(s);
        l.DefaultState ??= s;
        return s;
    }

    public AnimatorState? FindState(string name, int layer = 0) =>
        layer >= 0 && layer < layers.Count ? layers[layer].FindState(name) : null;

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, params AnimatorCondition[] conditions)
    {
        if (from.Layer != to.Layer) throw new ArgumentException("a transition stays within one layer");
        var t = new AnimatorTransition(from, to, conditions);
        from.transitions.Add(t);
        return t;
    }

    /// <summary>A transition between states of layer 0, by name.</summary>
    public AnimatorTransition AddTransition(string from, string to, params AnimatorCondition[] conditions) =>
        AddTransition(Require(from, 0), Require(to, 0), conditions);

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(null, to, conditions);
        layers[to.Layer].anyState.Add(t);
        return t;
    }

    AnimatorState Require(string name, int layer) =>
        FindState(name, layer) ?? throw new ArgumentException($"no state named '{name}' in layer {layer}");
}
