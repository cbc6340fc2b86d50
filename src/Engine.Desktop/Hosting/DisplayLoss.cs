using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The display going away under a running game. Xlib's own handlers print a line on standard error and
/// end the process at once, losing the preferences' last changes and leaving nothing in the log. These
/// take their place (GLFW, built into raylib, loads the same libX11 and puts back whatever handler it
/// finds after its own short uses). The connection lost (the display server stopped, the client killed
/// by another program) or the game's window destroyed by another program (an error on a window or
/// drawable: drawing on would crash in the GL driver) saves the preferences, logs one line and exits
/// with code 1, as Xlib would have; any other error is logged and the game goes on.
/// </summary>
internal static unsafe class DisplayLoss
{
    /// <summary>The exit code of a run whose display went away (Xlib's own).</summary>
    public const int ExitCode = 1;

    const byte BadWindow = 3, BadDrawable = 9, FirstExtensionError = 128;

    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport("libX11.so.6")]
    static extern nint XSetIOErrorHandler(delegate* unmanaged[Cdecl]<nint, int> handler);

    [DllImport("libX11.so.6")]
    static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int> handler);

    /// <summary>Puts the game's handlers in place of Xlib's; false (and nothing changed) without libX11.</summary>
    public static bool Install()
    {
        try
        {
            XSetIOErrorHandler(&OnConnectionLost);
            XSetErrorHandler(&OnError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Xlib calls this when the connection is gone and ends the process if it returns: the way out is ours.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnConnectionLost(nint display)
    {
        Leave("the connection to the display was lost");
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static int OnError(nint display, XErrorEvent* e)
    {
        byte code = e->ErrorCode;
        string what = $"X error {code}, request {e->RequestCode}.{e->MinorCode}";
        if (code is BadWindow or BadDrawable || code >= FirstExtensionError) Leave($"the game's window was destroyed by another program ({what})");
        try { Log.Warning($"The display reported an error ({what}); the game goes on."); }
        catch (Exception) { /* an error handler must return to Xlib */ }
        return 0;
    }

    static void Leave(string why)
    {
        try { AbruptExit.SaveAndSay(why); }
        catch (Exception) { /* nothing may stop the exit below */ }
        Environment.Exit(ExitCode);
    }
}
