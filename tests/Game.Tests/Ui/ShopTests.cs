/*
 * Drives the weapon shop by pressing its buttons and then reads the results from the stored
 * preferences, the weapon register, the row buttons and the recorded analytics events. Open leads
 * through the menu to the shop, and Row and State find a weapon's row and tell which of its
 * buttons show. The advert tests cover three situations: no manager, a manager without a video,
 * and a running manager over a scripted service whose videos the test grants and closes itself.
 * Preferences that the shop reads while being built must be set before Open.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Ui;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The menu's weapon shop: the balance, buying, equipping, the row states and the coins advert.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Each test case gets its own fixture, disposed afterwards, so coins, owned weapons and events
    /// start fresh.
    /// </summary>
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    PanelShop Open()
    {
        _f.OpenMenu();
        return MenuRoad.OpenShop(_f.Host);
    }

    /// <summary>
    /// Rows marked for destruction can still be found until a frame has passed, so they are left
    /// out; otherwise Single would throw on two rows for one weapon. Tests call this again after
    /// each press instead of keeping a row.
    /// </summary>
    static PanelShopitem Row(PanelShop shop, W weapon) =>
        shop.shopItemsParent!.SceneObject.GetComponentsInChildren<PanelShopitem>(true).Single(r => r._weaponInfo!.weapon == weapon && !r.SceneObject.IsPendingDestroy);

    /// <summary>Which of the row's three buttons shows: "buy", "select" or "selected".</summary>
    static string State(PanelShopitem row)
    {
        var shown = new List<string>();
        if (row.buttonBuy!.SceneObject.ActiveSelf) shown.Add("buy");
        if (row.buttonSelect!.SceneObject.ActiveSelf) shown.Add("select");
        if (row.buttonSelected!.SceneObject.ActiveSelf) shown.Add("selected");
        // Joining the names makes a bad mix visible: two shown buttons give "select+selected" and
        // none gives an empty text, and neither equals an expected state.
        return string.Join("+", shown);
    }

    [Fact]
    public void A_fresh_install_shows_500_coins_one_row_per_weapon_in_catalogue_order_and_the_defaults_selected()
    {
        var shop = Open();
        Assert.Equal("500", shop.crystalCoinsAmount!.TextValue);
        var rows = shop.shopItemsParent!.SceneObject.GetComponentsInChildren<PanelShopitem>();
        Assert.Equal(Registers.Weapons.Weapons.Select(w => w.weapon), rows.Select(r => r._weaponInfo!.weapon));
        // The two selected rows are the default gun, L250, and the default grenade, StuntGranate;
        // one weapon of each kind is equipped at a time.
        Assert.Equal(["selected", "buy", "buy", "buy", "selected", "buy"], rows.Select(State));
        Assert.Equal("L250 FMG", rows[0].itemName!.TextValue);
        Assert.Equal("1000", rows[1].price!.TextValue);
        Assert.True(rows[1].icon!.Enabled);
        Assert.Same(Registers.Weapons.Weapons[1].Icon, rows[1].icon!.Texture);
    }

    [Fact]
    public void Buying_with_exactly_the_price_spends_it_equips_the_weapon_and_updates_every_row()
    {
        Prefs.SetInt("CrystalCoins", 1000);
        var shop = Open();
        Row(shop, W.M400).buttonBuy!.Press();
        // The default of -1 tells a stored zero apart from a missing key.
        Assert.Equal(0, Prefs.GetInt("CrystalCoins", -1));
        Assert.Equal("0", shop.crystalCoinsAmount!.TextValue);
        Assert.True(Registers.Weapons.PlayerOwnWeapon(W.M400));
        Assert.Equal(W.M400, Registers.Weapons.GetEquippedPrimaryWeapon());
        Assert.Equal("selected", State(Row(shop, W.M400)));
        Assert.Equal("select", State(Row(shop, W.L250))); // the gun equipped before
        Assert.Equal("selected", State(Row(shop, W.StuntGranate))); // the other kind is left alone
        Assert.Contains("Bought_M400", _f.Analytics.Events);

        // Selecting an owned weapon equips it again without spending.
        Row(shop, W.L250).buttonSelect!.Press();
        Assert.Equal(W.L250, Registers.Weapons.GetEquippedPrimaryWeapon());
        Assert.Equal("select", State(Row(shop, W.M400)));
        Assert.Equal(0, Prefs.GetInt("CrystalCoins", -1));
    }

    [Fact]
    public void Buying_a_grenade_leaves_the_gun_selected()
    {
        var shop = Open();
        // The coins are set after the shop has opened, so the purchase must use the balance at the
        // moment of the press. The grenade costs 1000, which leaves 4000 of 5000.
        Prefs.SetInt("CrystalCoins", 5000);
        Row(shop, W.FragGranate).buttonBuy!.Press();
        Assert.Equal(4000, Prefs.GetInt("CrystalCoins", -1));
        Assert.Equal("selected", State(Row(shop, W.FragGranate)));
        Assert.Equal("select", State(Row(shop, W.StuntGranate)));
        Assert.Equal("selected", State(Row(shop, W.L250)));
    }

    [Fact]
    public void Too_few_coins_shows_the_message_reports_it_and_changes_nothing()
    {
        // One coin short of the M400's price of 1000, the counterpart of the purchase above with
        // exactly the price.
        Prefs.SetInt("CrystalCoins", 999);
        var shop = Open();
        Assert.False(shop.PanelNotEnoughCoins!.ActiveSelf);
        Row(shop, W.M400).buttonBuy!.Press();
        Assert.True(shop.PanelNotEnoughCoins.ActiveSelf);
        Assert.Contains("NoCrystal_M400", _f.Analytics.Events);
        Assert.DoesNotContain("Bought_M400", _f.Analytics.Events);
        Assert.Equal(999, Prefs.GetInt("CrystalCoins", -1));
        Assert.False(Registers.Weapons.PlayerOwnWeapon(W.M400));
        Assert.Equal("buy", State(Row(shop, W.M400)));
        shop.buttonNotEnoughCoins!.Press();
        Assert.False(shop.PanelNotEnoughCoins.ActiveSelf);
    }

    /// <summary>
    /// With nothing stored the balance starts at the default 500, so the advert brings it to 1000;
    /// a stored 250 becomes 750.
    /// </summary>
    [Theory]
    [InlineData(null, 1000)]
    [InlineData(250, 750)]
    public void Without_an_ad_manager_the_coins_advert_pays_500_at_once_and_shows_the_reward(int? stored, int expected)
    {
        if (stored is int s) Prefs.SetInt("CrystalCoins", s);
        var shop = Open();
        shop.watchAdButton!.Press();
        Assert.Equal(expected, Prefs.GetInt("CrystalCoins", -1));
        Assert.Equal(expected.ToString(), shop.crystalCoinsAmount!.TextValue);
        Assert.True(shop.panelReward!.ActiveSelf);
        Assert.Contains("GetCrystalsMenu", _f.Analytics.Events);
        shop.panelRewardOkButton!.Press();
        Assert.False(shop.panelReward.ActiveSelf);
    }

    [Fact]
    public void With_an_ad_manager_that_has_no_video_the_not_available_message_shows_and_cancel_closes_it()
    {
        var shop = Open();
        var manager = new SceneObject("Ads").AddComponent<AdsManagerMediation>();
        // The shop looks at Instance when the button is pressed, and no frame runs before that, so
        // the manager is put in place directly.
        AdsManagerMediation.Instance = manager;
        shop.watchAdButton!.Press();
        Assert.True(shop.panelRewardNotAvailable!.ActiveSelf);
        Assert.Equal(500, CrystalCoins.Balance);

        shop.buttonRewardNotAvailableTryAgain!.Press();
        Assert.Contains("RewardTryAgain", _f.Analytics.Events);
        Assert.True(shop.panelRewardNotAvailable.ActiveSelf); // stays until a reward or cancel
        shop.buttonRewardNotAvailableCancel!.Press();
        Assert.Contains("RewardCancel", _f.Analytics.Events);
        Assert.False(shop.panelRewardNotAvailable.ActiveSelf);

        // The manager gone (destroyed with its scene): the next advert pays at once again.
        SceneObject.Destroy(manager.SceneObject);
        // Destruction takes effect with the frame; after it the shop treats the manager as absent
        // and pays 500 on top of the untouched 500.
        _f.Host.Frame();
        shop.watchAdButton.Press();
        Assert.Equal(1000, CrystalCoins.Balance);
    }

    /// <summary>A running ad manager over a scripted advertising service, its three adverts requested.</summary>
    (AdsManagerMediation Manager, Services.ScriptedAdvertService Service) RunningAdManager()
    {
        var service = new Services.ScriptedAdvertService();
        var manager = service.StartManager(_f.Host);
        return (manager, service);
    }

    [Fact]
    public void With_a_running_ad_manager_a_watched_video_pays_500_once_and_one_that_earns_nothing_pays_none()
    {
        var shop = Open();
        var (manager, service) = RunningAdManager();
        var video = service.Fill(AdFormat.Rewarded);
        // The filled video reaches the manager only as frames run, so pressing the button earlier
        // would find nothing to show.
        Frames.Until(_f.Host, () => manager.rewardedAd == video);

        shop.watchAdButton!.Press();
        Assert.Equal(1, video.Shows);
        Assert.Equal(500, CrystalCoins.Balance); // nothing until the service says the reward was earned
        video.Grant(1);
        video.Close();
        Frames.Until(_f.Host, () => shop.panelReward!.ActiveSelf);
        // The extra frames would let a second payment for the same video come through, and the
        // balance would then not be 1000.
        _f.Host.Frames(5);
        Assert.Equal(1000, CrystalCoins.Balance);
        Assert.Equal("1000", shop.crystalCoinsAmount!.TextValue);
        shop.panelRewardOkButton!.Press();

        // The next video is still loading: the not-available message; then a video that earns nothing.
        shop.watchAdButton.Press();
        Assert.True(shop.panelRewardNotAvailable!.ActiveSelf);
        var second = service.Fill(AdFormat.Rewarded);
        Frames.Until(_f.Host, () => manager.rewardedAd == second);
        // The second video is loaded by now, so trying again plays it instead of leaving the
        // message up.
        shop.buttonRewardNotAvailableTryAgain!.Press();
        // A grant of zero counts as no reward: the balance stays at 1000 and the no-reward panel
        // opens.
        second.Grant(0);
        second.Close();
        Frames.Until(_f.Host, () => shop.videoSkippedNoRewardPanel!.ActiveSelf);
        Assert.False(shop.panelRewardNotAvailable.ActiveSelf);
        Assert.Equal(1000, CrystalCoins.Balance);
    }

    [Fact]
    public void A_video_that_earns_nothing_switches_the_not_available_message_for_the_no_reward_one()
    {
        var shop = Open();
        shop.panelRewardNotAvailable!.SetActive(true);
        // The finish callback is set and called directly, so the switch between the two messages
        // is checked without a manager or a video.
        AdsManagerMediation.OnRewardedVideoFinish = shop.OnCrystalCoinsVideoFinish;
        AdsManagerMediation.OnRewardedVideoFinish(false);
        Assert.False(shop.panelRewardNotAvailable.ActiveSelf);
        Assert.True(shop.videoSkippedNoRewardPanel!.ActiveSelf);
        Assert.Equal(500, CrystalCoins.Balance);
        shop.videoSkippedNoRewardOkButton!.Press();
        Assert.False(shop.videoSkippedNoRewardPanel.ActiveSelf);
    }

    [Fact]
    public void The_shop_pauses_the_game_while_it_exists_and_start_leads_on_to_the_level_selection()
    {
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        var shop = Open();
        Assert.True(settings.GamePaused);
        shop.startButton!.Press();
        // The pressed start button removes the shop, and the frame completes that, which also
        // releases its hold on the pause.
        _f.Host.Frame();
        Assert.False(shop.IsAlive());
        Assert.False(settings.GamePaused);
        Assert.True(SceneObject.FindObjectOfType<PanelLevels>().IsAlive());
    }

    /// <summary>
    /// Position 1 is the top of the list and 0 the bottom. The first two guns are already in view
    /// at the top, while S35 and T1000 lie further down and make the list open scrolled to the end.
    /// </summary>
    [Theory]
    [InlineData(W.L250, 1f)]
    [InlineData(W.M400, 1f)]
    [InlineData(W.S35, 0f)]
    [InlineData(W.T1000, 0f)]
    public void The_list_starts_at_the_top_unless_the_equipped_gun_sits_further_down(W equipped, float position)
    {
        // The register keeps the equipped gun as the enum's number. It is written before Open
        // because the starting position is decided as the shop opens.
        Prefs.SetInt(WeaponsRegister.EquippedPrimaryKey, (int)equipped);
        var shop = Open();
        var grid = shop.shopItemsParent!;
        // The view is as tall as two rows of cells: the list fits, only the margin scrolls.
        var scroll = grid.SceneObject.GetComponentInParent<ScrollRect>()!;
        Assert.Equal(position, scroll.VerticalNormalizedPosition, 3);
        // Two rows of 250 plus a margin of 210 give a grid height of 710.
        Assert.Equal(2 * 250f + 210f, grid.Size.Y, 3);
    }

    /// <summary>
    /// The energy rate is the spending times 100 with the fraction cut off, not rounded: 0.019
    /// gives 1KW and 0.033 gives 3KW. Guns get their class after the name, while the grenade has
    /// only its name in capitals.
    /// </summary>
    [Theory]
    [InlineData("L250", 10f, 0.02f, "L250 FMG", "DAMAGE: 10\nENERGY RATE: 2KW")]
    [InlineData("M400", 25f, 0.033f, "M400 SMG", "DAMAGE: 25\nENERGY RATE: 3KW")]
    [InlineData("S35", 45f, 0.1f, "S35 SHOTGUN", "DAMAGE: 45\nENERGY RATE: 10KW")]
    [InlineData("T1000", 7.5f, 0.019f, "T1000 LMG", "DAMAGE: 7.5\nENERGY RATE: 1KW")]
    [InlineData("FragGranate", 60f, 0.25f, "FRAGGRANATE", "DAMAGE: 60\nENERGY RATE: 25KW")]
    public void Titles_carry_the_gun_class_and_descriptions_the_damage_and_truncated_energy_rate(string weapon, float power, float spends, string title, string description)
    {
        Assert.Equal(title, PanelShopitem.Title(Enum.Parse<W>(weapon)));
        Assert.Equal(description.Replace("\\n", "\n"), PanelShopitem.Description(power, spends));
    }
}
