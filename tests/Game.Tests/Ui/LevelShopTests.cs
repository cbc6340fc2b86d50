using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The inventory strip and the shop it opens, over the Station built from its level file: what the
/// player holds after a purchase or a selection there, the strip's rows and its scroll buttons, and
/// which of the menu's buttons the shop keeps over a level.
/// </summary>
public sealed class LevelShopTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    static void Own(params W[] weapons)
    {
        foreach (var w in weapons) Prefs.SetInt(w.ToString(), 1);
    }

    PanelInventory EnterStation()
    {
        SceneManager.LoadScene("Station");
        _f.Host.Frames(2);
        Assert.Equal("Station", SceneManager.ActiveSceneName);
        var strip = PanelInventory.Instance;
        Assert.True(strip.IsAlive(), "the level has its strip");
        return strip!;
    }

    static WeaponController Hands => WeaponController.Instance!;

    PanelShop OpenShop(PanelInventory strip)
    {
        var add = strip.itemsParent!.GetChild(strip.itemsParent.ChildCount - 1).SceneObject.GetComponent<PanelInventoryItem>()!;
        Assert.Null(add.WeaponInfo);
        add.button!.Press();
        _f.Host.Frame();
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive(), "the add row opens the shop");
        return shop!;
    }

    static PanelShopitem ShopRow(PanelShop shop, W weapon) =>
        shop.shopItemsParent!.SceneObject.GetComponentsInChildren<PanelShopitem>().Single(r => r._weaponInfo!.weapon == weapon);

    /// <summary>The strip as the player sees it after the frame: each row's weapon (null for the add row) and whether it is lit.</summary>
    static (W? Weapon, bool Lit)[] Rows(PanelInventory strip)
    {
        var rows = new List<(W?, bool)>();
        for (int i = 0; i < strip.itemsParent!.ChildCount; i++)
        {
            var row = strip.itemsParent.GetChild(i).SceneObject.GetComponent<PanelInventoryItem>()!;
            rows.Add((row.WeaponInfo?.weapon, row.contentImages![0].Color.A == PanelInventoryItem.ActiveOpacity));
        }
        return rows.ToArray();
    }

    static W InHand(WeaponInfo.WeaponType kind) =>
        (kind == WeaponInfo.WeaponType.Primary ? Hands.ActivePrimaryWeapon : Hands.ActiveSecondaryWeapon)!.WeaponInfo!.weapon;

    static WeaponInfo.WeaponType KindOf(W weapon) => Registers.Weapons.Weapons.First(e => e.weapon == weapon).weaponType;

    /// <summary>What the strip and the hands must show once <paramref name="chosen"/> is the equipped weapon of its kind.</summary>
    void AssertHeldAndShown(PanelInventory strip, W chosen)
    {
        var kind = KindOf(chosen);
        Assert.Equal(chosen, InHand(kind));
        var other = kind == WeaponInfo.WeaponType.Primary ? WeaponInfo.WeaponType.Secondary : WeaponInfo.WeaponType.Primary;
        W otherHeld = InHand(other);
        // One row per owned weapon in catalogue order, then the add row; exactly the two held weapons lit.
        var owned = Registers.Weapons.Weapons.Where(e => Registers.Weapons.PlayerOwnWeapon(e.weapon)).Select(e => (W?)e.weapon).ToArray();
        var rows = Rows(strip);
        Assert.Equal([.. owned, null], rows.Select(r => r.Weapon));
        Assert.Equal(rows.Select(r => r.Weapon == chosen || r.Weapon == otherHeld), rows.Select(r => r.Lit));
        Assert.Equal(owned.Length, strip.Items.Count);
        Assert.Equal(owned.Length + 1, SceneObject.FindObjectsOfType<PanelInventoryItem>(includeInactive: true).Count);
    }

    // Buying a weapon that is not the last row of its kind: the row it gets and the last row differ.
    [Theory]
    [InlineData(W.M400, new[] { W.T1000 })]
    [InlineData(W.M400, new[] { W.S35, W.T1000 })]
    [InlineData(W.S35, new[] { W.T1000, W.FragGranate })]
    [InlineData(W.FragGranate, new W[0])]
    public void Buying_in_a_level_puts_the_weapon_just_bought_in_hand_and_rebuilds_the_strip_without_an_old_row(W bought, W[] ownedBefore)
    {
        Own(ownedBefore);
        Prefs.SetInt(CrystalCoins.Key, 9000);
        var strip = EnterStation();
        var shop = OpenShop(strip);

        ShopRow(shop, bought).buttonBuy!.Press();
        // At once, before the frame lays the strip out: only the new rows are under it.
        int owned = Registers.Weapons.Weapons.Count(e => Registers.Weapons.PlayerOwnWeapon(e.weapon));
        Assert.Equal(owned + 1, strip.itemsParent!.ChildCount);
        _f.Host.Frame();

        Assert.Equal(bought, KindOf(bought) == WeaponInfo.WeaponType.Primary ? Registers.Weapons.GetEquippedPrimaryWeapon() : Registers.Weapons.GetEquippedSecondaryWeapon());
        AssertHeldAndShown(strip, bought);
        Assert.Equal(strip.IndexOfWeapon(bought), strip._currentIndex);
    }

    [Theory]
    [InlineData(W.L250, new[] { W.M400, W.T1000 }, W.M400)]
    [InlineData(W.M400, new[] { W.M400, W.T1000 }, W.T1000)]
    [InlineData(W.StuntGranate, new[] { W.FragGranate }, W.FragGranate)]
    public void Selecting_an_owned_weapon_in_the_shop_over_a_level_puts_it_in_hand_and_lights_its_row(W equipped, W[] owned, W chosen)
    {
        Own(owned);
        Registers.Weapons.OnWeaponEquipped(equipped);
        var strip = EnterStation();
        var shop = OpenShop(strip);
        Assert.Equal(equipped, InHand(KindOf(equipped)));

        ShopRow(shop, chosen).buttonSelect!.Press();
        _f.Host.Frame();

        AssertHeldAndShown(strip, chosen);
        Assert.True(ShopRow(shop, chosen).buttonSelected!.SceneObject.ActiveSelf);
        Assert.Equal(strip.IndexOfWeapon(chosen), strip._currentIndex);
    }

    [Fact]
    public void The_strips_down_and_up_buttons_scroll_it_a_row_at_a_time_bringing_the_lower_rows_into_its_view()
    {
        Own(W.M400, W.S35, W.T1000, W.FragGranate);
        var strip = EnterStation(); // seven rows, three in view; the strip opens at the equipped L250
        var view = strip.scrollRectContent!.Transform.Parent!.SceneObject.GetComponent<RectTransform>()!;
        var down = strip.downButton!;
        var up = strip.upButton!;
        Assert.False(up.SceneObject.ActiveSelf);

        bool InView(int row)
        {
            var r = strip.itemsParent!.GetChild(row).SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            var v = view.ScreenRect;
            return r.Y >= v.Y - 0.5f && r.Y + r.Height <= v.Y + v.Height + 0.5f;
        }

        Assert.True(InView(0));
        Assert.False(InView(3));
        int presses = 0;
        while (down.SceneObject.ActiveSelf && presses < 10)
        {
            down.Press();
            _f.Host.Frame();
            presses++;
            Assert.Equal(presses, strip._currentIndex);
            Assert.True(InView(presses), $"row {presses} is in view after {presses} presses");
        }
        Assert.Equal(strip.Items.Count - 1, presses);
        Assert.True(InView(strip.itemsParent!.ChildCount - 1), "the add row comes into view at the end");
        Assert.False(InView(0));

        while (up.SceneObject.ActiveSelf)
        {
            up.Press();
            _f.Host.Frame();
        }
        Assert.Equal(0, strip._currentIndex);
        Assert.True(InView(0));
        Assert.True(down.SceneObject.ActiveSelf);
    }

    public enum Place { Menu, Level }

    static bool Shown(Button? b) => b.IsAlive() && b!.SceneObject.ActiveInHierarchy;

    /// <summary>The shop template of a place: the menu's, or the one the level's strip opens (which adds the ammunition advert).</summary>
    SceneObject TemplateOf(Place place)
    {
        if (place == Place.Menu) return _f.OpenMenu().panelShopPrefab!;
        var template = EnterStation().panelShopPrefab!;
        Assert.NotNull(template.GetComponent<PanelShop>()!.buttonWatchAdToGetAmmo);
        return template;
    }

    // Each place's own shop, and each shop opened in the other place: the start button belongs to the
    // menu (it leads to the level selection), the ammunition advert to a level (it fills a player's packs).
    [Theory]
    [InlineData(Place.Menu, Place.Menu)]
    [InlineData(Place.Level, Place.Level)]
    [InlineData(Place.Level, Place.Menu)]
    [InlineData(Place.Menu, Place.Level)]
    public void The_shop_shows_start_only_in_the_menu_and_the_ammunition_advert_only_over_a_level(Place template, Place opened)
    {
        var shopTemplate = TemplateOf(template);
        if (opened == Place.Menu) _f.OpenMenu();
        else if (template == Place.Menu) EnterStation();
        var shop = SceneObject.Instantiate(shopTemplate).GetComponent<PanelShop>()!;
        shop.SceneObject.SetActive(true);
        _f.Host.Frames(2);

        bool inLevel = opened == Place.Level;
        Assert.Equal(!inLevel, Shown(shop.startButton));
        Assert.Equal(inLevel && template == Place.Level, Shown(shop.buttonWatchAdToGetAmmo));
        // No button reads AMMO where it has nothing to give, nor START where it leads nowhere.
        var labels = shop.SceneObject.GetComponentsInChildren<Button>()
            .Where(b => b.SceneObject.ActiveInHierarchy)
            .SelectMany(b => b.SceneObject.GetComponentsInChildren<Text>().Select(t => t.TextValue))
            .ToArray();
        Assert.Equal(inLevel && template == Place.Level, labels.Any(l => l.Contains("AMMO", StringComparison.Ordinal)));
        Assert.Equal(!inLevel, labels.Contains("START"));
    }
}
