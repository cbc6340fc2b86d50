using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Desktop weapon switching: the weapon keys (1 to 6 unless rebound) pick the inventory's rows (the
/// owned weapons in catalogue order) and the next and previous weapon (the mouse wheel unless rebound)
/// step through them, each as a tap on the row would. Nothing happens while a panel is open (a keypad
/// types with the number keys, a shop scrolls with the wheel).
/// </summary>
// Runs while the game is paused: it reads the keys itself and ignores them while a panel is open.
[RunsWhilePaused]
public sealed class WeaponHotkeys : Behaviour
{
    /// <summary>The row the wheel stepped to last; -1 before the first step (it starts from the equipped primary weapon).</summary>
    [NonSerialized] public int wheelIndex = -1;

    protected override void Update()
    {
        if (PanelSettings.PanelOpen) return;
        var inventory = PanelInventory.Instance;
        if (!inventory.IsAlive()) return;

        var keys = GameControls.WeaponKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (!keys[i].Down) continue;
            if (inventory!.EquipRow(i))
            {
                wheelIndex = i;
                inventory.SetIndex(i);
            }
            return;
        }

        // The previous weapon (the wheel up unless rebound) goes back up the list, as the strip's up button does.
        int step = GameControls.PreviousWeapon.Down ? -1 : GameControls.NextWeapon.Down ? 1 : 0;
        int count = inventory!.Items.Count;
        if (step == 0 || count == 0) return;
        if (wheelIndex < 0 || wheelIndex >= count)
            wheelIndex = Math.Max(0, inventory.IndexOfWeapon(inventory.weaponsRegister?.GetEquippedPrimaryWeapon()));
        wheelIndex = ((wheelIndex + step) % count + count) % count;
        inventory.EquipRow(wheelIndex);
        inventory.SetIndex(wheelIndex);
    }
}
