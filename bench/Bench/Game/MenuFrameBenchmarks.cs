using BenchmarkDotNet.Attributes;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Game;

/// <summary>
/// One frame of 1/60 s of the main menu, headless: the menu alone as the baseline (the weapons bay,
/// the camera drift, the balance line, the mouse hover test, the menu keys), with the shop open
/// (its loading indicator and twelve row buttons), and with the level selection open (five cards).
/// Bytes allocated per frame must be 0 in all three once the panel has come in.
/// </summary>
[MemoryDiagnoser]
public class MenuFrameBenchmarks
{
    HeadlessHost _host = null!;

    public enum Showing { Menu, Shop, Levels }

    [Params(Showing.Menu, Showing.Shop, Showing.Levels)]
    public Showing Panel;

    [GlobalSetup]
    public void Setup()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        Registers.Levels.ActiveLevel = null;
        GameContent.RegisterScenes();
        SceneManager.LoadScene(MainScene.Name);
        _host.Frames(2);
        var menu = SceneObject.FindObjectOfType<MainMenu>() ?? throw new InvalidOperationException("no menu");
        if (Panel != Showing.Menu)
        {
            menu.startButton!.Press();
            _host.Seconds(1.5);
            var shop = PanelShop.Instance ?? throw new InvalidOperationException("the shop did not open");
            if (Panel == Showing.Levels)
            {
                shop.startButton!.Press();
                _host.Seconds(1.0);
                if (SceneObject.FindObjectOfType<PanelLevels>() == null) throw new InvalidOperationException("the level selection did not open");
            }
        }
        _host.Frames(120); // past the panels' entrance, lists grown
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Registers.Levels.ActiveLevel = null;
    }

    [Benchmark]
    public void Frame() => _host.Frame();
}
