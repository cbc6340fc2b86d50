using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// The whole game playing itself from the first screen to the last, through the screens a player
/// sees and the presses a player makes: the loader's intro, the consent dialog when it is asked, the
/// menu (played by a <see cref="MenuAutoplay"/>: shop, level selection, difficulty, control mode),
/// then each catalogue level in order, won by an <see cref="AutoplayBot"/>. Before each level the shop
/// is opened from the level's inventory strip when the coins pay for a weapon not yet owned, and the
/// best one is bought. A won level goes on by the mission-complete panel's continue button; a lost one
/// is restarted from the mission-failed panel (its interstitial advert closed by its close button)
/// until the tries of <see cref="CampaignPlan"/> are used up. Once the last level is won and the menu
/// is back (its rating request answered with "not now"), the run ends; <see cref="ResultLine"/> then
/// holds the line to print. A screen that cannot be got past ends the run with the reason.
/// </summary>
[RunsWhilePaused]
public class CampaignDirector : RunService<CampaignDirector>
{
    /// <summary>Seconds a screen outside a level (loader, menu) may hold the campaign before it gives up.</summary>
    public const float ScreenLimit = 300f;

    /// <summary>Seconds of play a level may take before the campaign gives up on it.</summary>
    public const float LevelLimit = 1200f;

    /// <summary>Seconds an advert may stay on the screen without a close control.</summary>
    public const float AdvertLimit = 120f;

    /// <summary>Seconds a mission panel, the consent dialog or an advert's close button is read before it is pressed.</summary>
    public const float ReadPanelFor = 1.5f;

    /// <summary>Seconds the menu stays in view at the end before the run ends, so a watcher sees it back.</summary>
    public const float ShowMenuFor = 3f;

    /// <summary>The director of this app run, or null.</summary>
    public static CampaignDirector? Instance => InstanceSlot.Value;
    static readonly ServiceSlot<CampaignDirector> InstanceSlot = new(ServiceLifetime.Run);

    /// <summary>The campaign's decisions and progress.</summary>
    public CampaignPlan Plan { get; private set; } = new([]);

    public LevelsRegister? levelsRegister;
    public RunChoices.Difficulty difficulty = RunChoices.Difficulty.Easy;
    public RunChoices.ControlMode controlMode = RunChoices.ControlMode.Simple;

    [NonSerialized] readonly ScreenPresser _presser = new();
    [NonSerialized] double _startedAt = double.NaN, _screenSince, _advertSince = double.NaN, _menuBackAt = double.NaN;
    [NonSerialized] Button? _overlayControl;
    [NonSerialized] bool _askSeen;
    [NonSerialized] string _screen = "";
    [NonSerialized] GameUIManager? _levelUi;
    [NonSerialized] bool _levelDecided, _leaving, _shoppingDone;
    [NonSerialized] double _decidedAt;
    [NonSerialized] float _levelTimeAtDecision;
    [NonSerialized] string? _stopWhere, _stopWhy;
    [NonSerialized] bool _won;
    [NonSerialized] double _wonSeconds;
    [NonSerialized] int _wonCoins;

    /// <summary>The campaign won every level and the menu came back.</summary>
    public bool IsWon => _won;

    /// <summary>The campaign ended, won or stopped.</summary>
    public bool IsOver => _won || _stopWhy != null;

    /// <summary>Starts a campaign: one director object that survives scene loads.</summary>
    public static CampaignDirector Create(LevelsRegister register, RunChoices.Difficulty difficulty, RunChoices.ControlMode controlMode, int attemptsPerLevel = CampaignPlan.DefaultAttemptsPerLevel)
    {
        var director = new SceneObject("Campaign").AddComponent<CampaignDirector>();
        director.levelsRegister = register;
        director.difficulty = difficulty;
        director.controlMode = controlMode;
        director.Plan = new CampaignPlan((register.levels ?? []).Where(l => l != null).Select(l => l.sceneName), attemptsPerLevel);
        return director;
    }

    /// <summary>The one line that ends the run: won, stopped with its reason, or where it was when the run's time ran out.</summary>
    public static string ResultLine => ResultLineFor("the run's time ran out");

    /// <summary>The one line that ends the run; <paramref name="cause"/> says what ended a run that was still undecided.</summary>
    public static string ResultLineFor(string cause)
    {
        var d = Instance;
        if (d == null) return CampaignPlan.StopLine("the start", "the campaign never began");
        if (d._won) return d.Plan.WonLine(d._wonSeconds, d._wonCoins);
        if (d._stopWhy != null) return CampaignPlan.StopLine(d._stopWhere ?? "?", d._stopWhy);
        return d.Plan.UndecidedLine(d.Where(), d.Elapsed, cause);
    }

    double Now => Time.UnscaledTime;

