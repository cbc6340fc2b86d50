using System.Numerics;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// A level object's <c>panel</c>: a mission panel on its own screen canvas over the player's display
/// (below the outcome panels), with a title, the mission text, optional task rows each with a tick
/// (referred to as <c>id/canvas/tick-1</c>, <c>id/canvas/tick-2</c>, ..., hidden until a script shows them) and a close control.
/// The object itself is the panel: it starts hidden, and a mission script shows it.
/// </summary>
internal static class LevelPanel
{
    /// <summary>Over the in-level display and its touch controls, under the mission outcome panels.</summary>
    public const int SortingOrder = 15;

    /// <summary>Task rows that fit on the panel.</summary>
    public const int MaxTasks = 6;

    public static void Build(LevelNode node, SceneObject o)
    {
        var m = node.Map();
        string title = m.Text("title", "MISSION");
        string text = m.Get("text") is { } textNode ? textNode.Text(LevelLimits.LongText) : "";
        string close = m.Text("close", "CLOSE");
        var ticks = new List<string>();
        if (m.Get("tasks") is { } tasks)
        {
            var items = tasks.List();
            if (items.Count > MaxTasks) throw tasks.Error($"a mission panel shows at most {MaxTasks} tasks, not {items.Count}");
            ticks.AddRange(items.Select(t => t.Text()));
        }
        m.Finish();
        Build(o, title, text, close, ticks);
    }

    /// <summary>Makes <paramref name="o"/> a mission panel with these texts and task rows.</summary>
    public static void Build(SceneObject o, string title, string text, string close, IReadOnlyList<string> ticks)
    {

        var kit = new InterfaceKit();
        var canvas = kit.Canvas("canvas", o.Transform, SortingOrder);
        var centre = new Vector2(0.5f, 0.5f);
        var dim = kit.Fill(canvas.Transform, "Dimmer");
        var shade = dim.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.0f, 0.02f, 0.04f, 0.55f);
        shade.RaycastTarget = true;
        o.AddComponent<PanelCursorRelease>();

        // The text's box holds five lines of it, so a long mission text never runs into the title.
        float height = 470 + ticks.Count * 80;
        kit.Panel(canvas.Transform, "Plate", centre, Vector2.Zero, new Vector2(1100, height));
        float top = height / 2f;
        kit.Text(canvas.Transform, "Title", title, centre, new Vector2(0, top - 80), new Vector2(1040, 90), 64, InterfaceKit.Accent);
        kit.Text(canvas.Transform, "Text", text, centre, new Vector2(0, top - 220), new Vector2(980, 170), 34, new Color(0.88f, 0.95f, 1f));
        for (int i = 0; i < ticks.Count; i++)
        {
            float y = top - 345 - i * 80;
            kit.Text(canvas.Transform, "Task " + (i + 1), ticks[i], centre, new Vector2(40, y), new Vector2(820, 64), 36,
                new Color(0.8f, 0.9f, 0.95f), TextAnchor.MiddleLeft);
            kit.Image(canvas.Transform, "Box " + (i + 1), centre, new Vector2(-420, y), new Vector2(54, 54), new Color(0.2f, 0.3f, 0.35f, 0.9f));
            var tick = kit.Text(canvas.Transform, "tick-" + (i + 1), "✓", centre, new Vector2(-420, y), new Vector2(54, 54), 48, InterfaceKit.Success);
            tick.SceneObject.SetActive(false);
        }
        var button = kit.Button(canvas.Transform, "Close", close, centre, new Vector2(0, -top + 80), new Vector2(380, 100), InterfaceKit.Accent);
        button.SceneObject.AddComponent<ClosePanelButton>().panel = o;
        o.SetActive(false);
    }
}
