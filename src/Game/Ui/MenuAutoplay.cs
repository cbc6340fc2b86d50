using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The front end playing itself, as a player would: it presses the buttons where they are on screen
/// (start, the best weapon the coins pay for, the shop's start, the furthest unlocked level, the
/// difficulty and control mode it was given, which starts the level), one press at a time and only
/// on a button that is in view and not covered. What comes up over the menu is dealt with first: the
/// consent dialog is closed by its corner control (which answers nothing for the player) and an
/// advert by its close button once it appears. It stays across the load and reports
/// "autoplay: menu -> SCENE" once the level's scene runs, then leaves the level to its own autoplay.
/// </summary>
[RunsWhilePaused]
public class MenuAutoplay : Behaviour
{
    /// <summary>Seconds between two presses, so each panel has settled and a watcher can follow.</summary>
    public const float PressInterval = 0.6f;

    public MainMenu? mainMenu;
    public LevelsRegister? levelsRegister;
    public RunChoices.Difficulty difficulty = RunChoices.Difficulty.Easy;
    public RunChoices.ControlMode controlMode = RunChoices.ControlMode.Simple;

    /// <summary>The level to pick; none picks the furthest unlocked level.</summary>
    public string? wantedLevel;

    // The pointer it presses with: code-made input the interface sees exactly like a finger.
    [NonSerialized] readonly InjectedInput _input = new();

    [NonSerialized] float _wait = PressInterval;
    [NonSerialized] string? _target;
    [NonSerialized] Button? _candidate;
    [NonSerialized] Vector2 _candidateCentre;
    [NonSerialized] float _blockedFor;
    [NonSerialized] bool _reportedBlock;

    /// <summary>Seconds a wanted button may stay covered before the wait is reported (once).</summary>
    public const float ReportBlockedAfter = 5f;

    /// <summary>The scene the front end is entering, once the last choice has been pressed.</summary>
    public string? TargetScene => _target;

    protected override void Start()
    {
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(SceneObject);
        Input.AddLayer(_input);
    }

    protected override void OnDestroy()
    {
        _input.ReleaseAll();
        Input.RemoveLayer(_input);
    }

    protected override void Update()
    {
        if (_target != null)
        {
            if (SceneManager.ActiveSceneName == _target)
            {
                Log.Info($"autoplay: menu -> {_target}");
                Destroy(SceneObject);
            }
            return;
        }
        if (!mainMenu.IsAlive()) return; // the menu scene is gone without a level choice

        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        var button = NextButton();
        if (button == null) return;

        // Press only what a player could: in view, not covered, and standing still (panels slide in).
        var centre = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        if (!ReferenceEquals(button, _candidate) || Vector2.Distance(centre, _candidateCentre) > 0.5f)
        {
            _candidate = button;
            _candidateCentre = centre;
            return;
        }
        if (!Reachable(button, centre))
        {
            // Something the front end does not know (a dialog, an advert) lies over the button: a player
            // would deal with it; say once what is in the way rather than wait without a word.
            _blockedFor += Time.DeltaTime;
            if (_blockedFor >= ReportBlockedAfter && !_reportedBlock)
            {
                _reportedBlock = true;
                var over = InterfaceSystem.Current?.Raycast(centre);
                Log.Warning($"autoplay: the menu waits: '{button.SceneObject.Path}' is covered by '{(over != null ? over.SceneObject.Path : "nothing that takes presses")}'.");
            }
            return;
        }
        _blockedFor = 0f;
        _reportedBlock = false;
        if (IsFinalChoice(button)) _target = (levelsRegister ?? SceneObject.FindObjectOfType<PanelLevels>()?.levelsRegister)?.ActiveLevel?.sceneName;
        _input.Tap(centre);
        _candidate = null;
        _wait = PressInterval;
    }

    bool IsFinalChoice(Button button)
    {
        var levels = SceneObject.FindObjectOfType<PanelLevels>();
        return levels.IsAlive() && (ReferenceEquals(button, levels.buttonSimple) || ReferenceEquals(button, levels.buttonAdvanced));
    }

