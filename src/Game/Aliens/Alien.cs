using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Aliens;

/// <summary>
/// An enemy creature. Each physics step it looks for the player along rays from its eye points, becomes
/// aware of the player, chases (straight or along the zones' patrol chains) and attacks at close reach;
/// shots lower its health, and at zero it breaks apart. Every alien announces its start and its end on
/// the class-wide <see cref="OnAlienInstantiated"/> and <see cref="OnAlienDestroyed"/> lists.
/// </summary>
public class Alien : Behaviour
{
    public float health = 100f;
    public float maxHealth = 100f;

    /// <summary>Full health on the hardest difficulty.</summary>
    public float defaultHealth = 100f;

    /// <summary>This kind's blow against the difficulty's: its damage is the difficulty table's times this.</summary>
    public float damageScale = 1f;

    /// <summary>The visual model; its animator plays "Idle" and "Move".</summary>
    public Transform? model;

    /// <summary>Eye points of the line of sight; absent or empty means the alien's own transform.</summary>
    public Transform[]? raycastOrigins;

    /// <summary>Walking speed in units per second.</summary>
    public float moveSpeed = 3f;

    public SoundSource? attackSoundPrefab;
    public SoundSource? hitAlientSound;
    public SoundSource? alienBreakSound;
    public SceneObject? particleAlienPrefab;
    public SceneObject? particleAlienBreakPrefab;
    public SoundSource? spottedSoundPrefab;
    public SoundSource? unspottedSoundPrefab;

    /// <summary>Template carrying an <see cref="AlienHealthBar"/>.</summary>
    public SceneObject? healthBarPrefab;

    /// <summary>Its local position is where the health bar sits under the alien.</summary>
    public SceneObject? healthBarSpot;

    /// <summary>Length of the sight rays and the distance beyond which the alien forgets the player.</summary>
    public float spottingRange = 25f;

    /// <summary>What the player calls this kind of alien ("crawler", "brute"): the mission-failed panel names it.</summary>
    public string kindName = "alien";

    protected internal AlienHealthBar? _alienHealthBar;
    protected internal SoundSource? _attackSound;
    protected internal SoundSource? _spottedSound;
    protected internal SoundSource? _unspottedSound;
    protected internal SceneObject? _player;
    protected internal PlayerController? _playerController;
    protected internal RigidBody? _rigidBody;
    protected internal Animator? _animator;

    /// <summary>An alien turns to face a target only when it lies at least this far off across (not straight above or below).</summary>
    const float MinFlatLook = 0.35f;

    /// <summary>Attack reach; fixed.</summary>
    protected internal float range = 1f;

    /// <summary>Health taken from the player per attack; set at start-up from the difficulty table and <see cref="damageScale"/>.</summary>
    protected internal float damage = 20f;

    /// <summary>Seconds accumulated towards the next attack.</summary>
    protected internal float _damageDelta = 1f;

    /// <summary>Seconds between attacks; fixed.</summary>
    protected internal float _damageTime = 1f;

    protected internal bool _spotted;
    protected internal bool _spottedFirstTime;
    AlienZonePoint? _currentPoint;

    // Seconds a stun grenade still holds the alien where it stands.
    [NonSerialized] float _stunLeft;

    // Height keeping over terrain: the alien's height above the terrain where it first stood on it.
    [NonSerialized] bool _hasGroundOffset;
    [NonSerialized] float _groundOffset;
    [NonSerialized] bool _announced;

    /// <summary>Aware of the player: chases while the player stays within <see cref="spottingRange"/>, with or without sight.</summary>
    public bool SpottedFirstTime
    {
        get => _spottedFirstTime;
        set => _spottedFirstTime = value;
    }

    /// <summary>The patrol point the alien walks to; absent while it heads for the player.</summary>
    public AlienZonePoint? CurrentPoint
    {
        get => _currentPoint.IsAlive() ? _currentPoint : null;
        set => _currentPoint = value;
    }

    /// <summary>A stun grenade holds the alien: it neither moves, looks nor attacks until the time has run out.</summary>
    public bool IsStunned => _stunLeft > 0f;

