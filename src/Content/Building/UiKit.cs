using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Content.Building;

/// <summary>Small factories for interface widgets, shared by the scenes and templates that lay out screens in code.</summary>
internal static class UiKit
{
    /// <summary>A new object under <paramref name="parent"/> carrying only a rectangle.</summary>
    public static RectTransform Node(string name, Transform parent) => new SceneObject(name, parent).AddComponent<RectTransform>();

    /// <summary>Makes <paramref name="rt"/> cover its whole parent.</summary>
    public static RectTransform Stretch(RectTransform rt)
    {
        rt.Stretch();
        return rt;
    }

    /// <summary>Sets the anchors, size and anchored position of <paramref name="rt"/>, in that order.</summary>
    public static RectTransform Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        rt.SetAnchors(anchorMin, anchorMax);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An image on <paramref name="rt"/>'s object.</summary>
    public static Image Img(RectTransform rt, Color color, Sprite? sprite = null, ImageType type = ImageType.Simple)
    {
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.Sprite = sprite;
        img.Type = type;
        return img;
    }

    /// <summary>A text on <paramref name="rt"/>'s object, in the default face.</summary>
    public static Text Label(RectTransform rt, string text, float size, Color color, TextAnchor alignment, bool wrap = true)
    {
        var t = rt.SceneObject.AddComponent<Text>();
        t.TextValue = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Wrap = wrap;
        return t;
    }

    /// <summary>
    /// The movement joystick: a clear "Joystick" area from the lower-left corner of <paramref name="root"/> up to
    /// <paramref name="areaTop"/> (a fraction of the parent each way) that takes the presses, a "Base" ring placed from
    /// that corner and a 120-unit "Handle" disc in it.
    /// </summary>
    public static OnScreenJoystick Joystick(Transform root, Vector2 areaTop, Vector2 basePosition, Vector2 baseSize,
        Color baseColor, Sprite ring, Color handleColor, Sprite disc, float deadZone)
    {
        var stickArea = Place(Node("Joystick", root), new Vector2(0, 0), areaTop, Vector2.Zero, Vector2.Zero);
        stickArea.Pivot = Vector2.Zero;
        stickArea.AnchoredPosition = Vector2.Zero;
        Img(stickArea, Color.Clear);
        var stickBase = Place(Node("Base", stickArea.Transform), Vector2.Zero, Vector2.Zero, basePosition, baseSize);
        Img(stickBase, baseColor, ring).RaycastTarget = false;
        var stickHandle = Node("Handle", stickBase.Transform);
        stickHandle.SizeDelta = new Vector2(120, 120);
        Img(stickHandle, handleColor, disc).RaycastTarget = false;
        var stick = stickArea.SceneObject.AddComponent<OnScreenJoystick>();
        stick.Background = stickBase;
        stick.Handle = stickHandle;
        stick.DeadZone = deadZone;
        return stick;
    }

    /// <summary>A white disc, or a ring when <paramref name="hole"/> is the inner radius as a fraction.</summary>
    public static Texture DiscTexture(int size, float hole, string name)
    {
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
                float a = Mathf.Clamp01(r - d) * (hole > 0 ? Mathf.Clamp01(d - r * hole) : 1f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// A white rounded rectangle with a light rim for nine-slice panels; the inside is grey at
    /// <paramref name="innerShade"/>, so a tint shows a shade darker there than on the rim.
    /// </summary>
    public static Texture RoundedPanelTexture(int size, int radius, float innerShade, string name)
    {
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Max(0, MathF.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = MathF.Max(0, MathF.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01(radius - d + 0.5f);
                float edge = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                float shade = edge < 2 || d > radius - 2.5f ? 1f : innerShade;
                t.SetPixel(x, y, new Color(shade, shade, shade, a));
            }
        t.Apply();
        return t;
    }
}
