using System.Collections;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// The player's gun logic. Every physics step it casts the aim ray through the centre of the screen
/// and remembers what lies under the crosshair. In the simple control mode it fires by itself at an
/// alien within 50 units and shows the fire button only over interactable objects; in the advanced
/// mode the held fire button (or the left mouse button) fires at the weapon's fire rate. A shot spends
/// ammunition, shakes the weapon, sends a bullet from the muzzle and, a short time later, resolves
/// against what was aimed at: an alien, a shootable prop, or a surface that gets an impact effect,
/// a bullet hole and a hit sound.
/// </summary>
public class ShootingController : Behaviour
{
    /// <summary>Length of the aim ray in the simple control mode.</summary>
    public const float SimpleModeRange = 50f;

    /// <summary>The animator state of a weapon's firing animation.</summary>
    public const string GunState = "Gun";

    /// <summary>How far a bullet hole sits off its surface.</summary>
    const float DecalLift = 0.01f;

    /// <summary>Template of the visible bullet; carries a <see cref="Bullet"/>.</summary>
    public SceneObject? bulletPrefab;

    /// <summary>Template of the impact effect on ordinary surfaces.</summary>
    public SceneObject? particlePrefab;

    /// <summary>Template of the bullet-hole decal.</summary>
    public SceneObject? decalPrefab;

    /// <summary>The shot.</summary>
    public SoundSource? shootSound;

    /// <summary>Template of the hit sound on any surface not tagged "Terrain".</summary>
    public SoundSource? hitMetalSound;

    /// <summary>Template of the hit sound on a surface tagged "Terrain".</summary>
    public SoundSource? hitStoneSound;

    [NonSerialized] SceneObject? _hoveredObject;
    [NonSerialized] RaycastHit _hitPoint;

    /// <summary>Bullet speed in units per second.</summary>
    public float bulletSpeed = 30f;

    /// <summary>Seconds from firing to resolving the hit.</summary>
    public float bulletTravelTime = 0.05f;

    /// <summary>Seconds left until the next shot may fire; ready when 0 or less.</summary>
    public float fireDelta;

    [NonSerialized] PlayerController? _player;
    [NonSerialized] bool _autoShot;
    [NonSerialized] float _raycastDistance = float.PositiveInfinity;

    // One wait object serves every pending shot while the travel time stays the same.
    [NonSerialized] WaitForSeconds? _travelWait;

    /// <summary>Shots fired in this level: every shot that spent ammunition and sent a bullet.</summary>
    public int ShotsFired { get; private set; }

    /// <summary>Shots of <see cref="ShotsFired"/> that struck an alien, an egg or a shootable prop.</summary>
    public int Hits { get; private set; }

    /// <summary>The object under the crosshair after the last physics step, or null.</summary>
    internal SceneObject? HoveredObject => _hoveredObject;

    /// <summary>The hit of the last aim ray; empty after a miss.</summary>
    internal RaycastHit HitPoint => _hitPoint;

    /// <summary>True in the simple control mode.</summary>
    internal bool AutoShot => _autoShot;

    internal float RaycastDistance => _raycastDistance;

    protected override void Awake()
    {
        _player = GetComponent<PlayerController>();
        if (RunChoices.CurrentControlMode == RunChoices.ControlMode.Simple)
        {
            _autoShot = true;
            _raycastDistance = SimpleModeRange;
        }
    }

    protected override void FixedUpdate()
    {
        Aim();
        if (!_autoShot) return;

        fireDelta -= Time.FixedDeltaTime;
        var hovered = _hoveredObject;
        bool auto = Time.RanOut(fireDelta) && hovered.IsAlive() && hovered.Tag == Tags.Alien;

        var button = ShootButton.Instance;
        bool held = false;
        if (button.IsAlive())
        {
            bool show = hovered.IsAlive() && hovered.Tag == Tags.Interactable;
            // Switching the button off releases it, so a press ends when the crosshair leaves the object.
            if (button.SceneObject.ActiveSelf != show) button.SceneObject.SetActive(show);
            held = button.isOver;
        }

        if (auto || (Time.RanOut(fireDelta) && held)) DoShoot();
    }

    protected override void Update()
    {
        if (_autoShot) return;

        fireDelta -= Time.DeltaTime;
        var button = ShootButton.Instance;
        bool hasButton = button.IsAlive();
        // Without a button, a click shorter than a frame still counts as held for its frame.
        bool held = hasButton ? button!.isOver : Controls.Fire.Held || Controls.Fire.Down;
        bool rearm = hasButton ? !held : Controls.Fire.Up;

        var weapon = PrimaryWeapon();
        if (held && Time.RanOut(fireDelta) && !(weapon != null && weapon.OneShotExecuted)) DoShoot();

        if (rearm)
        {
            fireDelta = 0f;
            if (weapon != null) weapon.OneShotExecuted = false;
        }
    }

    /// <summary>Casts the aim ray from the main camera through the centre of the screen.</summary>
    void Aim()
    {
        var camera = Camera.Main;
        if (camera.IsAlive())
        {
            var centre = new Vector2(Screen.Width / 2, Screen.Height / 2);
            camera.ScreenPointToRay(centre, out var origin, out var direction);
            if (Physics.Raycast(origin, direction, out var hit, _raycastDistance, Layers.AimMask) && hit.Collider.IsAlive())
            {
                _hoveredObject = hit.Collider.SceneObject;
                _hitPoint = hit;
                return;
            }
        }
        _hoveredObject = null;
        _hitPoint = default;
    }

