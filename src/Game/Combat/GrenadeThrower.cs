using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// Throws the secondary weapon in hand, a grenade: on the throw action (<see cref="ThrowGrenadeAction"/>)
/// or the touch screen's grenade button, a flying copy (<see cref="Weapon.throwPrefab"/>) leaves from in
/// front of the eyes along the view, a little upwards, with the body's own speed added. Each throw takes
/// one of the player's <see cref="PlayerController.grenades"/>, which start at a full load of the grenade
/// in hand; the grenade in hand is gone from view until the next is ready, the weapon's fire rate later.
/// Nothing is thrown while the game is paused or a panel is open. Sits on the player's root beside the
/// shooting controller.
/// </summary>
public class GrenadeThrower : Behaviour
{
    /// <summary>Speed of the throw along the view, units a second.</summary>
    public float throwSpeed = 13f;

    /// <summary>Upward speed added to the throw, so it flies in an arc.</summary>
    public float throwLift = 3f;

    /// <summary>How far in front of the eyes the grenade leaves the hand.</summary>
    public float releaseDistance = 0.45f;

    /// <summary>The thrower of the running level; a destroyed one counts as absent.</summary>
    public static GrenadeThrower? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<GrenadeThrower> InstanceSlot = new(ServiceLifetime.Scene);

    [NonSerialized] PlayerController? _player;
    [NonSerialized] ShootingController? _shooting;
    [NonSerialized] float _cooldown;
    [NonSerialized] Weapon? _inHand;
    [NonSerialized] bool _touchThrow;

    /// <summary>Grenades thrown in this level.</summary>
    public int Thrown { get; private set; }

    /// <summary>The last grenade thrown while it flies, or null.</summary>
    public Grenade? LastThrown { get; private set; }

    protected override void Awake()
    {
        Instance = this;
        _player = GetComponent<PlayerController>();
        _shooting = GetComponent<ShootingController>();
        // A grenade leaves the hand inside the body's own capsule when the player looks down.
        Physics.IgnoreLayerCollision(Layers.Grenades, Layers.Player);
        Physics.IgnoreLayerCollision(Layers.Grenades, Layers.Bullets);
    }

    /// <summary>The grenade in hand, or null when the secondary hand is empty.</summary>
    public static Weapon? GrenadeInHand()
    {
        var hands = WeaponController.Instance;
        if (!hands.IsAlive()) return null;
        var w = hands!.ActiveSecondaryWeapon;
        return w.IsAlive() && w!.throwPrefab.IsAlive() ? w : null;
    }

    /// <summary>A full load of the grenade in hand; 0 with none.</summary>
    public static int FullLoad() => GrenadeInHand()?.ThrowsPerLoad ?? 0;

    /// <summary>A throw would leave now: a grenade in hand, one left, the last throw done, the game running.</summary>
    public bool Ready =>
        _player.IsAlive() && _player!.health > 0f && _player.grenades > 0 && _cooldown <= 0f
        && GrenadeInHand() != null && !GamePause.IsPaused && !PanelSettings.PanelOpen;

    /// <summary>Asks for a throw from the touch screen's button; it leaves in this frame's step.</summary>
    public void RequestThrow() => _touchThrow = true;

    protected override void Update()
    {
        var player = _player;
        if (!player.IsAlive()) return;
        var grenade = GrenadeInHand();
        if (!ReferenceEquals(grenade, _inHand))
        {
            // A new grenade in hand (the level's start, or a swap in the inventory): a full load at the
            // start, and never more than a load of the new kind.
            _inHand = grenade;
            int load = grenade?.ThrowsPerLoad ?? 0;
            if (player!.grenades < 0) player.grenades = load;
            else if (grenade != null) player.grenades = Math.Min(player.grenades, load);
        }
        if (_cooldown > 0f) _cooldown -= Time.DeltaTime; // the frame step holds while paused, and so does the wait

        bool wanted = _touchThrow || ThrowGrenadeAction.Pressed;
        _touchThrow = false;
        if (wanted) Throw();
        ShowInHand(grenade);
    }

    /// <summary>Throws the grenade in hand when <see cref="Ready"/>; returns the flying copy, or null.</summary>
    public Grenade? Throw()
    {
        if (!Ready) return null;
        var weapon = GrenadeInHand()!;
        var camera = Camera.Main;
        if (!camera.IsAlive()) return null;

        var eye = camera!.Transform.Position;
        var dir = camera.Transform.Forward;
        var from = eye + dir * releaseDistance;
        // Against a wall the grenade leaves the hand on this side of it.
        if (Physics.Raycast(eye, dir, out var wall, releaseDistance + 0.1f, Layers.BlastMask)) from = eye + dir * MathF.Max(0.05f, wall.Distance - 0.12f);

        var copy = Instantiate(weapon.throwPrefab!, from, camera.Transform.Rotation);
        var grenade = copy.GetComponent<Grenade>();
        if (grenade == null)
        {
            Log.Error($"The grenade {weapon.Name}'s flying copy has no Grenade; nothing is thrown.");
            Destroy(copy);
            return null;
        }
        grenade.power = weapon.power;
        grenade.thrower = _shooting;
        copy.SetActive(true);
        var body = grenade.rigidBody;
        if (body.IsAlive())
        {
            var carried = RigidbodyFirstPersonController.Instance.IsAlive()
                ? RigidbodyFirstPersonController.Instance!.GetComponent<RigidBody>()?.Velocity ?? Vector3.Zero
                : Vector3.Zero;
            body!.Velocity = dir * throwSpeed + Vector3.UnitY * throwLift + carried;
            body.AngularVelocity = camera.Transform.Right * 9f;
        }

        _player!.grenades--;
        _cooldown = MathF.Max(0.2f, weapon.fireRate);
        Thrown++;
        LastThrown = grenade;
        weapon.Shake();
        return grenade;
    }

    // The grenade in hand leaves the view with each throw and comes back once the next is ready; with none
    // left it stays away.
    void ShowInHand(Weapon? grenade)
    {
        if (grenade == null) return;
        var model = grenade.Transform.Find("Model");
        if (model == null) return;
        bool show = _player.IsAlive() && _player!.grenades > 0 && _cooldown <= 0f;
        if (model.SceneObject.ActiveSelf != show) model.SceneObject.SetActive(show);
    }
}
