namespace Nestbreaker.Engine.Interface;

/// <summary>Sizes its own rectangle to what its layout or widget needs (a scroll view's content that grows with its rows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit;
    public FitMode VerticalFit;

    internal void Fit()
    {
        var rt = WidgetUtil.EnsureRect(SceneObject);
        for (int axis = 0; axis < 2; axis++)
        {
            var mode = axis == 0 ? HorizontalFit : VerticalFit;
            if (mode == FitMode.Unconstrained) continue;
            float size = mode == FitMode.MinSize ? LayoutUtil.Min(rt, axis) : LayoutUtil.Preferred(rt, axis);
            rt.SetSizeWithCurrentAnchors(axis, size);
        }
    }
}
