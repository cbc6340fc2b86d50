using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Ui;

/// <summary>The steps the row lists (shop, level selection) share: clearing the rows and sizing their grid.</summary>
public static class PanelRows
{
    /// <summary>Destroys every row under the container, inactive ones included.</summary>
    public static void Clear(Transform container)
    {
        for (int i = container.ChildCount - 1; i >= 0; i--) SceneObject.Destroy(container.GetChild(i).SceneObject);
    }

    /// <summary>
    /// Height of a grid holding <paramref name="entries"/> cells in <paramref name="columns"/> columns:
    /// cellHeight × (n div c + n mod c) + <paramref name="margin"/>. The remainder is added as whole rows
    /// (the designer's formula), so 5 cells in 3 columns take 3 cell heights, not 2.
    /// </summary>
    public static float GridHeight(int entries, int columns, float cellHeight, float margin)
    {
        int c = Math.Max(1, columns);
        return cellHeight * (float)(entries / c + entries % c) + margin;
    }

    /// <summary>Sets the container's height from its grid layout, keeping its width; nothing without a grid.</summary>
    public static void FitGridHeight(RectTransform container, int entries, float margin = 210f) =>
        Fit(container, entries, margin, (n, c, h, m) => GridHeight(n, c, h, m));

    /// <summary>
    /// Sets the container's height to its grid's rows, cellHeight × ⌈n / c⌉ + <paramref name="margin"/> (at
    /// least one row), for a list whose length the player decides (the custom levels).
    /// </summary>
    public static void FitGridRows(RectTransform container, int entries, float margin = 210f) =>
        Fit(container, entries, margin, (n, c, h, m) => h * Math.Max(1, (n + Math.Max(1, c) - 1) / Math.Max(1, c)) + m);

    static void Fit(RectTransform container, int entries, float margin, Func<int, int, float, float, float> height)
    {
        var grid = container.SceneObject.GetComponent<GridLayoutGroup>();
        if (grid == null)
        {
            Log.Warning($"The row container '{container.SceneObject.Path}' has no grid layout; its height is left alone.");
            return;
        }
        container.SetSizeWithCurrentAnchors(1, height(entries, grid.ColumnCount(entries), grid.CellSize.Y, margin));
    }
}
