namespace Nestbreaker.Engine;

/// <summary>The kind of input the player used last, so the interface can show the controls that fit it.</summary>
public enum InputKind
{
    /// <summary>Fingers on the screen, or the desktop mouse while the cursor is free (it acts as a finger).</summary>
    Touch,

    /// <summary>Keys, or the mouse while the cursor is locked for looking around.</summary>
    KeyboardMouse,

    Gamepad,
}
