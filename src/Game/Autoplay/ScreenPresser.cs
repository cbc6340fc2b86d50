using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Presses buttons where they are on the screen with a pointer of its own, as a player's finger would:
/// one press at a time, a short pause after each so a panel can settle (and a watcher follow), only on
/// a button that stands still for a frame (panels slide in), is in view and is not covered.
/// </summary>
public sealed class ScreenPresser
{
    /// <summary>Seconds between two presses.</summary>
    public const float DefaultInterval = 0.6f;

    readonly InjectedInput _input = new();
    readonly float _interval;
    float _wait;
    Button? _candidate;
    Vector2 _candidateCentre;

    public ScreenPresser(float interval = DefaultInterval)
    {
        _interval = interval;
        _wait = interval;
    }

    /// <summary>The input layer the presses go through.</summary>
    public InjectedInput Input => _input;

    /// <summary>Seconds the wanted button has been covered or out of reach.</summary>
    public float BlockedFor { get; private set; }

    /// <summary>What lay over the wanted button when it was last out of reach, for a report.</summary>
    public string BlockedBy { get; private set; } = "";

    /// <summary>Presses made so far.</summary>
    public int Presses { get; private set; }

    /// <summary>The pause after the last press is over.</summary>
    public bool Ready => _wait <= 0f;

    /// <summary>Counts the pause down; call once a frame.</summary>
    public void Tick(float dt) => _wait -= dt;

    /// <summary>Waits a while before the next press (a screen that just came up is read first).</summary>
    public void Pause(float seconds) => _wait = MathF.Max(_wait, seconds);

    /// <summary>
    /// Tries to press the button this frame: true when the press was made (it lands in the next frame).
    /// Nothing happens while the pause runs, while the button moves, or while something covers it.
    /// </summary>
    public bool TryPress(Button? button, float dt)
    {
        if (!Ready || !button.IsAlive() || !button!.SceneObject.ActiveInHierarchy) return false;
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return false;
        var centre = rect.ScreenRect.Center;
        if (!ReferenceEquals(button, _candidate) || Vector2.Distance(centre, _candidateCentre) > 0.5f)
        {
            _candidate = button;
            _candidateCentre = centre;
            return false;
        }
        if (!ScreenControls.Reachable(button, centre))
        {
            BlockedFor += dt;
            BlockedBy = ScreenControls.Over(centre);
            return false;
        }
        BlockedFor = 0f;
        BlockedBy = "";
        _input.Tap(centre);
        _candidate = null;
        _wait = _interval;
        Presses++;
        return true;
    }

    /// <summary>Nothing is wanted now: the block count starts again.</summary>
    public void Idle()
    {
        BlockedFor = 0f;
        _candidate = null;
    }
}
