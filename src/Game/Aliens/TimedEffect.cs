using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Aliens;

/// <summary>
/// Makes an effect or sound copy remove itself: once its sound has stopped and its particle emitters are
/// finished, or after <see cref="lifetime"/> seconds when that is set. It can leave the object it was made
/// under (so debris does not follow the player around) and throws its debris pieces outwards when it starts.
/// </summary>
public sealed class TimedEffect : Behaviour
{
    /// <summary>Seconds until the copy removes itself; 0 means when its sound and particles are done.</summary>
    public float lifetime;

    /// <summary>Re-parents the copy to the scene root, keeping its world placement, as soon as it is made.</summary>
    public bool detach = true;

    /// <summary>Pieces thrown outwards and upwards when the effect starts.</summary>
    public RigidBody[] debris = [];

    /// <summary>How fast the debris flies off.</summary>
    public float debrisSpeed = 3f;

    [NonSerialized] readonly List<ParticleEmitter> _emitters = new();
    [NonSerialized] SoundSource? _sound;
    [NonSerialized] float _age;

    protected override void Awake()
    {
        if (detach && Transform.Parent != null) Transform.SetParent(null, true);
    }

    protected override void Start()
    {
        SceneObject.GetComponentsInChildren(true, _emitters);
        _sound = GetComponent<SoundSource>();
        var centre = Transform.Position;
        uint rng = (uint)(centre.X * 73856093f) ^ (uint)(centre.Z * 19349663f) ^ 0x9E3779B9u;
        for (int i = 0; i < debris.Length; i++)
        {
            var piece = debris[i];
            if (!piece.IsAlive()) continue;
            var outward = piece.Transform.Position - centre;
            outward.Y = 0f;
            if (outward.LengthSquared() < 1e-6f) outward = new Vector3(MathF.Cos(i * 2.4f), 0f, MathF.Sin(i * 2.4f));
            outward = Vector3.Normalize(outward);
            rng = rng * 1664525u + 1013904223u;
            float jitter = 0.7f + (rng >> 8) / 16777216f * 0.6f;
            piece.Velocity = (outward + Vector3.UnitY * 1.2f) * (debrisSpeed * jitter);
            piece.AngularVelocity = new Vector3(jitter * 9f, (jitter - 1f) * 14f, 6f - jitter * 5f);
        }
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (lifetime > 0f)
        {
            if (Time.Reached(_age, lifetime)) Destroy(SceneObject);
            return;
        }
        if (_sound.IsAlive() && _sound.IsPlaying) return;
        for (int i = 0; i < _emitters.Count; i++)
            if (_emitters[i].IsAlive() && _emitters[i].IsAlive) return;
        Destroy(SceneObject);
    }
}
