using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// The desktop cursor of the player's body while the game is paused. The body stops with the world, so
/// behind a panel it neither walks nor turns, but the cursor must still be freed for the panel's buttons
/// and taken back when the last panel closes; while the game runs, the body's own look does this.
/// </summary>
// Runs while the game is paused: that is all it is for.
[RunsWhilePaused]
public class BodyCursor : Behaviour
{
    [NonSerialized] RigidbodyFirstPersonController? _body;

    protected override void Awake() => _body = GetComponent<RigidbodyFirstPersonController>();

    protected override void Update()
    {
        if (!GamePause.IsPaused || !_body.IsAlive() || !_body!.IsActiveAndEnabled) return;
        if (_body.mouseLook.lockCursor) _body.mouseLook.InternalLockUpdate();
    }
}