    /// <summary>Seconds of stun left (0 when free).</summary>
    public float StunLeft => _stunLeft;

    /// <summary>Holds the alien for <paramref name="seconds"/> of play (a longer stun already running is kept); paused time does not count.</summary>
    public void Stun(float seconds)
    {
        if (float.IsFinite(seconds) && seconds > _stunLeft) _stunLeft = seconds;
    }

    /// <summary>Raised with each alien at the end of its start-up.</summary>
    public static event Action<Alien>? OnAlienInstantiated
    {
        add => InstantiatedSlot.Value += value;
        remove => InstantiatedSlot.Value -= value;
    }
    static readonly StaticSlot<Action<Alien>?> InstantiatedSlot = new(null);

    /// <summary>Raised with each alien when its behaviour is destroyed.</summary>
    public static event Action<Alien>? OnAlienDestroyed
    {
        add => DestroyedSlot.Value += value;
        remove => DestroyedSlot.Value -= value;
    }
    static readonly StaticSlot<Action<Alien>?> DestroyedSlot = new(null);

    protected override void Start()
    {
        var body = RigidbodyFirstPersonController.Instance;
        _player = body.IsAlive() ? body.SceneObject : null;
        _playerController = SceneObject.FindObjectOfType<PlayerController>();
        _rigidBody = GetComponent<RigidBody>();

        if (raycastOrigins == null || raycastOrigins.Length == 0) raycastOrigins = [Transform];

        _animator = model.IsAlive() ? model.SceneObject.GetComponent<Animator>() : null;

        if (spottedSoundPrefab.IsAlive()) _spottedSound = CopyAtZero(spottedSoundPrefab);
        if (unspottedSoundPrefab.IsAlive()) _unspottedSound = CopyAtZero(unspottedSoundPrefab);

        if (healthBarPrefab.IsAlive())
        {
            var bar = Instantiate(healthBarPrefab);
            _alienHealthBar = bar.GetComponent<AlienHealthBar>();
            bar.Transform.SetParent(Transform, true);
            if (healthBarSpot.IsAlive()) bar.Transform.LocalPosition = healthBarSpot.Transform.LocalPosition;
            if (_alienHealthBar == null) Log.Warning($"Alien '{SceneObject.Path}': its health bar template has no AlienHealthBar.");
        }

        var row = DifficultyTable.For(RunChoices.CurrentDifficulty);
        maxHealth = defaultHealth * row.AlienHealthFactor;
        damage = row.AlienDamage * damageScale;

        health = maxHealth;
        _alienHealthBar?.Setup(maxHealth);

        if (attackSoundPrefab.IsAlive()) _attackSound = Instantiate(attackSoundPrefab, Transform);

        _damageDelta = _damageTime;

        _announced = true;
        Raise(InstantiatedSlot.Value, this, nameof(OnAlienInstantiated));
    }

    // The animator's own speed (each alien moves at its own pace) while a stun holds its pose, to give
    // back when the stun ends; below zero while free.
    [NonSerialized] float _speedBeforeStun = -1f;

    /// <summary>While a stun holds the alien, its body holds its pose, as its logic holds its step.</summary>
    protected override void Update()
    {
        var animator = _animator;
        if (animator == null) return;
        bool held = IsStunned;
        if (held && _speedBeforeStun < 0f)
        {
            _speedBeforeStun = animator.Speed;
            animator.Speed = 0f;
        }
        else if (!held && _speedBeforeStun >= 0f)
        {
            animator.Speed = _speedBeforeStun;
            _speedBeforeStun = -1f;
        }
    }

