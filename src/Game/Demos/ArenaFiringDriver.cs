using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Demos;

/// <summary>
/// Turns the player's body and camera onto the middle of the nearest alien every frame, keeps the player
/// standing, and writes a log line for every alien that goes down, so a run shows the automatic fire.
/// </summary>
public sealed class ArenaFiringDriver : Behaviour
{
    [NonSerialized] RigidbodyFirstPersonController? _body;
    [NonSerialized] Transform? _eye;
    [NonSerialized] int _kills;

    protected override void Awake() => Alien.OnAlienDestroyed += Report;

    protected override void OnDestroy() => Alien.OnAlienDestroyed -= Report;

    protected override void Start()
    {
        _body = RigidbodyFirstPersonController.Instance;
        if (!_body.IsAlive())
        {
            Log.Error("ArenaFiringDriver: the scene has no player body; nothing to aim.");
            Enabled = false;
            return;
        }
        _body.Enabled = false; // the driver turns the view instead of the mouse or the look finger
        var rb = _body.GetComponent<RigidBody>();
        if (rb != null) rb.IsKinematic = true;
        _eye = _body.cam.IsAlive() ? _body.cam.Transform : null;
    }

    protected override void Update()
    {
        var player = PlayerController.Instance;
        if (player.IsAlive()) player.health = 100f;
        if (!_body.IsAlive() || _eye == null) return;

        var target = Nearest(_body.Transform.Position);
        if (target == null) return;
        var collider = target.GetComponent<Collider>();
        var point = collider.IsAlive() ? collider.Bounds.Center : target.Transform.Position;
        var flat = point - _body.Transform.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-4f) return;
        _body.Transform.Rotation = Mathf.LookRotation(flat);
        var rise = point.Y - _eye.Position.Y;
        _eye.LocalRotation = Mathf.Euler(-MathF.Atan2(rise, flat.Length()) * Mathf.Rad2Deg, 0f, 0f);
    }

    static Alien? Nearest(Vector3 from)
    {
        Alien? best = null;
        float bestDistance = float.MaxValue;
        foreach (var alien in SceneObject.FindObjectsOfType<Alien>())
        {
            float d = Vector3.DistanceSquared(alien.Transform.Position, from);
            if (d < bestDistance) { best = alien; bestDistance = d; }
        }
        return best;
    }

    void Report(Alien alien)
    {
        // Only aliens shot down count; the end of the scene destroys the rest.
        if (!IsActiveAndEnabled || alien.health > 0f) return;
        _kills++;
        Log.Info($"ArenaFiring: {alien.SceneObject.Name} down ({_kills} so far) at {Time.TimeSinceLevelLoad:0.00} s");
    }
}
