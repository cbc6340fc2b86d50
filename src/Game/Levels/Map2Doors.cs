using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A door that a script opens (a key-locked door, or the code-locked door of the space platform);
/// unlike <see cref="Doors"/> it never looks at aliens or the player's distance.
/// </summary>
public class Map2Doors : Behaviour
{
    /// <summary>The door has been opened.</summary>
    public bool IsOpened { get; set; }

    /// <summary>The door's animator, with the state "Open".</summary>
    public Animator? animator;

    /// <summary>The opening sound.</summary>
    public SoundSource? sound;

    /// <summary>Opens the door.</summary>
    public void Open()
    {
        IsOpened = true;
        if (animator.IsAlive()) animator.SetState(Doors.OpenState);
        else Log.Warning($"Map2Doors on '{SceneObject.Path}' has no animator; it opens without moving.");
        if (sound.IsAlive()) sound.Play();
    }
}
