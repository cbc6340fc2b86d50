using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The on-screen fire button: remembers which pointer holds it, follows that pointer across the right
/// half of the screen while held and snaps back to its place when released or switched off.
/// </summary>
public class ShootButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerExitHandler
{
    /// <summary>The pointer that holds the button; -1 when not held.</summary>
    public int touchId = -1;

    /// <summary>The button's local position before the first frame.</summary>
    public Vector3 startPos;

    /// <summary>The button's animator, with the states "Idle" and "Pulsate".</summary>
    public Animator? buttonAnimator;

    /// <summary>The fire button of the current level; a destroyed one counts as absent.</summary>
    public static ShootButton? Instance;

    /// <summary>True while a pointer holds the button.</summary>
    public bool isOver => touchId >= 0;

    [NonSerialized] bool _startTaken;

    protected override void Awake()
    {
        Instance = this;
        if (buttonAnimator.IsAlive()) buttonAnimator!.Play("Idle");
    }

    protected override void Start()
    {
        startPos = Transform.LocalPosition;
        _startTaken = true;
    }

    protected override void OnEnable()
    {
        if (!buttonAnimator.IsAlive()) return;
        buttonAnimator!.Play(Ui.PanelLevels.CurrentControlMode == Ui.PanelLevels.ControlMode.Simple ? "Pulsate" : "Idle");
    }

    public void OnPointerDown(PointerEventData eventData) => Press(eventData.PointerId);

    /// <summary>A pointer presses the button; the look finger's press is ignored.</summary>
    internal void Press(int pointerId)
    {
        var player = PlayerController.Instance;
        int lookFinger = player.IsAlive() ? player!.rightFingerId : -1;
        if (pointerId != lookFinger) touchId = pointerId;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != touchId) return;
        int half = Screen.Width / 2;
        float x = Math.Clamp(eventData.Position.X, half, Math.Max(half, Screen.Width));
        Transform.Position = new Vector3(x, eventData.Position.Y, 0f);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnPointerExit(PointerEventData eventData)
    {
        // Sliding off the button does not release it.
    }

    protected override void OnDisable() => Release();

    /// <summary>Lets go of the button and puts it back in its place.</summary>
    internal void Release()
    {
        touchId = -1;
        // Switched off before its first frame, the button still stands where it was placed.
        if (_startTaken) Transform.LocalPosition = startPos;
    }
}
