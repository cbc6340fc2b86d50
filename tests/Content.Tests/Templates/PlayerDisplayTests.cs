using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Templates;

/// <summary>
/// The in-level display of the real player template, on a 1920x1080 screen, the player facing north
/// (+z): health shown once, the weapon's name and shots, the grenades left, the glow towards what hit
/// the player, the warning of an alien close by out of view, and a crawler at arm's reach on screen.
/// </summary>
public sealed class PlayerDisplayTests : IDisposable
{
    readonly PlayerOnFloor _f = new(0f, 30);

    HeadlessHost Host => _f.Host;
    SceneObject Player => _f.Player;

    public void Dispose() => _f.Dispose();

    static Vector3 Eye => Camera.Main!.Transform.Position;

    static HitDirectionIndicator Hits => SceneObject.FindObjectOfType<HitDirectionIndicator>()!;

    /// <summary>The screen position (centre of the canvas is 0, 0) of the newest hit mark shown.</summary>
    static Vector2 ShownMark()
    {
        var shown = Hits.marks!.Where(m => m.SceneObject.ActiveInHierarchy).ToList();
        Assert.NotEmpty(shown);
        return shown[^1].AnchoredPosition;
    }

    [Theory]
    [InlineData(-5f, 0f, "left")]
    [InlineData(5f, 0f, "right")]
    [InlineData(0f, -5f, "behind")]
    [InlineData(0f, 5f, "ahead")]
    public void A_hit_shows_a_glow_at_the_edge_towards_the_attacker(float x, float z, string side)
    {
        var pc = PlayerController.Instance!;
        var attacker = new SceneObject("Attacker");
        attacker.Transform.Position = Eye + new Vector3(x, 0f, z);
        pc.RecordHit(attacker.Transform.Position, attacker.Transform, DeathCause.Alien("crawler"));
        Host.Frame();

        var at = ShownMark();
        switch (side)
        {
            case "left": Assert.True(at.X < -300f && MathF.Abs(at.Y) < 50f, $"{at}"); break;
            case "right": Assert.True(at.X > 300f && MathF.Abs(at.Y) < 50f, $"{at}"); break;
            case "behind": Assert.True(at.Y < -200f && MathF.Abs(at.X) < 50f, $"{at}"); break;
            default: Assert.True(at.Y > 200f && MathF.Abs(at.X) < 50f, $"{at}"); break;
        }
        var image = Hits.marks!.First(m => m.SceneObject.ActiveInHierarchy).GetComponent<Image>()!;
        Assert.True(image.Color.R > 0.8f && image.Color.G < 0.4f && image.Color.A > 0.5f, $"a strong red: {image.Color}");
        // The arrowhead points out towards the attacker.
        float pointing = side switch { "left" => 270f, "right" => 90f, "behind" => 180f, _ => 0f };
        Assert.Equal($"Display arrow {pointing:0}", image.Sprite!.Name);
    }

    [Fact]
    public void The_glow_follows_the_attacker_as_the_player_turns_and_fades_out()
    {
        var pc = PlayerController.Instance!;
        var attacker = new SceneObject("Attacker");
        attacker.Transform.Position = Eye + new Vector3(-5f, 0f, 0f);
        pc.RecordHit(attacker.Transform.Position, attacker.Transform, DeathCause.Alien("brute"));
        Host.Frame();
        Assert.True(ShownMark().X < -300f);
        var image = Hits.marks!.First(m => m.SceneObject.ActiveInHierarchy).GetComponent<Image>()!;
        float strong = image.Color.A;

        // Turned a quarter to the left, the attacker is ahead: the glow moves to the top.
        var body = RigidbodyFirstPersonController.Instance!.Transform;
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f);
        RigidbodyFirstPersonController.Instance.mouseLook.Init(body, Camera.Main!.Transform);
        Host.Seconds(0.5);
        Assert.True(ShownMark().Y > 200f, $"{ShownMark()}");
        Assert.True(image.Color.A < strong, "it fades");
        Assert.InRange(Hits.NewestBearing, -15f, 15f);

