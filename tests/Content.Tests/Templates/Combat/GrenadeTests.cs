using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Templates;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Content.Templates.Combat;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Content.Tests.Templates.Combat;

/// <summary>
/// The grenades of the real templates, thrown by the real player (standing at the origin, facing north)
/// on a floor, at real aliens on Hard unless a test says otherwise: the throw, the arc and the bounce, the fuse, the
/// frag grenade's damage by distance and not through a wall, the stun grenade's hold, the count and the
/// ammunition pack that fills it up, and the pause that holds a grenade in flight.
/// </summary>
public sealed class GrenadeTests : IDisposable
{
    readonly HeadlessHost _host;

    public GrenadeTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1920, 1080);
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Hard;
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    void Level(WeaponInfo.WeaponName grenade)
    {
        Registers.Weapons.OnWeaponEquipped(grenade);
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        PlayerTemplate.Spawn(Vector3.Zero, 0f);
        _host.Frames(20);
    }

    static PlayerController Player => PlayerController.Instance!;

    static GrenadeThrower Thrower => GrenadeThrower.Instance!;

    Alien Put(SceneObject template, Vector3 at)
    {
        var o = SceneObject.Instantiate(template);
        o.Transform.Position = at;
        _host.Frame();
        return o.GetComponent<Alien>()!;
    }

    /// <summary>A blast of the grenade in hand, at <paramref name="at"/>, as if a throw had landed there.</summary>
    Grenade BlastAt(Vector3 at)
    {
        var weapon = GrenadeThrower.GrenadeInHand()!;
        var copy = SceneObject.Instantiate(weapon.throwPrefab!, at, Quaternion.Identity);
        var g = copy.GetComponent<Grenade>()!;
        g.power = weapon.power;
        copy.SetActive(true);
        g.rigidBody!.IsKinematic = true; // it lies where it is put
        g.GoOff();
        _host.Frame();
        return g;
    }

    [Fact]
    public void G_throws_the_grenade_in_hand_in_an_arc_that_bounces_and_goes_off_after_its_fuse()
    {
        Level(WeaponInfo.WeaponName.FragGranate);
        Assert.Equal(4, Player.grenades); // a frag grenade spends a quarter of a load a throw
        _host.Input.SetKey(Key.G, true);
        _host.Frame();
        _host.Input.SetKey(Key.G, false);
        var grenade = Thrower.LastThrown!;
        Assert.NotNull(grenade);
        Assert.Equal(3, Player.grenades);
        Assert.Equal(1, Thrower.Thrown);

        // It rises, falls, bounces off the floor (going up again after coming down) and lands ahead.
        var body = grenade.rigidBody!;
        float top = 0f, lastVy = 0f;
        bool fell = false, bounced = false;
        Vector3 last = grenade.Transform.Position;
        float start = Time.TimeSinceLevelLoad;
        while (grenade.IsAlive() && Time.TimeSinceLevelLoad - start < 3f)
        {
            last = grenade.Transform.Position;
            top = MathF.Max(top, last.Y);
            float vy = body.Velocity.Y;
            if (vy < -1f) fell = true;
            if (fell && lastVy < -0.5f && vy > 0.3f) bounced = true;
            lastVy = vy;
            _host.Frame();
        }
        float lived = Time.TimeSinceLevelLoad - start;
        Assert.False(grenade.IsAlive(), "it went off");
        Assert.InRange(lived, GrenadeTemplates.Fuse - 0.05f, GrenadeTemplates.Fuse + 0.1f);
        Assert.True(top > 1.8f, $"it flew up to {top}");
        Assert.True(bounced, "it bounced off the floor");
        Assert.True(last.Z > 6f && MathF.Abs(last.X) < 1f, $"it went off ahead, at {last}");
    }

    [Fact]
    public void No_throw_leaves_without_grenades_during_the_cooldown_or_while_paused()
    {
        Level(WeaponInfo.WeaponName.StuntGranate);
        Assert.Equal(5, Player.grenades);
        Assert.NotNull(Thrower.Throw());
        Assert.Null(Thrower.Throw()); // the next is not in hand yet
        _host.Seconds(1.2);
        PanelSettings.Instance!.panelSettings!.SetActive(true);
        Assert.True(PanelSettings.IsGamePaused);
        Assert.Null(Thrower.Throw());
        PanelSettings.Instance.panelSettings.SetActive(false);
        Player.grenades = 0;
        Assert.Null(Thrower.Throw());
        Assert.Equal(1, Thrower.Thrown);
    }

    [Fact]
    public void The_frag_blast_deals_its_shop_damage_falling_off_with_distance()
    {
        Level(WeaponInfo.WeaponName.FragGranate);
        var templates = AlienTemplates.Shared;
        float power = GrenadeThrower.GrenadeInHand()!.power;
        var at = new Vector3(0f, 0.07f, 12f);
        // Brutes (so none dies) round the blast, none shielding another: their bodies' nearest points at
        // 0.5, 2.6 and 4.6 units, and one out of reach at 7 (a brute's body is 0.4 across from its middle).
        var brutes = new[]
        {
            Put(templates.Brute, at + new Vector3(-0.9f, 0f, 0f)),
            Put(templates.Brute, at + new Vector3(3f, 0f, 0f)),
            Put(templates.Brute, at + new Vector3(0f, 0f, 5f)),
            Put(templates.Brute, at + new Vector3(0f, 0f, -7.4f)),
        };
        float full = brutes[0].maxHealth;

        var g = BlastAt(at);

        Assert.Equal(3, g.Reached);
        float[] taken = brutes.Select(b => full - b.health).ToArray();
        Assert.Equal(power, taken[0], 1);
        // Full within 1.5 units, then evenly less to nothing at 5: 1.1 and 3.1 of the 3.5 units between.
        Assert.InRange(taken[1], power * (1f - 1.1f / 3.5f) - 1.5f, power * (1f - 1.1f / 3.5f) + 1.5f);
        Assert.InRange(taken[2], power * (1f - 3.1f / 3.5f) - 1.5f, power * (1f - 3.1f / 3.5f) + 1.5f);
        Assert.True(taken[0] > taken[1] && taken[1] > taken[2] && taken[2] > 0f, string.Join(", ", taken));
        Assert.Equal(0f, taken[3]);
    }

    [Fact]
    public void The_frag_blast_kills_a_crawler_and_hurts_an_egg_but_not_through_a_wall()
    {
        // On Medium: Hard's crawlers have more than their kind's full health, and one frag leaves them a little.
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Medium;
        Level(WeaponInfo.WeaponName.FragGranate);
        var templates = AlienTemplates.Shared;
        var at = new Vector3(0f, 0.07f, 12f);
        var open = Put(templates.Crawler, at + new Vector3(-1.5f, 0f, 0f));
        var sheltered = Put(templates.Crawler, at + new Vector3(2.5f, 0f, 0f));
        var egg = Put(templates.Egg, at + new Vector3(0f, 0f, 2f));
        var wall = new SceneObject("Wall");
        wall.Transform.Position = at + new Vector3(1.1f, 1.5f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 3f, 4f);
        _host.Frame();
        float eggFull = egg.health;

        BlastAt(at);

        Assert.False(open.IsAlive(), $"the crawler in the open is blown apart (health {(open.IsAlive() ? open.health : 0f)})");
        Assert.True(sheltered.IsAlive() && sheltered.health == sheltered.maxHealth, "the wall shields the other");
        Assert.True(!egg.IsAlive() || egg.health < eggFull, "the egg is hurt (or hatches)");
    }

    [Fact]
    public void A_frag_dropped_at_the_feet_kills_the_crawler_at_them()
    {
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Easy;
        Level(WeaponInfo.WeaponName.FragGranate);
        var crawler = Put(AlienTemplates.Shared.Crawler, new Vector3(0f, 0f, 0.9f));
        crawler.Stun(100f); // it stays at the feet
        var cam = Camera.Main!.Transform;
        cam.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 60f * MathF.PI / 180f); // looking down
        var g = Thrower.Throw()!;
        var at = g.Transform.Position;
        for (int i = 0; i < 150 && g.IsAlive(); i++)
        {
            at = g.Transform.Position;
            _host.Frame();
        }
        Assert.False(g.IsAlive());
        Assert.True(g.Reached >= 1, $"the blast at {at} reached nothing");
        Assert.False(crawler.IsAlive(), $"the crawler lives on with {crawler.health} after a blast at {at}");
    }

    [Fact]
    public void The_stun_blast_holds_aliens_for_its_seconds_of_play_then_lets_them_go()
    {
        Level(WeaponInfo.WeaponName.StuntGranate);
        var crawler = Put(AlienTemplates.Shared.Crawler, new Vector3(0f, 0f, 9f));
        crawler.SpottedFirstTime = true;
        _host.Frames(5);
        Assert.True(crawler.Transform.Position.Z < 9f, "it comes for the player");

        BlastAt(crawler.Transform.Position + new Vector3(1f, 0.07f, 0f));
        Assert.True(crawler.IsStunned);
        var held = crawler.Transform.Position;
        _host.Seconds(GrenadeTemplates.StunSeconds - 1f);
        Assert.Equal(held, crawler.Transform.Position);
        Assert.True(Player.health == 100f);

        // Paused time does not count.
        PanelSettings.Instance!.panelSettings!.SetActive(true);
        _host.Seconds(3);
        Assert.True(crawler.IsStunned);
        PanelSettings.Instance.panelSettings.SetActive(false);
        _host.Seconds(0.5);
        Assert.True(crawler.IsStunned);
        _host.Seconds(0.7);
        Assert.False(crawler.IsStunned);
        _host.Frames(10);
        Assert.True(crawler.Transform.Position.Z < held.Z - 0.3f, "it comes on again");
    }

    [Fact]
    public void A_grenade_in_flight_hangs_still_while_paused_and_flies_on_after()
    {
        Level(WeaponInfo.WeaponName.FragGranate);
        var g = Thrower.Throw()!;
        _host.Frames(10);
        var speed = g.rigidBody!.Velocity;
        float fuse = g.FuseLeft;
        PanelSettings.Instance!.panelSettings!.SetActive(true);
        _host.Frame();
        var at = g.Transform.Position;
        _host.Seconds(3);
        Assert.True(g.IsAlive());
        Assert.Equal(at, g.Transform.Position);
        Assert.Equal(fuse, g.FuseLeft, 1);
        PanelSettings.Instance.panelSettings.SetActive(false);
        _host.Frames(2);
        Assert.True(g.Transform.Position.Z > at.Z, "it flies on");
        Assert.True(Vector3.Distance(g.rigidBody.Velocity, speed) < 1.5f, $"with its speed {g.rigidBody.Velocity} (was {speed})");
        // And it goes off once the rest of its fuse has burnt.
        _host.Seconds(fuse + 0.1);
        Assert.False(g.IsAlive(), $"still there with {g.FuseLeft:0.00} s of fuse");
    }

    [Fact]
    public void Each_throw_takes_one_and_an_ammunition_pack_fills_them_up()
    {
        Level(WeaponInfo.WeaponName.StuntGranate);
        var status = SceneObject.FindObjectOfType<WeaponStatusDisplay>()!;
        for (int i = 0; i < 3; i++)
        {
            Assert.NotNull(Thrower.Throw());
            _host.Seconds(1.1);
        }
        Assert.Equal(2, Player.grenades);
        Assert.Equal("2", status.grenadeCountText!.TextValue);

        var pack = new SceneObject("Ammo pack");
        pack.Transform.Position = RigidbodyFirstPersonController.Instance!.Transform.Position;
        var volume = pack.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2, 2, 2);
        pack.AddComponent<AmmoPackPickup>();
        _host.Frames(3);
        Assert.Equal(5, Player.grenades);
        Assert.Equal("5", status.grenadeCountText.TextValue);
    }
}
