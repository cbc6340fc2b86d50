using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>What one entry of the interface's draw list does.</summary>
internal enum UiDrawKind : byte { Rect, Triangles, Text, PushClip, PopClip }

/// <summary>One entry of the interface's draw list, in screen pixels (origin bottom-left, y up).</summary>
internal struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Texture? Texture;
    public Color Color;
    /// <summary>Rect: the rectangle; PushClip: the clip; Text: the line's box.</summary>
    public Rect Rect;
    /// <summary>Rect: the texture coordinates.</summary>
    public Rect Uv;
    /// <summary>Triangles: first vertex and vertex count in the list's vertex arrays; Text: first character and length.</summary>
    public int Start, Count;
    public Text? Text;
    public Font? Font;
    public float FontSize;
    /// <summary>The graphic that made the entry.</summary>
    public Graphic? Source;

    public readonly Vector2 TextPosition => new(Rect.X, Rect.Y);
}
