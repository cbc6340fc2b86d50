/*
 * Answers size queries about one child by scanning its components on each call, so nothing is
 * cached. A non-negative value from the child's LayoutElement wins. Failing that, minimum and
 * flexible sizes are 0, while the preferred size is measured from layout groups and widgets.
 */
namespace Nestbreaker.Engine.Interface;

/// <summary>Minimum, preferred and flexible sizes of a child as layouts see them.</summary>
internal static class LayoutUtil
{
    /// <summary>
    /// The first enabled element wins; a disabled one counts as absent, so its IgnoreLayout has no
    /// effect either.
    /// </summary>
    public static LayoutElement? Element(SceneObject o)
    {
        var comps = o._components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement e && e.IsActiveAndEnabled) return e;
        return null;
    }

    public static bool Ignored(SceneObject o) => Element(o)?.IgnoreLayout == true;

    /// <summary>The preferred size on an axis: a layout element's, a layout group's, the largest of the widgets', or the current size.</summary>
    public static float Preferred(RectTransform rt, int axis)
    {
        var o = rt.SceneObject;
        var e = Element(o);
        float v = e == null ? -1 : axis == 0 ? e.PreferredWidth : e.PreferredHeight;
        // Returned as it stands, even 0, without being raised to the minimum.
        if (v >= 0) return v;
        var comps = o._components;
        bool found = false;
        float best = 0;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) { best = MathF.Max(best, g.PreferredSize(axis)); found = true; }
            else if (comps[i] is Graphic gr && gr.IsActiveAndEnabled)
            {
                float p = axis == 0 ? gr.PreferredWidth : gr.PreferredHeight;
                // A widget reporting 0 or less doesn't count as found, whereas a layout group does
                // even at 0.
                if (p > 0) { best = MathF.Max(best, p); found = true; }
            }
        }
        // Measured sizes respect the minimum: a text 80 wide with MinWidth 120 gives 120.
        if (found) return MathF.Max(best, Min(rt, axis));
        var size = rt.Size;
        return axis == 0 ? size.X : size.Y;
    }

    public static float Min(RectTransform rt, int axis)
    {
        var e = Element(rt.SceneObject);
        float v = e == null ? -1 : axis == 0 ? e.MinWidth : e.MinHeight;
        return v >= 0 ? v : 0f;
    }

    public static float Flexible(RectTransform rt, int axis)
    {
        var e = Element(rt.SceneObject);
        float v = e == null ? -1 : axis == 0 ? e.FlexibleWidth : e.FlexibleHeight;
        return v >= 0 ? v : 0f;
    }
}
