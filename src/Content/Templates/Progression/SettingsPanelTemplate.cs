/*
 * Assembles the interface that pauses a level, in code, and hands its pieces to one PanelSettings
 * component as field references; what the buttons do is not decided here. Build creates a canvas,
 * switches it off, fills it from top to bottom and switches it on as its last act. Setting rows
 * come from SettingRowsTemplate and the further pages from SettingsPagesTemplate, whose results
 * are copied back into the same component. Dimmer, Muted and SelectedSprite also serve those
 * sibling templates, so a change to them shows on their pages too.
 */
using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Content.Templates.Progression;

/// <summary>
/// The pause button of a level and the panels behind it: settings (graphics quality, the two look
/// speeds, privacy, rating, more games, restart, main menu, resume, and "MORE" for the second page of
/// desktop settings, <see cref="SettingsMorePageTemplate"/>), the confirmation for restart and
/// main menu, the loading overlay and the three rewarded-video notices. Each panel is a dimmed screen
/// that swallows presses; the canvas lies above the outcome panels.
/// </summary>
public static class SettingsPanelTemplate
{
    /// <summary>
    /// Has to stay greater than OutcomePanels.SortingOrder, which is 20, for these panels to cover
    /// the mission results.
    /// </summary>
    public const int SortingOrder = 30;

    /// <summary>
    /// Used as the anchor of nearly everything here, so positions are offsets from the middle of
    /// the parent, with y growing upwards: on the 900-high plate, 450 is the top edge and -450 the
    /// bottom.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    internal static readonly Color Muted = new(0.75f, 0.85f, 0.9f);

    /// <summary>The size of the pages' plates: it fits a 4:3 screen at the canvas's width and leaves the page's edge clear.</summary>
    public static readonly Vector2 PlateSize = new(1600, 900);

