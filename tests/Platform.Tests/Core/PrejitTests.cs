using Platform.Core;

namespace Platform.Tests.Core;

public class PrejitTests
{
    [Fact]
    public void CompilesTheMethodsOfAnAssemblyWithoutRunningThem()
    {
        int before = ProbeTarget.Runs;
        int compiled = Prejit.Run(typeof(ProbeTarget).Assembly);
        Assert.True(compiled > 100, $"only {compiled} methods compiled");
        Assert.Equal(before, ProbeTarget.Runs); // compiling ran no code
    }

    static class ProbeTarget
    {
        public static int Runs;
        static ProbeTarget() => Runs++;
        public static void Touch() => Runs++;
    }
}
