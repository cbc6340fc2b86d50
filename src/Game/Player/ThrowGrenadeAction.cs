using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The desktop's "throw grenade" action and its bindings: a key (G), a mouse button (the right one, while
/// the cursor is locked to the view) and a pad button (the left bumper). The touch screen's grenade button
/// throws on its own.
/// </summary>
public static class ThrowGrenadeAction
{
    /// <summary>The action's name, as a controls page lists it.</summary>
    public const string Name = "Throw grenade";

    public const Key DefaultKey = Key.G;

    /// <summary>The right mouse button.</summary>
    public const int DefaultMouseButton = 1;

    public const PadButton DefaultPadButton = PadButton.LeftBumper;

    public static Key BoundKey { get => KeySlot.Value; set => KeySlot.Value = value; }
    static readonly StaticSlot<Key> KeySlot = new(DefaultKey);

    /// <summary>The mouse button bound, or -1 for none.</summary>
    public static int BoundMouseButton { get => MouseSlot.Value; set => MouseSlot.Value = value; }
    static readonly StaticSlot<int> MouseSlot = new(DefaultMouseButton);

    public static PadButton BoundPadButton { get => PadSlot.Value; set => PadSlot.Value = value; }
    static readonly StaticSlot<PadButton> PadSlot = new(DefaultPadButton);

    /// <summary>True in the frame any binding of the action was pressed (the mouse only while it is locked to the view).</summary>
    public static bool Pressed =>
        Input.GetKeyDown(BoundKey)
        || (BoundMouseButton >= 0 && Cursor.LockState == CursorLockMode.Locked && Input.GetMouseButtonDown(BoundMouseButton))
        || Input.GetPadButtonDown(BoundPadButton);
}
