using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Content.Templates.Weapons;

/// <summary>Puts the weapons-in-hand controller on a weapon mount (under a first-person camera), in a scene or a template.</summary>
public static class WeaponsInHand
{
    /// <summary>
    /// Adds a <see cref="WeaponController"/> to the mount's object that places the equipped weapons of
    /// <paramref name="register"/> (the shared register by default) under the mount.
    /// </summary>
    public static WeaponController Attach(Transform mount, WeaponsRegister? register = null)
    {
        var obj = mount.SceneObject;
        // The controller fills the hand when it is created, so its fields must be set first.
        bool hold = !obj.IsTemplate && obj.ActiveSelf;
        if (hold) obj.SetActive(false);
        var controller = obj.AddComponent<WeaponController>();
        controller.weaponsRegister = register ?? Registers.Weapons;
        controller.weaponContainer = mount;
        if (hold) obj.SetActive(true);
        return controller;
    }
}
