/*
 * Runs an animator controller's states on one entity and then bends its limbs and head toward
 * goals. Each layer has a LayerRun holding its current state and unwrapped play time, kept at the
 * same index as the controller's layer. Each frame Advance takes the layers in order: it picks a
 * transition or steps the time, samples the clip, then fires its events. InverseKinematicsPass
 * follows, since its goals start from the pose just sampled; callbacks set weights and targets,
 * and Solve applies them once. Parameters are shared by the layers and live in the animator, not
 * in the controller.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.Animation;

/// <summary>The current state of one animator layer.</summary>
public readonly struct AnimatorStateInfo
{
    /// <summary>
    /// Empty when the layer does not exist or has no state.
    /// </summary>
    public string Name { get; init; }
    /// <summary>Play time over clip length; its whole part counts the passes of a looping clip.</summary>
    public float NormalizedTime { get; init; }
    public float Length { get; init; }
    public float Speed { get; init; }
    /// <summary>
    /// True for ping-pong clips as well as looping ones.
    /// </summary>
    public bool Loop { get; init; }
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: per layer one state at a time, switched by
/// <see cref="Play"/> or by transitions on its parameters. Enabling the animator starts every layer's default
/// state and resets the parameters. After sampling, behaviours on the entity get <c>OnAnimatorIK(layer)</c> to set
/// limb goals, which are solved as two-bone chains on the bones given with <see cref="SetBone"/>.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Hold makes the next evaluation show Time as it stands, with no transition or step. Fresh
    /// tells event firing that the state has just been entered. Binding belongs to BoundClip and is
    /// renewed when the state's clip differs from it.
    /// </summary>
    sealed class LayerRun
    {
        public AnimatorState? State;
        public float Time;
        public bool Hold, Fresh;
        public float Weight = 1f;
        public AnimationClip? BoundClip;
        public ClipBinding? Binding;
    }

    /// <summary>
    /// A single float carries all the parameter types: bools and triggers count as set when it is
    /// not zero, and integers are converted.
    /// </summary>
    struct Param
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    const int GoalCount = 4;

    AnimatorController? controller;
    LayerRun[] layers = [];
    readonly Dictionary<string, Param> parameters = new(StringComparer.Ordinal);
    readonly HashSet<string> warned = new(StringComparer.Ordinal);
    /// <summary>
    /// Indexed by HumanBone, with RightFoot as the highest index that fits. Unset bones stay null,
    /// and the solving steps skip them.
    /// </summary>
    readonly Transform?[] bones = new Transform?[(int)HumanBone.RightFoot + 1];
    readonly Vector3[] goalPosition = new Vector3[GoalCount];
    readonly Quaternion[] goalRotation = new Quaternion[GoalCount];
    readonly float[] goalPositionWeight = new float[GoalCount], goalRotationWeight = new float[GoalCount];
    readonly Vector3[] hintPosition = new Vector3[GoalCount];
    readonly float[] hintWeight = new float[GoalCount];
    Vector3 lookPosition;
    /// <summary>
    /// Only lookWeight is cleared on each pass; the body, head and clamp weights keep their last
    /// values.
    /// </summary>
    float lookWeight, lookBodyWeight, lookHeadWeight = 1f, lookClampWeight = 0.5f;
    /// <summary>
    /// Position in the animation system's list, or -1 while not registered. The system writes it,
    /// also when it compacts the list.
    /// </summary>
    internal int systemIndex = -1;

    public AnimatorController? Controller
    {
        get => controller;
        // Assigning restarts even when the same controller is given again, so parameter values and
        // play times are lost.
        set
        {
            controller = value;
            Restart();
        }
    }

    /// <summary>Play speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => layers.Length;

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    /// <summary>
    /// The cast drops the fraction: a stored 2.7 reads as 2.
    /// </summary>
    public int GetInteger(string name) => (int)Get(name);
    /// <summary>Sets a trigger; it stays set until a transition uses it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0f);

    public bool HasParameter(string name) => parameters.ContainsKey(name);

    /// <summary>
    /// A known parameter keeps its type whichever setter is used, so a declared trigger set through
    /// SetBool is still cleared when a transition uses it.
    /// </summary>
    void Set(string name, AnimatorParameterType type, float value)
    {
        // an undeclared parameter is made on first use
        parameters[name] = new Param { Type = parameters.TryGetValue(name, out var p) ? p.Type : type, Value = value };
    }

    /// <summary>
    /// An unknown name reads as 0, so an If condition on it fails and an IfNot condition holds.
    /// </summary>
    float Get(string name) => parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    // ---- states ----

    /// <summary>
    /// Switches a layer (-1: the first layer that has the state) to the named state. With a normalised time the state
    /// is shown at exactly that time in the coming evaluation and advances from there; without one, a state that
    /// already plays goes on and another starts from its beginning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        var state = Find(stateName, layer);
        if (state == null)
        {
            if (warned.Add(stateName)) Log.Warning($"{this}: no state named '{stateName}' in layer {layer}");
            return;
        }
        // Takes the layer from the found state, as the argument may be -1.
        var run = layers[state.Layer];
        // Negative infinity is the default argument and stands for no time given.
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (run.State != state) Enter(run, state, 0f);
            return;
        }
        // Enter must come first, because it sets Time to 0 and clears Hold, which would undo the
        // two lines after it.
        if (run.State != state) Enter(run, state, 0f);
        // A time of 0.5 on a 2 second clip gives 1 second. NaN and positive infinity start at 0,
        // as does a state without a clip, whose length is 0.
        run.Time = float.IsFinite(normalizedTime) ? normalizedTime * state.Length : 0f;
        run.Hold = true;
    }

    public bool HasState(int layer, string stateName) => controller?.FindState(stateName, layer) != null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (layer < 0 || layer >= layers.Length || layers[layer].State == null) return new AnimatorStateInfo { Name = "" };
        var run = layers[layer];
        return InfoOf(run, run.State!);
    }

    /// <summary>
    /// Time is never wrapped here: 3 seconds into a looping 2 second clip gives 1.5, one full pass
    /// and a half. A length of 0 gives 0 instead of dividing by it.
    /// </summary>
    static AnimatorStateInfo InfoOf(LayerRun run, AnimatorState s)
    {
        float length = s.Length;
        return new AnimatorStateInfo
        {
            Name = s.Name, Length = length, Speed = s.Speed,
            NormalizedTime = length > 0f ? run.Time / length : 0f,
            Loop = s.Clip != null && ClipTimeline.Resolve(WrapMode.Default, s.Clip) is WrapMode.Loop or WrapMode.PingPong,
        };
    }

    public float GetLayerWeight(int layer) => layer == 0 ? 1f : layers[layer].Weight;

    /// <summary>
    /// Calls for layer 0, which always counts fully, and for layers that don't exist are ignored.
    /// </summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer > 0 && layer < layers.Length) layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
    }

    /// <summary>
    /// A negative layer searches the layers from the lowest up, and the first one with that name
    /// wins.
    /// </summary>
    AnimatorState? Find(string name, int layer)
    {
        if (controller == null) return null;
        if (layer >= 0) return controller.FindState(name, layer);
        foreach (var l in controller.Layers)
        {
            var s = l.FindState(name);
            if (s != null) return s;
        }
        return null;
    }

    /// <summary>Makes <paramref name="state"/> the layer's state: the behaviours of the state it leaves get their
    /// exit callback first, then the new state's behaviours their enter callback.</summary>
    void Enter(LayerRun run, AnimatorState state, float time)
    {
        var old = run.State;
        if (old != null && old.behaviours.Count > 0)
        {
            // Taken before the run is overwritten, so exit callbacks get the time at which the old
            // state was left.
            var info = InfoOf(run, old);
            foreach (var b in old.behaviours) b.OnStateExit(this, info, old.Layer);
        }
        run.State = state;
        run.Time = time;
        run.Fresh = true;
        run.Hold = false;
        if (state.behaviours.Count > 0)
        {
            var info = InfoOf(run, state);
            foreach (var b in state.behaviours) b.OnStateEnter(this, info, state.Layer);
        }
    }

    /// <summary>Parameters back to their defaults, every layer to its default state at time 0.</summary>
    void Restart()
    {
        // Also drops parameters that were made on first use. The layers get new runs with no old
        // state, so a restart calls enter callbacks but no exit callbacks.
        parameters.Clear();
        if (controller == null) { layers = []; return; }
        foreach (var p in controller.Parameters) parameters[p.Name] = new Param { Type = p.Type, Value = p.DefaultValue };
        var ls = controller.Layers;
        layers = new LayerRun[ls.Count];
        for (int i = 0; i < ls.Count; i++)
        {
            layers[i] = new LayerRun { Weight = ls[i].DefaultWeight };
            if (ls[i].DefaultState != null) Enter(layers[i], ls[i].DefaultState!, 0f);
        }
    }

    /// <summary>
    /// Runs on each enabling, so values set and states reached before a disable do not carry over.
    /// </summary>
    protected override void OnEnable()
    {
        Restart();
        Engine.Animation.Register(this);
    }

    protected override void OnDisable() => Engine.Animation.Unregister(this);

    internal void Advance(float dt)
    {
        if (controller != null)
        {
            // Layers may be added to the controller after this animator has started.
            if (layers.Length != controller.Layers.Count) Grow();
            var system = Engine.Animation;
            for (int i = 0; i < layers.Length; i++)
            {
                var run = layers[i];
                var def = controller.Layers[i];
                if (run.State == null)
                {
                    // A layer without a default state is passed over until Play gives it a state
                    // or a default is set.
                    if (def.DefaultState == null) continue;
                    Enter(run, def.DefaultState, 0f);
                }
                // Event firing needs the time before the step as well as after it, to know which
                // stretch was played.
                float from = run.Time;
                if (run.Hold) run.Hold = false;
                else
                {
                    // Tested against the time reached in the last evaluation, before this frame's
                    // step. A layer takes at most one transition here per evaluation, and the new
                    // state is first shown at time 0 without a step.
                    var t = FindTransition(def, run);
                    if (t != null)
                    {
                        Enter(run, t.To, 0f);
                        // Triggers are cleared after Enter, so the exit and enter callbacks still
                        // read them as set.
                        ConsumeTriggers(t);
                        from = 0f;
                    }
                    else run.Time += dt * Speed * run.State!.Speed;
                }
                // Cleared before events fire, so that a handler which calls Play can mark the new
                // state fresh for the next evaluation.
                bool fresh = run.Fresh;
                run.Fresh = false;
                var clip = run.State!.Clip;
                if (clip == null) continue;
                if (run.BoundClip != clip) { run.BoundClip = clip; run.Binding = clip.Binding(Transform); }
                var wrap = ClipTimeline.Resolve(WrapMode.Default, clip);
                // Only the sampled time is wrapped; run.Time keeps growing so that exit times and
                // events can count passes. Layers are sampled from 0 up, each later one with its
                // own weight.
                run.Binding!.Sample(ClipTimeline.Local(run.Time, clip.Length, wrap), i == 0 ? 1f : run.Weight);
                ClipTimeline.FireEvents(system, Entity, clip, wrap, from, run.Time, fresh);
                // An event handler may have disabled or destroyed this animator, so the remaining
                // layers and the inverse kinematics are dropped.
                if (IsDestroyed || !IsActiveAndEnabled) return;
            }
        }
        InverseKinematicsPass();
    }

    /// <summary>
    /// Existing runs are carried over and keep playing. New ones have no state yet, so Advance
    /// enters their default state.
    /// </summary>
    void Grow()
    {
        var old = layers;
        layers = new LayerRun[controller!.Layers.Count];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = i < old.Length ? old[i] : new LayerRun { Weight = controller.Layers[i].DefaultWeight };
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within each list the first added that
    /// holds wins. One that leads to the current state is skipped unless it allows self-entry.
    /// </summary>
    AnimatorTransition? FindTransition(AnimatorLayer def, LayerRun run)
    {
        foreach (var t in def.anyState)
            if ((t.To != run.State || t.CanTransitionToSelf) && Holds(t, run)) return t;
        foreach (var t in run.State!.transitions)
            if (Holds(t, run)) return t;
        return null;
    }

    bool Holds(AnimatorTransition t, LayerRun run)
    {
        // A transition without conditions always waits for its exit time, whatever HasExitTime
        // says; otherwise it would fire at once.
        bool exitTime = t.HasExitTime || t.conditions.Length == 0;
        if (exitTime)
        {
            float length = run.State!.Length;
            // With ExitTime 1 and a 2 second clip, 1.8 seconds gives 0.9 and fails, while 2
            // seconds passes. Looping time is not wrapped, so an ExitTime of 3 waits three passes.
            // A state of length 0 counts as finished.
            float normalized = length > 0f ? run.Time / length : 1f;
            if (normalized < t.ExitTime) return false;
        }
        // All conditions must hold; the first that fails ends the test.
        foreach (var c in t.conditions)
        {
            float v = Get(c.Parameter);
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears just the triggers named by the transition taken. Other triggers stay set, and bools
    /// and numbers are left alone.
    /// </summary>
    void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.conditions)
            if (parameters.TryGetValue(c.Parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                parameters[c.Parameter] = new Param { Type = p.Type, Value = 0f };
    }

    // ---- humanoid bones ----

    public void SetBone(HumanBone bone, Transform? transform) => bones[(int)bone] = transform;
    public Transform? GetBoneTransform(HumanBone bone) => bones[(int)bone];
    /// <summary>
    /// Depends on the hips alone, whatever other bones are set.
    /// </summary>
    public bool IsHuman => bones[(int)HumanBone.Hips] != null;

    /// <summary>World position of the hips (the animator's own position without them).</summary>
    public Vector3 BodyPosition
    {
        get => (bones[(int)HumanBone.Hips] ?? Transform).Position;
        // Ignored without hips, although the getter then returns the animator's own position.
        set { if (bones[(int)HumanBone.Hips] is { } hips) hips.Position = value; }
    }

    public Quaternion BodyRotation
    {
        get => (bones[(int)HumanBone.Hips] ?? Transform).Rotation;
        set { if (bones[(int)HumanBone.Hips] is { } hips) hips.Rotation = value; }
    }

    // ---- inverse kinematics (set during OnAnimatorIK; goals reset to the animated pose every pass) ----

    public void SetIKPosition(AvatarIKGoal goal, Vector3 position) => goalPosition[(int)goal] = position;
    public void SetIKRotation(AvatarIKGoal goal, Quaternion rotation) => goalRotation[(int)goal] = Quaternion.Normalize(rotation);
    public void SetIKPositionWeight(AvatarIKGoal goal, float weight) => goalPositionWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public void SetIKRotationWeight(AvatarIKGoal goal, float weight) => goalRotationWeight[(int)goal] = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKPosition(AvatarIKGoal goal) => goalPosition[(int)goal];
    public Quaternion GetIKRotation(AvatarIKGoal goal) => goalRotation[(int)goal];
    public float GetIKPositionWeight(AvatarIKGoal goal) => goalPositionWeight[(int)goal];
    public float GetIKRotationWeight(AvatarIKGoal goal) => goalRotationWeight[(int)goal];
    public void SetIKHintPosition(AvatarIKHint hint, Vector3 position) => hintPosition[(int)hint] = position;
    public void SetIKHintPositionWeight(AvatarIKHint hint, float weight) => hintWeight[(int)hint] = Math.Clamp(weight, 0f, 1f);
    public Vector3 GetIKHintPosition(AvatarIKHint hint) => hintPosition[(int)hint];
    public float GetIKHintPositionWeight(AvatarIKHint hint) => hintWeight[(int)hint];

    public void SetLookAtPosition(Vector3 position) => lookPosition = position;

    /// <summary>How much the head (and, by <paramref name="bodyWeight"/>, the chest) turns toward the look-at point;
    /// <paramref name="clampWeight"/> 0 lets it turn any amount, 0.5 up to 90 degrees, 1 not at all.</summary>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f,
        float clampWeight = 0.5f)
    {
        lookWeight = Math.Clamp(weight, 0f, 1f);
        lookBodyWeight = Math.Clamp(bodyWeight, 0f, 1f);
        lookHeadWeight = Math.Clamp(headWeight, 0f, 1f);
        lookClampWeight = Math.Clamp(clampWeight, 0f, 1f);
    }

    /// <summary>
    /// Callers add 1 and 2 to the result to get the middle and end bones, so HumanBone must list
    /// each limb's upper, middle and end bones one after another.
    /// </summary>
    static HumanBone Upper(int goal) => goal switch
    {
        (int)AvatarIKGoal.LeftFoot => HumanBone.LeftUpperLeg, (int)AvatarIKGoal.RightFoot => HumanBone.RightUpperLeg,
        (int)AvatarIKGoal.LeftHand => HumanBone.LeftUpperArm, _ => HumanBone.RightUpperArm,
    };

    void InverseKinematicsPass()
    {
        for (int g = 0; g < GoalCount; g++)
        {
            // Weights start at 0 on each pass, so a callback must set them every frame to keep a
            // limb on its goal. A goal whose end bone is unset keeps its last position and
            // rotation.
            goalPositionWeight[g] = goalRotationWeight[g] = hintWeight[g] = 0f;
            var end = bones[(int)Upper(g) + 2];
            if (end != null) { goalPosition[g] = end.Position; goalRotation[g] = end.Rotation; }
            var mid = bones[(int)Upper(g) + 1];
            if (mid != null) hintPosition[g] = mid.Position;
        }
        lookWeight = 0f;

        var system = Engine.Animation;
        // Without a controller the callbacks still run once, for layer 0.
        int layerCount = controller?.Layers.Count ?? 1;
        var components = Entity.Components;
        bool any = false;
        for (int layer = 0; layer < layerCount; layer++)
        {
            if (controller != null && !controller.Layers[layer].IKPass) continue;
            for (int i = 0; i < components.Count; i++)
            {
                var b = components[i];
                if (b == this || !b.IsActiveAndEnabled || !system.ReceivesIK(b)) continue;
                any = true;
                // A throwing callback is reported and does not keep the others from running.
                try { b.CallOnAnimatorIK(layer); }
                catch (Exception ex) { Engine.ReportException(ex, b); }
            }
        }
        // Solving happens once, after the callbacks of all layers, so where two layers set the
        // same goal the later one counts. A callback may also have disabled the animator.
        if (any && IsActiveAndEnabled) Solve();
    }

    void Solve()
    {
        // Looking comes before the limbs, because turning the chest moves what hangs below it and
        // the limb goals are world positions. The chest goes before the head for the same reason.
        if (lookWeight > 0f)
        {
            if (bones[(int)HumanBone.Chest] is { } chest && lookBodyWeight > 0f) Aim(chest, lookWeight * lookBodyWeight);
            if (bones[(int)HumanBone.Head] is { } head) Aim(head, lookWeight * lookHeadWeight);
        }
        Vector3 forward = Transform.Forward;
        for (int g = 0; g < GoalCount; g++)
        {
            float wp = goalPositionWeight[g], wr = goalRotationWeight[g];
            if (wp <= 0f && wr <= 0f) continue;
            var upperBone = Upper(g);
            var upper = bones[(int)upperBone];
            var lower = bones[(int)upperBone + 1];
            var end = bones[(int)upperBone + 2];
            if (upper == null || lower == null || end == null) continue;
            // hints are indexed like goals: knees for feet, elbows for hands
            Vector3? hint = hintWeight[g] > 0f ? hintPosition[g] : null;
            // Relies on AvatarIKGoal listing the feet before the hands. Legs are given the
            // animator's forward direction and arms its opposite.
            bool arm = g >= (int)AvatarIKGoal.LeftHand;
            TwoBoneIK.Solve(upper, lower, end, goalPosition[g], wp, hint, hintWeight[g], arm ? -forward : forward);
            // Must follow the position solve, which turns the parent bones and so the end bone
            // with them.
            if (wr > 0f) end.Rotation = Rotations.Slerp(end.Rotation, goalRotation[g], wr);
        }
    }

    void Aim(Transform bone, float weight)
    {
        Vector3 to = lookPosition - bone.Position;
        // A point within about 0.0001 units of the bone gives no usable direction.
        if (to.LengthSquared() < 1e-8f || weight <= 0f) return;
        Quaternion q = TwoBoneIK.FromTo(bone.Forward, to);
        float angle = Rotations.Angle(Quaternion.Identity, q);
        // A clamp weight of 0.75 allows 45 degrees. With 0.5 the limit is 90, so a turn of 120 is
        // cut by 90 / 120 = 0.75 to 90 degrees, and a weight of 0.5 then leaves 45.
        float max = 180f * (1f - lookClampWeight);
        if (angle > max) q = angle > 0f ? Quaternion.Slerp(Quaternion.Identity, q, max / angle) : q;
        // The turn is multiplied on the left because it is in world space and applies on top of
        // the bone's present rotation.
        bone.Rotation = Quaternion.Slerp(Quaternion.Identity, q, weight) * bone.Rotation;
    }
}
