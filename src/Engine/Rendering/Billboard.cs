using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>A picture at its object's position that always faces the camera (glows, markers, sprites).</summary>
public sealed class Billboard : Behaviour
{
    [NonSerialized] internal int _listSlot = -1;

    /// <summary>The picture; null draws a soft round glow.</summary>
    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Adds light instead of covering what is behind.</summary>
    public bool Additive { get; set; } = true;

    protected override void OnEnable() => RenderRegistry.Billboards.Add(this);

    protected override void OnDisable() => RenderRegistry.Billboards.Remove(this);
}
