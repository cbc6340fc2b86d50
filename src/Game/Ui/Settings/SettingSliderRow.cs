using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// The row of a <see cref="SliderSetting"/>: a slider between a minus and a plus button (which step it
/// on the setting's grid) and the value beside them. The slider's range comes from the declaration;
/// it is set up before its listener is bound, so setting it up stores nothing.
/// </summary>
public sealed class SettingSliderRow : SettingRow
{
    public Slider? slider;
    public Button? down, up;
    public Text? value;

    SliderSetting? Slider => Declared as SliderSetting;

    protected override void Bind()
    {
        var s = Slider;
        if (s == null)
        {
            Log.Error($"Settings row '{SceneObject.Path}': \"{setting}\" is not a number to slide.");
            return;
        }
        if (slider.IsAlive())
        {
            slider!.MinValue = s.Min();
            slider.MaxValue = s.Max();
            slider.WholeNumbers = s.WholeNumbers;
            slider.SetValueWithoutNotify(s.Value);
            slider.OnValueChanged.AddListener(OnSlid);
        }
        OnPress(down, () => Step(-1));
        OnPress(up, () => Step(1));
    }

    void OnSlid(float v)
    {
        Slider?.Set(v);
        Refresh();
    }

    void Step(int direction)
    {
        var s = Slider;
        if (s == null) return;
        float from = slider.IsAlive() ? slider!.Value : s.Value;
        float next = s.Stepped(from, direction);
        if (slider.IsAlive()) slider!.Value = next; // the slider's listener stores it
        else s.Set(next);
        Refresh();
    }

    protected override void Show()
    {
        var s = Slider;
        if (s == null) return;
        float v = s.Value;
        if (slider.IsAlive())
        {
            // The range can follow the screen (the look speeds); the value shows clamped to it.
            slider!.MinValue = s.Min();
            slider.MaxValue = s.Max();
            slider.SetValueWithoutNotify(v);
        }
        SetText(value, s.Format(v));
    }
}
