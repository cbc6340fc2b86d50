using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates.Menu;
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The main menu "Main": the station's weapons bay seen through a slowly swaying camera, and over it
/// the title, the crystal balance, start (its ring bursts, then the shop opens), info, quit, the
/// information panel and the rating request; the shop and the level selection open from templates.
/// The interface sounds' registry lives here and survives into the levels.
/// </summary>
public static class MainScene
{
    public const string Name = Game.Progression.LevelsRegister.MenuScene;

    /// <summary>Set for a run that plays itself: the menu then presses its own buttons with this.</summary>
    public static MenuAutoplaySetup? Autoplay { get => AutoplaySlot.Value; set => AutoplaySlot.Value = value; }
    static readonly StaticSlot<MenuAutoplaySetup?> AutoplaySlot = new(null);

    public static void Build()
    {
        MenuBay.Build();

        var w = new MenuWidgets();
        var kit = w.Kit;
        var c = MenuWidgets.Centre;
        var canvas = kit.Canvas("Menu canvas");
        canvas.SceneObject.AddComponent<CanvasFitInside>().canvas = canvas; // the wide panels fit 4:3 screens too
        var root = canvas.Transform;
        var menuObject = new SceneObject("MainMenu", root);
        menuObject.AddComponent<RectTransform>().Stretch();
        var menu = menuObject.AddComponent<MainMenu>();

        kit.Text(root, "Title", "NESTBREAKER", c, new Vector2(0, 300), new Vector2(1500, 160), 140, InterfaceKit.Accent);
        // The version, small in the top left corner (the other three hold the balance, info and quit).
        kit.Text(root, "Version", Engine.App.Version.Length > 0 ? "v" + Engine.App.Version : "", new Vector2(0, 1), new Vector2(130, -40), new Vector2(220, 40), 26,
            MenuWidgets.Body with { A = 0.75f }, TextAnchor.MiddleLeft);
        kit.Text(root, "Subtitle", "Clear the nests. Bring the crew home.", c, new Vector2(0, 165), new Vector2(1400, 50), 36, MenuWidgets.Body);

        // The balance, top right, always in view (the shop shows its own while it is open).
        var coins = w.CoinLine(root, "Balance", new Vector2(1, 1), new Vector2(-230, -70), 60);
        var display = menuObject.AddComponent<CoinBalanceDisplay>();
        display.line = coins.Transform.Parent!.SceneObject;
        display.amount = coins;

        // Start, with the ring behind it that the start animation bursts.
        var group = kit.Rect(root, "StartButtonGroup", c, new Vector2(0, -250), new Vector2(520, 520));
        var ring = kit.Image(group.Transform, "Ring", c, Vector2.Zero, new Vector2(300, 300), new Color(0.35f, 0.9f, 1f, 0.5f), kit.RingSprite());
        var start = w.Button(group.Transform, "StartButton", "START", c, Vector2.Zero, new Vector2(440, 130), InterfaceKit.Accent);
        menu.startButton = start;
        menu.startButtonAnimator = StartAnimator(group.SceneObject, ring);

        menu.buttonShowInfo = w.Button(root, "ButtonShowInfo", "INFO", new Vector2(0, 0), new Vector2(190, 80), new Vector2(260, 90), new Color(0.6f, 0.7f, 0.8f));
        menu.buttonSettings = w.Button(root, "ButtonSettings", "SETTINGS", new Vector2(0, 0), new Vector2(480, 80), new Vector2(280, 90), new Color(0.6f, 0.7f, 0.8f));
        var quit = w.Button(root, "ButtonQuit", "QUIT", new Vector2(1, 0), new Vector2(-190, 80), new Vector2(260, 90), InterfaceKit.Danger);
        quit.SceneObject.AddComponent<QuitButton>();

        // The places the panels open under: in front of the menu's own widgets, behind its messages.
        menu.shopParent = kit.Fill(root, "ShopParent").Transform;
        menu.levelsParent = kit.Fill(root, "LevelsParent").Transform;
        menu.panelShopPrefab = ShopPanelTemplate.Build(w, Registers.Weapons);
        menu.panelLevelsPrefab = LevelsPanelTemplate.Build(w, Registers.Levels);

        // The information panel, with the best runs under the controls.
        var info = w.Message(root, "PanelInfo", "NESTBREAKER", MainMenu.InfoText(), InterfaceKit.Accent, new Vector2(1300, 960));
        var infoText = info.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!;
        infoText.SizeDelta = new Vector2(1180, 300);
        infoText.AnchoredPosition = new Vector2(0, 200);
        menu.infoText = infoText.SceneObject.GetComponent<Text>();
        BestRuns(kit, w, info.Transform);
        var closeInfo = w.Button(info.Transform, "ButtonHideInfo", "CLOSE", c, new Vector2(0, -400), new Vector2(300, 90), InterfaceKit.Accent);
        menu.panelInfo = info;
        menu.buttonsHideInfo = [closeInfo];

        // The rating request, shown once after the last level is won.
        var ask = w.Message(root, "AskToRate", "YOU CLEARED EVERY NEST", "Would you rate Nestbreaker? It helps us a lot.", MenuWidgets.Gold, new Vector2(1000, 480));
        menu.askToRate = ask;
        menu.askToRateRateButton = w.Button(ask.Transform, "RateButton", "RATE", c, new Vector2(-180, -150), new Vector2(300, 90), MenuWidgets.Gold);
        menu.closeAskToRate = w.Button(ask.Transform, "CloseButton", "NOT NOW", c, new Vector2(180, -150), new Vector2(300, 90), new Color(0.6f, 0.7f, 0.8f));

        // The settings' second page and the controls page, in front of the menu's panels.
        menu.settingsPages = SettingsPagesTemplate.Build(kit, root, menuObject, null, null, out _);

        menuObject.AddComponent<MenuKeys>().mainMenu = menu;
        Building.InterfaceClicks.Registry();

        // A run that plays itself: the menu presses its own buttons, then the level's autoplay takes over.
        var auto = Autoplay;
        if (auto != null || AutoplayDirector.Instance.IsAlive())
        {
            var player = new SceneObject("MenuAutoplay").AddComponent<MenuAutoplay>();
            player.mainMenu = menu;
            player.levelsRegister = Registers.Levels;
            player.difficulty = auto?.Difficulty ?? RunChoices.CurrentDifficulty;
            player.controlMode = auto?.ControlMode ?? RunChoices.CurrentControlMode;
        }
    }

