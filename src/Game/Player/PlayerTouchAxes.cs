using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The touch screen turned into the walk and look axes: "Horizontal" and "Vertical" from the movement joystick,
/// "Mouse X" and "Mouse Y" from the look finger's movement times the look gain. The look finger is the first
/// finger put down that is not the joystick's; the player keeps its id and movement.
/// </summary>
internal sealed class PlayerTouchAxes
{
    VirtualAxis? _horizontal, _vertical, _mouseX, _mouseY;

    /// <summary>The registered "Mouse X" axis, or null before <see cref="Register"/>.</summary>
    internal VirtualAxis? MouseX => _mouseX;

    public void Register()
    {
        _horizontal = new VirtualAxis("Horizontal");
        VirtualInput.RegisterAxis(_horizontal);
        _vertical = new VirtualAxis("Vertical");
        VirtualInput.RegisterAxis(_vertical);
        _mouseX = new VirtualAxis("Mouse X");
        VirtualInput.RegisterAxis(_mouseX);
        _mouseY = new VirtualAxis("Mouse Y");
        VirtualInput.RegisterAxis(_mouseY);
    }

    public static void Unregister()
    {
        VirtualInput.UnregisterAxis("Horizontal");
        VirtualInput.UnregisterAxis("Vertical");
        VirtualInput.UnregisterAxis("Mouse X");
        VirtualInput.UnregisterAxis("Mouse Y");
    }

    /// <summary>
    /// One frame: the joystick to the walk axes, this frame's touches to the look finger, and its
    /// movement to the look axes at <paramref name="gain"/>; the locked mouse's share of it
    /// (<see cref="PlayerController.mouseLookInput"/>) always at <paramref name="mouseGain"/>.
    /// </summary>
    public void Step(PlayerController player, OnScreenJoystick? stick, float gain, float mouseGain)
    {
        _horizontal?.Update(stick?.Horizontal ?? 0f);
        _vertical?.Update(stick?.Vertical ?? 0f);
        TrackLookFinger(player, stick?.FingerId ?? -1);
        var mouse = player.rightFingerId == -1 ? player.mouseLookInput : Vector2.Zero;
        var look = (player.lookInput - mouse) * gain + mouse * mouseGain;
        _mouseX?.Update(look.X);
        _mouseY?.Update(look.Y);
    }

    /// <summary>Picks the look finger among this frame's touches and takes its movement.</summary>
    static void TrackLookFinger(PlayerController player, int joystickFingerId)
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Length; i++)
        {
            ref readonly var touch = ref touches[i];
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (player.rightFingerId == -1 && touch.FingerId != joystickFingerId) player.rightFingerId = touch.FingerId;
                    break;
                case TouchPhase.Moved:
                    if (touch.FingerId == player.rightFingerId) player.lookInput = touch.DeltaPosition;
                    break;
                case TouchPhase.Stationary:
                    if (touch.FingerId == player.rightFingerId) player.lookInput = Vector2.Zero;
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (touch.FingerId == player.rightFingerId)
                    {
                        player.rightFingerId = -1;
                        player.lookInput = Vector2.Zero;
                    }
                    break;
            }
        }
    }
}