    double Elapsed => double.IsNaN(_startedAt) ? 0 : Now - _startedAt;

    // A campaign started later in the run replaces the one before.
    protected override bool NewestWins => true;

    protected override void AwakeKept() => Input.AddLayer(_presser.Input);

    protected override void OnDestroy()
    {
        _presser.Input.ReleaseAll();
        Input.RemoveLayer(_presser.Input);
        // A campaign replaced by a newer one is not a campaign cut short.
        if (!Instance.IsAlive() && !IsOver) Log.Warning("autoplay: the campaign was taken down before it ended.");
    }

    protected override void Start()
    {
        _startedAt = Now;
        _screenSince = Now;
        if (Plan.Levels.Count == 0) Stop("the start", "the level catalogue is empty");
        else Log.Info($"autoplay: campaign of {Plan.Levels.Count} levels ({string.Join(", ", Plan.Levels)}) on {difficulty}, {controlMode} control");
    }

    protected override void Update()
    {
        if (IsOver) return;
        float dt = Time.UnscaledDeltaTime;
        _presser.Tick(dt);

        string scene = SceneManager.ActiveSceneName;
        if (scene.Length == 0) return; // the first scene has not taken effect yet
        string screen = Plan.IsLevel(scene) ? scene : scene == LevelsRegister.MenuScene ? "menu" : scene == LevelsRegister.LoaderScene ? "loader" : scene;
        if (screen != _screen)
        {
            _screen = screen;
            _screenSince = Now;
        }

        // Whatever the scene, what lies over it comes first.
        if (ScreenControls.Overlay(out var control, out var what))
        {
            if (double.IsNaN(_advertSince)) _advertSince = Now;
            if (control == null)
            {
                if (Now - _advertSince > AdvertLimit) Stop(Where(), $"{what} showed no close control for {AdvertLimit:0} s");
                return;
            }
            if (!ReferenceEquals(control, _overlayControl))
            {
                _overlayControl = control; // read what came up before pressing it away
                _presser.Pause(ReadPanelFor);
            }
            // The menu's own player deals with what covers the menu; everywhere else the campaign does.
            if (scene != LevelsRegister.MenuScene || !SceneObject.FindObjectOfType<MenuAutoplay>().IsAlive())
                if (_presser.TryPress(control, dt)) Log.Info($"autoplay: campaign closes {what} in the {Describe(screen)}");
            return;
        }
        _advertSince = double.NaN;
        _overlayControl = null;

        if (Plan.IsLevel(scene)) PlayLevel(scene, dt);
        else if (scene == LevelsRegister.MenuScene) AtMenu(dt);
        else if (scene == LevelsRegister.LoaderScene) AtLoader();
        else Stop(scene, $"the scene {scene} is not part of the campaign");
    }

    string Describe(string screen) => Plan.IsLevel(screen) ? $"level {screen}" : screen;

    /// <summary>Where the campaign is now, for a report.</summary>
    string Where()
    {
        string scene = SceneManager.ActiveSceneName;
        if (Plan.IsLevel(scene)) return PanelShop.Instance.IsAlive() ? $"the shop in {scene}" : scene;
        if (scene == LevelsRegister.MenuScene)
        {
            if (PanelShop.Instance.IsAlive()) return "the shop";
            if (SceneObject.FindObjectOfType<PanelLevels>().IsAlive()) return "the level selection";
            return "the menu";
        }
        if (scene == LevelsRegister.LoaderScene)
            return Plan.NextLevel is string next && Plan.Won.Count > 0 ? $"the loader before {next}" : "the loader";
        return scene.Length > 0 ? scene : "the start";
    }

    // ---- the loader ----

    void AtLoader()
    {
        // The intro plays and the next scene loads behind it: nothing to press, only to wait.
        if (Now - _screenSince > ScreenLimit) Stop(Where(), $"the loader did not move on in {ScreenLimit:0} s");
    }

    // ---- the menu ----

