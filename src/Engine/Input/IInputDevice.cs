namespace Nestbreaker.Engine;

/// <summary>A source of input: the desktop's keyboard, mouse and gamepad, or a script in tests.</summary>
public interface IInputDevice
{
    /// <summary>Fills this frame's state. Keys and buttons are levels (held or not); deltas are this frame's.</summary>
    void Sample(InputSnapshot state);

    /// <summary>Applies the requested cursor lock and visibility.</summary>
    void ApplyCursor(CursorLockMode mode, bool visible);
}