    /// <summary>"Start Idle": the ring breathes. "Start Pressed": it bursts outwards and fades.</summary>
    static Animator StartAnimator(SceneObject group, Image ring)
    {
        string path = ring.SceneObject.Name;
        var idle = new AnimationClip("Start Idle", loop: true)
            .SetCurve(path, AnimatedProperty.LocalScaleX, AnimationCurve.Linear((0f, 1f), (1.2f, 1.08f), (2.4f, 1f)))
            .SetCurve(path, AnimatedProperty.LocalScaleY, AnimationCurve.Linear((0f, 1f), (1.2f, 1.08f), (2.4f, 1f)))
            .SetCurve(path, AnimatedProperty.ColorA, AnimationCurve.Linear((0f, 0.35f), (1.2f, 0.7f), (2.4f, 0.35f)));
        var pressed = new AnimationClip("Start Pressed")
            .SetCurve(path, AnimatedProperty.LocalScaleX, AnimationCurve.EaseInOut(0f, 1f, 0.8f, 2.6f))
            .SetCurve(path, AnimatedProperty.LocalScaleY, AnimationCurve.EaseInOut(0f, 1f, 0.8f, 2.6f))
            .SetCurve(path, AnimatedProperty.ColorA, AnimationCurve.EaseInOut(0f, 1f, 0.8f, 0f));
        var animator = group.AddComponent<Animator>();
        animator.Controller = new AnimatorController("Start button") { DefaultState = "Start Idle" }
            .AddState("Start Idle", idle)
            .AddState("Start Pressed", pressed);
        return animator;
    }

    /// <summary>The interface sounds' registry, which lives on from the menu into every scene after it (a replay of a visit that had one makes it anew).</summary>
    public static void SoundRegistry() => Building.InterfaceClicks.Registry();

    // A row a level: its name, then the best time on each difficulty, a button that plays that run.
    static void BestRuns(InterfaceKit kit, MenuWidgets w, Transform panel)
    {
        var c = new Vector2(0.5f, 0.5f);
        var list = panel.SceneObject.AddComponent<BestRunsList>();
        list.levelsRegister = Registers.Levels;
        kit.Text(panel, "BestRunsTitle", "BEST RUNS", c, new Vector2(0, 20), new Vector2(1180, 50), 40, InterfaceKit.Accent);
        string[] columns = ["EASY", "MEDIUM", "HARD"];
        for (int d = 0; d < columns.Length; d++)
            kit.Text(panel, "BestRunsColumn" + d, columns[d], c, new Vector2(20 + 210 * d, -30), new Vector2(200, 40), 28, new Color(0.7f, 0.8f, 0.9f));
        int rows = Registers.Levels.levels.Length;
        var names = new Text?[rows];
        var cells = new Button?[rows * columns.Length];
        var texts = new Text?[cells.Length];
        for (int r = 0; r < rows; r++)
        {
            float y = -80 - 52 * r;
            names[r] = kit.Text(panel, "BestRunsLevel" + r, "", c, new Vector2(-360, y), new Vector2(380, 46), 32, Color.White, TextAnchor.MiddleLeft);
            for (int d = 0; d < columns.Length; d++)
            {
                var cell = w.Button(panel, $"BestRun{r}-{d}", BestRunsList.NoRun, c, new Vector2(20 + 210 * d, y), new Vector2(190, 44), new Color(0.45f, 0.75f, 0.95f));
                var label = cell.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
                label.FontSize = 30; // a time reads at a glance
                cells[r * columns.Length + d] = cell;
                texts[r * columns.Length + d] = label;
            }
        }
        list.levelNames = names;
        list.cells = cells;
        list.cellTexts = texts;
        var caption = kit.Text(panel, "BestRunsCaption", "", c, new Vector2(0, -80 - 52 * rows + 4), new Vector2(1180, 40), 26, new Color(0.75f, 0.82f, 0.88f));
        caption.Font = null;
        list.caption = caption;
    }
}

/// <summary>A menu that plays itself without the rest of autoplay (tests): the game options it chooses.</summary>
public sealed record MenuAutoplaySetup(Game.Progression.RunChoices.Difficulty Difficulty, Game.Progression.RunChoices.ControlMode ControlMode);
