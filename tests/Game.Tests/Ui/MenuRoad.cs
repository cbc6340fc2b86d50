using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>Walks the running menu's panels by pressing their buttons from code, for tests that need to get through them.</summary>
internal static class MenuRoad
{
    public static MainMenu Menu => SceneObject.FindObjectOfType<MainMenu>()!;

    /// <summary>Start, then the shop after its second.</summary>
    public static PanelShop OpenShop(HeadlessHost host)
    {
        Menu.startButton!.Press();
        host.Seconds(1.05);
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive(), "the shop opens a second after start");
        return shop;
    }

    public static PanelLevels OpenLevels(HeadlessHost host)
    {
        var shop = OpenShop(host);
        shop.startButton!.Press();
        host.Frames(2);
        var levels = SceneObject.FindObjectOfType<PanelLevels>();
        Assert.True(levels.IsAlive(), "the shop's start opens the level selection");
        return levels;
    }

    /// <summary>Start, the shop's start, the picked level's start, Easy, Simple.</summary>
    public static void PlayFurthestLevel(HeadlessHost host)
    {
        var levels = OpenLevels(host);
        levels.startButton!.Press();
        levels.buttonEasy!.Press();
        levels.buttonSimple!.Press();
    }
}
