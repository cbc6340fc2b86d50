using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A health pack: walking into it while hurt gives back <see cref="amount"/> health (never above full), plays
/// its sound, says so on the message line and removes the pack. At full health it stays where it is, for
/// when it is needed.
/// </summary>
public class HealthPackPickup : Behaviour
{
    /// <summary>Full health.</summary>
    public const float FullHealth = 100f;

    public const string CollectedMessage = "Health Pack Collected";

    /// <summary>Health one pack gives back.</summary>
    public float amount = 40f;

    /// <summary>Played when the pack is taken.</summary>
    public SoundSource? pickupSound;

    [NonSerialized] bool _taken;
    [NonSerialized] Collider? _inside;

    protected override void OnTriggerEnter(Collider other) => TryTake(other);

    // A player who walks in at full health and is hurt while still standing in it takes it then.
    protected override void FixedUpdate()
    {
        if (_inside.IsAlive()) TryTake(_inside!);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other == _inside) _inside = null;
    }

    void TryTake(Collider other)
    {
        // The body's capsule can touch the volume twice in one step; the pack is taken once.
        if (_taken || !other.CompareTag(Tags.Player)) return;
        var player = PlayerController.Instance;
        if (!player.IsAlive() || player!.health <= 0f) return;
        if (player.health >= FullHealth)
        {
            _inside = other;
            return;
        }
        _taken = true;
        player.health = MathF.Min(FullHealth, player.health + amount);
        if (pickupSound.IsAlive()) pickupSound!.Play();
        var ui = GameUIManager.Instance;
        if (ui.IsAlive()) ui!.ShowInteractionInfoText(CollectedMessage, 2f);
        Destroy(SceneObject);
    }
}
