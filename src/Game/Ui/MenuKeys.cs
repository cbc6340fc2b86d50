using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The menu's keys on the desktop: Escape or Backspace goes back one step (the settings pages, a
/// message, a question, the level selection to the shop, the shop to the menu), Enter presses the main button of what is in
/// front (start, the picked level's start, the last chosen difficulty and control mode, OK). A
/// gamepad's B is Escape, and its A is Enter while its D-pad has put the focus on no button (with a
/// focused button, A presses that one). Keys press the same buttons a pointer would, so the panels'
/// own rules (and their click sounds) apply.
/// </summary>
[RunsWhilePaused]
public class MenuKeys : Behaviour
{
    public MainMenu? mainMenu;

    protected override void Update()
    {
        // An advert over the menu has the keys (Escape closes it once it may be closed): nothing
        // beneath it goes back or starts, not even with the key that closed it.
        if (AdvertOnScreen) return;
        // The controls page waits for a key, or took one just now: the keys are its.
        var pages = mainMenu.IsAlive() ? mainMenu!.settingsPages : null;
        if (pages.IsAlive() && (pages!.Capturing || pages.CaptureEndedThisFrame)) return;
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Backspace) || Input.GetPadButtonDown(PadButton.B)) Back();
        else if (Input.GetKeyDown(Key.Enter) || PadConfirms()) Confirm();
    }

    // A gamepad's A with no button in the pad's focus is Enter; with one, the focus has pressed it.
    static bool PadConfirms()
    {
        if (!Input.GetPadButtonDown(PadButton.A)) return false;
        var nav = InterfaceSystem.Current?.Navigation;
        return nav == null || (nav.Focused == null && !nav.PressedThisFrame);
    }

    /// <summary>Goes back one step from whatever is in front.</summary>
    public void Back()
    {
        var menu = mainMenu;
        if (menu.IsAlive() && menu!.settingsPages.IsAlive() && menu.settingsPages!.Back()) return;
        if (menu.IsAlive() && Shown(menu.askToRate)) { Press(menu.closeAskToRate); return; }
        if (menu.IsAlive() && Shown(menu.panelInfo)) { menu.HideInfoButtonPresse(); return; }

        var levels = SceneObject.FindObjectOfType<PanelLevels>();
        if (levels.IsAlive())
        {
            if (Shown(levels.loadingBarPanel)) return; // the level is loading: no way back
            if (Shown(levels.panelControlMode)) Press(levels.buttonCloseControlMode);
            else if (Shown(levels.panelDifficulty)) Press(levels.buttonCloseDifficulty);
            else Press(levels.backButton);
            return;
        }

        var shop = PanelShop.Instance;
        if (shop.IsAlive())
        {
            if (Shown(shop.PanelNotEnoughCoins)) Press(shop.buttonNotEnoughCoins);
            else if (Shown(shop.panelReward)) Press(shop.panelRewardOkButton);
            else if (Shown(shop.panelRewardNotAvailable)) Press(shop.buttonRewardNotAvailableCancel);
            else if (Shown(shop.videoSkippedNoRewardPanel)) Press(shop.videoSkippedNoRewardOkButton);
            else Press(shop.panelShopBackButton);
        }
    }

    /// <summary>Presses the main button of whatever is in front.</summary>
    public void Confirm()
    {
        var menu = mainMenu;
        if (menu.IsAlive() && menu!.settingsPages.IsAlive() && menu.settingsPages!.Shown) return; // the pages have no main button
        if (menu.IsAlive() && Shown(menu.askToRate)) return; // a choice the player makes with the pointer
        if (menu.IsAlive() && Shown(menu.panelInfo)) { menu.HideInfoButtonPresse(); return; }

        var levels = SceneObject.FindObjectOfType<PanelLevels>();
        if (levels.IsAlive())
        {
            if (Shown(levels.loadingBarPanel)) return;
            if (Shown(levels.panelControlMode))
                Press(PanelLevels.CurrentControlMode == RunChoices.ControlMode.Advanced ? levels.buttonAdvanced : levels.buttonSimple);
            else if (Shown(levels.panelDifficulty))
                Press(PanelLevels.CurrentDifficulty switch
                {
                    RunChoices.Difficulty.Hard => levels.buttonHard,
                    RunChoices.Difficulty.Medium => levels.buttonMedium,
                    _ => levels.buttonEasy,
                });
            else Press(levels.startButton);
            return;
        }

        var shop = PanelShop.Instance;
        if (shop.IsAlive())
        {
            if (Shown(shop.PanelNotEnoughCoins)) Press(shop.buttonNotEnoughCoins);
            else if (Shown(shop.panelReward)) Press(shop.panelRewardOkButton);
            else if (Shown(shop.videoSkippedNoRewardPanel)) Press(shop.videoSkippedNoRewardOkButton);
            else if (!Shown(shop.panelRewardNotAvailable)) Press(shop.startButton);
            return;
        }

        if (menu.IsAlive()) Press(menu.startButton);
    }

    static bool AdvertOnScreen => Services.AdsManagerMediation.Instance is { } ads && ads.IsAlive() && ads.AdvertOnShow;

    static bool Shown(SceneObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;

    static void Press(Button? button)
    {
        if (button.IsAlive() && button.SceneObject.ActiveInHierarchy) button.Press();
    }
}
