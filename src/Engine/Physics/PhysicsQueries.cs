/*
 * Turns scene queries into searches of the physics world's dynamic tree and maps the shape found
 * back to its owning collider. Each query checks its input, stores the layer mask and the resolved
 * trigger choice in fields, then searches. The two casts hand the tree cached filters that read
 * those fields, while the capsule check gathers candidates by bounding box and applies the same
 * test itself before an exact overlap test. Because those fields and the candidate list are
 * shared, one query must finish before another starts on the same instance.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Nestbreaker.Engine;

/// <summary>
/// Ray casts and sphere casts against the simulation's shapes, filtered by a layer mask and the trigger switch,
/// with inputs checked first (a bad one is a log line and a miss). Casting allocates nothing: the filters are
/// made once and read the current cast's settings.
/// </summary>
internal sealed class PhysicsQueries
{
    /// <summary>
    /// Fixed for this object's life: PhysicsSystem makes a new PhysicsQueries with each world, so a
    /// reference kept across a world change would search a disposed one.
    /// </summary>
    readonly World _world;

    // Query state read by the cached filter delegates.
    int _queryMask;
    bool _queryTriggers;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;

    public PhysicsQueries(World world)
    {
        _world = world;
        _rayPre = p => p is IOwnedShape o && Passes(o.Owner);
        // Dropping results at distance zero keeps a shape that already holds the start point from
        // ending the cast.
        _rayPost = r => r.Lambda > 0f;
        _sweepPre = p => p is IOwnedShape o && Passes(o.Owner);
        _sweepPost = r => r.Lambda > 0f;
    }

    /// <summary>
    /// With the default mask, ~(1 &lt;&lt; 2), a collider on layer 2 tests bit 4, gets 0 and is
    /// skipped. A collider without an owner has no layer to test and never passes.
    /// </summary>
    bool Passes(Collider c)
    {
        var o = c._owner;
        if (o == null || (_queryMask & (1 << o.Layer)) == 0) return false;
        return _queryTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// The global switch is read at each query, so changing it affects the next cast.
    /// </summary>
    static bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!CheckCast(origin, direction, maxDistance, "Ray cast")) return false;
        // A unit direction makes lambda a distance in world units: direction (0, 0, 5) becomes (0,
        // 0, 1), and lambda 3 puts the hit 3 units from the origin.
        var d = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(q);
        var jo = origin.ToJ();
        var jd = d.ToJ();
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(jo, jd, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : _world.DynamicTree.RayCast(jo, jd, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit(origin + d * lambda, normal.ToV(), lambda, owned.Owner);
        return true;
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!CheckCast(origin, direction, maxDistance, "Sphere cast")) return false;
        // Written as a negated comparison so that NaN is refused too.
        if (!(radius > 0f) || !float.IsFinite(radius)) { Log.Error($"Sphere cast refused: radius {radius} must be positive and finite."); return false; }
        var d = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(q);
        var jo = origin.ToJ();
        var jd = d.ToJ();
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.SweepCastSphere(radius, in jo, in jd, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : _world.DynamicTree.SweepCastSphere(radius, in jo, in jd, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape owned) return false;
        // The point lies on the surface, but the distance is the centre's travel: a sphere of
        // radius 0.5 dropped from 3 above a floor reports 2.5.
        hit = new RaycastHit(pointB.ToV(), SurfaceNormal(normal.ToV(), d), lambda, owned.Owner);
        return true;
    }

    readonly List<IDynamicTreeProxy> _candidates = new();

    /// <summary>True when a standing capsule (axis up) of this radius and height at <paramref name="centre"/> overlaps a collider (other than <paramref name="ignore"/>'s).</summary>
    public bool CheckCapsule(Vector3 centre, float radius, float height, int layerMask, QueryTriggerInteraction q, RigidBody? ignore)
    {
        // An infinite radius is caught as well, since only an infinite height could then reach the
        // diameter.
        if (!Mathf.IsFinite(centre) || !(radius > 0f) || !(height >= 2f * radius) || !float.IsFinite(height))
        {
            Log.Error($"Capsule check refused: centre {centre}, radius {radius} and height {height} must be finite, the height at least the diameter.");
            return false;
        }
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(q);
        // The shape takes the length between its cap centres: height 2 and radius 0.5 give 1, and
        // a height equal to the diameter gives 0, a sphere.
        var capsule = new Jitter2.Collision.Shapes.CapsuleShape(radius, height - 2f * radius);
        var jc = centre.ToJ();
        var half = new Jitter2.LinearMath.JVector(radius, height / 2f, radius);
        var box = new Jitter2.LinearMath.JBoundingBox(jc - half, jc + half);
        _candidates.Clear();
        var sink = new ProxySink { Items = _candidates };
        _world.DynamicTree.Query(ref sink, in box);
        var identity = Jitter2.LinearMath.JQuaternion.Identity;
        bool hit = false;
        foreach (var p in _candidates)
        {
            // The box query takes no filter, so ownership, layer and trigger rules are applied
            // here; the body is needed for the shape's pose.
            if (p is not Jitter2.Collision.Shapes.RigidBodyShape shape || p is not IOwnedShape owned || !Passes(owned.Owner) || shape.RigidBody is not { } body) continue;
            if (ignore != null && owned.Owner._attached == ignore) continue;
            var q2 = body.Orientation;
            var p2 = body.Position;
            if (NarrowPhase.Overlap(in capsule, in shape, in identity, in q2, in jc, in p2)) { hit = true; break; }
        }
        // Emptied again so the list doesn't keep removed shapes alive between checks.
        _candidates.Clear();
        return hit;
    }

    /// <summary>Sweep normals point along the sweep; the hit record wants the surface's outward normal.</summary>
    static Vector3 SurfaceNormal(Vector3 n, Vector3 sweepDir)
    {
        // Normalizing a near-zero normal would give NaN, so the surface is taken to face the
        // sweep.
        if (n.LengthSquared() < 1e-12f) return -sweepDir;
        n = Vector3.Normalize(n);
        // Sweeping down (0, -1, 0) with normal (0, -1, 0) gives a dot product of 1, so it flips to
        // (0, 1, 0).
        return Vector3.Dot(n, sweepDir) > 0f ? -n : n;
    }

    static bool CheckCast(Vector3 origin, Vector3 direction, float maxDistance, string what)
    {
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction))
        {
            Log.Error($"{what} refused: origin {origin} or direction {direction} is not finite.");
            return false;
        }
        if (float.IsNaN(maxDistance)) { Log.Error($"{what} refused: the maximum distance is not a number."); return false; }
        // A zero or negative distance, like a direction too short to normalize below, is a miss
        // without a log line; positive infinity passes.
        if (maxDistance <= 0f) return false;
        return direction.LengthSquared() > 1e-12f;
    }
}
