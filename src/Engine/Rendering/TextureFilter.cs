namespace Nestbreaker.Engine;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum TextureFilter
{
    /// <summary>Nearest pixel: crisp, blocky.</summary>
    Point,
    /// <summary>Linear between pixels.</summary>
    Bilinear,
    /// <summary>Linear between pixels and between mip levels.</summary>
    Trilinear,
}
