using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Content.Templates.Menu;

/// <summary>A line of text on a menu panel: its words, where it stands from the centre, its box and alignment.</summary>
internal readonly record struct PanelLine(string Text, Vector2 At, Vector2 Size, TextAnchor Alignment = TextAnchor.MiddleLeft);

/// <summary>
/// What the menu's list panels (the weapon shop and the level selection) are built on, in drawing
/// order: a dark layer over the menu and the panel's plate with its title and hint; then, after what
/// the panel adds beside its title, the clipped view with the grid its rows go into, the back and start
/// buttons at the bottom corners; and, after the panel's own messages, the loading panel over
/// everything and the entrance.
/// </summary>
internal sealed class GridPanelFrame
{
    readonly MenuWidgets _w;

    GridPanelFrame(MenuWidgets w, SceneObject root, Image gradient, Text hint)
    {
        _w = w;
        Root = root;
        Gradient = gradient;
        Hint = hint;
    }

    /// <summary>The panel's template object, stretched over the screen.</summary>
    public SceneObject Root { get; }

    /// <summary>The dark layer that swallows presses meant for the menu under the panel.</summary>
    public Image Gradient { get; }

    /// <summary>The line beside the title (a panel with pages changes it or hides it).</summary>
    public Text Hint { get; }

    /// <summary>The container of the rows, under a grid layout, inside a scroll view.</summary>
    public RectTransform Content { get; private set; } = null!;

    public Transform Transform => Root.Transform;

    /// <summary>A new panel template named <paramref name="name"/>: the dark layer, the plate, the title and the hint.</summary>
    public static GridPanelFrame Begin(MenuWidgets w, string name, Vector2 plateSize, PanelLine title, PanelLine hint)
    {
        var root = SceneObject.CreateTemplate(name);
        UiKit.Stretch(root.AddComponent<RectTransform>());
        var gradient = w.Dimmer(root.Transform, "Gradient", MenuWidgets.Dim);
        w.PanelPlate(root.Transform, plateSize);
        var c = MenuWidgets.Centre;
        w.Kit.Text(root.Transform, "Title", title.Text, c, title.At, title.Size, 64, InterfaceKit.Accent, title.Alignment);
        var line = w.Kit.Text(root.Transform, "Hint", hint.Text, c, hint.At, hint.Size, 26, MenuWidgets.Body, hint.Alignment);
        line.Font = null;
        return new GridPanelFrame(w, root, gradient, line);
    }

    /// <summary>
    /// The list: a clipped view (clear, so it catches drags and the wheel between the rows) holding a
    /// container as wide as the view and anchored at its top, laid out in a grid of fixed columns.
    /// </summary>
    public RectTransform Grid(string containerName, Vector2 viewAt, Vector2 viewSize, Vector2 cell, float spacing, int columns)
    {
        var view = _w.Kit.Rect(Root.Transform, "ScrollView", MenuWidgets.Centre, viewAt, viewSize);
        view.SceneObject.AddComponent<RectMask>();
        view.SceneObject.AddComponent<Image>().Color = Color.Clear;
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var content = UiKit.Place(UiKit.Node(containerName, view.Transform), new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, viewSize.Y));
        content.Pivot = new Vector2(0.5f, 1f);
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, spacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        scroll.Content = content;
        scroll.Viewport = view;
        Content = content;
        return content;
    }

    /// <summary>The back button at the bottom left and the start button at the bottom right, at the height <paramref name="y"/> from the centre.</summary>
    public (Button Back, Button Start) BackAndStart(float y)
    {
        var c = MenuWidgets.Centre;
        var back = _w.Button(Root.Transform, "BackButton", "BACK", c, new Vector2(-640, y), new Vector2(320, 96), new Color(0.6f, 0.7f, 0.8f));
        var start = _w.Button(Root.Transform, "StartButton", "START", c, new Vector2(640, y), new Vector2(360, 96), InterfaceKit.Accent);
        return (back, start);
    }

    /// <summary>The loading panel over everything else, and the panel's entrance; returns the finished template.</summary>
    public SceneObject Finish(out SceneObject loadingPanel, out SceneObject bar1, out SceneObject bar2)
    {
        loadingPanel = _w.Loading(Root.Transform, out bar1, out bar2);
        MenuWidgets.Entrance(Root, "Gradient", MenuWidgets.Dim.A);
        return Root;
    }

    /// <summary>
    /// A row template of the grid: a card of the grid's cell size carrying the row behaviour, on the
    /// cards' plate.
    /// </summary>
    public static (SceneObject Row, T Item) Card<T>(MenuWidgets w, string name, Vector2 cell) where T : Component, new()
    {
        var row = SceneObject.CreateTemplate(name);
        row.AddComponent<RectTransform>().SizeDelta = cell;
        var item = row.AddComponent<T>();
        var plate = w.Kit.Image(row.Transform, "Plate", MenuWidgets.Centre, Vector2.Zero, cell, new Color(0.09f, 0.16f, 0.24f, 0.95f), w.Plate);
        plate.Type = ImageType.Sliced;
        return (row, item);
    }
}
