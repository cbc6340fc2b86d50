/*
 * Sets up a playable scene for shooting tests and offers the readings they check. The constructor
 * builds the camera, an optional fire button and a switched-off player, hands the player's
 * components their templates and settings, and only then switches the player on. A test places a
 * box with Target, calls Step so the aim can settle on it, fires through Shooting, lets time pass
 * on Host and reads the counts. The counts search the scene on each read, so they change as
 * objects come and go. Disposing the range disposes its host.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>
/// A firing range on a fixed clock: a camera at eye height looking down +Z, the player's object with
/// its controller, shooting controller and one gun in hand, effect and sound templates that are easy
/// to count, and helpers to put targets under the crosshair.
/// </summary>
internal sealed class ShootingRange : IDisposable
{
    public static readonly Vector3 Eye = new(0f, 1.6f, 0f);

    public readonly HeadlessHost Host;
    public readonly SceneObject PlayerObject;
    public readonly PlayerController Player;
    public readonly ShootingController Shooting;
    public readonly Camera Camera;
    /// <summary>
    /// Each clip is 4410 mono samples at 44100 per second, or 0.1 s, so a test has to count a sound
    /// within about that time of its start.
    /// </summary>
    public readonly SoundClip MetalClip = new(new float[4410], 44100, 1, "metal");
    public readonly SoundClip StoneClip = new(new float[4410], 44100, 1, "stone");
    public readonly SoundClip ShotClip = new(new float[4410], 44100, 1, "shot");
    /// <summary>
    /// Stays null unless the range is built with fireButton set.
    /// </summary>
    public ShootButton? Button;

    public ShootingRange(RunChoices.ControlMode mode, bool fireButton = false, float fireRate = 0.1f, bool oneShot = false, Action<SceneObject>? dressGun = null)
    {
        Host = HeadlessHost.ForTests();
        // The control mode is static and outlives a range, so each range sets its own before any
        // component that could read it exists.
        PanelLevels.CurrentControlMode = mode;

        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.Transform.Position = Eye;
        Camera = cam.AddComponent<Camera>();

        if (fireButton)
        {
            var canvas = new SceneObject("Canvas");
            canvas.AddComponent<Canvas>();
            var b = new SceneObject("Fire button", canvas.Transform);
            b.AddComponent<RectTransform>();
            b.AddComponent<Image>();
            Button = b.AddComponent<ShootButton>();
        }

        PlayerObject = new SceneObject("Player") { Tag = Tags.Player };
        // Kept off while components are added and their fields filled, so that they wake with
        // everything in place. Switching on at the end lets the weapon controller put the gun in
        // hand.
        PlayerObject.SetActive(false);
        Player = PlayerObject.AddComponent<PlayerController>();
        Shooting = PlayerObject.AddComponent<ShootingController>();
        Shooting.bulletPrefab = BulletTemplate();
        // With PlayOnAwake off, a copy does not start emitting merely because it appeared.
        Shooting.particlePrefab = Template("Impact", o => o.AddComponent<ParticleEmitter>().PlayOnAwake = false);
        Shooting.decalPrefab = Template("Bullet hole", o => o.AddComponent<Decal>());
        Shooting.hitMetalSound = SoundTemplate("Metal hit", MetalClip);
        Shooting.hitStoneSound = SoundTemplate("Stone hit", StoneClip);
        var shot = new SceneObject("Shot sound", PlayerObject.Transform).AddComponent<SoundSource>();
        shot.PlayOnAwake = false;
        shot.Clip = ShotClip;
        Shooting.shootSound = shot;

        var gun = SceneObject.CreateTemplate("Gun");
        var weapon = gun.AddComponent<Weapon>();
        weapon.fireRate = fireRate;
        weapon.oneShotMode = oneShot;
        weapon.power = 12f;
        var muzzle = new SceneObject("Muzzle", gun.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, 0.6f);
        weapon.bulletSpawnPoint = muzzle.Transform;
        // Runs on the template before the controller copies it, so whatever a test adds here is
        // also on the gun in hand.
        dressGun?.Invoke(gun);
        var controller = PlayerObject.AddComponent<WeaponController>();
        controller.weaponsRegister = new WeaponsRegister
        {
            Weapons = [new WeaponInfo { Name = "L250", weapon = WeaponInfo.WeaponName.L250, weaponType = WeaponInfo.WeaponType.Primary, prefab = gun }],
            defaultWeapons = [WeaponInfo.WeaponName.L250],
            defaultPrimaryWeapon = WeaponInfo.WeaponName.L250,
        };
        // The gun hangs from the camera, not from the player object, so it follows the view.
        controller.weaponContainer = cam.Transform;
        PlayerObject.SetActive(true);
    }

    /// <summary>
    /// Looked up on each read, so keep the result in a local when a test goes on to destroy or swap
    /// the gun.
    /// </summary>
    public Weapon Gun => WeaponController.Instance!.ActivePrimaryWeapon!;

    public void Dispose()
    {
        Host.Dispose();
    }

    static SceneObject Template(string name, Action<SceneObject> build)
    {
        var t = SceneObject.CreateTemplate(name);
        build(t);
        return t;
    }

    static SoundSource SoundTemplate(string name, SoundClip clip)
    {
        var source = SceneObject.CreateTemplate(name).AddComponent<SoundSource>();
        // Off, so that IsPlaying turns true only when something plays the sound, which is what
        // Sounds relies on.
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    static SceneObject BulletTemplate()
    {
        var t = SceneObject.CreateTemplate("Bullet");
        var body = t.AddComponent<RigidBody>();
        body.UseGravity = false;
        var box = t.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.1f, 0.6f);
        box.IsTrigger = true;
        var bullet = t.AddComponent<Bullet>();
        bullet.rigidBody = body;
        return t;
    }

    /// <summary>A box straight ahead whose near face is <paramref name="distance"/> units from the eye.</summary>
    public SceneObject Target(string name, float distance, string tag = Tags.Untagged, float height = 0f)
    {
        var o = new SceneObject(name) { Tag = tag };
        // The box is 0.2 deep, so its centre lies 0.1 behind the near face: distance 8 puts the
        // centre at z = 8.1 and the face at 8.0.
        o.Transform.Position = Eye + new Vector3(0f, height, distance + 0.1f);
        o.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 0.2f);
        return o;
    }

    /// <summary>Runs frames until the next physics step has run (one frame at 60 per second runs 0 or 1 steps).</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            int guard = 0;
            // The guard ends the wait after five frames for each step, so a loop that never runs
            // physics cannot hang the test.
            do { Host.Frame(); } while (Host.Loop.LastFixedSteps == 0 && guard++ < 4);
        }
    }

    /// <summary>
    /// Templates are not counted, so a fresh range reads zero bullets although a bullet template
    /// exists.
    /// </summary>
    public int Count<T>() where T : class => SceneObject.FindObjectsOfType<T>().Count;

    public int Bullets => Count<Bullet>();

    /// <summary>Shots fired so far, from the ammunition spent (packs start at 5, the pack in use full).</summary>
    public int Shots => (int)MathF.Round((6f - (Player.ammoPacks + Player.currentAmmo)) / Gun.spends);

    public int Decals => Count<Decal>();

    public int Effects => Count<ParticleEmitter>();

    /// <summary>
    /// Clips are matched by reference, so pass this range's own MetalClip, StoneClip or ShotClip;
    /// an equal clip made elsewhere counts zero.
    /// </summary>
    public int Sounds(SoundClip clip) => SceneObject.FindObjectsOfType<SoundSource>().Count(s => ReferenceEquals(s.Clip, clip) && s.IsPlaying);
}

/// <summary>An alien that only records the hits it takes (its own steps switched off).</summary>
internal sealed class RecordingAlien : Alien
{
    public readonly List<(float Amount, RaycastHit Hit, ShootingController By)> Hits = new();

    /// <summary>
    /// The base method is not called, so a hit takes no health and the same alien can be shot any
    /// number of times.
    /// </summary>
    public override void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController) =>
        Hits.Add((amount, hitPoint, shootingController));
}

/// <summary>A shootable prop that records the hits it takes.</summary>
internal sealed class RecordingProp : ShootTrigger
{
    public readonly List<(float Amount, RaycastHit Hit, ShootingController By)> Hits = new();

    /// <summary>
    /// As with the alien, the base behaviour is replaced, so the prop stays as it was and only the
    /// list grows.
    /// </summary>
    public override void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController) =>
        Hits.Add((amount, hitPoint, shootingController));
}
