/*
 * Checks that Prejit compiles methods ahead of their first call without running them, including
 * generic code instantiated over value types. The first test watches a counter that any executed
 * code of ProbeTarget would raise. The second compares the runtime's count of compiled methods
 * around two equal pieces of code, one prepared by Prejit and one control with only its own bodies
 * compiled.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Platform.Core;

namespace Platform.Tests.Core;

public class PrejitTests
{
    [Fact]
    public void CompilesTheMethodsOfAnAssemblyWithoutRunningThem()
    {
        // This first access runs the static constructor, so its increment is already in the
        // baseline.
        int before = ProbeTarget.Runs;
        int compiled = Prejit.Run(typeof(ProbeTarget).Assembly);
        Assert.True(compiled > 100, $"only {compiled} methods compiled");
        Assert.Equal(before, ProbeTarget.Runs); // compiling ran no code
    }

    [Fact]
    public void CompilesTheGenericCodeAMethodReachesWithValueTypes()
    {
        Prejit.Run([typeof(UsesPrepared), typeof(Prepared)], [typeof(UsesPrepared).Assembly]);
        // the control: only its own body compiled, so its list of a value type is compiled when it first runs
        foreach (var m in typeof(UsesUnprepared).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly).Concat(typeof(Unprepared).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)))
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
        // GetMethods does not return constructors, so they are prepared separately; what is left
        // to compile in the control is then its list code.
        foreach (var c in typeof(Unprepared).GetConstructors()) RuntimeHelpers.PrepareMethod(c.MethodHandle);

        // Counting this thread alone keeps out compilation done by tests or runtime work on other
        // threads.
        long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int prepared = UsesPrepared.Sum();
        long jit1 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        int unprepared = UsesUnprepared.Sum();
        long jit2 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal((6, 6), (prepared, unprepared));
        // Not one method was compiled during the call, so everything Sum reaches was ready.
        Assert.Equal(0, jit1 - jit0);
        Assert.True(jit2 > jit1, "the control compiled nothing: the check cannot tell");
    }

    static class ProbeTarget
    {
        public static int Runs;
        static ProbeTarget() => Runs++;
        public static void Touch() => Runs++;
    }

    readonly record struct Prepared(int Value);
    /// <summary>
    /// Has to be a type of its own: the runtime compiles List&lt;T&gt; separately for each value
    /// type, so sharing Prepared would hand the control ready-made code.
    /// </summary>
    readonly record struct Unprepared(int Value);

    static class UsesPrepared
    {
        public static int Sum()
        {
            var list = new List<Prepared>();
            for (int i = 1; i <= 3; i++) list.Add(new Prepared(i));
            int sum = 0;
            foreach (var p in list) sum += p.Value;
            return sum;
        }
    }

    static class UsesUnprepared
    {
        public static int Sum()
        {
            var list = new List<Unprepared>();
            for (int i = 1; i <= 3; i++) list.Add(new Unprepared(i));
            int sum = 0;
            foreach (var p in list) sum += p.Value;
            return sum;
        }
    }
}
