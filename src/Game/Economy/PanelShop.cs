using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// The weapon shop panel: the crystal-coin balance, one row per catalogue weapon with its buy, select
/// or selected button, and a rewarded video for 500 coins. In the main menu it sits between the start
/// button and the level selection; inside a level it has no start button. A shop holds the game's
/// pause for as long as it exists, shown or not (<see cref="GamePause"/>). The panel closes by
/// destroying its own object, which ends its hold.
/// </summary>
[RunsWhilePaused]
public class PanelShop : Behaviour
{
    /// <summary>Degrees per second the two parts of the loading indicator turn, in opposite senses.</summary>
    public const float IndicatorSpeed = 15f;

    /// <summary>Added to the rows' height for the space above and below the grid.</summary>
    public const float GridMargin = 210f;

    public Button? panelShopBackButton;

    /// <summary>Leads on to the level selection (menu only).</summary>
    public Button? startButton;

    public SceneObject? loadingBarPanel;
    public SceneObject? loadingBar1;
    public SceneObject? loadingBar2;

    /// <summary>The balance; its parent carries a horizontal layout.</summary>
    public Text? crystalCoinsAmount;

    /// <summary>Offers a rewarded video for coins.</summary>
    public Button? watchAdButton;

    /// <summary>Template of one row.</summary>
    public SceneObject? shopItemPrefab;

    /// <summary>The grid of rows, inside a vertically scrolling view.</summary>
    public RectTransform? shopItemsParent;

    public WeaponsRegister? weaponsRegister;

    /// <summary>The message that the balance is too low, and its OK button.</summary>
    public SceneObject? PanelNotEnoughCoins;
    public Button? buttonNotEnoughCoins;

    /// <summary>The message that no advert is available; may be absent.</summary>
    public SceneObject? panelRewardNotAvailable;
    public Button? buttonRewardNotAvailableTryAgain;
    public Button? buttonRewardNotAvailableCancel;

    /// <summary>The message that the coins were received; may be absent.</summary>
    public SceneObject? panelReward;
    public Button? panelRewardOkButton;

    /// <summary>Offers a rewarded video for ammunition (inside a level).</summary>
    public Button? buttonWatchAdToGetAmmo;

    /// <summary>The message that the ammunition was received (inside a level).</summary>
    public SceneObject? panelAmmoReward;
    public Button? panelGotAmmoOkButton;

    /// <summary>The message that the video earned no reward.</summary>
    public SceneObject? videoSkippedNoRewardPanel;
    public Button? videoSkippedNoRewardOkButton;

    /// <summary>The panel's background: it catches presses in the menu and lets them through in a level.</summary>
    public Image? gradient;

    /// <summary>The shop panel created last; a destroyed shop counts as absent.</summary>
    public static PanelShop? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<PanelShop> InstanceSlot = new(ServiceLifetime.Scene);

    static bool LevelRunning => PlayerController.Instance.IsAlive();

