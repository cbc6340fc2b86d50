namespace Nestbreaker.Engine;

/// <summary>
/// A line (or lines) of text in the world, in its object's X-Y plane, read from the side its
/// forward points away from (put it on a wall with forward pointing into the wall).
/// </summary>
public sealed class TextLabel : Behaviour
{
    [NonSerialized] internal int _listSlot = -1;

    public string Text { get; set; } = "";

    public Font? Font { get; set; }

    /// <summary>Line height in world units.</summary>
    public float Size { get; set; } = 0.25f;

    public Color Color { get; set; } = Color.White;

    /// <summary>0 left-aligned at the object, 0.5 centred, 1 right-aligned.</summary>
    public float Alignment { get; set; } = 0.5f;

    protected override void OnEnable() => RenderRegistry.Labels.Add(this);

    protected override void OnDisable() => RenderRegistry.Labels.Remove(this);
}
