/*
 * Spawns the real player and checks it as a running scene: its references, body and camera,
 * display animations, walking, jumping and looking. xUnit creates a new instance of the class for
 * each test, so the fixture field gives every test its own host, floor and player, and Dispose
 * tears them down. Tests reach the player through the fixture or through the static Instance
 * properties that the spawned copy fills. The behaviour tests set input or ammunition, step the
 * host's frames, and then read positions, colours or animator states.
 */
using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Templates;

public sealed class PlayerTemplateTests : IDisposable
{
    /// <summary>
    /// Facing 90 degrees turns the player's forward direction to world +x, which the walking test
    /// depends on. Two frames are enough for the wiring checks; the walking and jumping tests run
    /// 30 more before they measure.
    /// </summary>
    readonly PlayerOnFloor _f = new(90f, 2);

    HeadlessHost Host => _f.Host;
    SceneObject Player => _f.Player;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Movement and yaw are measured on this child of the player root. The lookup goes by name, so
    /// renaming the child in the template breaks nearly the whole class.
    /// </summary>
    SceneObject Body => Player.Transform.Find("Body")!.SceneObject;

    [Fact]
    public void The_copy_publishes_its_behaviours_and_every_reference_points_into_the_copy()
    {
        var pc = Player.GetComponent<PlayerController>()!;
        // Identity matters here, not just presence: an Instance left pointing at another object's
        // component would fail.
        Assert.Same(pc, PlayerController.Instance);
        Assert.Same(Body.GetComponent<RigidbodyFirstPersonController>(), RigidbodyFirstPersonController.Instance);
        Assert.True(ShootButton.Instance.IsAlive());
        Assert.True(WeaponController.Instance.IsAlive());
        Assert.Same(pc.joystick, OnScreenJoystick.Instance);

        // Health shows once, so the second health text is left unset.
        Assert.Null(pc.healthPercentText2);
        // Gathered as nullable components so that one pass can report a missing reference as well
        // as one that points outside the spawned hierarchy.
        var refs = new Component?[] { pc.damageAnimator, pc.joystick, pc.healthBar, pc.healthPercentText,
            pc.ammoPacksText, pc.ammoFill, pc.freeAmmoPanel, pc.freeAmmoButton, pc.missionLostSound, ShootButton.Instance!.buttonAnimator };
        Assert.All(refs, r =>
        {
            Assert.NotNull(r);
            Assert.True(r!.Transform.IsChildOf(Player.Transform), $"{r.SceneObject.Path} lies outside the copy");
        });
        // The no-ammunition text is held as a scene object with its own ActiveSelf, so it cannot
        // join the component array. It must start hidden.
        Assert.True(pc.noAmmoText!.Transform.IsChildOf(Player.Transform));
        Assert.False(pc.noAmmoText.ActiveSelf);
        Assert.False(pc.missionLostSound!.IsPlaying);
        Assert.True(pc.missionLostSound.Clip!.Length > 1f);
        Assert.True(ShootButton.Instance.Transform.IsChildOf(Player.Transform));
    }

