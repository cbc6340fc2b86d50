/*
 * Drives a ShootingController in a ShootingRange and counts the shots, by three ways to a shot:
 * DoShoot called from code, the simple mode's automatic fire at what the crosshair rests on, and a
 * held button or mouse in the advanced mode. They share the ammunition kept on the player and
 * fireDelta, the delay that runs down between shots. Aim and automatic fire are advanced with
 * Step, 50 to the second; the held trigger with Host.Frame, 60 to the second, so the same rate
 * gives different counts in the two.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Ui;
using Mode = Nestbreaker.Game.Progression.RunChoices.ControlMode;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>Ammunition, automatic fire in the simple mode, and the held trigger of the advanced mode.</summary>
public sealed class ShootingFireTests
{
    /// <summary>
    /// A shot costs 0.033 of a pack, so 30 of them leave 1 - 0.99 = 0.01. The 31st still fires on
    /// that remainder and takes it to -0.023. A spare pack is added to this debt, giving 0.977;
    /// without one the debt stays and the next press is refused.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_full_pack_fires_31_shots_and_the_31st_opens_a_spare_pack(float spare)
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Host.Frame();
        range.Player.ammoPacks = spare;
        for (int i = 0; i < 30; i++) range.Shooting.DoShoot();
        Assert.Equal(0.01f, range.Player.currentAmmo, 4);
        Assert.Equal(spare, range.Player.ammoPacks);

        range.Shooting.DoShoot();
        Assert.Equal(31, range.Bullets);
        if (spare > 0)
        {
            Assert.Equal(0f, range.Player.ammoPacks);
            Assert.Equal(0.977f, range.Player.currentAmmo, 4);
            return;
        }
        Assert.Equal(-0.023f, range.Player.currentAmmo, 4);

        // The 32nd press with nothing left: "No ammo", no shot, the fire delay untouched.
        using var log = Log.Capture();
        // A value that a shot would not leave behind: firing sets fireDelta to the weapon's rate,
        // so finding -1 afterwards shows that the refusal came before that.
        range.Shooting.fireDelta = -1f;
        range.Shooting.DoShoot();
        Assert.True(log.Contains("No ammo"));
        Assert.Equal(31, range.Bullets);
        Assert.Equal(-1f, range.Shooting.fireDelta);
        Assert.Equal(-0.023f, range.Player.currentAmmo, 4);
    }

    /// <summary>
    /// With nothing at all in the pack, a spare is opened first and the shot itself is free: the
    /// ammunition ends at 1, not at 0.967. A pack with a remainder, as in the test above, pays its
    /// 0.033 instead.
    /// </summary>
    [Fact]
    public void A_shot_with_an_empty_pack_and_spare_packs_spends_nothing_opens_a_pack_and_fires()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Host.Frame();
        range.Player.currentAmmo = 0f;
        range.Player.ammoPacks = 3f;
        range.Shooting.DoShoot();
        Assert.Equal(1f, range.Player.currentAmmo);
        Assert.Equal(2f, range.Player.ammoPacks);
        Assert.Equal(1, range.Bullets);
        Assert.Equal(range.Gun.fireRate, range.Shooting.fireDelta);
        Assert.True(range.Shooting.shootSound!.IsPlaying);
    }

    /// <summary>
    /// The weapon has to be looked for before ammunition is charged, or the press would cost 0.033
    /// and give no bullet.
    /// </summary>
    [Fact]
    public void Without_a_primary_weapon_nothing_fires_and_nothing_is_spent()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Host.Frame();
        WeaponController.Instance!.RemoveActiveWeapon(Nestbreaker.Game.Economy.WeaponInfo.WeaponType.Primary);
        range.Shooting.DoShoot();
        Assert.Equal(1f, range.Player.currentAmmo);
        Assert.Equal(0, range.Bullets);
    }

    /// <summary>
    /// The two distances straddle the limit. At 51 the alien is not just spared: HoveredObject is
    /// null, so the limit acts on the aim itself.
    /// </summary>
    [Theory]
    [InlineData(49f, true)]
    [InlineData(51f, false)]
    public void The_simple_mode_fires_by_itself_at_an_alien_within_50_units(float distance, bool fires)
    {
        using var range = new ShootingRange(Mode.Simple);
        var target = range.Target("Alien", distance, Tags.Alien);
        var alien = target.AddComponent<RecordingAlien>();
        // Being disabled does not keep hits from reaching the component, as the checks below show.
        alien.Enabled = false;
        range.Step(10);
        Assert.Equal(fires ? target : null, range.Shooting.HoveredObject);
        Assert.Equal(fires, range.Bullets > 0);
        if (!fires)
        {
            Assert.Empty(alien.Hits);
            return;
        }
        Assert.NotEmpty(alien.Hits);
        var (amount, hit, by) = alien.Hits[0];
        Assert.Equal(12f, amount);
        Assert.Same(target.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(range.Shooting, by);
    }

    [Fact]
    public void Automatic_fire_keeps_the_weapons_rate_and_the_delay_runs_on_below_zero_while_idle()
    {
        using var range = new ShootingRange(Mode.Simple, fireRate: 0.1f);
        range.Step(50); // a second with nothing to shoot at
        Assert.Equal(0, range.Bullets);
        // 50 steps of 0.02 s take the delay to about -1, with no stop at zero. The time saved up
        // earns no burst: the next alien gets one shot on the first step and the usual spacing
        // after it.
        Assert.Equal(-1f, range.Shooting.fireDelta, 2);

        var target = range.Target("Alien", 10f, Tags.Alien);
        range.Step(1);
        Assert.Equal(1, range.Shots); // the first step with an alien under the crosshair fires
        range.Step(49);
        // Shots on steps 1, 6, 11 and so on up to 46 of the 50 make ten; the range leaves room for
        // one more.
        Assert.InRange(range.Shots, 10, 11); // then every 0.1 s (5 steps)
        _ = target;
    }

    /// <summary>
    /// A null tag puts no object under the crosshair. Over an alien the button stays hidden, since
    /// this mode shoots at it unasked.
    /// </summary>
    [Theory]
    [InlineData(Tags.Interactable, true)]
    [InlineData(Tags.Alien, false)]
    [InlineData(Tags.Untagged, false)]
    [InlineData(null, false)]
    public void In_the_simple_mode_the_fire_button_shows_only_over_an_interactable_object(string? tag, bool shown)
    {
        using var range = new ShootingRange(Mode.Simple, fireButton: true);
        if (tag != null) range.Target("Thing", 5f, tag);
        range.Step(2);
        Assert.Equal(shown, range.Button!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_held_fire_button_fires_at_an_interactable_object_and_is_released_when_the_crosshair_leaves()
    {
        using var range = new ShootingRange(Mode.Simple, fireButton: true);
        var panel = range.Target("Panel", 5f, Tags.Interactable);
        var prop = panel.AddComponent<RecordingProp>();
        range.Step(2);
        Assert.True(range.Button!.SceneObject.ActiveSelf);
        Assert.Equal(0, range.Bullets);

        // An id of 4 stands for a finger on the button, and -1 for none. Hiding the button has to
        // put back the -1, or it would still count as pressed when it next appears.
        range.Button.touchId = 4;
        range.Step(5);
        Assert.NotEmpty(prop.Hits);

        panel.Transform.Position += new Vector3(50f, 0f, 0f);
        range.Step(2);
        Assert.False(range.Button.SceneObject.ActiveSelf);
        Assert.Equal(-1, range.Button.touchId);
    }

    [Fact]
    public void While_paused_the_simple_mode_neither_fires_nor_updates_the_fire_button()
    {
        using var range = new ShootingRange(Mode.Simple, fireButton: true);
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        settings.panelSettings = new SceneObject("Settings panel");
        settings.panelSettings.SetActive(false);
        range.Target("Panel", 5f, Tags.Interactable);
        range.Step(2);
        Assert.True(range.Button!.SceneObject.ActiveSelf);

        settings.panelSettings.SetActive(true);
        Assert.True(PanelSettings.IsGamePaused);
        var panel = SceneObject.Find("Panel")!;
        // The new tag makes the object one that this mode would shoot at once, so ten steps
        // without a shot show that the pause holds the fire. One step after the pause ends the
        // shot comes, and the button goes because the object is no longer interactable.
        panel.Tag = Tags.Alien;
        range.Step(10);
        Assert.Equal(0, range.Shots);
        Assert.True(range.Button.SceneObject.ActiveSelf); // left as it was
        Assert.Same(panel, range.Shooting.HoveredObject); // the aim holds what it had

        settings.panelSettings.SetActive(false);
        range.Step(1);
        Assert.Equal(1, range.Shots);
        Assert.False(range.Button.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// 400 units is eight times the reach of the simple mode. The button shows over an alien here,
    /// as this mode waits for a press.
    /// </summary>
    [Fact]
    public void The_advanced_mode_aims_without_a_length_limit_and_never_fires_by_itself()
    {
        using var range = new ShootingRange(Mode.Advanced, fireButton: true);
        var far = range.Target("Far alien", 400f, Tags.Alien);
        range.Step(10);
        Assert.Same(far, range.Shooting.HoveredObject);
        Assert.Equal(0, range.Bullets);
        Assert.True(range.Button!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The count is the rate divided by the 0.02 s step: 0.16 / 0.02 = 8. With the first shot on
    /// step 1, the second is due on step 9; looking one step before and then on the step itself
    /// catches a rounding slip in either direction.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 5)]
    [InlineData(0.16f, 8)] // the L250's rate
    [InlineData(1f, 50)] // the grenades'
    [InlineData(1.2f, 60)]
    public void Automatic_fire_comes_again_after_exactly_the_rates_number_of_steps(float fireRate, int steps)
    {
        using var range = new ShootingRange(Mode.Simple, fireRate: fireRate);
        range.Target("Alien", 10f, Tags.Alien);
        range.Step(1);
        Assert.Equal(1, range.Shots);
        range.Step(steps - 1);
        Assert.Equal(1, range.Shots);
        range.Step(1);
        Assert.Equal(2, range.Shots);
    }

    [Fact]
    public void Holding_the_fire_button_fires_at_the_weapons_rate()
    {
        // 0.26 s is 15.6 frames, and a shot can only come on a whole one, hence every 16. The
        // fifth would fall on frame 64, past the 60 run here.
        using var range = new ShootingRange(Mode.Advanced, fireButton: true, fireRate: 0.26f);
        range.Host.Frame();
        range.Button!.touchId = 1;
        range.Host.Frames(60); // shots on frames 0, 16, 32 and 48
        Assert.Equal(4, range.Bullets);
    }

    /// <summary>
    /// Five taps take ten frames, a sixth of a second, against a rate of one second. Letting go
    /// clears the delay, and the frame after each release is what lets the controller see it.
    /// </summary>
    [Fact]
    public void Tapping_faster_than_the_fire_rate_fires_on_every_tap()
    {
        using var range = new ShootingRange(Mode.Advanced, fireButton: true, fireRate: 1f);
        range.Host.Frame();
        for (int tap = 0; tap < 5; tap++)
        {
            range.Button!.touchId = 1;
            range.Host.Frame();
            range.Button.touchId = -1;
            range.Host.Frame();
        }
        Assert.Equal(5, range.Bullets);
    }

    [Fact]
    public void A_one_shot_weapon_fires_once_per_press_however_long_it_is_held()
    {
        // At 0.05 s the delay alone would allow a shot every third frame or so, so a single bullet
        // in 60 frames is the work of the one-shot rule. OneShotExecuted is its latch, set by the
        // shot and cleared in the frame after the release.
        using var range = new ShootingRange(Mode.Advanced, fireButton: true, fireRate: 0.05f, oneShot: true);
        range.Host.Frame();
        range.Button!.touchId = 1;
        range.Host.Frames(60);
        Assert.Equal(1, range.Bullets);
        Assert.True(range.Gun.OneShotExecuted);
        range.Button.touchId = -1;
        range.Host.Frame();
        Assert.False(range.Gun.OneShotExecuted);
        range.Button.touchId = 1;
        range.Host.Frames(30);
        Assert.Equal(2, range.Bullets);
    }

    [Fact]
    public void Without_a_fire_button_the_left_mouse_button_fires_and_its_release_re_arms()
    {
        using var range = new ShootingRange(Mode.Advanced, fireRate: 5f, oneShot: true);
        range.Host.Frame();
        range.Host.Input.SetMouseButton(0, true);
        // 20 frames are a third of a second, so the 5 s delay and the one-shot latch both bar a
        // second shot. The release must clear the two of them, or the next press would fire
        // nothing.
        range.Host.Frames(20);
        Assert.Equal(1, range.Bullets);
        range.Host.Input.SetMouseButton(0, false);
        range.Host.Frame();
        Assert.Equal(0f, range.Shooting.fireDelta);
        Assert.False(range.Gun.OneShotExecuted);
        range.Host.Input.SetMouseButton(0, true);
        range.Host.Frame();
        Assert.Equal(2, range.Bullets);
    }

    [Fact]
    public void The_simple_mode_ignores_the_one_shot_rule()
    {
        using var range = new ShootingRange(Mode.Simple, fireRate: 0.1f, oneShot: true);
        range.Target("Alien", 10f, Tags.Alien);
        // At 5 steps a shot, steps 1, 6, 11, 16 and 21 fire. With the one-shot latch in force the
        // count would stay at 1.
        range.Step(25);
        Assert.InRange(range.Shots, 5, 6);
    }

    [Fact]
    public void A_tap_on_the_fire_button_inside_one_frame_fires_once_and_lets_go_after_the_frame()
    {
        using var range = new ShootingRange(Mode.Advanced, fireButton: true, fireRate: 0.3f);
        // Unlike the tests that set touchId, this one goes by the place of the touch, so the sizes
        // matter: (960, 540) is the middle of the screen and has to fall inside the button's 200
        // by 200 rectangle.
        Screen.SetSize(1920, 1080);
        range.Button!.GetComponent<Nestbreaker.Engine.Interface.RectTransform>()!.SizeDelta = new Vector2(200, 200);
        range.Host.Frame();
        range.Host.Input.Tap(4, new Vector2(960, 540));
        range.Host.Frame();
        Assert.Equal(1, range.Bullets);
        Assert.False(range.Button.isOver);
        // Half a second, longer than the 0.3 s rate, so a button left pressed would have fired
        // again.
        range.Host.Frames(30);
        Assert.Equal(1, range.Bullets);
    }

    [Fact]
    public void Without_a_fire_button_a_click_inside_one_frame_fires_once()
    {
        using var range = new ShootingRange(Mode.Advanced, fireRate: 0.3f);
        range.Host.Frame();
        // Press and release fall within the same frame, so the shot cannot depend on the button
        // still being down when the frame is over.
        range.Host.Input.Click(0);
        range.Host.Frame();
        Assert.Equal(1, range.Bullets);
        range.Host.Frames(30);
        Assert.Equal(1, range.Bullets);
    }
}
