using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Places the children in a grid of equal cells, row by row from the top-left: a fixed number of
/// columns (or rows), a cell size and the spacing between cells. Each child is sized to the cell.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize = new(100f, 100f);

    public Vector2 Spacing;

    public GridConstraint Constraint = GridConstraint.FixedColumnCount;

    /// <summary>Columns (or rows) for the fixed constraints; at least 1.</summary>
    public int ConstraintCount = 2;

    /// <summary>Columns used for a number of children at the layout's current width.</summary>
    public int ColumnCount(int children)
    {
        int k = Math.Max(1, ConstraintCount);
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return k;
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (children + k - 1) / k);
            default:
                float width = OwnRect.Size.X - Padding.Horizontal;
                float step = CellSize.X + Spacing.X;
                return step <= 0 ? Math.Max(1, children) : Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / step));
        }
    }

    /// <summary>Rows used for a number of children.</summary>
    public int RowCount(int children)
    {
        if (children <= 0) return 0;
        if (Constraint == GridConstraint.FixedRowCount) return Math.Max(1, ConstraintCount);
        int cols = ColumnCount(children);
        return (children + cols - 1) / cols;
    }

    public override float PreferredSize(int axis)
    {
        int n = CollectChildren().Count;
        if (axis == 0)
        {
            // A flexible grid would like all cells in one row; the fixed ones have their column count.
            int cols = Constraint == GridConstraint.Flexible ? Math.Max(1, n) : ColumnCount(n);
            return Padding.Horizontal + (cols > 0 ? cols * CellSize.X + (cols - 1) * Spacing.X : 0);
        }
        int rows = RowCount(n);
        return Padding.Vertical + (rows > 0 ? rows * CellSize.Y + (rows - 1) * Spacing.Y : 0);
    }

    internal override void LayoutChildren()
    {
        var kids = CollectChildren();
        int n = kids.Count;
        if (n == 0) return;
        int cols = ColumnCount(n);
        int rows = RowCount(n);
        int usedCols = Math.Min(cols, n);
        var size = OwnRect.Size;
        float needX = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float needY = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        float startX = Padding.Left + (size.X - Padding.Horizontal - needX) * Alignment(0);
        float startY = Padding.Top + (size.Y - Padding.Vertical - needY) * Alignment(1);
        for (int i = 0; i < n; i++)
        {
            int cx = i % cols, cy = i / cols;
            Place(kids[i], startX + cx * (CellSize.X + Spacing.X), startY + cy * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y, true, true);
        }
    }
}
