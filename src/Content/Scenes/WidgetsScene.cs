/*
 * Builds a single screen of interface widgets in code and wires them to one WidgetsHud. Build
 * makes the shared sprites, then a canvas, then the groups from left to right and along the
 * bottom; Place, Node, Img, Label and Joystick come from UiKit, and the local Button helper makes
 * the captioned buttons. The widgets that change at run time are kept in locals until the end,
 * where they are handed to the hud before the Play and Fire buttons are connected to it. Positions
 * are in units of a 1920x1080 layout, so sizes given here depend on one another.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Demos;
using static Nestbreaker.Content.Building.UiKit;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// Every interface widget on one screen: buttons (one disabled), a toggle, a slider with its value,
/// a pulsating fire button, a scrolling grid of cells, filled bars and a radial gauge, a nine-slice
/// panel, a row that lays out around a changing number, a loading spinner and the movement
/// joystick (W/A/S/D and the arrows move it too). Laid out for 1920x1080 and scaled to the window.
/// </summary>
public static class WidgetsScene
{
    public const string Name = "Widgets";

    /// <summary>Colours the screenshot test looks for.</summary>
    public static readonly Color Background = new(0.05f, 0.07f, 0.1f);
    /// <summary>
    /// Also colours the slider's fill, the level bar and the inner loading ring, so a change here
    /// reaches beyond the buttons.
    /// </summary>
    public static readonly Color ButtonBlue = new(0.15f, 0.45f, 0.85f);
    public static readonly Color FireRed = new(0.9f, 0.2f, 0.15f);
    public static readonly Color HealthGreen = new(0.2f, 0.8f, 0.3f);
    /// <summary>
    /// Shared by the gauge, the outer loading ring and the coin icon.
    /// </summary>
    public static readonly Color GaugeOrange = new(1f, 0.6f, 0.1f);
    /// <summary>
    /// The grid darkens this colour by column; only the right-hand column uses it unscaled.
    /// </summary>
    public static readonly Color CellTeal = new(0.1f, 0.6f, 0.6f);

    public static void Build()
    {
        var panelTex = RoundedPanelTexture(48, 12, 0.86f, "Panel");
        // Borders of 14 on a 48-pixel texture leave a middle of 20 pixels to stretch, so corners
        // keep their shape on panels and buttons of any larger size.
        var panel = Sprite.Create(panelTex, new Vector4(14, 14, 14, 14), "Panel");
        var disc = Sprite.Create(DiscTexture(128, 0f, "Disc"), default, "Disc");
        var ring = Sprite.Create(DiscTexture(128, 0.78f, "Ring"), default, "Ring");

        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var root = canvas.Transform;

        // Made first so that it is drawn beneath the rest, since later siblings are drawn over
        // earlier ones.
        var bg = Stretch(Node("Background", root));
        Img(bg, Background);

        var title = Place(Node("Title", root), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(1200, 80));
        // With the pivot on the top edge, the offset of -30 is measured to the title's top, not to
        // its middle.
        title.Pivot = new Vector2(0.5f, 1f);
        Label(title, "Nestbreaker widgets", 64, Color.White, TextAnchor.UpperCenter);

        // ---- left column: buttons, toggle, slider ----
        var left = Place(Node("Controls", root), new Vector2(0, 1), new Vector2(0, 1), new Vector2(80, -150), new Vector2(520, 560));
        // The pivot moves to the top left corner, so the panel's corner lies at 80, -150 and its
        // 560 of height runs down from there, ending 370 above the bottom of the layout.
        left.Pivot = new Vector2(0, 1);
        Img(left, new Color(0.12f, 0.15f, 0.2f), panel, ImageType.Sliced);
        // The column sets the children's widths, which is why the rows below give 0 as their width
        // and state a height of their own. Those heights, 90 + 50 + 90 + 70 + 60, and four gaps of
        // 24 make 456, which fits the 500 left inside the padding. Check this sum before adding a
        // row.
        var column = left.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(30, 30, 30, 30);
        column.Spacing = 24;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;

        var play = Button(left.Transform, "Play", panel, ButtonBlue, "Play");
        var counter = Label(Node("Clicks", left.Transform), "Clicks: 0", 40, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleLeft);
        counter.RectTransform.SizeDelta = new Vector2(0, 50);
        var disabled = Button(left.Transform, "Disabled", panel, ButtonBlue, "Disabled");
        disabled.Interactable = false;

        var toggleRt = Node("Toggle", left.Transform);
        toggleRt.SizeDelta = new Vector2(0, 70);
        var box = Place(Node("Box", toggleRt.Transform), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(35, 0), new Vector2(60, 60));
        Img(box, new Color(0.85f, 0.88f, 0.95f), panel, ImageType.Sliced);
        var check = Place(Node("Check", box.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 34));
        // The tick ignores presses so that it does not get in front of the toggle's own surfaces.
        Img(check, HealthGreen).RaycastTarget = false;
        // Anchored to the whole row, the offset of 50 and size of -100 work out to 100 off the
        // left and nothing off the right. The box ends at 65, so the text starts clear of it.
        var toggleLabel = Place(Node("Label", toggleRt.Transform), new Vector2(0, 0), new Vector2(1, 1), new Vector2(50, 0), new Vector2(-100, 0));
        Label(toggleLabel, "Sound on", 40, Color.White, TextAnchor.MiddleLeft);
        var toggle = toggleRt.SceneObject.AddComponent<Toggle>();
        // TargetGraphic is the part that reacts to pointer states, while Graphic is the tick that
        // shows the on state.
        toggle.TargetGraphic = box.GetComponent<Image>();
        toggle.Graphic = check.GetComponent<Image>();
        Img(toggleRt, Color.Clear); // catches presses over the label too

        var sliderRt = Node("Sensitivity", left.Transform);
        sliderRt.SizeDelta = new Vector2(0, 60);
        // The offsets leave 20 free at the left and 140 at the right. The value takes the last 100
        // of that, so 40 remains between track and number.
        var track = Place(Node("Track", sliderRt.Transform), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(-160, 16));
        track.Pivot = new Vector2(0.5f, 0.5f);
        Img(track, new Color(0.25f, 0.28f, 0.35f), panel, ImageType.Sliced);
        var fillArea = Stretch(Node("Fill Area", track.Transform));
        var fill = Stretch(Node("Fill", fillArea.Transform));
        Img(fill, ButtonBlue, panel, ImageType.Sliced).RaycastTarget = false;
        var handleArea = Stretch(Node("Handle Area", track.Transform));
        var handle = Node("Handle", handleArea.Transform);
        handle.SizeDelta = new Vector2(44, 28);
        Img(handle, Color.White, disc);
        var value = Place(Node("Value", sliderRt.Transform), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(100, 50));
        // Written to agree with the slider's starting value of 0.5 set below; keep the two in
        // step.
        var valueText = Label(value, "0.50", 36, Color.White, TextAnchor.MiddleRight);
        // The slider sits on the track, not on the row, because the fill and handle areas are
        // children of the track and stretch with it. Both rects are assigned before Value so that
        // they exist when the value is set.
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.Value = 0.5f;
        slider.TargetGraphic = handle.GetComponent<Image>();

        // ---- middle: a scrolling grid ----
        var scrollRt = Place(Node("Scroll View", root), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(560, 560));
        Img(scrollRt, new Color(0.1f, 0.12f, 0.16f), panel, ImageType.Sliced);
        // Stretched over the scroll panel and 30 smaller both ways, which leaves a margin of 15 on
        // all sides and a window of 530 by 530 for the mask.
        var viewport = Place(Node("Viewport", scrollRt.Transform), Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-30, -30));
        viewport.SceneObject.AddComponent<RectMask>();
        var content = Node("Content", viewport.Transform);
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        // Fixed by its top edge, so the content grows downwards as the fitter below gives it
        // height and the first row stays at the top.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(160, 120);
        grid.Spacing = new Vector2(10, 10);
        // Three columns of 160, two gaps of 10 and the padding come to 520, within the viewport's
        // 530. Changing cell size, spacing or count means doing this sum again.
        grid.ConstraintCount = 3;
        grid.Padding = new RectOffset(10, 10, 10, 10);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Takes the height from the grid: 15 cells make 5 rows, so 5 * 120 + 4 * 10 + 20 = 660.
        // That is 130 more than the viewport shows, which is what gives the view something to
        // scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 15; i++)
        {
            var cell = Node("Cell " + (i + 1), content.Transform);
            // Brightness by column: 0.75, 0.875 and 1. Dividing by 2f keeps the fraction; an
            // integer division would give 0 for the middle column.
            float shade = 0.75f + 0.25f * ((i % 3) / 2f);
            Img(cell, new Color(CellTeal.R * shade, CellTeal.G * shade, CellTeal.B * shade), panel, ImageType.Sliced);
            cell.SceneObject.AddComponent<Button>();
            var n = Stretch(Node("Number", cell.Transform));
            var t = Label(n, "", 44, Color.White, TextAnchor.MiddleCenter);
            t.SetNumber(i + 1);
        }
        var scroll = scrollRt.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = viewport;

        // ---- right column: fills, gauge, coins ----
        var right = Place(Node("Status", root), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-80, -150), new Vector2(560, 520));
        right.Pivot = new Vector2(1, 1);
        right.AnchoredPosition = new Vector2(-80, -150);
        Img(right, new Color(0.12f, 0.15f, 0.2f), panel, ImageType.Sliced);

        // Stretched across the panel and 60 narrower, which leaves 30 free on both sides.
        var healthBack = Place(Node("Health", right.Transform), new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -70), new Vector2(-60, 44));
        Img(healthBack, new Color(0.2f, 0.1f, 0.1f), panel, ImageType.Sliced);
        var healthFill = Stretch(Node("Fill", healthBack.Transform));
        var health = Img(healthFill, HealthGreen);
        health.Type = ImageType.Filled;
        health.FillMethod = FillMethod.Horizontal;
        health.FillAmount = 0.7f;
        health.RaycastTarget = false;

        // Gauge, loading rings and level bar are all centred 260 below the panel's top, which
        // lines them up. From the left they cover 40 to 260, 285 to 375 and 440 to 500 of the 560
        // width.
        var gaugeBack = Place(Node("Gauge", right.Transform), new Vector2(0, 1), new Vector2(0, 1), new Vector2(150, -260), new Vector2(220, 220));
        Img(gaugeBack, new Color(0.2f, 0.22f, 0.28f), ring).RaycastTarget = false;
        var gauge = Img(Stretch(Node("Fill", gaugeBack.Transform)), GaugeOrange, ring);
        gauge.Type = ImageType.Filled;
        gauge.FillMethod = FillMethod.Radial360;
        gauge.FillOrigin = 2;
        gauge.FillAmount = 0.65f;
        gauge.RaycastTarget = false;
        // Matches the gauge's starting fill of 0.65.
        var ammo = Label(Stretch(Node("Ammo", gaugeBack.Transform)), "65", 56, Color.White, TextAnchor.MiddleCenter);

        var vbar = Place(Node("Level", right.Transform), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-90, -260), new Vector2(60, 220));
        Img(vbar, new Color(0.2f, 0.22f, 0.28f), panel, ImageType.Sliced);
        var level = Img(Stretch(Node("Fill", vbar.Transform)), ButtonBlue);
        level.Type = ImageType.Filled;
        level.FillMethod = FillMethod.Vertical;
        level.FillAmount = 0.4f;

        var spinner = Place(Node("Loading", right.Transform), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-230, -260), new Vector2(90, 90));
        var bar1 = Img(Stretch(Node("loadingBar1", spinner.Transform)), GaugeOrange, ring);
        bar1.Type = ImageType.Filled;
        bar1.FillMethod = FillMethod.Radial360;
        bar1.FillAmount = 0.3f;
        // At 56 across it fits inside the outer ring of 90, so both stay visible.
        var bar2 = Img(Place(Node("loadingBar2", spinner.Transform), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56)), ButtonBlue, ring);
        bar2.Type = ImageType.Filled;
        bar2.FillMethod = FillMethod.Radial360;
        bar2.FillAmount = 0.3f;
        var spin = spinner.SceneObject.AddComponent<WidgetsSpinner>();
        spin.Bar1 = bar1.Transform;
        spin.Bar2 = bar2.Transform;

        var coins = Place(Node("Coins", right.Transform), new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 55), new Vector2(-60, 70));
        var row = coins.SceneObject.AddComponent<HorizontalLayoutGroup>();
        // The row takes its children's widths from what they ask for, so the 10 given as width to
        // the two labels is just a placeholder, and "coins" shifts along as the number gets
        // longer.
        row.ChildControlWidth = true;
        row.Spacing = 16;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        var coinIcon = Node("Icon", coins.Transform);
        coinIcon.SizeDelta = new Vector2(60, 60);
        Img(coinIcon, GaugeOrange, disc);
        // Pins the icon to 60 wide, to match its height, now that the row decides widths.
        coinIcon.SceneObject.AddComponent<LayoutElement>().PreferredWidth = 60;
        var amount = Node("Amount", coins.Transform);
        amount.SizeDelta = new Vector2(10, 60);
        var amountText = Label(amount, "500", 52, Color.White, TextAnchor.MiddleLeft);
        // Without wrapping, the label asks for the width of its whole number on one line instead
        // of breaking it in its narrow rect.
        amountText.Wrap = false;
        var unit = Node("Unit", coins.Transform);
        unit.SizeDelta = new Vector2(10, 60);
        Label(unit, "coins", 40, new Color(0.7f, 0.75f, 0.8f), TextAnchor.MiddleLeft).Wrap = false;

        // ---- bottom: joystick and fire button ----
        // The stick takes presses in the lower-left corner, below the controls panel.
        var stick = Joystick(root, new Vector2(0.35f, 0.33f), new Vector2(230, 210), new Vector2(260, 260),
            new Color(1f, 1f, 1f, 0.35f), ring, new Color(1f, 1f, 1f, 0.8f), disc, 0.1f);
        var stickText = Label(Place(Node("Stick", root), new Vector2(0, 0), new Vector2(0, 0), new Vector2(520, 80), new Vector2(400, 50)),
            "", 34, new Color(0.8f, 0.85f, 0.9f), TextAnchor.MiddleLeft);

        var fire = Place(Node("Fire", root), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-250, 210), new Vector2(220, 220));
        Img(fire, FireRed, disc);
        var fireButton = fire.SceneObject.AddComponent<Button>();
        Label(Stretch(Node("Label", fire.Transform)), "FIRE", 48, Color.White, TextAnchor.MiddleCenter);
        // One beat lasts 0.8 seconds: the button swells to 1.12 and fades to 0.75, then returns.
        // The first and last keys are equal so that the loop has no jump, and the empty path
        // addresses the animator's own object.
        var pulse = new AnimationClip("Pulsate", loop: true)
            .SetCurve("", AnimatedProperty.LocalScaleX, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.12f), new Keyframe(0.8f, 1f)))
            .SetCurve("", AnimatedProperty.LocalScaleY, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 1.12f), new Keyframe(0.8f, 1f)))
            .SetCurve("", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.4f, 0.75f), new Keyframe(0.8f, 1f)));
        // Holds the same three properties at 1. A switch away from the pulse at mid-beat would
        // otherwise have nothing to bring scale and alpha back to normal.
        var idle = new AnimationClip("Idle")
            .SetCurve("", AnimatedProperty.LocalScaleX, AnimationCurve.Constant(1f))
            .SetCurve("", AnimatedProperty.LocalScaleY, AnimationCurve.Constant(1f))
            .SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Constant(1f));
        // DefaultState refers to a state by name before it is added on the next line, so the two
        // spellings must agree.
        var fireStates = new AnimatorController("Fire button") { DefaultState = "Pulsate" };
        fireStates.AddState("Idle", idle).AddState("Pulsate", pulse);
        var fireAnimator = fire.SceneObject.AddComponent<Animator>();
        fireAnimator.Controller = fireStates;

        // The hud's references are filled in before its handlers are attached, so a press cannot
        // reach it half set up. A new widget that changes at run time needs its reference passed
        // here too.
        var hud = root.SceneObject.AddComponent<WidgetsHud>();
        hud.Joystick = stick;
        hud.StickText = stickText;
        hud.ClickText = counter;
        hud.Slider = slider;
        hud.SliderText = valueText;
        hud.Gauge = gauge;
        hud.AmmoText = ammo;
        hud.Health = health;
        hud.Coins = amountText;
        hud.CoinsRow = row;
        hud.FireAnimator = fireAnimator;
        play.OnClick.AddListener(hud.OnPlayPressed);
        fireButton.OnClick.AddListener(hud.OnFirePressed);
    }

    // ---- building helpers ----

    static Button Button(Transform parent, string name, Sprite sprite, Color color, string caption)
    {
        // Width 0 is deliberate: the column this is placed in sets the width, and only the height
        // of 90 counts.
        var rt = Node(name, parent);
        rt.SizeDelta = new Vector2(0, 90);
        Img(rt, color, sprite, ImageType.Sliced);
        var b = rt.SceneObject.AddComponent<Button>();
        Label(Stretch(Node("Label", rt.Transform)), caption, 44, Color.White, TextAnchor.MiddleCenter);
        return b;
    }
}
