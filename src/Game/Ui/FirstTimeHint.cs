using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The controls hint of the first level: one line shown for a few seconds of play the first time the
/// player enters it, then never again (the preference store remembers it was seen). It names the keys
/// as they are bound ("W A S D move · mouse looks · Esc pauses" by default).
/// </summary>
[RunsWhilePaused]
public sealed class FirstTimeHint : Behaviour
{
    public const string SeenKey = "ControlsHintSeen";

    /// <summary>The line; hidden unless this is the first showing.</summary>
    public SceneObject? hint;

    /// <summary>The line's text, written with the bound keys when it shows.</summary>
    public Text? hintText;

    public LevelsRegister? levelsRegister;

    /// <summary>Seconds the line stays.</summary>
    public float seconds = 6f;

    [NonSerialized] float _left;

    /// <summary>The line is up now.</summary>
    public bool Showing => _left > 0f;

    protected override void Start()
    {
        if (hint.IsAlive()) hint!.SetActive(false);
        if (Prefs.GetInt(SeenKey, 0) == 1 || !IsFirstLevel()) return;
        Prefs.SetInt(SeenKey, 1);
        _left = seconds;
        if (hintText.IsAlive()) hintText!.TextValue = GameControls.HintLine();
        if (hint.IsAlive()) hint!.SetActive(true);
    }

    bool IsFirstLevel()
    {
        var levels = levelsRegister?.levels;
        return levels is { Length: > 0 } && levels[0] != null && levels[0].sceneName == SceneManager.ActiveSceneName;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        var settings = PanelSettings.Instance;
        // The settings panel sits where the line is, and the line would show through it: it steps
        // aside while that panel is open and comes back with the seconds it had left.
        bool underSettings = settings.IsAlive() && (IsOpen(settings.panelSettings) || IsOpen(settings.panelMore) || IsOpen(settings.panelControls));
        if (hint.IsAlive() && hint!.ActiveSelf == underSettings) hint.SetActive(!underSettings);
        // The seconds run only while the level does: a mission panel or the settings over it hold them.
        if (settings.IsAlive() && settings.GamePaused) return;
        _left -= Time.DeltaTime;
        if (Time.RanOut(_left) && hint.IsAlive()) hint!.SetActive(false);
    }

    static bool IsOpen(SceneObject? panel) => panel.IsAlive() && panel!.ActiveSelf;
}
