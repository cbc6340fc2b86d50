using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// What a grenade does where it goes off: every alien and egg whose body lies within the radius, with
/// nothing solid between it and the blast, takes the grenade's damage, full within
/// <see cref="Grenade.fullDamageRadius"/> and falling off evenly to nothing at the edge; a stun grenade
/// also holds each alien it reaches where it stands.
/// </summary>
public static class GrenadeBlast
{
    /// <summary>How far above its resting point the blast looks for walls, so the floor it lies on never shields an alien.</summary>
    public const float Lift = 0.25f;

    /// <summary>The share of <paramref name="power"/> the blast deals at <paramref name="distance"/> from its centre.</summary>
    public static float Falloff(float distance, float fullRadius, float radius)
    {
        if (!(radius > 0f) || distance > radius) return 0f;
        if (distance <= fullRadius) return 1f;
        return Math.Clamp(1f - (distance - fullRadius) / MathF.Max(1e-4f, radius - fullRadius), 0f, 1f);
    }

    /// <summary>
    /// Deals the blast at <paramref name="centre"/> and returns how many aliens and eggs it reached. The
    /// shooting controller (when given) is the parent of the hit effects, as for a shot.
    /// </summary>
    public static int Apply(Vector3 centre, float radius, float fullRadius, float power, float stunSeconds, ShootingController? thrower)
    {
        int reached = 0;
        var from = centre + new Vector3(0f, Lift, 0f);
        foreach (var alien in SceneObject.FindObjectsOfType<Alien>())
        {
            if (!alien.IsAlive() || !alien.SceneObject.ActiveInHierarchy || alien.health <= 0f) continue;
            var box = BodyOf(alien);
            var nearest = box.ClosestPoint(centre);
            float distance = Vector3.Distance(nearest, centre);
            if (distance > radius) continue;
            if (Shielded(from, box.Center)) continue;
            reached++;
            if (stunSeconds > 0f && alien is not AlienEgg) alien.Stun(stunSeconds);
            float damage = power * Falloff(distance, fullRadius, radius);
            if (damage <= 0f) continue;
            var toward = box.Center - centre;
            var normal = toward.LengthSquared() > 1e-8f ? Vector3.Normalize(-toward) : Vector3.UnitY;
            alien.TakeHealth(damage, new RaycastHit { Point = nearest, Normal = normal, Distance = distance }, thrower!);
        }
        return reached;
    }

    /// <summary>True when something solid stands between the blast and the middle of an alien's body.</summary>
    static bool Shielded(Vector3 from, Vector3 to)
    {
        var offset = to - from;
        float length = offset.Length();
        if (length < 1e-3f) return false;
        return Physics.Raycast(from, offset / length, out var hit, length, Layers.BlastMask) && hit.Distance < length - 0.05f;
    }

    /// <summary>The box of the alien's own collider (its body), or a point at its position.</summary>
    static Bounds BodyOf(Alien alien)
    {
        var c = alien.GetComponent<Collider>();
        return c != null && c.Enabled ? c.Bounds : new Bounds(alien.Transform.Position + new Vector3(0f, 0.5f, 0f), Vector3.Zero);
    }
}
