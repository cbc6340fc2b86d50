namespace Nestbreaker.Engine;

/// <summary>Whether the mouse cursor is free or captured by the window for looking around.</summary>
public enum CursorLockMode
{
    None,
    Locked,
}