    /// <summary>
    /// Returns the component with its canvas already active. The camera goes both to the quality
    /// setting and, through the pages, to the second page's levelCamera.
    /// </summary>
    public static PanelSettings Build(Transform parent, Camera camera)
    {
        var kit = new InterfaceKit();
        var canvas = kit.Canvas("Settings", parent, SortingOrder);
        canvas.SceneObject.AddComponent<CanvasFitInside>().canvas = canvas; // the pages fit 4:3 and 21:9 screens too
        // Inactive while it is built, so the panel's Awake sees every field set.
        canvas.SceneObject.SetActive(false);
        var settings = canvas.SceneObject.AddComponent<PanelSettings>();
        settings.levelsRegister = Registers.Levels;
        settings.qualityCamera = [camera];
        var root = canvas.Transform;

        // Sits directly on the canvas and not in a panel, so hiding the panels leaves it in place.
        settings.buttonShowSettings = PauseButton(kit, root);

        // The controls hint of the first level, once.
        // On a dark plate under the top widgets, clear of the weapons in hand, so it reads over any level.
        var hint = kit.Image(root, "ControlsHint", new Vector2(0.5f, 1f), new Vector2(0, -215), new Vector2(960, 76), new Color(0.02f, 0.04f, 0.07f, 0.8f));
        var hintLine = kit.Text(hint.Transform, "Line", GameControls.HintLine(), Centre, Vector2.Zero, new Vector2(960, 76), 40, Color.White);
        // Starts hidden; FirstTimeHint, on the canvas object, holds the reference needed to show
        // it.
        hint.SceneObject.SetActive(false);
        var firstTime = canvas.SceneObject.AddComponent<FirstTimeHint>();
        firstTime.hint = hint.SceneObject;
        firstTime.hintText = hintLine;
        firstTime.levelsRegister = Registers.Levels;

        // The settings panel: the quality and look-speed rows from their declarations, then the pages,
        // the store links and the ways out.
        var panel = Dimmer(kit, root, "PanelSettings", new Color(0.01f, 0.03f, 0.05f, 0.6f));
        kit.Panel(panel.Transform, "Plate", Centre, Vector2.Zero, PlateSize);
        kit.Text(panel.Transform, "Title", "PAUSED", Centre, new Vector2(0, 370), new Vector2(1000, 100), 76, InterfaceKit.Accent);
        // Its x follows the plate's width: 1600 / 2 - 65 = 735, so the 90-wide button ends 20
        // units inside the right edge. Its y is a plain number, as are the other buttons'
        // positions, so a new PlateSize means going through them by hand.
        var close = kit.Button(panel.Transform, "ButtonClose", "X", Centre, new Vector2(PlateSize.X / 2 - 65, 380), new Vector2(90, 90), InterfaceKit.Danger);

        // Leaves 60 units free on both sides: titles start at -740 and take 340, and controls run
        // from -400 over 1140 units to 740.
        var rows = new SettingRowsTemplate(kit, panel.Transform, -PlateSize.X / 2 + 60, 340, PlateSize.X - 120 - 340, 80, 36);
        // The quality row sits a little higher than the sliders' spacing, for its note under it.
        var quality = (SettingChoiceRow)rows.Row(DesktopSettings.GraphicQuality, 275);
        // Row picks the row type from the kind of declaration and returns the base type, so these
        // casts hold only while both sensitivities are slider settings and the quality is a choice
        // setting. Another kind would throw while the level's interface is being built.
        settings.freeLookSensitivity = ((SettingSliderRow)rows.Row(DesktopSettings.FreeLookSensitivity, 145)).slider;
        settings.aimSensitivity = ((SettingSliderRow)rows.Row(DesktopSettings.AimSensitivity, 45)).slider;
        settings.graphicQualityButtons = quality.choices;
        // Kept in the same order as graphicQualityButtons, so one index fits both arrays. The text
        // is found by the child name "Label", which the kit's buttons must keep.
        settings.graphicQualityTexts = [.. quality.choices!.Select(b => b.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!)];
        settings.qualitySelected = quality.choiceSelected;
        settings.qualityDeselected = quality.choiceDeselected;
        settings.qualitySelectedColor = quality.choiceSelectedColor;
        settings.qualityDeselectedColor = quality.choiceDeselectedColor;
        // Built copies the list at this moment, so a row added to this template further down would
        // be missing from firstPageRows.
        settings.firstPageRows = rows.Built;

        // This line of two buttons and the lines of three and four below it share the plate's
        // width: 700 wide at ±370 leaves a gap of 40, 460 at ±490 and 0 leaves 30, and 350 at ±185
        // and ±555 leaves 20.
        settings.buttonMore = kit.Button(panel.Transform, "ButtonMore", "MORE SETTINGS", Centre, new Vector2(-370, -75), new Vector2(700, 90), InterfaceKit.Accent);
        settings.buttonControls = kit.Button(panel.Transform, "ButtonControls", "CONTROLS", Centre, new Vector2(370, -75), new Vector2(700, 90), InterfaceKit.Accent);

        settings.gdprButton = kit.Button(panel.Transform, "ButtonPrivacy", "PRIVACY", Centre, new Vector2(-490, -185), new Vector2(460, 90), InterfaceKit.Accent);
        settings.gdprButtonText = settings.gdprButton.Transform.Find("Label")!.SceneObject.GetComponent<Text>();
        // Read from the finished label instead of written as a number, so it follows the size the
        // kit gives its buttons.
        settings.privacyPolicyFontSize = settings.gdprButtonText!.FontSize;
        settings.buttonRateUs = kit.Button(panel.Transform, "ButtonRateUs", "RATE US", Centre, new Vector2(0, -185), new Vector2(460, 90), InterfaceKit.Accent);
        settings.buttonMoreGames = kit.Button(panel.Transform, "ButtonMoreGames", "MORE GAMES", Centre, new Vector2(490, -185), new Vector2(460, 90), InterfaceKit.Accent);

        settings.buttonRestart = kit.Button(panel.Transform, "ButtonRestart", "RESTART", Centre, new Vector2(-555, -335), new Vector2(350, 110), InterfaceKit.Danger);
        settings.buttonMainMenu = kit.Button(panel.Transform, "ButtonMainMenu", "MAIN MENU", Centre, new Vector2(-185, -335), new Vector2(350, 110), InterfaceKit.Danger);
        settings.buttonQuit = kit.Button(panel.Transform, "ButtonQuit", "QUIT GAME", Centre, new Vector2(185, -335), new Vector2(350, 110), InterfaceKit.Danger);
        var resume = kit.Button(panel.Transform, "ButtonResume", "RESUME", Centre, new Vector2(555, -335), new Vector2(350, 110), InterfaceKit.Success);
        settings.buttonCloseSettings = [close, resume];
        settings.panelSettings = panel;

        // Passing the panel as first page is what marks the pages as in a level: the second page
        // then gets a resume button, and its X closes everything instead of going back. The
        // behaviours join PanelSettings on the canvas object, which is still inactive.
        var pages = SettingsPagesTemplate.Build(kit, root, canvas.SceneObject, panel, camera, out var pageCloses);
        settings.pages = pages;
        // The page builders fill these fields of SettingsPages while Build runs, so they can be
        // copied only after it has returned.
        settings.panelMore = pages.morePanel;
        settings.morePage = pages.morePage;
        settings.buttonMoreBack = pages.moreBack;
        settings.panelControls = pages.controlsPanel;
        // Extends the array set above with the pages' own closing buttons; the first assignment
        // must come before this one or the first page's X and resume are lost.
        settings.buttonCloseSettings = [.. settings.buttonCloseSettings, .. pageCloses];

        // The confirmation for restart and main menu.
        var message = Dimmer(kit, root, "PanelMessage", new Color(0f, 0f, 0f, 0.55f));
        kit.Panel(message.Transform, "Plate", Centre, Vector2.Zero, new Vector2(900, 460));
        kit.Text(message.Transform, "Title", "ARE YOU SURE?", Centre, new Vector2(0, 120), new Vector2(860, 90), 64, InterfaceKit.Accent);
        kit.Text(message.Transform, "Hint", "Progress in this level will be lost.", Centre, new Vector2(0, 30), new Vector2(860, 50), 34, Muted);
        settings.buttonYes = kit.Button(message.Transform, "ButtonYes", "YES", Centre, new Vector2(-200, -120), new Vector2(320, 110), InterfaceKit.Danger);
        settings.buttonNo = [kit.Button(message.Transform, "ButtonNo", "NO", Centre, new Vector2(200, -120), new Vector2(320, 110), InterfaceKit.Success)];
        settings.panelMessage = message;

        // The three rewarded-video notices.
        var notAvailable = Notice(kit, root, "PanelRewardNotAvailable", "NO VIDEO AVAILABLE", "Check your connection and try again.");
        settings.buttonRewardNotAvailableTryAgain = kit.Button(notAvailable.Transform, "ButtonTryAgain", "TRY AGAIN", Centre, new Vector2(-200, -120), new Vector2(340, 110), InterfaceKit.Accent);
        settings.buttonRewardNotAvailableCancel = kit.Button(notAvailable.Transform, "ButtonCancel", "CANCEL", Centre, new Vector2(200, -120), new Vector2(340, 110), InterfaceKit.Danger);
        settings.panelRewardNotAvailable = notAvailable;

        var reward = Notice(kit, root, "PanelReward", "REWARD RECEIVED", "Your ammunition has been refilled.");
        settings.panelRewardOkButton = kit.Button(reward.Transform, "ButtonOk", "OK", Centre, new Vector2(0, -120), new Vector2(340, 110), InterfaceKit.Success);
        settings.panelReward = reward;

        var skipped = Notice(kit, root, "VideoSkippedNoRewardPanel", "VIDEO SKIPPED", "No reward this time.");
        settings.videoSkippedNoRewardOkButton = kit.Button(skipped.Transform, "ButtonOk", "OK", Centre, new Vector2(0, -120), new Vector2(340, 110), InterfaceKit.Accent);
        settings.videoSkippedNoRewardPanel = skipped;

        // The loading overlay: two arcs turning opposite ways over a dark screen.
        var loading = kit.Fill(root, "LoadingBarPanel");
        var shade = loading.SceneObject.AddComponent<Image>();
        shade.Color = new Color(0.01f, 0.02f, 0.04f, 0.92f);
        shade.RaycastTarget = true;
        kit.Image(loading.Transform, "Track", Centre, Vector2.Zero, new Vector2(220, 220), new Color(0.35f, 0.9f, 1f, 0.6f), kit.RingSprite());
        // Only the two objects are handed over; the turning happens elsewhere. This arc has the
        // size of the ring behind it, 220, and the second, at 160, runs 30 units further in.
        settings.loadingBar1 = kit.Image(loading.Transform, "LoadingBar1", Centre, Vector2.Zero, new Vector2(220, 220), InterfaceKit.Accent, kit.ArcSprite()).SceneObject;
        settings.loadingBar2 = kit.Image(loading.Transform, "LoadingBar2", Centre, Vector2.Zero, new Vector2(160, 160), new Color(0.7f, 1f, 1f), kit.ArcSprite()).SceneObject;
        kit.Text(loading.Transform, "Label", "LOADING", Centre, new Vector2(0, -180), new Vector2(600, 60), 40, Muted);
        settings.loadingBarPanel = loading.SceneObject;

        // Must remain the last step: any field assigned after it would come too late for Awake.
        canvas.SceneObject.SetActive(true);
        return settings;
    }

