using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>The volume in front of a key-locked door: with the key the door opens, without it the player is told.</summary>
public class Map2DoorTrigger : Behaviour
{
    public const float NoKeyMessageSeconds = 2f;

    /// <summary>The key for this door has been collected.</summary>
    public bool HasKey { get; set; }

    public SoundSource? NoKeySound;

    /// <summary>The door this volume opens.</summary>
    public Map2Doors? Map2Doors;

    /// <summary>Shown when the player arrives without the key.</summary>
    public string? noKeyMessage;

    /// <summary>Hidden when the door opens (a lock light, a barrier); optional.</summary>
    public SceneObject? hideOnOpen;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (!HasKey)
        {
            if (NoKeySound.IsAlive()) NoKeySound.Play();
            InfoLine.Show(noKeyMessage, NoKeyMessageSeconds);
            return;
        }
        if (!Map2Doors.IsAlive())
        {
            Log.Warning($"Map2DoorTrigger on '{SceneObject.Path}' has no door to open.");
            return;
        }
        if (Map2Doors.IsOpened) return;
        if (hideOnOpen.IsAlive()) hideOnOpen.SetActive(false);
        Map2Doors.Open();
    }
}
