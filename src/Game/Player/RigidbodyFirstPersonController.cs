using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>The player's first-person body. Its movement and look come with the player work; it publishes itself on creation.</summary>
public class RigidbodyFirstPersonController : Behaviour
{
    /// <summary>The body of the running level; a destroyed one counts as absent.</summary>
    public static RigidbodyFirstPersonController? Instance;

    protected override void Awake() => Instance = this;
}
