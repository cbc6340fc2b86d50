using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Aliens;

/// <summary>
/// A box-shaped navigation zone with entry points. A zone that holds the player hands a chasing
/// alien outside it the nearest entry point, and the alien walks the patrol chain from there.
/// Every zone registers itself in <see cref="AlienZones"/> so the per-step queries walk that list
/// and allocate nothing.
/// </summary>
public class AlienZone : Behaviour
{
    /// <summary>Nearer entry points than this to the alien are never handed out, except the first one as the fallback.</summary>
    const float MinimumPointDistance = 1.0f;

    /// <summary>The player's body; taken from its published instance on creation (whatever was set).</summary>
    public RigidbodyFirstPersonController? player;

    /// <summary>The zone's extent: the world bounding box of this collider, read afresh at every test.</summary>
    public BoxCollider? zone;

    /// <summary>The zone's entry points, at least one; the first is the fallback whatever its distance.</summary>
    public AlienZonePoint[] points = [];

    /// <summary>Every zone that exists, in the order they were created.</summary>
    public static List<AlienZone> AlienZones => ZonesSlot.Value;
    static readonly StaticSlot<List<AlienZone>> ZonesSlot = StaticSlot<List<AlienZone>>.Fresh(() => new List<AlienZone>());

    [NonSerialized] bool _reportedNoZone;

    protected override void Awake()
    {
        player = RigidbodyFirstPersonController.Instance;
        AlienZones.Add(this);
    }

    protected override void OnDestroy() => AlienZones.Remove(this);

    /// <summary>The entry point this zone hands the alien, or none (the alien is inside, or the player is not).</summary>
    public AlienZonePoint? GetNavigationPoint(Alien alien) =>
        alien.IsAlive() ? GetNavigationPoint(alien.Transform.Position) : null;

    /// <summary>The first zone's answer, in creation order, that hands the alien a point; none when no zone does.</summary>
    public static AlienZonePoint? GetAnyNavigationPoint(Alien alien) =>
        alien.IsAlive() ? GetAnyNavigationPoint(alien.Transform.Position) : null;

    /// <summary>
    /// False only when the player is inside at least one zone and none of the zones that hold the
    /// player also holds the alien; true otherwise (also when no zone exists).
    /// </summary>
    public static bool PlayerIsInSameZone(Alien alien) =>
        !alien.IsAlive() || PlayerIsInSameZone(alien.Transform.Position);

    internal AlienZonePoint? GetNavigationPoint(Vector3 alienPosition)
    {
        if (!TryGetBounds(out var bounds)) return null;
        if (bounds.Contains(alienPosition)) return null;
        if (!TryGetPlayerPosition(out var playerPosition) || !bounds.Contains(playerPosition)) return null;

        var list = points;
        if (list == null) return null;
        AlienZonePoint? candidate = null;
        float best = 0f;
        for (int i = 0; i < list.Length; i++)
        {
            var point = list[i];
            if (!point.IsAlive()) continue; // a destroyed point counts as absent
            float d = Vector3.Distance(point.Transform.Position, alienPosition);
            if (candidate == null)
            {
                // The first point is only the fallback: when it is too near it sets no distance to beat.
                candidate = point;
                best = d >= MinimumPointDistance ? d : float.PositiveInfinity;
            }
            else if (d < best && d >= MinimumPointDistance)
            {
                candidate = point;
                best = d;
            }
        }
        return candidate;
    }

    internal static AlienZonePoint? GetAnyNavigationPoint(Vector3 alienPosition)
    {
        var zones = AlienZones;
        for (int i = 0; i < zones.Count; i++)
        {
            var point = zones[i].GetNavigationPoint(alienPosition);
            if (point != null) return point;
        }
        return null;
    }

    internal static bool PlayerIsInSameZone(Vector3 alienPosition)
    {
        var zones = AlienZones;
        bool playerInAnyZone = false;
        for (int i = 0; i < zones.Count; i++)
        {
            var z = zones[i];
            if (!z.TryGetBounds(out var bounds)) continue;
            if (!z.TryGetPlayerPosition(out var playerPosition) || !bounds.Contains(playerPosition)) continue;
            playerInAnyZone = true;
            if (bounds.Contains(alienPosition)) return true;
        }
        return !playerInAnyZone;
    }

    bool TryGetBounds(out Bounds bounds)
    {
        var box = zone;
        if (box.IsAlive())
        {
            bounds = box.Bounds;
            return true;
        }
        if (!_reportedNoZone)
        {
            _reportedNoZone = true;
            Log.Warning($"AlienZone on '{SceneObject.Path}' has no zone collider; it holds nothing and hands out no point.");
        }
        bounds = default;
        return false;
    }

    bool TryGetPlayerPosition(out Vector3 position)
    {
        var body = player;
        if (!body.IsAlive())
        {
            // The body may publish itself after this zone was created (or come back with a reloaded player).
            body = RigidbodyFirstPersonController.Instance;
            if (body.IsAlive()) player = body;
        }
        if (body.IsAlive())
        {
            position = body.Transform.Position;
            return true;
        }
        position = default;
        return false;
    }
}
