using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>Finds out whether a window can be opened before raylib tries (it crashes the process when it cannot).</summary>
public static class DisplayCheck
{
    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);

    /// <summary>True when an X display (or a Wayland one with X compatibility) accepts a connection; otherwise the reason.</summary>
    public static bool IsAvailable(out string reason)
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display is available (DISPLAY is not set). Start the game from a desktop session, under xvfb-run, or with --headless.";
            return false;
        }
        try
        {
            IntPtr d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"the display \"{display}\" cannot be opened. Check that the X server runs and allows this user, or use --headless.";
                return false;
            }
            XCloseDisplay(d);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X11 client library (libX11.so.6) is missing, so no window can be opened: {e.Message}";
            return false;
        }
        reason = "";
        return true;
    }
}