    protected override void Awake()
    {
        if (panelShopBackButton.IsAlive()) panelShopBackButton.OnClick.AddListener(OnShopBackButtonPressed);
        if (startButton.IsAlive()) startButton.OnClick.AddListener(OnStartButtonPressed);
        ShowStartButton(true);

        UpdateCrystalCoinsUI();

        if (watchAdButton.IsAlive()) watchAdButton.OnClick.AddListener(OnWatchAdPressed);

        LoadItems();

        if (PanelNotEnoughCoins.IsAlive()) PanelNotEnoughCoins.SetActive(false);
        if (buttonNotEnoughCoins.IsAlive()) buttonNotEnoughCoins.OnClick.AddListener(OnNotEnoughCoinsOkPressed);

        if (panelReward.IsAlive() && panelRewardOkButton.IsAlive()) panelRewardOkButton.OnClick.AddListener(OnPanelRewardOkButtonPressed);
        if (panelRewardNotAvailable.IsAlive())
        {
            if (buttonRewardNotAvailableTryAgain.IsAlive()) buttonRewardNotAvailableTryAgain.OnClick.AddListener(OnRewardNotAvailableTryAgainPressed);
            if (buttonRewardNotAvailableCancel.IsAlive()) buttonRewardNotAvailableCancel.OnClick.AddListener(OnRewardNotAvailableCancelPressed);
        }

        if (LevelRunning)
        {
            ShowStartButton(false);
            if (buttonWatchAdToGetAmmo.IsAlive()) buttonWatchAdToGetAmmo.OnClick.AddListener(OnWatchAdToGetAmmoPressed);
            if (panelAmmoReward.IsAlive()) panelAmmoReward.SetActive(false);
            if (panelGotAmmoOkButton.IsAlive()) panelGotAmmoOkButton.OnClick.AddListener(OnPanelGotAmmoOkPressed);
            if (gradient.IsAlive()) gradient.RaycastTarget = false;
        }
        else
        {
            if (buttonWatchAdToGetAmmo.IsAlive()) buttonWatchAdToGetAmmo.SceneObject.SetActive(false);
            if (gradient.IsAlive()) gradient.RaycastTarget = true;
        }

        if (videoSkippedNoRewardOkButton.IsAlive()) videoSkippedNoRewardOkButton.OnClick.AddListener(OnVideoSkippedOkPressed);

        Instance = this;
        GamePause.Hold(this);
    }

    protected override void OnEnable()
    {
        if (loadingBarPanel.IsAlive()) loadingBarPanel.SetActive(false);
    }

    protected override void Update()
    {
        float turn = IndicatorSpeed * Time.DeltaTime;
        if (loadingBar1.IsAlive()) loadingBar1.Transform.Rotate(new Vector3(0f, 0f, turn));
        if (loadingBar2.IsAlive()) loadingBar2.Transform.Rotate(new Vector3(0f, 0f, -turn));
    }

    /// <summary>Rebuilds the rows whole: one per catalogue entry, in catalogue order; then sizes and scrolls the list.</summary>
    void LoadItems()
    {
        var parent = shopItemsParent;
        if (!parent.IsAlive())
        {
            Log.Error($"PanelShop on '{SceneObject.Path}' has no row container; the shop shows no weapons.");
            return;
        }
        PanelRows.Clear(parent.Transform);
        var register = weaponsRegister;
        var weapons = register?.Weapons ?? [];
        int shown = 0;
        if (register == null) Log.Error($"PanelShop on '{SceneObject.Path}' has no weapon register; the shop shows no weapons.");
        else if (!shopItemPrefab.IsAlive()) Log.Error($"PanelShop on '{SceneObject.Path}' has no row template; the shop shows no weapons.");
        else
        {
            for (int i = 0; i < weapons.Length; i++)
            {
                var entry = weapons[i];
                string? fault = RowFault(entry);
                if (fault != null)
                {
                    Log.Warning($"The weapon catalogue \"{register.Name}\" entry {i} {fault}; the shop leaves it out.");
                    continue;
                }
                var row = SceneObject.Instantiate(shopItemPrefab, parent.Transform);
                var item = row.GetComponent<PanelShopitem>();
                if (item == null)
                {
                    Log.Error($"The shop's row template '{shopItemPrefab.Name}' carries no PanelShopitem; the shop shows no weapons.");
                    Destroy(row);
                    break;
                }
                item.Setup(this, entry);
                row.SetActive(true);
                shown++;
            }
        }

        PanelRows.FitGridHeight(parent, weapons.Length);
        var scroll = parent.SceneObject.GetComponentInParent<ScrollRect>();
        if (scroll != null && register != null)
            scroll.VerticalNormalizedPosition = register.GetEquippedPrimaryWeaponIndex() > 1 ? 0f : 1f;
    }

    /// <summary>Why a catalogue entry cannot be sold, or null: a weapon needs its model (for its damage and energy rate) and a price.</summary>
    static string? RowFault(WeaponInfo? entry)
    {
        if (entry == null) return "is empty";
        if (!entry.prefab.IsAlive() || entry.prefab.GetComponent<Combat.Weapon>() == null) return $"({entry.weapon}) has no weapon template";
        if (entry.price < 0) return $"({entry.weapon}) has no valid price ({entry.price})";
        return null;
    }