    /// <summary>
    /// Anchored to the top right corner of the canvas, so the offsets count leftwards and down from
    /// there.
    /// </summary>
    static Button PauseButton(InterfaceKit kit, Transform root)
    {
        var button = kit.Button(root, "ButtonShowSettings", "", new Vector2(1, 1), new Vector2(-460, -95), new Vector2(110, 110), new Color(0.06f, 0.1f, 0.14f, 0.8f));
        // The label is empty and two bars draw the pause sign: 18 wide at -16 and 16, they cover
        // -25 to -7 and 7 to 25, leaving a gap of 14.
        foreach (float x in new[] { -16f, 16f })
            kit.Image(button.Transform, x < 0 ? "BarLeft" : "BarRight", Centre, new Vector2(x, 0), new Vector2(18, 58), InterfaceKit.Accent);
        return button;
    }

    /// <summary>
    /// Adds no buttons, because the notices differ in them; the caller puts them at y -120, where a
    /// height of 110 reaches from -175 to -65, between the text and the plate's lower edge at -230.
    /// </summary>
    static SceneObject Notice(InterfaceKit kit, Transform root, string name, string title, string text)
    {
        var panel = Dimmer(kit, root, name, new Color(0f, 0f, 0f, 0.55f));
        kit.Panel(panel.Transform, "Plate", Centre, Vector2.Zero, new Vector2(960, 460));
        kit.Text(panel.Transform, "Title", title, Centre, new Vector2(0, 120), new Vector2(900, 90), 60, InterfaceKit.Accent);
        kit.Text(panel.Transform, "Text", text, Centre, new Vector2(0, 30), new Vector2(900, 50), 34, Muted);
        return panel;
    }

