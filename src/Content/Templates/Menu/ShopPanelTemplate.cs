using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Content.Templates.Menu;

/// <summary>
/// The weapon shop panel of the menu: a dark layer, a plate with the title and the crystal balance
/// (with the advert for 500 more), the six weapons in a grid of three columns (picture, title, damage
/// and energy rate, price, buy/select/selected), back and start, and its messages.
/// </summary>
internal static class ShopPanelTemplate
{
    /// <summary>Cells of the weapons grid; two rows of three fit the view without scrolling.</summary>
    public static readonly Vector2 Cell = new(540, 250);

    public static SceneObject Build(MenuWidgets w, WeaponsRegister register)
    {
        var c = MenuWidgets.Centre;
        var frame = GridPanelFrame.Begin(w, "PanelShop", new Vector2(1760, 960),
            new PanelLine("ARMOURY", new Vector2(-560, 410), new Vector2(600, 90)),
            new PanelLine("Buy with crystals, equip one gun and one grenade", new Vector2(-420, 360), new Vector2(880, 40)));
        var root = frame.Root;
        var shop = root.AddComponent<PanelShop>();
        shop.weaponsRegister = register;
        shop.gradient = frame.Gradient;
        shop.crystalCoinsAmount = w.CoinLine(root.Transform, "CrystalCoins", c, new Vector2(380, 405), 64);
        shop.watchAdButton = w.Button(root.Transform, "WatchAdButton", "+500  ADVERT", c, new Vector2(700, 405), new Vector2(260, 76), MenuWidgets.Gold);

        // The list, kept at the top or bottom by the shop.
        shop.shopItemsParent = frame.Grid("Items", new Vector2(0, -5), new Vector2(1680, 640), Cell, 20, 3);
        shop.shopItemPrefab = Row(w);
        (shop.panelShopBackButton, shop.startButton) = frame.BackAndStart(-405);

        // Messages, over everything else in the panel.
        var poor = w.Message(root.Transform, "PanelNotEnoughCoins", "NOT ENOUGH CRYSTALS",
            "Win missions or watch an advert to earn more crystals.", InterfaceKit.Danger, new Vector2(900, 460));
        shop.PanelNotEnoughCoins = poor;
        shop.buttonNotEnoughCoins = w.Button(poor.Transform, "OkButton", "OK", c, new Vector2(0, -150), new Vector2(280, 90), InterfaceKit.Accent);

        var none = w.Message(root.Transform, "PanelRewardNotAvailable", "NO ADVERT AVAILABLE",
            "There is no advert to watch right now.", InterfaceKit.Danger, new Vector2(900, 460));
        shop.panelRewardNotAvailable = none;
        shop.buttonRewardNotAvailableTryAgain = w.Button(none.Transform, "TryAgainButton", "TRY AGAIN", c, new Vector2(-170, -150), new Vector2(300, 90), InterfaceKit.Accent);
        shop.buttonRewardNotAvailableCancel = w.Button(none.Transform, "CancelButton", "CANCEL", c, new Vector2(170, -150), new Vector2(300, 90), new Color(0.6f, 0.7f, 0.8f));

        var paid = w.Message(root.Transform, "PanelReward", "+500 CRYSTALS", "Thanks for watching. The crystals are yours.", MenuWidgets.Gold, new Vector2(900, 460));
        shop.panelReward = paid;
        shop.panelRewardOkButton = w.Button(paid.Transform, "OkButton", "OK", c, new Vector2(0, -150), new Vector2(280, 90), InterfaceKit.Accent);

        var skipped = w.Message(root.Transform, "VideoSkippedNoRewardPanel", "NO REWARD", "The video ended before its reward.", InterfaceKit.Danger, new Vector2(900, 460));
        shop.videoSkippedNoRewardPanel = skipped;
        shop.videoSkippedNoRewardOkButton = w.Button(skipped.Transform, "OkButton", "OK", c, new Vector2(0, -150), new Vector2(280, 90), InterfaceKit.Accent);

        return frame.Finish(out shop.loadingBarPanel, out shop.loadingBar1, out shop.loadingBar2);
    }

    /// <summary>One weapon's card: picture on the left, title, damage and energy rate, price, and the three buttons in one place.</summary>
    static SceneObject Row(MenuWidgets w)
    {
        var kit = w.Kit;
        var (row, item) = GridPanelFrame.Card<PanelShopitem>(w, "ShopItem", Cell);
        var c = MenuWidgets.Centre;

        var iconBack = kit.Image(row.Transform, "IconBack", c, new Vector2(-125, 30), new Vector2(270, 150), new Color(0.02f, 0.05f, 0.09f, 0.9f), w.Plate);
        iconBack.Type = ImageType.Sliced;
        item.icon = kit.Image(row.Transform, "Icon", c, new Vector2(-125, 30), new Vector2(256, 128), Color.White);
        item.itemName = kit.Text(row.Transform, "ItemName", "", c, new Vector2(135, 80), new Vector2(250, 50), 30, InterfaceKit.Accent, TextAnchor.MiddleLeft); // STUNTGRANATE fits
        item.itemName.Wrap = false;
        item.itemDescription = kit.Text(row.Transform, "ItemDescription", "", c, new Vector2(135, 15), new Vector2(250, 70), 24, MenuWidgets.Body, TextAnchor.MiddleLeft);

        var priceIcon = kit.Image(row.Transform, "PriceCrystal", c, new Vector2(-225, -85), new Vector2(44, 44), Color.White, w.Crystal);
        priceIcon.RaycastTarget = false;
        item.price = kit.Text(row.Transform, "Price", "", c, new Vector2(-105, -85), new Vector2(180, 50), 38, MenuWidgets.Gold, TextAnchor.MiddleLeft);

        var place = new Vector2(140, -80);
        var size = new Vector2(220, 72);
        item.buttonBuy = w.Button(row.Transform, "ButtonBuy", "BUY", c, place, size, MenuWidgets.Gold);
        item.buttonSelect = w.Button(row.Transform, "ButtonSelect", "SELECT", c, place, size, InterfaceKit.Accent);
        item.buttonSelected = w.Button(row.Transform, "ButtonSelected", "SELECTED", c, place, size, InterfaceKit.Success);
        return row;
    }
}