    static bool Reachable(Button button, Vector2 point)
    {
        var ui = InterfaceSystem.Current;
        if (ui == null || !button.IsInteractable) return false;
        var hit = ui.Raycast(point);
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject == button.SceneObject) return true;
            if (t.SceneObject.GetComponent<Button>() != null) return false; // another button is on top
        }
        return false;
    }

    /// <summary>The button a player would press next, or null while there is nothing to press (a movie, a load).</summary>
    public Button? NextButton()
    {
        if (MoviePlayer.Current.IsAlive() && MoviePlayer.Current.IsPlaying) return null;
        var menu = mainMenu;
        if (!menu.IsAlive()) return null;
        // Over everything: the consent dialog, or an advert (whose close button comes after its wait).
        if (Autoplay.ScreenControls.Overlay(out var overlayControl, out _)) return overlayControl;
        if (Shown(menu.askToRate)) return menu.closeAskToRate;
        if (Shown(menu.panelInfo)) return menu.buttonsHideInfo is { Length: > 0 } hide ? hide[0] : null;

        var levels = SceneObject.FindObjectOfType<PanelLevels>();
        if (levels.IsAlive()) return NextInLevels(levels);

        var shop = PanelShop.Instance;
        if (shop.IsAlive()) return NextInShop(shop);

        return Shown(menu.startButton?.SceneObject) ? menu.startButton : null;
    }

    Button? NextInLevels(PanelLevels levels)
    {
        if (Shown(levels.loadingBarPanel)) return null;
        if (Shown(levels.panelControlMode))
            return controlMode == RunChoices.ControlMode.Advanced ? levels.buttonAdvanced : levels.buttonSimple;
        if (Shown(levels.panelDifficulty))
            return difficulty switch
            {
                RunChoices.Difficulty.Hard => levels.buttonHard,
                RunChoices.Difficulty.Medium => levels.buttonMedium,
                _ => levels.buttonEasy,
            };
        var register = levels.levelsRegister;
        var last = register?.GetLastUnlockedLevel();
        if (register == null || last == null) return null;
        if (wantedLevel is { } wanted)
        {
            if (!register.LevelUnlocked(wanted)) return null; // nothing a press could do: the level is locked
            last = register.levels.FirstOrDefault(l => l != null && l.levelName == wanted) ?? last;
        }
        if (register.ActiveLevel == null || register.ActiveLevel.levelName != last.levelName)
        {
            foreach (var row in RowsOf<PanelLevelsItem>(levels.levelItemParent))
                if (row._levelInfo != null && row._levelInfo.levelName == last.levelName) return row.selectLevelButton;
            return null;
        }
        return levels.startButton;
    }

    static Button? NextInShop(PanelShop shop)
    {
        if (Shown(shop.PanelNotEnoughCoins)) return shop.buttonNotEnoughCoins;
        if (Shown(shop.panelReward)) return shop.panelRewardOkButton;
        if (Shown(shop.videoSkippedNoRewardPanel)) return shop.videoSkippedNoRewardOkButton;
        if (Shown(shop.panelRewardNotAvailable)) return shop.buttonRewardNotAvailableCancel;
        var best = BestAffordable(shop.weaponsRegister, CrystalCoins.Balance);
        if (best != null)
            foreach (var row in RowsOf<PanelShopitem>(shop.shopItemsParent))
                if (ReferenceEquals(row._weaponInfo, best)) return row.buttonBuy;
        return shop.startButton;
    }

    /// <summary>The dearest weapon not yet owned that the balance pays for (a gun before a grenade at the same price), or null.</summary>
    public static WeaponInfo? BestAffordable(WeaponsRegister? register, int balance)
    {
        if (register?.Weapons == null) return null;
        WeaponInfo? best = null;
        foreach (var w in register.Weapons)
        {
            if (w == null || w.weaponType == WeaponInfo.WeaponType.Empty || w.price < 0 || w.price > balance) continue;
            if (register.PlayerOwnWeapon(w.weapon)) continue;
            if (best == null || w.price > best.price || (w.price == best.price && w.weaponType == WeaponInfo.WeaponType.Primary && best.weaponType != WeaponInfo.WeaponType.Primary))
                best = w;
        }
        return best;
    }

    static IEnumerable<T> RowsOf<T>(RectTransform? container) where T : Behaviour
    {
        if (!container.IsAlive()) yield break;
        var t = container.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var row = t.GetChild(i).SceneObject;
            if (row.IsPendingDestroy || !row.ActiveInHierarchy) continue;
            var item = row.GetComponent<T>();
            if (item != null) yield return item;
        }
    }

    static bool Shown(SceneObject? panel) => panel.IsAlive() && panel.ActiveInHierarchy;
}
