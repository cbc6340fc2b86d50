using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Menu;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The in-level inventory: a strip at the left edge that shows three rows at a time (the owned
/// weapons, then a "+ SHOP" row that opens the weapon shop over the level), with up and down buttons;
/// the number keys and the mouse wheel pick the rows too. Built under the level's display.
/// </summary>
public static class InventoryTemplate
{
    public const int SortingOrder = 10;
    public const float RowHeight = 120f;
    static readonly Vector2 RowSize = new(220, 108);
    static readonly Color RowBack = new(0.06f, 0.1f, 0.14f, 1f);

    public static PanelInventory Build(Transform parent)
    {
        var kit = new InterfaceKit();
        var canvas = kit.Canvas("Inventory", parent, SortingOrder);
        canvas.SceneObject.SetActive(false);
        var inventory = canvas.SceneObject.AddComponent<PanelInventory>();
        inventory.weaponsRegister = Registers.Weapons;
        inventory.itemHeight = RowHeight;
        canvas.SceneObject.AddComponent<WeaponHotkeys>();

        var strip = kit.Rect(canvas.Transform, "Strip", new Vector2(0, 0.5f), new Vector2(150, 120), new Vector2(RowSize.X, RowHeight * 3));
        strip.SceneObject.AddComponent<RectMask>();
        var content = UiKit.Place(UiKit.Node("Content", strip.Transform), new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, RowHeight * 8));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowHeight - RowSize.Y;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        inventory.scrollRectContent = content;
        inventory.itemsParent = content.Transform;

        inventory.upButton = Arrow(kit, canvas.Transform, "UpButton", new Vector2(150, 120 + RowHeight * 1.5f + 40), true);
        inventory.downButton = Arrow(kit, canvas.Transform, "DownButton", new Vector2(150, 120 - RowHeight * 1.5f - 40), false);

        inventory.itemPrefab = Row(kit, add: false);
        inventory.addItemPrefab = Row(kit, add: true);
        inventory.panelShopPrefab = LevelShop();

        canvas.SceneObject.SetActive(true);
        return inventory;
    }

    static Button Arrow(InterfaceKit kit, Transform parent, string name, Vector2 offset, bool up)
    {
        var b = kit.Button(parent, name, up ? "UP" : "DOWN", new Vector2(0, 0.5f), offset, new Vector2(160, 56), InterfaceKit.Accent);
        b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.FontSize = 26;
        return b;
    }

    static SceneObject Row(InterfaceKit kit, bool add)
    {
        var row = SceneObject.CreateTemplate(add ? "InventoryAddItem" : "InventoryItem");
        row.AddComponent<RectTransform>().SizeDelta = RowSize;
        var item = row.AddComponent<PanelInventoryItem>();
        var back = UiKit.Img(UiKit.Stretch(UiKit.Node("Back", row.Transform)), RowBack);
        back.RaycastTarget = true;
        item.button = Building.InterfaceClicks.Give(back.SceneObject.AddComponent<Button>());
        var rim = kit.Image(row.Transform, "Rim", new Vector2(0.5f, 0f), new Vector2(0, 4), new Vector2(RowSize.X, 6), InterfaceKit.Accent);
        if (add)
        {
            var label = kit.Text(row.Transform, "Label", "+ SHOP", new Vector2(0.5f, 0.5f), Vector2.Zero, RowSize, 36, InterfaceKit.Accent);
            item.contentImages = [back, rim];
            _ = label;
        }
        else
        {
            var icon = kit.Image(row.Transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(200, 96), Color.White);
            icon.PreserveAspect = true;
            item.imageItem = icon;
            item.contentImages = [back, rim, icon];
        }
        return row;
    }

    /// <summary>The menu's shop panel on a canvas of its own, drawn above the level's interface.</summary>
    /// <summary>
    /// The menu's shop panel on a canvas of its own, drawn above the level's interface, with the
    /// ammunition advert in the place of the start button (which a level hides) and its message.
    /// </summary>
    static SceneObject LevelShop()
    {
        var w = new MenuWidgets();
        var root = ShopPanelTemplate.Build(w, Registers.Weapons);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SettingsPanelTemplate.SortingOrder + 5;
        var shop = root.GetComponent<PanelShop>()!;
        var c = MenuWidgets.Centre;
        shop.buttonWatchAdToGetAmmo = w.Button(root.Transform, "WatchAdToGetAmmoButton", "+5 AMMO  ADVERT", c, new Vector2(600, -405), new Vector2(440, 96), MenuWidgets.Gold);
        var got = w.Message(root.Transform, "PanelAmmoReward", "+5 AMMO PACKS", "Thanks for watching. The packs are yours.", MenuWidgets.Gold, new Vector2(900, 460));
        shop.panelAmmoReward = got;
        shop.panelGotAmmoOkButton = w.Button(got.Transform, "OkButton", "OK", c, new Vector2(0, -150), new Vector2(280, 90), InterfaceKit.Accent);
        // The messages stay over the new button.
        foreach (var message in new[] { shop.PanelNotEnoughCoins, shop.panelRewardNotAvailable, shop.panelReward, shop.videoSkippedNoRewardPanel, got })
            message?.Transform.SetSiblingIndex(int.MaxValue);
        return root;
    }
}
