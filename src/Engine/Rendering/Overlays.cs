namespace Nestbreaker.Engine;

/// <summary>
/// The 2D drawers the renderer calls after the 3D scene and its screen effects. Engine systems that
/// implement <see cref="IOverlayDrawer"/> are drawn without registering; anything else adds itself here.
/// All are called in <see cref="IOverlayDrawer.OverlayOrder"/> order.
/// </summary>
public static class Overlays
{
    static readonly List<IOverlayDrawer> _drawers = new();

    /// <summary>The registered drawers, sorted by order (stable for equal orders).</summary>
    public static IReadOnlyList<IOverlayDrawer> Drawers => _drawers;

    public static void Add(IOverlayDrawer drawer)
    {
        if (_drawers.Contains(drawer)) return;
        int i = _drawers.Count;
        while (i > 0 && _drawers[i - 1].OverlayOrder > drawer.OverlayOrder) i--;
        _drawers.Insert(i, drawer);
    }

    public static void Remove(IOverlayDrawer drawer) => _drawers.Remove(drawer);

    internal static void Reset() => _drawers.Clear();
}
