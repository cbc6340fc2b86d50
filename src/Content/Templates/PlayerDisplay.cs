using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using static Nestbreaker.Content.Building.UiKit;

namespace Nestbreaker.Content.Templates;

/// <summary>
/// The in-level display of the player, laid out for 1920x1080: health (icon, bar and the number beside
/// it) at the top left; the weapon in hand (its name, the shots left in a gauge, the spare packs) and
/// the grenade in hand with how many are left at the top right; a crosshair; red glows at the screen's
/// edge towards what hit the player and an amber one towards an alien close by out of view; the
/// no-ammunition warning, the free-ammunition panel that slides in from the right, the red damage
/// overlay, the fire and grenade buttons at the bottom right and the movement joystick at the bottom
/// left (hidden while the player uses keys, the locked mouse or a gamepad).
/// </summary>
public static class PlayerDisplay
{
    /// <summary>Colours the screenshot checks look for.</summary>
    public static readonly Color HealthGreen = new(0.25f, 0.9f, 0.45f);
    public static readonly Color AmmoAmber = new(1f, 0.7f, 0.15f);
    /// <summary>
    /// Shared by the fire button and the NO AMMO warning, so a change here recolours both.
    /// </summary>
    public static readonly Color FireRed = new(0.92f, 0.22f, 0.16f);
    public static readonly Color Frame = new(0.06f, 0.1f, 0.14f, 0.72f);
    static readonly Color Cyan = new(0.55f, 0.95f, 1f);

    /// <summary>The grenade's mark on the display.</summary>
    public static readonly Color GrenadeGreen = new(0.55f, 0.85f, 0.35f);

    /// <summary>The objective marker's colour.</summary>
    public static readonly Color MarkerCyan = new(0.45f, 0.95f, 1f, 0.95f);

    /// <summary>The glow at the screen's edge towards whatever hit the player.</summary>
    public static readonly Color HitRed = new(1f, 0.16f, 0.1f, 0.95f);

    /// <summary>The pulsing glow towards an alien close by and out of view.</summary>
    public static readonly Color WarningAmber = new(1f, 0.62f, 0.1f, 0.9f);

    static Sprite? _disc, _ring, _panel, _vignette, _diamond;
    static Sprite[]? _arrows;

    static Sprite Disc => _disc ??= Sprite.Create(DiscTexture(128, 0f, "Display disc"), default, "Display disc");
    static Sprite Ring => _ring ??= Sprite.Create(DiscTexture(128, 0.74f, "Display ring"), default, "Display ring");
    static Sprite Panel => _panel ??= Sprite.Create(RoundedPanelTexture(48, 12, 0.82f, "Display panel"), new Vector4(14, 14, 14, 14), "Display panel");
    static Sprite Vignette => _vignette ??= Sprite.Create(VignetteTexture(256, "Damage vignette"), default, "Damage vignette");
    static Sprite Diamond => _diamond ??= Sprite.Create(DiamondTexture(64, "Display diamond"), default, "Display diamond");

    /// <summary>A glowing arrowhead in eight directions, index 0 pointing up, then clockwise.</summary>
    static Sprite[] Arrows => _arrows ??= Enumerable.Range(0, 8)
        .Select(i => Sprite.Create(ArrowTexture(96, i * 45f, $"Display arrow {i * 45}"), default, $"Display arrow {i * 45}")).ToArray();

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
        ObjectiveMark(root, canvasObj);
        HitMarks(root, canvasObj);