    [Fact]
    public void The_body_carries_the_physics_the_camera_and_the_weapon_mount_under_it()
    {
        Assert.Equal(Tags.Player, Body.Tag);
        var rigid = Body.GetComponent<RigidBody>()!;
        Assert.True(rigid.FreezeRotation);
        Assert.NotNull(Body.GetComponent<CapsuleCollider>());
        Assert.NotNull(Body.GetComponent<PlatformSpecificSettings>());
        var controller = Body.GetComponent<RigidbodyFirstPersonController>()!;
        var cam = controller.cam!;
        Assert.Same(cam, Camera.Main);
        Assert.True(cam.Transform.IsChildOf(Body.Transform));
        var mount = cam.Transform.Find("WeaponMount");
        Assert.NotNull(mount);
        Assert.Same(mount, WeaponController.Instance!.weaponContainer);
        // The guns in hand are drawn over the world (a wall the player stands against never cuts into them); the world is not.
        var gun = WeaponController.Instance.ActivePrimaryWeapon!;
        Assert.True(LayerMask.Includes(cam.InFrontMask, gun.SceneObject.Layer), $"the gun's layer {gun.SceneObject.Layer} is not drawn in front");
        Assert.False(LayerMask.Includes(cam.InFrontMask, Body.Layer));
        Assert.False(LayerMask.Includes(cam.InFrontMask, Layers.Default));
        // The body's position is the capsule's centre, so taking off half the capsule height gives
        // the feet. The eye height is then compared from the feet up, to two decimals.
        Assert.Equal(PlayerTemplate.EyeHeight, cam.Transform.Position.Y - (Body.Transform.Position.Y - PlayerTemplate.CapsuleHeight / 2f), 2);
        // The facing passed to the spawn has to arrive as the body's yaw.
        Assert.Equal(90f, Mathf.ToEuler(Body.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void The_display_animators_have_the_named_states()
    {
        var pc = PlayerController.Instance!;
        Assert.True(pc.damageAnimator!.HasState("Damage"));
        Assert.True(pc.freeAmmoPanel!.HasState("Show") && pc.freeAmmoPanel.HasState("Hide"));
        var fire = ShootButton.Instance!.buttonAnimator!;
        Assert.True(fire.HasState("Idle") && fire.HasState("Pulsate"));
        Assert.True(fire.IsInState("Pulsate")); // the simple control mode
    }

    [Fact]
    public void The_damage_overlay_flashes_red_and_fades_and_the_free_ammunition_panel_slides_in_and_out()
    {
        var pc = PlayerController.Instance!;
        // The overlay's image sits on the same object as its animator, so its colour shows
        // directly what the animation has written.
        var overlay = pc.damageAnimator!.GetComponent<Image>()!;
        Assert.Equal(0f, overlay.Color.A, 3);
        pc.damageAnimator.Play("Damage");
        // Four frames catch the flash while it is still strong; the full second after it leaves
        // time for the fade back to transparent.
        Host.Frames(4);
        Assert.True(overlay.Color.A > 0.4f, $"alpha {overlay.Color.A}");
        Assert.True(overlay.Color.R > overlay.Color.G * 4);
        Host.Seconds(1);
        Assert.Equal(0f, overlay.Color.A, 2);

        var panel = pc.freeAmmoPanel!.GetComponent<RectTransform>()!;
        // A local function, so the edge is read again after each wait. On the 1920 wide screen,
        // hidden means a left edge at 1920 or beyond, and shown means one below 1620.
        float Left() => panel.ScreenRect.XMin;
        Assert.True(Left() >= Screen.Width, "hidden off the right edge");
        // Both the loaded ammunition and the packs are emptied to bring the panel in. Later only
        // the packs are refilled, and that must be enough to send it out again.
        pc.currentAmmo = 0;
        pc.ammoPacks = 0;
        Host.Seconds(0.5);
        Assert.True(Left() < Screen.Width - 300, $"shown at {Left()}");
        Assert.True(pc.noAmmoText!.ActiveSelf);
        pc.ammoPacks = 5;
        Host.Seconds(0.5);
        Assert.True(Left() >= Screen.Width, $"hidden again at {Left()}");
    }

    [Fact]
    public void The_body_stands_and_walks_forwards_with_the_keyboard_driving_the_joystick()
    {
        // The spawn point is slightly above the floor, so the body gets time to settle before the
        // grounded check and the start position are taken.
        Host.Frames(30);
        var controller = RigidbodyFirstPersonController.Instance!;
        Assert.True(controller.m_IsGrounded);
        var start = Body.Transform.Position;
        Host.Input.SetKey(Key.W, true);
        Host.Frames(60);
        Host.Input.SetKey(Key.W, false);
        var moved = Body.Transform.Position - start;
        // Facing +x (a quarter turn right), forward is +x.
        Assert.True(moved.X > 3f && MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");
    }

    [Fact]
    public void Space_jumps()
    {
        Host.Frames(30);
        // Taken after settling, so the rise of 0.2 is measured from standing height.
        float y = Body.Transform.Position.Y;
        // The key is down for a single frame, and the height is read 12 frames later, while the
        // body should still be in the air.
        Host.Input.SetKey(Key.Space, true);
        Host.Frame();
        Host.Input.SetKey(Key.Space, false);
        Host.Frames(12);
        Assert.True(Body.Transform.Position.Y > y + 0.2f);
    }

    [Fact]
    public void A_look_finger_and_the_locked_mouse_turn_the_view_in_the_frame_they_move()
    {
        var body = Body.Transform;
        float yaw = Mathf.ToEuler(body.Rotation).Y;
        // The level's settings panel sets the speed from the screen's width (1920: 0.055 * 1280 / 1920).
        float speed = PlayerController._freeLookSpeed;
        // For this screen the speed is about 0.03667, so the expected turns below rest on a known
        // number and not only on the field itself.
        Assert.Equal(0.055f * 1280f / 1920f, speed, 5);
        // The touch begins in a frame of its own, so the next frame carries only the movement of
        // 100 pixels.
        Host.Input.AddTouch(1, TouchPhase.Began, new Vector2(1200, 800));
        Host.Frame();
        Host.Input.AddTouch(1, TouchPhase.Moved, new Vector2(1300, 800), new Vector2(100, 0));
        Host.Frame();
        // 100 pixels * 0.03667 * 2 is about 7.33 degrees, so a yaw of 90 becomes about 97.33 after
        // the one frame.
        Assert.Equal(yaw + 100 * speed * 2f, Mathf.ToEuler(body.Rotation).Y, 2);
        // The finger is lifted before the mouse is tried, so that the next turn comes from the
        // mouse alone.
        Host.Input.AddTouch(1, TouchPhase.Ended, new Vector2(1300, 800));
        Host.Frame();

        Assert.Equal(CursorLockMode.Locked, Cursor.LockState); // the body keeps the cursor locked
        yaw = Mathf.ToEuler(body.Rotation).Y;
        // The pointer stays at the screen's centre and only the delta of -50 matters: the view
        // turns back by about 3.67 degrees.
        Host.Input.MoveMouse(new Vector2(960, 540), new Vector2(-50, 0));
        Host.Frame();
        Assert.Equal(yaw - 50 * speed * 2f, Mathf.ToEuler(body.Rotation).Y, 2);
    }
}
