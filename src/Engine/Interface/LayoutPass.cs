namespace Nestbreaker.Engine.Interface;

/// <summary>
/// One pass over the canvases' trees: each object's rectangle first, then its size fitter, layout groups and
/// scroll views, then its children. Graphics that catch hits join the hit list (with the mask clipping them),
/// and, when drawing, every visible graphic builds its commands into the draw list between the masks' clips.
/// </summary>
internal sealed class LayoutPass(UiDrawList drawList, HitTargets targets)
{
    readonly Stack<Rect> _clipStack = new();

    public void Run(List<Canvas> canvases, bool draw)
    {
        targets.Clear();
        drawList.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.IsAlive() || !c.IsActiveAndEnabled) continue;
            c.UpdateGeometry();
            _clipStack.Clear();
            Visit(c.Transform, c.ScaleFactor, draw);
        }
    }

    void Visit(Transform t, float scale, bool draw)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o._destroyed) return;
        var comps = o._components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r._destroyed) { rt = r; break; }
        if (rt != null && !rt._isCanvasRoot)
        {
            rt.Sync();
            rt.Apply();
        }
        // The object's own size first, then its content, then its children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.LayoutChildren();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollRect s && s.IsActiveAndEnabled) s.KeepInBounds();

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.Visible) draw = false;

        bool clipped = _clipStack.Count > 0;
        Rect clip = clipped ? _clipStack.Peek() : default;
        bool pushed = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.IsActiveAndEnabled && rt != null)
            {
                var r = rt.ScreenRect;
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
                pushed = true;
                break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (draw) g.Build(drawList, scale);
            if (g.RaycastTarget) targets.Add(new HitTarget(g, _clipStack.Count > 0, _clipStack.Count > 0 ? _clipStack.Peek() : default));
        }
        if (pushed)
        {
            _clipStack.Push(clip);
            if (draw) drawList.PushClip(clip);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], scale, draw);
        if (pushed)
        {
            _clipStack.Pop();
            if (draw) drawList.PopClip();
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
