using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using ControlMode = Nestbreaker.Game.Progression.RunChoices.ControlMode;
using Difficulty = Nestbreaker.Game.Progression.RunChoices.Difficulty;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The level selection panel: one row per catalogue level (locked ones dimmed and not pickable, the
/// furthest unlocked one picked to begin with), then the difficulty and control-mode questions, and
/// the level loaded through the loader with its video. After the campaign, on a page of their own,
/// come the player's own levels from the custom levels folders; a broken one shows its mistakes in a
/// panel instead of starting. The two choices made here are the run's (<see cref="RunChoices"/>);
/// <see cref="CurrentDifficulty"/> and <see cref="CurrentControlMode"/> are the same values.
/// </summary>
[RunsWhilePaused]
public class PanelLevels : Behaviour
{
    /// <summary>Degrees per second the two parts of the loading indicator turn, in opposite senses.</summary>
    public const float IndicatorSpeed = 15f;

    public LevelsRegister? levelsRegister;

    /// <summary>Template of one row.</summary>
    public SceneObject? levelItemPrefab;

    /// <summary>The grid of rows inside a vertically scrolling view; its height is set here.</summary>
    public RectTransform? levelItemParent;

    public Button? startButton;
    public Text? startButtonText;

    /// <summary>Back to the shop.</summary>
    public Button? backButton;

    public SceneObject? loadingBarPanel;
    public SceneObject? loadingBar1;
    public SceneObject? loadingBar2;

    /// <summary>The difficulty question.</summary>
    public SceneObject? panelDifficulty;
    public Button? buttonEasy;
    public Button? buttonMedium;
    public Button? buttonHard;
    public Button? buttonCloseDifficulty;

    /// <summary>The last chosen difficulty, kept for the app run (<see cref="RunChoices.CurrentDifficulty"/>).</summary>
    public static Difficulty CurrentDifficulty { get => RunChoices.CurrentDifficulty; set => RunChoices.CurrentDifficulty = value; }

    /// <summary>The control-mode question.</summary>
    public SceneObject? panelControlMode;
    public Button? buttonSimple;
    public Button? buttonAdvanced;
    public Button? buttonCloseControlMode;

    /// <summary>The last chosen control mode, kept for the app run (<see cref="RunChoices.CurrentControlMode"/>).</summary>
    public static ControlMode CurrentControlMode { get => RunChoices.CurrentControlMode; set => RunChoices.CurrentControlMode = value; }

    /// <summary>Mistakes of a broken level shown one a line before the rest are only counted.</summary>
    public const int ErrorsShown = 10;

    /// <summary>From the campaign's page to the page of the player's own levels, and back.</summary>
    public Button? customPageButton;
    public Text? customPageButtonText;
    public Button? campaignPageButton;

    /// <summary>The custom page's line: where level files go, and that they start unlocked and pay no coins.</summary>
    public Text? customPageText;

    /// <summary>The campaign page's line (each win opens the next level); hidden on the custom page.</summary>
    public Text? campaignPageText;

    /// <summary>A broken level's mistakes (file, line, column, reason), with its title and a close button.</summary>
    public SceneObject? panelErrors;
    public Text? errorsTitleText;
    public Text? errorsText;
    public Button? buttonCloseErrors;

    [NonSerialized] bool _customPage;

    /// <summary>True while the page of the player's own levels is shown.</summary>
    public bool ShowingCustomLevels => _customPage;

    protected override void Awake()
    {
        Bind(buttonEasy, OnEasySelected);
        Bind(buttonMedium, OnMediumSelected);
        Bind(buttonHard, OnHardSelected);
        Bind(buttonCloseDifficulty, OnDifficultyClosePressed);
        Bind(buttonSimple, OnSimpleButtonPressed);
        Bind(buttonAdvanced, OnAdvancedButtonPressed);
        Bind(buttonCloseControlMode, OnCloseControlModeButtonPressed);
        Bind(customPageButton, () => ShowPage(custom: true));
        Bind(campaignPageButton, () => ShowPage(custom: false));
        Bind(buttonCloseErrors, () => Show(panelErrors, false));
    }

    protected override void OnEnable()
    {
        Show(loadingBarPanel, false);
        Show(panelErrors, false);
    }

    protected override void Start()
    {
        levelsRegister?.RefreshCustomLevels();
        LoadItems();
        Bind(startButton, OnStartButtonPressed);
        Bind(backButton, OnBackButtonPressed);
    }

    protected override void Update()
    {
        float turn = IndicatorSpeed * Time.DeltaTime;
        if (loadingBar1.IsAlive()) loadingBar1.Transform.Rotate(new Vector3(0f, 0f, turn));
        if (loadingBar2.IsAlive()) loadingBar2.Transform.Rotate(new Vector3(0f, 0f, -turn));
    }

    /// <summary>Rebuilds the rows whole, picks the furthest unlocked level, sizes the grid and scrolls to that level.</summary>
    public void LoadItems()
    {
        var parent = levelItemParent;
        var register = levelsRegister;
        if (!parent.IsAlive() || register == null)
        {
            Log.Error($"PanelLevels on '{SceneObject.Path}' needs a row container and a level register; no levels are listed.");
            return;
        }
        PanelRows.Clear(parent.Transform);
        UpdatePageControls(register);
        if (_customPage)
        {
            LoadCustomItems(register, parent);
            return;
        }
        var levels = register.levels ?? [];
        if (!levelItemPrefab.IsAlive()) Log.Error($"PanelLevels on '{SceneObject.Path}' has no row template; no levels are listed.");
        else
        {
            for (int i = 0; i < levels.Length; i++)
            {
                var level = levels[i];
                if (level == null)
                {
                    Log.Warning($"The level catalogue \"{register.Name}\" has an empty entry at position {i}; the list leaves it out.");
                    continue;
                }
                var row = SceneObject.Instantiate(levelItemPrefab, parent.Transform);
                var item = row.GetComponent<PanelLevelsItem>();
                if (item == null)
                {
                    Log.Error($"The level row template '{levelItemPrefab.Name}' carries no PanelLevelsItem; no levels are listed.");
                    Destroy(row);
                    break;
                }
                item.Setup(this, level);
                row.SetActive(true);
            }
        }

        register.ActiveLevel = register.GetLastUnlockedLevel();
        PanelRows.FitGridHeight(parent, levels.Length);

        int last = register.GetLastUnlockedLevelIndex();
        var scroll = parent.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll != null) scroll.VerticalNormalizedPosition = ScrollPosition(last);
        UpdateStartButtonState();
    }

    /// <summary>Shows the campaign's page or that of the player's own levels, looking at the custom levels folders again.</summary>
    public void ShowPage(bool custom)
    {
        _customPage = custom;
        var register = levelsRegister;
        if (register == null) return;
        register.RefreshCustomLevels();
        // A pick on the other page does not carry over: the start button waits for a pick on this one.
        var onPage = custom ? register.customLevels : (IReadOnlyList<LevelInfo>)register.levels;
        if (register.ActiveLevel != null && !onPage.Contains(register.ActiveLevel)) register.ActiveLevel = null;
        LoadItems();
    }

    void LoadCustomItems(LevelsRegister register, RectTransform parent)
    {
        var levels = register.customLevels;
        if (levelItemPrefab.IsAlive())
            foreach (var level in levels)
            {
                var row = SceneObject.Instantiate(levelItemPrefab, parent.Transform);
                row.GetComponent<PanelLevelsItem>()?.Setup(this, level);
                row.SetActive(true);
            }
        PanelRows.FitGridRows(parent, levels.Count);
        var scroll = parent.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
        UpdateStartButtonState();
    }

    void UpdatePageControls(LevelsRegister register)
    {
        int n = register.customLevels.Count;
        if (customPageButton.IsAlive()) customPageButton.SceneObject.SetActive(!_customPage);
        if (customPageButtonText.IsAlive()) customPageButtonText.TextValue = n > 0 ? $"MY LEVELS ({n})" : "MY LEVELS";
        if (campaignPageButton.IsAlive()) campaignPageButton.SceneObject.SetActive(_customPage);
        if (campaignPageText.IsAlive()) campaignPageText.SceneObject.SetActive(!_customPage);
        if (customPageText.IsAlive())
        {
            customPageText.SceneObject.SetActive(_customPage);
            string folder = register.customLevelSource?.Folder ?? "levels";
            customPageText.TextValue = n == 0
                ? $"No levels of your own yet: put level files (.yaml) in {folder}"
                : $"Your levels from {folder}: always open, they pay no coins and keep your best time";
        }
    }

    /// <summary>Shows a broken level's mistakes: the first <see cref="ErrorsShown"/> one a line, then how many more.</summary>
    public void ShowErrors(LevelInfo level)
    {
        var errors = level.errors;
        if (errorsTitleText.IsAlive()) errorsTitleText.TextValue = $"{level.DisplayTitle}: {(errors.Count == 1 ? "1 MISTAKE" : $"{errors.Count} MISTAKES")}";
        if (errorsText.IsAlive())
        {
            var shown = errors.Take(ErrorsShown).ToList();
            if (errors.Count > ErrorsShown) shown.Add($"... and {errors.Count - ErrorsShown} more");
            errorsText.TextValue = string.Join("\n", shown);
        }
        Show(panelErrors, true);
    }

    /// <summary>Where the list starts for the furthest unlocked level's index: the top for 0 and 1, the middle for 2 and 3, else the bottom.</summary>
    public static float ScrollPosition(int lastUnlockedIndex) => lastUnlockedIndex <= 1 ? 1f : lastUnlockedIndex <= 3 ? 0.5f : 0f;

    /// <summary>The start button takes presses exactly while a level is picked; its label is dimmed while it does not.</summary>
    public void UpdateStartButtonState()
    {
        bool picked = levelsRegister?.ActiveLevel != null;
        if (startButton.IsAlive()) startButton.Interactable = picked;
        if (startButtonText.IsAlive()) startButtonText.SetAlpha(picked ? 1f : 0.5f);
    }

    public void OnStartButtonPressed() => Show(panelDifficulty, true);

    public void OnEasySelected() => ChooseDifficulty(Difficulty.Easy, AnalyticsEvents.EasyPressed);

    public void OnMediumSelected() => ChooseDifficulty(Difficulty.Medium, AnalyticsEvents.MediumPressed);

    public void OnHardSelected() => ChooseDifficulty(Difficulty.Hard, AnalyticsEvents.HardPressed);

    public void OnDifficultyClosePressed() => Show(panelDifficulty, false);

    public void OnSimpleButtonPressed() => ChooseControlMode(ControlMode.Simple, AnalyticsEvents.SimplePressed);

    public void OnAdvancedButtonPressed() => ChooseControlMode(ControlMode.Advanced, AnalyticsEvents.AdvancedPressed);

    public void OnCloseControlModeButtonPressed() => Show(panelControlMode, false);

    /// <summary>Shows the loading panel and enters the picked level through the loader, with its video.</summary>
    public void StartGame()
    {
        Show(loadingBarPanel, true);
        levelsRegister?.LoadActiveLevel(true, false);
    }

    public void OnBackButtonPressed()
    {
        if (SceneObject.IsPendingDestroy) return; // pressed again in the frame it closes
        SceneObject.FindObjectOfType<MainMenu>()?.ShowShop();
        Close();
    }

    public void Close() => Destroy(SceneObject);

    void ChooseDifficulty(Difficulty difficulty, string eventName)
    {
        Analytics.Send(eventName);
        CurrentDifficulty = difficulty;
        Show(panelControlMode, true);
        Show(panelDifficulty, false);
    }

    void ChooseControlMode(ControlMode mode, string eventName)
    {
        Analytics.Send(eventName);
        CurrentControlMode = mode;
        StartGame();
    }

    static void Bind(Button? button, Action handler)
    {
        if (button.IsAlive()) button.OnClick.AddListener(handler);
    }

    static void Show(SceneObject? panel, bool shown)
    {
        if (panel.IsAlive()) panel.SetActive(shown);
    }
}
