using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Desktop weapon switching: the number keys 1 to 6 pick the inventory's rows (the owned weapons in
/// catalogue order) and the mouse wheel steps through them, each as a tap on the row would. Nothing
/// happens while a panel is open (a keypad types with the number keys, a shop scrolls with the wheel).
/// </summary>
// Runs while the game is paused: it reads the keys itself and ignores them while a panel is open.
[RunsWhilePaused]
public sealed class WeaponHotkeys : Behaviour
{
    public const int KeyCount = 6;

    /// <summary>The row the wheel stepped to last; -1 before the first step (it starts from the equipped primary weapon).</summary>
    [NonSerialized] public int wheelIndex = -1;

    protected override void Update()
    {
        if (PanelSettings.PanelOpen) return;
        var inventory = PanelInventory.Instance;
        if (!inventory.IsAlive()) return;

        for (int i = 0; i < KeyCount; i++)
        {
            if (!Input.GetKeyDown(Key.Digit1 + i)) continue;
            if (inventory!.EquipRow(i))
            {
                wheelIndex = i;
                inventory.SetIndex(i);
            }
            return;
        }

        float wheel = Input.MouseWheel;
        int count = inventory!.Items.Count;
        if (wheel == 0f || !float.IsFinite(wheel) || count == 0) return;
        if (wheelIndex < 0 || wheelIndex >= count)
            wheelIndex = Math.Max(0, inventory.IndexOfWeapon(inventory.weaponsRegister?.GetEquippedPrimaryWeapon()));
        // Wheel up (positive) goes back up the list, as the strip's up button does.
        int step = wheel > 0f ? -1 : 1;
        wheelIndex = ((wheelIndex + step) % count + count) % count;
        inventory.EquipRow(wheelIndex);
        inventory.SetIndex(wheelIndex);
    }
}
