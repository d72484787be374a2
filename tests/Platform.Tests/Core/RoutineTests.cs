/*
 * Covers routines and delayed calls on a behaviour: starting and stopping by name, passing an
 * argument, nesting, polling waits, and Invoke with its cancel and repeat forms. Runner's routines
 * append to Seen at each stage, so a test steps the engine and reads off how far they got. A
 * routine runs to its first wait inside StartRoutine, which is why the expected counts are one
 * more than the number of frames stepped.
 */
using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Seen = new();
        public bool Flag;

        public IEnumerator WaitAndResset()
        {
            Seen.Add("begin");
            yield return new WaitSeconds(1f);
            Seen.Add("end");
        }

        public IEnumerator Counted(object? n)
        {
            // The argument arrives boxed as an object and is cast back. The first tick is written
            // before the first wait.
            for (int i = 0; i < (int)n!; i++) { Seen.Add($"tick{i}"); yield return null; }
        }

        public IEnumerator Outer()
        {
            Seen.Add("outer-start");
            // Waits on a bare enumerator, while the second half waits on the handle of a routine
            // started separately. Both must finish before Outer goes on.
            yield return Inner();
            Seen.Add("outer-after-inner");
            var r = StartRoutine(Inner());
            yield return r;
            Seen.Add("outer-after-handle");
        }

        IEnumerator Inner()
        {
            yield return null;
            Seen.Add("inner");
        }

        public IEnumerator UntilFlag()
        {
            yield return new WaitUntil(() => Flag);
            Seen.Add("flag");
        }

        public IEnumerator OnRequest(object? req)
        {
            yield return req;
            Seen.Add("request-done");
        }

        public void Ping() => Seen.Add("ping");
    }

    /// <summary>
    /// A request whose completion the test sets by hand, to choose the frame in which the wait
    /// ends.
    /// </summary>
    sealed class FakeRequest : IYieldRequest { public bool IsDone { get; set; } }

    static Runner Make(Engine e) => e.CreateEntity("r").AddComponent<Runner>();

    [Fact]
    public void StartedByNameRunsToFirstWaitAtOnceAndStopsByName()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("WaitAndResset");
        // No frame has run yet, so this entry was written inside StartRoutine.
        Assert.Equal(new[] { "begin" }, r.Seen);
        e.RunFor(0.5);
        r.StopRoutine("WaitAndResset");
        e.RunFor(1);
        Assert.Equal(new[] { "begin" }, r.Seen);

        // Starting again after a stop begins from the top, hence the second "begin" in the list
        // below.
        r.StartRoutine("WaitAndResset");
        e.RunFor(1.05);
        Assert.Equal(new[] { "begin", "begin", "end" }, r.Seen);
    }

    [Fact]
    public void ArgumentIsPassedAndStopAllEndsEveryRoutineOfTheBehaviour()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        var other = Make(e);
        r.StartRoutine("Counted", 10);
        other.StartRoutine("Counted", 10);
        e.Step(2);
        r.StopAllRoutines();
        e.Step(5);
        // One tick at the start and one for each of 2 frames make 3. The other runner, not
        // stopped, gets 1 + 2 + 5 = 8, which shows that the stop reaches only its own behaviour.
        Assert.Equal(3, r.Seen.Count);
        Assert.Equal(8, other.Seen.Count);
    }

    [Fact]
    public void NestedRoutinesAndHandlesAreWaitedFor()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("Outer");
        e.Step(5);
        Assert.Equal(new[] { "outer-start", "inner", "outer-after-inner", "inner", "outer-after-handle" }, r.Seen);
    }

    [Fact]
    public void WaitUntilAndRequestsArePolledEachFrame()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        var req = new FakeRequest();
        r.StartRoutine("UntilFlag");
        r.StartRoutine("OnRequest", req);
        e.Step(3);
        Assert.Empty(r.Seen);
        r.Flag = true; req.IsDone = true;
        e.Step(1);
        // Both waits end in the same frame, and the routines resume in the order they were
        // started.
        Assert.Equal(new[] { "flag", "request-done" }, r.Seen);
    }

    [Fact]
    public void DeactivatingTheEntityStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("Counted", 100);
        r.Enabled = false;
        e.Step(3);
        // The first tick plus three frames gives 4, so the routine kept running with its behaviour
        // disabled.
        Assert.Equal(4, r.Seen.Count);
        r.Entity.SetActive(false);
        // Switching the entity back on does not revive the routine, so the count stays at 4 below.
        r.Entity.SetActive(true);
        e.Step(3);
        Assert.Equal(4, r.Seen.Count);
    }

    [Fact]
    public void InvokeFiresAfterTheDelayAndCanBeCancelledOrRepeated()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.Invoke("Ping", 0.5f);
        Assert.True(r.IsInvoking("Ping"));
        e.RunFor(0.45);
        Assert.Empty(r.Seen);
        // The total is now 0.55 s, past the 0.5 s delay.
        e.RunFor(0.1);
        Assert.Equal(new[] { "ping" }, r.Seen);
        Assert.False(r.IsInvoking("Ping"));

        r.Invoke("Ping", 0.5f);
        r.CancelInvoke("Ping");
        e.RunFor(1);
        Assert.Single(r.Seen);

        r.InvokeRepeating("Ping", 0f, 0.25f);
        e.RunFor(1.01);
        // Called without a name, it ends the repeating call too: the extra second that follows
        // adds no ping.
        r.CancelInvoke();
        e.RunFor(1);
        Assert.Equal(1 + 5, r.Seen.Count); // at 0, .25, .5, .75, 1.0
    }
}
