using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The window's first size on the display it opens on: the size asked for when it fits the display's
/// work area (the screen less panels and docks), else the largest size of the same shape that does,
/// placed in the middle of that area. The work area comes from GLFW (built into raylib's library
/// without exported symbols, found as <see cref="GlfwEventQueue"/> finds its functions); when that
/// fails, the whole monitor as raylib reports it stands in.
/// </summary>
internal static unsafe class WindowFit
{
    /// <summary>The smallest window the host allows.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>
    /// The asked size when it fits <paramref name="areaWidth"/> x <paramref name="areaHeight"/>, else the
    /// asked shape scaled down to fit (never under the minimum). An unknown area (0 or less) fits anything.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int areaWidth, int areaHeight)
    {
        if (width <= 0 || height <= 0) return (width, height);
        if (areaWidth <= 0 || areaHeight <= 0) return (width, height);
        if (width <= areaWidth && height <= areaHeight) return (width, height);
        double scale = Math.Min(areaWidth / (double)width, areaHeight / (double)height);
        int w = (int)Math.Floor(width * scale), h = (int)Math.Floor(height * scale);
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    /// <summary>The monitor's content scale as GLFW reports it for the window: the larger of the two ways, 1 when it is not a usable number.</summary>
    public static float ContentScale(Vector2 scale)
    {
        float s = MathF.Max(scale.X, scale.Y);
        return float.IsFinite(s) && s >= 0.5f && s <= 8f ? s : 1f;
    }

    /// <summary>A size in logical pixels as pixels at <paramref name="contentScale"/>.</summary>
    public static (int Width, int Height) Scaled(int width, int height, float contentScale) =>
        contentScale == 1f ? (width, height) : ((int)MathF.Round(width * contentScale), (int)MathF.Round(height * contentScale));

    /// <summary>The work area of the monitor the window is on (screen pixels), or the whole monitor when GLFW cannot be asked.</summary>
    public static (int X, int Y, int Width, int Height) WorkArea(out string source)
    {
        int m = Raylib.GetCurrentMonitor();
        if (TryGlfwWorkArea(m, out var area, out string reason))
        {
            source = "work area";
            return area;
        }
        Vector2 at = Raylib.GetMonitorPosition(m);
        source = $"whole monitor ({reason})";
        return ((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
    }

    static bool TryGlfwWorkArea(int monitor, out (int X, int Y, int Width, int Height) area, out string reason)
    {
        area = default;
        var found = NativeSymbols.FindInRaylib(["glfwGetMonitors", "glfwGetMonitorWorkarea"], out reason);
        if (found == null) return false;
        var getMonitors = (delegate* unmanaged<int*, nint*>)found["glfwGetMonitors"];
        var getWorkArea = (delegate* unmanaged<nint, int*, int*, int*, int*, void>)found["glfwGetMonitorWorkarea"];
        int count = 0;
        nint* monitors = getMonitors(&count);
        if (monitors == null || count <= 0)
        {
            reason = "no monitor";
            return false;
        }
        if (monitor < 0 || monitor >= count) monitor = 0;
        int x = 0, y = 0, w = 0, h = 0;
        getWorkArea(monitors[monitor], &x, &y, &w, &h);
        if (w <= 0 || h <= 0)
        {
            reason = "the work area is empty";
            return false;
        }
        area = (x, y, w, h);
        return true;
    }
}
