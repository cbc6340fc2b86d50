using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The level selection panel: one row per catalogue level (locked ones dimmed and not pickable, the
/// furthest unlocked one picked to begin with), then the difficulty and control-mode questions, and
/// the level loaded through the loader with its video. It also holds the two game options chosen
/// here, which the level's behaviours read.
/// </summary>
public class PanelLevels : Behaviour
{
    /// <summary>Sets the aliens' health and damage.</summary>
    public enum Difficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    /// <summary>Simple: the gun fires by itself at an alien under the crosshair. Advanced: a fire button is held.</summary>
    public enum ControlMode
    {
        Simple = 0,
        Advanced = 1,
    }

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

    /// <summary>The last chosen difficulty; kept for the app run, never stored.</summary>
    public static Difficulty CurrentDifficulty { get => CurrentDifficultySlot.Value; set => CurrentDifficultySlot.Value = value; }
    static readonly StaticSlot<Difficulty> CurrentDifficultySlot = new(Difficulty.Easy);

    /// <summary>The control-mode question.</summary>
    public SceneObject? panelControlMode;
    public Button? buttonSimple;
    public Button? buttonAdvanced;
    public Button? buttonCloseControlMode;

    /// <summary>The last chosen control mode; kept for the app run, never stored.</summary>
    public static ControlMode CurrentControlMode { get => CurrentControlModeSlot.Value; set => CurrentControlModeSlot.Value = value; }
    static readonly StaticSlot<ControlMode> CurrentControlModeSlot = new(ControlMode.Simple);

    protected override void Awake()
    {
        Bind(buttonEasy, OnEasySelected);
        Bind(buttonMedium, OnMediumSelected);
        Bind(buttonHard, OnHardSelected);
        Bind(buttonCloseDifficulty, OnDifficultyClosePressed);
        Bind(buttonSimple, OnSimpleButtonPressed);
        Bind(buttonAdvanced, OnAdvancedButtonPressed);
        Bind(buttonCloseControlMode, OnCloseControlModeButtonPressed);
    }

    protected override void OnEnable() => Show(loadingBarPanel, false);

    protected override void Start()
    {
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
