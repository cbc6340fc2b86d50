/*
 * Exercises the settings panel's second page through the controls a player uses, then checks three
 * places: the engine value the setting drives, the preference store, and the text or lit button on
 * the page. Build makes the panel, which also applies the stored settings, and OpenSecondPage goes
 * on to the page itself. Engine values and preferences are static, so a test that needs a certain
 * display, difficulty or stored value sets it before Build. MenuFixture.Restart stands for leaving
 * the app and starting it again on the same data, after which Build has to run again to get a
 * panel and camera.
 */
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The settings panel's second page as the player template builds it: each setting stored, put into
/// effect at once and again in the next app run on the same data; bad stored values; the pages and
/// their keys and pad; the sound levels that reach the device.
/// </summary>
public sealed class DesktopSettingsTests : IDisposable
{
    readonly MenuFixture _f = new();
    /// <summary>
    /// The camera of the latest Build, null before it. Tests that restart set it back to null, so
    /// that a field of view left on the old camera isn't taken for the new run's.
    /// </summary>
    Camera? _camera;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Building the panel is also what puts stored settings into effect: after a restart the
    /// effects are absent until this is called.
    /// </summary>
    PanelSettings Build()
    {
        var settings = _f.SettingsPanel(out var camera);
        _camera = camera;
        return settings;
    }

    static PanelSettingsMore Page(PanelSettings s) => s.morePage!;

    /// <summary>
    /// Takes a panel fresh from Build with its pages closed. The first page has to be shown before
    /// its button can lead to the second, and the frame lets the interface take in the change
    /// before controls are used.
    /// </summary>
    PanelSettingsMore OpenSecondPage(PanelSettings s)
    {
        s.buttonShowSettings!.Press();
        s.buttonMore!.Press();
        _f.Host.Frame();
        return Page(s);
    }

