using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// A picture laid on a surface (scorch marks, bullet holes, signs): a quad in its object's X-Y plane,
/// seen from the side its forward points away from, drawn over the surface behind it. Place it at
/// the surface with forward pointing into the surface.
/// </summary>
public sealed class Decal : Behaviour
{
    [NonSerialized] internal int _listSlot = -1;

    public Texture? Texture { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Width and height in world units (times the object's scale).</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>Adds light instead of covering (glowing marks).</summary>
    public bool Additive { get; set; }

    protected override void OnEnable() => RenderRegistry.Decals.Add(this);

    protected override void OnDisable() => RenderRegistry.Decals.Remove(this);
}
