namespace Nestbreaker.Engine;

/// <summary>What an <see cref="InputBinding"/> is bound to.</summary>
public enum InputBindingKind : byte
{
    None = 0,
    Key = 1,
    MouseButton = 2,
    WheelUp = 3,
    WheelDown = 4,
}
