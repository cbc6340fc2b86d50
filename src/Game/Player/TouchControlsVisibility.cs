using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Hides the touch controls while the player plays with something else: the movement joystick and the
/// grenade button, and in
/// the advanced control mode the fire button, are drawn only while touch (or the free desktop mouse,
/// which acts as a finger) is the input used last, or while a finger holds the stick. Hidden controls
/// still take presses, so a touch on them works at once and shows them again. In the simple mode the
/// fire button appears only when something to use is aimed at, and then it shows whatever the input.
/// The player's setting (<see cref="Mode"/>) can instead draw the controls always or never; the
/// simple mode's fire button is a cue that something can be used, and keeps appearing with "never".
/// </summary>
// Runs while the game is paused: it shows and hides the interface's controls.
[RunsWhilePaused]
public class TouchControlsVisibility : Behaviour
{
    /// <summary>The movement joystick's area.</summary>
    public SceneObject? joystick;

    /// <summary>The fire button.</summary>
    public SceneObject? fireButton;

    /// <summary>The grenade button beside it; shown and hidden with the movement joystick.</summary>
    public SceneObject? grenadeButton;

    /// <summary>When the controls are drawn: the player's setting, kept in the preferences by the settings panel.</summary>
    public static DesktopSettings.TouchControlsMode Mode { get => ModeSlot.Value; set => ModeSlot.Value = value; }
    static readonly StaticSlot<DesktopSettings.TouchControlsMode> ModeSlot = new(DesktopSettings.TouchControlsMode.Auto);

    [NonSerialized] CanvasGroup? _stickGroup, _fireGroup, _grenadeGroup;

    /// <summary>The controls are drawn now.</summary>
    public bool ControlsShown { get; private set; } = true;

    protected override void Start()
    {
        _stickGroup = GroupOf(joystick);
        _fireGroup = GroupOf(fireButton);
        _grenadeGroup = GroupOf(grenadeButton);
        Apply();
    }

    protected override void LateUpdate() => Apply();

    static CanvasGroup? GroupOf(SceneObject? o)
    {
        if (!o.IsAlive()) return null;
        return o!.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
    }

    void Apply()
    {
        var stick = joystick.IsAlive() ? joystick!.GetComponent<OnScreenJoystick>() : null;
        bool shown = Mode switch
        {
            DesktopSettings.TouchControlsMode.Always => true,
            DesktopSettings.TouchControlsMode.Never => false,
            _ => Input.LastUsedKind == InputKind.Touch || (stick.IsAlive() && stick!.FingerId >= 0),
        };
        ControlsShown = shown;
        if (_stickGroup.IsAlive()) _stickGroup!.Visible = shown;
        if (_grenadeGroup.IsAlive()) _grenadeGroup!.Visible = shown;
        if (_fireGroup.IsAlive()) _fireGroup!.Visible = shown || RunChoices.CurrentControlMode == RunChoices.ControlMode.Simple;
    }
}