    void AtMenu(float dt)
    {
        var menu = SceneObject.FindObjectOfType<MainMenu>();
        if (!menu.IsAlive()) return;
        _levelUi = null;
        if (MoviePlayer.Current.IsAlive() && MoviePlayer.Current!.IsPlaying)
        {
            _screenSince = Now; // the welcome-back movie plays to its end
            return;
        }

        if (Plan.Complete)
        {
            // The last level is won and the menu is back: answer the rating request (not now), then end.
            if (menu!.askToRate.IsAlive() && menu.askToRate!.ActiveInHierarchy)
            {
                if (!_askSeen)
                {
                    _askSeen = true; // read before it is answered
                    _presser.Pause(ReadPanelFor);
                }
                if (_presser.TryPress(menu.closeAskToRate, dt)) Log.Info("autoplay: campaign answers the rating request with \"not now\"");
                else if (_presser.BlockedFor > ScreenLimit) Stop("the menu", $"the rating request cannot be closed: covered by '{_presser.BlockedBy}'");
                return;
            }
            if (!_presser.Ready) return; // the last press lands first
            if (double.IsNaN(_menuBackAt))
            {
                _menuBackAt = Now;
                _wonSeconds = Elapsed;
                Log.Info("autoplay: campaign over, the menu is back");
            }
            if (Now - _menuBackAt >= ShowMenuFor) Finish();
            return;
        }

        // The menu is played by its own player, told which level comes next.
        var player = SceneObject.FindObjectOfType<MenuAutoplay>();
        if (!player.IsAlive())
        {
            player = new SceneObject("MenuAutoplay").AddComponent<MenuAutoplay>();
            player.mainMenu = menu;
            player.levelsRegister = levelsRegister;
            player.difficulty = difficulty;
            player.controlMode = controlMode;
        }
        var next = Plan.NextLevel;
        var info = levelsRegister?.levels.FirstOrDefault(l => l != null && l.sceneName == next);
        if (info != null) player!.wantedLevel = info.levelName;
        if (Now - _screenSince > ScreenLimit && player!.TargetScene == null)
            Stop(Where(), $"the menu did not lead into {next} in {ScreenLimit:0} s");
    }

    // ---- a level ----

    void PlayLevel(string scene, float dt)
    {
        var ui = GameUIManager.Instance;
        var player = PlayerController.Instance;
        if (!ui.IsAlive() || !player.IsAlive()) return; // the level is still being set up
        if (!ReferenceEquals(ui, _levelUi)) EnterLevel(scene, ui!);
        if (IsOver) return;

        // The level's own bot plays it, on whatever player body the scene has now.
        if (player!.GetComponent<AutoplayBot>() == null && !_levelDecided) BotChoice.Current.AddTo(player.SceneObject);

        bool won = ui!.panelMissionComplete.IsAlive() && ui.panelMissionComplete!.ActiveInHierarchy;
        bool lost = ui.panelMissionFailed.IsAlive() && ui.panelMissionFailed!.ActiveInHierarchy;
        if (!_levelDecided && (won || lost)) Decide(scene, won);
        if (_levelDecided)
        {
            AfterDecision(scene, ui, won, dt);
            return;
        }

        if (Time.TimeSinceLevelLoad > LevelLimit)
        {
            Stop(scene, $"the mission was not decided in {LevelLimit:0} s of play");
            return;
        }
        if (!_shoppingDone) Shop(scene, dt);
    }

    void EnterLevel(string scene, GameUIManager ui)
    {
        _levelUi = ui;
        _levelDecided = false;
        _leaving = false;
        _shoppingDone = false;
        _presser.Idle();
        _presser.Pause(ScreenPresser.DefaultInterval);
        var fault = Plan.CheckEntered(scene);
        if (fault != null)
        {
            Stop(scene, fault);
            return;
        }
        Log.Info(Plan.Losses > 0
            ? $"autoplay: campaign plays {scene} again (try {Plan.Losses + 1} of {Plan.AttemptsPerLevel})"
            : $"autoplay: campaign plays {scene} (level {Plan.Won.Count + 1} of {Plan.Levels.Count}) with {CrystalCoins.Balance} coins");
    }

