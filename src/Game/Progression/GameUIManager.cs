using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The in-level interface: short interaction messages on one text line, and the end of the level.
/// The mission-complete panel unlocks the next level and pays 500 crystal coins; the mission-failed
/// panel throws the player's body over and offers a restart or a return to the main menu. Both
/// panels hold the game's pause while shown (by their own active flag), so the aliens and the gun wait
/// for the rest of the scene; this interface itself runs on while paused (the mission-failed voice).
/// </summary>
[RunsWhilePaused]
public class GameUIManager : Behaviour
{
    /// <summary>Preference key of the coin balance.</summary>
    public const string CrystalCoinsKey = Economy.CrystalCoins.Key;

    /// <summary>The balance of a fresh install.</summary>
    public const int StartingCoins = Economy.CrystalCoins.StartingCoins;

    /// <summary>Coins paid for a won mission.</summary>
    public const int MissionReward = 500;

    /// <summary>Seconds between the mission-failed panel and the mission-failed voice.</summary>
    public const float MissionFailedVoiceDelay = 1f;

    /// <summary>
    /// The push that throws the body over when the mission fails: a change of speed of 2 units a second at
    /// the body's top (whatever its mass, so it tips over before the physics puts it to rest), reaching 2 units.
    /// </summary>
    public const float FallForce = 2f, FallRadius = 2f;

    /// <summary>The mission-complete panel; hidden when the level starts.</summary>
    public SceneObject? panelMissionComplete;

    /// <summary>The continue button on the mission-complete panel.</summary>
    public Button? buttonMissionCompleteContinue;

    /// <summary>The mission-complete panel's line under its title: the coin prize, or a custom level's time.</summary>
    public Text? missionRewardText;

    /// <summary>The message line; its object is shown and hidden with the message.</summary>
    public Text? interactionInfoText;

    /// <summary>The mission-failed panel; hidden when the level starts.</summary>
    public SceneObject? panelMissionFailed;

    /// <summary>The restart button on the mission-failed panel.</summary>
    public Button? buttonMissionFailedRestart;

    /// <summary>The main-menu button on the mission-failed panel.</summary>
    public Button? buttonMissionFailedMainMenu;

    /// <summary>The line of the mission-failed panel that says what brought the player down.</summary>
    public Text? missionFailedCauseText;

    /// <summary>WATCH REPLAY on the mission-complete panel, and on the mission-failed panel: the visit, watched again.</summary>
    public Button? buttonMissionCompleteWatchReplay, buttonMissionFailedWatchReplay;

    /// <summary>Played when the mission is won.</summary>
    public SoundSource? soundMissionComplete;

    /// <summary>The mission-failed voice.</summary>
    public SoundSource? soundMissionFailed;

    /// <summary>The level catalogue of the app run.</summary>
    public LevelsRegister? levelsRegister;

    /// <summary>The in-level interface of the current scene; a destroyed one counts as absent.</summary>
    public static GameUIManager? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<GameUIManager> InstanceSlot = new(ServiceLifetime.Scene);

    /// <summary>The mission-complete panel is up.</summary>
    public bool MissionCompleteShown => panelMissionComplete.IsAlive() && panelMissionComplete!.ActiveSelf;

    /// <summary>The mission-failed panel is up.</summary>
    public bool MissionFailedShown => panelMissionFailed.IsAlive() && panelMissionFailed!.ActiveSelf;

    /// <summary>Seconds of level time at which the mission-complete or mission-failed panel was first shown; below zero before.</summary>
    public float OutcomeShownAt { get; private set; } = -1f;

    // Set by the first button that leaves the level: the load takes a few frames, and a second press
    // of continue would move the active level on twice.
    [NonSerialized] bool _leaving;

