using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui.Settings;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The pause button of a level and everything behind it: the settings panel (graphics quality, the two
/// look sensitivities, privacy, rating, more games, restart and back to the menu behind a confirmation),
/// the loading overlay, the three panels that report a rewarded video's outcome and the shift of
/// interface elements below the screen's top cut-out. While one of its pausing panels is shown it holds
/// the game's pause (<see cref="GamePause"/>), which holds the aliens, the gun and the props without
/// their asking; <see cref="GamePaused"/> reads that pause for the interface.
/// On the desktop, Escape (or a pad's Start) opens and closes the settings panel, and the first page
/// also quits the game (behind the same confirmation). The panel's second page
/// (<see cref="PanelSettingsMore"/>) holds the settings a desktop player expects and the controls page
/// (<see cref="Bindings.ControlsPage"/>) the key bindings; "MORE SETTINGS" and "CONTROLS" on the first
/// page open them, and their back buttons or Escape return (<see cref="SettingsPages"/>).
/// </summary>
[RunsWhilePaused]
public class PanelSettings : Behaviour
{
    public const string GraphicQualityKey = "GraphicQuality";
    public const string FreeLookSensitivityKey = "freeLookSensitivity";
    public const string AimSensitivityKey = "aimSensitivity";

    /// <summary>Look speeds before they are scaled to the screen's width.</summary>
    public const float FreeLookBaseSensitivity = 0.055f, AimBaseSensitivity = 0.025f;

    /// <summary>The width the base sensitivities are meant for.</summary>
    public const float ReferenceWidth = 1280f;

    /// <summary>Degrees per second of the loading spinners.</summary>
    public const float SpinnerSpeed = 15f;

    public Button? buttonShowSettings;
    public SceneObject? panelSettings;
    public Button[]? buttonCloseSettings;
    public Button? buttonMainMenu;
    public Button? buttonRestart;
    public Button? buttonRateUs;
    public Button? buttonMoreGames;
    public SceneObject? panelMessage;
    public Button? buttonYes;
    public Button[]? buttonNo;
    public LevelsRegister? levelsRegister;
    public SceneObject? loadingBarPanel;
    public SceneObject? loadingBar1, loadingBar2;
    public RectTransform[]? safeArea;
    public Slider? freeLookSensitivity;
    public Slider? aimSensitivity;

    /// <summary>The settings panel's second page, shown in place of the first; it pauses the game too.</summary>
    public SceneObject? panelMore;
    public PanelSettingsMore? morePage;
    public Button? buttonMore;

    /// <summary>The second page's back buttons (bound by <see cref="pages"/>).</summary>
    public Button[]? buttonMoreBack;

    /// <summary>The controls page, opened from the first or the second page; it pauses the game too.</summary>
    public SceneObject? panelControls;
    public Button? buttonControls;

    /// <summary>The way between the first page, the second and the controls page.</summary>
    public SettingsPages? pages;

    /// <summary>The first page's rows of declared settings (quality, look speeds).</summary>
    public SettingRow[]? firstPageRows;

    /// <summary>Asks to quit the game, behind the same confirmation as restart and the menu.</summary>
    public Button? buttonQuit;

    /// <summary>The panel saying that no rewarded video is available.</summary>
    public SceneObject? panelRewardNotAvailable;
    public Button? buttonRewardNotAvailableTryAgain;
    public Button? buttonRewardNotAvailableCancel;

    /// <summary>The panel saying that the reward was received.</summary>
    public SceneObject? panelReward;
    public Button? panelRewardOkButton;

    /// <summary>The panel saying that the video earned no reward; it does not pause the game.</summary>
    public SceneObject? videoSkippedNoRewardPanel;
    public Button? videoSkippedNoRewardOkButton;

    /// <summary>One per quality level; the index is the level number.</summary>
    public Button[]? graphicQualityButtons;
    public Text[]? graphicQualityTexts;
    public Sprite? qualitySelected, qualityDeselected;
    public Color qualitySelectedColor = Color.White, qualityDeselectedColor = new(1f, 1f, 1f, 0.6f);

    /// <summary>Cameras whose screen effects follow the quality level.</summary>
    public Camera[]? qualityCamera;

    /// <summary>The scene's screen-effects object, shown or hidden with the quality level's flag.</summary>
    public SceneObject? postProcessing;

    public Button? gdprButton;
    public Text? gdprButtonText;

    /// <summary>The privacy label's size once it reads "Privacy Policy" (the layout's own choice).</summary>
    public float privacyPolicyFontSize = 110f;

    /// <summary>Any further panel that pauses the game while shown.</summary>
    public SceneObject? customPanel;

    [NonSerialized] public float freeLookDefaultSensitivity = FreeLookBaseSensitivity;
    [NonSerialized] public float aimDefaultSensitivity = AimBaseSensitivity;

    /// <summary>What "Yes" on the confirmation panel runs: <see cref="RestartGame"/> or <see cref="ReturnToMainMenu"/>.</summary>
    [NonSerialized] public Action? _action;

    /// <summary>The settings panel created last; a destroyed one counts as absent.</summary>
    public static PanelSettings? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<PanelSettings> InstanceSlot = new(ServiceLifetime.Scene);

    // The custom panel (a mission's keypad) was up in the last frame: the Escape that closed it is not
    // also a request to open the settings.
    [NonSerialized] bool _customShownLastFrame;

    /// <summary>
    /// The game's pause (<see cref="GamePause"/>): held while this panel shows one of its pausing panels
    /// (the settings, their second page and the controls page, the two reward notices, the custom panel, each by its own
    /// active flag), while a shop exists, while a mission outcome is shown, and while an advert or the
    /// consent dialog covers the screen.
    /// </summary>
    public bool GamePaused => GamePause.IsPaused;

    /// <summary>The game's pause, for the interface; the game's behaviours hold without asking.</summary>
    public static bool IsGamePaused => GamePause.IsPaused;

    /// <summary>
    /// One of this panel's own pausing panels is shown, by its own active flag (the flags of its parents
    /// do not count): the confirmation, the loading overlay and the skipped-video notice do not pause.
    /// </summary>
    bool PausingPanelShown() =>
        Shown(panelSettings) || Shown(panelMore) || Shown(panelControls) || Shown(panelRewardNotAvailable) || Shown(panelReward) || Shown(customPanel);

    /// <summary>
    /// A panel of the pause list is open (or the skipped-video notice, which wants a click too): the
    /// desktop cursor stays free for its buttons, and is locked again when the last one closes.
    /// </summary>
    public static bool PanelOpen
    {
        get
        {
            var panel = Instance;
            if (!panel.IsAlive()) return AdvertOnScreen || ConsentController.DialogOnScreen;
            return panel.GamePaused || Shown(panel.videoSkippedNoRewardPanel) || Shown(panel.panelMessage);
        }
    }

    /// <summary>The running scene's settings panel takes Escape, so the look leaves the cursor to it.</summary>
    public static bool HandlesPause => Instance.IsAlive() && Instance!.IsActiveAndEnabled && Instance.panelSettings.IsAlive();

    /// <summary>A full-screen advert of the ad manager is up: it takes clicks, so the cursor stays free.</summary>
    static bool AdvertOnScreen
    {
        get
        {
            var ads = AdsManagerMediation.Instance;
            return ads.IsAlive() && ads.AdvertOnShow;
        }
    }

    protected override void Awake()
    {
        Instance = this;
        GamePause.HoldWhile(this, PausingPanelShown);

        if (buttonShowSettings.IsAlive()) buttonShowSettings!.OnClick.AddListener(OnButtonShowSettingsPressed);
        foreach (var b in buttonCloseSettings ?? []) if (b.IsAlive()) b.OnClick.AddListener(OnCloseSettingsButtonPressed);
        if (buttonYes.IsAlive()) buttonYes!.OnClick.AddListener(OnButtonYesPressed);
        foreach (var b in buttonNo ?? []) if (b.IsAlive()) b.OnClick.AddListener(OnButtonNoPressed);
        if (buttonMainMenu.IsAlive()) buttonMainMenu!.OnClick.AddListener(OnMainMenuButtonPressed);
        if (buttonRestart.IsAlive()) buttonRestart!.OnClick.AddListener(OnRestartButtonPressed);
        if (buttonRateUs.IsAlive()) buttonRateUs!.OnClick.AddListener(OnRateUsButtonPressed);
        if (buttonMoreGames.IsAlive()) buttonMoreGames!.OnClick.AddListener(OnMoreGamesButtonPressed);
        if (buttonMore.IsAlive()) buttonMore!.OnClick.AddListener(OnMoreButtonPressed);
        if (buttonControls.IsAlive()) buttonControls!.OnClick.AddListener(OnControlsButtonPressed);
        if (buttonQuit.IsAlive()) buttonQuit!.OnClick.AddListener(OnQuitButtonPressed);

        if (loadingBarPanel.IsAlive()) loadingBarPanel!.SetActive(false);

        // The look speeds as stored (their defaults scaled to the screen's width); the sliders are the
        // rows of their declarations, which set their range and value before listening, so setting
        // them up stores nothing.
        freeLookDefaultSensitivity = DesktopSettings.FreeLookSensitivity.Default();
        aimDefaultSensitivity = DesktopSettings.AimSensitivity.Default();
        DesktopSettings.FreeLookSensitivity.ApplyStored();
        DesktopSettings.AimSensitivity.ApplyStored();

        if (panelReward.IsAlive() && panelRewardOkButton.IsAlive()) panelRewardOkButton!.OnClick.AddListener(OnPanelRewardOkButtonPressed);
        if (panelRewardNotAvailable.IsAlive())
        {
            if (buttonRewardNotAvailableTryAgain.IsAlive()) buttonRewardNotAvailableTryAgain!.OnClick.AddListener(OnRewardNotAvailableTryAgainPressed);
            if (buttonRewardNotAvailableCancel.IsAlive()) buttonRewardNotAvailableCancel!.OnClick.AddListener(OnRewardNotAvailableCancelPressed);
        }

        // The quality buttons are the row of the quality declaration, which binds and lights them.
        UpdateQualitySettings();
        foreach (var row in firstPageRows ?? [])
            if (row.IsAlive()) row.SetUp();

        if (gdprButton.IsAlive()) gdprButton!.OnClick.AddListener(OnGdrpButtonPressed);
        if (videoSkippedNoRewardOkButton.IsAlive()) videoSkippedNoRewardOkButton!.OnClick.AddListener(OnVideoSkippedOkPressed);
    }

    /// <summary>
    /// The factor the base sensitivities are scaled by: 1280 over the screen's width in pixels. A width
    /// of 0 or less (a minimised window reports 0) counts as the reference width, so no speed becomes
    /// infinite.
    /// </summary>
    public static float WidthScale(int screenWidth) => screenWidth > 0 ? ReferenceWidth / screenWidth : 1f;

    protected override void Start()
    {
        if (safeArea == null || safeArea.Length == 0) return;
        float h = Screen.CurrentResolution.Height;
        var area = Screen.SafeArea;
        float inset = h - (area.Y + area.Height);
        if (!float.IsFinite(inset) || inset == 0f) return;
        foreach (var rt in safeArea)
            if (rt.IsAlive()) rt.Transform.LocalPosition -= new Vector3(0, inset, 0);
    }

    protected override void Update()
    {
        if (loadingBarPanel.IsAlive() && loadingBarPanel!.ActiveSelf)
        {
            float step = SpinnerSpeed * Time.DeltaTime * 0.017453292f;
            Spin(loadingBar1, step);
            Spin(loadingBar2, -step);
        }

        bool customShown = Shown(customPanel);
        if (Input.GetButtonDown("Pause") && !customShown && !_customShownLastFrame) OnPausePressed();
        _customShownLastFrame = customShown;
    }

    static void Spin(SceneObject? bar, float radians)
    {
        if (!bar.IsAlive()) return;
        var t = bar!.Transform;
        t.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, radians);
    }

    /// <summary>
    /// Escape on the desktop: a shop over the level closes (unless one of its messages is up); on the
    /// settings panel's second page it goes back to the first; with the
    /// settings panel (or its confirmation) up it closes them; with no
    /// panel up it opens the settings; over any other panel (a shop, an outcome, a reward notice) it does
    /// nothing, as those have their own buttons. While a scene loads, or while the consent dialog is up
    /// (over the level or over these panels), it does nothing: the dialog is answered with its own buttons.
    /// </summary>
    void OnPausePressed()
    {
        if (loadingBarPanel.IsAlive() && loadingBarPanel!.ActiveSelf) return;
        // The controls page waits for a key, or the Escape just now ended its wait: the key is its.
        if (pages.IsAlive() && (pages!.Capturing || pages.CaptureEndedThisFrame)) return;
        if (ConsentController.DialogOnScreen) return;
        var shop = PanelShop.Instance;
        if (shop.IsAlive())
        {
            // A shop over the level closes as its back button would, unless one of its messages is up.
            if (!ShopMessageShown(shop!)) shop!.OnShopBackButtonPressed();
            return;
        }
        if (pages.IsAlive() && pages!.Back()) return;
        if (Shown(panelSettings) || Shown(panelMessage))
        {
            OnCloseSettingsButtonPressed();
            return;
        }
        if (PanelOpen) return;
        if (buttonShowSettings.IsAlive() && !buttonShowSettings!.IsActiveAndEnabled) return;
        OnButtonShowSettingsPressed();
    }

    /// <summary>
    /// The window lost the focus (alt-tab, a click on another window): the preferences are saved, and in a
    /// level that is running the settings panel opens, as Escape would open it; getting the focus back
    /// leaves it open until the player resumes. A run that plays itself keeps playing.
    /// </summary>
    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) return;
        Prefs.Save();
        if (Autoplay.AutoplayDirector.Instance.IsAlive() || Autoplay.CampaignDirector.Instance.IsAlive()) return;
        if (loadingBarPanel.IsAlive() && loadingBarPanel!.ActiveSelf) return;
        if (PanelOpen || ConsentController.DialogOnScreen) return;
        if (buttonShowSettings.IsAlive() && !buttonShowSettings!.IsActiveAndEnabled) return;
        Log.Info("The window lost the focus: the level is paused.");
        OnButtonShowSettingsPressed();
    }


    public void OnButtonShowSettingsPressed()
    {
        Analytics.Send(AnalyticsEvents.SettingsPressed);
        if (gdprButtonText.IsAlive() && ConsentDoesNotApply)
        {
            gdprButtonText!.TextValue = "Privacy Policy";
            gdprButtonText.FontSize = privacyPolicyFontSize;
        }
        if (panelSettings.IsAlive()) panelSettings!.SetActive(true);
        if (pages.IsAlive()) pages!.CloseAll();
        if (panelMessage.IsAlive()) panelMessage!.SetActive(false);
        Log.Info("Settings panel opened; the game is paused.");
    }

    public void OnCloseSettingsButtonPressed()
    {
        if (Shown(panelSettings) || (pages.IsAlive() && pages!.Shown)) Log.Info("Settings panel closed.");
        if (panelSettings.IsAlive()) panelSettings!.SetActive(false);
        if (pages.IsAlive()) pages!.CloseAll();
        if (panelMessage.IsAlive()) panelMessage!.SetActive(false);
    }

    /// <summary>"MORE SETTINGS" on the first page: the second page takes its place, showing what is stored now.</summary>
    public void OnMoreButtonPressed()
    {
        if (pages.IsAlive()) pages!.ShowMore();
    }

    /// <summary>"CONTROLS" on the first page: the controls page takes its place; its back button returns here.</summary>
    public void OnControlsButtonPressed()
    {
        if (pages.IsAlive()) pages!.ShowControls(panelSettings);
    }

    /// <summary>Back from the second page to the first.</summary>
    public void OnMoreBackButtonPressed()
    {
        if (pages.IsAlive()) pages!.Back();
    }

    public void OnButtonYesPressed()
    {
        if (panelMessage.IsAlive()) panelMessage!.SetActive(false);
        _action?.Invoke();
    }

    public void OnButtonNoPressed()
    {
        if (panelMessage.IsAlive()) panelMessage!.SetActive(false);
    }

    public void OnMainMenuButtonPressed()
    {
        _action = ReturnToMainMenu;
        if (panelMessage.IsAlive()) panelMessage!.SetActive(true);
    }

    public void OnRestartButtonPressed()
    {
        _action = RestartGame;
        if (panelMessage.IsAlive()) panelMessage!.SetActive(true);
    }

    public void OnQuitButtonPressed()
    {
        _action = QuitGame;
        if (panelMessage.IsAlive()) panelMessage!.SetActive(true);
    }

    /// <summary>Quit confirmed: the preferences are saved and the game ends after this frame.</summary>
    public void QuitGame() => QuitButton.QuitGame();

    /// <summary>Restart confirmed: the interstitial is asked for first, then the level loads again without its video.</summary>
    public void RestartGame()
    {
        Analytics.Send(AnalyticsEvents.RestartLevel(SceneManager.ActiveSceneName));
        ShowInterstitial();
        if (loadingBarPanel.IsAlive()) loadingBarPanel!.SetActive(true);
        if (levelsRegister != null) levelsRegister.LoadActiveLevel(true, true);
        else
        {
            Log.Warning($"PanelSettings on '{SceneObject.Path}' has no level register; restarting the scene as it is.");
            SceneManager.LoadSceneAsync(SceneManager.ActiveSceneName);
        }
    }

    /// <summary>Back to the menu confirmed: the interstitial is asked for first, then "Main" loads.</summary>
    public void ReturnToMainMenu()
    {
        Analytics.Send(AnalyticsEvents.BackToMenu(SceneManager.ActiveSceneName));
        ShowInterstitial();
        if (loadingBarPanel.IsAlive()) loadingBarPanel!.SetActive(true);
        SceneManager.LoadSceneAsync(LevelsRegister.MenuScene);
    }

    static void ShowInterstitial()
    {
        var ads = AdsManagerMediation.Instance;
        if (ads.IsAlive()) ads!.ShowInterstitial();
    }

    public void OnRateUsButtonPressed()
    {
        Analytics.Send(AnalyticsEvents.RateUsPressed);
        RateUs(6);
    }

    public void OnMoreGamesButtonPressed() => MoreGames();

    /// <summary>The look-speed slider moved: the player's speed follows at once and is stored.</summary>
    public void OnFreeLookValueChanged(float value) => DesktopSettings.FreeLookSensitivity.Set(value);

    /// <summary>The aim-speed slider moved: the player's speed follows at once and is stored.</summary>
    public void OnAimSpeedValueChanged(float value) => DesktopSettings.AimSensitivity.Set(value);

    public void OnPanelRewardOkButtonPressed()
    {
        if (panelReward.IsAlive()) panelReward!.SetActive(false);
    }

    /// <summary>Only reports: the panel stays open.</summary>
    public void OnRewardNotAvailableTryAgainPressed() => Analytics.Send(AnalyticsEvents.RewardTryAgain);

    public void OnRewardNotAvailableCancelPressed()
    {
        Analytics.Send(AnalyticsEvents.RewardCancel);
        if (panelRewardNotAvailable.IsAlive()) panelRewardNotAvailable!.SetActive(false);
    }

    public void OnVideoSkippedOkPressed()
    {
        if (videoSkippedNoRewardPanel.IsAlive()) videoSkippedNoRewardPanel!.SetActive(false);
    }

    /// <summary>The privacy button: the privacy page when consent does not apply, else the consent dialog again.</summary>
    public void OnGdrpButtonPressed()
    {
        var consent = ConsentController.Instance;
        if (ConsentDoesNotApply)
        {
            Analytics.Send(AnalyticsEvents.OpenPrivacyPolicy);
            GameLinks.Open(App.PrivacyPolicyUrl);
            return;
        }
        Analytics.Send(AnalyticsEvents.OpenGdrp);
        consent!.ShowDialog();
    }

    static bool ConsentDoesNotApply => ConsentController.IsNotGDPRApplicable || !ConsentController.Instance.IsAlive();

    /// <summary>The active level is set and its catalogue entry keeps screen effects.</summary>
    public bool KeepPostProcessing() => levelsRegister?.ActiveLevel is { keepPostProcessing: true };

    /// <summary>A quality level picked: reported, stored and applied.</summary>
    public void SetQualityLevel(int level) => DesktopSettings.GraphicQuality.Pick(level);

    /// <summary>One row of the quality table: anisotropic filtering, the texture limit and the screen-effects flag.</summary>
    public readonly record struct QualityRow(AnisotropicFiltering Anisotropic, int TextureLimit, bool PostProcessing);

    /// <summary>
    /// The quality table. Levels 0 to 2 draw screen effects only where the level keeps them; any other
    /// stored value counts as the top level: full textures and screen effects everywhere.
    /// </summary>
    public static QualityRow QualityFor(int level, bool keepPostProcessing) => level switch
    {
        0 => new(AnisotropicFiltering.Disable, 1, keepPostProcessing),
        1 => new(AnisotropicFiltering.ForceEnable, 1, keepPostProcessing),
        2 => new(AnisotropicFiltering.ForceEnable, 0, keepPostProcessing),
        _ => new(AnisotropicFiltering.ForceEnable, 0, true),
    };

    /// <summary>
    /// Applies the stored quality level. This panel is the one owner of the quality settings and of the
    /// cameras' screen-effects flag in a level; the quality row lights the level's button.
    /// </summary>
    public void UpdateQualitySettings()
    {
        int level = DesktopSettings.GraphicQuality.Value;
        var row = QualityFor(level, KeepPostProcessing());
        Quality.AnisotropicFiltering = row.Anisotropic;
        Quality.TextureLimit = row.TextureLimit;
        // Shadows come with the top level only (a stored value outside 0 to 2 counts as the top).
        Quality.Shadows = level is < 0 or > 2;
        if (qualityCamera != null)
            foreach (var cam in qualityCamera)
                if (cam.IsAlive()) cam.PostProcessing = row.PostProcessing;
        if (postProcessing.IsAlive()) postProcessing!.SetActive(row.PostProcessing);
    }

    /// <summary>
    /// The rating outcome: 10 stars (the request after winning the game) is reported as such; any
    /// rating then opens the game's page in the store.
    /// </summary>
    public static void RateUs(int stars)
    {
        if (stars == 10) Analytics.Send(AnalyticsEvents.RateUsWonGame);
        GameLinks.Open(StoreLinks.GamePage(App.PackageId, AmazonStore));
    }

    /// <summary>Opens the publisher's other games in the store.</summary>
    public static void MoreGames()
    {
        Analytics.Send(AnalyticsEvents.MoreGamesPressed);
        GameLinks.Open(StoreLinks.PublisherPage(App.PackageId, App.Publisher, AmazonStore));
    }

    // The store the device belongs to, as the consent and the advert ids take it.
    static bool AmazonStore => AdsManagerMediation.mobilePlatform == AdsManagerMediation.MobilePlatform.Amazon;

    static bool ShopMessageShown(PanelShop shop) =>
        Shown(shop.PanelNotEnoughCoins) || Shown(shop.panelRewardNotAvailable) || Shown(shop.panelReward)
        || Shown(shop.panelAmmoReward) || Shown(shop.videoSkippedNoRewardPanel);

    static bool Shown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveSelf;
}
