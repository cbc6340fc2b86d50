namespace Nestbreaker.Engine;

/// <summary>What one input event reports: a key, mouse button or pad button going down or up, or a typed character.</summary>
public enum InputEventKind
{
    KeyDown,
    KeyUp,
    MouseDown,
    MouseUp,
    PadDown,
    PadUp,
    Text,
}
