/*
 * Checks how the weapon controller fills the primary and secondary slots at level start, on a
 * swap, and when its data is incomplete. The constructor prepares a five-entry catalogue and a
 * switched-off player with a mount; a test may then alter entries, stored equipment or the scene
 * before Start adds the controller and switches the player on, which fills the hands. Later swaps
 * go through SetWeapon, usually followed by a host frame, because replaced copies are only gone
 * once a frame has run. AssertInHand and WeaponsUnderPlayer then compare the slots with what
 * really hangs below the player.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using T = Nestbreaker.Game.Economy.WeaponInfo.WeaponType;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>
/// xUnit makes a new instance for each test case, so entries changed by one case do not reach the
/// next.
/// </summary>
public sealed class WeaponControllerTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the first
    /// template or scene object is made.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    readonly WeaponsRegister _register;
    readonly SceneObject _player;
    readonly Transform _mount;

    public WeaponControllerTests()
    {
        _register = new WeaponsRegister
        {
            Weapons =
            [
                Info(W.L250, T.Primary, new Vector3(0.3f, -0.3f, 0.5f)),
                Info(W.M400, T.Primary, new Vector3(0.25f, -0.3f, 0.6f)),
                Info(W.S35, T.Primary, new Vector3(0.2f, -0.35f, 0.55f)),
                Info(W.StuntGranate, T.Secondary, new Vector3(-0.3f, -0.3f, 0.5f)),
                Info(W.FragGranate, T.Secondary, new Vector3(-0.35f, -0.3f, 0.45f)),
            ],
            defaultWeapons = [W.L250, W.StuntGranate],
            defaultPrimaryWeapon = W.L250,
            defaultSecondaryWeapon = W.StuntGranate,
        };
        _player = new SceneObject("Player");
        // Off until Start, so the controller does not wake before its register and mount are set.
        _player.SetActive(false);
        var camera = new SceneObject("Camera", _player.Transform);
        _mount = new SceneObject("WeaponMount", camera.Transform).Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A catalogue entry whose template (named after the weapon) sits at its place in view.</summary>
    static WeaponInfo Info(W name, T type, Vector3 place)
    {
        var template = SceneObject.CreateTemplate(name.ToString());
        // Each entry has a different place, so a copy put at the wrong weapon's position is
        // noticed.
        template.Transform.LocalPosition = place;
        // A child for the layer test, which has to see that the layer reaches below the weapon's
        // root.
        new SceneObject("Body", template.Transform);
        template.AddComponent<Weapon>().power = (int)name; // tells copies apart in the tests
        return new WeaponInfo { Name = name.ToString(), weapon = name, weaponType = type, prefab = template };
    }

    /// <summary>
    /// Throws when the catalogue lacks the name, so W.T1000 and W.Empty must not be passed here.
    /// </summary>
    WeaponInfo Entry(W name) => _register.Weapons.First(w => w.weapon == name);

    /// <summary>
    /// Call once per test, after any changes that should count at level start: the default or
    /// stored weapons are in hand when it returns.
    /// </summary>
    WeaponController Start()
    {
        var controller = _player.AddComponent<WeaponController>();
        controller.weaponsRegister = _register;
        controller.weaponContainer = _mount;
        _player.SetActive(true);
        return controller;
    }

    void AssertInHand(Weapon? weapon, W name)
    {
        Assert.True(weapon.IsAlive(), $"{name} is not in hand");
        Assert.Same(Entry(name), weapon.WeaponInfo);
        // The power carries the number of the weapon name, so this proves the copy came from the
        // right template and not merely that it was given the right entry.
        Assert.Equal((float)(int)name, weapon.power);
        Assert.Same(_mount, weapon.Transform.Parent);
        // The local position under the mount must equal the template's, so parenting has to keep
        // the local pose and not the world one.
        Assert.Equal(Entry(name).prefab!.Transform.LocalPosition, weapon.Transform.LocalPosition);
        Assert.True(weapon.SceneObject.ActiveSelf);
    }

    List<Weapon> WeaponsUnderPlayer()
    {
        // The true argument includes switched-off objects, so a leftover that is merely hidden
        // still counts.
        var list = new List<Weapon>();
        _player.GetComponentsInChildren(true, list);
        return list;
    }

    [Fact]
    public void Weapons_in_hand_and_everything_under_them_are_on_the_in_hand_layer_the_template_stays_put()
    {
        var controller = Start();
        // Read after the default gun was copied, to show that putting it in hand did not touch its
        // template.
        Assert.Equal(Layers.Default, Entry(W.L250).prefab!.Layer);
        controller.SetWeapon(W.M400);
        foreach (var weapon in new[] { controller.ActivePrimaryWeapon!, controller.ActiveSecondaryWeapon! })
        {
            Assert.Equal(Layers.WeaponsInHand, weapon.SceneObject.Layer);
            Assert.Equal(Layers.WeaponsInHand, weapon.Transform.Find("Body")!.SceneObject.Layer);
        }
        // The templates keep their own layer, so a rack of weapons in a scene is drawn with the world.
        Assert.Equal(Layers.Default, Entry(W.M400).prefab!.Layer);
        Assert.Equal(Layers.Default, Entry(W.M400).prefab!.Transform.Find("Body")!.SceneObject.Layer);
    }

    [Fact]
    public void A_fresh_level_holds_the_default_weapons_under_the_mount_and_publishes_the_controller()
    {
        var controller = Start();
        Assert.Same(controller, WeaponController.Instance);
        AssertInHand(controller.ActivePrimaryWeapon, W.L250);
        AssertInHand(controller.ActiveSecondaryWeapon, W.StuntGranate);
        // Frames pass before counting so that pending removals are done and a copy too many would
        // show.
        _host.Frames(2);
        Assert.Equal(2, WeaponsUnderPlayer().Count);
    }

    [Fact]
    public void The_stored_equipment_decides_what_is_put_in_hand()
    {
        // Stored before Start, because the controller chooses its weapons when it is switched on.
        _register.OnWeaponEquipped(W.S35);
        _register.OnWeaponEquipped(W.FragGranate);
        var controller = Start();
        AssertInHand(controller.ActivePrimaryWeapon, W.S35);
        AssertInHand(controller.ActiveSecondaryWeapon, W.FragGranate);
    }

    [Fact]
    public void Weapon_models_left_under_the_controller_are_gone_after_the_first_frame_including_switched_off_ones()
    {
        var left = Entry(W.M400).prefab!;
        // The leftovers cover three cases: active on the mount, switched off itself, and active
        // under a switched-off parent. A search that skipped inactive objects would miss the last
        // two.
        var onMount = SceneObject.Instantiate(left, _mount).GetComponent<Weapon>()!;
        var elsewhere = SceneObject.Instantiate(left, _player.Transform).GetComponent<Weapon>()!;
        elsewhere.SceneObject.SetActive(false);
        var deep = new SceneObject("Holster", _player.Transform);
        var hidden = SceneObject.Instantiate(left, deep.Transform).GetComponent<Weapon>()!;
        deep.SetActive(false);
        var outside = SceneObject.Instantiate(left).GetComponent<Weapon>()!; // not under the controller: kept

        var controller = Start();
        // The leftovers are checked after a frame, since destroyed objects may still be there
        // until it has run.
        _host.Frame();

        Assert.False(onMount.IsAlive());
        Assert.False(elsewhere.IsAlive());
        Assert.False(hidden.IsAlive());
        Assert.True(outside.IsAlive());
        // Compares the whole list in order, so the primary must come before the secondary and no
        // third weapon may remain.
        Assert.Equal([controller.ActivePrimaryWeapon!, controller.ActiveSecondaryWeapon!], WeaponsUnderPlayer());
    }

    [Theory]
    [InlineData(W.M400, true)]
    [InlineData(W.FragGranate, false)]
    public void A_swap_replaces_only_the_weapon_of_the_same_kind(W name, bool primary)
    {
        var controller = Start();
        _host.Frame();
        // Both old weapons are kept in locals, because the slots point elsewhere after the swap
        // and the test must tell the destroyed one from the untouched one.
        var oldPrimary = controller.ActivePrimaryWeapon!;
        var oldSecondary = controller.ActiveSecondaryWeapon!;

        controller.SetWeapon(name);
        _host.Frame();

        AssertInHand(primary ? controller.ActivePrimaryWeapon : controller.ActiveSecondaryWeapon, name);
        // The slot of the other kind must hold the very same object; an equal new copy would fail.
        Assert.Same(primary ? oldSecondary : oldPrimary, primary ? controller.ActiveSecondaryWeapon : controller.ActivePrimaryWeapon);
        Assert.False((primary ? oldPrimary : oldSecondary).IsAlive());
        Assert.True((primary ? oldSecondary : oldPrimary).IsAlive());
        Assert.Equal(2, WeaponsUnderPlayer().Count);
    }

    [Theory]
    [InlineData(W.M400)]
    [InlineData(W.FragGranate)]
    public void A_weapon_whose_template_is_kept_switched_off_is_switched_on_in_hand(W name)
    {
        // Switched off before Start, yet only the later swap uses it, as neither name is a default
        // weapon.
        Entry(name).prefab!.SetActive(false);
        var controller = Start();
        _host.Frame();
        controller.SetWeapon(name);
        _host.Frame();
        var weapon = Entry(name).weaponType == T.Primary ? controller.ActivePrimaryWeapon : controller.ActiveSecondaryWeapon;
        AssertInHand(weapon, name);
        // Being active in the hierarchy also needs each parent to be on, which ActiveSelf alone
        // does not show.
        Assert.True(weapon!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Swapping_to_the_weapon_in_hand_makes_a_fresh_copy_at_rest()
    {
        var controller = Start();
        _host.Frame();
        var old = controller.ActivePrimaryWeapon!;
        // Puts the old copy into a state that differs from rest, so anything carried over to the
        // new copy would be seen below.
        old.rotate = true;
        old.Shake();
        _host.Frames(3); // mid-shake: the old copy is off its rest pose
        Assert.NotEqual(old.originPosition, old.Transform.LocalPosition);

        controller.SetWeapon(W.L250);
        var fresh = controller.ActivePrimaryWeapon!;

        Assert.NotSame(old, fresh);
        AssertInHand(fresh, W.L250);
        // Read before any frame runs, so these are the values the copy starts with.
        Assert.Equal((0f, 0f), (fresh.shake_intensity, fresh.rotateDelta));
        Assert.Equal(Entry(W.L250).prefab!.Transform.LocalPosition, fresh.originPosition);
        _host.Frame();
        Assert.False(old.IsAlive());
        // Checked again after a frame, to show that the new copy's own update does not move it
        // from its rest.
        Assert.Equal(fresh.originPosition, fresh.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(W.Empty)]
    [InlineData(W.T1000)] // not in this catalogue
    public void A_name_without_a_catalogue_entry_leaves_the_hand_as_it_is(W name)
    {
        var controller = Start();
        // Both slots are remembered because an unknown name has no kind, so neither one may
        // change.
        var primary = controller.ActivePrimaryWeapon;
        var secondary = controller.ActiveSecondaryWeapon;

        controller.SetWeapon(name);
        _host.Frame();

        Assert.Same(primary, controller.ActivePrimaryWeapon);
        Assert.Same(secondary, controller.ActiveSecondaryWeapon);
        Assert.True(primary.IsAlive() && secondary.IsAlive());
    }

    [Theory]
    [InlineData(999, 999)]
    [InlineData(-1, (int)W.M400)]
    [InlineData((int)W.T1000, (int)W.L250)] // T1000 has no entry here; L250 is a gun, not a grenade
    public void An_equipped_value_that_names_no_weapon_of_its_kind_puts_the_default_in_hand_at_level_start(int primary, int secondary)
    {
        // Written straight to the preferences, so that values which match no suitable entry reach
        // the controller. In the second case M400 exists but is a primary weapon, so it cannot
        // fill the secondary slot.
        Prefs.SetInt(WeaponsRegister.EquippedPrimaryKey, primary);
        Prefs.SetInt(WeaponsRegister.EquippedSecondaryKey, secondary);
        // Capture starts before the controller does, because the messages are written while it
        // fills the hands.
        using var log = Log.Capture();
        var controller = Start();
        AssertInHand(controller.ActivePrimaryWeapon, W.L250);
        AssertInHand(controller.ActiveSecondaryWeapon, W.StuntGranate);
        // Exactly one message for each slot, naming the stored key in quotes.
        Assert.Equal(1, log.Count("\"EquippedPrimaryWeapon\""));
        Assert.Equal(1, log.Count("\"EquippedSecondaryWeapon\""));
    }

    [Fact]
    public void An_entry_without_a_usable_template_empties_its_slot_and_says_why()
    {
        var controller = Start();
        using var log = Log.Capture();
        // Two ways to be unusable: no template at all, and a template that has no Weapon
        // component. Both must give the same message.
        Entry(W.M400).prefab = null;
        var noWeapon = SceneObject.CreateTemplate("Plain");
        Entry(W.FragGranate).prefab = noWeapon;

        controller.SetWeapon(W.M400);
        controller.SetWeapon(W.FragGranate);
        _host.Frame();

        // The old weapons are removed even though nothing replaces them, so a failed swap leaves
        // empty hands and not the previous weapon.
        Assert.Null(controller.ActivePrimaryWeapon);
        Assert.Null(controller.ActiveSecondaryWeapon);
        Assert.Empty(WeaponsUnderPlayer());
        Assert.Equal(1, log.Count("The weapon M400 has no template"));
        Assert.Equal(1, log.Count("The weapon FragGranate has no template"));
    }

    [Fact]
    public void An_entry_of_no_kind_stays_in_hand_untracked_and_a_later_swap_leaves_it()
    {
        var controller = Start();
        // Changed after Start, which is early enough because S35 is first used by the swap below.
        Entry(W.S35).weaponType = T.Empty;
        var primary = controller.ActivePrimaryWeapon;

        controller.SetWeapon(W.S35);
        // Replaces the L250 in the primary slot. The S35 has no slot that refers to it, so no swap
        // finds it to remove.
        controller.SetWeapon(W.M400);
        _host.Frame();

        var s35 = WeaponsUnderPlayer().Single(w => w.WeaponInfo?.weapon == W.S35);
        Assert.True(s35.IsAlive());
        AssertInHand(controller.ActivePrimaryWeapon, W.M400);
        Assert.False(primary.IsAlive());
        // The three are the S35, the new M400 and the StuntGranate that was there from the start.
        Assert.Equal(3, WeaponsUnderPlayer().Count);
    }

    [Fact]
    public void Without_a_register_nothing_is_put_in_hand_and_without_a_mount_the_controller_holds_them()
    {
        using var log = Log.Capture();
        var bare = new SceneObject("Bare");
        // Off while the controller is added, so that it wakes only when switched on, and then
        // without a register.
        bare.SetActive(false);
        var noRegister = bare.AddComponent<WeaponController>();
        bare.SetActive(true);
        Assert.Null(noRegister.ActivePrimaryWeapon);
        Assert.Equal(1, log.Count("has no weapons register"));

        // Built by hand instead of through Start, because Start would set the mount that has to be
        // missing here.
        var controller = _player.AddComponent<WeaponController>();
        controller.weaponsRegister = _register;
        _player.SetActive(true);
        // With no mount, the controller's own transform becomes the parent.
        Assert.Same(_player.Transform, controller.ActivePrimaryWeapon!.Transform.Parent);
        Assert.Equal(2, log.Count("has no weapon container"));
    }

    [Fact]
    public void The_slot_counts_as_absent_once_the_level_is_left()
    {
        var controller = Start();
        Assert.True(WeaponController.Instance.IsAlive());
        SceneObject.Destroy(_player);
        _host.Frame();
        // IsAlive accepts null, so this check alone would not tell an emptied slot from one
        // holding a destroyed controller; the next one does.
        Assert.False(WeaponController.Instance.IsAlive());
        Assert.Null(WeaponController.Instance); // the registry holds no destroyed controller
        // The local still refers to the object, but it reports itself as destroyed.
        Assert.False(controller.IsAlive());
    }
}
