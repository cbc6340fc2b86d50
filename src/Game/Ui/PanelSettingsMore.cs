using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The second page of the settings panel: master and effects volume, field of view, inverted look,
/// full screen, the frame-rate cap and when the touch controls are drawn (<see cref="DesktopSettings"/>
/// keeps and applies them). Every control is a button a pointer or a pad's D-pad and A can press; the
/// sliders also drag, and each has a step button either side. It sits on the settings canvas, so
/// the stored settings (the field of view on the level camera among them) take effect when the level
/// starts; the page itself is shown and hidden by <see cref="PanelSettings"/>, which counts it as a
/// pause panel.
/// </summary>
[RunsWhilePaused]
public class PanelSettingsMore : Behaviour
{
    /// <summary>Volume the step buttons add or take away.</summary>
    public const float VolumeStep = 0.1f;

    /// <summary>Degrees the field-of-view step buttons add or take away.</summary>
    public const float FieldOfViewStep = 5f;

    public Slider? masterVolume, effectsVolume, fieldOfView;
    public Text? masterVolumeText, effectsVolumeText, fieldOfViewText;
    public Button? masterVolumeDown, masterVolumeUp, effectsVolumeDown, effectsVolumeUp, fieldOfViewDown, fieldOfViewUp;

    public Button? invertLookButton;
    public Text? invertLookText;
    public Button? fullScreenButton;
    public Text? fullScreenText;

    /// <summary>One per cap of <see cref="DesktopSettings.FrameRateCaps"/>, in that order.</summary>
    public Button[]? frameRateButtons;

    /// <summary>One per <see cref="DesktopSettings.TouchControlsMode"/>, index = the mode's number.</summary>
    public Button[]? touchControlsButtons;

    /// <summary>The level's camera, whose field of view the page sets (a camera for the weapon in hand keeps its own).</summary>
    public Camera? levelCamera;

    public Sprite? choiceSelected, choiceDeselected;
    public Color choiceSelectedColor = Color.White, choiceDeselectedColor = new(1f, 1f, 1f, 0.6f);

    // The full-screen state the label shows, so a switch by F11 while the page is open shows at once.
    [NonSerialized] bool _shownFullScreen;

    protected override void Awake()
    {
        DesktopSettings.ApplyAll();
        float fov = DesktopSettings.FieldOfView;
        if (levelCamera.IsAlive()) levelCamera!.FieldOfView = fov;

        SetUp(masterVolume, 0f, 1f, false, DesktopSettings.MasterVolume, v => { DesktopSettings.SetMasterVolume(v); Refresh(); });
        SetUp(effectsVolume, 0f, 1f, false, DesktopSettings.EffectsVolume, v => { DesktopSettings.SetEffectsVolume(v); Refresh(); });
        SetUp(fieldOfView, DesktopSettings.MinFieldOfView, DesktopSettings.MaxFieldOfView, true, fov, v => { DesktopSettings.SetFieldOfView(v, levelCamera); Refresh(); });
        Bind(masterVolumeDown, () => Step(masterVolume, -VolumeStep));
        Bind(masterVolumeUp, () => Step(masterVolume, VolumeStep));
        Bind(effectsVolumeDown, () => Step(effectsVolume, -VolumeStep));
        Bind(effectsVolumeUp, () => Step(effectsVolume, VolumeStep));
        Bind(fieldOfViewDown, () => Step(fieldOfView, -FieldOfViewStep));
        Bind(fieldOfViewUp, () => Step(fieldOfView, FieldOfViewStep));

        Bind(invertLookButton, OnInvertLookPressed);
        Bind(fullScreenButton, OnFullScreenPressed);
        if (frameRateButtons != null)
            for (int i = 0; i < frameRateButtons.Length && i < DesktopSettings.FrameRateCaps.Length; i++)
            {
                int cap = DesktopSettings.FrameRateCaps[i];
                Bind(frameRateButtons[i], () => { DesktopSettings.SetFrameRateCap(cap); Refresh(); });
            }
        if (touchControlsButtons != null)
            for (int i = 0; i < touchControlsButtons.Length; i++)
            {
                var mode = (DesktopSettings.TouchControlsMode)i;
                Bind(touchControlsButtons[i], () => { DesktopSettings.SetTouchControls(mode); Refresh(); });
            }
        Refresh();
    }

