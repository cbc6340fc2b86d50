using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>A red crystal of the fifth level: the player walking into it takes it.</summary>
public class CrystalPickup : Behaviour
{
    public SoundSource? pickupSound;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        // The sound is expected off the crystal's own object (or a template copy), as it outlives it.
        if (pickupSound.IsAlive()) pickupSound.Play();
        var mission = SceneObject.FindObjectOfType<Map5Computer>();
        if (mission.IsAlive()) mission.OnCrystalPickedUp();
        Destroy(SceneObject);
    }
}
