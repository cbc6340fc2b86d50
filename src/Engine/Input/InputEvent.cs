using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// One press, release or typed character, in the order it happened between two frames. Only the
/// field that belongs to the kind is meaningful: <see cref="Key"/> for keys, <see cref="Button"/>
/// and <see cref="Position"/> (screen pixels, origin bottom-left) for mouse buttons, <see cref="Pad"/>
/// for gamepad buttons, <see cref="Char"/> (a Unicode code point) for text.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, int Button = 0, PadButton Pad = PadButton.None, int Char = 0, Vector2 Position = default)
{
    public bool IsDown => Kind is InputEventKind.KeyDown or InputEventKind.MouseDown or InputEventKind.PadDown;
}
