/*
 * Binds one strip button to either a weapon or the shop. PanelInventory instantiates the row and
 * calls Setup or SetupAddItem, which store the panel that a later press needs. A press on a weapon
 * row records the choice in the register, then SelectItem moves the active flag and hands the
 * weapon to the WeaponController, and UpdateSelectionVisibility repaints the rows from those
 * flags.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Combat;

namespace Nestbreaker.Game.Economy;

/// <summary>One row of the in-level inventory: a weapon the player owns, or the add row that opens the shop.</summary>
[RunsWhilePaused]
public class PanelInventoryItem : Behaviour
{
    public const float ActiveOpacity = 1f, InactiveOpacity = 0.5f;

    public Button? button;

    /// <summary>Shows the weapon's plain icon.</summary>
    public Image? imageItem;

    /// <summary>Images whose opacity marks the row as equipped or not.</summary>
    public Image[]? contentImages;

    [NonSerialized] public WeaponInfo? _weaponInfo;
    [NonSerialized] public PanelInventory? _panelInventory;

    public WeaponInfo? WeaponInfo => _weaponInfo;

    /// <summary>The row's weapon is equipped.</summary>
    public bool IsActive { get; set; }

    protected override void Awake()
    {
        if (button.IsAlive()) button!.OnClick.AddListener(OnInventoryItemButtonPressed);
    }

    public void Setup(PanelInventory panelInventory, WeaponInfo weaponInfo)
    {
        _panelInventory = panelInventory;
        _weaponInfo = weaponInfo;
        if (imageItem.IsAlive()) imageItem!.Texture = weaponInfo.PlainIcon;
        var register = panelInventory.weaponsRegister;
        // Either equipped slot counts, so a primary and a secondary row can both start at full
        // opacity.
        IsActive = register != null
            && (weaponInfo.weapon == register.GetEquippedPrimaryWeapon() || weaponInfo.weapon == register.GetEquippedSecondaryWeapon());
        UpdateItemVisibility(IsActive ? ActiveOpacity : InactiveOpacity);
    }

    public void SetupAddItem(PanelInventory panelInventory)
    {
        // A null weapon marks the add row: a press then opens the shop, and SelectItem returns
        // early.
        _weaponInfo = null;
        _panelInventory = panelInventory;
        IsActive = false;
        UpdateItemVisibility(InactiveOpacity);
    }

    public void UpdateItemVisibility(float amount)
    {
        if (contentImages == null) return;
        foreach (var image in contentImages)
        {
            if (!image.IsAlive()) continue;
            // Only the alpha changes; the image keeps its tint.
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, amount);
        }
    }

    public void OnInventoryItemButtonPressed()
    {
        var panel = _panelInventory;
        if (!panel.IsAlive()) return;
        var info = _weaponInfo;
        if (info == null)
        {
            panel!.OpenShop();
            return;
        }
        panel!.weaponsRegister?.OnWeaponEquipped(info.weapon);
        SelectItem();
        // Must follow SelectItem, since it reads the IsActive flags set there.
        UpdateSelectionVisibility();
        Log.Info("Item Equipped: " + info.weapon);
    }

    /// <summary>Marks this row active in place of the other rows of its kind and puts its weapon in hand.</summary>
    public void SelectItem()
    {
        var info = _weaponInfo;
        var panel = _panelInventory;
        if (info == null || !panel.IsAlive()) return;
        // Only rows of the same weapon type are cleared, so equipping a primary leaves an active
        // secondary lit. This row is cleared too, so its own flag is set after the loop.
        foreach (var row in panel!.Items)
            if (row.WeaponInfo != null && row.WeaponInfo.weaponType == info.weaponType) row.IsActive = false;
        IsActive = true;
        var hands = WeaponController.Instance;
        // With no live controller found either way, the row is still marked active but no weapon
        // changes hands.
        if (!hands.IsAlive()) hands = SceneObject.FindObjectOfType<WeaponController>();
        if (hands.IsAlive()) hands!.SetWeapon(info.weapon);
    }

    public void UpdateSelectionVisibility()
    {
        var panel = _panelInventory;
        if (!panel.IsAlive()) return;
        // The add row is not in Items, so it stays at the inactive opacity.
        foreach (var row in panel!.Items)
            row.UpdateItemVisibility(row.IsActive ? ActiveOpacity : InactiveOpacity);
    }
}