    /// <summary>A setting: what the player does on the page, and whether its effect is in place (false for the default).</summary>
    public sealed record Case(string Name, Action<PanelSettingsMore> Act, Func<DesktopSettingsTests, bool> Applied, string Key, object Stored)
    {
        /// <summary>
        /// Gives failures and test lists the short name instead of a dump of the record with its
        /// delegates.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// The type of the last value picks the getter used for checking: a float is looked up among
    /// the floats, an int among the integers, where switches are kept as 1 for on. The two volume
    /// cases also require the other volume to be still at 1, so a control wired to the wrong volume
    /// fails. "No cap" is the stored number 0, which is not the same as having nothing stored.
    /// </summary>
    public static TheoryData<Case> Settings() => new()
    {
        new("master volume by slider", p => p.Slider(DesktopSettings.MasterVolume).Value = 0.25f, _ => AudioListener.Volume == 0.25f && AudioListener.EffectsVolume == 1f, DesktopSettings.MasterVolumeKey, 0.25f),
        new("effects volume by the minus button", p => p.Down(DesktopSettings.EffectsVolume).Press(), _ => AudioListener.EffectsVolume == 0.9f && AudioListener.Volume == 1f, DesktopSettings.EffectsVolumeKey, 0.9f),
        new("field of view by slider", p => p.Slider(DesktopSettings.FieldOfView).Value = 92f, t => t._camera?.FieldOfView == 92f, DesktopSettings.FieldOfViewKey, 92f),
        new("invert look", p => p.Switch(DesktopSettings.InvertLook).Press(), _ => MouseLook.InvertVertical, DesktopSettings.InvertLookKey, 1),
        new("full screen", p => p.Switch(DesktopSettings.FullScreen).Press(), _ => Screen.FullScreen, DesktopSettings.FullScreenKey, 1),
        new("cap 30", p => p.Choices(DesktopSettings.FrameRateCap)[0].Press(), _ => Screen.TargetFrameRate == 30, DesktopSettings.FrameRateCapKey, 30),
        new("cap 120", p => p.Choices(DesktopSettings.FrameRateCap)[2].Press(), _ => Screen.TargetFrameRate == 120, DesktopSettings.FrameRateCapKey, 120),
        new("no cap", p => p.Choices(DesktopSettings.FrameRateCap)[3].Press(), _ => Screen.TargetFrameRate == 0, DesktopSettings.FrameRateCapKey, 0),
        new("touch always", p => p.Choices(DesktopSettings.TouchControls)[1].Press(), _ => TouchControlsVisibility.Mode == DesktopSettings.TouchControlsMode.Always, DesktopSettings.TouchControlsKey, 1),
        new("touch never", p => p.Choices(DesktopSettings.TouchControls)[2].Press(), _ => TouchControlsVisibility.Mode == DesktopSettings.TouchControlsMode.Never, DesktopSettings.TouchControlsKey, 2),
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_setting_is_stored_applied_at_once_and_applied_again_in_the_next_run(Case c)
    {
        var s = Build();
        // Without this check a case whose effect equals the default would pass without the control
        // doing anything.
        Assert.False(c.Applied(this), "the default already looks like the change");
        c.Act(OpenSecondPage(s));
        Assert.True(c.Applied(this), "not applied at once");
        // The fallback of -1 matches none of the expected values, so a key that was not written
        // fails here instead of passing by its fallback.
        if (c.Stored is float f) Assert.Equal(f, Prefs.GetFloat(c.Key, -1f), 4);
        else Assert.Equal(c.Stored, Prefs.GetInt(c.Key, -1));

        _f.Restart(); // saves at exit; the next run opens a new store on the same file
        // With no camera the field of view case compares null with 92, which is false, as the next
        // check needs.
        _camera = null;
        // Shows that the restart cleared the engine's values; only then does the last check prove
        // that the value came back from the file.
        Assert.False(c.Applied(this), "the value outlived the app run by itself");
        Build();
        Assert.True(c.Applied(this), "not applied in the next run");
    }

    [Fact]
    public void The_defaults_are_full_volume_the_usual_view_no_invert_a_window_the_display_rate_and_automatic_touch_controls()
    {
        // 75 Hz is a rate that no cap button offers, so a target of 75 can have come from the
        // display and not from a cap. It is set before Build, which works out the target.
        Screen.SetDisplay(new Resolution(1920, 1080, 75), 96f);
        var s = Build();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, AudioListener.EffectsVolume);
        Assert.Equal(DesktopSettings.DefaultFieldOfView, _camera!.FieldOfView);
        Assert.False(MouseLook.InvertVertical);
        Assert.False(Screen.FullScreen);
        Assert.Equal(75, Screen.TargetFrameRate);
        Assert.Equal(DesktopSettings.TouchControlsMode.Auto, TouchControlsVisibility.Mode);
        var p = OpenSecondPage(s);
        Assert.Equal("100%", p.Value(DesktopSettings.MasterVolume).TextValue);
        Assert.Equal("66°", p.Value(DesktopSettings.FieldOfView).TextValue);
        Assert.Equal("OFF", p.SwitchText(DesktopSettings.InvertLook).TextValue);
        // No cap button matches 75 Hz, so none is lit; AUTO is.
        Assert.DoesNotContain(p.Choices(DesktopSettings.FrameRateCap), b => b.Image!.Sprite == p.Selected());
        // The buttons stand in the order Auto, Always, Never, so the first one is lit by default.
        Assert.Equal([true, false, false], p.Choices(DesktopSettings.TouchControls).Select(b => b.Image!.Sprite == p.Selected()));
        // Building the page stored nothing.
        foreach (var key in new[] { DesktopSettings.MasterVolumeKey, DesktopSettings.EffectsVolumeKey, DesktopSettings.FieldOfViewKey, DesktopSettings.InvertLookKey, DesktopSettings.FullScreenKey, DesktopSettings.FrameRateCapKey, DesktopSettings.TouchControlsKey })
            Assert.False(Prefs.HasKey(key), key);
    }

