using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>An ammunition pack: walking into it fills the magazine, adds two spare packs, fills up the grenades and removes the pack.</summary>
public class AmmoPackPickup : Behaviour
{
    /// <summary>Spare packs one pickup adds.</summary>
    public const float PacksPerPickup = 2f;

    public const string CollectedMessage = "Ammo Pack Collected";

    /// <summary>Played when the pack is taken.</summary>
    public SoundSource? pickupSound;

    [NonSerialized] bool _taken;

    protected override void OnTriggerEnter(Collider other)
    {
        // The body's capsule can touch the volume twice in one step; the pack is taken once.
        if (_taken || !other.CompareTag(Tags.Player)) return;
        _taken = true;
        if (pickupSound.IsAlive()) pickupSound.Play();
        var player = SceneObject.FindObjectOfType<PlayerController>();
        if (player != null)
        {
            player.currentAmmo = 1f;
            player.ammoPacks += PacksPerPickup;
            // The grenades come back up to a full load of the grenade in hand.
            player.grenades = Math.Max(player.grenades, Combat.GrenadeThrower.FullLoad());
        }
        var ui = SceneObject.FindObjectOfType<GameUIManager>();
        if (ui != null) ui.ShowInteractionInfoText(CollectedMessage, 2f);
        Destroy(SceneObject);
    }
}
