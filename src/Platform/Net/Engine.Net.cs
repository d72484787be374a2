using Platform.Net;

namespace Platform.Core;

public sealed partial class Engine
{
    WebRequests? web;
    ReachabilityMonitor? reachability;
    UrlOpener? urls;

    /// <summary>Web requests polled by routines (see <see cref="WebRequests"/>).</summary>
    public WebRequests Web
    {
        get
        {
            if (web == null)
            {
                web = new WebRequests(Options);
                AddSystem(web);
            }
            return web;
        }
    }

    public ReachabilityMonitor Reachability => reachability ??= new ReachabilityMonitor(Options, Time, Log);
    public NetworkReachability InternetReachability => Reachability.Current;
    public bool InternetReachable => Reachability.Current != NetworkReachability.NotReachable;

    public UrlOpener Urls => urls ??= new UrlOpener(Log);
    /// <summary>Opens an http, https or store link (see <see cref="UrlOpener"/>); false when refused.</summary>
    public bool OpenUrl(string url) => Urls.Open(url);
    public IReadOnlyList<string> OpenedUrls => Urls.Opened;
}
