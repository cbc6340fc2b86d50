using System.Runtime.InteropServices;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The window's key, mouse-button, character and wheel events in the order the window system sent
/// them. raylib keeps only the latest state of each mouse button, so a press and a release that
/// arrive between two frames cancel out there; this queue listens to the same GLFW callbacks (it
/// installs its own and hands every event on to raylib's) and keeps each one. GLFW is built into
/// raylib's library without exported symbols, so the functions are found through the library's
/// symbol table (<see cref="NativeSymbols"/>); when that fails the queue stays off and the input
/// falls back to raylib's own queues (keys and characters keep their order, mouse clicks shorter
/// than a frame are lost), with one log line saying so.
/// </summary>
internal static unsafe class GlfwEventQueue
{
    public enum Kind : byte { Key, Button, Char }

    /// <summary>One event; positions are window pixels, origin top-left, as raylib reports them.</summary>
    public struct Entry
    {
        public Kind Kind;
        public bool Down;
        public int Code;
        public float X, Y;
    }

    const int GlfwRelease = 0, GlfwPress = 1;

    /// <summary>
    /// GLFW's F12. raylib saves a screenshot of its own into the working folder whenever it sees F12; the
    /// game's screenshot is its own (into the data folder, and on whichever key the player bound), so this
    /// key goes to the queue only and never to raylib.
    /// </summary>
    public const int GlfwKeyF12 = 301;

    static readonly Entry[] Queue = new Entry[512];
    static int _count;
    static bool _overflowed;
    static float _wheel;

    static delegate* unmanaged<nint, int, int, int, int, void> _rayKey;
    static delegate* unmanaged<nint, int, int, int, void> _rayButton;
    static delegate* unmanaged<nint, uint, void> _rayChar;
    static delegate* unmanaged<nint, double, double, void> _rayScroll;

    /// <summary>The callbacks are in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Puts the queue's callbacks in front of raylib's; call once the window is open.</summary>
    public static bool TryInstall(out string reason)
    {
        if (Installed) { reason = ""; return true; }
        nint window = (nint)Raylib.GetWindowHandle();
        if (window == 0) { reason = "no window"; return false; }
        string[] names = ["glfwSetKeyCallback", "glfwSetMouseButtonCallback", "glfwSetCharCallback", "glfwSetScrollCallback"];
        var found = NativeSymbols.FindInRaylib(names, out reason);
        if (found == null) return false;

        var setKey = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, int, void>, delegate* unmanaged<nint, int, int, int, int, void>>)found["glfwSetKeyCallback"];
        var setButton = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)found["glfwSetMouseButtonCallback"];
        var setChar = (delegate* unmanaged<nint, delegate* unmanaged<nint, uint, void>, delegate* unmanaged<nint, uint, void>>)found["glfwSetCharCallback"];
        var setScroll = (delegate* unmanaged<nint, delegate* unmanaged<nint, double, double, void>, delegate* unmanaged<nint, double, double, void>>)found["glfwSetScrollCallback"];
        _rayKey = setKey(window, &OnKey);
        _rayButton = setButton(window, &OnButton);
        _rayChar = setChar(window, &OnChar);
        _rayScroll = setScroll(window, &OnScroll);
        Installed = true;
        return true;
    }

    /// <summary>Stops queueing (the window is closing; its callbacks go with it, and a new window installs afresh).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        Installed = false;
        _count = 0;
        _wheel = 0;
    }

    /// <summary>The events since the last call, oldest first; valid until the next call to <see cref="Clear"/>.</summary>
    public static ReadOnlySpan<Entry> Pending => new(Queue, 0, _count);

    /// <summary>Wheel movement since the last call (raylib keeps only the last step of a frame).</summary>
    public static float TakeWheel()
    {
        float w = _wheel;
        _wheel = 0;
        return w;
    }

    public static void Clear()
    {
        _count = 0;
        if (_overflowed)
        {
            _overflowed = false;
            Log.Warning("Input: more than 512 input events in one frame; the rest were dropped.");
        }
    }

    static void Push(in Entry e)
    {
        if (!Installed) return;
        if (_count < Queue.Length) Queue[_count++] = e;
        else _overflowed = true;
    }

    [UnmanagedCallersOnly]
    static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        try
        {
            if (action == GlfwPress || action == GlfwRelease) Push(new Entry { Kind = Kind.Key, Down = action == GlfwPress, Code = key });
        }
        catch { /* nothing may escape into native code */ }
        if (_rayKey != null && key != GlfwKeyF12) _rayKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly]
    static void OnButton(nint window, int button, int action, int mods)
    {
        // raylib's own callback first: it does not move the cursor, and its position is the one the event happened at.
        if (_rayButton != null) _rayButton(window, button, action, mods);
        try
        {
            var p = Raylib.GetMousePosition();
            Push(new Entry { Kind = Kind.Button, Down = action == GlfwPress, Code = button, X = p.X, Y = p.Y });
        }
        catch { /* nothing may escape into native code */ }
    }

    [UnmanagedCallersOnly]
    static void OnChar(nint window, uint codepoint)
    {
        try { Push(new Entry { Kind = Kind.Char, Code = (int)codepoint }); }
        catch { /* nothing may escape into native code */ }
        if (_rayChar != null) _rayChar(window, codepoint);
    }

    [UnmanagedCallersOnly]
    static void OnScroll(nint window, double x, double y)
    {
        if (Installed && double.IsFinite(y)) _wheel += (float)y;
        if (_rayScroll != null) _rayScroll(window, x, y);
    }
}
