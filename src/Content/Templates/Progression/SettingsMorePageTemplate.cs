using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The settings' second page: sound and view in the left column, the display in the right, one row per
/// declared setting (<see cref="SettingRowsTemplate"/>), then back, the controls page and (in a level)
/// resume. Same plate and dimmed screen as the first page, which it replaces while shown.
/// </summary>
public static class SettingsMorePageTemplate
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The left column: sound and view.</summary>
    public static readonly Setting[] SoundAndView =
    [
        DesktopSettings.MasterVolume, DesktopSettings.EffectsVolume, DesktopSettings.MusicVolume,
        DesktopSettings.FieldOfView, DesktopSettings.InvertLook, DesktopSettings.TouchControls,
    ];

    /// <summary>The right column: the window, how the world is drawn and what is drawn over it.</summary>
    public static readonly Setting[] Display =
    [
        DesktopSettings.FullScreen, DesktopSettings.FullScreenMode, DesktopSettings.VSync,
        DesktopSettings.FrameRateCap, DesktopSettings.RenderScale, DesktopSettings.ObjectiveMarker,
    ];

    const float Top = 285, Spacing = 95, RowHeight = 72, FontSize = 30;

    /// <summary>The page, hidden, under <paramref name="root"/>; <paramref name="inLevel"/> adds the resume button.</summary>
    internal static SceneObject Build(InterfaceKit kit, Transform root, SettingsPages pages, Camera? camera, bool inLevel, out PanelSettingsMore more, out Button[] closeButtons)
    {
        more = pages.SceneObject.AddComponent<PanelSettingsMore>();
        more.levelCamera = camera;
        var size = SettingsPagesTemplate.PlateSize;

        var panel = SettingsPagesTemplate.Page(kit, root, "PanelSettingsMore", "SETTINGS", out var close);
        var p = panel.Transform;

        var left = new SettingRowsTemplate(kit, p, -size.X / 2 + 30, 330, 470, RowHeight, FontSize);
        left.Rows(SoundAndView, Top, Spacing);
        var right = new SettingRowsTemplate(kit, p, 30, 330, 490, RowHeight, FontSize);
        right.Rows(Display, Top, Spacing);
        more.rows = [.. left.Built, .. right.Built];

        float y = -size.Y / 2 + 80;
        var back = kit.Button(p, "ButtonBack", "BACK", Centre, new Vector2(-560, y), new Vector2(380, 90), InterfaceKit.Accent);
        pages.moreControls = kit.Button(p, "ButtonControls", "CONTROLS", Centre, new Vector2(0, y), new Vector2(380, 90), InterfaceKit.Accent);
        if (inLevel)
        {
            var resume = kit.Button(p, "ButtonResume", "RESUME", Centre, new Vector2(560, y), new Vector2(380, 90), InterfaceKit.Success);
            closeButtons = [close, resume];
            pages.moreBack = [back];
        }
        else
        {
            // In the menu the pages are all there is: closing them is going back.
            closeButtons = [];
            pages.moreBack = [back, close];
        }
        pages.morePanel = panel;
        pages.morePage = more;
        return panel;
    }
}
