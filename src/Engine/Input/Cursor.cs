namespace Nestbreaker.Engine;

/// <summary>The mouse cursor's lock and visibility; the input device applies them each frame.</summary>
public static class Cursor
{
    public static CursorLockMode LockState { get => LockStateSlot.Value; set => LockStateSlot.Value = value; }
    static readonly StaticSlot<CursorLockMode> LockStateSlot = new(CursorLockMode.None);

    public static bool Visible { get => VisibleSlot.Value; set => VisibleSlot.Value = value; }
    static readonly StaticSlot<bool> VisibleSlot = new(true);
}
