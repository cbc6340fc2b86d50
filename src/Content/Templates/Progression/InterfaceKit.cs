using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// Builds the widgets of the loader, the menus and the in-level panels in one look:
/// dark translucent plates with a cyan rim, bright titles and cyan buttons. Make one per scene or
/// template: it keeps the pictures it made for reuse by that scene's widgets.
/// </summary>
internal sealed class InterfaceKit
{
    public static readonly Color Accent = new(0.35f, 0.9f, 1f);
    public static readonly Color Plate = new(0.03f, 0.06f, 0.1f, 0.88f);
    public static readonly Color Danger = new(1f, 0.3f, 0.22f);
    public static readonly Color Success = new(0.45f, 1f, 0.55f);

    Sprite? _ring, _arc, _panel, _button;
    Font? _bold;

    /// <summary>The game's bold face, for titles and labels.</summary>
    public Font Bold => _bold ??= new Font("fonts/DejaVuSans-Bold.ttf", 48, "DejaVuSans-Bold");

    /// <summary>A screen-space canvas; one canvas unit is one pixel of a 1920x1080 screen.</summary>
    public Canvas Canvas(string name, Transform? parent = null, int sortingOrder = 0)
    {
        var o = parent != null ? new SceneObject(name, parent) : new SceneObject(name);
        o.AddComponent<RectTransform>();
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rectangle anchored at a point of its parent (0..1 each way), its centre offset by <paramref name="offset"/>.</summary>
    public RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
        => UiKit.Place(UiKit.Node(name, parent), anchor, anchor, offset, size);

    /// <summary>A rectangle over the whole parent.</summary>
    public RectTransform Fill(Transform parent, string name) => UiKit.Stretch(UiKit.Node(name, parent));

    public Image Image(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, Sprite? sprite = null)
    {
        var img = UiKit.Img(Rect(parent, name, anchor, offset, size), color, sprite);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A framed plate (nine-sliced), for panels.</summary>
    public Image Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var img = Image(parent, name, anchor, offset, size, Color.White, PanelSprite());
        img.Type = ImageType.Sliced;
        img.RaycastTarget = true; // a panel swallows presses meant for what lies under it
        return img;
    }

    public Text Text(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = UiKit.Label(Rect(parent, name, anchor, offset, size), text, fontSize, color, alignment);
        t.Font = Bold;
        return t;
    }

    /// <summary>A button with a centred label; the caller binds its handler.</summary>
    public Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color tint)
    {
        var img = Image(parent, name, anchor, offset, size, tint, ButtonSprite());
        img.Type = ImageType.Sliced;
        img.RaycastTarget = true;
        var button = img.SceneObject.AddComponent<Button>();
        Text(img.Transform, "Label", label, new Vector2(0.5f, 0.5f), Vector2.Zero, size, size.Y * 0.42f, new Color(0.02f, 0.05f, 0.08f));
        return button;
    }

    /// <summary>A full ring, faint: the track of the loading indicator.</summary>
    public Sprite RingSprite() => _ring ??= Sprite.Create(RingTexture("Ring", 1f, 0.55f), default, "Ring");

    /// <summary>A bright arc of a third of a turn that fades along its length: a part of the loading indicator.</summary>
    public Sprite ArcSprite() => _arc ??= Sprite.Create(RingTexture("Arc", 1f / 3f, 1f), default, "Arc");

    static Texture RingTexture(string name, float turn, float alpha)
    {
        const int size = 128;
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy) / c;
                float band = 1f - MathF.Abs(r - 0.82f) / 0.12f;
                float a = Math.Clamp(band * 2f, 0f, 1f);
                float angle = (MathF.Atan2(dy, dx) / MathF.Tau + 1f) % 1f;
                if (turn < 1f) a *= angle < turn ? 0.25f + 0.75f * (angle / turn) : 0f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * alpha));
            }
        t.Apply();
        return t;
    }

    Sprite PanelSprite() => _panel ??= Sprite.Create(FrameTexture("Panel plate", Plate, Accent, 3), new Vector4(12, 12, 12, 12), "Panel plate");

    /// <summary>The plate every button of the kit is drawn with.</summary>
    public Sprite ButtonPlate => ButtonSprite();

    Sprite ButtonSprite() => _button ??= Sprite.Create(FrameTexture("Button plate", Color.White, new Color(1f, 1f, 1f, 0.6f), 2), new Vector4(10, 10, 10, 10), "Button plate");

    /// <summary>A small plate with a rim and cut corners, nine-sliced when drawn.</summary>
    static Texture FrameTexture(string name, Color fill, Color rim, int rimWidth)
    {
        const int size = 32, cut = 6;
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp, Mipmaps = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int ex = Math.Min(x, size - 1 - x), ey = Math.Min(y, size - 1 - y);
                bool outside = ex + ey < cut;
                bool edge = ex < rimWidth || ey < rimWidth || ex + ey < cut + rimWidth;
                t.SetPixel(x, y, outside ? Color.Clear : edge ? rim : fill);
            }
        t.Apply();
        return t;
    }
}
