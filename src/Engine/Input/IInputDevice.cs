namespace Nestbreaker.Engine;

/// <summary>A source of input: the desktop's keyboard, mouse and gamepad, or a script in tests.</summary>
public interface IInputDevice
{
    /// <summary>
    /// Fills this frame's state: every press, release and typed character since the last frame as
    /// events in order (<see cref="InputSnapshot.KeyEvent"/> and the other writers), the levels held
    /// now, and this frame's deltas. The snapshot arrives holding the last frame's levels.
    /// </summary>
    void Sample(InputSnapshot state);

    /// <summary>Applies the requested cursor lock and visibility.</summary>
    void ApplyCursor(CursorLockMode mode, bool visible);
}
