using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// Builds the row of a declared setting in one column of a settings page: the declaration's title on
/// the left, then its controls (a slider between minus and plus with the value beside it, one button
/// per choice, or one ON/OFF switch; a choice with notes gets its line under the buttons), and the row behaviour that binds them to the declaration. A
/// page lays its rows from a list of declarations, so a new option is a declaration and one entry.
/// </summary>
internal sealed class SettingRowsTemplate
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Choice = new(0.16f, 0.3f, 0.38f);
    const float Gap = 16f;

    readonly InterfaceKit _kit;
    readonly Transform _panel;
    readonly float _left, _labelWidth, _controlWidth, _height, _fontSize;
    readonly List<SettingRow> _rows = new();

    /// <param name="left">The column's left edge, in the panel's units from its centre.</param>
    /// <param name="labelWidth">Width of the titles.</param>
    /// <param name="controlWidth">Width of the controls, right of the titles.</param>
    /// <param name="height">A row's control height.</param>
    /// <param name="fontSize">The titles' and controls' text size.</param>
    public SettingRowsTemplate(InterfaceKit kit, Transform panel, float left, float labelWidth, float controlWidth, float height, float fontSize)
    {
        _kit = kit;
        _panel = panel;
        _left = left;
        _labelWidth = labelWidth;
        _controlWidth = controlWidth;
        _height = height;
        _fontSize = fontSize;
    }

    /// <summary>The rows built so far.</summary>
    public SettingRow[] Built => [.. _rows];

    float ControlLeft => _left + _labelWidth;

    /// <summary>The row of <paramref name="setting"/> with its middle at <paramref name="y"/>.</summary>
    public SettingRow Row(Setting setting, float y) => setting switch
    {
        SliderSetting s => Slider(s, y),
        ChoiceSetting c => Choices(c, y),
        SwitchSetting w => Switch(w, y),
        _ => throw new ArgumentException($"no row for a {setting.GetType().Name}", nameof(setting)),
    };

    /// <summary>Rows of <paramref name="settings"/> from <paramref name="top"/> down, <paramref name="spacing"/> apart.</summary>
    public void Rows(IEnumerable<Setting> settings, float top, float spacing)
    {
        float y = top;
        foreach (var s in settings)
        {
            Row(s, y);
            y -= spacing;
        }
    }

    public SettingSliderRow Slider(SliderSetting setting, float y)
    {
        string name = Name(setting);
        var row = Begin<SettingSliderRow>(setting, y);
        float step = _height * 0.95f, valueWidth = _fontSize * 3.2f;
        float trackWidth = _controlWidth - 2 * step - valueWidth - 3 * Gap;
        float x = ControlLeft;
        row.down = StepButton(name + "Down", "-", x + step / 2, y, step);
        x += step + Gap;
        row.slider = Track(_kit, _panel, name + "Slider", new Vector2(x + trackWidth / 2, y), new Vector2(trackWidth, _height * 0.4f), _height * 0.7f);
        x += trackWidth + Gap;
        row.up = StepButton(name + "Up", "+", x + step / 2, y, step);
        x += step + Gap;
        row.value = _kit.Text(_panel, name + "Value", "", Centre, new Vector2(x + valueWidth / 2, y), new Vector2(valueWidth, _height), _fontSize, Color.White);
        return row;
    }

    public SettingChoiceRow Choices(ChoiceSetting setting, float y)
    {
        string name = Name(setting);
        var row = Begin<SettingChoiceRow>(setting, y);
        int n = setting.Names.Length;
        float width = (_controlWidth - (n - 1) * Gap) / n;
        var buttons = new Button[n];
        for (int i = 0; i < n; i++)
            buttons[i] = ChoiceButton(name + i, setting.Names[i], ControlLeft + width / 2 + i * (width + Gap), y, width);
        row.choices = buttons;
        if (setting.Notes != null)
        {
            // Under the buttons, from their left edge: the page leaves room for it below the row.
            float size = _fontSize * 0.75f, height = size * 1.3f;
            row.note = _kit.Text(_panel, name + "Note", "", Centre, new Vector2(ControlLeft + _controlWidth / 2, y - _height / 2 - height / 2 - 4), new Vector2(_controlWidth, height), size, SettingsPanelTemplate.Muted, TextAnchor.MiddleLeft);
            row.note.Wrap = false;
        }
        return row;
    }

    public SettingSwitchRow Switch(SwitchSetting setting, float y)
    {
        string name = Name(setting);
        var row = Begin<SettingSwitchRow>(setting, y);
        float width = MathF.Min(_controlWidth, _fontSize * 7f);
        row.button = ChoiceButton("Button" + name, SwitchSetting.OffText, ControlLeft + width / 2, y, width);
        row.label = row.button.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        return row;
    }

    /// <summary>
    /// A slider track: the fill over its length and the handle, all but the track taking no presses.
    /// </summary>
    public static Slider Track(InterfaceKit kit, Transform parent, string name, Vector2 at, Vector2 size, float handleHeight)
    {
        var track = kit.Rect(parent, name, Centre, at, size);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = new Color(0.1f, 0.18f, 0.24f);
        trackImage.RaycastTarget = true;
        var fill = UiKit.Stretch(UiKit.Node("Fill", UiKit.Stretch(UiKit.Node("Fill Area", track.Transform)).Transform));
        UiKit.Img(fill, new Color(0.3f, 0.8f, 0.95f)).RaycastTarget = false;
        var handleArea = UiKit.Stretch(UiKit.Node("Handle Area", track.Transform));
        var handle = UiKit.Node("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(MathF.Max(24f, size.Y * 0.8f), handleHeight);
        UiKit.Img(handle, Color.White).RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.TargetGraphic = trackImage;
        return slider;
    }

    // The row's behaviour sits on its title, which is its one object of its own.
    T Begin<T>(Setting setting, float y) where T : SettingRow, new()
    {
        var title = _kit.Text(_panel, Name(setting) + "Label", setting.Title, Centre, new Vector2(_left + _labelWidth / 2, y), new Vector2(_labelWidth - Gap, _height), _fontSize, SettingsPanelTemplate.Muted, TextAnchor.MiddleLeft);
        title.Wrap = false;
        var row = title.SceneObject.AddComponent<T>();
        row.setting = setting.Key;
        row.choiceSelected = SettingsPanelTemplate.SelectedSprite();
        row.choiceDeselected = _kit.ButtonPlate;
        row.choiceSelectedTint = InterfaceKit.Accent;
        row.choiceDeselectedTint = Choice;
        row.choiceSelectedColor = new Color(0.02f, 0.05f, 0.08f);
        row.choiceDeselectedColor = new Color(0.75f, 0.85f, 0.9f);
        _rows.Add(row);
        return row;
    }

    Button StepButton(string name, string label, float x, float y, float width)
    {
        var b = _kit.Button(_panel, name, label, Centre, new Vector2(x, y), new Vector2(width, _height), Color.White);
        b.Image!.Color = Choice;
        b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Color = Color.White;
        return b;
    }

    Button ChoiceButton(string name, string label, float x, float y, float width)
    {
        var b = _kit.Button(_panel, name, label, Centre, new Vector2(x, y), new Vector2(width, _height), Color.White);
        b.Image!.Color = Choice;
        var text = b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        text.FontSize = _fontSize * 0.9f;
        text.Color = Color.White;
        text.Wrap = false;
        return b;
    }

    // "masterVolume" -> "MasterVolume", the objects' names.
    static string Name(Setting s) => s.Key.Length == 0 ? "Setting" : char.ToUpperInvariant(s.Key[0]) + s.Key[1..];
}
