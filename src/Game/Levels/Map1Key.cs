using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>The key of the first level: the player walking into it carries it to the computer.</summary>
public class Map1Key : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        var computer = SceneObject.FindObjectOfType<Map1Computer>();
        if (computer != null) computer.OnKeyCollected();
        else Log.Warning($"Map1Key on '{SceneObject.Path}': the level has no Map1Computer to take the key to.");
        SceneObject.SetActive(false);
    }
}