    /// <summary>
    /// The full-size image takes the presses, so nothing beneath it reacts while the panel shows.
    /// It comes back inactive, to be filled by the caller and shown later by a behaviour. Unlike
    /// the Dimmer of OutcomePanels, it adds no PanelCursorRelease.
    /// </summary>
    internal static SceneObject Dimmer(InterfaceKit kit, Transform parent, string name, Color color)
    {
        var rt = kit.Fill(parent, name);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = true;
        rt.SceneObject.SetActive(false);
        return rt.SceneObject;
    }

    /// <summary>
    /// Kept for the whole run, because SettingRowsTemplate asks for the sprite once per row,
    /// whatever the row's kind, and all of them can share one texture.
    /// </summary>
    static Sprite? _selected;

    // The chosen quality level's button: a bright plate.
    internal static Sprite SelectedSprite()
    {
        if (_selected != null) return _selected;
        var t = new Texture(8, 8, "Quality selected") { Wrap = TextureWrap.Clamp, Mipmaps = false };
        // All 64 pixels get the same colour, so the plate looks even at any button size; Apply
        // comes after the loop to take over the finished pixels in one go.
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, new Color(0.35f, 0.9f, 1f));
        t.Apply();
        return _selected = Sprite.Create(t, default, "Quality selected");
    }
}
