using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using static Nestbreaker.Content.Building.UiKit;

namespace Nestbreaker.Content.Templates;

/// <summary>
/// The in-level display of the player, laid out for 1920x1080: health (icon, number and bar) at the
/// top left, the ammunition gauge with the spare packs at the top right, a crosshair, the
/// no-ammunition warning, the free-ammunition panel that slides in from the right, the red damage
/// overlay, the fire button at the bottom right and the movement joystick at the bottom left (both
/// hidden while the player uses keys, the locked mouse or a gamepad).
/// </summary>
public static class PlayerDisplay
{
    /// <summary>Colours the screenshot checks look for.</summary>
    public static readonly Color HealthGreen = new(0.25f, 0.9f, 0.45f);
    public static readonly Color AmmoAmber = new(1f, 0.7f, 0.15f);
    public static readonly Color FireRed = new(0.92f, 0.22f, 0.16f);
    public static readonly Color Frame = new(0.06f, 0.1f, 0.14f, 0.72f);
    static readonly Color Cyan = new(0.55f, 0.95f, 1f);

    static Sprite? _disc, _ring, _panel, _vignette;

    static Sprite Disc => _disc ??= Sprite.Create(DiscTexture(128, 0f, "Display disc"), default, "Display disc");
    static Sprite Ring => _ring ??= Sprite.Create(DiscTexture(128, 0.74f, "Display ring"), default, "Display ring");
    static Sprite Panel => _panel ??= Sprite.Create(RoundedPanelTexture(48, 12, 0.82f, "Display panel"), new Vector4(14, 14, 14, 14), "Display panel");
    static Sprite Vignette => _vignette ??= Sprite.Create(VignetteTexture(256, "Damage vignette"), default, "Damage vignette");