    protected override void Awake()
    {
        Instance = this;
        GamePause.HoldWhile(this, OutcomeShown);

        if (buttonMissionCompleteContinue.IsAlive()) buttonMissionCompleteContinue.OnClick.AddListener(OnMissionCompleteButtonPressed);
        if (buttonMissionFailedRestart.IsAlive()) buttonMissionFailedRestart.OnClick.AddListener(OnMissionFailedButtonPressed);
        if (buttonMissionFailedMainMenu.IsAlive()) buttonMissionFailedMainMenu.OnClick.AddListener(OnMissionFailedMainMenuButtonPressed);
        if (buttonMissionCompleteWatchReplay.IsAlive()) buttonMissionCompleteWatchReplay.OnClick.AddListener(OnWatchReplayButtonPressed);
        if (buttonMissionFailedWatchReplay.IsAlive()) buttonMissionFailedWatchReplay.OnClick.AddListener(OnWatchReplayButtonPressed);

        if (interactionInfoText.IsAlive()) interactionInfoText.SceneObject.SetActive(false);

        var register = levelsRegister;
        if (register == null)
        {
            Log.Warning($"GameUIManager on '{SceneObject.Path}' has no level register; winning unlocks nothing and continue goes nowhere.");
        }
        else if (register.ActiveLevel == null)
        {
            // A level scene entered without the menu (the first scene of a run, or a test).
            register.ActiveLevel = register.GetLoadedLevelUsingSceneName(SceneManager.ActiveSceneName);
        }
    }

    bool OutcomeShown() => ShownByOwnFlag(panelMissionComplete) || ShownByOwnFlag(panelMissionFailed);

