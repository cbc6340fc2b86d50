using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The settings pages a level's pause panel and the main menu share: the second page and the controls
/// page, on one object that carries <see cref="SettingsPages"/> (and the second page's behaviour).
/// </summary>
public static class SettingsPagesTemplate
{
    /// <summary>The plate of the second and the controls page: wider than the first, it still fits a 4:3 screen at the canvas's width.</summary>
    public static readonly Vector2 PlateSize = new(1760, 940);

    /// <summary>A page's dimmed screen (hidden), its plate, its title and its X, the way both pages begin.</summary>
    internal static SceneObject Page(InterfaceKit kit, Transform root, string name, string title, out Button close)
    {
        var centre = new Vector2(0.5f, 0.5f);
        var panel = SettingsPanelTemplate.Dimmer(kit, root, name, new Color(0.01f, 0.03f, 0.05f, 0.6f));
        var p = panel.Transform;
        kit.Panel(p, "Plate", centre, Vector2.Zero, PlateSize);
        kit.Text(p, "Title", title, centre, new Vector2(0, PlateSize.Y / 2 - 75), new Vector2(900, 100), 70, InterfaceKit.Accent);
        close = kit.Button(p, "ButtonClose", "X", centre, new Vector2(PlateSize.X / 2 - 65, PlateSize.Y / 2 - 65), new Vector2(90, 90), InterfaceKit.Danger);
        return panel;
    }

    /// <summary>
    /// Both pages, hidden, under <paramref name="root"/>, the behaviours on <paramref name="host"/>.
    /// <paramref name="firstPage"/> is the level's first page (null in the menu); the buttons that close
    /// every page at once (a level's X and resume) come back in <paramref name="closeButtons"/>.
    /// </summary>
    internal static SettingsPages Build(InterfaceKit kit, Transform root, SceneObject host, SceneObject? firstPage, Camera? camera, out Button[] closeButtons)
    {
        var pages = host.AddComponent<SettingsPages>();
        pages.firstPage = firstPage;
        bool inLevel = firstPage != null;
        SettingsMorePageTemplate.Build(kit, root, pages, camera, inLevel, out _, out var moreClose);
        ControlsPageTemplate.Build(kit, root, pages, inLevel, out var controlsClose);
        closeButtons = [.. moreClose, .. controlsClose];
        return pages;
    }
}
