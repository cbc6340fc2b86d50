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
    readonly HeadlessHost _host;
    readonly SceneObject _player;

    public PlayerTemplateTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        _player = PlayerTemplate.Spawn(new Vector3(0, 0.02f, 0), 90f);
        _host.Frames(2);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    SceneObject Body => _player.Transform.Find("Body")!.SceneObject;

    [Fact]
    public void The_copy_publishes_its_behaviours_and_every_reference_points_into_the_copy()
    {
        var pc = _player.GetComponent<PlayerController>()!;
        Assert.Same(pc, PlayerController.Instance);
        Assert.Same(Body.GetComponent<RigidbodyFirstPersonController>(), RigidbodyFirstPersonController.Instance);
        Assert.True(ShootButton.Instance.IsAlive());
        Assert.True(WeaponController.Instance.IsAlive());
        Assert.Same(pc.joystick, OnScreenJoystick.Instance);

        var refs = new Component?[] { pc.damageAnimator, pc.joystick, pc.healthBar, pc.healthPercentText, pc.healthPercentText2,
            pc.ammoPacksText, pc.ammoFill, pc.freeAmmoPanel, pc.freeAmmoButton, pc.missionLostSound, ShootButton.Instance!.buttonAnimator };
        Assert.All(refs, r =>
        {
            Assert.NotNull(r);
            Assert.True(r!.Transform.IsChildOf(_player.Transform), $"{r.SceneObject.Path} lies outside the copy");
        });
        Assert.True(pc.noAmmoText!.Transform.IsChildOf(_player.Transform));
        Assert.False(pc.noAmmoText.ActiveSelf);
        Assert.False(pc.missionLostSound!.IsPlaying);
        Assert.True(pc.missionLostSound.Clip!.Length > 1f);
        Assert.True(ShootButton.Instance.Transform.IsChildOf(_player.Transform));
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
        Assert.Equal(PlayerTemplate.EyeHeight, cam.Transform.Position.Y - (Body.Transform.Position.Y - PlayerTemplate.CapsuleHeight / 2f), 2);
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
        var overlay = pc.damageAnimator!.GetComponent<Image>()!;
        Assert.Equal(0f, overlay.Color.A, 3);
        pc.damageAnimator.Play("Damage");
        _host.Frames(4);
        Assert.True(overlay.Color.A > 0.4f, $"alpha {overlay.Color.A}");
        Assert.True(overlay.Color.R > overlay.Color.G * 4);
        _host.Seconds(1);
        Assert.Equal(0f, overlay.Color.A, 2);

        var panel = pc.freeAmmoPanel!.GetComponent<RectTransform>()!;
        float Left() => panel.ScreenRect.XMin;
        Assert.True(Left() >= Screen.Width, "hidden off the right edge");
        pc.currentAmmo = 0;
        pc.ammoPacks = 0;
        _host.Seconds(0.5);
        Assert.True(Left() < Screen.Width - 300, $"shown at {Left()}");
        Assert.True(pc.noAmmoText!.ActiveSelf);
        pc.ammoPacks = 5;
        _host.Seconds(0.5);
        Assert.True(Left() >= Screen.Width, $"hidden again at {Left()}");
    }

    [Fact]
    public void The_body_stands_and_walks_forwards_with_the_keyboard_driving_the_joystick()
    {
        _host.Frames(30);
        var controller = RigidbodyFirstPersonController.Instance!;
        Assert.True(controller.m_IsGrounded);
        var start = Body.Transform.Position;
        _host.Input.SetKey(Key.W, true);
        _host.Frames(60);
        _host.Input.SetKey(Key.W, false);
        var moved = Body.Transform.Position - start;
        // Facing +x (a quarter turn right), forward is +x.
        Assert.True(moved.X > 3f && MathF.Abs(moved.Z) < 0.2f, $"moved {moved}");
    }

    [Fact]
    public void Space_jumps()
    {
        _host.Frames(30);
        float y = Body.Transform.Position.Y;
        _host.Input.SetKey(Key.Space, true);
        _host.Frame();
        _host.Input.SetKey(Key.Space, false);
        _host.Frames(12);
        Assert.True(Body.Transform.Position.Y > y + 0.2f);
    }

    [Fact]
    public void A_look_finger_and_the_locked_mouse_turn_the_view_in_the_frame_they_move()
    {
        var body = Body.Transform;
        float yaw = Mathf.ToEuler(body.Rotation).Y;
        // The level's settings panel sets the speed from the screen's width (1920: 0.055 * 1280 / 1920).
        float speed = PlayerController._freeLookSpeed;
        Assert.Equal(0.055f * 1280f / 1920f, speed, 5);
        _host.Input.AddTouch(1, TouchPhase.Began, new Vector2(1200, 800));
        _host.Frame();
        _host.Input.AddTouch(1, TouchPhase.Moved, new Vector2(1300, 800), new Vector2(100, 0));
        _host.Frame();
        Assert.Equal(yaw + 100 * speed * 2f, Mathf.ToEuler(body.Rotation).Y, 2);
        _host.Input.AddTouch(1, TouchPhase.Ended, new Vector2(1300, 800));
        _host.Frame();

        Assert.Equal(CursorLockMode.Locked, Cursor.LockState); // the body keeps the cursor locked
        yaw = Mathf.ToEuler(body.Rotation).Y;
        _host.Input.MoveMouse(new Vector2(960, 540), new Vector2(-50, 0));
        _host.Frame();
        Assert.Equal(yaw - 50 * speed * 2f, Mathf.ToEuler(body.Rotation).Y, 2);
    }
}
