/*
 * Checks how network interfaces are reduced to a reachability value and how the engine serves that
 * value. Classify is tested directly with fake interfaces. The engine tests replace Probe, which
 * supplies the scan result, to control what is found and to count scans; one test uses the
 * machine's real interfaces.
 */
using System.Net.NetworkInformation;
using Platform.Net;

namespace Platform.Tests.Net;

public class ReachabilityTests
{
    /// <summary>
    /// Only the type and status are overridden. The base class throws from its other properties, so
    /// classification may depend on these two alone.
    /// </summary>
    sealed class FakeInterface(NetworkInterfaceType type, OperationalStatus status) : NetworkInterface
    {
        public override NetworkInterfaceType NetworkInterfaceType => type;
        public override OperationalStatus OperationalStatus => status;
    }

    const NetworkInterfaceType Lo = NetworkInterfaceType.Loopback, Eth = NetworkInterfaceType.Ethernet,
        Wifi = NetworkInterfaceType.Wireless80211, Wwan = NetworkInterfaceType.Wwanpp, Other = NetworkInterfaceType.Unknown;
    const OperationalStatus Up = OperationalStatus.Up, Down = OperationalStatus.Down;

    /// <summary>
    /// Only interfaces that are Up count, so Dormant is as good as Down, and loopback is ignored.
    /// An unknown type is taken as a local network, and a local network wins over a carrier one
    /// when both are up.
    /// </summary>
    public static TheoryData<(NetworkInterfaceType, OperationalStatus)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.NotReachable },
        { [(Lo, Up)], NetworkReachability.NotReachable },
        { [(Lo, Up), (Eth, Down), (Wifi, OperationalStatus.Dormant)], NetworkReachability.NotReachable },
        { [(Lo, Up), (Eth, Up)], NetworkReachability.ViaLocalAreaNetwork },
        { [(Lo, Up), (Other, Up)], NetworkReachability.ViaLocalAreaNetwork },
        { [(Wwan, Up)], NetworkReachability.ViaCarrierDataNetwork },
        { [(Wwan, Up), (Wifi, Up)], NetworkReachability.ViaLocalAreaNetwork },
        { [(Wwan, Down), (Lo, Up)], NetworkReachability.NotReachable },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Reachability_comes_from_interfaces_that_are_up_other_than_loopback(
        (NetworkInterfaceType, OperationalStatus)[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, ReachabilityMonitor.Classify(interfaces.Select(i => new FakeInterface(i.Item1, i.Item2))));
    }

    [Fact]
    public void The_offline_flag_overrides_the_interfaces()
    {
        using var e = TestEngine.Create(o => o.Offline = false);
        e.Reachability.Probe = () => NetworkReachability.ViaLocalAreaNetwork;
        Assert.True(e.InternetReachable);
        // The option is changed after a successful query, so it has to be read on each query and
        // take precedence over a result already obtained.
        e.Options.Offline = true;
        Assert.False(e.InternetReachable);
        Assert.Equal(NetworkReachability.NotReachable, e.InternetReachability);
    }

    [Fact]
    public void The_scan_is_cached_for_a_while_of_real_time()
    {
        using var e = TestEngine.Create(o => o.Offline = false);
        int scans = 0;
        var state = NetworkReachability.ViaLocalAreaNetwork;
        // The lambda captures the variable, so changing state later alters what the next scan
        // finds, not what has been cached.
        e.Reachability.Probe = () => { scans++; return state; };
        Assert.True(e.InternetReachable);
        state = NetworkReachability.NotReachable;
        // After 1.0 second the old answer still stands although the state has changed; at 2.1
        // seconds in total a second scan has replaced it.
        e.RunFor(1.0);
        Assert.True(e.InternetReachable);
        Assert.Equal(1, scans);
        e.RunFor(1.1);
        Assert.False(e.InternetReachable);
        Assert.Equal(2, scans);
    }

    [Fact]
    public void The_real_scan_runs_on_this_machine()
    {
        using var e = TestEngine.Create(o => o.Offline = false);
        // The expected value comes from the same machine, so the test holds with or without a
        // network.
        var expected = ReachabilityMonitor.Classify(NetworkInterface.GetAllNetworkInterfaces());
        Assert.Equal(expected, e.InternetReachability);
    }
}
