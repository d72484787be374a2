/*
 * Follows behaviours and entities from creation to destruction: when Awake, OnEnable, Start,
 * OnDisable and OnDestroy run, and what enabling, activating and destroying do to them. Most tests
 * attach a Probe that writes to the list from Setup, build inside Engine.Build so that fields are
 * set before Awake, then step frames and compare the list. The small nested behaviours serve the
 * cases where a journal is not enough, such as reading a field in Awake or throwing in Update.
 */
using Platform.Core;

namespace Platform.Tests.Core;

public class LifecycleTests
{
    static (Engine, List<string>) Setup() => (TestEngine.Create(), new List<string>());

    [Fact]
    public void DisabledBehaviourWakesButStartsOnlyWhenEnabled()
    {
        var (engine, j) = Setup();
        Probe p = null!;
        engine.Build(() =>
        {
            p = engine.CreateEntity("a").AddComponent<Probe>();
            p.Journal = j;
            // Disabling inside the build comes before the wake-up, so Awake still runs but
            // OnEnable does not.
            p.Enabled = false;
        });
        engine.Step(3);
        Assert.Equal(new[] { "p.Awake" }, j);
        p.Enabled = true;
        engine.Step(1);
        // Whether this short frame owes a fixed step depends on the time carried over, so
        // FixedUpdate entries are filtered out before comparing.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate", "p.OnGUI" },
            j.Where(s => !s.EndsWith("FixedUpdate")));
        p.Enabled = false; p.Enabled = true;
        engine.Step(1);
        // Enabling again repeats OnEnable but not Start, which runs once in a behaviour's life.
        Assert.Single(j, "p.Start");
    }

    [Fact]
    public void InactiveEntityWakesOnFirstActivation()
    {
        var (engine, j) = Setup();
        Entity child = null!;
        engine.Build(() =>
        {
            var root = engine.CreateEntity("root");
            // The child is created under a root that is already inactive, so its probe is not even
            // woken when the build ends.
            root.SetActive(false);
            child = engine.CreateEntity("child", root);
            var p = child.AddComponent<Probe>();
            p.Journal = j;
        });
        engine.Step(2);
        Assert.Empty(j);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the entity's own flag and stays true; ActiveInHierarchy also needs active
        // ancestors.
        Assert.True(child.ActiveSelf);
        child.Transform.Parent!.Entity.SetActive(true);
        // No frame has run since SetActive, so the wake-up happens inside that call.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, j);
        child.Transform.Parent!.Entity.SetActive(false);
        Assert.Equal("p.OnDisable", j[^1]);
    }

    [Fact]
    public void FieldsSetInsideABuildAreSeenByAwake()
    {
        var engine = TestEngine.Create();
        string? seen = null;
        engine.Build(() =>
        {
            var r = engine.CreateEntity("a").AddComponent<FieldReader>();
            r.Value = "wired";
            r.Report = v => seen = v;
        });
        Assert.Equal("wired", seen);
    }

    sealed class FieldReader : Behaviour
    {
        public string? Value;
        /// <summary>
        /// The default does nothing, so Awake can call Report without a null check.
        /// </summary>
        public Action<string?> Report = _ => { };
        protected override void Awake() => Report(Value);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrameWithCallbacks()
    {
        var (engine, j) = Setup();
        Entity e = null!, child = null!;
        Probe p = null!;
        engine.Build(() =>
        {
            e = engine.CreateEntity("a");
            child = engine.CreateEntity("b", e);
            p = e.AddComponent<Probe>(); p.Journal = j; p.Id = "a";
            var q = child.AddComponent<Probe>(); q.Journal = j; q.Id = "b";
        });
        engine.Step(1);
        j.Clear();
        // Only marks the entity: it drops out of Find at once, but it and its child live on until
        // the frame ends.
        engine.Destroy(e);
        Assert.False(e.IsDestroyed);
        Assert.Null(engine.Find("a"));  // pending destroys are not found
        engine.Step(1);
        Assert.True(e.IsDestroyed && child.IsDestroyed && p.IsDestroyed);
        // Children go before their parent, and each gets OnDisable before OnDestroy. The filter
        // drops update and GUI entries, leaving only the teardown to compare.
        Assert.Equal(new[] { "b.OnDisable", "b.OnDestroy", "a.OnDisable", "a.OnDestroy" }, j.Where(s => !s.Contains("Update") && !s.Contains("GUI")));
        j.Clear();
        engine.Step(1);
        Assert.Empty(j);
        Assert.DoesNotContain(e, engine.Entities);
    }

    [Fact]
    public void DelayedDestroyUsesGameTime()
    {
        var engine = TestEngine.Create();
        var e = engine.CreateEntity("a");
        engine.Destroy(e, 1f);
        // 0.9 s falls short of the 1 s delay, and the further 0.2 s brings the total to 1.1 s.
        engine.RunFor(0.9);
        Assert.False(e.IsDestroyed);
        engine.RunFor(0.2);
        Assert.True(e.IsDestroyed);
    }

    [Fact]
    public void BehaviourEnabledDuringUpdateStartsBeforeItsFirstUpdate()
    {
        var (engine, j) = Setup();
        engine.Build(() =>
        {
            var late = engine.CreateEntity("late").AddComponent<Probe>();
            late.Journal = j; late.Id = "late"; late.Enabled = false;
            engine.CreateEntity("x").AddComponent<Enabler>().Target = late;
        });
        engine.Step(1);
        // enabled during the update phase: no update or late update before its start
        Assert.Equal(new[] { "late.Awake", "late.OnEnable" }, j);
        engine.Step(1);
        // Entries 0 and 1 are the wake-up and enable already seen, so index 2 is the first thing
        // the new frame did: Start, ahead of any update.
        Assert.Equal("late.Start", j[2]);
    }

    sealed class Enabler : Behaviour
    {
        public Behaviour? Target;
        /// <summary>
        /// Clearing Target makes this a single switch, so later updates leave the behaviour alone.
        /// </summary>
        protected override void Update() { if (Target != null) Target.Enabled = true; Target = null; }
    }

    [Fact]
    public void ExceptionsAreLoggedAndPlayGoesOnWhenNotRethrown()
    {
        // With rethrowing off, an exception from a callback goes to the log and the frame
        // continues.
        var engine = TestEngine.Create(o => o.RethrowExceptions = false);
        engine.CreateEntity("bad").AddComponent<Thrower>();
        var counter = engine.CreateEntity("good").AddComponent<Counter>();
        engine.Step(3);
        // The thrower fails in each of the three frames, yet the other entity misses no update.
        Assert.Equal(3, counter.N);
        Assert.Contains(engine.Log.Recent, l => l.Contains("boom"));
    }

    sealed class Thrower : Behaviour { protected override void Update() => throw new InvalidOperationException("boom"); }
    sealed class Counter : Behaviour { public int N; protected override void Update() => N++; }
}
