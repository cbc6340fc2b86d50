using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The front end in a real window, playing itself with injected pointer presses: the screenshots show
/// the shop after it bought a weapon, and the difficulty question over the level selection.
/// </summary>
public sealed class MenuWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public MenuWindowTests(XvfbFixture x) => _x = x;

    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    /// <summary>Pixels in a screen rectangle (origin bottom-left) that pass a test.</summary>
    static int Count(Picture p, Rect r, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = (int)r.YMin; y < (int)r.YMax; y++)
            for (int x = (int)r.XMin; x < (int)r.XMax; x++)
                if (test(At(p, x, y))) n++;
        return n;
    }

    /// <summary>The menu playing itself for a number of frames on a fresh data folder holding this balance.</summary>
    Picture Autoplay(int frames, int coins)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-menu-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"version\":1,\"ints\":{{\"CrystalCoins\":{coins}}},\"floats\":{{}},\"strings\":{{}}}}");
        try
        {
            var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", MainScene.Name, "--autoplay", "--frames", frames.ToString(), "--fixed-step", "--data-dir", data, "--screenshot", png);
            // Stopped in the menu, the run is undecided: exit code 1 with its line, and the picture taken.
            Assert.True(run.Output.Contains("autoplay: Main undecided"), $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
            Assert.True(File.Exists(png), run.Output + run.Error);
            return Picture.Load(png);
        }
        finally
        {
            File.Delete(png);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Where the widgets sit on a 1280x720 screen, read from the same scene on a headless host.</summary>
    static (Rect M400Button, Rect L250Button, Rect Easy, Rect Hard) Layout()
    {
        static Rect Of(Behaviour b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        using var host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        Registers.Levels.ActiveLevel = null;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(MainScene.Name);
        host.Frames(2);
        SceneObject.FindObjectOfType<MainMenu>()!.startButton!.Press();
        host.Seconds(1.5);
        var shop = PanelShop.Instance!;
        var rows = shop.shopItemsParent!.SceneObject.GetComponentsInChildren<PanelShopitem>(true);
        var m400 = Of(rows.Single(r => r._weaponInfo!.weapon == WeaponInfo.WeaponName.M400).buttonBuy!);
        var l250 = Of(rows.Single(r => r._weaponInfo!.weapon == WeaponInfo.WeaponName.L250).buttonSelected!);
        shop.startButton!.Press();
        host.Seconds(1.0);
        var levels = SceneObject.FindObjectOfType<PanelLevels>()!;
        var result = (m400, l250, Of(levels.buttonEasy!), Of(levels.buttonHard!));
        Registers.Levels.ActiveLevel = null;
        return result;
    }

    static bool Green((int R, int G, int B) c) => c.G > 160 && c.R < 150 && c.B < 150;

    static bool Red((int R, int G, int B) c) => c.R > 170 && c.G < 110 && c.B < 100;

    [WindowFact]
    public void The_menu_buys_with_its_own_presses_and_asks_the_difficulty_on_screen()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var layout = Layout();

        // With 1000 crystals it presses start, then buys the M400 (the dearest it can pay for): its row
        // turns to the green SELECTED button, and the L250's selected button turns to select.
        var shop = Autoplay(140, 1000);
        int m400Green = Count(shop, layout.M400Button, Green);
        int l250Green = Count(shop, layout.L250Button, Green);
        Assert.True(m400Green > layout.M400Button.Width * layout.M400Button.Height * 0.5f, $"green pixels on the M400's button: {m400Green}");
        Assert.True(l250Green < 50, $"green pixels left on the L250's button: {l250Green}");

        // A fresh balance buys nothing: a little later the difficulty question is up over the level selection.
        var difficulty = Autoplay(185, 500);
        int hard = Count(difficulty, layout.Hard, Red);
        int easy = Count(difficulty, layout.Easy, Green);
        Assert.True(hard > layout.Hard.Width * layout.Hard.Height * 0.5f, $"red pixels on HARD: {hard}");
        Assert.True(easy > layout.Easy.Width * layout.Easy.Height * 0.5f, $"green pixels on EASY: {easy}");
    }
}
