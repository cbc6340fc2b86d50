using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The settings panel's second page: three slider rows (master volume, effects volume, field of view)
/// with a step button either side and the value beside them, the invert-look, full-screen and
/// objective-marker switches,
/// the frame-rate caps and the touch-control modes as rows of choices, back and resume. Same plate and
/// dimmed screen as the first page, which it replaces while shown.
/// </summary>
public static class SettingsMorePageTemplate
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Choice = new(0.16f, 0.3f, 0.38f);

    // The left edge of the page's controls, the minus buttons' edge.
    const float ColumnLeft = -210f;

    /// <summary>Labels of the frame-rate buttons, in the order of <see cref="DesktopSettings.FrameRateCaps"/>.</summary>
    public static readonly string[] FrameRateNames = ["30", "60", "120", "NONE"];

    /// <summary>Labels of the touch-control buttons, index = <see cref="DesktopSettings.TouchControlsMode"/>.</summary>
    public static readonly string[] TouchControlsNames = ["AUTO", "ALWAYS", "NEVER"];

    internal static PanelSettingsMore Build(InterfaceKit kit, Transform root, PanelSettings settings, Camera camera)
    {
        var more = settings.SceneObject.AddComponent<PanelSettingsMore>();
        more.levelCamera = camera;

        var panel = SettingsPanelTemplate.Dimmer(kit, root, "PanelSettingsMore", new Color(0.01f, 0.03f, 0.05f, 0.6f));
        var p = panel.Transform;
        kit.Panel(p, "Plate", Centre, Vector2.Zero, new Vector2(1400, 900));
        kit.Text(p, "Title", "MORE SETTINGS", Centre, new Vector2(0, 370), new Vector2(1000, 100), 70, InterfaceKit.Accent);
        var close = kit.Button(p, "ButtonClose", "X", Centre, new Vector2(630, 380), new Vector2(90, 90), InterfaceKit.Danger);

        (more.masterVolume, more.masterVolumeDown, more.masterVolumeUp, more.masterVolumeText) = StepRow(kit, p, "MasterVolume", "MASTER VOLUME", 255);
        (more.effectsVolume, more.effectsVolumeDown, more.effectsVolumeUp, more.effectsVolumeText) = StepRow(kit, p, "EffectsVolume", "EFFECTS VOLUME", 165);
        (more.fieldOfView, more.fieldOfViewDown, more.fieldOfViewUp, more.fieldOfViewText) = StepRow(kit, p, "FieldOfView", "FIELD OF VIEW", 75);

        // One control column under the minus buttons, so up and down on a pad go straight along it.
        Label(kit, p, "InvertLookLabel", "INVERT LOOK", -470, -15);
        more.invertLookButton = Switch(kit, p, "ButtonInvertLook", ColumnLeft + 100, -15, out more.invertLookText);
        Label(kit, p, "FullScreenLabel", "FULL SCREEN", -470, -105);
        more.fullScreenButton = Switch(kit, p, "ButtonFullScreen", ColumnLeft + 100, -105, out more.fullScreenText);
        // Beside them, the objective marker's switch.
        Label(kit, p, "ObjectiveMarkerLabel", "OBJECTIVE MARKER", 200, -15, 320);
        more.objectiveMarkerButton = Switch(kit, p, "ButtonObjectiveMarker", 520, -15, out more.objectiveMarkerText);

        Label(kit, p, "FrameRateLabel", "FRAME CAP", -470, -195);
        more.frameRateButtons = Choices(kit, p, "ButtonFrameRate", FrameRateNames, -195, 190, 210);
        Label(kit, p, "TouchControlsLabel", "TOUCH CONTROLS", -470, -285);
        more.touchControlsButtons = Choices(kit, p, "ButtonTouchControls", TouchControlsNames, -285, 250, 270);

        var back = kit.Button(p, "ButtonBack", "BACK", Centre, new Vector2(-420, -385), new Vector2(380, 90), InterfaceKit.Accent);
        var resume = kit.Button(p, "ButtonResume", "RESUME", Centre, new Vector2(420, -385), new Vector2(380, 90), InterfaceKit.Success);

        more.choiceSelected = SettingsPanelTemplate.SelectedSprite();
        more.choiceDeselected = more.frameRateButtons[0].Image!.Sprite;
        more.choiceSelectedColor = Color.White;
        more.choiceDeselectedColor = new Color(0.6f, 0.75f, 0.8f);

        settings.panelMore = panel;
        settings.morePage = more;
        settings.buttonMoreBack = [back];
        settings.buttonCloseSettings = [.. settings.buttonCloseSettings ?? [], close, resume];
        return more;
    }

    static void Label(InterfaceKit kit, Transform p, string name, string text, float x, float y, float width = 360) =>
        kit.Text(p, name, text, Centre, new Vector2(x, y), new Vector2(width, 60), 34, SettingsPanelTemplate.Muted, TextAnchor.MiddleLeft);

    // A slider between a minus and a plus button, its value to the right.
    static (Slider, Button, Button, Text) StepRow(InterfaceKit kit, Transform p, string name, string title, float y)
    {
        var slider = SettingsPanelTemplate.SliderRow(kit, p, name, title, y, x: 160, width: 540, labelSize: 34, handleHeight: 24);
        var down = kit.Button(p, name + "Down", "-", Centre, new Vector2(ColumnLeft + 40, y), new Vector2(80, 66), Color.White);
        down.Image!.Color = Choice;
        var up = kit.Button(p, name + "Up", "+", Centre, new Vector2(490, y), new Vector2(80, 66), Color.White);
        up.Image!.Color = Choice;
        foreach (var b in new[] { down, up }) b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Color = Color.White;
        var value = kit.Text(p, name + "Value", "", Centre, new Vector2(610, y), new Vector2(140, 60), 34, Color.White);
        return (slider, down, up, value);
    }

    static Button Switch(InterfaceKit kit, Transform p, string name, float x, float y, out Text? label)
    {
        var b = kit.Button(p, name, "OFF", Centre, new Vector2(x, y), new Vector2(200, 70), Color.White);
        b.Image!.Color = Choice;
        label = b.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        label!.FontSize = 32;
        label.Color = Color.White;
        return b;
    }

    static Button[] Choices(InterfaceKit kit, Transform p, string name, string[] labels, float y, float width, float spacing)
    {
        var buttons = new Button[labels.Length];
        for (int i = 0; i < labels.Length; i++)
        {
            var b = kit.Button(p, name + i, labels[i], Centre, new Vector2(ColumnLeft + width / 2f + i * spacing, y), new Vector2(width, 70), Color.White);
            b.Image!.Color = Choice;
            b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.FontSize = 32;
            buttons[i] = b;
        }
        return buttons;
    }
}
