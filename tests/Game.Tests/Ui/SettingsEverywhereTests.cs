using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The settings reached from the main menu (the second page and the controls page, no restart or menu
/// rows), quitting from the pause panel behind the confirmation, and the interface click on every
/// button of every level and the menu.
/// </summary>
public sealed class SettingsEverywhereTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Settings_in_the_main_menu_opens_the_second_page_and_the_controls_with_no_restart_or_menu_rows()
    {
        var menu = _f.OpenMenu();
        var pages = menu.settingsPages!;
        Assert.False(pages.Shown);
        menu.buttonSettings!.Press();
        Assert.True(pages.morePanel!.ActiveSelf);
        var names = pages.morePanel.GetComponentsInChildren<Button>().Select(b => b.SceneObject.Name).ToList();
        Assert.DoesNotContain("ButtonRestart", names);
        Assert.DoesNotContain("ButtonMainMenu", names);
        Assert.DoesNotContain("ButtonResume", names);
        Assert.Contains("ButtonBack", names);

        // A setting changed here is stored and in effect, as in a level.
        pages.morePage!.Slider(DesktopSettings.MusicVolume).Value = 0.4f;
        Assert.Equal(0.4f, AudioListener.MusicVolume);
        Assert.Equal(0.4f, Prefs.GetFloat(DesktopSettings.MusicVolumeKey), 4);

        // The controls page, and back with Escape: to the second page, then out to the menu.
        pages.moreControls!.Press();
        Assert.True(pages.controlsPanel!.ActiveSelf);
        Assert.False(pages.morePanel.ActiveSelf);
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.True(pages.morePanel.ActiveSelf);
        Assert.False(pages.controlsPanel.ActiveSelf);
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(pages.Shown);
        Assert.True(menu.startButton!.SceneObject.ActiveInHierarchy);

        // Enter on the pages presses nothing behind them (the start button).
        menu.buttonSettings.Press();
        _f.Host.Input.TapKey(Key.Enter);
        _f.Host.Frames(70);
        Assert.Null(PanelShop.Instance);
        pages.moreBack![1].Press(); // the X
        Assert.False(pages.Shown);
    }

    [Fact]
    public void The_information_panel_names_the_keys_as_they_are_bound()
    {
        var menu = _f.OpenMenu();
        Game.Ui.Bindings.ControlBindings.Rebind(Controls.Jump, 0, Key.J, out _);
        menu.ShowInfoButtonPressed();
        Assert.Contains("W A S D walk", menu.infoText!.TextValue);
        Assert.Contains("J jumps, Esc pauses", menu.infoText.TextValue);
    }

    PanelSettings EnterLevel(string scene)
    {
        Registers.Levels.ActiveLevel = Registers.Levels.levels.First(l => l.sceneName == scene);
        SceneManager.LoadScene(scene);
        _f.Host.Frames(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        return PanelSettings.Instance!;
    }

    [Fact]
    public void Quit_game_on_the_pause_panel_asks_first_then_saves_and_ends_the_game()
    {
        var s = EnterLevel("Station");
        s.buttonShowSettings!.Press();
        s.buttonQuit!.Press();
        Assert.True(s.panelMessage!.ActiveSelf);
        Assert.False(App.IsQuitRequested);
        s.buttonNo![0].Press();
        Assert.False(s.panelMessage.ActiveSelf);
        Assert.False(App.IsQuitRequested);

        Prefs.SetInt("CrystalCoins", 777);
        s.buttonQuit.Press();
        s.buttonYes!.Press();
        Assert.True(App.IsQuitRequested);
        var file = Path.Combine(_f.DataDir, PreferenceStore.FileName);
        Assert.Contains("777", File.ReadAllText(file)); // saved before the game ends
    }

    // The catalogue's names, read before any run: making the register here would hand it to the first run.
    public static TheoryData<string> Levels() => new(Registers.PlayingOrder());

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_button_of_every_panel_of_a_level_and_its_shop_clicks_through_the_registry(string scene)
    {
        var s = EnterLevel(scene);
        var shop = SceneObject.FindObjectOfType<PanelInventory>(includeInactive: true)!.OpenShop();
        _f.Host.Frames(2);
        Assert.NotNull(shop);
        var buttons = new List<Button>();
        foreach (var root in SceneManager.ActiveScene!.Roots) root.GetComponentsInChildren(true, buttons);
        buttons.AddRange(shop!.SceneObject.GetComponentsInChildren<Button>(true));
        var silent = buttons.Where(b => b.GetComponent<PlaySoundOnClick>() == null).Select(b => b.SceneObject.Path).ToList();
        Assert.True(buttons.Count > 60, $"buttons found: {buttons.Count}");
        Assert.True(silent.Count == 0, "silent: " + string.Join(", ", silent));
        // The pages' and the keypad's are among them.
        Assert.Contains(buttons, b => b.SceneObject.Name == "ButtonReset");
        if (scene == "Astro") Assert.Contains(buttons, b => b.GetComponentInParent<Map4Pin>() != null);

        // A level entered on its own, with no menu before it, has a registry of its own: the click sounds.
        Assert.True(SoundManager.Instance.IsAlive());
        shop.OnShopBackButtonPressed();
        _f.Host.Frames(2);
        s.buttonShowSettings!.Press();
        var clicks = SoundManager.Instance!.sounds[0]!.sounds;
        Assert.Contains(clicks, c => c!.IsPlaying);
    }
}
