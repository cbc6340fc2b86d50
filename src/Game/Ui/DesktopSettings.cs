using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui.Bindings;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// Every option the player can change, each declared once here with its preference key, default, range
/// or choices, step and how it is put into effect: the first page's graphics quality and look speeds,
/// and the desktop settings of the second page (volumes, field of view, inverted look, the window, the
/// frame-rate cap, the render scale, when the touch controls are drawn, whether the objective marker
/// shows). The pages build one row per
/// declaration (<see cref="SettingRow"/>). A stored value that is missing reads as the default; one
/// that is out of range or of the wrong kind also reads as the default, with one log line per key and
/// value, and stays in the file untouched until the player picks a new value (the look speeds and the
/// quality level are read as stored, as the pause panel has always read them).
/// </summary>
public static class DesktopSettings
{
    public const string MasterVolumeKey = "masterVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string MusicVolumeKey = "musicVolume";
    public const string FieldOfViewKey = "fieldOfView";
    public const string InvertLookKey = "invertLook";
    public const string FullScreenKey = "fullScreen";
    public const string FullScreenModeKey = "fullScreenMode";
    public const string VSyncKey = "vsync";
    public const string FrameRateCapKey = "frameRateCap";
    public const string RenderScaleKey = "renderScale";
    public const string TouchControlsKey = "touchControls";
    public const string ObjectiveMarkerKey = "objectiveMarker";

    /// <summary>The level camera's field of view before the player changes it, in degrees.</summary>
    public const float DefaultFieldOfView = 66f;

    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f;

    /// <summary>The caps on offer; 0 is no cap at all.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, NoCap];

    public const int NoCap = 0;

    /// <summary>Stored as the cap when none was picked: the display's refresh rate paces the game.</summary>
    const int DisplayRate = -1;

    /// <summary>When the touch controls (movement joystick, fire button) are drawn.</summary>
    public enum TouchControlsMode
    {
        /// <summary>While touch or the free mouse, which acts as a finger, is the input used last.</summary>
        Auto = 0,
        Always = 1,
        Never = 2,
    }

    /// <summary>The level's camera, whose field of view the setting sets (a camera for the weapon in hand keeps its own); the level's settings page names it.</summary>
    public static Camera? LevelCamera { get => LevelCameraSlot.Value; set => LevelCameraSlot.Value = value; }
    static readonly ServiceSlot<Camera> LevelCameraSlot = new(ServiceLifetime.Scene, "level camera");

    // ---- the first page ----

    /// <summary>The graphics quality level; a stored value outside the buttons is used as stored (the quality table reads it as the top level).</summary>
    public static readonly ChoiceSetting GraphicQuality = new()
    {
        Key = PanelSettings.GraphicQualityKey,
        Title = "GRAPHICS",
        Values = [0, 1, 2, 3],
        Names = ["LOW", "MEDIUM", "HIGH", "ULTRA"],
        // What each level turns off or on, lightest first (the quality table and the engine's lowest level).
        Notes =
        [
            "Lightest: the world at half size, no screen effects, two lights, plain surfaces",
            "The world at full size, every light, screen effects where the level has them",
            "As MEDIUM, with textures at full size",
            "Heaviest: adds shadows, and screen effects on every level",
        ],
        Default = 1,
        KeepsAnyStored = true,
        AppliedByPanel = true,
        Picked = level => Services.Analytics.Send(Services.AnalyticsEvents.SetQuality(level)),
        Apply = _ =>
        {
            var panel = PanelSettings.Instance;
            if (panel.IsAlive()) panel!.UpdateQualitySettings();
        },
    };

    /// <summary>The look speed: a look finger's and, with or without the fire button held, the mouse's.</summary>
    public static readonly SliderSetting FreeLookSensitivity = new()
    {
        Key = PanelSettings.FreeLookSensitivityKey,
        Title = "LOOK SPEED",
        Default = () => PanelSettings.FreeLookBaseSensitivity * PanelSettings.WidthScale(Screen.Width),
        Min = LookMin,
        Max = LookMax,
        Step = LookStep,
        KeepsStoredOutsideRange = true,
        AppliedByPanel = true,
        Apply = v => PlayerController._freeLookSpeed = v,
        Format = v => PercentOf(v, FreeLookDefault),
    };

