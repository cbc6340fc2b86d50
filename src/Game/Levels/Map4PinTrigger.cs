using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>The volume in front of the code-locked door: while the door is shut, walking in shows the keypad.</summary>
public class Map4PinTrigger : Behaviour
{
    public Map2Doors? doors;

    public Map4Pin? map4Pin;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (doors.IsAlive() && doors.IsOpened) return;
        if (map4Pin.IsAlive()) map4Pin.SceneObject.SetActive(true);
        else Log.Warning($"Map4PinTrigger on '{SceneObject.Path}' has no keypad to show.");
    }
}
