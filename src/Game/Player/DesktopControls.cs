using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Keyboard and mouse play on a desktop, on top of the touch controls. While the cursor is locked,
/// mouse motion is the look input (scaled by the same gains as a look finger) and the left button
/// holds the fire button. While the cursor is free the mouse is pointer 0 of the touch screen and
/// nothing here acts. The movement joystick reads WASD and the arrow keys itself, and Space is the
/// device's "Jump" button. Sits on the player before <see cref="PlayerController"/>, so that its
/// frame step comes first and the view turns in the frame the mouse moves.
/// </summary>
public class DesktopControls : Behaviour
{
    /// <summary>The pointer id the locked mouse presses the fire button with (the mouse is pointer 0).</summary>
    public const int MousePointerId = 0;

    [NonSerialized] bool _feedingLook;
    [NonSerialized] bool _holdingFire;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (!player.IsAlive()) return;
        bool locked = Cursor.LockState == CursorLockMode.Locked;

        if (locked && player!.rightFingerId == -1)
        {
            player.lookInput = Input.MouseDelta;
            _feedingLook = true;
        }
        else if (_feedingLook)
        {
            // The last mouse motion must not keep turning the view once the cursor is free.
            if (player!.rightFingerId == -1) player.lookInput = default;
            _feedingLook = false;
        }

        var fire = ShootButton.Instance;
        if (!fire.IsAlive() || !fire!.IsActiveAndEnabled)
        {
            _holdingFire = false;
            return;
        }
        if (locked && Input.GetMouseButtonDown(0))
        {
            fire.Press(MousePointerId);
            _holdingFire = fire.touchId == MousePointerId;
        }
        else if (_holdingFire && (!locked || !Input.GetMouseButton(0)))
        {
            if (fire.touchId == MousePointerId) fire.Release();
            _holdingFire = false;
        }
    }

    protected override void OnDisable()
    {
        var fire = ShootButton.Instance;
        if (_holdingFire && fire.IsAlive() && fire!.touchId == MousePointerId) fire.Release();
        _holdingFire = false;
        _feedingLook = false;
    }
}
