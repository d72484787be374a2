using System.Collections;
using Platform.Core;

namespace Platform.Tests.Core;

public class RoutineTests
{
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public bool Flag;

        public IEnumerator WaitAndResset()
        {
            Log.Add("begin");
            yield return new WaitSeconds(1f);
            Log.Add("end");
        }

        public IEnumerator Counted(object? n)
        {
            for (int i = 0; i < (int)n!; i++) { Log.Add($"tick{i}"); yield return null; }
        }

        public IEnumerator Outer()
        {
            Log.Add("outer-start");
            yield return Inner();
            Log.Add("outer-after-inner");
            var r = StartRoutine(Inner());
            yield return r;
            Log.Add("outer-after-handle");
        }

        IEnumerator Inner()
        {
            yield return null;
            Log.Add("inner");
        }

        public IEnumerator UntilFlag()
        {
            yield return new WaitUntil(() => Flag);
            Log.Add("flag");
        }

        public IEnumerator OnRequest(object? req)
        {
            yield return req;
            Log.Add("request-done");
        }

        public void Ping() => Log.Add("ping");
    }

    sealed class FakeRequest : IYieldRequest { public bool IsDone { get; set; } }

    static Runner Make(Engine e) => e.CreateEntity("r").AddComponent<Runner>();

    [Fact]
    public void StartedByNameRunsToFirstWaitAtOnceAndStopsByName()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("WaitAndResset");
        Assert.Equal(new[] { "begin" }, r.Log);
        e.RunFor(0.5);
        r.StopRoutine("WaitAndResset");
        e.RunFor(1);
        Assert.Equal(new[] { "begin" }, r.Log);

        r.StartRoutine("WaitAndResset");
        e.RunFor(1.05);
        Assert.Equal(new[] { "begin", "begin", "end" }, r.Log);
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
        Assert.Equal(3, r.Log.Count);
        Assert.Equal(8, other.Log.Count);
    }

    [Fact]
    public void NestedRoutinesAndHandlesAreWaitedFor()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("Outer");
        e.Step(5);
        Assert.Equal(new[] { "outer-start", "inner", "outer-after-inner", "inner", "outer-after-handle" }, r.Log);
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
        Assert.Empty(r.Log);
        r.Flag = true; req.IsDone = true;
        e.Step(1);
        Assert.Equal(new[] { "flag", "request-done" }, r.Log);
    }

    [Fact]
    public void DeactivatingTheEntityStopsItsRoutinesButDisablingTheBehaviourDoesNot()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.StartRoutine("Counted", 100);
        r.Enabled = false;
        e.Step(3);
        Assert.Equal(4, r.Log.Count);
        r.Entity.SetActive(false);
        r.Entity.SetActive(true);
        e.Step(3);
        Assert.Equal(4, r.Log.Count);
    }

    [Fact]
    public void InvokeFiresAfterTheDelayAndCanBeCancelledOrRepeated()
    {
        var e = TestEngine.Create();
        var r = Make(e);
        r.Invoke("Ping", 0.5f);
        Assert.True(r.IsInvoking("Ping"));
        e.RunFor(0.45);
        Assert.Empty(r.Log);
        e.RunFor(0.1);
        Assert.Equal(new[] { "ping" }, r.Log);
        Assert.False(r.IsInvoking("Ping"));

        r.Invoke("Ping", 0.5f);
        r.CancelInvoke("Ping");
        e.RunFor(1);
        Assert.Single(r.Log);

        r.InvokeRepeating("Ping", 0f, 0.25f);
        e.RunFor(1.01);
        r.CancelInvoke();
        e.RunFor(1);
        Assert.Equal(1 + 5, r.Log.Count); // at 0, .25, .5, .75, 1.0
    }
}
