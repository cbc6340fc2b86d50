using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Templates.Menu;

/// <summary>
/// The front end's widgets in the game's look (the interface kit's plates and cyan buttons), with what
/// the desktop adds: buttons light up under the mouse and every button clicks through the sound registry.
/// </summary>
internal sealed class MenuWidgets
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Color Dim = new(0.01f, 0.02f, 0.04f, 0.78f);
    public static readonly Color Body = new(0.78f, 0.86f, 0.93f);
    public static readonly Color Gold = new(1f, 0.82f, 0.3f);

    /// <summary>Hover brightens, a press darkens, a disabled button fades.</summary>
    public static readonly ColorBlock Tints = new()
    {
        Normal = new Color(0.8f, 0.8f, 0.8f, 1f),
        Highlighted = new Color(1.2f, 1.2f, 1.2f, 1f),
        Pressed = new Color(0.6f, 0.6f, 0.6f, 1f),
        Disabled = new Color(0.45f, 0.45f, 0.45f, 0.6f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    /// <summary>For the faint frames over the level cards: the frame grows bright under the mouse.</summary>
    public static readonly ColorBlock CardTints = new()
    {
        Normal = Color.White,
        Highlighted = new Color(1.3f, 1.3f, 1.3f, 2.4f),
        Pressed = new Color(1f, 1f, 1f, 2.8f),
        Disabled = new Color(1f, 1f, 1f, 0f),
        ColorMultiplier = 1f,
        FadeDuration = 0.08f,
    };

    public readonly InterfaceKit Kit = new();

    Sprite? _crystal, _lock, _frame, _plate;

    public Sprite Crystal => _crystal ??= Sprite.Create(MenuPictures.Crystal(64), default, "Crystal");
    public Sprite Lock => _lock ??= Sprite.Create(MenuPictures.Padlock(96), default, "Lock");
    public Sprite Frame => _frame ??= Sprite.Create(MenuPictures.Frame(64, 5), new Vector4(14, 14, 14, 14), "Picked frame");
    public Sprite Plate => _plate ??= Sprite.Create(UiKit.RoundedPanelTexture(64, 14, 0.82f, "Card plate"), new Vector4(16, 16, 16, 16), "Card plate");

    /// <summary>A button with a label, hover tints and the click sound.</summary>
    public Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size, Color tint)
    {
        var button = Kit.Button(parent, name, label, anchor, offset, size, tint);
        return Dress(button);
    }

    /// <summary>Gives a button the menu's tints and its click sound.</summary>
    public static Button Dress(Button button)
    {
        button.Colors = Tints;
        return InterfaceClicks.Give(button);
    }

    /// <summary>
    /// A panel's plate, drawn twice over itself so that it is all but opaque: the menu's title and
    /// buttons behind a panel do not show through the text on it.
    /// </summary>
    public Image PanelPlate(Transform parent, Vector2 size)
    {
        Kit.Panel(parent, "Backing", Centre, Vector2.Zero, size).RaycastTarget = false;
        return Kit.Panel(parent, "Plate", Centre, Vector2.Zero, size);
    }

    /// <summary>A full-screen dark layer that swallows presses meant for what lies under it.</summary>
    public Image Dimmer(Transform parent, string name, Color color)
    {
        var rt = Kit.Fill(parent, name);
        var img = rt.SceneObject.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = true;
        return img;
    }

    /// <summary>A message over a dimmed screen: a plate, a title, a line of text, and its buttons added by the caller. Starts hidden.</summary>
    public SceneObject Message(Transform parent, string name, string title, string text, Color titleColor, Vector2 size)
    {
        var dim = Dimmer(parent, name, new Color(0f, 0f, 0f, 0.55f));
        PanelPlate(dim.Transform, size);
        Kit.Text(dim.Transform, "Title", title, Centre, new Vector2(0, size.Y * 0.5f - 80), new Vector2(size.X - 60, 90), 60, titleColor);
        var line = Kit.Text(dim.Transform, "Text", text, Centre, new Vector2(0, 10), new Vector2(size.X - 100, 140), 34, Body);
        line.Font = null; // the regular face reads better in sentences
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>
    /// The panels' entrance, their animator's default state: the dark layer fades in while the panel rises
    /// into place and grows to full size.
    /// </summary>
    public static Animator Entrance(SceneObject root, string dimmerPath, float dimAlpha)
    {
        const float t = 0.3f;
        var show = new AnimationClip("Panel show")
            .SetCurve("", AnimatedProperty.AnchoredPositionY, AnimationCurve.EaseInOut(0f, -70f, t, 0f))
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 0.94f, t, 1f))
            .SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 0.94f, t, 1f))
            .SetCurve(dimmerPath, AnimatedProperty.ColorA, AnimationCurve.EaseInOut(0f, 0f, t, dimAlpha));
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController(root.Name) { DefaultState = "Show" }.AddState("Show", show);
        return animator;
    }

    /// <summary>The loading panel: a dark layer, a faint ring and two bright arcs that turn against each other, and a label.</summary>
    public SceneObject Loading(Transform parent, out SceneObject bar1, out SceneObject bar2)
    {
        var dim = Dimmer(parent, "LoadingBarPanel", new Color(0.01f, 0.02f, 0.04f, 0.97f)); // the question under it no longer reads through
        Kit.Image(dim.Transform, "Track", Centre, new Vector2(0, 30), new Vector2(220, 220), new Color(0.35f, 0.9f, 1f, 0.5f), Kit.RingSprite());
        bar1 = Kit.Image(dim.Transform, "LoadingBar1", Centre, new Vector2(0, 30), new Vector2(220, 220), InterfaceKit.Accent, Kit.ArcSprite()).SceneObject;
        bar2 = Kit.Image(dim.Transform, "LoadingBar2", Centre, new Vector2(0, 30), new Vector2(170, 170), new Color(1f, 0.6f, 0.25f), Kit.ArcSprite()).SceneObject;
        Kit.Text(dim.Transform, "Label", "LOADING", Centre, new Vector2(0, -130), new Vector2(600, 60), 42, Body);
        dim.SceneObject.SetActive(false);
        return dim.SceneObject;
    }

    /// <summary>A crystal and a number side by side under a horizontal layout; returns the number's text.</summary>
    public Text CoinLine(Transform parent, string name, Vector2 anchor, Vector2 offset, float height)
    {
        var line = Kit.Rect(parent, name, anchor, offset, new Vector2(360, height));
        var layout = line.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 12;
        layout.ChildAlignment = TextAnchor.MiddleRight;
        layout.ChildControlWidth = true;
        var icon = Kit.Image(line.Transform, "Crystal", Centre, Vector2.Zero, new Vector2(height, height), Color.White, Crystal);
        var e = icon.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = height;
        e.MinWidth = height;
        var amount = Kit.Text(line.Transform, "Amount", "0", Centre, Vector2.Zero, new Vector2(200, height), height * 0.8f, Gold, TextAnchor.MiddleLeft);
        amount.Wrap = false;
        return amount;
    }
}
