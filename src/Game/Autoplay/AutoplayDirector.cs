using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Runs autoplay for a whole app run: lives across scene loads, puts an <see cref="AutoplayBot"/> on
/// the player of every level that starts, and watches the in-level interface for the outcome. Once
/// the mission is won or lost it writes the preferences to disk (so the outcome is stored) and ends
/// the run; <see cref="ResultLine"/> then holds the line to print.
/// </summary>
[RunsWhilePaused]
public class AutoplayDirector : RunService<AutoplayDirector>
{
    /// <summary>The outcome of this app run so far.</summary>
    public static AutoplayOutcome Outcome { get => OutcomeSlot.Value; private set => OutcomeSlot.Value = value; }
    static readonly StaticSlot<AutoplayOutcome> OutcomeSlot = new(default);

    /// <summary>The scene in which the outcome was decided (or the current one while undecided).</summary>
    public static string DecidedScene { get => DecidedSceneSlot.Value; private set => DecidedSceneSlot.Value = value; }
    static readonly StaticSlot<string> DecidedSceneSlot = new("");

    /// <summary>Seconds of level time at which it was decided.</summary>
    public static float DecidedAt { get => DecidedAtSlot.Value; private set => DecidedAtSlot.Value = value; }
    static readonly StaticSlot<float> DecidedAtSlot = new(default);

    /// <summary>
    /// Shots, hits and health of the player when the outcome was decided; while undecided, the current
    /// level's player as it is now.
    /// </summary>
    public static AutoplayTally Tally => Outcome == AutoplayOutcome.Undecided ? AutoplayTally.Read() : DecidedTallySlot.Value;

    static readonly StaticSlot<AutoplayTally> DecidedTallySlot = new(default);

    /// <summary>Where the player's body was when the outcome was decided (for a loss, where the player died).</summary>
    public static System.Numerics.Vector3 DecidedWhere { get => DecidedWhereSlot.Value; private set => DecidedWhereSlot.Value = value; }
    static readonly StaticSlot<System.Numerics.Vector3> DecidedWhereSlot = new(default);

    /// <summary>The director of this app run, or null when autoplay is off.</summary>
    public static AutoplayDirector? Instance => InstanceSlot.Value;
    static readonly ServiceSlot<AutoplayDirector> InstanceSlot = new(ServiceLifetime.Run);

    /// <summary>Starts autoplay: one director object that survives scene loads.</summary>
    public static AutoplayDirector Create()
    {
        Outcome = AutoplayOutcome.Undecided;
        DecidedScene = "";
        DecidedAt = 0f;
        DecidedTallySlot.Value = default;
        DecidedWhere = default;
        return new SceneObject("Autoplay").AddComponent<AutoplayDirector>();
    }

    /// <summary>The one line that ends an autoplay run: won, lost, or still undecided now.</summary>
    public static string ResultLine => Outcome switch
    {
        AutoplayOutcome.Won => Line("won in", DecidedScene, DecidedAt),
        AutoplayOutcome.Lost => Line("lost at", DecidedScene, DecidedAt),
        _ => Line("undecided after", SceneManager.ActiveSceneName, Time.TimeSinceLevelLoad),
    };

    static string Line(string what, string scene, float seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"autoplay: {scene} {what} {seconds:0.0} s");

    protected override void Update()
    {
        if (Outcome != AutoplayOutcome.Undecided) return;
        var player = PlayerController.Instance;
        if (player.IsAlive() && player!.GetComponent<AutoplayBot>() == null) BotChoice.Current.AddTo(player.SceneObject);

        var ui = GameUIManager.Instance;
        if (!ui.IsAlive()) return;
        if (ui!.MissionCompleteShown) Decide(AutoplayOutcome.Won, ui);
        else if (ui.MissionFailedShown) Decide(AutoplayOutcome.Lost, ui);
    }

    void Decide(AutoplayOutcome outcome, GameUIManager ui)
    {
        Outcome = outcome;
        DecidedScene = SceneManager.ActiveSceneName;
        // When the panel came, not when this frame step saw it: the same moment a replay of the visit names.
        DecidedAt = ui.OutcomeShownAt >= 0f ? ui.OutcomeShownAt : Time.TimeSinceLevelLoad;
        DecidedTallySlot.Value = AutoplayTally.Read();
        var body = RigidbodyFirstPersonController.Instance;
        if (body.IsAlive()) DecidedWhere = body!.Transform.Position;
        var bot = PlayerController.Instance.IsAlive() ? PlayerController.Instance!.GetComponent<AutoplayBot>() : null;
        if (bot != null) bot.Enabled = false;
        if (!Prefs.Save()) Log.Error("autoplay: the preferences could not be written; the outcome is not stored.");
        App.Quit();
    }
}
