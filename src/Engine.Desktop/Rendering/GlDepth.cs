using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Clears only the depth buffer of the bound frame buffer (raylib clears colour and depth together), so a
/// camera can draw its in-front layers over the picture it has already drawn.
/// </summary>
internal static class GlDepth
{
    const uint GL_DEPTH_BUFFER_BIT = 0x00000100;

    [DllImport("libGL.so.1")] static extern void glClear(uint mask);

    static bool _missing;

    public static void Clear()
    {
        if (_missing) return;
        try
        {
            glClear(GL_DEPTH_BUFFER_BIT);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            Log.Warning("The graphics library offers no depth clear; the weapons in hand are drawn with the rest of the view.");
        }
    }
}