    static bool ShownByOwnFlag(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;

    /// <summary>Shows a message; with <paramref name="time"/> above 0 it hides itself that many seconds later.</summary>
    public void ShowInteractionInfoText(string text, float time)
    {
        var line = interactionInfoText;
        if (line.IsAlive())
        {
            line.TextValue = text ?? "";
            line.SceneObject.SetActive(true);
        }
        if (time > 0f)
        {
            // Only the newest timed message hides the line; a message without a time leaves a pending hide alone.
            CancelInvoke(nameof(HideInteractionInfoText));
            Invoke(nameof(HideInteractionInfoText), time);
        }
    }

    /// <summary>Hides the message line.</summary>
    public void HideInteractionInfoText()
    {
        if (interactionInfoText.IsAlive()) interactionInfoText.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Ends the level as won: the panel and its sound, the next level unlocked, the coins paid. A player's
    /// own level pays and unlocks nothing; the panel shows its time and best time instead.
    /// </summary>
    public void ShowMissionComplete()
    {
        SendEvent(AnalyticsEvents.Won(SceneManager.ActiveSceneName));
        NoteOutcome();
        OfferReplay(buttonMissionCompleteWatchReplay);
        if (panelMissionComplete.IsAlive()) panelMissionComplete.SetActive(true);
        if (soundMissionComplete.IsAlive()) soundMissionComplete.Play();
        if (levelsRegister?.ActiveLevel is { custom: true } custom)
        {
            float seconds = Time.TimeSinceLevelLoad;
            var before = LevelsRegister.BestTime(custom);
            bool best = LevelsRegister.RecordTime(custom, seconds);
            if (missionRewardText.IsAlive())
                missionRewardText.TextValue = best
                    ? $"NEW BEST TIME {Ui.PanelLevelsItem.FormatTime(seconds)}"
                    : $"TIME {Ui.PanelLevelsItem.FormatTime(seconds)}   BEST {Ui.PanelLevelsItem.FormatTime(before ?? seconds)}";
            return;
        }
        levelsRegister?.SetNextLevelUnlocked();
        Economy.CrystalCoins.Add(MissionReward);
    }

    /// <summary>What brought the player down, as the mission-failed panel said it; null while the level is not lost.</summary>
    public string? DeathCauseShown { get; private set; }

    /// <summary>
    /// Ends the level as lost: the panel, the lost sound, the voice a second later, and the body thrown
    /// over. <paramref name="pos"/> is the vector from the source of the fatal damage to the player. The
    /// panel's cause line says what struck last (<see cref="PlayerController.LastHit"/>).
    /// </summary>
    public void ShowMissionFailed(Vector3 pos) => ShowMissionFailed(pos, null);

    /// <summary>Ends the level as lost (see <see cref="ShowMissionFailed(Vector3)"/>), the cause line saying <paramref name="cause"/>.</summary>
    public void ShowMissionFailed(Vector3 pos, string? cause)
    {
        SendEvent(AnalyticsEvents.Lost(SceneManager.ActiveSceneName));
        var last = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.LastHit.Cause : null;
        DeathCauseShown = !string.IsNullOrWhiteSpace(cause) ? cause : !string.IsNullOrWhiteSpace(last) ? last : DeathCause.Unknown;
        if (missionFailedCauseText.IsAlive()) missionFailedCauseText!.TextValue = DeathCauseShown;
        NoteOutcome();
        OfferReplay(buttonMissionFailedWatchReplay);
        if (panelMissionFailed.IsAlive()) panelMissionFailed.SetActive(true);

        var player = PlayerController.Instance;
        if (player.IsAlive() && player.missionLostSound.IsAlive()) player.missionLostSound.Play();

        Invoke(nameof(PlayMissionFailedVoice), MissionFailedVoiceDelay);

        var body = RigidbodyFirstPersonController.Instance;
        if (!body.IsAlive()) return;
        body.Enabled = false;
        var rigidBody = body.GetComponent<RigidBody>();
        if (rigidBody == null) return;
        rigidBody.FreezeRotation = false;
        var bounds = rigidBody.WorldBounds();
        rigidBody.AddExplosionForce(FallForce, FallCentre(bounds.Center, bounds.Max.Y, pos), FallRadius, 0f, ForceMode.VelocityChange);
    }

    // WATCH REPLAY is there when this visit is being recorded and the run can open a replay (or it is its playback).
    static void OfferReplay(Button? button)
    {
        if (button.IsAlive()) button!.SceneObject.SetActive(Replays.WatchReplay.Offered);
    }

    /// <summary>WATCH REPLAY: the visit so far, played in a viewer of its own; the level waits on its panel meanwhile.</summary>
    public void OnWatchReplayButtonPressed() => Replays.WatchReplay.Open(Replays.WatchReplay.CurrentVisit);

    void NoteOutcome()
    {
        if (OutcomeShownAt < 0f) OutcomeShownAt = Time.TimeSinceLevelLoad;
    }

    /// <summary>
    /// Where the push comes from: one unit across from the body towards the source of the damage, at
    /// the height of the body's top, so that it always reaches the body wherever the level lies and
    /// turns it over away from the source.
    /// </summary>
    internal static Vector3 FallCentre(Vector3 bodyCentre, float top, Vector3 fromSourceToPlayer)
    {
        var away = new Vector3(fromSourceToPlayer.X, 0f, fromSourceToPlayer.Z);
        if (!Mathf.IsFinite(away) || away.LengthSquared() < 1e-8f) away = Vector3.UnitZ;
        var centre = bodyCentre - Vector3.Normalize(away);
        return new Vector3(centre.X, top, centre.Z);
    }

    /// <summary>Plays the mission-failed voice.</summary>
    public void PlayMissionFailedVoice()
    {
        if (soundMissionFailed.IsAlive()) soundMissionFailed.Play();
    }

    /// <summary>Continue: the next catalogue level through the loader, or the menu after the last.</summary>
    public void OnMissionCompleteButtonPressed()
    {
        if (!BeginLeaving()) return;
        var register = levelsRegister;
        if (register != null) register.LoadNextLevel();
        else SceneManager.LoadSceneAsync(LevelsRegister.MenuScene);
    }

    /// <summary>Restart after a lost mission: the same scene again by its build index.</summary>
    public void OnMissionFailedButtonPressed()
    {
        if (!BeginLeaving()) return;
        SendEvent(AnalyticsEvents.RestartMissionFailed(SceneManager.ActiveSceneName));
        SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
        ShowInterstitial();
    }

    /// <summary>Back to the main menu after a lost mission.</summary>
    public void OnMissionFailedMainMenuButtonPressed()
    {
        if (!BeginLeaving()) return;
        SendEvent(AnalyticsEvents.BackToMenuMissionFailed(SceneManager.ActiveSceneName));
        ShowInterstitial();
        SceneManager.LoadSceneAsync(LevelsRegister.MenuScene);
    }

    bool BeginLeaving()
    {
        if (_leaving) return false;
        _leaving = true;
        return true;
    }

    /// <summary>Asks the ad manager, when there is one, for an interstitial; its own rules decide whether one shows.</summary>
    static void ShowInterstitial()
    {
        var ads = AdsManagerMediation.Instance;
        if (ads.IsAlive()) ads.ShowInterstitial();
    }

    static void SendEvent(string name)
    {
        var analytics = AnalyticsController.Instance;
        if (analytics.IsAlive()) analytics.CustomEvent(name);
    }
}
