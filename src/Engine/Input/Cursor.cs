namespace Nestbreaker.Engine;

/// <summary>The mouse cursor's lock and visibility; the input device applies them each frame.</summary>
public static class Cursor
{
    public static CursorLockMode LockState { get; set; }

    public static bool Visible { get; set; } = true;

    internal static void Reset()
    {
        LockState = CursorLockMode.None;
        Visible = true;
    }
}
