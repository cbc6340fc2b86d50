/*
 * Checks the weapon content from several sides: the models and their tuning numbers, the firing
 * animation, the rendered pictures, the guns a new player holds, and finally the arena's alien
 * zones. The register is built once and shared by the tests, while each test gets its own host.
 * Model and tuning checks read the templates in the register directly; the firing test
 * instantiates a copy and steps frames on that.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Content.Templates.Weapons;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Content.Tests.Templates.Weapons;

public sealed class WeaponContentTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Shared by all tests in the class, so a test must not change an entry or its template; work
    /// on an instantiated copy instead.
    /// </summary>
    static readonly WeaponsRegister Register = Registers.CreateWeapons();

    /// <summary>
    /// Throws when no entry has the name, so a missing weapon fails the test at the lookup.
    /// </summary>
    static WeaponInfo Entry(W name) => Register.Weapons.First(w => w.weapon == name);

    [Fact]
    public void Every_entry_has_a_model_with_a_muzzle_inside_it_and_an_idle_and_a_gun_state()
    {
        foreach (var entry in Register.Weapons)
        {
            var template = entry.prefab;
            Assert.NotNull(template);
            Assert.True(template.IsTemplate);
            var weapon = template.GetComponent<Weapon>();
            Assert.NotNull(weapon);
            Assert.NotNull(weapon.bulletSpawnPoint);
            Assert.True(weapon.bulletSpawnPoint.IsChildOf(template.Transform), $"{entry.weapon}: the muzzle is outside the model");
            var animator = template.GetComponent<Animator>();
            // The null-conditional access lets one assertion cover both a missing animator and an
            // animator without a controller.
            Assert.NotNull(animator?.Controller);
            Assert.True(animator.HasState("Gun"), $"{entry.weapon} has no \"Gun\" state");
            Assert.Equal("Idle", animator.Controller.DefaultState);
            var parts = template.GetComponentsInChildren<MeshRenderer>(true);
            Assert.True(parts.Length >= 6, $"{entry.weapon} is modelled from only {parts.Length} parts");
            Assert.True(parts.Select(p => p.Material).Distinct().Count() >= 3, $"{entry.weapon} uses fewer than three materials");
            Assert.Contains(parts, p => p.Material!.EmissiveColor != Color.Black); // a glowing cell, band or light
        }
    }

    [Fact]
    public void The_guns_feel_different_the_shotgun_fires_once_a_press_and_only_the_minigun_spins()
    {
        var guns = Register.Weapons.Where(w => w.weaponType == WeaponInfo.WeaponType.Primary).Select(w => w.prefab!.GetComponent<Weapon>()!).ToArray();
        // The exact count gives the next three checks their meaning: four guns with four distinct
        // values means that no two share one. A fifth primary weapon requires all four numbers to
        // change.
        Assert.Equal(4, guns.Length);
        Assert.Equal(4, guns.Select(g => g.power).Distinct().Count());
        Assert.Equal(4, guns.Select(g => g.spends).Distinct().Count());
        Assert.Equal(4, guns.Select(g => g.fireRate).Distinct().Count());
        Assert.All(guns, g => Assert.InRange(g.spends, 0.005f, 0.2f));

        var s35 = Entry(W.S35).prefab!.GetComponent<Weapon>()!;
        Assert.True(s35.oneShotMode);
        // Since the four powers are distinct, equalling the maximum makes this gun strictly the
        // strongest.
        Assert.Equal(guns.Max(g => g.power), s35.power);
        Assert.All(guns.Where(g => g != s35), g => Assert.False(g.oneShotMode));

        var t1000 = Entry(W.T1000).prefab!.GetComponent<Weapon>()!;
        Assert.True(t1000.rotate);
        Assert.True(t1000.rotatingPart!.Transform.IsChildOf(t1000.Transform));
        // The rates are distinct too, so this is the single lowest fireRate among the primary
        // weapons.
        Assert.Equal(guns.Min(g => g.fireRate), t1000.fireRate);
        // Goes over the whole register, so the secondary weapons must not rotate either.
        Assert.All(Register.Weapons.Where(w => w.weapon != W.T1000), w => Assert.False(w.prefab!.GetComponent<Weapon>()!.rotate));
    }

    [Fact]
    public void A_shot_flashes_the_muzzle_briefly_and_spins_the_minigun_barrels_about_the_firing_line()
    {
        var mount = new SceneObject("Mount").Transform;
        // The copy hangs under a mount of its own, so the shared template is left untouched by the
        // shot.
        var t1000 = SceneObject.Instantiate(Entry(W.T1000).prefab!, mount).GetComponent<Weapon>()!;
        var flash = t1000.Transform.Find("Model/Flash")!.SceneObject;
        var barrels = t1000.rotatingPart!.Transform;
        // A single barrel is followed because it sits off the axis; the rotating part's own origin
        // would stay put however far it turned.
        var barrel = barrels.FindDeep("Barrel 0")!;
        _host.Frame();
        Assert.False(flash.ActiveSelf);
        var muzzleBefore = t1000.bulletSpawnPoint!.Position;
        var barrelBefore = barrel.Position;

        // The shot is made by hand from the shake and the "Gun" state. The flash must be on one
        // frame later and off again within 30 more.
        t1000.Shake();
        t1000.Animator!.Play("Gun");
        _host.Frame();
        Assert.True(flash.ActiveSelf);
        _host.Frames(30);
        Assert.False(flash.ActiveSelf);

        // The barrel moved around the firing line: its distance to the line through the muzzle stays.
        var axis = Vector3.Normalize(t1000.bulletSpawnPoint.Position - barrels.Position);
        // Without this check, barrels that never moved would pass the distance comparison below.
        Assert.True(Vector3.Distance(barrelBefore, barrel.Position) > 0.01f, "the barrels did not turn");
        // With d of length one, the length of the cross product is the distance from p to the line
        // through o. For p - o = (3, 4, 0) and d = (1, 0, 0) the product is (0, 0, -4), so the
        // distance is 4.
        static float FromLine(Vector3 p, Vector3 o, Vector3 d) => Vector3.Cross(p - o, d).Length();
        Assert.Equal(FromLine(barrelBefore, barrels.Position, axis), FromLine(barrel.Position, barrels.Position, axis), 1e-3f);
        Assert.Equal(muzzleBefore, t1000.bulletSpawnPoint.Position); // the muzzle does not spin
    }

    [Fact]
    public void The_pictures_are_rendered_from_the_models_with_a_clear_background()
    {
        var seen = new List<byte[]>();
        foreach (var entry in Register.Weapons)
        {
            foreach (var picture in new[] { entry.Icon, entry.PlainIcon })
            {
                Assert.NotNull(picture);
                int opaque = 0;
                // Pixels holds four bytes for each pixel with alpha last, so the loop starts at 3
                // and steps by 4. Only alpha above 200 of 255 counts as opaque, which leaves out
                // soft edges.
                for (int i = 3; i < picture.Pixels.Length; i += 4) if (picture.Pixels[i] > 200) opaque++;
                float share = opaque / (float)(picture.Width * picture.Height);
                // For a picture of 100 by 100 this allows 300 to 8000 opaque pixels, which rejects
                // both a nearly empty picture and one whose background was filled in.
                Assert.InRange(share, 0.03f, 0.8f);
                Assert.Equal(0f, picture.GetPixel(0, 0).A);
                Assert.Equal(0f, picture.GetPixel(picture.Width - 1, picture.Height - 1).A);
            }
            seen.Add(entry.Icon!.Pixels);
        }
        // Compares by content. The default comparison of arrays goes by reference and would call
        // the pictures different even if their bytes matched.
        Assert.Equal(seen.Count, seen.Distinct(new BytesComparer()).Count());

        // The energy cell of the L250 shows in its colour: some bright cyan pixels in the shop picture.
        var l250 = Entry(W.L250).Icon!;
        int cyan = 0;
        for (int y = 0; y < l250.Height; y++)
            for (int x = 0; x < l250.Width; x++)
            {
                var c = l250.GetPixel(x, y);
                // Nearly opaque, strong in blue and green and weak in red; the limit on red keeps
                // white highlights out of the count.
                if (c.A > 0.9f && c.B > 0.8f && c.G > 0.6f && c.R < 0.5f) cyan++;
            }
        Assert.True(cyan > 50, $"only {cyan} cyan pixels");
    }

    sealed class BytesComparer : IEqualityComparer<byte[]>
    {
        /// <summary>
        /// A null array becomes an empty span, so null equals null and also an empty array.
        /// </summary>
        public bool Equals(byte[]? a, byte[]? b) => a.AsSpan().SequenceEqual(b);
        /// <summary>
        /// Equal arrays have equal lengths, so the hash is valid. Pictures of one size all collide
        /// and are told apart by Equals, which is cheap enough for a handful of them.
        /// </summary>
        public int GetHashCode(byte[] a) => a.Length;
    }

    [Fact]
    public void A_fresh_install_holds_the_default_gun_and_grenade_on_the_mount()
    {
        var camera = new SceneObject("Camera");
        var mount = new SceneObject("WeaponMount", camera.Transform);
        var controller = WeaponsInHand.Attach(mount.Transform, Register);
        Assert.Same(controller, WeaponController.Instance);
        Assert.Equal(W.L250, controller.ActivePrimaryWeapon!.WeaponInfo!.weapon);
        Assert.Equal(W.StuntGranate, controller.ActiveSecondaryWeapon!.WeaponInfo!.weapon);
        Assert.Same(mount.Transform, controller.ActivePrimaryWeapon.Transform.Parent);
        // The sign of the local x tells the hands apart: positive is to the right of the mount,
        // negative to the left.
        Assert.True(controller.ActivePrimaryWeapon.Transform.LocalPosition.X > 0, "the gun is not in the right hand");
        Assert.True(controller.ActiveSecondaryWeapon.Transform.LocalPosition.X < 0, "the grenade is not in the left hand");
    }

    [Fact]
    public void Every_arena_chain_leads_from_outside_into_its_zone()
    {
        var root = new SceneObject("Arena");
        root.Transform.Position = new Vector3(100, 0, 50); // the layout follows the arena's root
        ArenaZones.AddAlienZones(root);
        var zones = AlienZone.AlienZones.ToArray();
        // Exactly two zones are needed, both for the overlap check by index and for picking the
        // other zone further down.
        Assert.Equal(2, zones.Length);
        Assert.True(!zones[0].zone!.Bounds.Intersects(zones[1].zone!.Bounds), "the zones overlap");

        var body = new SceneObject("Player").AddComponent<RigidbodyFirstPersonController>();
        foreach (var zone in zones)
        {
            Assert.True(zone.zone!.IsTrigger);
            Assert.NotEmpty(zone.points);
            foreach (var entry in zone.points)
            {
                Assert.False(zone.zone.Bounds.Contains(entry.Transform.Position), $"{entry.Name} is already inside");
                var last = entry;
                // Counts the links followed, with a cap so that a chain closing on itself cannot
                // hang the test. An entry followed by two points gives 2 and passes; a ring runs
                // the counter to 21 and fails the check below.
                int steps = 0;
                while (last.nextPoint != null && steps++ < 20) last = last.nextPoint;
                Assert.True(steps >= 2 && steps < 20, $"the chain from {entry.Name} has {steps} steps");
                Assert.True(zone.zone.Bounds.Contains(last.Transform.Position), $"the chain from {entry.Name} ends outside its zone");
            }

            // With the player in this zone, an alien in the other zone is handed one of its entry points.
            body.Transform.Position = zone.zone.Bounds.Center;
            // Single throws unless exactly one other zone remains.
            var other = zones.Single(z => z != zone);
            var alien = new SceneObject("Alien").AddComponent<Alien>();
            alien.Transform.Position = other.zone!.Bounds.Center;
            // Any of the zone's entry points is accepted, so the test does not fix which one is
            // chosen.
            Assert.Contains(AlienZone.GetAnyNavigationPoint(alien), zone.points);
            Assert.False(AlienZone.PlayerIsInSameZone(alien));
        }
    }
}
