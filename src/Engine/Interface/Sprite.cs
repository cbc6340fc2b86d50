using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A part of a texture used by images: its rectangle in texture pixels (origin bottom-left) and
/// the borders, in pixels, that stay unstretched when the image is drawn as a nine-slice panel.
/// </summary>
public sealed class Sprite : SharedAsset
{
    public Sprite(Texture texture, Rect rect, Vector4 border = default, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Border = new Vector4(Math.Max(0, border.X), Math.Max(0, border.Y), Math.Max(0, border.Z), Math.Max(0, border.W));
        PixelsPerUnit = pixelsPerUnit > 0 && float.IsFinite(pixelsPerUnit) ? pixelsPerUnit : 100f;
        Name = name.Length > 0 ? name : texture.Name;
    }

    /// <summary>A sprite over the whole texture.</summary>
    public static Sprite Create(Texture texture, Vector4 border = default, string name = "") =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), border, 100f, name);

    public Texture Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels, origin at the texture's bottom-left.</summary>
    public Rect Rect { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Texture pixels per canvas unit times 100: at 100 one pixel is one canvas unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>Texture coordinates of the sprite's rectangle (0-1, origin bottom-left).</summary>
    public Rect Uv => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Size in canvas units when drawn at its native size.</summary>
    public Vector2 NativeSize => new(Rect.Width * 100f / PixelsPerUnit, Rect.Height * 100f / PixelsPerUnit);
}