    /// <summary>Fires one shot at what the crosshair rests on.</summary>
    public void DoShoot()
    {
        var player = _player;
        var weapon = PrimaryWeapon();
        if (!player.IsAlive() || weapon == null) return; // nothing in hand: nothing fires, nothing is spent

        if (player.currentAmmo > 0f)
        {
            player.currentAmmo -= weapon.spends;
            if (weapon.oneShotMode) weapon.OneShotExecuted = true;
        }
        else if (player.ammoPacks <= 0f)
        {
            Log.Info("No ammo");
            return;
        }
        if (player.currentAmmo <= 0f && player.ammoPacks > 0f)
        {
            // Opening a pack keeps the overshoot: -0.023 becomes 0.977.
            player.ammoPacks -= 1f;
            player.currentAmmo += 1f;
        }

        ShotsFired++;
        weapon.Shake();
        FireBullet(weapon);
        StartRoutine(HitObject(_hoveredObject, _hitPoint));
        if (shootSound.IsAlive()) shootSound.Play();
        var animator = weapon.Animator;
        if (animator.IsAlive() && animator.HasState(GunState)) animator.Play(GunState);
        fireDelta = weapon.fireRate;
    }

    void FireBullet(Weapon weapon)
    {
        var template = bulletPrefab;
        if (template == null) return;
        var muzzle = weapon.bulletSpawnPoint.IsAlive() ? weapon.bulletSpawnPoint : weapon.Transform;
        var copy = Instantiate(template, muzzle.Position, muzzle.Rotation);
        var bullet = copy.GetComponent<Bullet>();
        if (bullet != null) bullet.shootingController = this;
        copy.SetActive(true);
        var body = bullet?.rigidBody ?? copy.GetComponent<RigidBody>();
        if (body == null) return;
        var offset = _hitPoint.Point - copy.Transform.Position;
        float length = offset.Length();
        body.Velocity = length < 1e-5f ? Vector3.Zero : offset / length * bulletSpeed;
    }

    /// <summary>Resolves one shot after the bullet's travel time against the object aimed at when it fired.</summary>
    public IEnumerator HitObject(SceneObject? hoveredObject, RaycastHit hitPoint)
    {
        if (_travelWait == null || _travelWait.Seconds != bulletTravelTime) _travelWait = new WaitForSeconds(bulletTravelTime);
        yield return _travelWait;

        float power = PrimaryWeapon()?.power ?? 0f;
        if (hoveredObject.IsAlive())
        {
            var alien = hoveredObject.GetComponent<Alien>();
            if (alien != null)
            {
                Hits++;
                alien.TakeHealth(power, hitPoint, this);
                yield break;
            }
            var trigger = hoveredObject.GetComponent<ShootTrigger>();
            if (trigger != null)
            {
                Hits++;
                trigger.TakeHealth(power, hitPoint, this);
                yield break;
            }
        }
        HitSurface(hoveredObject, hitPoint);
    }

    void HitSurface(SceneObject? hoveredObject, RaycastHit hitPoint)
    {
        if (particlePrefab != null)
        {
            var camera = Camera.Main;
            var facing = camera.IsAlive()
                ? Mathf.LookRotation(-camera.Transform.Forward, camera.Transform.Up)
                : Quaternion.Identity;
            var effect = Instantiate(particlePrefab, hitPoint.Point, facing, Transform);
            effect.SetActive(true);
        }

        // A target gone while the shot was in flight leaves only the impact effect.
        if (!hoveredObject.IsAlive()) return;

        var soundAt = hitPoint.Point;
        if (decalPrefab != null)
        {
            var decal = Instantiate(decalPrefab, hitPoint.Point, Quaternion.Identity);
            var t = decal.Transform;
            // The decal's back faces out of the surface, and it sits just off it.
            t.Rotation = FromToRotation(-t.Forward, hitPoint.Normal) * t.Rotation;
            t.Position -= t.Forward * DecalLift;
            t.SetParent(hoveredObject.Transform, worldPositionStays: true);
            decal.SetActive(true);
            soundAt = t.Position;
        }

        var soundTemplate = hoveredObject.Tag == Tags.Terrain ? hitStoneSound : hitMetalSound;
        if (soundTemplate != null)
        {
            var sound = Instantiate(soundTemplate, soundAt, Quaternion.Identity);
            sound.SceneObject.SetActive(true);
            sound.Play();
        }
    }

    /// <summary>Called by a bullet that touched something: the bullet goes.</summary>
    public void OnBulletHit(Bullet bullet, Collider _)
    {
        if (bullet.IsAlive()) Destroy(bullet.SceneObject);
    }

    static Weapon? PrimaryWeapon()
    {
        var controller = WeaponController.Instance;
        if (!controller.IsAlive()) return null;
        var weapon = controller.ActivePrimaryWeapon;
        return weapon.IsAlive() ? weapon : null;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    internal static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (from.LengthSquared() < 1e-12f || to.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var a = Vector3.Normalize(from);
        var b = Vector3.Normalize(to);
        float dot = Vector3.Dot(a, b);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            // Opposite directions: half a turn about any axis across them.
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(c, 1f + dot));
    }
}
