using Platform.Core;

namespace Platform.Net;

/// <summary>
/// Opens links: http and https pages, and store links of the form "market://details?id=PACKAGE". Anything else is
/// refused with a log line. Every accepted link is recorded in <see cref="Opened"/>. Pages go to
/// <see cref="Launcher"/>, which is null unless the host sets one (the desktop host uses <see cref="XdgOpen.Launch"/>),
/// so tests never start a program. Store links are recorded only: there is no store on the desktop.
/// </summary>
public sealed class UrlOpener
{
    public const int MaxLength = 2048;

    readonly Log log;
    readonly List<string> opened = new();

    public UrlOpener(Log log) => this.log = log;

    /// <summary>The accepted links, normalised, oldest first.</summary>
    public IReadOnlyList<string> Opened => opened;

    /// <summary>Receives each accepted http or https link; an exception it throws is logged.</summary>
    public Action<string>? Launcher { get; set; }

    /// <summary>False, with a log line, when the link is refused.</summary>
    public bool Open(string? url)
    {
        if (!TryAccept(url, out Uri? uri, out string reason))
        {
            log.Warning($"OpenUrl refused \"{url}\": {reason}");
            return false;
        }
        bool store = uri.Scheme == "market";
        // Uri would write the store link as market://details/?id=...
        string link = store ? "market://details" + uri.Query : uri.AbsoluteUri;
        opened.Add(link);
        if (store)
        {
            log.Info($"OpenUrl {link}: store link recorded, no store on this platform");
            return true;
        }
        try { Launcher?.Invoke(link); }
        catch (Exception ex) { log.Error($"OpenUrl {link}: {ex.Message}"); }
        return true;
    }

    static bool TryAccept(string? url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url)) { reason = "empty"; return false; }
        if (url.Length > MaxLength) { reason = $"longer than {MaxLength} characters"; return false; }
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) { reason = "contains white space or control characters"; return false; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri)) { uri = null; reason = "not an absolute URL"; return false; }
        switch (uri.Scheme)
        {
            case "http":
            case "https":
                if (uri.Host.Length == 0) { reason = "no host"; return false; }
                reason = "";
                return true;
            case "market":
                const string idQuery = "?id=";
                if (uri.Host != "details" || uri.AbsolutePath != "/" || !uri.Query.StartsWith(idQuery, StringComparison.Ordinal)
                    || uri.Query.Length == idQuery.Length)
                {
                    reason = "store links must read market://details?id=PACKAGE";
                    return false;
                }
                reason = "";
                return true;
            default:
                reason = $"scheme \"{uri.Scheme}\" is not allowed";
                return false;
        }
    }
}
