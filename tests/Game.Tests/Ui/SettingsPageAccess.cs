/*
 * Gives tests typed access to the widgets of a PanelSettingsMore page through extension methods
 * that take a setting's declaration. Each one goes through Row, which asks the page for the row of
 * that setting and kind, and then hands back one widget of it.
 */
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The widgets of a settings page's rows, found by the declaration they show.</summary>
internal static class SettingsPageAccess
{
    /// <summary>
    /// A setting without a row of the wanted type throws with the type and the setting's key, so a
    /// test fails here with a clear message and not later on a null widget.
    /// </summary>
    static T Row<T>(PanelSettingsMore p, Setting s) where T : SettingRow =>
        p.Row<T>(s) ?? throw new InvalidOperationException($"the page has no {typeof(T).Name} for {s.Key}");

    public static Slider Slider(this PanelSettingsMore p, SliderSetting s) => Row<SettingSliderRow>(p, s).slider!;
    public static Button Down(this PanelSettingsMore p, SliderSetting s) => Row<SettingSliderRow>(p, s).down!;
    public static Button Up(this PanelSettingsMore p, SliderSetting s) => Row<SettingSliderRow>(p, s).up!;
    public static Text Value(this PanelSettingsMore p, SliderSetting s) => Row<SettingSliderRow>(p, s).value!;
    public static Button Switch(this PanelSettingsMore p, SwitchSetting s) => Row<SettingSwitchRow>(p, s).button!;
    public static Text SwitchText(this PanelSettingsMore p, SwitchSetting s) => Row<SettingSwitchRow>(p, s).label!;
    public static Button[] Choices(this PanelSettingsMore p, ChoiceSetting s) => Row<SettingChoiceRow>(p, s).choices!;

    /// <summary>The sprite of a lit choice on the page.</summary>
    public static Sprite? Selected(this PanelSettingsMore p) => Row<SettingChoiceRow>(p, DesktopSettings.TouchControls).choiceSelected;
}