    /// <summary>Shows the balance in decimal digits and lays out the balance's line again for the new width.</summary>
    public void UpdateCrystalCoinsUI()
    {
        var text = crystalCoinsAmount;
        if (!text.IsAlive()) return;
        text.SetNumber(CrystalCoins.Balance);
        var layout = text.Transform.Parent?.SceneObject.GetComponent<HorizontalLayoutGroup>();
        if (layout != null)
        {
            layout.Enabled = false;
            layout.Enabled = true;
        }
    }

    public void ShowStartButton(bool show)
    {
        if (startButton.IsAlive()) startButton.SceneObject.SetActive(show);
    }

    public void Close() => Destroy(SceneObject);

    public void OnShopBackButtonPressed()
    {
        if (SceneObject.IsPendingDestroy) return; // a second press in the frame it closes leads nowhere
        if (!LevelRunning) SceneObject.FindObjectOfType<MainMenu>()?.OnReturnToMenu();
        Close();
    }

    public void OnStartButtonPressed()
    {
        if (SceneObject.IsPendingDestroy) return;
        SceneObject.FindObjectOfType<MainMenu>()?.ShowLevels();
        Close();
    }

    public void OnWatchAdPressed()
    {
        Analytics.Send(LevelRunning ? AnalyticsEvents.GetCrystalsGame : AnalyticsEvents.GetCrystalsMenu);
        AdsManagerMediation.OnRewardedVideoFinish = OnCrystalCoinsVideoFinish;
        if (!AdsManagerMediation.ShowRewardedVideo()) Show(panelRewardNotAvailable, true);
    }

    /// <summary>The coins advert's outcome: 500 coins and the reward message, or the no-reward message.</summary>
    public void OnCrystalCoinsVideoFinish(bool success)
    {
        if (success)
        {
            CrystalCoins.Add(CrystalCoins.Reward);
            Show(panelRewardNotAvailable, false);
            Show(panelReward, true);
            UpdateCrystalCoinsUI();
            return;
        }
        var shop = Instance;
        if (shop.IsAlive() && shop.panelRewardNotAvailable.IsAlive())
        {
            shop.panelRewardNotAvailable.SetActive(false);
            Show(shop.videoSkippedNoRewardPanel, true);
        }
        var settings = PanelSettings.Instance;
        if (settings.IsAlive() && settings.panelRewardNotAvailable.IsAlive())
        {
            settings.panelRewardNotAvailable.SetActive(false);
            Show(settings.videoSkippedNoRewardPanel, true);
        }
    }

    /// <summary>The shop's ammunition button (in a level): the same trade as the free-ammunition button, with the shop's messages.</summary>
    public void OnWatchAdToGetAmmoPressed()
    {
        Analytics.Send(AnalyticsEvents.GetAmmoShop);
        Log.Info("Watch ad");
        AdsManagerMediation.OnRewardedVideoFinish = FreeAmmoOffer.OnVideoFinish;
        if (!AdsManagerMediation.ShowRewardedVideo()) Show(panelRewardNotAvailable, true);
    }

    public void OnPanelGotAmmoOkPressed() => Show(panelAmmoReward, false);

    public void OnNotEnoughCoinsOkPressed() => Show(PanelNotEnoughCoins, false);

    public void OnPanelRewardOkButtonPressed() => Show(panelReward, false);

    public void OnRewardNotAvailableTryAgainPressed()
    {
        Analytics.Send(AnalyticsEvents.RewardTryAgain);
        AdsManagerMediation.ShowRewardedVideo(); // the message stays until a reward handler or cancel hides it
    }

    public void OnRewardNotAvailableCancelPressed()
    {
        Analytics.Send(AnalyticsEvents.RewardCancel);
        Show(panelRewardNotAvailable, false);
    }

    public void OnVideoSkippedOkPressed() => Show(videoSkippedNoRewardPanel, false);

    static void Show(SceneObject? panel, bool shown)
    {
        if (panel.IsAlive()) panel.SetActive(shown);
    }
}
