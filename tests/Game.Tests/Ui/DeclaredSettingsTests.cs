using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The declared settings: each declaration stored under its key and put into effect, values brought
/// into its range, the pages' rows built one per declaration, and a preference file written before the
/// settings were declared read as it was.
/// </summary>
public sealed class DeclaredSettingsTests : IDisposable
{
    readonly MenuFixture _f = new();
    Camera? _camera;

    public void Dispose() => _f.Dispose();

    PanelSettings Build()
    {
        var settings = _f.SettingsPanel(out var camera);
        _camera = camera;
        return settings;
    }

    /// <summary>
    /// A declaration, a value other than its default, and where that value shows once in effect;
    /// <paramref name="ReadWhenUsed"/> for a setting its user reads from the store each time, in effect
    /// from the start of the next run without a panel.
    /// </summary>
    public sealed record Effect(Setting Setting, object Value, Func<DeclaredSettingsTests, object> InEffect, bool ReadWhenUsed = false)
    {
        public override string ToString() => Setting.Key;
    }

    static readonly Effect[] AllEffects =
    [
        new(DesktopSettings.GraphicQuality, 2, _ => Quality.TextureLimit == 0 && Quality.AnisotropicFiltering == AnisotropicFiltering.ForceEnable ? 2 : -1),
        new(DesktopSettings.FreeLookSensitivity, 0.06f, _ => PlayerController._freeLookSpeed),
        new(DesktopSettings.AimSensitivity, 0.02f, _ => PlayerController._aimSpeed),
        new(DesktopSettings.MasterVolume, 0.3f, _ => AudioListener.Volume),
        new(DesktopSettings.EffectsVolume, 0.4f, _ => AudioListener.EffectsVolume),
        new(DesktopSettings.MusicVolume, 0.2f, _ => AudioListener.MusicVolume),
        new(DesktopSettings.FieldOfView, 80f, t => t._camera?.FieldOfView ?? -1f),
        new(DesktopSettings.InvertLook, true, _ => MouseLook.InvertVertical),
        new(DesktopSettings.TouchControls, 2, _ => (int)TouchControlsVisibility.Mode),
        // The marker reads the setting every frame; off here, where the run's Easy would show it.
        new(DesktopSettings.ObjectiveMarker, false, _ => DesktopSettings.ObjectiveMarker.Value, ReadWhenUsed: true),
        new(DesktopSettings.FullScreen, true, _ => Screen.FullScreen),
        new(DesktopSettings.FullScreenMode, 1, _ => (int)Screen.FullScreenMode),
        new(DesktopSettings.VSync, false, _ => Screen.VSync),
        new(DesktopSettings.FrameRateCap, 30, _ => Screen.TargetFrameRate),
        new(DesktopSettings.RenderScale, 0.7f, _ => Screen.RenderScale),
    ];

    public static TheoryData<Effect> Effects() => new(AllEffects);

    static void Set(Setting s, object value)
    {
        switch (s)
        {
            case SliderSetting slider: slider.Set((float)value); break;
            case ChoiceSetting choice: choice.Set((int)value); break;
            case SwitchSetting sw: sw.Set((bool)value); break;
        }
    }

