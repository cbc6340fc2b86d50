/*
 * Checks when the game counts as paused, read both from a PanelSettings instance (GamePaused) and
 * from the static PanelSettings.IsGamePaused. The constructor builds a headless host and a small
 * canvas whose panels start hidden, so each test begins unpaused and shows, hides or destroys one
 * thing at a time. Panels are judged by their own active flag, while a PanelShop holds the pause
 * by existing. Destroying an object or loading a scene is followed by a host frame before the
 * outcome is asserted.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

public sealed class PauseStateTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly PanelSettings _settings;
    readonly GameUIManager _ui;

    public PauseStateTests()
    {
        // The host comes first because the scene objects below are created into it. xUnit makes a
        // new instance of this class for each test case, so no panel state carries over.
        _host = HeadlessHost.ForTests();
        // A level's interface: every panel under a canvas, hidden.
        var canvas = new SceneObject("Canvas");
        _settings = canvas.AddComponent<PanelSettings>();
        _settings.panelSettings = Panel("PanelSettings", canvas);
        _settings.panelRewardNotAvailable = Panel("PanelRewardNotAvailable", canvas);
        _settings.panelReward = Panel("PanelReward", canvas);
        _settings.customPanel = Panel("CustomPanel", canvas);
        _ui = new SceneObject("GameUI", canvas.Transform).AddComponent<GameUIManager>();
        _ui.panelMissionComplete = Panel("PanelMissionComplete", _ui.SceneObject);
        _ui.panelMissionFailed = Panel("PanelMissionFailed", _ui.SceneObject);
        // One frame runs so that the new components have been through a host update before a test
        // reads them.
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// A new SceneObject starts shown, so without SetActive(false) the fixture would be paused
    /// before a test did anything.
    /// </summary>
    static SceneObject Panel(string name, SceneObject parent)
    {
        var panel = new SceneObject(name, parent.Transform);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes field names and this maps them
    /// to the panels built above. An unknown name throws instead of letting a case pass on the
    /// wrong panel.
    /// </summary>
    SceneObject PanelNamed(string name) => name switch
    {
        "panelSettings" => _settings.panelSettings!,
        "panelRewardNotAvailable" => _settings.panelRewardNotAvailable!,
        "panelReward" => _settings.panelReward!,
        "customPanel" => _settings.customPanel!,
        "panelMissionComplete" => _ui.panelMissionComplete!,
        "panelMissionFailed" => _ui.panelMissionFailed!,
        _ => throw new ArgumentException(name),
    };

    [Fact]
    public void Both_panels_publish_themselves_and_nothing_shown_means_not_paused()
    {
        Assert.Same(_settings, PanelSettings.Instance);
        Assert.Same(_ui, GameUIManager.Instance);
        Assert.False(_settings.GamePaused);
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Theory]
    [InlineData("panelSettings")]
    [InlineData("panelRewardNotAvailable")]
    [InlineData("panelReward")]
    [InlineData("customPanel")]
    [InlineData("panelMissionComplete")]
    [InlineData("panelMissionFailed")]
    public void Each_pausing_panel_pauses_the_game_by_its_own_flag(string name)
    {
        var panel = PanelNamed(name);
        panel.SetActive(true);
        Assert.True(_settings.GamePaused);
        Assert.True(PanelSettings.IsGamePaused);

        // The flags of its parents do not count: a shown panel under a hidden parent still pauses.
        panel.Transform.Parent!.SceneObject.SetActive(false);
        // The parent is the canvas for the first four panels and the GameUI object for the two
        // mission panels. The panel is now invisible in the hierarchy, yet its own flag is still
        // set.
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(_settings.GamePaused);
        panel.Transform.Parent!.SceneObject.SetActive(true);

        panel.SetActive(false);
        Assert.False(_settings.GamePaused);
    }

    [Fact]
    public void A_shop_pauses_for_as_long_as_it_exists_shown_or_not()
    {
        var shop = new SceneObject("Shop").AddComponent<PanelShop>();
        // The frame lets the new shop come to life before its hold on the pause is checked.
        _host.Frame();
        Assert.True(_settings.GamePaused);
        shop.SceneObject.SetActive(false);
        Assert.True(_settings.GamePaused);

        SceneObject.Destroy(shop.SceneObject);
        _host.Frame();
        Assert.Null(PanelShop.Instance); // a destroyed shop is absent...
        Assert.False(_settings.GamePaused); // ...and holds nothing
    }

    /// <summary>
    /// Both closing orders are run, because a pause kept as one shared flag would pass in one order
    /// and be lost in the other as soon as the first holder let go.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_settings_panel_and_a_shop_hold_the_pause_each_and_the_game_waits_for_both(bool settingsCloseFirst)
    {
        _settings.panelSettings!.SetActive(true);
        var shop = new SceneObject("Shop").AddComponent<PanelShop>();
        _host.Frame();
        // The open settings panel counts as one holder and the shop as the other, which makes two.
        Assert.Equal(2, GamePause.HolderCount);

        if (settingsCloseFirst) _settings.panelSettings.SetActive(false);
        else SceneObject.Destroy(shop.SceneObject);
        _host.Frame();
        Assert.True(_settings.GamePaused);

        if (settingsCloseFirst) SceneObject.Destroy(shop.SceneObject);
        else _settings.panelSettings.SetActive(false);
        _host.Frame();
        Assert.False(_settings.GamePaused);
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Fact]
    public void Outcome_panels_of_a_destroyed_interface_and_unset_panels_count_as_hidden()
    {
        _ui.panelMissionFailed!.SetActive(true);
        Assert.True(_settings.GamePaused);
        SceneObject.Destroy(_ui); // the interface goes, its panels stay behind
        _host.Frame();
        // Only the GameUIManager component was destroyed, so its panel object lives on with its
        // flag still set. The pause must therefore end because the manager is gone, not because
        // the panel was hidden.
        Assert.True(_ui.panelMissionFailed.ActiveSelf);
        Assert.False(_settings.GamePaused);

        // A null panel reference has to be skipped; reading GamePaused must neither throw nor
        // report a pause.
        _settings.panelSettings = null;
        _settings.customPanel = null;
        Assert.False(_settings.GamePaused);
    }

    [Fact]
    public void A_destroyed_settings_panel_leaves_the_game_unpaused()
    {
        _settings.panelSettings!.SetActive(true);
        Assert.True(PanelSettings.IsGamePaused);
        SceneObject.Destroy(_settings.SceneObject);
        _host.Frame();
        // With the instance destroyed, the static property must still answer, and the answer is
        // false even though the settings panel was shown when it went.
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Fact]
    public void A_new_scene_replaces_the_settings_panel_and_the_options_stay()
    {
        PanelLevels.CurrentDifficulty = RunChoices.Difficulty.Hard;
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced;
        PanelSettings? next = null;
        // The builder runs when the scene is loaded, not here, so next stays null until LoadScene
        // has taken effect.
        SceneManager.Register("NextLevel", () =>
        {
            next = new SceneObject("Canvas").AddComponent<PanelSettings>();
            next.panelSettings = new SceneObject("PanelSettings", next.Transform);
        });
        // The old canvas is left holding a pause, so the last IsGamePaused check also proves that
        // nothing of the old panel is still counted after the load.
        _settings.panelReward!.SetActive(true);

        SceneManager.LoadScene("NextLevel");
        _host.Frame();

        Assert.NotNull(next);
        Assert.Same(next, PanelSettings.Instance);
        Assert.True(PanelSettings.IsGamePaused); // the new panel's own settings panel is shown
        next.panelSettings!.SetActive(false);
        Assert.False(PanelSettings.IsGamePaused);
        Assert.Equal(RunChoices.Difficulty.Hard, PanelLevels.CurrentDifficulty);
        Assert.Equal(RunChoices.ControlMode.Advanced, PanelLevels.CurrentControlMode);
    }
}
