using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The weapon half of the in-level display: the name of the gun in hand and the shots left in the pack in
/// use, and, while a grenade is in hand, its name and how many are left to throw. Sits on the display
/// beside the player behaviour, which draws the health and the packs.
/// </summary>
public class WeaponStatusDisplay : Behaviour
{
    /// <summary>Name of the primary weapon in hand.</summary>
    public Text? weaponNameText;

    /// <summary>Shots left in the pack in use.</summary>
    public Text? roundsText;

    /// <summary>Shown while a grenade is in hand.</summary>
    public SceneObject? grenadePanel;

    public Text? grenadeNameText;

    /// <summary>Grenades left to throw.</summary>
    public Text? grenadeCountText;

    [NonSerialized] Weapon? _shownPrimary, _shownSecondary;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        var hands = WeaponController.Instance;
        var primary = hands.IsAlive() ? Alive(hands!.ActivePrimaryWeapon) : null;
        var secondary = hands.IsAlive() ? Alive(hands!.ActiveSecondaryWeapon) : null;

        if (!ReferenceEquals(primary, _shownPrimary))
        {
            _shownPrimary = primary;
            if (weaponNameText.IsAlive()) weaponNameText!.TextValue = primary?.WeaponInfo != null ? WeaponNames.Shown(primary.WeaponInfo.weapon) : "";
        }
        if (roundsText.IsAlive()) roundsText!.SetNumber(player.IsAlive() && primary != null ? RoundsLeft(player!.currentAmmo, primary.spends) : 0);

        if (!ReferenceEquals(secondary, _shownSecondary))
        {
            _shownSecondary = secondary;
            if (grenadeNameText.IsAlive()) grenadeNameText!.TextValue = secondary?.WeaponInfo != null ? WeaponNames.Shown(secondary.WeaponInfo.weapon) : "";
        }
        bool grenade = secondary != null;
        if (grenadePanel.IsAlive() && grenadePanel!.ActiveSelf != grenade) grenadePanel.SetActive(grenade);
        if (grenade && grenadeCountText.IsAlive()) grenadeCountText!.SetNumber(player.IsAlive() ? Math.Max(0, player!.grenades) : 0);
    }

    /// <summary>
    /// Shots a pack with <paramref name="currentAmmo"/> left still fires at <paramref name="spends"/> a shot:
    /// a shot is taken while anything is left, so a full pack at 0.033 a shot fires 31.
    /// </summary>
    public static long RoundsLeft(float currentAmmo, float spends)
    {
        if (!(currentAmmo > 0f) || !float.IsFinite(currentAmmo)) return 0;
        if (!(spends > 0f)) return 1;
        // The small margin keeps a figure that is whole but for rounding (0.975 / 0.025) from showing one more.
        return (long)MathF.Ceiling(currentAmmo / spends - 1e-3f);
    }

    static Weapon? Alive(Weapon? w) => w.IsAlive() ? w : null;
}
