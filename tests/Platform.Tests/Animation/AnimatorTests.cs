/*
 * Checks the Animator by stepping an engine frame by frame and reading back the current state, its
 * parameters and the x that the clips write. Rig wraps a controller, often the one from Gate, in
 * an engine with one animated entity; a test then sets a parameter or calls Play and looks at the
 * result after the next step. Sixty steps make one second of game time, so the frame counts
 * convert directly into clip times. StateMachineBehaviourTests checks enter and exit callbacks
 * instead, through a log shared by the states' behaviours.
 */
using System.Numerics;
using Platform.Animation;
using Platform.Core;

namespace Platform.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Two equal keys one second apart keep x constant yet give the clip a length of 1 s, which the
    /// exit-time test depends on.
    /// </summary>
    static AnimationClip Hold(string name, float x) =>
        new AnimationClip(name).Position("", (0f, new Vector3(x, 0, 0)), (1f, new Vector3(x, 0, 0)));

    /// <summary>
    /// Moves x by one unit per second, so x equals the seconds played and twice the normalised
    /// time: 0.25 gives x = 0.5.
    /// </summary>
    static AnimationClip Slide(string name, WrapMode wrap = WrapMode.Default) =>
        new AnimationClip(name) { WrapMode = wrap }.Position("", (0f, Vector3.Zero), (2f, new Vector3(2, 0, 0)));

    /// <summary>A gate: "Closed" holds x = -1; "Open" slides x from 0 to 2 over 2 s; bool "Open" switches.</summary>
    static AnimatorController Gate()
    {
        var c = new AnimatorController();
        c.AddParameter("Open", AnimatorParameterType.Bool);
        c.AddParameter("Kick", AnimatorParameterType.Trigger);
        // "Closed" is added first and no default is named; the tests rely on it being the state
        // that plays at the start.
        var closed = c.AddState("Closed", Hold("closed", -1f));
        var open = c.AddState("Open", Slide("open"));
        c.AddTransition(closed, open, AnimatorCondition.If("Open"));
        c.AddTransition(open, closed, AnimatorCondition.IfNot("Open"));
        var kicked = c.AddState("Kicked", Hold("kicked", 5f));
        c.AddAnyStateTransition(kicked, AnimatorCondition.If("Kick"));
        // This transition has no condition, so exit time alone ends "Kicked", once its 1 s clip
        // has run through.
        c.AddTransition(kicked, closed).HasExitTime = true;
        return c;
    }

    static (Engine engine, Animator animator) Rig(AnimatorController controller)
    {
        var engine = TestEngine.Create();
        // The controller is assigned inside the Build callback because the first test reads the
        // current state before it has stepped the engine.
        var animator = engine.Build(() =>
        {
            var a = engine.CreateEntity("gate").AddComponent<Animator>();
            a.Controller = controller;
            return a;
        });
        return (engine, animator);
    }

    static float X(Animator a) => a.Transform.LocalPosition.X;

    [Fact]
    public void Default_state_plays_from_enable_and_restarts_on_reenable()
    {
        var (engine, animator) = Rig(Gate());
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        engine.Step();
        Assert.Equal(-1f, X(animator), 4);

        animator.SetBool("Open", true);
        // The first of the 31 steps takes the transition at time 0 and the other 30 advance the
        // clip by 0.5 s, hence x = 0.5 below.
        engine.Step(31);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Open"));
        animator.Enabled = false;
        engine.Step(30);
        float x = X(animator);
        Assert.Equal(0.5f, x, 2);
        Assert.Equal(x, X(animator)); // a disabled animator leaves the pose

        // Enabling starts the state machine afresh. Were "Open" still true, the next step would
        // leave "Closed" again and x would not return to -1.
        animator.Enabled = true;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Closed"));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.False(animator.GetBool("Open")); // parameters back to their defaults
        engine.Step();
        Assert.Equal(-1f, X(animator), 4);
    }

    [Fact]
    public void Bool_parameter_drives_transitions_both_ways()
    {
        var (engine, animator) = Rig(Gate());
        engine.Step(10);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));

        animator.SetBool("Open", true);
        // The step that takes a transition shows the new state at its very beginning; its clip
        // first advances in the step after.
        engine.Step();
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Open"));
        Assert.Equal(0f, info.NormalizedTime);
        Assert.Equal(0f, X(animator), 4);
        engine.Step(60);
        Assert.Equal(1f, X(animator), 2);
        // One second of a 2 s clip is a normalised time of 0.5.
        Assert.Equal(0.5f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);

        animator.SetBool("Open", false);
        engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        // The switch has no blend: x drops from about 1 to -1 within a single step.
        Assert.Equal(-1f, X(animator), 4);
    }

    [Fact]
    public void Trigger_is_used_up_by_its_transition_and_exit_time_returns()
    {
        var (engine, animator) = Rig(Gate());
        engine.Step();
        animator.SetTrigger("Kick");
        engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Kicked"));
        // GetBool also reads a trigger. It is false again here because taking the transition
        // cleared it, so the any-state transition does not fire a second time.
        Assert.False(animator.GetBool("Kick"));
        engine.Step(30);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Kicked")); // the clip has 1 s to run
        // Together with the 30 steps before, this makes 65, past the 60 that the 1 s clip needs,
        // so the exit has happened.
        engine.Step(35);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
    }

    /// <summary>Holds a state at a normalised time by playing it every physics step.</summary>
    public sealed class Scrubber : Behaviour
    {
        public float At;
        /// <summary>
        /// The animator must sit on the same entity, or GetComponent returns null. Calling Play
        /// with a time on the state that already plays moves it to that time.
        /// </summary>
        protected override void FixedUpdate() => GetComponent<Animator>()!.Play("Lean", 0, At);
    }

    [Fact]
    public void A_state_played_at_a_normalised_time_every_step_is_held_there()
    {
        // a rider's lean: no transitions, the state is scrubbed by the bike's pitch
        var controller = new AnimatorController();
        controller.AddState("Idle", Hold("idle", -1f));
        controller.AddState("Lean", Slide("lean"));
        var (engine, animator) = Rig(controller);
        var scrub = animator.Entity.AddComponent<Scrubber>();
        scrub.At = 0.3f;
        engine.Step(20);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Lean"));
        // frames with a physics step show the set time exactly; a frame without one runs on by that frame only
        const float frame = 1f / 60f;
        // Ten frames in a row are checked so that drift would show: if the clip ran on freely, x
        // would grow by about 0.17 over the loop.
        for (int i = 0; i < 10; i++)
        {
            engine.Step();
            Assert.InRange(X(animator), 0.6f - 1e-4f, 0.6f + frame + 1e-4f);
        }
        // A normalised time of 0.8 on the 2 s clip is 1.6 s, hence x = 1.6.
        scrub.At = 0.8f;
        engine.Step(5);
        Assert.InRange(X(animator), 1.6f - 1e-4f, 1.6f + frame + 1e-4f);

        // played once at a time, it then advances from there
        scrub.Enabled = false;
        animator.Play("Lean", 0, 0.25f);
        // The first step after Play shows the given time itself without advancing: 0.25 of 2 s is
        // x = 0.5. The 30 steps that follow add 0.5.
        engine.Step();
        Assert.Equal(0.5f, X(animator), 4);
        engine.Step(30);
        Assert.Equal(1f, X(animator), 2);

        // without a time, the state that plays goes on
        animator.Play("Lean");
        // Six steps add 0.1 to the x of 1 reached before. A restart would have put x near 0.1
        // instead.
        engine.Step(6);
        Assert.Equal(1.1f, X(animator), 2);
        animator.Play("Idle");
        engine.Step();
        Assert.Equal(-1f, X(animator), 4);
    }

    [Fact]
    public void Time_scale_zero_freezes_the_animator()
    {
        var controller = new AnimatorController();
        controller.AddState("Spin", Slide("spin", WrapMode.Loop));
        var (engine, animator) = Rig(controller);
        engine.Step(30);
        float x = X(animator);
        engine.Time.TimeScale = 0f;
        engine.Step(60);
        // Compared without a tolerance: at time scale zero the 60 steps must not move the pose at
        // all.
        Assert.Equal(x, X(animator));
        engine.Time.TimeScale = 1f;
        engine.Step(120);
        Assert.Equal(x, X(animator), 2); // a 2 s loop later
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).Loop);
        // Normalised time keeps counting past the loop: 30 + 120 running steps are 2.5 s, and 2.5
        // / 2 = 1.25. The frozen steps add nothing.
        Assert.Equal(1.25f, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime, 2);
    }

    [Fact]
    public void Unknown_state_is_reported_once_and_changes_nothing()
    {
        var (engine, animator) = Rig(Gate());
        engine.Step();
        animator.Play("Nope", 0, 0.5f);
        animator.Play("Nope", 0, 0.5f);
        engine.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Closed"));
        // Single fails on no match as well as on two, so the pair of Play calls must leave exactly
        // one log line.
        Assert.Single(engine.Log.Recent, l => l.Contains("Nope"));
    }
}