    protected override void Update()
    {
        if (_shownFullScreen != Screen.FullScreen) Refresh();
    }

    public void OnInvertLookPressed()
    {
        DesktopSettings.SetInvertLook(!DesktopSettings.InvertLook);
        Refresh();
    }

    public void OnFullScreenPressed()
    {
        DesktopSettings.SetFullScreen(!Screen.FullScreen);
        Refresh();
    }

    static void Bind(Button? b, Action onClick)
    {
        if (b.IsAlive()) b!.OnClick.AddListener(onClick);
    }

    // The range is set before the value, and the listener bound after it, so setting up stores nothing.
    static void SetUp(Slider? slider, float min, float max, bool whole, float value, Action<float> onChanged)
    {
        if (!slider.IsAlive()) return;
        slider!.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        slider.SetValueWithoutNotify(value);
        slider.OnValueChanged.AddListener(onChanged);
    }

    static void Step(Slider? slider, float by)
    {
        if (!slider.IsAlive()) return;
        // Values move on a grid of steps, so a dragged volume of 0.47 steps to 0.6 or 0.4, not to 0.57;
        // a grid of tenths divides by ten, so 0.9 comes out as 0.9 and not 0.90000004.
        float step = MathF.Abs(by), n = MathF.Round((slider!.Value + by) / step);
        float next = step < 1f ? n / MathF.Round(1f / step) : n * step;
        slider.Value = Math.Clamp(next, slider.MinValue, slider.MaxValue);
    }

    /// <summary>Shows what is stored now: the sliders, their figures, the two switches and the chosen caps.</summary>
    public void Refresh()
    {
        float master = DesktopSettings.MasterVolume, effects = DesktopSettings.EffectsVolume, fov = DesktopSettings.FieldOfView;
        if (masterVolume.IsAlive()) masterVolume!.SetValueWithoutNotify(master);
        if (effectsVolume.IsAlive()) effectsVolume!.SetValueWithoutNotify(effects);
        if (fieldOfView.IsAlive()) fieldOfView!.SetValueWithoutNotify(fov);
        SetText(masterVolumeText, Percent(master));
        SetText(effectsVolumeText, Percent(effects));
        SetText(fieldOfViewText, $"{MathF.Round(fov):0}°");
        SetText(invertLookText, DesktopSettings.InvertLook ? "ON" : "OFF");
        _shownFullScreen = Screen.FullScreen;
        SetText(fullScreenText, _shownFullScreen ? "ON" : "OFF");

        // A switch that is on is lit like a chosen cap.
        Highlight(invertLookButton.IsAlive() ? [invertLookButton!] : null, _ => DesktopSettings.InvertLook);
        Highlight(fullScreenButton.IsAlive() ? [fullScreenButton!] : null, _ => _shownFullScreen);

        int target = DesktopSettings.TargetFrameRate;
        Highlight(frameRateButtons, i => i < DesktopSettings.FrameRateCaps.Length && DesktopSettings.FrameRateCaps[i] == target);
        int touch = (int)DesktopSettings.TouchControls;
        Highlight(touchControlsButtons, i => i == touch);
    }

    static string Percent(float v) => $"{MathF.Round(v * 100f):0}%";

    static void SetText(Text? t, string s)
    {
        if (t.IsAlive()) t!.TextValue = s;
    }

    void Highlight(Button[]? buttons, Func<int, bool> chosen)
    {
        if (buttons == null) return;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].IsAlive()) continue;
            bool on = chosen(i);
            var image = buttons[i].Image;
            if (image != null) image.Sprite = on ? choiceSelected : choiceDeselected;
            var label = buttons[i].SceneObject.GetComponentInChildren<Text>(includeInactive: true);
            if (label != null) label.Color = on ? choiceSelectedColor : choiceDeselectedColor;
        }
    }
}
