using System.Runtime.InteropServices;

namespace Desktop;

/// <summary>Whether the X server that DISPLAY names answers. The window library crashes natively when it does not,
/// so the host asks first.</summary>
static class X11Display
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>False when DISPLAY is empty or names no reachable server; true when it opens, or when there is no
    /// X library to ask (the window library then reports its own error).</summary>
    public static bool Reachable()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            IntPtr d = XOpenDisplay(null);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }
}
