/*
 * Builds a level's settings panel from its template on a headless host and checks what it does to
 * the player's speeds, the graphics quality, the stored preferences, the scene and the cursor.
 * Most tests prepare preferences, the active level or the device first, call Build, then press
 * buttons or keys and read the results. Much of that state is static, such as Quality, Prefs,
 * Registers.Levels and PlayerController's speeds, so what is set before Build decides what the
 * panel starts from. Analytics events are read from the fixture's recording service.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Tests.Services;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The settings panel of a level as the player template builds it: sensitivities, quality, the confirmation, Escape.</summary>
public sealed class PanelSettingsTests : IDisposable
{
    readonly MenuFixture _f = new();
    /// <summary>
    /// Filled by Build and null until then. Tests read it to see whether screen effects were
    /// switched on.
    /// </summary>
    Camera? _camera;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The width is set before the panel is built because the speeds scale with it. The frame at
    /// the end lets the new components start, so preferences and the active level must be in place
    /// before this call if the panel is to pick them up.
    /// </summary>
    PanelSettings Build(int screenWidth = 1280)
    {
        Screen.SetSize(screenWidth, 720);
        var level = new SceneObject("Level");
        _camera = new SceneObject("Camera", level.Transform).AddComponent<Camera>();
        var settings = SettingsPanelTemplate.Build(level.Transform, _camera);
        _f.Host.Frame();
        return settings;
    }

    /// <summary>
    /// At the reference width of 1280 the speeds are 0.055 and 0.025, and the range runs from a
    /// third of the free-look speed (0.0183333) to twice it (0.11). Other widths multiply all four
    /// by 1280 / width: at 1920 that is 2/3, so 0.055 becomes 0.0366667 and 0.11 becomes 0.0733333.
    /// </summary>
    [Theory]
    [InlineData(1280, 0.055, 0.025, 0.0183333, 0.11)]
    [InlineData(1920, 0.0366667, 0.0166667, 0.0122222, 0.0733333)]
    [InlineData(2560, 0.0275, 0.0125, 0.0091667, 0.055)]
    public void First_start_scales_both_speeds_by_the_width_and_both_sliders_take_the_free_look_range(int width, double freeLook, double aim, double min, double max)
    {
        var s = Build(width);
        Assert.Equal(freeLook, PlayerController._freeLookSpeed, 5);
        Assert.Equal(aim, PlayerController._aimSpeed, 5);
        // The aim slider shares the free-look range and has none of its own; its default still
        // falls inside, as 0.025 lies between 0.0183333 and 0.11.
        foreach (var slider in new[] { s.freeLookSensitivity!, s.aimSensitivity! })
        {
            Assert.Equal(min, slider.MinValue, 5);
            Assert.Equal(max, slider.MaxValue, 5);
        }
        Assert.Equal(freeLook, s.freeLookSensitivity!.Value, 5);
        Assert.Equal(aim, s.aimSensitivity!.Value, 5);
        // Setting the sliders up stores nothing.
        Assert.False(Prefs.HasKey(PanelSettings.FreeLookSensitivityKey));
        Assert.False(Prefs.HasKey(PanelSettings.AimSensitivityKey));
    }

    /// <summary>
    /// The scale is 1280 / width, so 640 gives 2 and 3840 gives 1/3. Zero would divide to infinity
    /// and a negative width would turn the speed round, so both count as 1280 and give 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(-40, 1f)]
    [InlineData(640, 2f)]
    [InlineData(3840, 1f / 3f)]
    public void A_width_of_zero_or_less_scales_as_the_reference_width_so_no_speed_is_infinite(int width, float scale)
    {
        float got = PanelSettings.WidthScale(width);
        Assert.True(float.IsFinite(got));
        Assert.Equal(scale, got, 5);
    }

    [Fact]
    public void A_stored_speed_outside_the_range_reaches_the_player_as_stored_and_moving_a_slider_stores_it()
    {
        // At width 1280 the range is about 0.018 to 0.11, so 0.5 lies above it and 0.001 below.
        // The sliders stop at their ends while the player keeps the stored numbers, which shows
        // that the clamped slider value is not written back.
        Prefs.SetFloat(PanelSettings.FreeLookSensitivityKey, 0.5f);
        Prefs.SetFloat(PanelSettings.AimSensitivityKey, 0.001f);
        var s = Build();
        Assert.Equal(0.5f, PlayerController._freeLookSpeed);
        Assert.Equal(0.001f, PlayerController._aimSpeed);
        Assert.Equal(s.freeLookSensitivity!.MaxValue, s.freeLookSensitivity.Value);
        Assert.Equal(s.aimSensitivity!.MinValue, s.aimSensitivity.Value);

        // Both new values lie inside the range, so nothing is clamped and the player and the
        // preferences must hold exactly what the slider was given.
        s.freeLookSensitivity.Value = 0.04f;
        s.aimSensitivity.Value = 0.03f;
        Assert.Equal(0.04f, PlayerController._freeLookSpeed);
        Assert.Equal(0.03f, PlayerController._aimSpeed);
        Assert.Equal(0.04f, Prefs.GetFloat(PanelSettings.FreeLookSensitivityKey));
        Assert.Equal(0.03f, Prefs.GetFloat(PanelSettings.AimSensitivityKey));
    }

    /// <summary>
    /// With nothing stored the panel acts as for level 1. Levels 1 and 2 leave screen effects to
    /// the catalogue flag, level 0 turns them off whatever the flag says, and a number outside 0 to
    /// 2, such as 3, 7 or -1, counts as the top level with effects on.
    /// </summary>
    [Theory]
    [InlineData(null, false, AnisotropicFiltering.ForceEnable, 1, false)]
    [InlineData(null, true, AnisotropicFiltering.ForceEnable, 1, true)]
    [InlineData(0, true, AnisotropicFiltering.Disable, 1, false)] // the lowest level draws none, even where the level keeps them
    [InlineData(0, false, AnisotropicFiltering.Disable, 1, false)]
    [InlineData(1, false, AnisotropicFiltering.ForceEnable, 1, false)]
    [InlineData(2, true, AnisotropicFiltering.ForceEnable, 0, true)]
    [InlineData(2, false, AnisotropicFiltering.ForceEnable, 0, false)]
    [InlineData(3, false, AnisotropicFiltering.ForceEnable, 0, true)]
    [InlineData(7, false, AnisotropicFiltering.ForceEnable, 0, true)]
    [InlineData(-1, false, AnisotropicFiltering.ForceEnable, 0, true)]
    public void The_quality_table_is_applied_for_each_level_and_catalogue_flag(int? stored, bool keep, AnisotropicFiltering aniso, int limit, bool effects)
    {
        if (stored is int q) Prefs.SetInt(PanelSettings.GraphicQualityKey, q);
        // First throws when no level carries the wanted flag, so the catalogue must hold at least
        // one level of each kind.
        Registers.Levels.ActiveLevel = Registers.Levels.levels.First(l => l.keepPostProcessing == keep);
        // Neither Enable nor a limit of 3 is expected by a row, so the asserts pass only if the
        // panel really wrote both settings.
        Quality.AnisotropicFiltering = AnisotropicFiltering.Enable;
        Quality.TextureLimit = 3;
        Build();
        Assert.Equal(aniso, Quality.AnisotropicFiltering);
        Assert.Equal(limit, Quality.TextureLimit);
        Assert.Equal(effects, _camera!.PostProcessing);
        // Shadows belong to the top level alone. With nothing stored the pattern does not match,
        // so false is expected.
        Assert.Equal(stored is int l && (l < 0 || l > 2), Quality.Shadows);
        Assert.Equal(stored == 0, Quality.Lowest);
    }

    /// <summary>
    /// The same table as with a panel, but applied by the static call alone, so no camera or
    /// effects are checked. The call also returns the level it used, which is 1 when nothing is
    /// stored.
    /// </summary>
    [Theory]
    [InlineData(null, AnisotropicFiltering.ForceEnable, 1, false)]
    [InlineData(0, AnisotropicFiltering.Disable, 1, false)]
    [InlineData(2, AnisotropicFiltering.ForceEnable, 0, false)]
    [InlineData(3, AnisotropicFiltering.ForceEnable, 0, true)]
    public void At_start_the_stored_level_is_put_into_effect_without_a_panel_so_pictures_go_up_once(int? stored, AnisotropicFiltering aniso, int limit, bool shadows)
    {
        if (stored is int q) Prefs.SetInt(PanelSettings.GraphicQualityKey, q);
        Quality.AnisotropicFiltering = AnisotropicFiltering.Enable;
        Quality.TextureLimit = 3;
        // Starts at the opposite of the expected value, so a call that left shadows alone would
        // fail.
        Quality.Shadows = !shadows;
        Assert.Equal(stored ?? 1, PanelSettings.ApplyStoredQuality());
        Assert.Equal(aniso, Quality.AnisotropicFiltering);
        Assert.Equal(limit, Quality.TextureLimit);
        Assert.Equal(shadows, Quality.Shadows);
        Assert.Equal(stored == 0, Quality.Lowest);
        // Only the lowest level caps the render scale; the others leave the limit at 1.
        Assert.Equal(stored == 0 ? Quality.LowestRenderScale : 1f, Quality.RenderScaleLimit);
    }

    /// <summary>
    /// A stored 1 is not the same as nothing stored, although both mean level 1 with a GPU: in
    /// software the stored choice is kept, while the empty preference drops to 0.
    /// </summary>
    [Theory]
    [InlineData(null, true, 0, true)] // a first start in software: the lowest level, said once
    [InlineData(null, false, 1, false)] // with a GPU: the default
    [InlineData(2, true, 2, false)] // a level picked before stays
    [InlineData(1, true, 1, false)]
    public void A_first_start_drawn_in_software_begins_at_the_lowest_level_and_says_so_once(int? stored, bool software, int level, bool said)
    {
        if (stored is int q) Prefs.SetInt(PanelSettings.GraphicQualityKey, q);
        Screen.SoftwareRenderer = software;
        using var log = Log.Capture();
        Assert.Equal(level, PanelSettings.ApplyStoredQuality());
        Assert.Equal(level == 0, Quality.Lowest);
        // The first call stored level 0, so this one finds a choice already made. It returns the
        // same level and adds no second log line.
        Assert.Equal(level, PanelSettings.ApplyStoredQuality()); // the next start
        Assert.Equal(said ? 1 : 0, log.Lines.Count(l => l.Contains("drawn in software", StringComparison.Ordinal)));
        if (said) Assert.Equal(0, Prefs.GetInt(PanelSettings.GraphicQualityKey, -1));
    }

    [Fact]
    public void Without_an_active_level_no_level_keeps_screen_effects_below_the_top_quality()
    {
        // Nothing is stored either, so the quality is level 1, where the effects depend on the
        // active level's flag. Having no level must read as "not kept" and must not throw.
        Registers.Levels.ActiveLevel = null;
        var s = Build();
        Assert.False(s.KeepPostProcessing());
        Assert.False(_camera!.PostProcessing);
    }

    [Fact]
    public void The_fourth_quality_button_stores_3_reports_SetQuality3_and_highlights_only_itself()
    {
        // A level that does not keep its effects is chosen so that the effects seen at the end can
        // only come from quality 3.
        Registers.Levels.ActiveLevel = Registers.Levels.levels.First(l => !l.keepPostProcessing);
        var s = Build();
        // The button's index is the level it stores, so index 1 is lit when nothing is stored.
        Assert.Same(s.qualitySelected, s.graphicQualityButtons![1].Image!.Sprite); // the default level

        s.buttonShowSettings!.Press();
        s.graphicQualityButtons[3].Press();

        Assert.Equal(3, Prefs.GetInt(PanelSettings.GraphicQualityKey, -1));
        Assert.Contains("SetQuality3", _f.Analytics.Events);
        Assert.Equal(0, Quality.TextureLimit);
        Assert.True(_camera!.PostProcessing);
        Assert.Equal([false, false, false, true], s.graphicQualityButtons.Select(b => b.Image!.Sprite == s.qualitySelected));
        Assert.Equal([false, false, false, true], s.graphicQualityTexts!.Select(t => t.Color == s.qualitySelectedColor));
    }

    [Fact]
    public void The_line_under_the_quality_row_says_what_the_lit_level_does_and_follows_every_change()
    {
        var s = Build();
        // Single throws if the first page has no graphic quality row, or more than one.
        var row = s.firstPageRows!.OfType<SettingChoiceRow>().Single(r => r.setting == PanelSettings.GraphicQualityKey);
        var notes = DesktopSettings.GraphicQuality.Notes!;
        Assert.Equal(DesktopSettings.GraphicQuality.Values.Length, notes.Length);
        // Distinct notes matter here: with two alike, a matching text below would not prove which
        // level is shown.
        Assert.Equal(notes.Length, notes.Distinct().Count());
        Assert.Equal(notes[1], row.note!.TextValue); // the default level

        s.buttonShowSettings!.Press();
        // The order begins away from the default 1 and never repeats a level, so each press is a
        // real change and a note left over from the press before would fail.
        foreach (int i in new[] { 3, 0, 2, 1 })
        {
            s.graphicQualityButtons![i].Press();
            Assert.Equal(notes[i], row.note.TextValue);
        }

        // Changed some other way (another page, a reset), and to a level past the buttons, read as the top.
        DesktopSettings.GraphicQuality.Set(0);
        // A button press updates the note at once, but a change made outside the panel is only
        // noticed when a frame runs.
        _f.Host.Frame();
        Assert.Equal(notes[0], row.note.TextValue);
        DesktopSettings.GraphicQuality.Set(7);
        _f.Host.Frame();
        Assert.Equal(notes[3], row.note.TextValue);
    }

    /// <summary>
    /// One confirmation panel serves both questions. Answering No to the restart must forget it, or
    /// the later Yes would restart the level and not go to the menu.
    /// </summary>
    [Fact]
    public void Restart_then_no_then_main_menu_then_yes_asks_for_the_interstitial_first_and_returns_to_the_menu()
    {
        var s = Build();
        s.buttonShowSettings!.Press();
        s.buttonRestart!.Press();
        Assert.True(s.panelMessage!.ActiveSelf);
        s.buttonNo![0].Press();
        Assert.False(s.panelMessage.ActiveSelf);

        // The advert has to be loaded before Yes is pressed, as the Shows count is checked
        // straight after the press without running a frame.
        var (manager, interstitial) = RunningAdManager();
        s.buttonMainMenu!.Press();
        Assert.True(s.panelMessage.ActiveSelf);
        // Read before Yes, because the event names the scene being left and the active scene
        // changes afterwards.
        string scene = SceneManager.ActiveSceneName;
        s.buttonYes!.Press();

        Assert.False(s.panelMessage.ActiveSelf);
        Assert.True(s.loadingBarPanel!.ActiveSelf);
        Assert.Equal(1, interstitial.Shows);
        Assert.True(manager.AdvertOnShow);
        Assert.Contains("BackToMenu_" + scene, _f.Analytics.Events);
        Assert.DoesNotContain(_f.Analytics.Events, e => e.StartsWith("RestartLevel_", StringComparison.Ordinal));
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName == LevelsRegister.MenuScene);
    }

    [Fact]
    public void Restart_confirmed_reloads_the_active_level_through_the_loader_without_its_video()
    {
        // The active level decides which scene is reloaded, while the analytics event carries the
        // name of the scene running now, so the two are checked against different sources.
        Registers.Levels.ActiveLevel = Registers.Levels.levels[0];
        var s = Build();
        string scene = SceneManager.ActiveSceneName;
        s.buttonShowSettings!.Press();
        s.buttonRestart!.Press();
        s.buttonYes!.Press();

        Assert.Contains("RestartLevel_" + scene, _f.Analytics.Events);
        Assert.True(s.loadingBarPanel!.ActiveSelf);
        Assert.Equal(Registers.Levels.levels[0].sceneName, Intro.TargetSceneName);
        Assert.Equal("", Intro.VideoName);
        // The loader works over several frames, so the test waits for the running scene to be
        // replaced.
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName != scene);
    }

    [Fact]
    public void Reopening_the_settings_hides_a_pending_confirmation_and_a_close_button_hides_both()
    {
        var s = Build();
        s.buttonShowSettings!.Press();
        s.buttonRestart!.Press();
        // Called directly, since this stands for opening the settings while they are already open
        // with a question pending.
        s.OnButtonShowSettingsPressed();
        Assert.False(s.panelMessage!.ActiveSelf);
        s.buttonMainMenu!.Press();
        s.buttonCloseSettings![0].Press();
        Assert.False(s.panelMessage.ActiveSelf);
        Assert.False(s.panelSettings!.ActiveSelf);
        Assert.Contains("SettingsPressed", _f.Analytics.Events);
    }

    [Fact]
    public void The_spinners_turn_opposite_ways_only_while_the_overlay_is_shown()
    {
        var s = Build();
        var bar1 = s.loadingBar1!.Transform;
        var start = bar1.LocalRotation;
        // The overlay is still hidden, so these frames must leave the rotation exactly as it was.
        _f.Host.Frames(10);
        Assert.Equal(start, bar1.LocalRotation);

        s.loadingBarPanel!.SetActive(true);
        _f.Host.Frames(60);
        float z1 = Mathf.ToEuler(bar1.LocalRotation).Z, z2 = Mathf.ToEuler(s.loadingBar2!.Transform.LocalRotation).Z;
        Assert.InRange(z1, 13f, 17f);
        // After 60 frames the bars stand near 15 and -15 degrees. Adding 360 and taking the
        // remainder reads the second as 345, whether the conversion reports it as -15 or as 345.
        Assert.InRange((z2 + 360f) % 360f, 343f, 347f);
    }

    [Fact]
    public void Privacy_without_consent_rules_opens_the_privacy_page_and_the_label_reads_privacy_policy()
    {
        var opened = new List<string>();
        // Stands in for the system launcher so that no browser opens. The address is taken from
        // the last argument, or from the file name when there are no arguments; the fixture's
        // Dispose clears the launcher again.
        App.UrlLauncher = p => { opened.Add(p.ArgumentList.LastOrDefault() ?? p.FileName); return true; };
        var s = Build();
        s.buttonShowSettings!.Press();
        Assert.Equal("Privacy Policy", s.gdprButtonText!.TextValue);
        s.gdprButton!.Press();
        Assert.Contains("OpenPrivacyPolicy", _f.Analytics.Events);
        Assert.Single(opened);
        Assert.Contains(App.PrivacyPolicyUrl, opened[0]);
    }

    /// <summary>
    /// The device's manufacturer picks the store, and the button picks the page within it. One link
    /// form ignores the publisher's name and adds showAll=1 to the app's own link; the other
    /// searches by publisher.
    /// </summary>
    [Theory]
    [InlineData("", "ButtonRateUs", "market://details?id=com.nestbreaker.game")]
    [InlineData("", "ButtonMoreGames", "market://search?q=pub%3ANestbreaker%20Studio")]
    [InlineData("Amazon", "ButtonRateUs", "amzn://apps/android?p=com.nestbreaker.game")]
    [InlineData("Amazon", "ButtonMoreGames", "amzn://apps/android?p=com.nestbreaker.game&showAll=1")]
    public void The_store_links_go_to_the_store_the_device_belongs_to(string manufacturer, string button, string link)
    {
        AdsManagerMediation.Device = new ScriptedDevice { Manufacturer = manufacturer };
        var opened = new List<string>();
        // Single makes the press fail if the link is passed with other arguments, or with none.
        App.UrlLauncher = p => { opened.Add(p.ArgumentList.Single()); return true; };
        var s = Build();
        s.buttonShowSettings!.Press();
        (button == "ButtonRateUs" ? s.buttonRateUs : s.buttonMoreGames)!.Press();
        Assert.Equal([link], opened);
    }

    [Fact]
    public void The_reward_panels_buttons_close_their_panels_and_try_again_only_reports()
    {
        var s = Build();
        s.panelRewardNotAvailable!.SetActive(true);
        s.buttonRewardNotAvailableTryAgain!.Press();
        // Try again leaves its panel up and only records the event; Cancel is what closes it.
        Assert.True(s.panelRewardNotAvailable.ActiveSelf);
        Assert.Contains("RewardTryAgain", _f.Analytics.Events);
        s.buttonRewardNotAvailableCancel!.Press();
        Assert.False(s.panelRewardNotAvailable.ActiveSelf);
        Assert.Contains("RewardCancel", _f.Analytics.Events);
        s.panelReward!.SetActive(true);
        s.panelRewardOkButton!.Press();
        Assert.False(s.panelReward.ActiveSelf);
        s.videoSkippedNoRewardPanel!.SetActive(true);
        // The settings themselves were never opened, so this shows that a reward message alone
        // counts as an open panel.
        Assert.True(PanelSettings.PanelOpen);
        s.videoSkippedNoRewardOkButton!.Press();
        Assert.False(s.videoSkippedNoRewardPanel.ActiveSelf);
        Assert.False(PanelSettings.PanelOpen);
    }

    // ---- the desktop: Escape and the cursor ----

    [Fact]
    public void Escape_opens_the_settings_pausing_the_game_and_escape_again_closes_them()
    {
        var s = Build();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.True(s.panelSettings!.ActiveSelf);
        Assert.True(PanelSettings.IsGamePaused);

        // A frame without a new tap runs in between, keeping the two Escapes apart.
        _f.Host.Frame();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(s.panelSettings.ActiveSelf);
        Assert.False(PanelSettings.IsGamePaused);
    }

    /// <summary>
    /// One Escape takes down both layers here, unlike the main menu, where Back closes one panel at
    /// a time.
    /// </summary>
    [Fact]
    public void Escape_with_the_confirmation_up_closes_it_and_the_settings()
    {
        var s = Build();
        s.buttonShowSettings!.Press();
        s.buttonMainMenu!.Press();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(s.panelMessage!.ActiveSelf);
        Assert.False(s.panelSettings!.ActiveSelf);
    }

    [Theory]
    [InlineData("customPanel")]
    [InlineData("panelReward")]
    [InlineData("panelMissionFailed")]
    public void Escape_over_another_panel_does_not_open_the_settings(string which)
    {
        var s = Build();
        // The mission-failed panel belongs to another component, so one is made for all three
        // cases. It starts hidden and is only shown in its own case.
        var ui = new SceneObject("GameUI").AddComponent<GameUIManager>();
        ui.panelMissionFailed = new SceneObject("Failed", ui.Transform);
        ui.panelMissionFailed.SetActive(false);
        var panel = which switch
        {
            "customPanel" => s.customPanel = new SceneObject("Keypad"),
            "panelReward" => s.panelReward!,
            _ => ui.panelMissionFailed,
        };
        panel.SetActive(true);
        // Lets the settings panel see the other one open before Escape arrives.
        _f.Host.Frame();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(s.panelSettings!.ActiveSelf);
    }

    [Fact]
    public void The_escape_that_closes_a_keypad_does_not_also_open_the_settings()
    {
        var s = Build();
        var keypad = s.customPanel = new SceneObject("Keypad");
        // The keypad must have been seen open for a frame; otherwise its closing below would look
        // as if it had never been there.
        _f.Host.Frame();
        // The keypad closes itself on Escape in the same frame, before or after the panel looks.
        _f.Host.Input.TapKey(Key.Escape);
        // Closed before the frame runs, so when the settings panel handles Escape nothing is open
        // any more. It has to go by what was open the frame before.
        keypad.SetActive(false);
        _f.Host.Frame();
        Assert.False(s.panelSettings!.ActiveSelf);
        // After one frame with no keypad the panel forgets it, and the next Escape opens the
        // settings as usual.
        _f.Host.Frame();
        _f.Host.Input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.True(s.panelSettings.ActiveSelf);
    }

    [Fact]
    public void While_a_panel_is_open_the_cursor_is_free_and_clicks_keep_it_free_closing_the_last_locks_it()
    {
        var s = Build();
        var look = new MouseLook();
        // No player runs in this test, so the lock update is called by hand. The cursor is checked
        // after each call, once the panels have been changed.
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        s.buttonShowSettings!.Press();
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        // A click on the panel (a quality button) does not take the cursor back.
        _f.Host.Input.Click(0);
        _f.Host.Frame();
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);

        // The confirmation over the settings, then both closed: locked again.
        s.buttonRestart!.Press();
        // Hidden directly and not through its close button, which would take the confirmation down
        // too. The confirmation alone must keep the cursor free.
        s.panelSettings!.SetActive(false);
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        s.buttonNo![0].Press();
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
    }

    /// <summary>
    /// The cursor must follow the open panels and not the key: once the panel is closed again, the
    /// earlier Escape may leave no trace and the next update locks.
    /// </summary>
    [Fact]
    public void With_a_settings_panel_escape_does_not_free_the_cursor_by_itself()
    {
        Build();
        var look = new MouseLook();
        look.InternalLockUpdate();
        // Press and release get a frame each, so the game sees the key go down and come up again.
        _f.Host.Input.SetKey(Key.Escape, true);
        _f.Host.Frame();
        _f.Host.Input.SetKey(Key.Escape, false);
        _f.Host.Frame(); // the panel opened on the press; close it by hand to see Escape's own effect
        PanelSettings.Instance!.OnCloseSettingsButtonPressed();
        look.InternalLockUpdate();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }

    (AdsManagerMediation manager, ScriptedAdvert interstitial) RunningAdManager()
    {
        // Gives a manager with an interstitial ready to show. Frames run until the manager holds
        // the very advert that was filled, so the Shows count on the returned one is that of the
        // advert the panel triggers. The manager is then set as the shared instance.
        var service = new ScriptedAdvertService();
        var manager = service.StartManager(_f.Host);
        var ad = service.Fill(AdFormat.Interstitial);
        Frames.Until(_f.Host, () => manager.interstitialAd == ad);
        AdsManagerMediation.Instance = manager;
        return (manager, ad);
    }
}