    [Theory]
    [InlineData(DesktopSettings.MasterVolumeKey, "float", "1.5")]
    [InlineData(DesktopSettings.MasterVolumeKey, "float", "-0.2")]
    [InlineData(DesktopSettings.MasterVolumeKey, "string", "loud")]
    [InlineData(DesktopSettings.EffectsVolumeKey, "int", "7")]
    [InlineData(DesktopSettings.FieldOfViewKey, "float", "59.9")]
    [InlineData(DesktopSettings.FieldOfViewKey, "float", "100.5")]
    [InlineData(DesktopSettings.FieldOfViewKey, "string", "wide")]
    [InlineData(DesktopSettings.InvertLookKey, "int", "2")]
    [InlineData(DesktopSettings.InvertLookKey, "float", "1")]
    [InlineData(DesktopSettings.FullScreenKey, "int", "-1")]
    [InlineData(DesktopSettings.FullScreenKey, "string", "yes")]
    [InlineData(DesktopSettings.FrameRateCapKey, "int", "144")]
    [InlineData(DesktopSettings.FrameRateCapKey, "int", "-1")]
    [InlineData(DesktopSettings.FrameRateCapKey, "string", "60")]
    [InlineData(DesktopSettings.TouchControlsKey, "int", "3")]
    public void A_bad_stored_value_reads_as_the_default_with_one_log_line_and_is_left_in_the_file(string key, string kind, string value)
    {
        // The invariant culture reads "1.5" with a point whatever the machine's language; a
        // culture with a decimal comma could read it otherwise.
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // The kind decides which typed section the value is stored in, as that matters as much as
        // the value: "yes" as a string is bad for a switch, and so is 1 stored as a float. The int
        // 7 for the effects volume is bad for its range, since whole numbers are accepted for
        // float settings.
        switch (kind)
        {
            case "float": Prefs.SetFloat(key, float.Parse(value, inv)); break;
            case "int": Prefs.SetInt(key, int.Parse(value, inv)); break;
            default: Prefs.SetString(key, value); break;
        }
        Screen.SetDisplay(new Resolution(1280, 720, 60), 96f);
        // Capturing starts before Build, because the first reading of the bad value is the one
        // that logs.
        using var log = Log.Capture();
        Build();
        // All the settings are checked in each case, so one bad value must not disturb the others,
        // which also stand at their defaults.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1f, AudioListener.EffectsVolume);
        Assert.Equal(DesktopSettings.DefaultFieldOfView, _camera!.FieldOfView);
        Assert.False(MouseLook.InvertVertical);
        Assert.False(Screen.FullScreen);
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.Equal(DesktopSettings.TouchControlsMode.Auto, TouchControlsVisibility.Mode);
        Assert.Equal(1, log.Count($"Stored setting \"{key}\""));
        Assert.True(Prefs.HasKey(key), "the bad value was thrown away");
        // Reading it again in the same run says nothing more.
        _ = (DesktopSettings.MasterVolume.Value, DesktopSettings.FieldOfView.Value, DesktopSettings.InvertLook.Value, DesktopSettings.FullScreen.Value, DesktopSettings.FrameRateCap.Value, DesktopSettings.TouchControls.Value, DesktopSettings.EffectsVolume.Value);
        Assert.Equal(1, log.Count($"Stored setting \"{key}\""));
    }

    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, true)]
    [InlineData(RunChoices.Difficulty.Medium, true)]
    [InlineData(RunChoices.Difficulty.Hard, false)]
    public void The_objective_marker_is_on_by_default_on_easy_and_medium_and_its_switch_sets_it_for_every_difficulty(RunChoices.Difficulty difficulty, bool byDefault)
    {
        // Set before the page is built, since the switch's text shows the default that belongs to
        // the current difficulty.
        RunChoices.CurrentDifficulty = difficulty;
        var p = OpenSecondPage(Build());
        Assert.Equal(byDefault, DesktopSettings.ObjectiveMarker.Value);
        Assert.Equal(byDefault ? "ON" : "OFF", p.SwitchText(DesktopSettings.ObjectiveMarker).TextValue);
        Assert.False(Prefs.HasKey(DesktopSettings.ObjectiveMarkerKey));

        // The press turns round what is in effect, not a stored value, as nothing is stored yet.
        // On Easy the marker is on, so 0 is stored; on Hard it is off, so 1 is stored.
        p.Switch(DesktopSettings.ObjectiveMarker).Press();
        Assert.Equal(!byDefault, DesktopSettings.ObjectiveMarker.Value);
        Assert.Equal(byDefault ? 0 : 1, Prefs.GetInt(DesktopSettings.ObjectiveMarkerKey, -1));
        Assert.Equal(!byDefault ? "ON" : "OFF", p.SwitchText(DesktopSettings.ObjectiveMarker).TextValue);
        // The choice holds whatever the difficulty, in this run and the next.
        RunChoices.CurrentDifficulty = byDefault ? RunChoices.Difficulty.Hard : RunChoices.Difficulty.Easy;
        Assert.Equal(!byDefault, DesktopSettings.ObjectiveMarker.Value);
        _f.Restart();
        Assert.Equal(!byDefault, DesktopSettings.ObjectiveMarker.Value);
    }

    [Fact]
    public void A_bad_stored_objective_marker_reads_as_the_difficultys_default_with_one_log_line()
    {
        // A switch is stored as 0 or 1, so 5 is not a value it can read. No panel is needed here:
        // the setting's Value reads the store directly.
        Prefs.SetInt(DesktopSettings.ObjectiveMarkerKey, 5);
        using var log = Log.Capture();
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Hard;
        Assert.False(DesktopSettings.ObjectiveMarker.Value);
        // The fallback is worked out at each reading, so the same bad value gives off on Hard and
        // on on Easy, while the log line appears once for both.
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Easy;
        Assert.True(DesktopSettings.ObjectiveMarker.Value);
        Assert.Equal(1, log.Count($"Stored setting \"{DesktopSettings.ObjectiveMarkerKey}\""));
    }

    [Theory]
    [InlineData(DesktopSettings.FieldOfViewKey, 80, 80f)]   // a whole number in the file's integer section
    [InlineData(DesktopSettings.MasterVolumeKey, 0, 0f)]
    [InlineData(DesktopSettings.MasterVolumeKey, 1, 1f)]
    public void A_whole_number_stored_for_a_float_setting_is_read_as_that_number(string key, int stored, float read)
    {
        // Goes into the integer section on purpose, although the setting holds a float. 0 and 1
        // are the two ends of the volume range and both count as inside it.
        Prefs.SetInt(key, stored);
        using var log = Log.Capture();
        Build();
        // The expected number is looked for where the setting takes effect: on the camera for the
        // field of view, otherwise in the master volume.
        Assert.Equal(read, key == DesktopSettings.FieldOfViewKey ? _camera!.FieldOfView : AudioListener.Volume);
        Assert.Equal(0, log.Count("Stored setting"));
    }

    [Fact]
    public void Values_set_in_code_are_brought_into_range_and_choices_not_on_offer_are_refused()
    {
        // Gives the field of view a camera to act on; the setters below are then called without
        // going through the page.
        Build();
        DesktopSettings.MasterVolume.Set(3f);
        Assert.Equal(1f, Prefs.GetFloat(DesktopSettings.MasterVolumeKey));
        DesktopSettings.EffectsVolume.Set(-1f);
        Assert.Equal(0f, AudioListener.EffectsVolume);
        Assert.Equal(100f, DesktopSettings.FieldOfView.Set(140f));
        Assert.Equal(100f, _camera!.FieldOfView);
        Assert.Equal(60f, DesktopSettings.FieldOfView.Set(10f));
        // NaN lies at neither end of the range, so it falls back to the default of the setting
        // instead of to 60 or 100.
        Assert.Equal(DesktopSettings.DefaultFieldOfView, DesktopSettings.FieldOfView.Set(float.NaN));

        // A valid choice goes in first, so that the refused 75 can be seen to leave both the
        // stored cap and the running one at 60. The touch setting has nothing stored, and its
        // refusal must leave it that way. Each refusal logs one line, and the capture starts after
        // the valid one.
        DesktopSettings.FrameRateCap.Set(60);
        using var log = Log.Capture();
        DesktopSettings.FrameRateCap.Set(75);
        DesktopSettings.TouchControls.Set(9);
        Assert.Equal(60, Prefs.GetInt(DesktopSettings.FrameRateCapKey));
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.False(Prefs.HasKey(DesktopSettings.TouchControlsKey));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void The_step_buttons_move_on_their_grid_stop_at_the_ends_and_show_the_value()
    {
        var p = OpenSecondPage(Build());
        p.Slider(DesktopSettings.MasterVolume).Value = 0.47f;
        p.Up(DesktopSettings.MasterVolume).Press();
        Assert.Equal(0.6f, AudioListener.Volume, 4); // 0.47 + 0.1 lands on the tenth above
        Assert.Equal("60%", p.Value(DesktopSettings.MasterVolume).TextValue);
        // Five presses from 0.6 give 0.7, 0.8, 0.9 and 1, and the fifth has nowhere to go, which
        // tests the upper end.
        p.Up(DesktopSettings.MasterVolume).Press();
        p.Up(DesktopSettings.MasterVolume).Press();
        p.Up(DesktopSettings.MasterVolume).Press();
        p.Up(DesktopSettings.MasterVolume).Press();
        p.Up(DesktopSettings.MasterVolume).Press();
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal("100%", p.Value(DesktopSettings.MasterVolume).TextValue);

        // From full volume ten presses reach 0; the last two must leave it there and not go below.
        for (int i = 0; i < 12; i++) p.Down(DesktopSettings.EffectsVolume).Press();
        Assert.Equal(0f, AudioListener.EffectsVolume);
        Assert.Equal("0%", p.Value(DesktopSettings.EffectsVolume).TextValue);

        // From 66 the top lies 34 degrees away, seven presses of five degrees, so the remaining
        // three test the stop at 100. One step down then gives 95.
        for (int i = 0; i < 10; i++) p.Up(DesktopSettings.FieldOfView).Press();
        Assert.Equal(100f, _camera!.FieldOfView);
        Assert.Equal("100°", p.Value(DesktopSettings.FieldOfView).TextValue);
        p.Down(DesktopSettings.FieldOfView).Press();
        Assert.Equal(95f, _camera.FieldOfView);
        // Dragging the slider gives whole degrees.
        p.Slider(DesktopSettings.FieldOfView).Value = 71.6f;
        Assert.Equal(72f, _camera.FieldOfView);
    }

    [Fact]
    public void More_opens_the_second_page_in_place_of_the_first_and_back_Escape_and_the_close_buttons_leave_it()
    {
        var s = Build();
        var more = s.panelMore!;
        var input = _f.Host.Input;

        // From play, with nothing open, Escape brings up the first page. The same key means
        // something else on each page, as the steps below follow through.
        input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.True(s.panelSettings!.ActiveSelf);
        Assert.False(more.ActiveSelf);

        s.buttonMore!.Press();
        Assert.True(more.ActiveSelf);
        Assert.False(s.panelSettings.ActiveSelf);
        // Changing pages must not let the game run on: the pause belongs to the settings as a
        // whole and ends when they close.
        Assert.True(s.GamePaused);
        Assert.True(PanelSettings.PanelOpen);

        // Escape on the second page goes back to the first, and a second Escape resumes.
        input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(more.ActiveSelf);
        Assert.True(s.panelSettings.ActiveSelf);
        input.TapKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(s.panelSettings.ActiveSelf);
        Assert.False(s.GamePaused);

        // The back button, then the second page's resume and close buttons.
        s.OnButtonShowSettingsPressed();
        s.buttonMore.Press();
        s.buttonMoreBack![0].Press();
        Assert.True(s.panelSettings.ActiveSelf);
        Assert.False(more.ActiveSelf);
        foreach (var name in new[] { "ButtonResume", "ButtonClose" })
        {
            // Each turn begins with the first page showing and the game paused. As both buttons
            // close the settings altogether, the turn ends by opening them again, so that the next
            // one, and the steps after the loop, find the same state.
            s.buttonMore.Press();
            // The buttons are found by their object names under the second page, so renaming them
            // in the template breaks this lookup.
            more.Transform.Find(name)!.SceneObject.GetComponent<Button>()!.Press();
            Assert.False(more.ActiveSelf, name);
            Assert.False(s.panelSettings.ActiveSelf, name);
            Assert.False(s.GamePaused, name);
            s.OnButtonShowSettingsPressed();
        }

        // Opening the settings again always shows the first page.
        s.buttonMore.Press();
        // Closes from the second page, the case in which a remembered page could show up again on
        // the next opening.
        s.OnCloseSettingsButtonPressed();
        s.buttonShowSettings!.Press();
        Assert.True(s.panelSettings.ActiveSelf);
        Assert.False(more.ActiveSelf);
    }

    [Fact]
    public void The_pad_reaches_every_button_of_the_second_page_and_none_behind_it_and_A_presses_them()
    {
        var s = Build();
        var p = OpenSecondPage(s);
        var input = _f.Host.Input;
        input.ConnectPad();
        _f.Host.Frame();
        var nav = InterfaceSystem.Current!.Navigation;
        var pageButtons = s.panelMore!.GetComponentsInChildren<Button>().ToList();
        // The count is tied to the declared settings: five sliders give the ten steps. A setting
        // or choice added to the page changes it.
        Assert.Equal(27, pageButtons.Count); // close, ten steps, four switches, two screen modes, four caps, three touch modes, back, controls, resume
        input.TapPad(PadButton.DPadUp); // the first press puts the focus on the button nearest the middle
        _f.Host.Frame();
        // Walk to every button of the page the way a player would, one D-pad press at a time: across
        // first, then up or down; where that goes round in a circle, the other way first.
        foreach (var target in pageButtons.Append(p.Switch(DesktopSettings.InvertLook)))
        {
            // Names of the buttons passed on the way to this target, printed if it isn't reached.
            var path = new List<string>();
            // Buttons that had the focus during this walk. Meeting one again means the walk is
            // going round in a circle.
            var seen = new HashSet<Selectable>();
            bool acrossFirst = true;
            // At most 24 presses per target. The walk goes on from wherever the last target left
            // the focus, so later targets are not all reached from the same button.
            for (int i = 0; i < 24 && nav.Focused != target; i++)
            {
                var focused = nav.Focused!;
                // Something focused that is not a button becomes null in the cast and fails here
                // as well.
                Assert.Contains(focused as Button, pageButtons); // nothing behind the page takes the focus
                // Add returns false for a button already visited; the preferred direction is then
                // swapped to break out of the circle.
                if (!seen.Add(focused)) acrossFirst = !acrossFirst;
                path.Add(focused.SceneObject.Name);
                var at = focused.GetComponent<RectTransform>()!.ScreenRect.Center;
                var want = target.GetComponent<RectTransform>()!.ScreenRect.Center;
                // Differences of up to 5 pixels count as lined up. With a target 200 to the right
                // and 100 above, the walk presses right first, or up first once the preference has
                // been swapped; if it is level with the target, it goes across whatever the
                // preference.
                bool across = MathF.Abs(want.X - at.X) > 5 && (acrossFirst || MathF.Abs(want.Y - at.Y) <= 5);
                // Screen positions grow upwards here, so a larger Y means pressing up.
                input.TapPad(across ? (want.X > at.X ? PadButton.DPadRight : PadButton.DPadLeft) : (want.Y > at.Y ? PadButton.DPadUp : PadButton.DPadDown));
                _f.Host.Frame();
            }
            Assert.True(target == nav.Focused, $"{target.SceneObject.Name}: " + string.Join(" > ", path));
        }
        // The switch was appended as the last target, so the walk ends on it and the A button has
        // a known control to press.
        Assert.Same(p.Switch(DesktopSettings.InvertLook), nav.Focused);
        input.TapPad(PadButton.A);
        _f.Host.Frame();
        Assert.True(MouseLook.InvertVertical);
        Assert.Equal("ON", p.SwitchText(DesktopSettings.InvertLook).TextValue);
    }

    [Fact]
    public void Full_screen_switched_by_the_window_key_is_stored_and_shown_on_the_page()
    {
        var p = OpenSecondPage(Build());
        Screen.FullScreen = true; // what the desktop host does when F11 toggles the window
        _f.Host.Frame();
        // The test touches no control on the page: the change is made on Screen itself, and both
        // the store and the text must follow it.
        Assert.Equal(1, Prefs.GetInt(DesktopSettings.FullScreenKey, -1));
        Assert.Equal("ON", p.SwitchText(DesktopSettings.FullScreen).TextValue);
        Screen.FullScreen = false;
        _f.Host.Frame();
        // Going back to a window stores 0 and does not remove the key, so the choice still counts
        // as made. The next run below depends on it.
        Assert.Equal(0, Prefs.GetInt(DesktopSettings.FullScreenKey, -1));
        Assert.Equal("OFF", p.SwitchText(DesktopSettings.FullScreen).TextValue);

        _f.Restart();
        Screen.FullScreen = true; // F11 in the next run, before any level
        // The stored 0 replaces a full screen that was switched on before the settings were
        // applied.
        DesktopSettings.ApplyAll();
        Assert.False(Screen.FullScreen); // the stored choice wins when the run starts
        Screen.FullScreen = true;
        // No frame passes between the change and this check: once the settings are applied, a
        // change is stored at once.
        Assert.Equal(1, Prefs.GetInt(DesktopSettings.FullScreenKey, -1));
    }

    [Theory]
    [InlineData(null, 60)]
    [InlineData(30, 30)]
    [InlineData(120, 120)]
    [InlineData(0, 0)]
    public void The_main_menu_aims_the_loop_at_the_chosen_cap_or_the_display_rate(int? stored, int target)
    {
        Screen.SetDisplay(new Resolution(1920, 1080, 60), 96f);
        // Null stands for nothing stored, where the display's 60 Hz is expected. A 0 is written
        // like any other cap and means no limit.
        if (stored is int cap) Prefs.SetInt(DesktopSettings.FrameRateCapKey, cap);
        // A number that no case expects, so the menu has to set the target itself for the test to
        // pass.
        Screen.TargetFrameRate = 999;
        _f.OpenMenu();
        Assert.Equal(target, Screen.TargetFrameRate);
    }

    sealed class RecordingOutput : IAudioOutput
    {
        readonly List<string> _clips = new();
        readonly Dictionary<int, float> _volumes = new();
        public bool Available => true;
        public int Start(SoundClip clip, float offsetSeconds)
        {
            _clips.Add(clip.Name);
            // The voice number is the clip's place in the list, which lets VolumeOf get from a
            // clip name to its voice.
            return _clips.Count - 1;
        }
        public void Update(int voice, float volume, float pan, float pitch) => _volumes[voice] = volume;
        /// <summary>
        /// Finds the first clip of that name, so names have to differ. It throws if the clip was
        /// not started or got no volume yet, and a silent failure to play can't pass as level 0.
        /// </summary>
        public float VolumeOf(string clip) => _volumes[_clips.IndexOf(clip)];
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Stop(int voice) { }
        public void EndFrame() { }
        public void Close() { }
    }

    /// <summary>
    /// Starts a source on a new scene object. It loops so that it is still playing when the levels
    /// are read, and the music flag decides which of the two volumes applies to it beside the
    /// master.
    /// </summary>
    static SoundSource Looping(string name, float volume, bool music)
    {
        var source = new SceneObject(name).AddComponent<SoundSource>();
        source.Clip = new SoundClip(new float[22050 * 4], 22050, 1, name);
        source.Loop = true;
        source.Volume = volume;
        source.Music = music;
        source.Play();
        return source;
    }

    /// <summary>
    /// The effect's level is 0.8 × master × effects and the music's 0.5 × master × music. With
    /// master 0.5, effects 1 and music 0.5 that is 0.8 × 0.5 = 0.4 and 0.5 × 0.5 × 0.5 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 0.8f, 0.5f)]
    [InlineData(0.5f, 1f, 1f, 0.4f, 0.25f)]
    [InlineData(1f, 0.25f, 1f, 0.2f, 0.5f)]
    [InlineData(0.5f, 0.5f, 1f, 0.2f, 0.25f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(1f, 1f, 0.5f, 0.8f, 0.25f)]
    [InlineData(0.5f, 1f, 0.5f, 0.4f, 0.125f)]
    [InlineData(1f, 0.5f, 0f, 0.4f, 0f)]
    public void The_sound_device_hears_effects_under_the_master_and_effects_volumes_and_music_under_the_master_and_music_ones(float master, float effects, float music, float effectLevel, float musicLevel)
    {
        var output = new RecordingOutput();
        // Put in place before the sources start playing, so that the recorder gets their start and
        // can give them voice numbers.
        _f.Host.GetSystem<AudioSystem>()!.Output = output;
        Looping("effect", 0.8f, music: false);
        Looping("music", 0.5f, music: true);
        var p = OpenSecondPage(Build());
        p.Slider(DesktopSettings.MasterVolume).Value = master;
        p.Slider(DesktopSettings.EffectsVolume).Value = effects;
        p.Slider(DesktopSettings.MusicVolume).Value = music;
        // The sliders change the settings; the audio system passes the new levels on to the output
        // as frames run.
        _f.Host.Frames(2);
        Assert.Equal(effectLevel, output.VolumeOf("effect"), 4);
        Assert.Equal(musicLevel, output.VolumeOf("music"), 4);
        Assert.Equal($"{music * 100:0}%", p.Value(DesktopSettings.MusicVolume).TextValue);
    }
}
