using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Waits until the GPU (or the software rasteriser's threads) has done everything sent so far: a
/// benchmark's way to give each pass its own pixels' cost. Never used while playing, since it stops the
/// CPU and the GPU working side by side.
/// </summary>
internal static class GlFinish
{
    [DllImport("libGL.so.1")] static extern void glFinish();

    static bool _missing;

    public static void Wait()
    {
        if (_missing) return;
        try
        {
            glFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            Log.Warning("The graphics library offers no finish; pass times are the main thread's only.");
        }
    }
}
