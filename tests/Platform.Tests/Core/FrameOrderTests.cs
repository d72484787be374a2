/*
 * Pins down the order of callbacks, physics, routine waits and host calls within one engine frame,
 * and how scaled time drives them. The probes append to one journal list that the test owns, so a
 * plain list comparison proves the order across behaviours, systems and the host. The tests pass
 * exact frame lengths to Frame, or use Step and RunFor, so the number of fixed steps owed is known
 * beforehand. Later tests cover a time scale of zero and the cap on long frames.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

/// <summary>Records every callback in a shared journal.</summary>
sealed class Probe : Behaviour
{
    /// <summary>
    /// Has to be set before the first callback, since Add uses it unchecked. Setting it inside
    /// Engine.Build is early enough, because Awake runs only once the build action has finished.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "p";
    /// <summary>
    /// Read once, in Start, so setting it later starts no routine.
    /// </summary>
    public bool Routine;
    void Add(string s) => Journal.Add($"{Id}.{s}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void OnDisable() => Add("OnDisable");
    protected override void Start()
    {
        Add("Start");
        if (Routine) StartRoutine(Body());
    }
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void Update() => Add("Update");
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void OnGUI() => Add("OnGUI");
    protected override void OnDestroy() => Add("OnDestroy");

    /// <summary>
    /// Cycles through the three kinds of wait and journals after each one, so an entry's place in
    /// the journal shows where in the frame that wait resumes. The part up to the first yield runs
    /// inside Start and journals nothing.
    /// </summary>
    IEnumerator Body()
    {
        while (true)
        {
            yield return null;
            Add("frame-wait");
            yield return Wait.FixedStep;
            Add("fixed-wait");
            yield return Wait.EndOfFrame;
            Add("end-wait");
        }
    }

    public void Ping() => Add("Invoke");
}

sealed class HostProbe(List<string> journal) : IFrameHost
{
    public void Render(Engine engine) => journal.Add("host.Render");
    public void RenderGui(Engine engine) => journal.Add("host.RenderGui");
}

/// <summary>
/// Stands in the journal for physics: one entry per fixed step, placed after the behaviours'
/// FixedUpdate.
/// </summary>
sealed class SystemProbe(List<string> journal) : IEngineSystem
{
    public void FixedStep(float dt) => journal.Add("physics");
}

public class FrameOrderTests
{
    [Fact]
    public void CallbacksWithinAFrameRunInTheAgreedOrder()
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        engine.AddSystem(new SystemProbe(journal));
        engine.Build(() => engine.CreateEntity("a").AddComponent<Probe>().Journal = journal);
        // Build wakes and enables the behaviour before it returns, while Start is left for the
        // first frame.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable" }, journal);
        journal.Clear();

        // 0.02 s: exactly one fixed step owed
        engine.Frame(0.02, new HostProbe(journal));
        Assert.Equal(new[]
        {
            "p.Start", "p.FixedUpdate", "physics", "p.Update", "p.LateUpdate", "host.Render", "p.OnGUI", "host.RenderGui",
        }, journal);
    }

    [Fact]
    public void RoutineWaitsResumeAtTheirPointsOfTheFrame()
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        engine.AddSystem(new SystemProbe(journal));
        engine.Build(() =>
        {
            var p = engine.CreateEntity("a").AddComponent<Probe>();
            p.Journal = journal; p.Routine = true;
        });
        // This frame runs Start, which takes the routine to its first wait. That wait does not end
        // in the same frame, so the journal is cleared and the next two frames show one full
        // cycle.
        engine.Frame(0.02);
        journal.Clear();
        engine.Frame(0.02); // frame wait resumes after Update; fixed wait next frame after physics; end wait at the end
        engine.Frame(0.02);
        Assert.Equal(new[]
        {
            "p.FixedUpdate", "physics", "p.Update", "p.frame-wait", "p.LateUpdate", "p.OnGUI",
            "p.FixedUpdate", "physics", "p.fixed-wait", "p.Update", "p.LateUpdate", "p.OnGUI", "p.end-wait",
        }, journal);
    }

    /// <summary>
    /// Steps are 0.02 s long and only whole ones run. For the long frame, 1/3 s divided by 0.02 is
    /// 16.67, so 16 steps run.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1)]
    [InlineData(0.05, 2)]     // 0.01 carried over
    [InlineData(0.06, 3)]
    [InlineData(1.0, 16)]     // a long frame is cut to 1/3 s
    [InlineData(0.0, 0)]
    public void FixedStepsFollowTheScaledTimeOwed(double frame, int steps)
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        engine.AddSystem(new SystemProbe(journal));
        engine.Frame(frame);
        // No behaviour exists here, so the journal holds nothing but physics entries and its
        // length is the number of steps.
        Assert.Equal(steps, journal.Count);
    }

    [Fact]
    public void TimeScaleZeroStopsGameTimeButNotFramesOrRealTime()
    {
        var journal = new List<string>();
        var engine = TestEngine.Create();
        engine.AddSystem(new SystemProbe(journal));
        var host = engine.CreateEntity("h").AddComponent<Host>();
        // Lets Start run at normal speed, so both waits and the scheduled call are pending when
        // time stops. It also accounts for the first of the 121 updates counted below.
        engine.Step(1);
        engine.Time.TimeScale = 0f;
        journal.Clear();
        float gameBefore = engine.Time.GameTime;
        engine.Step(120); // two seconds
        Assert.Empty(journal);                                  // no fixed steps, no physics
        Assert.Equal(gameBefore, engine.Time.GameTime);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(121, host.Updates);                        // updates go on
        Assert.True(host.RealWaitDone);                         // real-time wait finished
        Assert.False(host.GameWaitDone);                        // game-time wait did not
        Assert.Equal(0, host.Invoked);                          // scheduled operation did not fire
        Assert.True(engine.Time.UnscaledDeltaTime > 0f);

        engine.Time.TimeScale = 1f;
        // The waits need 1 s of game time, so 1.1 s finishes them wherever the first frame left
        // them.
        engine.RunFor(1.1);
        Assert.True(host.GameWaitDone);
        Assert.Equal(1, host.Invoked);
        Assert.NotEmpty(journal);
    }

    sealed class Host : Behaviour
    {
        public int Updates, Invoked;
        public bool RealWaitDone, GameWaitDone;
        protected override void Start()
        {
            StartRoutine(Real());
            StartRoutine(Game());
            // The method is looked up by name, and its delay runs in game time, unlike the
            // WaitRealSeconds above.
            Invoke(nameof(Fire), 1f);
        }
        protected override void Update() => Updates++;
        void Fire() => Invoked++;
        IEnumerator Real() { yield return new WaitRealSeconds(1f); RealWaitDone = true; }
        IEnumerator Game() { yield return new WaitSeconds(1f); GameWaitDone = true; }
    }

    [Fact]
    public void DeltaTimeIsScaledAndCappedAndReadsTheFixedStepInsideIt()
    {
        var engine = TestEngine.Create();
        float seenInFixed = -1f;
        var b = engine.CreateEntity("x").AddComponent<FixedReader>();
        engine.Time.TimeScale = 0.5f;
        engine.Frame(1.0);
        // The cap comes before the scale: 1 s is cut to 1/3 s and then halved to about 0.167 s.
        // The unscaled value below is capped too.
        Assert.Equal(1f / 3f * 0.5f, engine.Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, engine.Time.UnscaledDeltaTime, 5);
        seenInFixed = b.Seen;
        // Inside FixedUpdate the same DeltaTime property reads the step length, not the frame's
        // 0.167 s. Had no fixed step run, Seen would still be 0 and this would fail.
        Assert.Equal(0.02f, seenInFixed, 5);
    }

    sealed class FixedReader : Behaviour
    {
        public float Seen;
        protected override void FixedUpdate() => Seen = Time.DeltaTime;
    }
}