    void Decide(string scene, bool won)
    {
        _levelDecided = true;
        _decidedAt = Now;
        _levelTimeAtDecision = Time.TimeSinceLevelLoad;
        var bot = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.GetComponent<AutoplayBot>() : null;
        if (bot != null) bot.Enabled = false;
        if (won)
        {
            Plan.LevelWon(scene);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: {scene} won in {_levelTimeAtDecision:0.0} s ({Plan.Won.Count} of {Plan.Levels.Count}, {CrystalCoins.Balance} coins)"));
            return;
        }
        var next = Plan.LevelLost();
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"autoplay: {scene} lost at {_levelTimeAtDecision:0.0} s ({Plan.Losses} of {Plan.AttemptsPerLevel} tries)"));
        if (next == AfterLoss.Stop) Stop(scene, Plan.LossReason(_levelTimeAtDecision));
    }

    void AfterDecision(string scene, GameUIManager ui, bool won, float dt)
    {
        if (_leaving || Now - _decidedAt < ReadPanelFor) return;
        var button = won ? ui.buttonMissionCompleteContinue : ui.buttonMissionFailedRestart;
        if (_presser.TryPress(button, dt))
        {
            _leaving = true;
            Log.Info(won
                ? $"autoplay: campaign presses continue{(Plan.NextLevel is string n ? " for " + n : " for the menu")}"
                : $"autoplay: campaign presses restart in {scene}");
        }
        else if (_presser.BlockedFor > ScreenLimit) Stop(scene, $"the {(won ? "continue" : "restart")} button is covered by '{_presser.BlockedBy}'");
    }

    // ---- the shop before a level ----

    void Shop(string scene, float dt)
    {
        var inventory = PanelInventory.Instance;
        var register = inventory.IsAlive() ? inventory!.weaponsRegister : null;
        var shop = PanelShop.Instance;
        var best = CampaignPlan.WeaponToBuy(register ?? (shop.IsAlive() ? shop!.weaponsRegister : null), CrystalCoins.Balance);
        if (shop.IsAlive())
        {
            // A message of the shop first, then the best weapon, then back to the level.
            Button? next = Shown(shop!.PanelNotEnoughCoins) ? shop.buttonNotEnoughCoins
                : Shown(shop.panelReward) ? shop.panelRewardOkButton
                : Shown(shop.videoSkippedNoRewardPanel) ? shop.videoSkippedNoRewardOkButton
                : Shown(shop.panelRewardNotAvailable) ? shop.buttonRewardNotAvailableCancel
                : null;
            if (next == null && best != null) next = BuyButton(shop, best);
            bool buying = next != null && best != null && ReferenceEquals(next, BuyButton(shop, best));
            next ??= shop.panelShopBackButton;
            if (_presser.TryPress(next, dt))
            {
                if (buying) Log.Info($"autoplay: campaign buys {best!.weapon} for {best.price} coins before {scene}");
                else if (ReferenceEquals(next, shop.panelShopBackButton)) { _shoppingDone = true; Log.Info($"autoplay: campaign leaves the shop in {scene} with {CrystalCoins.Balance} coins"); }
            }
            else if (_presser.BlockedFor > ScreenLimit) Stop(Where(), $"'{next?.SceneObject.Path}' is covered by '{_presser.BlockedBy}'");
            return;
        }
        if (best == null)
        {
            _shoppingDone = true;
            return;
        }
        // The coins pay for a better weapon: the inventory strip's add row opens the shop, once the
        // level is running (a panel that pauses it is the bot's to close first).
        if (GamePause.IsPaused || !inventory.IsAlive()) return;
        var add = AddRow(inventory!);
        if (add == null)
        {
            Log.Warning($"autoplay: {scene} has no shop row in its inventory; the campaign plays on without buying.");
            _shoppingDone = true;
            return;
        }
        if (_presser.TryPress(add, dt)) Log.Info($"autoplay: campaign opens the shop in {scene} ({CrystalCoins.Balance} coins)");
        else if (_presser.BlockedFor > 1f && inventory!.downButton.IsAlive() && inventory.downButton!.SceneObject.ActiveInHierarchy)
            _presser.TryPress(inventory.downButton, dt); // the row is scrolled out of the strip's view
        else if (_presser.BlockedFor > ScreenLimit) Stop(Where(), $"the inventory's shop row is covered by '{_presser.BlockedBy}'");
    }

    static Button? AddRow(PanelInventory inventory)
    {
        var parent = inventory.itemsParent;
        if (!parent.IsAlive()) return null;
        for (int i = 0; i < parent!.ChildCount; i++)
        {
            var row = parent.GetChild(i).SceneObject;
            if (row.IsPendingDestroy || !row.ActiveInHierarchy) continue;
            var item = row.GetComponent<PanelInventoryItem>();
            if (item != null && item.WeaponInfo == null) return item.button;
        }
        return null;
    }

    static Button? BuyButton(PanelShop shop, WeaponInfo weapon)
    {
        var parent = shop.shopItemsParent;
        if (!parent.IsAlive()) return null;
        var t = parent!.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).SceneObject;
            if (row.IsPendingDestroy || !row.ActiveInHierarchy) continue;
            var item = row.GetComponent<PanelShopitem>();
            if (item != null && ReferenceEquals(item._weaponInfo, weapon)) return item.buttonBuy;
        }
        return null;
    }

    static bool Shown(SceneObject? panel) => panel.IsAlive() && panel!.ActiveInHierarchy;

    // ---- the end ----

    void Finish()
    {
        _won = true;
        _wonCoins = CrystalCoins.Balance;
        End();
    }

    void Stop(string where, string why)
    {
        if (IsOver) return;
        _stopWhere = where;
        _stopWhy = why;
        Log.Warning($"autoplay: the campaign gives up at {where}: {why}");
        End();
    }

    void End()
    {
        _presser.Input.ReleaseAll();
        var bot = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.GetComponent<AutoplayBot>() : null;
        if (bot != null) bot.Enabled = false;
        if (!Prefs.Save()) Log.Error("autoplay: the preferences could not be written; the campaign's progress is not stored.");
        App.Quit();
    }
}
