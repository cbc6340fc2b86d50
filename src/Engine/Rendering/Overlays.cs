namespace Nestbreaker.Engine;

/// <summary>
/// The 2D drawers the renderer calls after the 3D scene and its screen effects. Engine systems that
/// implement <see cref="IOverlayDrawer"/> are drawn without registering; anything else adds itself here.
/// All are called in <see cref="IOverlayDrawer.OverlayOrder"/> order.
/// </summary>
public static class Overlays
{
    static readonly StaticSlot<List<IOverlayDrawer>> RegisteredSlot = StaticSlot<List<IOverlayDrawer>>.Fresh(() => new());

    static List<IOverlayDrawer> Registered => RegisteredSlot.Value;

    /// <summary>The registered drawers, sorted by order (stable for equal orders).</summary>
    public static IReadOnlyList<IOverlayDrawer> Drawers => Registered;

    public static void Add(IOverlayDrawer drawer)
    {
        if (Registered.Contains(drawer)) return;
        int i = Registered.Count;
        while (i > 0 && Registered[i - 1].OverlayOrder > drawer.OverlayOrder) i--;
        Registered.Insert(i, drawer);
    }

    public static void Remove(IOverlayDrawer drawer) => Registered.Remove(drawer);
}
