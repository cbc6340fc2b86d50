/*
 * Builds the template of the level selection panel and hands its widgets to a PanelLevels
 * component by filling that component's fields. Build opens a GridPanelFrame, adds the card grid,
 * the page buttons and three dialogs over them, and closes the frame with the loading panel. Row
 * makes the card template separately, with its own PanelLevelsItem, while Question, Choice and
 * CloseButton put the two question dialogs together. Children are added in drawing order, so
 * moving a step also changes what covers what. No press handlers are attached here; the code only
 * stores references to the buttons.
 */
using System.Numerics;
using Nestbreaker.Content.Building;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Templates.Menu;

/// <summary>
/// The level selection panel of the menu: the five levels as cards in one row (picture, title, the
/// lock on locked ones, a glowing frame on the picked one), back and start, the difficulty and
/// control-mode questions, and the loading panel.
/// </summary>
internal static class LevelsPanelTemplate
{
    /// <summary>Cells of the level grid: five columns, one row in view.</summary>
    public static readonly Vector2 Cell = new(320, 400);

    /// <summary>
    /// The same register goes to the panel and to the card template, so both read one list of
    /// levels.
    /// </summary>
    public static SceneObject Build(MenuWidgets w, LevelsRegister register)
    {
        // Positions count from the centre of a 1760 by 900 plate, so 375 is 75 units below its top
        // edge. The title box spans x -870 to -170 and the hint -130 to 770, which keeps them
        // apart.
        var frame = GridPanelFrame.Begin(w, "PanelLevels", new Vector2(1760, 900),
            new PanelLine("SELECT LEVEL", new Vector2(-520, 375), new Vector2(700, 90)),
            new PanelLine("Each won mission opens the next level and pays 500 crystals", new Vector2(320, 375), new Vector2(900, 40), TextAnchor.MiddleRight));
        var root = frame.Root;
        var panel = root.AddComponent<PanelLevels>();
        panel.levelsRegister = register;

        var kit = w.Kit;
        var c = MenuWidgets.Centre;
        panel.campaignPageText = frame.Hint;
        // Its box ends at x = 220 + 550 = 770, the same right edge as the campaign hint (320 +
        // 450), so the line keeps its place between pages. It starts empty, so the two don't show
        // over each other.
        var customHint = kit.Text(root.Transform, "CustomHint", "", c, new Vector2(220, 375), new Vector2(1100, 40), 24, MenuWidgets.Body, TextAnchor.MiddleRight);
        customHint.Font = null;
        panel.customPageText = customHint;

        // Five cards and four gaps take 5 * 320 + 4 * 14 = 1656 of the 1700 width. Two rows would
        // need 814 of the 610 height, so a second row has to be scrolled to. A change to Cell must
        // keep the width within the view.
        panel.levelItemParent = frame.Grid("Levels", new Vector2(0, 5), new Vector2(1700, 610), Cell, 14, 5);
        panel.levelItemPrefab = Row(w, register);
        (panel.backButton, panel.startButton) = frame.BackAndStart(-375);
        panel.startButtonText = panel.startButton.SceneObject.GetComponentInChildren<Text>();
        // The page of the player's own levels, and back to the campaign.
        panel.customPageButton = w.Button(root.Transform, "CustomPageButton", "MY LEVELS", c, new Vector2(0, -375), new Vector2(420, 96), MenuWidgets.Gold);
        panel.customPageButtonText = panel.customPageButton.SceneObject.GetComponentInChildren<Text>();
        panel.campaignPageButton = w.Button(root.Transform, "CampaignPageButton", "CAMPAIGN", c, new Vector2(0, -375), new Vector2(420, 96), MenuWidgets.Gold);
        // Both page buttons stand at the same spot, so one of them has to be off; the template
        // starts with the way to the player's own levels showing.
        panel.campaignPageButton.SceneObject.SetActive(false);

        // The difficulty question.
        var difficulty = Question(w, root.Transform, "PanelDifficulty", "DIFFICULTY", "How tough are the aliens?");
        panel.panelDifficulty = difficulty;
        // The answers are 320 wide and 360 apart, leaving gaps of 40 and reaching x = ±520 inside
        // the question's half width of 620.
        panel.buttonEasy = Choice(w, difficulty.Transform, "ButtonEasy", "EASY", "Weaker aliens", -360, InterfaceKit.Success);
        panel.buttonMedium = Choice(w, difficulty.Transform, "ButtonMedium", "MEDIUM", "The nest as it is", 0, MenuWidgets.Gold);
        panel.buttonHard = Choice(w, difficulty.Transform, "ButtonHard", "HARD", "Tougher, harder hitting", 360, InterfaceKit.Danger);
        panel.buttonCloseDifficulty = CloseButton(w, difficulty.Transform);

        // The control-mode question.
        var control = Question(w, root.Transform, "PanelControlMode", "CONTROLS", "How do you want to fire?");
        panel.panelControlMode = control;
        panel.buttonSimple = Choice(w, control.Transform, "ButtonSimple", "SIMPLE", "Fires by itself at aliens", -200, InterfaceKit.Accent);
        panel.buttonAdvanced = Choice(w, control.Transform, "ButtonAdvanced", "ADVANCED", "Hold the fire button", 200, MenuWidgets.Gold);
        panel.buttonCloseControlMode = CloseButton(w, control.Transform);

        // A broken level's mistakes.
        var errors = w.Message(root.Transform, "PanelErrors", "MISTAKES", "", InterfaceKit.Danger, new Vector2(1600, 820));
        panel.panelErrors = errors;
        // The children are looked up by the names Message gives them; if "Title" or "Text" were
        // renamed there, this would fail while the panel is being built.
        panel.errorsTitleText = errors.Transform.Find("Title")!.SceneObject.GetComponent<Text>();
        var list = errors.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!;
        // The text box is enlarged to span y 260 to -280, just above the close button, whose top
        // is at -340 + 45 = -295. Upper-left alignment lets a long list grow downwards from a
        // fixed start.
        list.AnchoredPosition = new Vector2(0, -10);
        list.SizeDelta = new Vector2(1500, 540);
        panel.errorsText = list.SceneObject.GetComponent<Text>();
        panel.errorsText!.FontSize = 24;
        panel.errorsText.Alignment = TextAnchor.UpperLeft;
        panel.buttonCloseErrors = w.Button(errors.Transform, "ButtonClose", "CLOSE", c, new Vector2(0, -340), new Vector2(320, 90), new Color(0.6f, 0.7f, 0.8f));

        // This has to stay last, since anything added to the root afterwards would be drawn over
        // the loading panel. It returns the same root, so the result is not needed.
        frame.Finish(out panel.loadingBarPanel, out panel.loadingBar1, out panel.loadingBar2);
        return root;
    }

