namespace Nestbreaker.Engine.Desktop;

/// <summary>One blended draw: its kind, its index in that kind's registry list and its squared distance from the camera.</summary>
internal struct TransparentDraw
{
    public float DistanceSquared;
    public DrawableKind Kind;
    public int Index;
}
