using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The on-screen fire button: remembers which pointer holds it, follows that pointer across the right
/// half of the screen while held and snaps back to its place when released or switched off.
/// </summary>
// Runs while the game is paused: a control of the interface.
[RunsWhilePaused]
public class ShootButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler, IPointerExitHandler
{
    /// <summary>The pointer that holds the button; -1 when not held.</summary>
    public int touchId = -1;

    /// <summary>The button's local position before the first frame.</summary>
    public Vector3 startPos;

    /// <summary>The button's animator, with the states "Idle" and "Pulsate".</summary>
    public Animator? buttonAnimator;

    /// <summary>The fire button of the current level; a destroyed one counts as absent.</summary>
    public static ShootButton? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<ShootButton> InstanceSlot = new(ServiceLifetime.Scene);

    /// <summary>True while a pointer holds the button.</summary>
    public bool isOver => touchId >= 0;

    [NonSerialized] bool _startTaken;
    [NonSerialized] int _pressFrame = -1;
    [NonSerialized] bool _releaseAfterFrame;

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
        buttonAnimator!.Play(RunChoices.CurrentControlMode == RunChoices.ControlMode.Simple ? "Pulsate" : "Idle");
    }

    public void OnPointerDown(PointerEventData eventData) => Press(eventData.PointerId);

    /// <summary>A pointer presses the button; the look finger's press is ignored.</summary>
    internal void Press(int pointerId)
    {
        var player = PlayerController.Instance;
        int lookFinger = player.IsAlive() ? player!.rightFingerId : -1;
        if (pointerId == lookFinger) return;
        touchId = pointerId;
        _pressFrame = Time.FrameCount;
        _releaseAfterFrame = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != touchId) return;
        int half = Screen.Width / 2;
        float x = Math.Clamp(eventData.Position.X, half, Math.Max(half, Screen.Width));
        Transform.Position = new Vector3(x, eventData.Position.Y, 0f);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // A tap that began and ended between two frames still holds the button through this frame,
        // so the gun sees one whole press; the button lets go after the frame.
        if (touchId >= 0 && _pressFrame == Time.FrameCount) _releaseAfterFrame = true;
        else Release();
    }

    protected override void LateUpdate()
    {
        if (!_releaseAfterFrame) return;
        _releaseAfterFrame = false;
        Release();
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        // Sliding off the button does not release it.
    }

    protected override void OnDisable() => Release();

    /// <summary>Lets go of the button and puts it back in its place.</summary>
    internal void Release()
    {
        touchId = -1;
        _releaseAfterFrame = false;
        // Switched off before its first frame, the button still stands where it was placed.
        if (_startTaken) Transform.LocalPosition = startPos;
    }
}
