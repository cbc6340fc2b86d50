using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Keeps the sound libraries' own lines out of the game's output while the sound device opens: raylib's
/// trace lines, and ALSA's (about forty on a machine without a sound card, printed to standard error
/// by the library itself). The game says in one line of its own whether sound works.
/// NESTBREAKER_RAYLIB_LOG=1 leaves them all on, for finding out why a device does not open.
/// </summary>
internal static unsafe class NativeAudioLog
{
    /// <summary>raylib's trace level for the run: warnings, or everything when asked for.</summary>
    public static TraceLogLevel Level =>
        Environment.GetEnvironmentVariable("NESTBREAKER_RAYLIB_LOG") == "1" ? TraceLogLevel.Info : TraceLogLevel.Warning;

    static bool Verbose => Level == TraceLogLevel.Info;

    /// <summary>Opens raylib's sound device with the libraries' lines silenced; true when it is ready.</summary>
    public static bool OpenDevice()
    {
        if (Verbose)
        {
            Raylib.InitAudioDevice();
            return Raylib.IsAudioDeviceReady();
        }
        SilenceAlsa();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try { Raylib.InitAudioDevice(); }
        finally { Raylib.SetTraceLogLevel(Level); }
        return Raylib.IsAudioDeviceReady();
    }

    // The sound back end loads the same libasound by its name, so a handler set here is the one it uses.
    [DllImport("libasound.so.2")]
    static extern int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the fixed arguments are all it needs to accept, and it ignores them.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format) { }

    static void SilenceAlsa()
    {
        try { snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { } // no ALSA on this system: nothing to silence
        catch (EntryPointNotFoundException) { }
    }
}
