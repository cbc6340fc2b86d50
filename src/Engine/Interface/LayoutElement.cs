namespace Nestbreaker.Engine.Interface;

/// <summary>Overrides the sizes a layout gives a child; a negative value leaves that size to the widget.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout of the parent skips this child entirely.</summary>
    public bool IgnoreLayout;

    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;

    /// <summary>Share of the space left over that this child takes (0 none).</summary>
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}
