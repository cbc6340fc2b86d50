using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The main menu of the scene "Main": the start button (its animation, then the weapon shop a second
/// later), the information panel, the one-time request to rate the game after the last level is won,
/// and the welcome-back movie on every second app start. The shop and the level selection are panels
/// the menu creates from templates; they close themselves. On the desktop SETTINGS opens the settings'
/// second page and the controls page (no restart or menu rows there), and Quit ends the game.
/// </summary>
[RunsWhilePaused]
public class MainMenu : Behaviour
{
    /// <summary>Preference key: count of app runs that reached the main menu, plus one.</summary>
    public const string PlayTimesKey = "PlayTimes";

    /// <summary>Preference key of the rating request: 0 not due, 1 ask at a later menu visit, 2 answered.</summary>
    public const string AskToRateKey = Progression.LevelsRegister.AskToRateKey;

    /// <summary>The welcome-back movie in the streaming-assets folder.</summary>
    public const string WelcomeBackMovie = "0001-0133.mkv";

    /// <summary>Seconds between the start button and the shop.</summary>
    public const float ShopDelay = 1f;

    /// <summary>The star count that stands for a rating after winning the game.</summary>
    public const int WonGameStars = 10;

    public SceneObject? panelInfo;
    public Button? buttonShowInfo;
    public Button[] buttonsHideInfo = [];
    public Button? startButton;

    /// <summary>States "Start Pressed" and "Start Idle".</summary>
    public Animator? startButtonAnimator;

    public SceneObject? panelShopPrefab;
    public Transform? shopParent;
    public SceneObject? panelLevelsPrefab;
    public Transform? levelsParent;

    /// <summary>The rating request, inactive until shown.</summary>
    public SceneObject? askToRate;

    /// <summary>May be absent: then the request can only be closed.</summary>
    public Button? askToRateRateButton;
    public Button? closeAskToRate;

    /// <summary>The desktop menu's SETTINGS: the settings' second page and the controls page (<see cref="SettingsPages"/>).</summary>
    public Button? buttonSettings;
    public SettingsPages? settingsPages;

    /// <summary>The information panel's text, where the controls are named with the keys bound now.</summary>
    public Text? infoText;

    /// <summary>True until the first menu of the app run has decided about the welcome-back movie; never set back.</summary>
    public static bool gameStarted { get => GameStartedSlot.Value; set => GameStartedSlot.Value = value; }
    static readonly StaticSlot<bool> GameStartedSlot = new(true);

    protected override void Awake()
    {
        if (buttonShowInfo.IsAlive()) buttonShowInfo.OnClick.AddListener(ShowInfoButtonPressed);
        if (buttonsHideInfo != null)
            foreach (var b in buttonsHideInfo)
                if (b.IsAlive()) b.OnClick.AddListener(HideInfoButtonPresse);
        if (startButton.IsAlive()) startButton.OnClick.AddListener(StartButtonPressed);
        if (buttonSettings.IsAlive()) buttonSettings!.OnClick.AddListener(OnSettingsButtonPressed);

        if (panelInfo.IsAlive()) panelInfo.SetActive(false);

        if (!gameStarted && Prefs.GetInt(AskToRateKey, 0) == 1 && askToRate.IsAlive())
        {
            askToRate.SetActive(true);
            if (askToRateRateButton.IsAlive()) askToRateRateButton.OnClick.AddListener(OnRateUsButtonPressed);
            if (closeAskToRate.IsAlive()) closeAskToRate.OnClick.AddListener(OnCloseAskToRatePressed);
        }

        PlayWelcomeBack();
    }

    protected override void Start()
    {
        // The player's cap, or the display's refresh rate when none is chosen.
        Screen.TargetFrameRate = DesktopSettings.TargetFrameRate;
    }

    /// <summary>On the first menu of an app run: the movie on every second start, and the start counted.</summary>
    public void PlayWelcomeBack()
    {
        if (!gameStarted) return;
        int playTimes = Prefs.GetInt(PlayTimesKey, 1);
        if (playTimes % 2 == 0) MoviePlayer.Play(WelcomeBackMovie, Color.Black, MovieControlMode.Hidden);
        Prefs.SetInt(PlayTimesKey, playTimes + 1);
        gameStarted = false;
    }

    public void StartButtonPressed()
    {
        Log.Info("Start Button Pressed");
        if (startButton.IsAlive()) startButton.SceneObject.SetActive(false);
        if (startButtonAnimator.IsAlive()) startButtonAnimator.Play("Start Pressed");
        Invoke(nameof(ShowShop), ShopDelay);
    }

    /// <summary>Opens a new shop panel under the shop's place, unless one is open already.</summary>
    public void ShowShop() => Open(panelShopPrefab, shopParent, "shop", ref _shop);

    /// <summary>Opens a new level selection panel under its place, unless one is open already.</summary>
    public void ShowLevels() => Open(panelLevelsPrefab, levelsParent, "level selection", ref _levels);

    /// <summary>Back from the shop: the start button again.</summary>
    public void OnReturnToMenu()
    {
        if (startButtonAnimator.IsAlive()) startButtonAnimator.Play("Start Idle");
        if (startButton.IsAlive()) startButton.SceneObject.SetActive(true);
    }

    public void ShowInfoButtonPressed()
    {
        Analytics.Send(AnalyticsEvents.InfoPressed);
        if (infoText.IsAlive()) infoText!.TextValue = InfoText();
        if (panelInfo.IsAlive()) panelInfo.SetActive(true);
    }

    /// <summary>What the information panel says, with the keys bound now.</summary>
    public static string InfoText() =>
        "Five levels, one mission each. Buy weapons with crystals,\nthen pick a level, a difficulty and a control mode.\n\n" +
        $"{Bindings.GameControls.MoveKeys()} walk, the mouse looks, {Bindings.GameControls.First(Controls.Fire)} fires,\n" +
        $"{Bindings.GameControls.First(Controls.Jump)} jumps, {Bindings.GameControls.First(Controls.Pause)} pauses.\n\n" +
        "In the menus Escape or Backspace goes back, Enter goes on.";

    /// <summary>SETTINGS: the settings' second page over the menu; its back button closes it.</summary>
    public void OnSettingsButtonPressed()
    {
        if (settingsPages.IsAlive()) settingsPages!.ShowMore();
    }

    public void HideInfoButtonPresse()
    {
        if (panelInfo.IsAlive()) panelInfo.SetActive(false);
    }

    public void OnRateUsButtonPressed()
    {
        Analytics.Send(AnalyticsEvents.AskToRateRate);
        Prefs.SetInt(AskToRateKey, 2);
        PanelSettings.RateUs(WonGameStars);
        if (askToRate.IsAlive()) askToRate.SetActive(false);
    }

    public void OnCloseAskToRatePressed()
    {
        Analytics.Send(AnalyticsEvents.AskToRateClosed);
        Prefs.SetInt(AskToRateKey, 2);
        if (askToRate.IsAlive()) askToRate.SetActive(false);
    }

    // The panels this menu opened last. Two presses that land in one frame (a double tap on the level
    // selection's back, a click and Escape) would each open one, and the first would stay under the
    // second, unseen, until the menu is left.
    [NonSerialized] SceneObject? _shop, _levels;

    void Open(SceneObject? template, Transform? parent, string what, ref SceneObject? opened)
    {
        if (opened.IsAlive() && !opened.IsPendingDestroy) return;
        if (!template.IsAlive())
        {
            Log.Error($"MainMenu on '{SceneObject.Path}' has no {what} template; nothing opens.");
            return;
        }
        opened = SceneObject.Instantiate(template, parent.IsAlive() ? parent : Transform);
        opened.SetActive(true);
    }
}