    /// <summary>One level's card: the picture (a plain night sky until the level has its own), the title under it, the lock, and the pick and picked buttons over the whole card.</summary>
    static SceneObject Row(MenuWidgets w, LevelsRegister register)
    {
        var kit = w.Kit;
        var c = MenuWidgets.Centre;
        // Card has already put the plate in as the first child, so everything added below is drawn
        // on top of it.
        var (row, item) = GridPanelFrame.Card<PanelLevelsItem>(w, "LevelItem", Cell);
        item.levelsRegister = register;

        var picture = kit.Image(row.Transform, "LevelScreenshot", c, new Vector2(0, 40), new Vector2(290, 290), Color.White);
        picture.Texture = MenuPictures.LevelCard(256, 256);
        item.levelScreenshot = picture;
        item.levelName = kit.Text(row.Transform, "LevelName", "", c, new Vector2(0, -150), new Vector2(300, 60), 36, Color.White);
        item.levelName.Wrap = false;

        var locked = kit.Image(row.Transform, "LevelLockedImage", c, new Vector2(0, 40), new Vector2(120, 120), new Color(1f, 1f, 1f, 0.85f), w.Lock);
        item.levelLockedImage = locked.SceneObject;

        // The frame image is also the press area: it fills the cell, so a press anywhere on the
        // card counts.
        var pick = kit.Image(row.Transform, "SelectLevelButton", c, Vector2.Zero, Cell, new Color(0.35f, 0.9f, 1f, 0.35f), w.Frame);
        pick.Type = ImageType.Sliced;
        pick.RaycastTarget = true;
        item.selectLevelButton = MenuWidgets.Dress(pick.SceneObject.AddComponent<Button>());
        item.selectLevelButton.Colors = MenuWidgets.CardTints; // a locked card shows no frame at all

        var picked = kit.Image(row.Transform, "LevelSelectedButton", c, Vector2.Zero, Cell, InterfaceKit.Accent, w.Frame);
        picked.Type = ImageType.Sliced;
        picked.RaycastTarget = true;
        // Anchored to the top centre, the tag covers 6 to 46 units below the card's upper edge. As
        // a child of the picked frame it shows and hides with it.
        var tag = kit.Image(picked.Transform, "Tag", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(150, 40), InterfaceKit.Accent, w.Plate);
        tag.Type = ImageType.Sliced;
        kit.Text(tag.Transform, "Label", "PICKED", c, Vector2.Zero, new Vector2(150, 40), 24, new Color(0.02f, 0.05f, 0.08f));
        item.levelSelectedButton = MenuWidgets.Dress(picked.SceneObject.AddComponent<Button>());
        item.levelSelectedButton.Colors = MenuWidgets.CardTints;

        // A locked card takes presses too, to shake and say which win opens it.
        var lockedPress = kit.Image(row.Transform, "LockedButton", c, Vector2.Zero, Cell, Color.Clear);
        // The image is invisible but must still catch presses for the button to work. It lies over
        // the pick and picked buttons, so while it is active it takes the presses meant for them.
        lockedPress.RaycastTarget = true;
        item.lockedButton = lockedPress.SceneObject.AddComponent<Button>();
        lockedPress.SceneObject.AddComponent<PlaySoundOnClick>().soundType = SoundManager.SoundType.Click;
        var hintPlate = kit.Image(row.Transform, "LockedHint", c, new Vector2(0, -70), new Vector2(300, 64), new Color(0.02f, 0.05f, 0.08f, 0.9f), w.Plate);
        hintPlate.Type = ImageType.Sliced;
        item.lockedHint = hintPlate.SceneObject;
        // This plate spans y -60 to -104 and the locked hint -38 to -102, so with both active the
        // detail would cover most of the hint.
        var detailPlate = kit.Image(row.Transform, "Detail", c, new Vector2(0, -82), new Vector2(290, 44), new Color(0.02f, 0.05f, 0.08f, 0.85f), w.Plate);
        detailPlate.Type = ImageType.Sliced;
        item.detail = detailPlate.SceneObject;
        item.detailText = kit.Text(detailPlate.Transform, "Line", "", c, Vector2.Zero, new Vector2(280, 40), 22, new Color(0.6f, 0.95f, 1f));
        // Only the detail plate is switched off here; the lock, both frames, the locked button and
        // its hint leave this method active, and their state has to be set through the item's
        // references.
        detailPlate.SceneObject.SetActive(false);
        item.lockedHintText = kit.Text(hintPlate.Transform, "Line", "", c, Vector2.Zero, new Vector2(296, 60), 21, MenuWidgets.Gold);
        return row;
    }