    [Fact]
    public void Every_declaration_has_a_case_here()
    {
        Assert.Equal(DesktopSettings.All.Select(s => s.Key).Order(), AllEffects.Select(e => e.Setting.Key).Order());
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void A_declared_setting_is_stored_under_its_key_in_effect_at_once_and_again_in_the_next_run(Effect e)
    {
        Registers.Levels.ActiveLevel = Registers.Levels.levels[0];
        Build();
        Assert.NotEqual(e.Value, e.InEffect(this));
        Set(e.Setting, e.Value);
        Assert.Equal(e.Value, e.InEffect(this));
        Assert.True(Prefs.HasKey(e.Setting.Key));

        _f.Restart();
        _camera = null;
        Quality.TextureLimit = 3; // the engine's quality is the last level's until a panel applies one
        Registers.Levels.ActiveLevel = Registers.Levels.levels[0];
        if (!e.ReadWhenUsed) Assert.NotEqual(e.Value, e.InEffect(this));
        Build();
        Assert.Equal(e.Value, e.InEffect(this));
    }

    public static TheoryData<string, float, float> Clamped() => new()
    {
        { DesktopSettings.MasterVolumeKey, 3f, 1f },
        { DesktopSettings.MasterVolumeKey, -0.5f, 0f },
        { DesktopSettings.MasterVolumeKey, float.NaN, 1f },
        { DesktopSettings.MusicVolumeKey, float.PositiveInfinity, 1f },
        { DesktopSettings.FieldOfViewKey, 140f, 100f },
        { DesktopSettings.FieldOfViewKey, 10f, 60f },
        { DesktopSettings.FieldOfViewKey, 71.6f, 72f },
        { DesktopSettings.FieldOfViewKey, float.NaN, 66f },
        { DesktopSettings.RenderScaleKey, 0.2f, 0.5f },
        { DesktopSettings.RenderScaleKey, 1.5f, 1f },
        { PanelSettings.FreeLookSensitivityKey, 1f, 0.11f }, // twice the default on a 1280-pixel screen
        { PanelSettings.AimSensitivityKey, 0f, 0.055f / 3f }, // the free look's range
    };

    [Theory]
    [MemberData(nameof(Clamped))]
    public void A_value_set_outside_its_range_is_brought_into_it_and_stored_so(string key, float asked, float stored)
    {
        Screen.SetSize(1280, 720);
        var s = (SliderSetting)DesktopSettings.Find(key)!;
        Assert.Equal(stored, s.Set(asked), 4);
        Assert.Equal(stored, Prefs.GetFloat(key, -1f), 4);
        Assert.Equal(stored, s.Value, 4);
    }

    [Fact]
    public void A_choice_not_on_offer_is_refused_but_the_quality_level_keeps_any_whole_number()
    {
        using var log = Log.Capture();
        Assert.False(DesktopSettings.FrameRateCap.Set(75));
        Assert.False(DesktopSettings.FullScreenMode.Set(5));
        Assert.False(Prefs.HasKey(DesktopSettings.FrameRateCapKey));
        Assert.False(Prefs.HasKey(DesktopSettings.FullScreenModeKey));
        Assert.Equal(2, log.Lines.Count);

        Assert.True(DesktopSettings.GraphicQuality.Set(7)); // the quality table reads it as the top level
        Assert.Equal(7, DesktopSettings.GraphicQuality.Value);
        Assert.Equal(-1, DesktopSettings.GraphicQuality.LitIndex);
    }

    [Theory]
    [InlineData(0.47f, 1, 0.6f)]
    [InlineData(0.47f, -1, 0.4f)]
    [InlineData(0.95f, 1, 1f)]
    [InlineData(0.05f, -1, 0f)]
    [InlineData(0.8f, 1, 0.9f)]
    public void The_step_moves_on_the_grid_of_the_declared_step_and_stays_in_range(float from, int direction, float to)
    {
        float got = DesktopSettings.MasterVolume.Stepped(from, direction);
        Assert.Equal(to, got); // exactly: 0.9 and not 0.90000004
    }

    [Fact]
    public void The_pages_hold_one_row_per_declaration_titled_and_ranged_by_it()
    {
        Screen.SetSize(1920, 1080);
        var s = Build();
        var rows = s.SceneObject.GetComponentsInChildren<SettingRow>(includeInactive: true).ToList();
        Assert.Equal(DesktopSettings.All.Select(d => d.Key).Order(), rows.Select(r => r.setting).Order());
        // The first page holds the quality and the look speeds, the second every other.
        var first = s.panelSettings!.GetComponentsInChildren<SettingRow>(includeInactive: true).Select(r => r.setting);
        Assert.Equal([DesktopSettings.GraphicQuality.Key, DesktopSettings.FreeLookSensitivity.Key, DesktopSettings.AimSensitivity.Key], first);
        Assert.Equal(DesktopSettings.All.Count - 3, s.morePage!.rows!.Length);

        foreach (var row in rows)
        {
            var d = DesktopSettings.Find(row.setting)!;
            Assert.Equal(d.Title, row.SceneObject.GetComponent<Text>()!.TextValue);
            switch (row)
            {
                case SettingSliderRow r:
                    var slider = (SliderSetting)d;
                    Assert.Equal(slider.Min(), r.slider!.MinValue, 5);
                    Assert.Equal(slider.Max(), r.slider.MaxValue, 5);
                    Assert.Equal(slider.WholeNumbers, r.slider.WholeNumbers);
                    Assert.Equal(slider.Format(slider.Value), r.value!.TextValue);
                    break;
                case SettingChoiceRow r:
                    var choice = (ChoiceSetting)d;
                    Assert.Equal(choice.Names, r.choices!.Select(b => b.SceneObject.GetComponentInChildren<Text>(includeInactive: true)!.TextValue));
                    break;
                case SettingSwitchRow r:
                    Assert.Equal(d.Shown, r.label!.TextValue);
                    break;
            }
        }
    }

    [Fact]
    public void A_row_naming_no_declaration_says_so_once_and_stays_empty()
    {
        var o = new SceneObject("Row");
        o.SetActive(false);
        var row = o.AddComponent<SettingSliderRow>();
        row.setting = "noSuchSetting";
        using var log = Log.Capture();
        o.SetActive(true);
        row.Refresh();
        Assert.Equal(1, log.Count("names no known setting"));
    }

    /// <summary>
    /// The preference file the build before the declared settings wrote after a player picked HIGH, moved
    /// both look speeds, the master volume to 70 %, the effects one step down, the field of view to 84,
    /// inverted the look, went full screen, capped at 120 and hid the touch controls.
    /// </summary>
    const string PrefsOfTheBuildBefore = """
        {
          "version": 1,
          "ints": {
            "GraphicQuality": 2,
            "invertLook": 1,
            "fullScreen": 1,
            "frameRateCap": 120,
            "touchControls": 2,
            "CrystalCoins": 1234
          },
          "floats": {
            "freeLookSensitivity": 0.05,
            "aimSensitivity": 0.02,
            "masterVolume": 0.7,
            "effectsVolume": 0.9,
            "fieldOfView": 84
          },
          "strings": {}
        }
        """;

    [Fact]
    public void A_preference_file_of_the_build_before_reads_as_the_player_left_it_and_the_new_settings_as_their_defaults()
    {
        _f.RestartOn(PrefsOfTheBuildBefore);
        Registers.Levels.ActiveLevel = Registers.Levels.levels.First(l => !l.keepPostProcessing);
        Screen.SetSize(1920, 1080);
        using var log = Log.Capture();
        var s = Build();

        Assert.Equal(0, Quality.TextureLimit); // HIGH
        Assert.Same(s.qualitySelected, s.graphicQualityButtons![2].Image!.Sprite);
        Assert.Equal(0.05f, PlayerController._freeLookSpeed);
        Assert.Equal(0.02f, PlayerController._aimSpeed);
        Assert.Equal(0.05f, s.freeLookSensitivity!.Value, 5);
        Assert.Equal(0.7f, AudioListener.Volume);
        Assert.Equal(0.9f, AudioListener.EffectsVolume);
        Assert.Equal(84f, _camera!.FieldOfView);
        Assert.True(MouseLook.InvertVertical);
        Assert.True(Screen.FullScreen);
        Assert.Equal(120, Screen.TargetFrameRate);
        Assert.Equal(DesktopSettings.TouchControlsMode.Never, TouchControlsVisibility.Mode);
        Assert.Equal(1234, Prefs.GetInt("CrystalCoins"));

        // What that build did not have starts from its default and is not written until changed.
        Assert.Equal(1f, AudioListener.MusicVolume);
        Assert.True(Screen.VSync);
        Assert.Equal(FullScreenMode.Borderless, Screen.FullScreenMode);
        Assert.Equal(1f, Screen.RenderScale);
        foreach (var key in new[] { DesktopSettings.MusicVolumeKey, DesktopSettings.VSyncKey, DesktopSettings.FullScreenModeKey, DesktopSettings.RenderScaleKey })
            Assert.False(Prefs.HasKey(key), key);
        Assert.Equal(0, log.Count("Stored setting"));
    }
}
