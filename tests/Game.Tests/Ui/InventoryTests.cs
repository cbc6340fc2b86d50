/*
 * Builds the inventory strip beside a WeaponController and checks that rows, stored choice and
 * weapon in hand agree. Own and Equip write preferences and come before Build, which reads them
 * into rows. Changes then arrive by row buttons, the shop, number keys or the wheel, and the tests
 * read them back from the register, the hands and the rows. Row numbers count from 0 and cover
 * weapons only; the shop row is the strip's last child but is not in Items.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The in-level inventory as the player template builds it: rows, scrolling, equipping, the shop row, the weapon keys.</summary>
public sealed class InventoryTests : IDisposable
{
    readonly MenuFixture _f = new();
    WeaponController? _hands;

    public void Dispose() => _f.Dispose();

    PanelInventory Build()
    {
        var level = new SceneObject("Level");
        var mount = new SceneObject("Hands", level.Transform);
        // The controller gets its register and container before any frame runs, and is kept in
        // _hands so that tests can compare the weapon held with the one stored.
        _hands = mount.AddComponent<WeaponController>();
        _hands.weaponsRegister = Registers.Weapons;
        _hands.weaponContainer = mount.Transform;
        var inventory = InventoryTemplate.Build(level.Transform);
        _f.Host.Frames(2);
        return inventory;
    }

    static void Own(params W[] weapons)
    {
        // A weapon counts as owned when the preference named after it is 1. L250 and StuntGranate
        // appear in the strip without this.
        foreach (var w in weapons) Prefs.SetInt(w.ToString(), 1);
    }

    static void Equip(W primary, W secondary)
    {
        // Each kind has its own key holding the enum value as a number, so changing the primary
        // leaves the secondary alone.
        Prefs.SetInt(WeaponsRegister.EquippedPrimaryKey, (int)primary);
        Prefs.SetInt(WeaponsRegister.EquippedSecondaryKey, (int)secondary);
    }

    /// <summary>
    /// The alpha of a row's first content image tells its state: 1 when equipped, 0.5 otherwise.
    /// </summary>
    static float Opacity(PanelInventoryItem row) => row.contentImages![0].Color.A;

    [Fact]
    public void Owned_weapons_in_catalogue_order_then_the_shop_row_the_equipped_rows_bright_and_the_strip_at_the_primary()
    {
        Own(W.S35, W.FragGranate);
        Equip(W.S35, W.FragGranate);
        var inv = Build();

        // The two weapons owned from the start fall between the added ones, which shows that the
        // order comes from the catalogue and not from the order of buying.
        Assert.Equal([W.L250, W.S35, W.StuntGranate, W.FragGranate], inv.Items.Select(r => r.WeaponInfo!.weapon));
        Assert.Equal([0.5f, 1f, 0.5f, 1f], inv.Items.Select(Opacity));
        // One child more than there are weapon rows: the extra one is the shop row, which has no
        // WeaponInfo and stays dim.
        Assert.Equal(inv.Items.Count + 1, inv.itemsParent!.ChildCount);
        var add = inv.itemsParent.GetChild(inv.itemsParent.ChildCount - 1).SceneObject.GetComponent<PanelInventoryItem>()!;
        Assert.Null(add.WeaponInfo);
        Assert.Equal(0.5f, Opacity(add));
        // The equipped primary S35 is row 1 of 0 to 3, so the content is moved by one row height
        // and there is room to go both ways.
        Assert.Equal(1, inv._currentIndex);
        Assert.Equal(InventoryTemplate.RowHeight, inv.scrollRectContent!.AnchoredPosition.Y);
        Assert.True(inv.upButton!.SceneObject.ActiveSelf);
        Assert.True(inv.downButton!.SceneObject.ActiveSelf);
        Assert.Same(Registers.Weapons.Weapons.First(w => w.weapon == W.S35).PlainIcon, inv.Items[1].imageItem!.Texture);
    }

    /// <summary>
    /// Two weapon rows allow only the indices 0 and 1. Asking for 99 gives 1: the strip moves by
    /// one row height, the up button shows and the down button hides. Asking for -5 gives 0 and the
    /// reverse.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(99, 1)]
    public void The_index_is_clamped_to_the_weapon_rows_and_the_buttons_show_where_the_strip_can_move(int asked, int expected)
    {
        var inv = Build(); // a fresh install: L250 and the stun grenade
        inv.SetIndex(asked);
        Assert.Equal(expected, inv._currentIndex);
        Assert.Equal(expected * InventoryTemplate.RowHeight, inv.scrollRectContent!.AnchoredPosition.Y);
        Assert.Equal(expected > 0, inv.upButton!.SceneObject.ActiveSelf);
        Assert.Equal(expected < 1, inv.downButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Down_at_the_last_row_and_up_at_the_first_change_nothing()
    {
        var inv = Build();
        inv.OnUpButtonPressed();
        Assert.Equal(0, inv._currentIndex);
        // The first press goes from 0 to 1, the last weapon row, and the second has nowhere to go.
        inv.OnDownButtonPressed();
        inv.OnDownButtonPressed();
        Assert.Equal(1, inv._currentIndex);
        Assert.False(inv.downButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Tapping_a_row_equips_it_stored_and_in_hand_dims_its_kind_and_leaves_the_other_kind()
    {
        Own(W.S35, W.FragGranate);
        Equip(W.S35, W.FragGranate);
        var inv = Build();
        // Row 0 is L250, a primary, so S35 dims while the equipped grenade stays bright. No frame
        // is stepped before the checks: the stored choice, the weapon in hand and the rows all
        // change within the press.
        inv.Items[0].button!.Press();

        Assert.Equal(W.L250, Registers.Weapons.GetEquippedPrimaryWeapon());
        Assert.Equal(W.FragGranate, Registers.Weapons.GetEquippedSecondaryWeapon());
        Assert.Equal(W.L250, _hands!.ActivePrimaryWeapon!.WeaponInfo!.weapon);
        Assert.Equal([1f, 0.5f, 0.5f, 1f], inv.Items.Select(Opacity));
        Assert.Equal([true, false, false, true], inv.Items.Select(r => r.IsActive));
    }

    [Fact]
    public void The_shop_row_opens_the_shop_over_the_level_and_buying_there_rebuilds_the_strip_on_the_new_row()
    {
        // The coins are stored before anything is built, so that the purchase of M400 further down
        // can be paid for.
        Prefs.SetInt("CrystalCoins", 5000);
        var inv = Build();
        var add = inv.itemsParent!.GetChild(inv.itemsParent.ChildCount - 1).SceneObject.GetComponent<PanelInventoryItem>()!;
        add.button!.Press();
        _f.Host.Frame();
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive());
        Assert.Null(shop!.Transform.Parent); // at the top of the scene

        // Single throws unless exactly one shop row offers M400, so a missing or doubled offer
        // fails here.
        var row = shop.shopItemsParent!.SceneObject.GetComponentsInChildren<PanelShopitem>().Single(r => r._weaponInfo!.weapon == W.M400);
        row.buttonBuy!.Press();
        _f.Host.Frame();

        // M400 takes its catalogue place between the two starting weapons, so the new row has
        // index 1. Buying also equips it, which dims L250.
        Assert.Equal([W.L250, W.M400, W.StuntGranate], inv.Items.Select(r => r.WeaponInfo!.weapon));
        Assert.Equal(1, inv._currentIndex);
        Assert.True(inv.Items[1].IsActive);
        Assert.False(inv.Items[0].IsActive);
        Assert.Equal(W.M400, _hands!.ActivePrimaryWeapon!.WeaponInfo!.weapon);
        Assert.Equal(1f, Opacity(inv.Items[1]));
    }

    [Fact]
    public void The_number_keys_and_the_wheel_switch_between_the_owned_weapons()
    {
        Own(W.M400, W.FragGranate);
        var inv = Build(); // rows: L250, M400, StuntGranate, FragGranate
        // Keys count from 1 and rows from 0: Digit2 picks row 1, M400, and Digit4 picks row 3,
        // FragGranate. A frame after each input lets it be read.
        _f.Host.Input.TapKey(Key.Digit2);
        _f.Host.Frame();
        Assert.Equal(W.M400, Registers.Weapons.GetEquippedPrimaryWeapon());
        Assert.Equal(W.M400, _hands!.ActivePrimaryWeapon!.WeaponInfo!.weapon);

        _f.Host.Input.TapKey(Key.Digit4);
        _f.Host.Frame();
        Assert.Equal(W.FragGranate, Registers.Weapons.GetEquippedSecondaryWeapon());
        Assert.Equal(W.M400, Registers.Weapons.GetEquippedPrimaryWeapon());

        // A key past the rows changes nothing.
        _f.Host.Input.TapKey(Key.Digit6);
        _f.Host.Frame();
        Assert.Equal(W.FragGranate, Registers.Weapons.GetEquippedSecondaryWeapon());

        // The wheel: down steps on from the last picked row (4 wraps to 1), up steps back.
        _f.Host.Input.Scroll(-1f);
        _f.Host.Frame();
        Assert.Equal(W.L250, Registers.Weapons.GetEquippedPrimaryWeapon());
        _f.Host.Input.Scroll(1f);
        _f.Host.Frame();
        // Scrolling up from row 0 wraps round to row 3, the last weapon row, and skips the shop
        // row.
        Assert.Equal(W.FragGranate, Registers.Weapons.GetEquippedSecondaryWeapon());
        // The strip follows the keys and the wheel, as its index has to match the row picked last.
        Assert.Equal(3, inv._currentIndex);
    }

    [Fact]
    public void The_weapon_keys_do_nothing_while_a_panel_is_open()
    {
        Own(W.M400);
        var level = new SceneObject("Settings");
        // The object is switched off while the component is added, so customPanel is already set
        // when the settings panel becomes active.
        level.SetActive(false);
        var settings = level.AddComponent<PanelSettings>();
        var keypad = new SceneObject("Keypad", level.Transform);
        // The keypad is left active, and as the custom panel it counts as an open one.
        settings.customPanel = keypad;
        level.SetActive(true);
        Build();
        _f.Host.Input.TapKey(Key.Digit2);
        _f.Host.Frame();
        // M400 is owned and sits in row 1, so Digit2 would have equipped it if no panel were open.
        Assert.Equal(W.L250, Registers.Weapons.GetEquippedPrimaryWeapon());
    }
}
