using System.Net.NetworkInformation;
using Platform.Core;

namespace Platform.Net;

/// <summary>
/// Internet reachability from the machine's network interfaces: reachable when an interface other than loopback
/// is up; a mobile broadband interface alone reads as the carrier network. The scan is cached for
/// <see cref="RefreshSeconds"/> of real time; <see cref="EngineOptions.Offline"/> forces not reachable.
/// </summary>
public sealed class ReachabilityMonitor
{
    public const double RefreshSeconds = 2.0;

    readonly EngineOptions options;
    readonly Time time;
    readonly Log log;
    NetworkReachability cached;
    double probedAt = double.NegativeInfinity;
    bool probeFailureLogged;

    public ReachabilityMonitor(EngineOptions options, Time time, Log log)
    {
        this.options = options;
        this.time = time;
        this.log = log;
        Probe = ScanInterfaces;
    }

    /// <summary>The scan; tests replace it.</summary>
    public Func<NetworkReachability> Probe { get; set; }

    public NetworkReachability Current
    {
        get
        {
            if (options.Offline) return NetworkReachability.NotReachable;
            if (time.RealTimeD - probedAt >= RefreshSeconds || time.RealTimeD < probedAt)
            {
                cached = Probe();
                probedAt = time.RealTimeD;
            }
            return cached;
        }
    }

    /// <summary>Forgets the cached scan so the next read scans again.</summary>
    public void Invalidate() => probedAt = double.NegativeInfinity;

    NetworkReachability ScanInterfaces()
    {
        try
        {
            return Classify(NetworkInterface.GetAllNetworkInterfaces());
        }
        catch (NetworkInformationException ex)
        {
            if (!probeFailureLogged) log.Warning($"Network interfaces cannot be listed: {ex.Message}");
            probeFailureLogged = true;
            return NetworkReachability.NotReachable;
        }
    }

    public static NetworkReachability Classify(IEnumerable<NetworkInterface> interfaces)
    {
        var best = NetworkReachability.NotReachable;
        foreach (var ni in interfaces)
        {
            if (ni.OperationalStatus != OperationalStatus.Up) continue;
            switch (ni.NetworkInterfaceType)
            {
                case NetworkInterfaceType.Loopback:
                    break;
                case NetworkInterfaceType.Wwanpp:
                case NetworkInterfaceType.Wwanpp2:
                    if (best == NetworkReachability.NotReachable) best = NetworkReachability.ViaCarrierDataNetwork;
                    break;
                default:
                    return NetworkReachability.ViaLocalAreaNetwork;
            }
        }
        return best;
    }
}