    /// <summary>
    /// Reuses the message dialog but lifts its text to y = 120. The text's lower edge is then at
    /// 90, clear of the answer buttons, whose top is at -20 + 65 = 45.
    /// </summary>
    static SceneObject Question(MenuWidgets w, Transform parent, string name, string title, string text)
    {
        var panel = w.Message(parent, name, title, text, InterfaceKit.Accent, new Vector2(1240, 560));
        var line = panel.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!;
        line.AnchoredPosition = new Vector2(0, 120);
        line.SizeDelta = new Vector2(1100, 60);
        return panel;
    }

    /// <summary>
    /// The hint is a sibling of the button, not its child, so hiding or moving the returned button
    /// leaves the hint where it is.
    /// </summary>
    static Button Choice(MenuWidgets w, Transform parent, string name, string label, string hint, float x, Color tint)
    {
        var c = MenuWidgets.Centre;
        var button = w.Button(parent, name, label, c, new Vector2(x, -20), new Vector2(320, 130), tint);
        var t = w.Kit.Text(parent, name + "Hint", hint, c, new Vector2(x, -130), new Vector2(340, 50), 26, MenuWidgets.Body);
        t.Font = null;
        return button;
    }

    /// <summary>
    /// The offset fits Question's 1240 by 560 plate: the button's outer edges reach 600 and 260, 20
    /// units inside the corner. Resizing that plate means moving this too.
    /// </summary>
    static Button CloseButton(MenuWidgets w, Transform parent) =>
        w.Button(parent, "ButtonClose", "X", MenuWidgets.Centre, new Vector2(560, 220), new Vector2(80, 80), new Color(0.6f, 0.7f, 0.8f));
}
