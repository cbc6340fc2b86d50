using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The controls page: every keyboard-and-mouse action of a level in two columns, each with a button for
/// its first and its second key, the line that says what a rebinding did, reset, back and (in a level)
/// resume; and the cover that takes the clicks while the page waits for a key.
/// </summary>
public static class ControlsPageTemplate
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Color Slot = new(0.16f, 0.3f, 0.38f);

    const float Top = 300, Spacing = 62, RowHeight = 54, LabelWidth = 360, SlotWidth = 220, Gap = 20;

    internal static SceneObject Build(InterfaceKit kit, Transform root, SettingsPages pages, bool inLevel, out Button[] closeButtons)
    {
        var size = SettingsPagesTemplate.PlateSize;
        var panel = SettingsPagesTemplate.Page(kit, root, "PanelControls", "CONTROLS", out var close);
        var p = panel.Transform;

        var page = panel.AddComponent<ControlsPage>();
        var actions = GameControls.All;
        int perColumn = (actions.Count + 1) / 2;
        var rows = new ControlRow[actions.Count];
        for (int i = 0; i < actions.Count; i++)
        {
            float left = i < perColumn ? -size.X / 2 + 30 : 30;
            float y = Top - (i % perColumn) * Spacing;
            rows[i] = Row(kit, p, actions[i], page, left, y);
        }
        page.rows = rows;

        page.statusLine = kit.Text(p, "Status", "", Centre, new Vector2(0, Top - perColumn * Spacing - 5), new Vector2(size.X - 120, 50), 28, SettingsPanelTemplate.Muted);
        float y0 = -size.Y / 2 + 75;
        page.resetButton = kit.Button(p, "ButtonReset", "RESET ALL", Centre, new Vector2(-560, y0), new Vector2(380, 80), InterfaceKit.Danger);
        var back = kit.Button(p, "ButtonBack", "BACK", Centre, new Vector2(inLevel ? 0 : 560, y0), new Vector2(380, 80), InterfaceKit.Accent);
        if (inLevel)
        {
            var resume = kit.Button(p, "ButtonResume", "RESUME", Centre, new Vector2(560, y0), new Vector2(380, 80), InterfaceKit.Success);
            closeButtons = [close, resume];
            pages.controlsBack = [back];
        }
        else
        {
            closeButtons = [];
            pages.controlsBack = [back, close];
        }

        // Over the whole page, last so it is in front: while the page waits for a key, a click lands here.
        var cover = kit.Fill(p, "CaptureCover");
        var coverImage = cover.SceneObject.AddComponent<Image>();
        coverImage.Color = new Color(0f, 0f, 0f, 0.01f);
        coverImage.RaycastTarget = true;
        page.captureCover = cover.SceneObject;

        pages.controlsPanel = panel;
        pages.controlsPage = page;
        return panel;
    }

    static ControlRow Row(InterfaceKit kit, Transform p, ControlAction action, ControlsPage page, float left, float y)
    {
        var title = kit.Text(p, action.Name + "Label", action.Title, Centre, new Vector2(left + LabelWidth / 2, y), new Vector2(LabelWidth - Gap, RowHeight), 28, SettingsPanelTemplate.Muted, TextAnchor.MiddleLeft);
        title.Wrap = false;
        var row = title.SceneObject.AddComponent<ControlRow>();
        row.action = action.Name;
        row.page = page;
        float x = left + LabelWidth + SlotWidth / 2;
        row.first = SlotButton(kit, p, action.Name + "First", x, y);
        row.second = SlotButton(kit, p, action.Name + "Second", x + SlotWidth + Gap, y);
        return row;
    }

    static Button SlotButton(InterfaceKit kit, Transform p, string name, float x, float y)
    {
        var b = kit.Button(p, name, "", Centre, new Vector2(x, y), new Vector2(SlotWidth, RowHeight), Color.White);
        b.Image!.Color = Slot;
        var label = b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        label.FontSize = 24;
        label.Color = Color.White;
        label.Wrap = false;
        return b;
    }
}
