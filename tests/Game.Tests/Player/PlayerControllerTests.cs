/*
 * Checks how the player controller turns its health and ammunition fields into display widgets,
 * and touches into walk and look axes. A test builds a TouchRig, sets fields or queues touches,
 * runs a frame, then reads the widgets, the axes or rightFingerId, where -1 means that no finger
 * looks. Touches are queued before the frame that is to see them, and a finger that stays down is
 * queued again as Moved or Stationary for the next one. The joystick, the fire button and the look
 * compete for the same fingers, so many of the tests settle who gets which.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// Halves round to the even neighbour, so 72.5 shows "72" while 73.5 shows "74" and 0.5 shows
    /// "0". NaN must still give readable text, "0".
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(100f, "100")]
    [InlineData(72.5f, "72")]
    [InlineData(73.5f, "74")]
    [InlineData(12.4f, "12")]
    [InlineData(0.5f, "0")]
    [InlineData(float.NaN, "0")]
    public void Health_shows_as_a_bar_and_a_whole_number_in_both_texts(float health, string shown)
    {
        using var rig = new TouchRig();
        rig.Player.health = health;
        rig.Host.Frame();
        Assert.Equal(shown, rig.Player.healthPercentText!.TextValue);
        Assert.Equal(shown, rig.Player.healthPercentText2!.TextValue);
        // The bar is a fraction of 100 health, so 72.5 fills 0.725. NaN has no meaningful fill to
        // compare, so only its text is checked.
        if (float.IsFinite(health)) Assert.Equal(health / 100f, rig.Player.healthBar!.FillAmount, 5);
    }

    /// <summary>
    /// The text counts whole spare packs and the fill takes currentAmmo as it is, already a
    /// fraction. The last case has no spares but a pack at 0.977, which must not raise the warning.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f, "5")]
    [InlineData(12f, 0.25f, "12")]
    [InlineData(0f, 0.977f, "0")]
    public void Ammunition_shows_the_spare_packs_and_the_pack_in_use(float packs, float current, string shown)
    {
        using var rig = new TouchRig();
        rig.Player.ammoPacks = packs;
        rig.Player.currentAmmo = current;
        rig.Host.Frame();
        Assert.Equal(shown, rig.Player.ammoPacksText!.TextValue);
        Assert.Equal(current, rig.Player.ammoFill!.FillAmount, 5);
        Assert.False(rig.Player.noAmmoText!.ActiveSelf);
    }

    /// <summary>
    /// The warning text follows the ammunition state, while the panel is told to play only when
    /// that state changes. freeAmmoPanelShown holds the last request; without such a memory the
    /// player would restart "Show" every frame.
    /// </summary>
    [Fact]
    public void Out_of_ammunition_shows_the_warning_and_asks_for_each_panel_state_once_per_change()
    {
        using var rig = new TouchRig();
        rig.Player.currentAmmo = 0;
        rig.Player.ammoPacks = 0;
        rig.Host.Frame();
        Assert.True(rig.Player.noAmmoText!.ActiveSelf);
        Assert.True(rig.Player.freeAmmoPanelShown);
        Assert.True(rig.FreeAmmoPanel.IsInState("Show"));

        // Something else moves the panel on; the player does not ask for "Show" again.
        rig.FreeAmmoPanel.Play("Hidden");
        rig.Host.Frames(3);
        Assert.True(rig.FreeAmmoPanel.IsInState("Hidden"));
        Assert.True(rig.Player.noAmmoText.ActiveSelf);

        // Spares alone end the warning, although currentAmmo is still 0. The change asks for
        // "Hide" once, and the frames after it must leave the panel where it was put.
        rig.Player.ammoPacks = 2; // a pickup
        rig.Host.Frame();
        Assert.False(rig.Player.noAmmoText.ActiveSelf);
        Assert.False(rig.Player.freeAmmoPanelShown);
        Assert.True(rig.FreeAmmoPanel.IsInState("Hide"));
        rig.FreeAmmoPanel.Play("Hidden");
        rig.Host.Frames(3);
        Assert.True(rig.FreeAmmoPanel.IsInState("Hidden"));
    }

    /// <summary>
    /// The warning needs both an empty pack and no spares. A pack slightly below zero, such as
    /// -0.02, with one spare left is still no warning, and neither is half a pack without spares.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(-0.02f, 1f)]
    [InlineData(0.5f, 0f)]
    public void An_empty_pack_with_spares_or_a_partly_full_pack_is_no_warning(float current, float packs)
    {
        using var rig = new TouchRig();
        rig.Player.currentAmmo = current;
        rig.Player.ammoPacks = packs;
        rig.Host.Frames(2);
        Assert.False(rig.Player.noAmmoText!.ActiveSelf);
        Assert.False(rig.Player.freeAmmoPanelShown);
        Assert.False(rig.FreeAmmoPanel.IsInState("Show"));
    }

    [Fact]
    public void A_finger_on_the_joystick_walks_and_never_looks_while_a_second_finger_elsewhere_looks()
    {
        using var rig = new TouchRig();
        rig.Touch(4, TouchPhase.Began, TouchRig.StickPos);
        rig.Host.Frame();
        Assert.Equal(4, rig.Stick.FingerId);
        Assert.Equal(-1, rig.Player.rightFingerId);

        // The stick's base is 200 pixels wide, so 100 pixels up is its full radius and Vertical
        // reaches 1. MouseY staying 0 shows that the same movement isn't also taken as a look.
        rig.Touch(4, TouchPhase.Moved, TouchRig.StickPos + new Vector2(0, 100), new Vector2(0, 100));
        rig.Host.Frame();
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(0f, rig.MouseY);

        rig.Touch(4, TouchPhase.Stationary, TouchRig.StickPos + new Vector2(0, 100));
        rig.Touch(9, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        Assert.Equal(9, rig.Player.rightFingerId);

        rig.Touch(4, TouchPhase.Stationary, TouchRig.StickPos + new Vector2(0, 100));
        rig.Touch(9, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(20, -10), new Vector2(20, -10));
        rig.Host.Frame();
        // With no finger on the fire button the look gain is 0.045 per pixel: 20 pixels give 0.9
        // and -10 give -0.45. Vertical is checked again to show that looking doesn't disturb the
        // walk.
        Assert.Equal(20f * 0.045f, rig.MouseX, 5);
        Assert.Equal(-10f * 0.045f, rig.MouseY, 5);
        Assert.Equal(1f, Input.GetAxis("Vertical"), 3);
    }

    /// <summary>
    /// Index means the place in the frame's touch list, not the finger id: 7 is queued first and
    /// wins over 3, although 3 is the smaller id. Finger 3 then moves 50 pixels and the look axis
    /// must stay at 0.
    /// </summary>
    [Fact]
    public void Of_two_fingers_landing_together_the_lower_touch_index_looks()
    {
        using var rig = new TouchRig();
        rig.Touch(7, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Touch(3, TouchPhase.Began, TouchRig.Elsewhere + new Vector2(200, 0));
        rig.Host.Frame();
        Assert.Equal(7, rig.Player.rightFingerId);
        rig.Touch(7, TouchPhase.Stationary, TouchRig.Elsewhere);
        rig.Touch(3, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(250, 0), new Vector2(50, 0));
        rig.Host.Frame();
        Assert.Equal(0f, rig.MouseX);
    }

    /// <summary>
    /// The look is claimed only in the Began phase. Finger 2 begins while finger 1 holds the look,
    /// so it has missed its chance and stays without it when finger 1 lifts, even while moving.
    /// </summary>
    [Fact]
    public void A_finger_that_landed_while_another_looked_never_looks_even_after_the_first_lifts()
    {
        using var rig = new TouchRig();
        rig.Touch(1, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Stationary, TouchRig.Elsewhere);
        rig.Touch(2, TouchPhase.Began, TouchRig.Elsewhere + new Vector2(100, 0));
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Ended, TouchRig.Elsewhere);
        rig.Touch(2, TouchPhase.Stationary, TouchRig.Elsewhere + new Vector2(100, 0));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Player.rightFingerId);
        rig.Touch(2, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(130, 0), new Vector2(30, 0));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Player.rightFingerId);
        Assert.Equal(0f, rig.MouseX);
        // Only a new touch can become the look finger.
        rig.Touch(2, TouchPhase.Stationary, TouchRig.Elsewhere + new Vector2(130, 0));
        rig.Touch(5, TouchPhase.Began, TouchRig.Elsewhere - new Vector2(100, 0));
        rig.Host.Frame();
        Assert.Equal(5, rig.Player.rightFingerId);
    }

    [Fact]
    public void A_look_finger_that_stops_gives_zero_and_one_that_lifts_frees_the_look()
    {
        using var rig = new TouchRig();
        rig.Touch(1, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(10, 10), new Vector2(10, 10));
        rig.Host.Frame();
        // Makes sure the axis was moving before the finger stops, so the zero checked below comes
        // from the stop and not from a look that never worked.
        Assert.NotEqual(0f, rig.MouseX);
        rig.Touch(1, TouchPhase.Stationary, TouchRig.Elsewhere + new Vector2(10, 10));
        rig.Host.Frame();
        Assert.Equal(Vector2.Zero, rig.Player.lookInput);
        Assert.Equal(0f, rig.MouseX);
        // Gives the look a fresh movement, so the next frame has something to clear. Canceled must
        // free the finger and zero the axis just as a lift does.
        rig.Touch(1, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(20, 10), new Vector2(10, 0));
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Canceled, TouchRig.Elsewhere + new Vector2(20, 10));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Player.rightFingerId);
        Assert.Equal(Vector2.Zero, rig.Player.lookInput);
        Assert.Equal(0f, rig.MouseX);
    }

    /// <summary>
    /// One finger does two jobs here: the fire button records it in touchId and the player takes it
    /// as the look finger. Lifting it must undo both and return the button to its starting place.
    /// </summary>
    [Fact]
    public void A_finger_on_the_fire_button_holds_it_and_looks_with_the_aim_gain_while_the_button_follows()
    {
        using var rig = new TouchRig();
        var start = rig.Fire!.Transform.LocalPosition;
        rig.Touch(6, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        Assert.Equal(6, rig.Fire.touchId);
        Assert.True(rig.Fire.isOver);
        Assert.Equal(6, rig.Player.rightFingerId); // the same frame: the press came first

        var to = TouchRig.FirePos + new Vector2(-40, 30);
        rig.Touch(6, TouchPhase.Moved, to, new Vector2(-40, 30));
        rig.Host.Frame();
        // While the fire button is held the gain is 0.03 instead of 0.045, so -40 pixels give -1.2
        // and 30 give 0.9.
        Assert.Equal(-40f * 0.03f, rig.MouseX, 5);
        Assert.Equal(30f * 0.03f, rig.MouseY, 5);
        Assert.Equal(new Vector3(to, 0), rig.Fire.Transform.Position);

        rig.Touch(6, TouchPhase.Ended, to);
        rig.Host.Frame();
        Assert.False(rig.Fire.isOver);
        Assert.Equal(start, rig.Fire.Transform.LocalPosition);
        Assert.Equal(-1, rig.Player.rightFingerId);
    }

    [Fact]
    public void The_look_gains_are_read_each_frame()
    {
        using var rig = new TouchRig();
        // The rig has already run a frame by now, so a gain remembered from the start would give
        // 10 * 0.045 = 0.45 instead of the 1 expected below.
        PlayerController._freeLookSpeed = 0.1f;
        rig.Touch(1, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(10, 0), new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(1f, rig.MouseX, 5);
    }

    [Fact]
    public void The_look_finger_cannot_take_the_joystick()
    {
        using var rig = new TouchRig();
        rig.Touch(3, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        Assert.Equal(3, rig.Player.rightFingerId);
        // The joystick asks this static callback whether to refuse a pointer. The delegate is kept
        // in a local and called again after rightFingerId changes, so it must read the current
        // finger at each call.
        var ignore = OnScreenJoystick.IgnorePointer;
        Assert.NotNull(ignore);
        Assert.True(ignore!(3));
        Assert.False(ignore(4));
        // With no look finger the field holds -1, and a plain comparison would then match pointer
        // -1. The callback must answer false for it.
        rig.Player.rightFingerId = -1;
        Assert.False(ignore(-1));
    }

    /// <summary>
    /// The touch half of the player depends on the fire button, the display half doesn't: without
    /// the button no finger is claimed, yet health still reaches its text.
    /// </summary>
    [Fact]
    public void Without_a_fire_button_no_axes_are_registered_and_touches_do_nothing()
    {
        using var rig = new TouchRig(withFireButton: false);
        Assert.False(VirtualInput.AxisExists("Horizontal"));
        Assert.False(VirtualInput.AxisExists("Mouse X"));
        rig.Touch(1, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(10, 0), new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Player.rightFingerId);
        // The display still runs.
        rig.Player.health = 40;
        rig.Host.Frame();
        Assert.Equal("40", rig.Player.healthPercentText!.TextValue);
    }

    [Fact]
    public void The_axes_are_registered_in_order_and_removed_when_the_player_goes()
    {
        using var rig = new TouchRig();
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" })
            Assert.True(VirtualInput.AxisExists(name), name);
        // The axis registered by name must be the very object the player writes to; a second axis
        // of the same name would never show its values.
        Assert.Same(rig.Player.Axes.MouseX, VirtualInput.GetVirtualAxis("Mouse X"));
        // The removal is checked after a frame has run, by which time the axes must be gone from
        // the shared registry and the static Instance must no longer count as alive.
        SceneObject.Destroy(rig.Player.SceneObject);
        rig.Host.Frame();
        foreach (var name in new[] { "Horizontal", "Vertical", "Mouse X", "Mouse Y" })
            Assert.False(VirtualInput.AxisExists(name), name);
        Assert.False(PlayerController.Instance.IsAlive());
    }

    /// <summary>
    /// The touch lands where the stick used to be. With the stick destroyed nothing there owns the
    /// finger, so it becomes the look finger, and its id 0 must count as a real finger because only
    /// -1 means none.
    /// </summary>
    [Fact]
    public void A_missing_joystick_counts_as_released_and_owns_no_finger()
    {
        using var rig = new TouchRig();
        SceneObject.Destroy(rig.Stick.SceneObject);
        rig.Host.Frame();
        rig.Touch(0, TouchPhase.Began, TouchRig.StickPos);
        rig.Host.Frame();
        Assert.Equal(0, rig.Player.rightFingerId);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }
}