    /// <summary>The look speed of a look finger or the right stick while the fire button is held; both sliders share the free look's range.</summary>
    public static readonly SliderSetting AimSensitivity = new()
    {
        Key = PanelSettings.AimSensitivityKey,
        Title = "AIM SPEED",
        Default = () => PanelSettings.AimBaseSensitivity * PanelSettings.WidthScale(Screen.Width),
        Min = LookMin,
        Max = LookMax,
        Step = LookStep,
        KeepsStoredOutsideRange = true,
        AppliedByPanel = true,
        Apply = v => PlayerController._aimSpeed = v,
        Format = v => PercentOf(v, FreeLookDefault),
    };

    static float FreeLookDefault() => FreeLookSensitivity.Default();
    static float LookMin() => FreeLookDefault() / 3f;
    static float LookMax() => FreeLookDefault() * 2f;
    static float LookStep() => FreeLookDefault() / 6f;

    // ---- the second page ----

    /// <summary>Master volume, 0 to 1; full by default.</summary>
    public static readonly SliderSetting MasterVolume = Volume(MasterVolumeKey, "MASTER VOLUME", v => AudioListener.Volume = v);

    /// <summary>Volume of the sound effects under the master volume.</summary>
    public static readonly SliderSetting EffectsVolume = Volume(EffectsVolumeKey, "EFFECTS VOLUME", v => AudioListener.EffectsVolume = v);

    /// <summary>Volume of the music and the levels' ambience under the master volume.</summary>
    public static readonly SliderSetting MusicVolume = Volume(MusicVolumeKey, "MUSIC VOLUME", v => AudioListener.MusicVolume = v);

    /// <summary>The level camera's field of view, in whole degrees.</summary>
    public static readonly SliderSetting FieldOfView = new()
    {
        Key = FieldOfViewKey,
        Title = "FIELD OF VIEW",
        Min = SliderSetting.Is(MinFieldOfView),
        Max = SliderSetting.Is(MaxFieldOfView),
        Default = SliderSetting.Is(DefaultFieldOfView),
        Step = SliderSetting.Is(5f),
        WholeNumbers = true,
        Apply = degrees =>
        {
            var camera = LevelCamera;
            if (camera.IsAlive()) camera!.FieldOfView = degrees;
        },
        Format = v => $"{MathF.Round(v):0}°",
    };

    /// <summary>Pushing the mouse or the right stick forward looks down; off by default.</summary>
    public static readonly SwitchSetting InvertLook = new()
    {
        Key = InvertLookKey,
        Title = "INVERT LOOK",
        Default = false,
        Apply = on => MouseLook.InvertVertical = on,
    };

    /// <summary>The window fills the monitor; windowed by default. The row shows the window as it is (F11 switches it too).</summary>
    public static readonly SwitchSetting FullScreen = new()
    {
        Key = FullScreenKey,
        Title = "FULL SCREEN",
        Default = false,
        Apply = on => Screen.FullScreen = on,
        ShownOn = () => Screen.FullScreen,
    };

    /// <summary>Full screen as a borderless window over the monitor (the default), or the monitor's own mode.</summary>
    public static readonly ChoiceSetting FullScreenMode = new()
    {
        Key = FullScreenModeKey,
        Title = "SCREEN MODE",
        Values = [(int)Engine.FullScreenMode.Borderless, (int)Engine.FullScreenMode.Exclusive],
        Names = ["BORDERLESS", "EXCLUSIVE"],
        Default = (int)Engine.FullScreenMode.Borderless,
        Apply = v => Screen.FullScreenMode = (FullScreenMode)v,
    };

    /// <summary>Frames wait for the monitor's refresh, so nothing tears; on by default.</summary>
    public static readonly SwitchSetting VSync = new()
    {
        Key = VSyncKey,
        Title = "VSYNC",
        Default = true,
        Apply = on => Screen.VSync = on,
    };

    /// <summary>The cap of the frame rate (one of <see cref="FrameRateCaps"/>); none stored lets the display's refresh rate pace the game.</summary>
    public static readonly ChoiceSetting FrameRateCap = new()
    {
        Key = FrameRateCapKey,
        Title = "FRAME CAP",
        Values = FrameRateCaps,
        Names = ["30", "60", "120", "NONE"],
        Default = DisplayRate,
        DefaultText = "the display's refresh rate",
        Apply = cap => Screen.TargetFrameRate = cap == DisplayRate ? Screen.RefreshRate : cap,
        Lit = () => Array.IndexOf(FrameRateCaps, TargetFrameRate),
    };

