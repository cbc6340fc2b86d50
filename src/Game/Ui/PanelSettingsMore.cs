using Nestbreaker.Engine;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The second page of the settings: the sound, view and display settings a desktop player expects,
/// one row per declaration of <see cref="DesktopSettings"/> (every control is a button a pointer or a
/// pad's D-pad and A can press; the sliders also drag, and each has a step button either side). In a
/// level it sits on the settings canvas and the page itself is shown and hidden by
/// <see cref="PanelSettings"/>, which counts it as a pause panel; in the main menu the SETTINGS button
/// shows it. The stored settings (the field of view on the level camera among them) take effect when
/// the scene starts.
/// </summary>
[RunsWhilePaused]
public class PanelSettingsMore : Behaviour
{
    /// <summary>The level's camera, whose field of view the page's setting sets (a camera for the weapon in hand keeps its own); none in the menu.</summary>
    public Camera? levelCamera;

    /// <summary>The page's rows, one per declared setting.</summary>
    public SettingRow[]? rows;

    protected override void Awake()
    {
        if (levelCamera.IsAlive()) DesktopSettings.LevelCamera = levelCamera;
        DesktopSettings.ApplyAll();
        DesktopSettings.FieldOfView.ApplyStored();
        foreach (var row in rows ?? [])
            if (row.IsAlive()) row.SetUp();
    }

    /// <summary>The row of <paramref name="setting"/> on this page, or null.</summary>
    public T? Row<T>(Setting setting) where T : SettingRow
    {
        foreach (var row in rows ?? [])
            if (row.IsAlive() && row.setting == setting.Key && row is T t) return t;
        return null;
    }

    /// <summary>Shows what is stored now on every row.</summary>
    public void Refresh()
    {
        foreach (var row in rows ?? [])
            if (row.IsAlive()) row.Refresh();
    }
}
