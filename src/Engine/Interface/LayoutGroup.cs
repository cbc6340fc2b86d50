using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Base of the layouts that place the active children of their object. A layout runs in every
/// interface pass while it is enabled, so switching it off freezes the children where they are
/// and switching it on lays them out again (for example after a text changed its width).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding;

    /// <summary>Where the children sit when they take less room than there is.</summary>
    public TextAnchor ChildAlignment = TextAnchor.UpperLeft;

    [NonSerialized] internal readonly List<RectTransform> _children = new();

    /// <summary>Places the children now (the interface also does it in each pass).</summary>
    public void LayoutNow()
    {
        if (IsActiveAndEnabled) LayoutChildren();
    }

    internal abstract void LayoutChildren();

    /// <summary>The size the layout needs on an axis (0 width, 1 height), padding included.</summary>
    public abstract float PreferredSize(int axis);

    /// <summary>The active children that take part, in sibling order.</summary>
    internal List<RectTransform> CollectChildren()
    {
        _children.Clear();
        var kids = Transform._children;
        for (int i = 0; i < kids.Count; i++)
        {
            var o = kids[i].SceneObject;
            if (!o.ActiveSelf || o._destroyed) continue;
            var rt = o.GetComponent<RectTransform>();
            if (rt == null || LayoutUtil.Ignored(o)) continue;
            _children.Add(rt);
        }
        return _children;
    }

    internal RectTransform OwnRect => WidgetUtil.EnsureRect(SceneObject);

    /// <summary>Alignment on an axis as a fraction: 0 left or top, 0.5 centre, 1 right or bottom.</summary>
    internal float Alignment(int axis) => axis == 0 ? ((int)ChildAlignment % 3) * 0.5f : ((int)ChildAlignment / 3) * 0.5f;

    /// <summary>Places a child by its top-left corner, measured from the parent's top-left, and optionally sizes it.</summary>
    internal static void Place(RectTransform child, float x, float yFromTop, float width, float height, bool setWidth, bool setHeight)
    {
        var top = new Vector2(0f, 1f);
        child.SetAnchors(top, top);
        var sd = child.SizeDelta;
        if (setWidth) sd.X = width;
        if (setHeight) sd.Y = height;
        child.SizeDelta = sd;
        var size = child.Size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(x + pivot.X * size.X, -yFromTop - (1f - pivot.Y) * size.Y);
    }
}