    protected override void FixedUpdate()
    {
        if (_stunLeft > 0f)
        {
            // Stunned: it stands where it is, sees nothing and strikes nothing until the stun runs out
            // (paused time does not count: the alien's step holds with the game).
            _stunLeft = MathF.Max(0f, _stunLeft - Time.FixedDeltaTime);
            if (_alienHealthBar.IsAlive()) _alienHealthBar.SetValue(health);
            return;
        }

        var player = _player;
        if (!player.IsAlive())
        {
            // No player body in this scene: stand still.
            _animator?.SetState("Idle");
            if (_alienHealthBar.IsAlive()) _alienHealthBar.SetValue(health);
            return;
        }

        var pc = _playerController;
        if (pc.IsAlive() && pc.health <= 0f)
        {
            StandDown();
            return;
        }

        var playerPos = player.Transform.Position;

        bool sight = false;
        var eyes = raycastOrigins!;
        for (int i = 0; i < eyes.Length; i++)
        {
            var eye = eyes[i];
            if (!eye.IsAlive()) continue;
            var from = eye.Position;
            var offset = playerPos - from;
            float length = offset.Length();
            var dir = length <= 0.00001f ? Vector3.Zero : offset / length;
            if (Physics.Raycast(from, dir, out var hit, spottingRange, Layers.AlienRayMask) && hit.Collider!.SceneObject.CompareTag(Tags.Player))
            {
                SpottedFirstTime = true;
                sight = true;
                break;
            }
        }

        var position = Transform.Position;
        float d = Vector3.Distance(position, playerPos);
        string state;
        if (d > spottingRange)
        {
            SpottedFirstTime = false;
            state = "Idle";
        }
        else if (!SpottedFirstTime)
        {
            state = "Idle";
        }
        else
        {
            var target = ChooseTarget(position, playerPos);
            MoveTowards(position, target);
            state = "Move";
        }

        _animator?.SetState(state);

        if (sight)
        {
            if (!_spotted && SpottedFirstTime)
            {
                if (_spottedSound.IsAlive()) _spottedSound.Play();
                _spotted = true;
            }
            Attack(position, playerPos);
        }
        else if (_spotted)
        {
            if (_unspottedSound.IsAlive()) _unspottedSound.Play();
            _spotted = false;
        }

        if (_alienHealthBar.IsAlive()) _alienHealthBar.SetValue(health);
    }