        // Health, shown once: a cross icon, the bar, and the health as a number beside it.
        var health = Place(Node("Health", root), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(520, 100));
        health.Pivot = new Vector2(0, 1);
        Img(health, Frame, Panel, ImageType.Sliced).RaycastTarget = false;
        var icon = Place(Node("Icon", health.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(55, 0), new Vector2(56, 56));
        Img(Place(Node("Bar H", icon.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(54, 18)), HealthGreen).RaycastTarget = false;
        Img(Place(Node("Bar V", icon.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18, 54)), HealthGreen).RaycastTarget = false;
        var barBack = Place(Node("HealthBarBack", health.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(245, 0), new Vector2(270, 40));
        Img(barBack, new Color(0.12f, 0.05f, 0.05f, 0.9f), Panel, ImageType.Sliced).RaycastTarget = false;
        var bar = Img(Stretch(Node("HealthBar", barBack.Transform)), HealthGreen);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.RaycastTarget = false;
        player.healthBar = bar;
        var number = Place(Node("HealthPercentText", health.Transform), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-62, 0), new Vector2(110, 80));
        player.healthPercentText = Label(number, "100", 54, Color.White, TextAnchor.MiddleCenter, wrap: false);

        // The weapon in hand: its name, the shots left in the pack in use in a ring that empties with
        // it, and the spare packs.
        var status = canvasObj.AddComponent<WeaponStatusDisplay>();
        var ammo = Place(Node("Ammo", root), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(340, 170));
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
        status.roundsText = Label(Stretch(Node("RoundsText", gauge.Transform)), "0", 50, Color.White, TextAnchor.MiddleCenter, wrap: false);
        status.weaponNameText = Label(Place(Node("WeaponName", ammo.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(100, 30), new Vector2(180, 56)),
            "", 40, AmmoAmber, TextAnchor.MiddleCenter, wrap: false);
        Label(Place(Node("PacksLabel", ammo.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(80, -32), new Vector2(130, 44)),
            "PACKS", 30, new Color(0.75f, 0.8f, 0.85f), TextAnchor.MiddleRight, wrap: false);
        player.ammoPacksText = Label(Place(Node("AmmoPacksText", ammo.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(180, -32), new Vector2(60, 44)),
            "5", 36, Color.White, TextAnchor.MiddleLeft, wrap: false);

        // The grenade in hand and how many are left, under the weapon.
        var grenades = Place(Node("Grenades", root), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -222), new Vector2(340, 66));
        grenades.Pivot = new Vector2(1, 1);
        Img(grenades, Frame, Panel, ImageType.Sliced).RaycastTarget = false;
        Img(Place(Node("GrenadeIcon", grenades.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(32, 0), new Vector2(30, 30)), GrenadeGreen, Disc).RaycastTarget = false;
        status.grenadeNameText = Label(Place(Node("GrenadeName", grenades.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(160, 0), new Vector2(210, 50)),
            "", 26, new Color(0.85f, 0.9f, 0.95f), TextAnchor.MiddleLeft, wrap: false);
        Label(Place(Node("Times", grenades.Transform), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-72, 0), new Vector2(30, 50)),
            "x", 28, new Color(0.75f, 0.8f, 0.85f), TextAnchor.MiddleCenter, wrap: false);
        status.grenadeCountText = Label(Place(Node("GrenadeCount", grenades.Transform), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-34, 0), new Vector2(50, 56)),
            "0", 40, Color.White, TextAnchor.MiddleCenter, wrap: false);
        status.grenadePanel = grenades.SceneObject;

        var noAmmo = Place(Node("NoAmmoText", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -130), new Vector2(600, 70));
        Label(noAmmo, "NO AMMO", 58, FireRed, TextAnchor.MiddleCenter, wrap: false);
        noAmmo.SceneObject.SetActive(false);
        player.noAmmoText = noAmmo.SceneObject;

        FreeAmmoPanel(root, player);

        // The movement joystick over the lower left of the screen.
        player.joystick = Joystick(root, new Vector2(0.4f, 0.55f), new Vector2(250, 240), new Vector2(280, 280),
            new Color(0.6f, 0.95f, 1f, 0.35f), Ring, new Color(0.75f, 0.97f, 1f, 0.75f), Disc, 0.08f);

        var fire = FireButton(root);
        var grenade = GrenadeButton(root);

        // The joystick and the touch buttons hide while the player plays with keys, the locked mouse or a pad.
        var visibility = canvasObj.AddComponent<TouchControlsVisibility>();
        visibility.joystick = player.joystick.SceneObject;
        visibility.fireButton = fire;
        visibility.grenadeButton = grenade;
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

    /// <summary>
    /// The objective marker: a diamond over the mission's next place with its name and distance under it,
    /// or an arrowhead at the screen's edge pointing the way.
    /// </summary>
    static void ObjectiveMark(Transform root, SceneObject canvasObj)
    {
        var marker = canvasObj.AddComponent<ObjectiveMarker>();
        marker.arrows = Arrows;
        var diamond = Place(Node("ObjectiveMark", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 48));
        Img(diamond, MarkerCyan, Diamond).RaycastTarget = false;
        var arrow = Place(Node("ObjectiveArrow", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90, 90));
        Img(arrow, MarkerCyan, Arrows[0]).RaycastTarget = false;
        var words = Place(Node("ObjectiveText", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(520, 44));
        marker.label = Label(words, "", 30, new Color(0.8f, 0.97f, 1f), TextAnchor.MiddleCenter, wrap: false);
        marker.marker = diamond;
        marker.edgeArrow = arrow;
        foreach (var o in new[] { diamond, arrow, words }) o.SceneObject.SetActive(false);
    }

    /// <summary>
    /// The arrowheads round the crosshair: four for the hits (one for each of the last hits, so hits from two
    /// sides show two), and the pulsing warning of an alien close by and out of view, with its words.
    /// </summary>
    static void HitMarks(Transform root, SceneObject canvasObj)
    {
        var hits = canvasObj.AddComponent<HitDirectionIndicator>();
        hits.color = HitRed;
        hits.arrows = Arrows;
        hits.marks = new RectTransform[4];
        for (int i = 0; i < hits.marks.Length; i++)
        {
            var mark = Place(Node($"HitMark{i}", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170, 170));
            Img(mark, HitRed, Arrows[0]).RaycastTarget = false;
            mark.SceneObject.SetActive(false);
            hits.marks[i] = mark;
        }

        var warning = canvasObj.AddComponent<CloseAlienWarning>();
        warning.arrows = Arrows;
        var glow = Place(Node("CloseAlienMark", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140));
        Img(glow, WarningAmber, Arrows[4]).RaycastTarget = false;
        warning.mark = glow;
        var words = Place(Node("CloseAlienText", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360, 50));
        warning.label = Label(words, "ALIEN CLOSE", 34, new Color(1f, 0.85f, 0.55f), TextAnchor.MiddleCenter, wrap: false);
        glow.SceneObject.SetActive(false);
        words.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Builds the offer panel, which stays active while hidden and is merely parked beyond the
    /// right edge; its animator slides it in and out. The player receives both the animator and the
    /// button.
    /// </summary>
    static void FreeAmmoPanel(Transform root, PlayerController player)
    {
        // Centre positions measured from the right screen edge, for a panel 440 wide. Shown, its
        // right side is at -260 + 220 = -40, a margin of 40; hidden, its left side is at 320 - 220
        // = 100, fully off the screen. A wider panel needs both values adjusted.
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
        // Show and Hide each begin where the other ends, so they play without a jump when each is
        // started after the other has finished. Hidden holds the same X the panel was placed at,
        // so it does not move when the animator starts.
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

    /// <summary>
    /// The grenade button, up and to the left of the fire button: a press throws the grenade in hand; its
    /// figure shows how many are left.
    /// </summary>
    static SceneObject GrenadeButton(Transform root)
    {
        var rt = Place(Node("GrenadeButton", root), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-520, 200), new Vector2(160, 160));
        var face = Img(rt, new Color(GrenadeGreen.R * 0.6f, GrenadeGreen.G * 0.6f, GrenadeGreen.B * 0.5f, 0.85f), Disc);
        Img(Place(Node("Rim", rt.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(140, 140)),
            new Color(0.85f, 1f, 0.7f, 0.8f), Ring).RaycastTarget = false;
        Label(Place(Node("Label", rt.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(150, 40)),
            "GRENADE", 26, Color.White, TextAnchor.MiddleCenter, wrap: false);
        var button = rt.SceneObject.AddComponent<GrenadeButton>();
        button.face = face;
        button.countText = Label(Place(Node("Count", rt.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -22), new Vector2(100, 50)),
            "0", 40, Color.White, TextAnchor.MiddleCenter, wrap: false);
        return rt.SceneObject;
    }

    /// <summary>
    /// A solid arrowhead pointing <paramref name="degrees"/> clockwise from up, with a soft glow round it.
    /// The picture's rows run from the top down.
    /// </summary>
    static Texture ArrowTexture(int size, float degrees, string name)
    {
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        float r = size * 0.5f, a = degrees * Mathf.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Into the arrow's own frame: u across it, v along it (up the picture when unturned).
                float px = (x + 0.5f - r) / r, py = (r - (y + 0.5f)) / r;
                float u = px * c - py * s, v = px * s + py * c;
                // The head: a wedge from the tip at v = 0.8 back to its wings at v = -0.2, notched in the middle.
                float half = (0.8f - v) * 0.85f;
                bool inside = v <= 0.8f && v >= -0.2f + MathF.Abs(u) * 0.45f && MathF.Abs(u) <= half;
                float edge = inside ? 0f : Distance(u, v);
                float alpha = inside ? 1f : Mathf.Clamp01(1f - edge / 0.25f) * 0.55f;
                t.SetPixel(x, y, new Color(1, 1, 1, alpha * alpha));
            }
        t.Apply();
        return t;

        // Roughly how far a point lies outside the head, for its glow.
        static float Distance(float u, float v)
        {
            float dv = v > 0.8f ? v - 0.8f : v < -0.2f ? -0.2f - v : 0f;
            float half = MathF.Max(0f, (0.8f - Math.Clamp(v, -0.2f, 0.8f)) * 0.85f);
            float du = MathF.Max(0f, MathF.Abs(u) - half);
            return MathF.Sqrt(du * du + dv * dv);
        }
    }

    /// <summary>A diamond outline with a solid middle, softly glowing.</summary>
    static Texture DiamondTexture(int size, string name)
    {
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = (MathF.Abs(x + 0.5f - r) + MathF.Abs(y + 0.5f - r)) / r; // 1 on the diamond's edge
                float a = d > 1f ? 0f : d > 0.78f ? 1f : d < 0.4f ? 0.9f : 0.25f;
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Clear in the middle, solid towards the edges.</summary>
    static Texture VignetteTexture(int size, string name)
    {
        // The pixels are white and differ only in alpha, so the image's tint decides the colour.
        var t = new Texture(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Adding 0.5 samples pixel centres, which keeps the picture symmetric: at size 256
                // the first and last columns give about -0.996 and +0.996.
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // Alpha is 0 up to a distance of 0.45 and full from 1.2. The middle of a side
                // (distance about 1) gives 0.55 / 0.75 = 0.73, squared to about 0.54, while the
                // corners (about 1.41) are clamped to 1. Squaring makes the inner edge start
                // gently.
                float a = Mathf.Clamp01((d - 0.45f) / 0.75f);
                t.SetPixel(x, y, new Color(1, 1, 1, a * a));
            }
        t.Apply();
        return t;
    }
}
