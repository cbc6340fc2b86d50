using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// One row of the weapon shop: the weapon's title, picture, damage and energy rate, its price, and
/// exactly one of the buy, select and selected buttons. A purchase also equips the weapon.
/// </summary>
public class PanelShopitem : PanelRow
{
    public Text? itemName;

    /// <summary>The weapon's picture.</summary>
    public Image? icon;

    public Text? itemDescription;

    /// <summary>The price in coins, without a unit.</summary>
    public Text? price;

    public Button? buttonBuy;
    public Button? buttonSelect;
    public Button? buttonSelected;

    [NonSerialized] public WeaponInfo? _weaponInfo;
    [NonSerialized] public PanelShop? _panelShop;

    protected override void Awake()
    {
        if (buttonBuy.IsAlive()) buttonBuy.OnClick.AddListener(OnBuyButtonPressed);
        if (buttonSelect.IsAlive()) buttonSelect.OnClick.AddListener(OnSelectButtonPressed);
        if (buttonSelected.IsAlive()) buttonSelected.OnClick.AddListener(OnSelectedButtonPressed);
    }

    /// <summary>The shop title of a weapon: its name with the gun's class for the four guns, in capitals ("L250 FMG").</summary>
    public static string Title(WeaponInfo.WeaponName weapon)
    {
        string suffix = weapon switch
        {
            WeaponInfo.WeaponName.L250 => " Fmg",
            WeaponInfo.WeaponName.M400 => " Smg",
            WeaponInfo.WeaponName.S35 => " Shotgun",
            WeaponInfo.WeaponName.T1000 => " Lmg",
            _ => "",
        };
        return (weapon.ToString() + suffix).ToUpperInvariant();
    }

    /// <summary>"DAMAGE: 25" and, on the next line, "ENERGY RATE: 3KW" (the energy a shot spends, in hundredths, truncated).</summary>
    public static string Description(float power, float spends)
    {
        int rate = (int)(spends * 100f);
        return ("Damage: " + power.ToString(CultureInfo.InvariantCulture) + "\nEnergy Rate: " + rate.ToString(CultureInfo.InvariantCulture) + "KW").ToUpperInvariant();
    }

    public void Setup(PanelShop panelShop, WeaponInfo weaponInfo)
    {
        _panelShop = panelShop;
        _weaponInfo = weaponInfo;
        if (itemName.IsAlive()) itemName.TextValue = Title(weaponInfo.weapon);
        var weapon = weaponInfo.prefab.IsAlive() ? weaponInfo.prefab.GetComponent<Weapon>() : null;
        if (itemDescription.IsAlive()) itemDescription.TextValue = weapon != null ? Description(weapon.power, weapon.spends) : "";
        if (icon.IsAlive())
        {
            icon.Texture = weaponInfo.Icon;
            icon.Sprite = null;
            // No picture: the row is shown plain rather than with an empty white plate.
            icon.Enabled = weaponInfo.Icon != null;
            if (weaponInfo.Icon == null) Log.Warning($"The shop row of {weaponInfo.weapon} has no picture; it is shown without one.");
        }
        if (price.IsAlive()) price.SetNumber(weaponInfo.price);
        UpdateButtonsState();
    }

    /// <summary>Equipped: selected. Owned: select. Otherwise: buy.</summary>
    public override void UpdateButtonState()
    {
        var info = _weaponInfo;
        var register = _panelShop.IsAlive() ? _panelShop.weaponsRegister : null;
        if (info == null || register == null) return;
        bool equipped = register.PlayerHaveEquippedWeapon(info.weapon);
        bool owned = !equipped && register.PlayerOwnWeapon(info.weapon);
        Show(buttonBuy, !equipped && !owned);
        Show(buttonSelect, owned);
        Show(buttonSelected, equipped);
    }

    public void OnBuyButtonPressed()
    {
        var info = _weaponInfo;
        var shop = _panelShop;
        if (info == null || !shop.IsAlive()) return;
        if (!CrystalCoins.TrySpend(info.price))
        {
            Analytics.Send(AnalyticsEvents.NoCrystal(info.weapon));
            if (shop.PanelNotEnoughCoins.IsAlive()) shop.PanelNotEnoughCoins.SetActive(true);
            return;
        }
        Analytics.Send(AnalyticsEvents.Bought(info.weapon));
        shop.UpdateCrystalCoinsUI();
        var register = shop.weaponsRegister;
        register?.OnWeaponPurchased(info.weapon);
        register?.OnWeaponEquipped(info.weapon);
        UpdateButtonsState();
        UpdateInventory();
    }

    public void OnSelectButtonPressed()
    {
        var info = _weaponInfo;
        if (info == null || !_panelShop.IsAlive()) return;
        _panelShop.weaponsRegister?.OnWeaponEquipped(info.weapon);
        UpdateButtonsState();
        UpdateInventory();
    }

    /// <summary>The selected button does nothing: the weapon is already equipped.</summary>
    public void OnSelectedButtonPressed() { }

    /// <summary>
    /// Brings the in-level inventory and the weapon in hand up to date. The menu has no inventory, so
    /// there only the store changes and the next level starts with the new weapon.
    /// </summary>
    public void UpdateInventory()
    {
        var inventory = PanelInventory.Instance;
        var info = _weaponInfo;
        if (!inventory.IsAlive() || info == null) return;
        inventory!.LoadItems(false);
        int index = inventory.IndexOfWeapon(info.weapon);
        if (index < 0) index = inventory.Items.Count - 1;
        foreach (var row in inventory.Items)
        {
            if (row.WeaponInfo?.weapon != info.weapon) continue;
            row.SelectItem();
            row.UpdateSelectionVisibility();
        }
        inventory.SetIndex(index);
    }
}
