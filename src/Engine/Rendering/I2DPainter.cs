using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Draws flat shapes over the finished 3D picture, in screen pixels with the origin at the
/// bottom-left and y up. Texture coordinates are (0,0) at a picture's bottom-left. Calls are drawn
/// in the order made; later ones cover earlier ones.
/// </summary>
public interface I2DPainter
{
    /// <summary>Size of the drawing area in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>A solid rectangle (alpha blends).</summary>
    void FillRect(Rect rect, Color color);

    /// <summary>Part of a picture (<paramref name="uv"/>, 0-1 coordinates) stretched over a rectangle and tinted.</summary>
    void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint);

    /// <summary>Triangles, three corners each, with texture coordinates (ignored without a texture); for radial fills and rotated pictures.</summary>
    void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint);

    /// <summary>
    /// Text whose box has its bottom-left corner at <paramref name="position"/>; <paramref name="size"/> is the
    /// line height in pixels. Lines break at '\n' and go downwards from the top of the box.
    /// </summary>
    void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color);

    /// <summary>Width and height in pixels of the box <see cref="DrawText"/> would fill.</summary>
    Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size);

    /// <summary>Clips later drawing to a rectangle (intersected with the current clip) until the matching <see cref="PopScissor"/>.</summary>
    void PushScissor(Rect rect);

    void PopScissor();
}