    /// <summary>Builds the display under <paramref name="parent"/> and wires it into the player's behaviours.</summary>
    public static Canvas Build(Transform parent, PlayerController player)
    {
        var canvasObj = new SceneObject("Display", parent);
        var canvas = canvasObj.AddComponent<Canvas>();
        var root = canvasObj.Transform;

        // Under everything else: the red flash when the player is hurt.
        var damage = Stretch(Node("DamageOverlay", root));
        var damageImage = Img(damage, new Color(0.85f, 0.05f, 0.03f, 0f), Vignette);
        damageImage.RaycastTarget = false;
        var damageAnimator = damage.SceneObject.AddComponent<Animator>();
        damageAnimator.Controller = new AnimatorController("Damage overlay") { DefaultState = "Idle" }
            .AddState("Idle", new AnimationClip("Idle").SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Constant(0f)))
            // The flash goes back to Idle when it is over, so that the next hit, which only asks for
            // "Damage" (a state asked for again while current does not start over), flashes too.
            .AddState(new AnimatorState("Damage", new AnimationClip("Damage").SetCurve("", AnimatedProperty.ColorA,
                new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.06f, 0.7f), new Keyframe(0.7f, 0f))))
            { NextState = "Idle" });
        player.damageAnimator = damageAnimator;

        Crosshair(root);

        // Health: a cross icon, the health as a big number, and a bar with the number on it.
        var health = Place(Node("Health", root), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(520, 110));
        health.Pivot = new Vector2(0, 1);
        Img(health, Frame, Panel, ImageType.Sliced).RaycastTarget = false;
        var icon = Place(Node("Icon", health.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(64, 64));
        Img(Place(Node("Bar H", icon.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60, 20)), HealthGreen).RaycastTarget = false;
        Img(Place(Node("Bar V", icon.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 60)), HealthGreen).RaycastTarget = false;
        var big = Place(Node("HealthPercentText2", health.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(165, 0), new Vector2(120, 80));
        player.healthPercentText2 = Label(big, "100", 64, Color.White, TextAnchor.MiddleCenter, wrap: false);
        var barBack = Place(Node("HealthBarBack", health.Transform), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(150, 0), new Vector2(-330, 44));
        Img(barBack, new Color(0.12f, 0.05f, 0.05f, 0.9f), Panel, ImageType.Sliced).RaycastTarget = false;
        var bar = Img(Stretch(Node("HealthBar", barBack.Transform)), HealthGreen);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        player.healthBar = bar;
        player.healthPercentText = Label(Stretch(Node("HealthPercentText", barBack.Transform)), "100", 32, Color.White, TextAnchor.MiddleCenter, wrap: false);

        // Ammunition: a ring that empties with the pack in use, the spare packs in its middle.
        var ammo = Place(Node("Ammo", root), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(330, 170));
        ammo.Pivot = new Vector2(1, 1);
        Img(ammo, Frame, Panel, ImageType.Sliced).RaycastTarget = false;
        var gauge = Place(Node("Gauge", ammo.Transform), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-90, 0), new Vector2(140, 140));
        Img(gauge, new Color(0.2f, 0.18f, 0.12f, 0.9f), Ring).RaycastTarget = false;
        var fill = Img(Stretch(Node("AmmoFill", gauge.Transform)), AmmoAmber, Ring);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Radial360;
        fill.FillOrigin = 2;
        fill.RaycastTarget = false;
        player.ammoFill = fill;
        player.ammoPacksText = Label(Stretch(Node("AmmoPacksText", gauge.Transform)), "5", 56, Color.White, TextAnchor.MiddleCenter, wrap: false);
        Label(Place(Node("AmmoLabel", ammo.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(85, 18), new Vector2(150, 50)),
            "AMMO", 40, AmmoAmber, TextAnchor.MiddleCenter, wrap: false);
        Label(Place(Node("PacksLabel", ammo.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(85, -28), new Vector2(150, 40)),
            "PACKS", 28, new Color(0.75f, 0.8f, 0.85f), TextAnchor.MiddleCenter, wrap: false);

        var noAmmo = Place(Node("NoAmmoText", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(600, 70));
        Label(noAmmo, "NO AMMO", 58, FireRed, TextAnchor.MiddleCenter, wrap: false);
        noAmmo.SceneObject.SetActive(false);
        player.noAmmoText = noAmmo.SceneObject;

        FreeAmmoPanel(root, player);

        // The movement joystick over the lower left of the screen.
        player.joystick = Joystick(root, new Vector2(0.4f, 0.55f), new Vector2(250, 240), new Vector2(280, 280),
            new Color(0.6f, 0.95f, 1f, 0.35f), Ring, new Color(0.75f, 0.97f, 1f, 0.75f), Disc, 0.08f);

        var fire = FireButton(root);

        // The joystick and the fire button hide while the player plays with keys, the locked mouse or a pad.
        var visibility = canvasObj.AddComponent<TouchControlsVisibility>();
        visibility.joystick = player.joystick.SceneObject;
        visibility.fireButton = fire;
        return canvas;
    }

    static void Crosshair(Transform root)
    {
        var cross = Place(Node("Crosshair", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 44));
        var c = new Color(Cyan.R, Cyan.G, Cyan.B, 0.85f);
        // A dark rim under each stroke keeps the mark readable over bright sand and lit walls.
        var rim = new Color(0f, 0.05f, 0.1f, 0.6f);
        var arms = new[]
        {
            ("Left", new Vector2(-15, 0), new Vector2(14, 3)), ("Right", new Vector2(15, 0), new Vector2(14, 3)),
            ("Top", new Vector2(0, 15), new Vector2(3, 14)), ("Bottom", new Vector2(0, -15), new Vector2(3, 14)),
        };
        foreach (var (name, pos, size) in arms)
            Img(Place(Node(name + " rim", cross.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size + new Vector2(4, 4)), rim).RaycastTarget = false;
        Img(Place(Node("Dot rim", cross.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(9, 9)), rim, Disc).RaycastTarget = false;
        foreach (var (name, pos, size) in arms)
            Img(Place(Node(name, cross.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), pos, size), c).RaycastTarget = false;
        Img(Place(Node("Dot", cross.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(5, 5)), c, Disc).RaycastTarget = false;
    }

    static void FreeAmmoPanel(Transform root, PlayerController player)
    {
        const float shownX = -260f, hiddenX = 320f;
        var panel = Place(Node("FreeAmmoPanel", root), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(hiddenX, 60), new Vector2(440, 250));
        Img(panel, new Color(0.08f, 0.12f, 0.17f, 0.92f), Panel, ImageType.Sliced);
        Label(Place(Node("Title", panel.Transform), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -40), new Vector2(400, 50)),
            "OUT OF AMMO", 40, AmmoAmber, TextAnchor.MiddleCenter, wrap: false);
        Label(Place(Node("Offer", panel.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(400, 40)),
            "Watch a video for 5 packs", 28, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleCenter, wrap: false);
        var buttonRt = Place(Node("FreeAmmoButton", panel.Transform), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 55), new Vector2(300, 70));
        Img(buttonRt, new Color(0.15f, 0.55f, 0.3f), Panel, ImageType.Sliced);
        player.freeAmmoButton = buttonRt.SceneObject.AddComponent<Button>();
        Label(Stretch(Node("Label", buttonRt.Transform)), "FREE AMMO", 34, Color.White, TextAnchor.MiddleCenter, wrap: false);

        var animator = panel.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Free ammo panel") { DefaultState = "Hidden" }
            .AddState("Hidden", new AnimationClip("Hidden").SetCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.Constant(hiddenX)))
            .AddState("Show", new AnimationClip("Show").SetCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.EaseInOut(0f, hiddenX, 0.35f, shownX)))
            .AddState("Hide", new AnimationClip("Hide").SetCurve("", AnimatedProperty.AnchoredPositionX, AnimationCurve.EaseInOut(0f, shownX, 0.35f, hiddenX)));
        player.freeAmmoPanel = animator;
    }

    static SceneObject FireButton(Transform root)
    {
        var fire = Place(Node("FireButton", root), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-270, 250), new Vector2(230, 230));
        Img(fire, new Color(FireRed.R, FireRed.G, FireRed.B, 0.85f), Disc);
        Img(Place(Node("Rim", fire.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)),
            new Color(1f, 0.75f, 0.7f, 0.8f), Ring).RaycastTarget = false;
        Label(Stretch(Node("Label", fire.Transform)), "FIRE", 50, Color.White, TextAnchor.MiddleCenter, wrap: false);
        var pulse = new AnimationClip("Pulsate", loop: true)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1.12f), new Keyframe(0.9f, 1f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.45f, 1.12f), new Keyframe(0.9f, 1f)));
        var idle = new AnimationClip("Idle")
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Constant(1f))
            .SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(1f));
        var animator = fire.SceneObject.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Fire button") { DefaultState = "Idle" }.AddState("Idle", idle).AddState("Pulsate", pulse);
        var button = fire.SceneObject.AddComponent<ShootButton>();
        button.buttonAnimator = animator;
        return fire.SceneObject;
    }

    /// <summary>Clear in the middle, solid towards the edges.</summary>
    static Texture VignetteTexture(int size, string name)
    {
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Mathf.Clamp01((d - 0.45f) / 0.75f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }
}
