using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>The row of a <see cref="SwitchSetting"/>: one button that reads ON or OFF and turns it over, lit while on.</summary>
public sealed class SettingSwitchRow : SettingRow
{
    public Button? button;
    public Text? label;

    SwitchSetting? Switch => Declared as SwitchSetting;

    protected override void Bind()
    {
        var s = Switch;
        if (s == null)
        {
            Log.Error($"Settings row '{SceneObject.Path}': \"{setting}\" is not a switch.");
            return;
        }
        OnPress(button, () =>
        {
            s.Toggle();
            Refresh();
        });
    }

    protected override void Show()
    {
        var s = Switch;
        if (s == null) return;
        bool on = s.IsOn;
        SetText(label, on ? SwitchSetting.OnText : SwitchSetting.OffText);
        Light(button, on);
    }
}
