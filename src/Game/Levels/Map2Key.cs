using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>A key lying in the second level: walking into it unlocks its door's trigger.</summary>
public class Map2Key : Behaviour
{
    public const float CollectMessageSeconds = 1.5f;

    /// <summary>The door trigger this key unlocks.</summary>
    public Map2DoorTrigger? doorTrigger;

    public SoundSource? keyCollectedSound;

    /// <summary>Shown when the key is taken.</summary>
    public string? collectMessage;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (doorTrigger.IsAlive()) doorTrigger.HasKey = true;
        else Log.Warning($"Map2Key on '{SceneObject.Path}' unlocks no door trigger.");
        // The sound may sit on the key itself: it keeps playing while the key's object is hidden.
        if (keyCollectedSound.IsAlive()) keyCollectedSound.Play();
        SceneObject.SetActive(false);
        InfoLine.Show(collectMessage, CollectMessageSeconds);
    }
}