        Host.Seconds(Hits.fadeSeconds);
        Assert.All(Hits.marks!, m => Assert.False(m.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void Two_hits_from_two_sides_show_two_glows()
    {
        var pc = PlayerController.Instance!;
        pc.RecordHit(Eye + new Vector3(-5f, 0, 0), null, DeathCause.Alien("crawler"));
        Host.Frame();
        pc.RecordHit(Eye + new Vector3(5f, 0, 0), null, DeathCause.Alien("crawler"));
        Host.Frame();
        var shown = Hits.marks!.Where(m => m.SceneObject.ActiveInHierarchy).Select(m => m.AnchoredPosition.X).OrderBy(v => v).ToList();
        Assert.Equal(2, shown.Count);
        Assert.True(shown[0] < -300f && shown[1] > 300f);
    }

    [Fact]
    public void Health_shows_once_a_bar_and_the_number_beside_it()
    {
        var pc = PlayerController.Instance!;
        pc.health = 72.5f;
        Host.Frame();
        var panel = Player.GetComponentsInChildren<RectTransform>(true).First(r => r.SceneObject.Name == "Health");
        var numbers = panel.SceneObject.GetComponentsInChildren<Text>(true).Where(t => t.TextValue == "72").ToList();
        Assert.Single(numbers);
        Assert.Null(pc.healthPercentText2);
        Assert.Equal(0.725f, pc.healthBar!.FillAmount, 3);
        // Beside the bar, not on it.
        var bar = pc.healthBar.GetComponent<RectTransform>()!.ScreenRect;
        var number = numbers[0].GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(number.XMin >= bar.XMax, $"number at {number.XMin}, bar ends at {bar.XMax}");
    }

    [Fact]
    public void The_weapon_panel_names_the_gun_counts_its_shots_and_the_grenades_left()
    {
        var status = SceneObject.FindObjectOfType<WeaponStatusDisplay>()!;
        var pc = PlayerController.Instance!;
        var gun = WeaponController.Instance!.ActivePrimaryWeapon!;
        Assert.Equal("L250", status.weaponNameText!.TextValue);
        Assert.Equal(WeaponStatusDisplay.RoundsLeft(1f, gun.spends).ToString(System.Globalization.CultureInfo.InvariantCulture), status.roundsText!.TextValue);

        pc.GetComponent<ShootingController>()!.DoShoot();
        Host.Frame();
        Assert.Equal((WeaponStatusDisplay.RoundsLeft(1f, gun.spends) - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), status.roundsText.TextValue);

        // The default grenade, a full load of it.
        Assert.True(status.grenadePanel!.ActiveSelf);
        Assert.Equal("STUN GRENADE", status.grenadeNameText!.TextValue);
        Assert.Equal(5, pc.grenades);
        Assert.Equal("5", status.grenadeCountText!.TextValue);
    }

    [Theory]
    [InlineData(1f, 0.033f, 31L)]      // a full pack at the slowest spending fires 31
    [InlineData(0.01f, 0.033f, 1L)]    // what is left still fires one
    [InlineData(0.975f, 0.025f, 39L)]  // whole but for rounding: not one more
    [InlineData(0f, 0.025f, 0L)]
    [InlineData(-0.023f, 0.033f, 0L)]
    public void Shots_left_in_a_pack(float currentAmmo, float spends, long shots) =>
        Assert.Equal(shots, WeaponStatusDisplay.RoundsLeft(currentAmmo, spends));

    Alien Crawler(Vector3 at)
    {
        var crawler = SceneObject.Instantiate(AlienTemplates.Shared.Crawler);
        crawler.Transform.Position = at;
        crawler.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing the player
        Host.Frame();
        return crawler.GetComponent<Alien>()!;
    }

    [Fact]
    public void An_alien_after_the_player_close_behind_is_warned_of_and_one_in_view_is_not()
    {
        var warning = SceneObject.FindObjectOfType<CloseAlienWarning>()!;
        var feet = RigidbodyFirstPersonController.Instance!.Transform.Position - new Vector3(0, PlayerTemplate.CapsuleHeight / 2f, 0);
        var behind = Crawler(feet + new Vector3(0.3f, 0f, -1.8f));
        behind.Stun(100f); // it stays where it is put
        behind.SpottedFirstTime = true;
        Host.Frame();
        Assert.Same(behind, warning.Warned);
        Assert.True(MathF.Abs(warning.WarnedBearing) > 150f, $"bearing {warning.WarnedBearing}");
        Assert.True(warning.mark!.SceneObject.ActiveInHierarchy && warning.mark.AnchoredPosition.Y < -200f);
        Assert.True(warning.label!.SceneObject.ActiveInHierarchy);

        // One that has not noticed the player is not a threat yet; one in plain view needs no warning.
        behind.SpottedFirstTime = false;
        Host.Frame();
        Assert.Null(warning.Warned);
        behind.Transform.Position = feet + new Vector3(0f, 0f, 2.5f);
        behind.SpottedFirstTime = true;
        Host.Frame();
        Assert.Null(warning.Warned);
        Assert.False(warning.mark.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_alien_under_the_view_at_the_players_feet_is_warned_of_with_the_mark_at_the_bottom()
    {
        var warning = SceneObject.FindObjectOfType<CloseAlienWarning>()!;
        var feet = RigidbodyFirstPersonController.Instance!.Transform.Position - new Vector3(0, PlayerTemplate.CapsuleHeight / 2f, 0);
        var close = Crawler(feet + new Vector3(0.1f, 0f, 0.45f));
        close.Stun(100f);
        close.SpottedFirstTime = true;
        Host.Frame();
        Assert.Same(close, warning.Warned);
        Assert.True(MathF.Abs(warning.WarnedBearing) > 150f, $"the mark points down, not {warning.WarnedBearing}");
        Assert.True(warning.mark!.AnchoredPosition.Y < -200f);
    }

    /// <summary>The share of the crawler's parts, by their boxes' middles, that land on the screen.</summary>
    static float OnScreen(Alien crawler)
    {
        var cam = Camera.Main!;
        var parts = crawler.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.SceneObject.ActiveInHierarchy && r.SceneObject.Name != "Fill" && r.SceneObject.Name != "Empty" && r.SceneObject.Name != "Frame").ToList();
        Assert.NotEmpty(parts);
        return parts.Count(p => ScreenBearing.InView(cam, p.WorldBounds.Center)) / (float)parts.Count;
    }

    [Theory]
    [InlineData(1.0f, 60f, 0.15f)]     // arm's reach (the attack's range), at the narrowest field of view on offer
    [InlineData(1.0f, 66f, 0.15f)]
    [InlineData(0.8f, 66f, 0f)]        // as close as the two bodies let it come: its raised limbs still show
    public void A_crawler_at_arms_reach_in_front_stands_in_the_view(float distance, float fieldOfView, float leastShare)
    {
        Camera.Main!.FieldOfView = fieldOfView;
        var feet = RigidbodyFirstPersonController.Instance!.Transform.Position - new Vector3(0, PlayerTemplate.CapsuleHeight / 2f, 0);
        var crawler = Crawler(feet + new Vector3(0f, 0f, distance));
        float share = OnScreen(crawler);
        Assert.True(share >= leastShare, $"{share:P0} of the crawler's parts on screen");
        // And the raised striking limbs are in the view.
        var cam = Camera.Main;
        var tips = crawler.SceneObject.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.Transform.Parent?.SceneObject.Name is "ClawL" or "ClawR" || r.SceneObject.Name == "Scythe").ToList();
        Assert.Contains(tips, t => ScreenBearing.InView(cam, t.WorldBounds.Center));
    }
}
