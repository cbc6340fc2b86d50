using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>How a surface looks: base colour and picture, emissive glow, transparency, sides and shininess.</summary>
public sealed class Material : SharedAsset
{
    public Material(string name = "") => Name = name;

    public Material(Color baseColor, Texture? texture = null, string name = "")
    {
        Name = name;
        BaseColor = baseColor;
        Texture = texture;
    }

    /// <summary>Multiplies the picture (alpha is the opacity of transparent materials).</summary>
    public Color BaseColor { get; set; } = Color.White;

    public Texture? Texture { get; set; }

    /// <summary>Repeats of the picture over the mesh's 0-1 coordinates.</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    public Vector2 TextureOffset { get; set; }

    /// <summary>Light the surface gives off itself, added after lighting (and caught by bloom). Black for none.</summary>
    public Color EmissiveColor { get; set; } = Color.Black;

    /// <summary>Optional picture that masks the emissive colour.</summary>
    public Texture? EmissiveTexture { get; set; }

    /// <summary>Blended over what is behind it, drawn after opaque objects, farthest first.</summary>
    public bool Transparent { get; set; }

    /// <summary>With <see cref="Transparent"/>: adds light instead of covering (glows, flashes).</summary>
    public bool Additive { get; set; }

    /// <summary>Both faces are drawn and lit.</summary>
    public bool TwoSided { get; set; }

    /// <summary>Ignores lights and fog effects on shading: the base colour shows as it is.</summary>
    public bool Unlit { get; set; }

    /// <summary>Strength of the highlight, 0 (matte) to 1.</summary>
    public float Specular { get; set; } = 0.3f;

    /// <summary>Sharpness of the highlight (a Phong exponent).</summary>
    public float Shininess { get; set; } = 32f;

    /// <summary>
    /// Fine grain over the surface seen close up, 0 (none) to 1: the renderer lays a fine world-sized
    /// pattern over the picture within a few units of the camera, so a wall the player stands against
    /// shows its surface instead of its picture stretched into a blur. Lit materials only.
    /// </summary>
    public float DetailStrength
    {
        get => _detail;
        set => _detail = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    float _detail;

    /// <summary>Sort key of this material for the renderer's draw order; a clone gets its own.</summary>
    public int RenderId => _renderId;

    [NonSerialized] int _renderId = RenderIds.Next();

    /// <summary>A copy with its own settings that shares the pictures.</summary>
    public Material Clone(string? name = null)
    {
        var m = (Material)MemberwiseClone();
        m._renderId = RenderIds.Next();
        if (name != null) m.Name = name;
        return m;
    }
}
