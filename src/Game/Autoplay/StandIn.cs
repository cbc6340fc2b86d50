using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Walks into a volume (a trigger or any collider's box) and stands there: done once the body has been
/// in it for <see cref="seconds"/> and has come to rest, so when the floor carries it (an elevator, a
/// lift) the step lasts until the ride is over.
/// </summary>
public sealed class StandIn : RouteStep
{
    /// <summary>The object whose collider marks the volume.</summary>
    public SceneObject? volume;

    /// <summary>Seconds to stay at least once inside.</summary>
    public float seconds;

    /// <summary>Seconds without moving that count as at rest.</summary>
    public const float RestSeconds = 1f;

    /// <summary>Below this speed (units a second) the body counts as not moving.</summary>
    public const float RestSpeed = 0.05f;

    bool _entered;
    float _since, _still;
    Vector3 _last;

    public StandIn() { }

    public StandIn(SceneObject volume, float seconds = 0f)
    {
        this.volume = volume;
        this.seconds = seconds;
    }

    public override void Begin(AutoplayBot bot)
    {
        _entered = false;
        _since = _still = 0f;
    }

    public override bool Tick(AutoplayBot bot)
    {
        var feet = bot.Feet;
        if (!_entered)
        {
            if (!AutoplayBot.TryGetBounds(volume, out var box))
            {
                Log.Warning($"autoplay: {Describe()}: the volume is gone; moving on.");
                return true;
            }
            bool inside = feet.X > box.Min.X && feet.X < box.Max.X && feet.Z > box.Min.Z && feet.Z < box.Max.Z
                && bot.BodyCentre.Y > box.Min.Y - 1f && feet.Y < box.Max.Y;
            // Aim for the middle, so the whole body is in, even for a small volume.
            float radius = MathF.Max(0.2f, MathF.Min(box.Extents.X, box.Extents.Z) * 0.35f);
            bool centred = bot.WalkTowards(new Vector3(box.Center.X, feet.Y, box.Center.Z), radius);
            if (!inside || !centred) return false;
            _entered = true;
            _last = feet;
            return false;
        }
        // Inside: stand still and let the floor do the rest.
        float dt = Time.DeltaTime;
        _since += dt;
        _still = Vector3.Distance(feet, _last) < RestSpeed * dt ? _still + dt : 0f;
        _last = feet;
        return _since >= seconds && _still >= RestSeconds;
    }

    public override string Describe() => $"stand in {volume?.Name ?? "(no volume)"}" + (seconds > 0 ? FormattableString.Invariant($" for {seconds:0.##} s") : "");
}