    /// <summary>Lowers the health by <paramref name="amount"/> and shows the hit; at zero the alien breaks apart.</summary>
    public virtual void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController)
    {
        health -= amount;
        var parent = shootingController.IsAlive() ? shootingController.Transform : null;

        if (particleAlienPrefab.IsAlive())
        {
            var cam = Camera.Main;
            var facing = cam.IsAlive() ? Mathf.LookRotation(-cam.Transform.Forward, cam.Transform.Up) : Quaternion.Identity;
            var effect = Instantiate(particleAlienPrefab, hitPoint.Point, facing, parent);
            effect.SetActive(true);
        }

        PlayCopy(hitAlientSound, parent, hitPoint.Point);

        if (health <= 0f)
        {
            health = 0f;
            PlayCopy(alienBreakSound, parent, hitPoint.Point);
            if (particleAlienBreakPrefab.IsAlive())
            {
                var effect = Instantiate(particleAlienBreakPrefab, hitPoint.Point, Quaternion.Identity, parent);
                effect.SetActive(true);
            }
            DestroyAlien();
        }
    }

    /// <summary>Removes the alien's scene object.</summary>
    public virtual void DestroyAlien() => Destroy(SceneObject);

    /// <summary>Plays the mission-failed voice of the scene's interface (for animation events).</summary>
    public void PlayMissionFailedVoice()
    {
        var ui = GameUIManager.Instance;
        if (ui.IsAlive() && ui.soundMissionFailed.IsAlive()) ui.soundMissionFailed.Play();
    }

    protected override void OnDestroy()
    {
        // Only an alien that announced its start announces its end, so counts never go below zero.
        if (!_announced) return;
        _announced = false;
        Raise(DestroyedSlot.Value, this, nameof(OnAlienDestroyed));
    }

    Vector3 ChooseTarget(Vector3 position, Vector3 playerPos)
    {
        var point = CurrentPoint;
        if (point == null)
        {
            var handed = AlienZone.GetAnyNavigationPoint(this);
            if (handed.IsAlive())
            {
                CurrentPoint = handed;
                return handed.Transform.Position;
            }
            CurrentPoint = null;
            return playerPos;
        }
        if (AlienZone.PlayerIsInSameZone(this))
        {
            CurrentPoint = null;
            return playerPos;
        }
        var target = point.Transform.Position;
        if (Vector3.Distance(position, target) < 1f)
        {
            CurrentPoint = point.nextPoint;
            if (CurrentPoint == null) return playerPos;
        }
        return target;
    }

    void MoveTowards(Vector3 position, Vector3 target)
    {
        float speed = CurrentPoint != null ? moveSpeed * 2f : moveSpeed;
        var flat = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
        float flatLength = flat.Length();
        var dir = flatLength <= 0.00001f ? Vector3.Zero : flat / flatLength;
        var next = position + dir * (speed * Time.FixedDeltaTime);
        next.Y = HeightAt(position);

        if (_rigidBody.IsAlive()) _rigidBody.MovePosition(next);
        else Transform.Position = next;

        // It turns to face the target, tilting towards a higher or lower one; a target almost straight
        // above or below (the player standing over it) leaves its facing as it was, so it does not keel
        // over onto its side and back every step.
        var look = target - position;
        if (look.X * look.X + look.Z * look.Z > MinFlatLook * MinFlatLook) Transform.Forward = look;
    }

    /// <summary>
    /// The height to keep: the terrain under the alien plus the alien's height above the terrain where it first
    /// stood on it. Over terrain at height 0 (and anywhere without terrain under it) the height does not change.
    /// </summary>
    float HeightAt(Vector3 position)
    {
        var from = position + Vector3.UnitY;
        if (!Physics.Raycast(from, -Vector3.UnitY, out var hit, spottingRange, Layers.AlienRayMask)) return position.Y;
        if (!hit.Collider!.SceneObject.CompareTag(Tags.Terrain)) return position.Y;
        if (!_hasGroundOffset)
        {
            _hasGroundOffset = true;
            _groundOffset = position.Y - hit.Point.Y;
        }
        return hit.Point.Y + _groundOffset;
    }

    void Attack(Vector3 position, Vector3 playerPos)
    {
        var pc = _playerController;
        if (!pc.IsAlive()) return;
        float dx = playerPos.X - position.X, dz = playerPos.Z - position.Z;
        bool inReach = MathF.Sqrt(dx * dx + dz * dz) < range && MathF.Abs(playerPos.Y - position.Y) < 2f * range;
        if (!inReach) return;

        _damageDelta += Time.FixedDeltaTime;
        if (!Time.Reached(_damageDelta, _damageTime)) return;

        pc.health -= damage;
        pc.damageAnimator?.SetState("Damage");
        string cause = DeathCause.Alien(kindName);
        pc.RecordHit(position, Transform, cause);
        if (_attackSound.IsAlive()) _attackSound.Play();
        if (pc.health <= 0f)
        {
            pc.health = 0f;
            var ui = GameUIManager.Instance;
            if (ui.IsAlive()) ui.ShowMissionFailed(playerPos - position, cause);
            // The mission-failed panel holds the game from the next step: the alien stands down now.
            StandDown();
        }
        _damageDelta = 0f;
    }

    /// <summary>The player is dead: the alien idles, its idle sound playing softly.</summary>
    void StandDown()
    {
        _animator?.SetState("Idle");
        var idle = _unspottedSound;
        if (idle.IsAlive())
        {
            if (!idle.IsPlaying) idle.Play();
            idle.Volume = 0.25f;
        }
    }

    SoundSource CopyAtZero(SoundSource template)
    {
        var copy = Instantiate(template, Transform);
        copy.Transform.LocalPosition = Vector3.Zero;
        return copy;
    }

    /// <summary>A copy of a sound template under the shooting controller, at its position (or at the hit without one), played.</summary>
    static void PlayCopy(SoundSource? template, Transform? parent, Vector3 fallback)
    {
        if (!template.IsAlive()) return;
        var copy = Instantiate(template, parent);
        copy.Transform.Position = parent != null ? parent.Position : fallback;
        copy.SceneObject.SetActive(true);
        copy.Play();
    }

    static void Raise(Action<Alien>? handlers, Alien alien, string name)
    {
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Alien>)d)(alien); }
            catch (Exception e) { Log.Error($"Alien.{name}: a subscriber failed ({e.GetType().Name}: {e.Message})."); }
        }
    }
}
