/*
 * Builds the held weapons as template scene objects. Create picks a builder by name; each builder
 * calls Start for a root, a Model child and a Weapon component, hangs shaped parts under Model,
 * sets the muzzle point and tuning, and has GunAnimator add the firing animation. GunAnimator
 * addresses its targets by the paths Model and Model/Flash, so those names and that nesting must
 * hold. A grenade's model is a method of its own, which is also handed to GrenadeTemplates for
 * throwPrefab. A weapon is built anew at each call, while its meshes and plain metals are shared
 * through WeaponParts.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using static Nestbreaker.Content.Templates.Weapons.WeaponParts;

namespace Nestbreaker.Content.Templates.Weapons;

/// <summary>
/// The templates of the weapons held in hand: four guns for the right hand and two grenades for the
/// left, each modelled from shaped parts with a muzzle point, a firing animation and its own tuning; a
/// grenade also carries the flying copy it throws.
/// A template's local placement is its place in view under the weapon mount.
/// </summary>
public static class WeaponTemplates
{
    /// <summary>
    /// Where the guns sit in view, under the mount at the camera: low and to the right, so the lower middle
    /// of the view stays open (an alien at the player's feet shows there).
    /// </summary>
    public static readonly Vector3 PrimaryPlace = new(0.23f, -0.25f, 0.42f);

    /// <summary>Where the grenades sit in view.</summary>
    public static readonly Vector3 SecondaryPlace = new(-0.3f, -0.27f, 0.5f);

    /// <summary>
    /// A new template of the named weapon, or null for <see cref="WeaponInfo.WeaponName.Empty"/>. A name
    /// without a model here is an error, so a weapon added to the catalogue cannot come without one.
    /// </summary>
    public static SceneObject? Create(WeaponInfo.WeaponName weapon) => weapon switch
    {
        WeaponInfo.WeaponName.Empty => null,
        WeaponInfo.WeaponName.L250 => L250(),
        WeaponInfo.WeaponName.M400 => M400(),
        WeaponInfo.WeaponName.S35 => S35(),
        WeaponInfo.WeaponName.T1000 => T1000(),
        WeaponInfo.WeaponName.StuntGranate => StuntGranate(),
        WeaponInfo.WeaponName.FragGranate => FragGranate(),
        _ => throw new ArgumentOutOfRangeException(nameof(weapon), weapon, "no weapon template for this name"),
    };

    /// <summary>
    /// Splits the weapon into two levels: the root carries the placement in view and the Weapon,
    /// while Model starts unmoved at the origin. The firing clip writes local values that begin and
    /// end at 0, so it can drive Model without overwriting the placement on the root.
    /// </summary>
    static (SceneObject Root, Transform Model, Weapon Weapon) Start(string name, Vector3 place, Vector3 euler)
    {
        var root = SceneObject.CreateTemplate(name);
        root.Transform.LocalPosition = place;
        root.Transform.LocalRotation = Mathf.Euler(euler);
        var model = new SceneObject("Model", root.Transform).Transform;
        var weapon = root.AddComponent<Weapon>();
        return (root, model, weapon);
    }

    /// <summary>
    /// An empty object under Model, so the firing kick carries the bullet's start point along with
    /// the parts; the position is in Model space.
    /// </summary>
    static Transform Muzzle(Transform model, Vector3 at) => Group(model, "Muzzle", at).Transform;

    /// <summary>L250: a compact white laser carbine with a cyan energy cell and emitter coils.</summary>
    static SceneObject L250()
    {
        // In Model space +Z points to the muzzle and +Y up. Positions are centres and sizes full
        // widths, so the body at z 0.08 with length 0.3 spans -0.07 to 0.23.
        var (root, m, w) = Start("L250", PrimaryPlace, new Vector3(0, -3, 0));
        var shell = Paint(new Color(0.82f, 0.85f, 0.9f), "L250 shell");
        var cyan = Energy(new Color(0.2f, 0.85f, 1f), "L250 cell");
        Box(m, "Body", new Vector3(0, 0.02f, 0.08f), new Vector3(0.07f, 0.085f, 0.3f), shell);
        Box(m, "Body bevel", new Vector3(0, -0.02f, 0.16f), new Vector3(0.06f, 0.04f, 0.2f), Gunmetal, new Vector3(12, 0, 0));
        Box(m, "Rail", new Vector3(0, 0.07f, 0.06f), new Vector3(0.028f, 0.018f, 0.24f), DarkMetal);
        // Slightly wider than the body, 0.076 against 0.07, so the glow stands out 0.003 on each
        // side instead of being hidden inside it.
        Box(m, "Cell", new Vector3(0, 0.012f, 0.02f), new Vector3(0.076f, 0.028f, 0.13f), cyan);
        Box(m, "Strip L", new Vector3(-0.036f, 0.045f, 0.12f), new Vector3(0.004f, 0.01f, 0.2f), cyan);
        Box(m, "Strip R", new Vector3(0.036f, 0.045f, 0.12f), new Vector3(0.004f, 0.01f, 0.2f), cyan);
        Tube(m, "Emitter", new Vector3(0, 0.02f, 0.3f), 0.02f, 0.2f, Gunmetal);
        // Coils sit at z 0.25, 0.295 and 0.34 along the emitter, which spans 0.2 to 0.4; their
        // larger radius makes them stand out as rings.
        for (int i = 0; i < 3; i++)
            Tube(m, $"Coil {i}", new Vector3(0, 0.02f, 0.25f + i * 0.045f), 0.029f, 0.012f, cyan);
        Tube(m, "Lens ring", new Vector3(0, 0.02f, 0.402f), 0.025f, 0.01f, Chrome);
        Ball(m, "Lens", new Vector3(0, 0.02f, 0.405f), new Vector3(0.03f), cyan);
        Box(m, "Grip", new Vector3(0, -0.075f, -0.03f), new Vector3(0.048f, 0.12f, 0.06f), Polymer, new Vector3(14, 0, 0));
        Box(m, "Guard", new Vector3(0, -0.045f, 0.04f), new Vector3(0.012f, 0.01f, 0.07f), DarkMetal);
        Box(m, "Sight", new Vector3(0, 0.09f, -0.02f), new Vector3(0.022f, 0.026f, 0.03f), DarkMetal);
        Box(m, "Sight dot", new Vector3(0, 0.1f, -0.036f), new Vector3(0.006f, 0.006f, 0.002f), cyan);
        // Flash and muzzle share one point, the front of the lens: 0.405 plus half of 0.03 is
        // 0.42. A longer barrel means moving both.
        MuzzleFlash(m, new Vector3(0, 0.02f, 0.42f), new Color(0.3f, 0.9f, 1f), 0.09f);
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0.02f, 0.42f));
        w.spends = 0.025f;
        w.power = 10f;
        w.recoil = 0.012f;
        w.shakeDecay = 0.1f;
        w.fireRate = 0.16f;
        // With length 0.14 the kick peaks at 0.028 and is back at rest at 0.14; the flash curve
        // reaches 0 at 0.05, the smaller of 0.05 and half the length.
        GunAnimator(root, "L250", kick: 0.025f, lift: 3f, length: 0.14f);
        return root;
    }

    /// <summary>M400: a long olive assault rifle with a scope, magazine and orange heat vents.</summary>
    static SceneObject M400()
    {
        // Shifted from the shared place to (0.24, -0.26, 0.40); a change to PrimaryPlace moves
        // this gun too.
        var (root, m, w) = Start("M400", PrimaryPlace + new Vector3(0.01f, -0.01f, -0.02f), new Vector3(0, -3, 0));
        var olive = Metal(new Color(0.42f, 0.47f, 0.36f), "M400 receiver");
        var orange = Energy(new Color(1f, 0.5f, 0.1f), "M400 vents");
        Box(m, "Receiver", new Vector3(0, 0.01f, 0.1f), new Vector3(0.068f, 0.095f, 0.4f), olive);
        Box(m, "Handguard", new Vector3(0, 0.01f, 0.4f), new Vector3(0.074f, 0.075f, 0.22f), DarkMetal);
        // Pairs sit at z 0.33, 0.39 and 0.45, inside the handguard's 0.29 to 0.51. Its sides lie
        // at 0.037 and the vents reach 0.040, so they are not buried.
        for (int i = 0; i < 3; i++)
        {
            Box(m, $"Vent L{i}", new Vector3(-0.038f, 0.01f, 0.33f + i * 0.06f), new Vector3(0.004f, 0.03f, 0.035f), orange);
            Box(m, $"Vent R{i}", new Vector3(0.038f, 0.01f, 0.33f + i * 0.06f), new Vector3(0.004f, 0.03f, 0.035f), orange);
        }
        Tube(m, "Barrel", new Vector3(0, 0.015f, 0.6f), 0.013f, 0.2f, Gunmetal);
        Tube(m, "Brake", new Vector3(0, 0.015f, 0.7f), 0.022f, 0.06f, DarkMetal);
        Box(m, "Magazine", new Vector3(0, -0.1f, 0.17f), new Vector3(0.044f, 0.15f, 0.07f), Polymer, new Vector3(-12, 0, 0));
        Box(m, "Mag stripe", new Vector3(0, -0.09f, 0.208f), new Vector3(0.046f, 0.1f, 0.004f), orange, new Vector3(-12, 0, 0));
        Box(m, "Stock", new Vector3(0, -0.01f, -0.2f), new Vector3(0.05f, 0.085f, 0.22f), Polymer);
        Box(m, "Grip", new Vector3(0, -0.08f, 0f), new Vector3(0.044f, 0.11f, 0.05f), Polymer, new Vector3(18, 0, 0));
        Tube(m, "Scope", new Vector3(0, 0.095f, 0.12f), 0.022f, 0.15f, DarkMetal);
        Tube(m, "Scope lens", new Vector3(0, 0.095f, 0.197f), 0.02f, 0.004f, Energy(new Color(1f, 0.35f, 0.1f), "M400 lens"));
        Box(m, "Scope mount", new Vector3(0, 0.068f, 0.12f), new Vector3(0.02f, 0.02f, 0.06f), Gunmetal);
        MuzzleFlash(m, new Vector3(0, 0.015f, 0.74f), new Color(1f, 0.65f, 0.25f), 0.11f);
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0.015f, 0.74f));
        w.spends = 0.02f;
        w.power = 12f;
        w.recoil = 0.018f;
        w.shakeDecay = 0.12f;
        w.fireRate = 0.09f;
        GunAnimator(root, "M400", kick: 0.03f, lift: 2f, length: 0.08f);
        return root;
    }

    /// <summary>S35: a heavy twin-barrel pump shotgun with a red heat shield and shell lights.</summary>
    static SceneObject S35()
    {
        var (root, m, w) = Start("S35", PrimaryPlace + new Vector3(0, -0.01f, 0), new Vector3(0, -3, 0));
        var red = Paint(new Color(0.7f, 0.1f, 0.08f), "S35 shield");
        var shells = Energy(new Color(1f, 0.2f, 0.12f), "S35 shells");
        Box(m, "Receiver", new Vector3(0, 0.01f, 0.05f), new Vector3(0.09f, 0.11f, 0.32f), Metal(new Color(0.45f, 0.46f, 0.5f), "S35 receiver"));
        Tube(m, "Barrel L", new Vector3(-0.024f, 0.03f, 0.38f), 0.022f, 0.36f, DarkMetal);
        Tube(m, "Barrel R", new Vector3(0.024f, 0.03f, 0.38f), 0.022f, 0.36f, DarkMetal);
        // The barrels end at z 0.56; these narrower dark discs reach 0.563, so they show at the
        // end and read as openings.
        Tube(m, "Bore L", new Vector3(-0.024f, 0.03f, 0.561f), 0.014f, 0.004f, Polymer);
        Tube(m, "Bore R", new Vector3(0.024f, 0.03f, 0.561f), 0.014f, 0.004f, Polymer);
        Box(m, "Pump", new Vector3(0, -0.035f, 0.34f), new Vector3(0.1f, 0.055f, 0.16f), Polymer);
        // Wider than the pump by 0.002 a side but lower than it, so the red shows only on the
        // flanks, at z 0.28 to 0.40.
        for (int i = 0; i < 4; i++)
            Box(m, $"Groove {i}", new Vector3(0, -0.035f, 0.28f + i * 0.04f), new Vector3(0.104f, 0.04f, 0.01f), red);
        Box(m, "Shield", new Vector3(0, 0.062f, 0.36f), new Vector3(0.064f, 0.014f, 0.3f), red);
        // Ten segments fall under Tube's limit of 20 and pick the low-detail cylinder. The centres
        // lie at x 0.049, just outside the receiver's side at 0.045, so more than half of each
        // shell shows.
        for (int i = 0; i < 3; i++)
            Tube(m, $"Shell {i}", new Vector3(0.049f, 0.02f, -0.02f + i * 0.045f), 0.012f, 0.035f, shells, 10);
        Box(m, "Stock", new Vector3(0, -0.025f, -0.2f), new Vector3(0.06f, 0.1f, 0.2f), Paint(new Color(0.3f, 0.12f, 0.08f), "S35 stock"), new Vector3(8, 0, 0));
        Box(m, "Grip", new Vector3(0, -0.085f, -0.04f), new Vector3(0.05f, 0.11f, 0.055f), Polymer, new Vector3(16, 0, 0));
        MuzzleFlash(m, new Vector3(0, 0.03f, 0.58f), new Color(1f, 0.55f, 0.2f), 0.16f);
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0.03f, 0.58f));
        w.spends = 0.1f;
        w.power = 45f;
        w.recoil = 0.05f;
        w.shakeDecay = 0.25f;
        w.fireRate = 0.75f;
        // Set here and on both grenades; L250, M400 and T1000 leave it as Weapon has it.
        w.oneShotMode = true;
        GunAnimator(root, "S35", kick: 0.08f, lift: 10f, length: 0.45f);
        return root;
    }

    /// <summary>T1000: a hazard-yellow minigun whose six-barrel cluster spins with every shot.</summary>
    static SceneObject T1000()
    {
        var (root, m, w) = Start("T1000", PrimaryPlace + new Vector3(0.02f, -0.03f, 0), new Vector3(0, -3, 0));
        var yellow = Paint(new Color(0.9f, 0.62f, 0.1f), "T1000 housing");
        var green = Energy(new Color(0.35f, 1f, 0.45f), "T1000 coils");
        Box(m, "Housing", new Vector3(0, 0, 0.04f), new Vector3(0.13f, 0.13f, 0.28f), yellow);
        Box(m, "Housing top", new Vector3(0, 0.07f, 0.02f), new Vector3(0.09f, 0.02f, 0.22f), DarkMetal);
        for (int i = 0; i < 3; i++)
        {
            Box(m, $"Coil L{i}", new Vector3(-0.066f, 0, -0.04f + i * 0.07f), new Vector3(0.004f, 0.09f, 0.02f), green);
            Box(m, $"Coil R{i}", new Vector3(0.066f, 0, -0.04f + i * 0.07f), new Vector3(0.004f, 0.09f, 0.02f), green);
        }
        Tube(m, "Motor", new Vector3(0, 0, 0.22f), 0.065f, 0.1f, DarkMetal);
        Box(m, "Handle", new Vector3(0, 0.11f, 0.06f), new Vector3(0.025f, 0.02f, 0.16f), Polymer);
        Box(m, "Handle post", new Vector3(0, 0.09f, 0.0f), new Vector3(0.02f, 0.03f, 0.02f), Polymer);
        Box(m, "Feed", new Vector3(-0.095f, -0.02f, 0.02f), new Vector3(0.06f, 0.1f, 0.14f), Metal(new Color(0.35f, 0.37f, 0.4f), "T1000 feed"));
        Box(m, "Feed light", new Vector3(-0.126f, -0.02f, 0.02f), new Vector3(0.003f, 0.05f, 0.08f), green);
        Box(m, "Grip", new Vector3(0, -0.1f, -0.04f), new Vector3(0.05f, 0.1f, 0.055f), Polymer, new Vector3(12, 0, 0));

        // The spinning part turns about its own x axis, which points along the barrels.
        var barrels = Group(m, "Barrels", new Vector3(0, 0, 0.27f), new Vector3(0, -90, 0));
        // Turns back the -90 degrees of Barrels, so parts under Frame are laid out along +Z as
        // elsewhere, while Barrels keeps the turned x axis for spinning.
        var frame = Group(barrels.Transform, "Frame", Vector3.Zero, new Vector3(0, 90, 0)).Transform;
        Tube(frame, "Spindle", new Vector3(0, 0, 0.2f), 0.018f, 0.42f, Chrome);
        for (int i = 0; i < 6; i++)
        {
            // Barrels stand 60 degrees apart on a circle of radius 0.042: barrel 1 sits at (0.021,
            // 0.036). With their own radius of 0.014 the cluster reaches 0.056, inside the clamps'
            // 0.062 and 0.064.
            float a = i * MathF.Tau / 6f;
            Tube(frame, $"Barrel {i}", new Vector3(MathF.Cos(a) * 0.042f, MathF.Sin(a) * 0.042f, 0.22f), 0.014f, 0.42f, Gunmetal, 10);
        }
        Tube(frame, "Clamp rear", new Vector3(0, 0, 0.08f), 0.064f, 0.025f, DarkMetal);
        Tube(frame, "Clamp mid", new Vector3(0, 0, 0.26f), 0.062f, 0.02f, green);
        Tube(frame, "Clamp front", new Vector3(0, 0, 0.41f), 0.064f, 0.025f, DarkMetal);
        // Placed under Model and not Barrels, so flash and muzzle do not turn with the cluster.
        // The barrels end at 0.27 + 0.43 = 0.70, just short of 0.72.
        MuzzleFlash(m, new Vector3(0, 0, 0.72f), new Color(1f, 0.85f, 0.35f), 0.14f);
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0, 0.72f));
        w.spends = 0.01f;
        w.power = 7f;
        w.recoil = 0.01f;
        w.shakeDecay = 0.05f;
        w.fireRate = 0.05f;
        w.rotate = true;
        // Barrels is handed over and not Frame, whose x axis lies across the barrels. The firing
        // clip writes to Model and Flash alone, so it does not overwrite the turn of this part.
        w.rotatingPart = barrels;
        GunAnimator(root, "T1000", kick: 0.012f, lift: 0.8f, length: 0.05f);
        return root;
    }

    /// <summary>StuntGranate: a blue stun canister with glowing bands and a pin ring.</summary>
    static SceneObject StuntGranate()
    {
        var (root, m, w) = Start("StuntGranate", SecondaryPlace, new Vector3(-10, 20, 8));
        StunModel(m);
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0.08f, 0));
        w.spends = 0.2f;
        w.power = 20f;
        w.recoil = 0.02f;
        w.shakeDecay = 0.1f;
        w.fireRate = 1f;
        w.oneShotMode = true;
        // No Flash child is made for a grenade, so the clip has to leave out the Model/Flash
        // curve.
        GunAnimator(root, "StuntGranate", kick: 0.05f, lift: 25f, length: 0.35f, flash: false);
        // Hands over the method itself and not the held model, so StunModel has to work under
        // whatever parent it is given, and an edit there is not limited to the held grenade.
        w.throwPrefab = Combat.GrenadeTemplates.Stun(StunModel);
        return root;
    }

    /// <summary>The stun canister's model under <paramref name="m"/>: a blue-banded shell with a cap, a lever and a pin ring.</summary>
    static void StunModel(Transform m)
    {
        var blue = Energy(new Color(0.3f, 0.55f, 1f), "Stun bands");
        // A z offset in this group becomes a height in the model: the cap at z 0.06 sits at y
        // 0.06. Lever and Ring hang from m instead and use upright coordinates.
        var body = Group(m, "Body", Vector3.Zero, new Vector3(-90, 0, 0)).Transform; // upright: the tubes' +Z points up
        Tube(body, "Shell", Vector3.Zero, 0.032f, 0.1f, Paint(new Color(0.16f, 0.2f, 0.3f), "Stun shell"));
        Tube(body, "Band low", new Vector3(0, 0, -0.025f), 0.034f, 0.012f, blue);
        Tube(body, "Band high", new Vector3(0, 0, 0.025f), 0.034f, 0.012f, blue);
        Tube(body, "Cap", new Vector3(0, 0, 0.06f), 0.022f, 0.022f, Chrome);
        Tube(body, "Base", new Vector3(0, 0, -0.055f), 0.028f, 0.012f, DarkMetal);
        Box(m, "Lever", new Vector3(0.026f, 0.03f, 0), new Vector3(0.008f, 0.07f, 0.016f), Gunmetal, new Vector3(0, 0, -8));
        Tube(m, "Ring", new Vector3(-0.02f, 0.075f, 0), 0.012f, 0.003f, Chrome, 10);
    }

    /// <summary>The frag grenade's model under <paramref name="m"/>: a ribbed olive shell with a fuse, a lever and a red arming light.</summary>
    static void FragModel(Transform m)
    {
        var olive = Paint(new Color(0.3f, 0.36f, 0.2f), "Frag shell");
        Ball(m, "Shell", Vector3.Zero, new Vector3(0.07f, 0.085f, 0.07f), olive);
        // Flattened balls at y -0.025, 0 and 0.025. Their radius of 0.037 beats the shell's 0.035
        // at its widest, so the rims stick out as ribs.
        for (int i = 0; i < 3; i++)
            Ball(m, $"Rib {i}", new Vector3(0, -0.025f + i * 0.025f, 0), new Vector3(0.074f, 0.01f, 0.074f), DarkMetal);
        // Tube lays its cylinder along Z; clearing the rotation stands it up along Y, the mesh's
        // own axis, where the scale already holds the length.
        Tube(m, "Fuse", new Vector3(0, 0.05f, 0), 0.014f, 0.02f, Gunmetal).Transform.LocalRotation = Quaternion.Identity;
        Box(m, "Lever", new Vector3(0.022f, 0.03f, 0), new Vector3(0.008f, 0.06f, 0.014f), Gunmetal, new Vector3(0, 0, -15));
        Ball(m, "Arming light", new Vector3(0, 0.064f, 0), new Vector3(0.012f), Energy(new Color(1f, 0.12f, 0.08f), "Frag light"));
        Tube(m, "Ring", new Vector3(-0.018f, 0.062f, 0), 0.011f, 0.003f, Chrome, 10);
    }

    /// <summary>FragGranate: a ribbed olive fragmentation grenade with a red arming light.</summary>
    static SceneObject FragGranate()
    {
        var (root, m, w) = Start("FragGranate", SecondaryPlace, new Vector3(-10, 20, 8));
        FragModel(m);
        // Level with the top of the arming light: 0.064 plus its radius of 0.006.
        w.bulletSpawnPoint = Muzzle(m, new Vector3(0, 0.07f, 0));
        w.spends = 0.25f;
        w.power = 60f;
        w.recoil = 0.03f;
        w.shakeDecay = 0.1f;
        w.fireRate = 1.2f;
        w.oneShotMode = true;
        // The flash is off for the same reason as in StuntGranate; the kick peaks at 0.07 and
        // settles at 0.35.
        GunAnimator(root, "FragGranate", kick: 0.05f, lift: 25f, length: 0.35f, flash: false);
        w.throwPrefab = Combat.GrenadeTemplates.Frag(FragModel);
        return root;
    }
}
