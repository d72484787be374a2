using System.Diagnostics;

namespace Platform.Net;

/// <summary>The desktop's link launcher: xdg-open with the link as its one argument, no shell involved.</summary>
public static class XdgOpen
{
    public static void Launch(string url)
    {
        using var process = Process.Start(CreateStartInfo(url));
    }

    internal static ProcessStartInfo CreateStartInfo(string url)
    {
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(url);
        return psi;
    }
}
