using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The explosive target at the bottom of the first level. The first shot sets it off in two waves;
/// a player standing in <see cref="zone"/> at that moment wins the mission two seconds later, anyone
/// else is killed by the blast half a second later.
/// </summary>
public class Map1Explosion : ShootTrigger
{
    /// <summary>Seconds from the first wave to the second.</summary>
    public const float SecondWaveDelay = 1f;

    public const float MissionCompleteDelay = 2f;

    public const float MissionFailedDelay = 0.5f;

    /// <summary>The first wave of effects, hidden until the target goes off.</summary>
    public SceneObject?[]? explosionParticles;

    /// <summary>The second wave.</summary>
    public SceneObject?[]? explosionParticles2;

    /// <summary>The explosion sound, played with each wave.</summary>
    public SoundSource? sound;

    /// <summary>The box the player must stand in when the target goes off.</summary>
    public BoxCollider? zone;

    public GameUIManager? _uiManager;

    /// <summary>The target has gone off; later hits do nothing.</summary>
    public bool missionComplete;

    public PlayerController? _playerController;

    public RigidbodyFirstPersonController? _player;

    // The outcome is given once per visit of the level, and a win only to a player still alive.
    [NonSerialized] bool _outcomeShown;

    protected override void Start()
    {
        _player = RigidbodyFirstPersonController.Instance;
        _playerController = PlayerController.Instance;
    }

    public override void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController)
    {
        base.TakeHealth(amount, hitPoint, shootingController);
        if (!_uiManager.IsAlive()) _uiManager = SceneObject.FindObjectOfType<GameUIManager>();
        if (missionComplete) return;
        missionComplete = true;

        SetAll(explosionParticles);
        if (sound.IsAlive()) sound.Play();
        Invoke(nameof(ShowParticlesPart2), SecondWaveDelay);

        if (PlayerInZone()) Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
        else Invoke(nameof(ShowMissionFailed), MissionFailedDelay);
    }

    bool PlayerInZone()
    {
        if (!_player.IsAlive() || !zone.IsAlive()) return false;
        return zone.Bounds.Contains(_player.Transform.Position);
    }

    public void ShowParticlesPart2()
    {
        SetAll(explosionParticles2);
        if (sound.IsAlive()) sound.Play();
    }

    public void ShowMissionComplete()
    {
        // A player brought down by an alien in the two seconds before does not win as well.
        if (_outcomeShown) return;
        if (_playerController.IsAlive() && _playerController.health <= 0f) return;
        if (!_uiManager.IsAlive()) return;
        _outcomeShown = true;
        _uiManager.ShowMissionComplete();
    }

    public void ShowMissionFailed()
    {
        if (_outcomeShown) return;
        _outcomeShown = true;
        if (_playerController.IsAlive())
        {
            _playerController.health = 0f;
            if (_playerController.damageAnimator.IsAlive()) _playerController.damageAnimator.Play("Damage");
            _playerController.RecordHit(Transform.Position, Transform, DeathCause.Blast);
        }
        // The push that throws the body over comes from the target towards the body: the player
        // controller's own object stays at the origin, so the body's position is the one that counts.
        Vector3 playerAt = _player.IsAlive() ? _player.Transform.Position
            : _playerController.IsAlive() ? _playerController.Transform.Position : Transform.Position;
        if (_uiManager.IsAlive()) _uiManager.ShowMissionFailed(playerAt - Transform.Position, DeathCause.Blast);
    }

    static void SetAll(SceneObject?[]? list)
    {
        if (list == null) return;
        foreach (var o in list)
            if (o.IsAlive()) o.SetActive(true);
    }
}