public class StateMachineBehaviourTests
{
    /// <summary>
    /// Both recorders write to the same list, which makes the order of calls between two states
    /// visible.
    /// </summary>
    sealed class Recorder(List<string> log, string name) : StateMachineBehaviour
    {
        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            log.Add($"enter {name} {stateInfo.Name} {layerIndex}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            log.Add($"exit {name} {stateInfo.Name} {layerIndex}");
    }

    [Fact]
    public void State_behaviours_hear_the_exit_of_the_old_state_before_the_enter_of_the_new()
    {
        using var engine = TestEngine.Create();
        var log = new List<string>();
        var c = new AnimatorController();
        // The clips are empty because this test reads the callbacks and not a pose.
        var a = c.AddState("A", new AnimationClip("a"));
        var b = c.AddState("B", new AnimationClip("b"));
        a.AddBehaviour(new Recorder(log, "ra"));
        b.AddBehaviour(new Recorder(log, "rb"));
        c.AddParameter("go", AnimatorParameterType.Trigger);
        c.AddTransition(a, b, AnimatorCondition.If("go"));
        var animator = engine.CreateEntity("X").AddComponent<Animator>();
        animator.Controller = c;
        // Three steps must yield one enter entry: staying in a state does not repeat the call.
        engine.Step(3);
        Assert.Equal(["enter ra A 0"], log);

        animator.SetTrigger("go");
        engine.Step(1);
        Assert.Equal(["enter ra A 0", "exit ra A 0", "enter rb B 0"], log);

        // playing the state that plays already is no change
        animator.Play("B");
        engine.Step(1);
        Assert.Equal(3, log.Count);
        // No transition leads from B to A, yet Play brings the same exit and enter calls as a
        // transition does.
        animator.Play("A");
        engine.Step(1);
        Assert.Equal(["exit rb B 0", "enter ra A 0"], log.Skip(3));
    }
}