    /// <summary>The share of the window's pixels the world is drawn at, 50 to 100 %; the interface stays sharp.</summary>
    public static readonly SliderSetting RenderScale = new()
    {
        Key = RenderScaleKey,
        Title = "RENDER SCALE",
        Min = SliderSetting.Is(Screen.MinRenderScale),
        Max = SliderSetting.Is(1f),
        Default = SliderSetting.Is(1f),
        Step = SliderSetting.Is(0.1f),
        Apply = v => Screen.RenderScale = v,
        Format = Percent,
    };

    public static readonly ChoiceSetting TouchControls = new()
    {
        Key = TouchControlsKey,
        Title = "TOUCH CONTROLS",
        Values = [(int)TouchControlsMode.Auto, (int)TouchControlsMode.Always, (int)TouchControlsMode.Never],
        Names = ["AUTO", "ALWAYS", "NEVER"],
        Default = (int)TouchControlsMode.Auto,
        Apply = mode => TouchControlsVisibility.Mode = (TouchControlsMode)mode,
    };

    /// <summary>
    /// The objective marker shows the mission's next place: until the player picks, on for Easy and
    /// Medium and off for Hard (the marker reads it every frame).
    /// </summary>
    public static readonly SwitchSetting ObjectiveMarker = new()
    {
        Key = ObjectiveMarkerKey,
        Title = "OBJECTIVE MARKER",
        Default = true,
        DefaultNow = () => Progression.RunChoices.CurrentDifficulty != Progression.RunChoices.Difficulty.Hard,
        DefaultText = "on for Easy and Medium, off for Hard",
        Apply = _ => { },
    };

    /// <summary>Every declared setting, first page first.</summary>
    public static IReadOnlyList<Setting> All { get; } =
    [
        GraphicQuality, FreeLookSensitivity, AimSensitivity,
        MasterVolume, EffectsVolume, MusicVolume, FieldOfView, InvertLook, TouchControls, ObjectiveMarker,
        FullScreen, FullScreenMode, VSync, FrameRateCap, RenderScale,
    ];

    /// <summary>The setting stored under <paramref name="key"/>, or null.</summary>
    public static Setting? Find(string key)
    {
        foreach (var s in All)
            if (s.Key == key) return s;
        return null;
    }

    /// <summary>Frames per second the loop aims for: the stored cap, 0 for none, and the display's refresh rate by default.</summary>
    public static int TargetFrameRate => FrameRateCap.Value is var cap && cap != DisplayRate ? cap : Screen.RefreshRate;

    /// <summary>
    /// Puts every stored setting into effect that needs no level: the volumes, the look, the window, the
    /// frame rate, the render scale and the touch controls, and the control bindings; and from now on
    /// keeps the stored full-screen choice in step when the window is toggled some other way (F11). The
    /// first page's settings are put into effect by the level's settings panel.
    /// </summary>
    public static void ApplyAll()
    {
        Screen.FullScreenChanged -= StoreFullScreen;
        foreach (var s in All)
            if (!s.AppliedByPanel) s.ApplyStored();
        Screen.FullScreenChanged += StoreFullScreen;
        ControlBindings.Load();
    }

    // The window was switched some other way (F11): the stored choice follows it.
    static void StoreFullScreen()
    {
        if (FullScreen.Value == Screen.FullScreen) return;
        FullScreen.Set(Screen.FullScreen);
        Log.Info(Screen.FullScreen ? "Full screen on." : "Full screen off.");
    }

    static SliderSetting Volume(string key, string title, Action<float> apply) => new()
    {
        Key = key,
        Title = title,
        Min = SliderSetting.Is(0f),
        Max = SliderSetting.Is(1f),
        Default = SliderSetting.Is(1f),
        Step = SliderSetting.Is(0.1f),
        Apply = apply,
        Format = Percent,
    };

    static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";

    static string PercentOf(float v, Func<float> whole)
    {
        float w = whole();
        return w > 0f ? Percent(v / w) : Percent(v);
    }
}
