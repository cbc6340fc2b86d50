using Nestbreaker.Engine;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Player;

/// <summary>
/// When the player throws a grenade: the "throw grenade" control (<see cref="GameControls.ThrowGrenade"/>,
/// G and the right mouse button unless rebound on the controls page), a mouse button only while the
/// cursor is locked to the view (a right click on the free cursor's buttons throws nothing), and the
/// pad's left bumper, which a pad keeps fixed. The touch screen's grenade button throws on its own.
/// </summary>
public static class ThrowGrenadeAction
{
    public const PadButton PadButton = Engine.PadButton.LeftBumper;

    /// <summary>True in the frame any binding of the control was pressed.</summary>
    public static bool Pressed =>
        Down(GameControls.ThrowGrenade[0]) || Down(GameControls.ThrowGrenade[1]) || Input.GetPadButtonDown(PadButton);

    static bool Down(InputBinding binding) =>
        binding.Down && (binding.Kind != InputBindingKind.MouseButton || Cursor.LockState == CursorLockMode.Locked);
}
