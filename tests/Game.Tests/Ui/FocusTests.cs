/*
 * Switches the window focus off and on through App.SetFocus and checks the pause state, the open
 * panels and the preferences file after the next frame. EnterStation brings the tests that need a
 * level to an unpaused one, so a pause seen afterwards comes from the focus loss or from a panel
 * the test opened. PrefsOnDisk reads the file itself, because Prefs would also return values not
 * yet written.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The window's focus in a level: losing it pauses the level with the settings panel open and writes the
/// preferences to disk; getting it back leaves the panel open until the player resumes. The menu and a
/// run that plays itself are not paused by it.
/// </summary>
public sealed class FocusTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    string PrefsOnDisk() => File.ReadAllText(Path.Combine(_f.DataDir, PreferenceStore.FileName));

    PanelSettings EnterStation()
    {
        // The active level is chosen before the scene loads, and the panels that greet the player
        // are then waited for and closed, since the tests need play to be running.
        Registers.Levels.ActiveLevel = Registers.Levels.levels[0];
        SceneManager.LoadScene("Station");
        _f.Host.Frames(2);
        Frames.Until(_f.Host, () => SceneObject.FindObjectsOfType<ClosePanelButton>().Count > 0);
        foreach (var close in SceneObject.FindObjectsOfType<ClosePanelButton>()) close.Close();
        _f.Host.Frames(2);
        var s = PanelSettings.Instance!;
        Assert.False(s.GamePaused);
        return s;
    }

    [Fact]
    public void Losing_the_focus_in_a_level_pauses_it_with_the_panel_open_and_saves_and_the_focus_back_leaves_it_open()
    {
        var s = EnterStation();
        Prefs.SetInt("CrystalCoins", 4321); // changed just now: not yet on disk
        // ReadAllText throws on a missing file, so an absent preferences file counts as empty
        // text.
        Assert.DoesNotContain("4321", File.Exists(Path.Combine(_f.DataDir, PreferenceStore.FileName)) ? PrefsOnDisk() : "");

        App.SetFocus(false);
        _f.Host.Frame();
        Assert.True(s.panelSettings!.ActiveSelf);
        Assert.True(s.GamePaused);
        Assert.Contains("4321", PrefsOnDisk());

        App.SetFocus(true);
        // Half a second of frames gives a delayed resume time to show itself, which a single frame
        // could miss.
        _f.Host.Frames(30);
        Assert.True(s.panelSettings.ActiveSelf, "getting the focus back resumed the level by itself");
        Assert.True(s.GamePaused);

        s.buttonCloseSettings![1].Press(); // RESUME
        // No frame is stepped after the press, so the resume has to take effect within the press
        // itself.
        Assert.False(s.GamePaused);
    }

    [Fact]
    public void A_focus_loss_over_an_open_panel_keeps_that_panel_in_front_and_the_level_paused()
    {
        var s = EnterStation();
        // The inventory is looked up with inactive objects included, so it is found even when it
        // is switched off.
        var shop = SceneObject.FindObjectOfType<PanelInventory>(includeInactive: true)!.OpenShop();
        _f.Host.Frames(2);
        App.SetFocus(false);
        _f.Host.Frame();
        Assert.False(s.panelSettings!.ActiveSelf, "the settings opened over the shop");
        Assert.True(s.GamePaused);
        Assert.True(shop.IsAlive());
    }

    [Fact]
    public void In_the_menu_a_focus_loss_saves_and_opens_nothing()
    {
        var menu = _f.OpenMenu();
        Prefs.SetInt("CrystalCoins", 2468);
        App.SetFocus(false);
        _f.Host.Frame();
        // Saving does not depend on pausing: the coins reach the file although no settings page
        // opens.
        Assert.Contains("2468", PrefsOnDisk());
        Assert.False(menu.settingsPages!.Shown);
        Assert.True(menu.startButton!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_run_that_plays_itself_keeps_playing_when_the_window_loses_the_focus()
    {
        // The director exists before the level is entered, so the run already plays itself when
        // the focus goes.
        AutoplayDirector.Create();
        var s = EnterStation();
        App.SetFocus(false);
        _f.Host.Frame();
        Assert.False(s.GamePaused);
    }
}
