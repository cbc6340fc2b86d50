/*
 * Checks where layout groups and anchors put their children, using exact canvas coordinates.
 * Layout groups are set up, a frame is run to lay the children out, and the resulting rectangles
 * are compared with sums worked out from sizes, padding and spacing. Anchor changes are read back
 * without a frame, since they show at once.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class LayoutTests : UiFixture
{
    /// <summary>
    /// Builds a 1000 by 800 grid centred on the canvas with the given number of columns. The caller
    /// must run a frame before reading cell rectangles.
    /// </summary>
    GridLayoutGroup Grid(int items, int columns, out List<RectTransform> cells)
    {
        var rt = Rect("Grid", new Vector2(960, 540), new Vector2(1000, 800));
        var grid = rt.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(150, 100);
        grid.Spacing = new Vector2(10, 20);
        // Top and bottom padding differ, so mixing them up would shift the rows and fail the test.
        grid.Padding = new RectOffset(5, 5, 7, 3);
        grid.ConstraintCount = columns;
        cells = new List<RectTransform>();
        for (int i = 0; i < items; i++)
        {
            var c = new SceneObject("Cell" + i, rt.Transform).AddComponent<RectTransform>();
            c.SceneObject.AddComponent<Image>();
            cells.Add(c);
        }
        return grid;
    }

    [Theory]
    [InlineData(6, 1, 6)]
    [InlineData(6, 4, 2)]
    [InlineData(7, 3, 3)]
    [InlineData(1, 4, 1)]
    [InlineData(5, 5, 1)]
    [InlineData(0, 2, 0)]
    public void A_grid_with_a_fixed_column_count_fills_rows_from_the_top_left(int items, int columns, int rows)
    {
        var grid = Grid(items, columns, out var cells);
        Host.Frame();

        Assert.Equal(rows, grid.RowCount(items));
        // Spacing lies between rows, so there is one less than the rows: 7 items in 3 columns give
        // 10 + 300 + 40 = 350. An empty grid keeps its padding of 10, without a negative gap.
        float expectedHeight = 7 + 3 + (rows > 0 ? rows * 100 + (rows - 1) * 20 : 0);
        Assert.Equal(expectedHeight, grid.PreferredSize(1), 3);
        // Width follows the configured columns, not the items: 1 item in 4 columns still asks for
        // 10 + 600 + 30 = 640.
        Assert.Equal(5 + 5 + columns * 150 + (columns - 1) * 10, grid.PreferredSize(0), 3);
        // The grid's top-left corner is at (460, 940) on the canvas.
        for (int i = 0; i < items; i++)
        {
            int col = i % columns, row = i / columns;
            var r = cells[i].ScreenRect;
            Assert.Equal(new Vector2(150, 100), cells[i].Size);
            // A column step is 150 plus 10 spacing and a row step 100 plus 20. Rows go down from
            // the top edge because y points up.
            Assert.Equal(460 + 5 + col * 160, r.XMin, 3);
            Assert.Equal(940 - 7 - row * 120, r.YMax, 3);
        }
    }

    [Fact]
    public void Inactive_children_take_no_cell_and_the_grid_closes_up()
    {
        var grid = Grid(3, 3, out var cells);
        Host.Frame();
        cells[0].SceneObject.SetActive(false);
        Host.Frame();
        // The second cell moves into the first place at 460 + 5, and the third follows one step of
        // 160 later. The change of active state alone is enough to trigger this.
        Assert.Equal(465, cells[1].ScreenRect.XMin, 3);
        Assert.Equal(625, cells[2].ScreenRect.XMin, 3);
    }

    [Fact]
    public void A_horizontal_layout_lays_out_again_for_a_wider_text_when_switched_off_and_on()
    {
        var row = Rect("Row", new Vector2(960, 540), new Vector2(800, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.Spacing = 10;
        var icon = new SceneObject("Icon", row.Transform).AddComponent<RectTransform>();
        icon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        var text = new SceneObject("Amount", row.Transform).AddComponent<Text>();
        text.FontSize = 40;
        text.TextValue = "5";
        var tail = new SceneObject("Tail", row.Transform).AddComponent<RectTransform>();
        tail.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 30;
        Host.Frame();
        float narrow = tail.ScreenRect.XMin;
        // The row is 800 wide and centred at 960, so it starts at 560. Icon, text and the two gaps
        // come before the tail.
        Assert.Equal(560 + 60 + 10 + text.PreferredWidth + 10, narrow, 2);

        layout.Enabled = false;
        text.TextValue = "50000";
        Host.Frame();
        Assert.Equal(narrow, tail.ScreenRect.XMin, 3); // frozen while off

        layout.Enabled = false;
        // Switching on is what brings the frozen row up to date with the text changed in the
        // meantime.
        layout.Enabled = true;
        Host.Frame();
        Assert.Equal(560 + 60 + 10 + text.PreferredWidth + 10, tail.ScreenRect.XMin, 2);
        // Four digits were added, and the tail must move by more than 60, three digits at half the
        // font size. This would catch a text width that had not grown, which the sum above would
        // accept.
        Assert.True(tail.ScreenRect.XMin > narrow + 3 * 0.5f * 40);
    }

    [Fact]
    public void Force_expand_shares_the_room_left_over_equally()
    {
        var row = Rect("Row", new Vector2(960, 540), new Vector2(620, 100));
        var layout = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = true;
        layout.Spacing = 20;
        var a = new SceneObject("A", row.Transform).AddComponent<RectTransform>();
        a.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 100;
        var b = new SceneObject("B", row.Transform).AddComponent<RectTransform>();
        b.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 200;
        Host.Frame();
        // 620 - 20 spacing - 300 preferred = 300 left, 150 each.
        Assert.Equal(250, a.Size.X, 3);
        Assert.Equal(350, b.Size.X, 3);
        Assert.Equal(100, a.Size.Y, 3);
        // The row's left edge is 960 - 310 = 650.
        Assert.Equal(650 + 20 + 250, b.ScreenRect.XMin, 3);
    }

    [Fact]
    public void Anchors_stretch_with_the_parent_and_keep_the_anchored_position()
    {
        var panel = Rect("Panel", new Vector2(960, 540), new Vector2(400, 200));
        var child = new SceneObject("Child", panel.Transform).AddComponent<RectTransform>();
        child.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        child.Pivot = new Vector2(0.5f, 0);
        // On a stretched axis the size is added to the anchor span, so -20 makes the child 20
        // narrower than the panel. The other axis has no span, and 30 is its full height.
        child.SizeDelta = new Vector2(-20, 30);
        child.AnchoredPosition = new Vector2(0, 5);
        // The panel starts at (760, 440). The child is 400 - 20 = 380 wide and centred at 960, so
        // it starts at 770, and its bottom is 5 above the panel's.
        Assert.Equal(new Rect(770, 445, 380, 30), child.ScreenRect);

        panel.SizeDelta = new Vector2(800, 400);
        Assert.Equal(new Rect(570, 345, 780, 30), child.ScreenRect);
        Assert.Equal(new Vector2(0, 5), child.AnchoredPosition);
    }

    [Fact]
    public void Moving_the_transform_directly_moves_the_anchored_position()
    {
        var panel = Rect("Panel", new Vector2(960, 540), new Vector2(400, 200));
        panel.Transform.Position = new Vector3(100, 200, 0);
        // The panel is anchored to the canvas centre at (960, 540), so the anchored position is
        // the distance from there.
        Assert.Equal(new Vector2(100 - 960, 200 - 540), panel.AnchoredPosition);
        // A frame must not move the panel back to its earlier place.
        Host.Frame();
        Assert.Equal(new Vector3(100, 200, 0), panel.Transform.Position);
    }
}
