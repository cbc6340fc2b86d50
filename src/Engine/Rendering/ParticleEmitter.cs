using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Emits particles from its object's position: a burst when it starts, a stream at a rate while it
/// plays, each with a lifetime, a velocity in a cone around the object's forward, gravity, and a colour
/// and size that change over its life. A finished emitter can destroy its object. Particles move
/// with the engine clock, so game logic sees the same counts headless.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>The run's random stream each emitter takes its own seed from, so effects play back alike.</summary>
    public const string SeedName = "particles";

    [NonSerialized] internal int _listSlot = -1;

    [NonSerialized] Particle[] _particles = [];
    [NonSerialized] int _count;
    [NonSerialized] float _emitDebt;
    [NonSerialized] float _time;
    [NonSerialized] bool _playing;
    [NonSerialized] uint _rng = 0x9E3779B9u;
    [NonSerialized] bool _finishedDestroyQueued;

    /// <summary>Most particles alive at once.</summary>
    public int MaxParticles { get; set; } = 200;

    /// <summary>Particles emitted at once when it starts playing.</summary>
    public int Burst { get; set; }

    /// <summary>Particles a second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Seconds of emission; with <see cref="Loop"/> it starts again.</summary>
    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Destroy the object once it stopped emitting and its last particle died.</summary>
    public bool DestroyWhenFinished { get; set; }

    public float Lifetime { get; set; } = 1f;

    /// <summary>Each particle's lifetime varies by up to this fraction.</summary>
    public float LifetimeRandomness { get; set; } = 0.2f;

    public float Speed { get; set; } = 2f;

    public float SpeedRandomness { get; set; } = 0.3f;

    /// <summary>Half-angle of the emission cone around the object's forward, in degrees (180 for all directions).</summary>
    public float Spread { get; set; } = 15f;

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = new(1, 1, 1, 0);

    public float StartSize { get; set; } = 0.2f;

    public float EndSize { get; set; } = 0.05f;

    /// <summary>The particle picture; null draws a soft round glow.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Adds light instead of covering (sparks, fire); off for smoke and dust.</summary>
    public bool Additive { get; set; } = true;

    public bool IsPlaying => _playing;

    public int ParticleCount => _count;

    /// <summary>Playing or still has live particles.</summary>
    public bool IsAlive => _playing || _count > 0;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Colour at a point of a particle's life (0 birth, 1 death).</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    public float SizeAt(float life01) => StartSize + (EndSize - StartSize) * Math.Clamp(life01, 0f, 1f);

    /// <summary>Starts (or restarts) emission: the burst, then the stream.</summary>
    public void Play()
    {
        EnsureCapacity();
        _playing = true;
        _time = 0;
        _emitDebt = 0;
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => _playing = false;

    /// <summary>Stops and removes every particle.</summary>
    public void Clear()
    {
        _playing = false;
        _count = 0;
    }

    /// <summary>Emits particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        EnsureCapacity();
        if (_owner == null) return;
        var t = Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        float spread = Math.Clamp(Spread, 0f, 180f) * Mathf.Deg2Rad;
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            // A direction in the cone around +Z: uniform over the spherical cap.
            float cosMax = MathF.Cos(spread);
            float z = 1f - Next01() * (1f - cosMax);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            float phi = Next01() * MathF.Tau;
            var dir = Vector3.Transform(new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z), rot);
            float speed = Speed * (1f + (Next01() * 2f - 1f) * SpeedRandomness);
            float life = MathF.Max(0.01f, Lifetime * (1f + (Next01() * 2f - 1f) * LifetimeRandomness));
            _particles[_count++] = new Particle { Position = pos, Velocity = dir * speed, Age = 0, Lifetime = life };
        }
    }

    /// <summary>Moves the particles on by <paramref name="dt"/> seconds; called by the engine each frame.</summary>
    internal void Step(float dt)
    {
        if (dt <= 0) return;
        var g = Gravity;
        float keep = Drag > 0 ? MathF.Max(0f, 1f - Drag * dt) : 1f;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            i++;
        }
        if (_playing)
        {
            _time += dt;
            float emitTime = dt;
            if (_time >= Duration && !Loop)
            {
                emitTime -= _time - Duration;
                _playing = false;
            }
            else if (_time >= Duration && Loop)
            {
                _time -= MathF.Max(1e-4f, Duration);
            }
            _emitDebt += MathF.Max(0, Rate) * MathF.Max(0, emitTime);
            int n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
        }
        if (!_playing && _count == 0 && DestroyWhenFinished && !_finishedDestroyQueued && _owner != null)
        {
            _finishedDestroyQueued = true;
            SceneObject.Destroy(SceneObject);
        }
    }

    void EnsureCapacity()
    {
        int max = Math.Clamp(MaxParticles, 1, 100_000);
        if (_particles.Length != max)
        {
            var next = new Particle[max];
            int keep = Math.Min(_count, max);
            Array.Copy(_particles, next, keep);
            _particles = next;
            _count = keep;
        }
    }

    float Next01()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng & 0xFFFFFF) / 16777216f;
    }

    protected override void Awake()
    {
        _rng = Seeds.Stream(SeedName).NextUInt() | 1u;
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        RenderRegistry.Emitters.Add(this);
        if (PlayOnAwake && !_playing && _count == 0) Play();
    }

    protected override void OnDisable() => RenderRegistry.Emitters.Remove(this);
}
