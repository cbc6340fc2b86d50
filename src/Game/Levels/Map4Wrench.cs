using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>The wrench of the fourth level: walking into it lets the player repair the crane switch.</summary>
public class Map4Wrench : Behaviour
{
    public const float CollectMessageSeconds = 1.5f;

    public Map4CraneSwitch? craneSwitch;

    public SoundSource? keyCollectedSound;

    public string collectMessage = "Wrench Collected";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (craneSwitch.IsAlive()) craneSwitch.HasKey = true;
        else Log.Warning($"Map4Wrench on '{SceneObject.Path}' belongs to no crane switch.");
        if (keyCollectedSound.IsAlive()) keyCollectedSound.Play();
        SceneObject.SetActive(false);
        InfoLine.Show(collectMessage, CollectMessageSeconds);
    }
}
