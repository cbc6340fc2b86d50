namespace Nestbreaker.Engine.Interface;

/// <summary>Places the children from left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    private protected override int MainAxis => 0;
}
