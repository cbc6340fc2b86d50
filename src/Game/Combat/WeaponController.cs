using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// Puts the player's weapons in hand: at the start of a level it clears weapon models left under
/// it and makes one copy of the equipped primary and one of the equipped secondary weapon under
/// the weapon mount; the in-level inventory swaps weapons through <see cref="SetWeapon"/>.
/// </summary>
public class WeaponController : Behaviour
{
    /// <summary>The weapon catalogue and equipment.</summary>
    public WeaponsRegister? weaponsRegister;

    /// <summary>The primary weapon in hand, or none; the only one the shooting controller fires.</summary>
    public Weapon? ActivePrimaryWeapon { get; private set; }

    /// <summary>The secondary weapon in hand, or none.</summary>
    public Weapon? ActiveSecondaryWeapon { get; private set; }

    /// <summary>The controller of the running level; a destroyed one counts as absent.</summary>
    public static WeaponController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<WeaponController> InstanceSlot = new(ServiceLifetime.Scene);

    /// <summary>The mount (under the first-person camera) that weapon copies are placed under.</summary>
    public Transform? weaponContainer;

    protected override void Awake()
    {
        Instance = this;

        // Weapon models the designer left in the scene make way for the equipped ones.
        var placed = new List<Weapon>();
        SceneObject.GetComponentsInChildren(true, placed);
        foreach (var model in placed)
        {
            if (model.SceneObject == SceneObject)
            {
                Log.Warning($"WeaponController on '{SceneObject.Path}': a weapon model sits on the controller's own object; only its Weapon is removed.");
                Destroy(model);
            }
            else Destroy(model.SceneObject);
        }

        var register = weaponsRegister;
        if (register == null)
        {
            Log.Error($"WeaponController on '{SceneObject.Path}' has no weapons register; nothing is put in hand.");
            return;
        }
        SetWeapon(register.GetEquippedPrimaryWeapon());
        SetWeapon(register.GetEquippedSecondaryWeapon());
    }

    /// <summary>Puts the named weapon in hand in place of the weapon of its kind; a name without a catalogue entry changes nothing.</summary>
    public void SetWeapon(WeaponInfo.WeaponName weaponName)
    {
        var entry = FindEntry(weaponName);
        if (entry == null) return;

        RemoveActiveWeapon(entry.weaponType);

        var prefab = entry.prefab;
        if (!prefab.IsAlive() || prefab.GetComponent<Weapon>() == null)
        {
            Log.Error($"The weapon {weaponName} has no template with a Weapon; it cannot be put in hand.");
            return;
        }

        var mount = weaponContainer;
        if (!mount.IsAlive())
        {
            Log.Warning($"WeaponController on '{SceneObject.Path}' has no weapon container; {weaponName} is placed under the controller.");
            mount = Transform;
        }

        var copy = SceneObject.Instantiate(prefab, mount);
        copy.Transform.LocalPosition = prefab.Transform.LocalPosition;
        PutOnLayer(copy.Transform, Layers.WeaponsInHand);
        copy.SetActive(true);

        var weapon = copy.GetComponent<Weapon>()!;
        weapon.WeaponInfo = entry;
        SetActiveWeapon(weapon);
    }

    // The gun and everything under it (muzzle flash, glow) go on the in-hand layer, which the player's
    // camera draws over the world so a wall the player stands against never cuts into the gun.
    static void PutOnLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) PutOnLayer(t.GetChild(i), layer);
    }

    /// <summary>Removes the weapon of that kind from the hand.</summary>
    public void RemoveActiveWeapon(WeaponInfo.WeaponType weaponType)
    {
        var primary = ActivePrimaryWeapon;
        if (primary != null && primary.WeaponInfo?.weaponType == weaponType)
        {
            if (primary.IsAlive()) Destroy(primary.SceneObject);
            ActivePrimaryWeapon = null;
        }
        var secondary = ActiveSecondaryWeapon;
        if (secondary != null && secondary.WeaponInfo?.weaponType == weaponType)
        {
            if (secondary.IsAlive()) Destroy(secondary.SceneObject);
            ActiveSecondaryWeapon = null;
        }
    }

    /// <summary>Records the weapon as the primary or secondary weapon in hand by its catalogue entry's kind.</summary>
    public void SetActiveWeapon(Weapon weapon)
    {
        switch (weapon.WeaponInfo?.weaponType)
        {
            case WeaponInfo.WeaponType.Primary: ActivePrimaryWeapon = weapon; break;
            case WeaponInfo.WeaponType.Secondary: ActiveSecondaryWeapon = weapon; break;
        }
    }

    WeaponInfo? FindEntry(WeaponInfo.WeaponName weaponName)
    {
        var list = weaponsRegister?.Weapons;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].weapon == weaponName) return list[i];
        return null;
    }
}
