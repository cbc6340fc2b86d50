using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Keyboard, mouse and gamepad play on a desktop, on top of the touch controls. While the cursor is
/// locked, mouse motion is the look input (at the look speed, fire button held or not) and the fire
/// binding (the left button unless rebound) holds the fire button. While the cursor is free the mouse is pointer 0 of the touch screen
/// and the mouse does nothing here. A gamepad's right stick looks (through the same gains) and its
/// right trigger holds the fire button, with the cursor locked or free; its left stick drives the
/// movement joystick, which also reads WASD and the arrow keys itself, and its A is the device's
/// "Jump" button like Space. Sits on the player before <see cref="PlayerController"/>, so that its
/// frame step comes first and the view turns in the frame the mouse or the stick moves.
/// </summary>
// Runs while the game is paused, as the touch controls it stands in for do.
[RunsWhilePaused]
public class DesktopControls : Behaviour
{
    /// <summary>The pointer id the locked mouse presses the fire button with (the mouse is pointer 0).</summary>
    public const int MousePointerId = 0;

    /// <summary>The pointer id the pad's right trigger presses the fire button with, clear of fingers and the mouse.</summary>
    public const int PadPointerId = 99;

    /// <summary>Look input, in screen pixels a second, of the right stick at full travel (a look finger's pixels).</summary>
    public static float PadLookSpeed { get => PadLookSpeedSlot.Value; set => PadLookSpeedSlot.Value = value; }
    static readonly StaticSlot<float> PadLookSpeedSlot = new(1500f);

    [NonSerialized] bool _feedingLook;
    [NonSerialized] bool _holdingFire;
    [NonSerialized] bool _padFire;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (!player.IsAlive()) return;
        bool locked = Cursor.LockState == CursorLockMode.Locked;

        Look(player!, locked);

        var fire = ShootButton.Instance;
        if (!fire.IsAlive() || !fire!.IsActiveAndEnabled)
        {
            _holdingFire = _padFire = false;
            return;
        }
        if (locked && Controls.Fire.Down)
        {
            fire.Press(MousePointerId);
            _holdingFire = fire.touchId == MousePointerId;
        }
        else if (_holdingFire && (!locked || !Controls.Fire.Held))
        {
            if (fire.touchId == MousePointerId) fire.Release();
            _holdingFire = false;
        }

        if (Input.RightTriggerDown && !fire.isOver)
        {
            fire.Press(PadPointerId);
            _padFire = fire.touchId == PadPointerId;
        }
        else if (_padFire && !Input.RightTriggerHeld)
        {
            if (fire.touchId == PadPointerId) fire.Release();
            _padFire = false;
        }
    }

    void Look(PlayerController player, bool locked)
    {
        if (player.rightFingerId != -1)
        {
            _feedingLook = false; // a finger looks; it owns the look input
            player.mouseLookInput = Vector2.Zero;
            return;
        }
        var look = Vector2.Zero;
        bool feeding = false;
        player.mouseLookInput = Vector2.Zero;
        if (locked)
        {
            look += Input.MouseDelta;
            player.mouseLookInput = Input.MouseDelta;
            feeding = true;
        }
        var stick = Input.RightStick;
        if (stick != Vector2.Zero)
        {
            look += stick * (PadLookSpeed * Time.DeltaTime);
            feeding = true;
        }
        if (feeding)
        {
            player.lookInput = look;
            _feedingLook = true;
        }
        else if (_feedingLook)
        {
            // The last mouse or stick motion must not keep turning the view.
            player.lookInput = default;
            _feedingLook = false;
        }
    }

    protected override void OnDisable()
    {
        var player = PlayerController.Instance;
        if (player.IsAlive()) player!.mouseLookInput = Vector2.Zero;
        var fire = ShootButton.Instance;
        if (fire.IsAlive() && (_holdingFire && fire!.touchId == MousePointerId || _padFire && fire!.touchId == PadPointerId)) fire!.Release();
        _holdingFire = _padFire = false;
        _feedingLook = false;
    }
}
