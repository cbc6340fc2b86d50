using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Economy;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// A weapon model held in hand: its firing parameters (read by the shooting controller) and its
/// recoil. Every shot shakes the model around its rest pose with a linearly decaying intensity and
/// spins an optional rotating part (a barrel cluster) down for 0.3 seconds.
/// </summary>
public class Weapon : Behaviour
{
    /// <summary>Seconds a shot keeps the rotating part spinning.</summary>
    internal const float SpinTime = 0.3f;

    /// <summary>Degrees a frame the rotating part turns per second of spin left.</summary>
    internal const float SpinDegreesPerSecondLeft = 20f;

    /// <summary>Share of the shake intensity that jitters each rotation component.</summary>
    internal const float RotationJitter = 0.2f;

    /// <summary>The run's random stream of the shake, so a recorded visit shakes alike when it plays back.</summary>
    public const string ShakeSeedName = "weapon shake";

    static RandomStream Jitter => Seeds.Stream(ShakeSeedName);

    /// <summary>The muzzle, where bullets start.</summary>
    public Transform? bulletSpawnPoint;

    /// <summary>Fraction of an ammunition pack spent per shot.</summary>
    public float spends = 0.033f;

    /// <summary>Damage per hit.</summary>
    public float power = 8f;

    /// <summary>Shake intensity a shot gives.</summary>
    public float recoil = 0.05f;

    /// <summary>Shake decay per second a shot gives.</summary>
    public float shakeDecay = 0.002f;

    /// <summary>In the advanced control mode the weapon fires once per press.</summary>
    public bool oneShotMode;

    /// <summary>A one-shot weapon has fired during the current press.</summary>
    public bool OneShotExecuted { get; set; }

    /// <summary>Seconds between two shots while the trigger is held.</summary>
    public float fireRate = 0.1f;

    /// <summary>The model's local position at creation (rest pose).</summary>
    [NonSerialized] internal Vector3 originPosition;

    /// <summary>The model's local rotation at creation.</summary>
    [NonSerialized] internal Quaternion originRotation = Quaternion.Identity;

    /// <summary>Current decay of the shake, per second.</summary>
    [NonSerialized] internal float shake_decay;

    /// <summary>Current shake intensity; no shake when zero or below.</summary>
    [NonSerialized] internal float shake_intensity;

    /// <summary>Seconds of barrel spin left.</summary>
    [NonSerialized] internal float rotateDelta;

    /// <summary>The model has a rotating part.</summary>
    public bool rotate;

    /// <summary>The rotating part, turned about its own x axis.</summary>
    public SceneObject? rotatingPart;

    /// <summary>A grenade's flying copy, thrown by the grenade thrower (carries a <see cref="Grenade"/>); none for a gun.</summary>
    public SceneObject? throwPrefab;

    /// <summary>Throws a full load holds: one a throw, each throw spending <see cref="spends"/> of the load (0.25: four).</summary>
    public int ThrowsPerLoad => spends > 0f && float.IsFinite(spends) ? Math.Max(1, (int)MathF.Round(1f / spends)) : 1;

    /// <summary>The catalogue entry this copy was made from.</summary>
    public WeaponInfo? WeaponInfo { get; set; }

    /// <summary>The animator on the weapon's object, with the firing state "Gun"; none when the model has no animator.</summary>
    public Animator? Animator { get; private set; }

    protected override void Awake()
    {
        originPosition = Transform.LocalPosition;
        originRotation = Transform.LocalRotation;
        Animator = GetComponent<Animator>();
    }

    /// <summary>Starts the recoil shake at full intensity and the barrel spin; called for every shot.</summary>
    public void Shake()
    {
        shake_intensity = recoil;
        shake_decay = shakeDecay;
        rotateDelta = SpinTime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        var t = Transform;
        if (shake_intensity > 0f)
        {
            float s = shake_intensity;
            t.LocalPosition = originPosition + InsideUnitSphere() * s;
            var q = new Quaternion(
                originRotation.X + RotationJitter * Range(s),
                originRotation.Y + RotationJitter * Range(s),
                originRotation.Z + RotationJitter * Range(s),
                originRotation.W + RotationJitter * Range(s));
            t.LocalRotation = Quaternion.Normalize(q);
            shake_intensity -= shake_decay * dt;
        }
        else
        {
            t.LocalPosition = originPosition;
            t.LocalRotation = originRotation;
        }

        if (rotate && rotateDelta > 0f)
        {
            rotateDelta -= dt;
            // The last frame of the spin can leave a sliver below zero; it must not turn the barrel back.
            var part = rotatingPart;
            if (part.IsAlive() && rotateDelta > 0f) part.Transform.Rotate(new Vector3(rotateDelta * SpinDegreesPerSecondLeft, 0f, 0f));
        }
    }

    /// <summary>A uniform draw from [-extent, extent].</summary>
    static float Range(float extent) => Jitter.Range(extent);

    static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(1f), Range(1f), Range(1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
