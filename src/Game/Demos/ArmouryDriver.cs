using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Demos;

/// <summary>Fires the gun in hand at its own rate in bursts and hands over to the next gun of the catalogue now and then.</summary>
public sealed class ArmouryDriver : Behaviour
{
    public WeaponController? controller;
    public WeaponsRegister? register;

    /// <summary>Seconds each gun is held before the next one is taken.</summary>
    public float holdSeconds = 2.5f;

    [NonSerialized] float _sinceShot;
    [NonSerialized] float _held;
    [NonSerialized] int _next = 1;

    protected override void Update()
    {
        var hand = controller;
        if (!hand.IsAlive()) return;
        var gun = hand.ActivePrimaryWeapon;
        _held += Time.DeltaTime;
        _sinceShot += Time.DeltaTime;
        if (gun.IsAlive() && _sinceShot >= MathF.Max(gun.fireRate, 0.05f) && _held % holdSeconds < holdSeconds * 0.6f)
        {
            _sinceShot = 0f;
            gun.Shake();
            gun.Animator?.SetState("Idle");
            gun.Animator?.Play("Gun");
        }
        if (_held >= holdSeconds && register != null)
        {
            _held = 0f;
            var guns = register.Weapons;
            for (int tries = 0; tries < guns.Length; tries++)
            {
                var entry = guns[_next++ % guns.Length];
                if (entry.weaponType != WeaponInfo.WeaponType.Primary) continue;
                hand.SetWeapon(entry.weapon);
                break;
            }
        }
    }
}
