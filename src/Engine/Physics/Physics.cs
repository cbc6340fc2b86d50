using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Scene queries and world settings of the physics simulation: ray casts and sphere casts with layer masks,
/// gravity, and the layer collision matrix (32 layers). Casts ignore colliders that contain their start.
/// </summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>The layer that default casts leave out.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Every layer except <see cref="IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);

    static readonly StaticSlot<Vector3> GravitySlot = new(new Vector3(0f, -9.81f, 0f));
    static readonly StaticSlot<bool> WarnedNoSystemSlot = new(false);

    /// <summary>Whether casts hit trigger volumes when they do not say (off by default).</summary>
    public static bool QueriesHitTriggers { get => QueriesHitTriggersSlot.Value; set => QueriesHitTriggersSlot.Value = value; }
    static readonly StaticSlot<bool> QueriesHitTriggersSlot = new(false);

    /// <summary>Acceleration of every body that uses gravity; (0, -9.81, 0) by default.</summary>
    public static Vector3 Gravity
    {
        get => System?.Gravity ?? GravitySlot.Value;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"Gravity {value} refused (not finite)."); return; }
            GravitySlot.Value = value;
            if (System != null) System.Gravity = value;
        }
    }

    static PhysicsSystem? System
    {
        get
        {
            var s = PhysicsSystem.Current;
            if (s == null && !WarnedNoSystemSlot.Value) { WarnedNoSystemSlot.Value = true; Log.Warning("Physics: no physics system is running; casts hit nothing."); }
            return s;
        }
    }

    /// <summary>Casts a ray; true when it hits a collider within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var s = System;
        if (s == null) { hit = default; return false; }
        return s.Queries.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>Casts a ray and tells only whether it hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>Casts a ray and returns the hit record; an empty record (no collider) is a miss.</summary>
    public static RaycastHit RaycastHit(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        Raycast(origin, direction, out var hit, maxDistance, layerMask, queryTriggers);
        return hit;
    }

    /// <summary>Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/>; true when it touches a collider
    /// within <paramref name="maxDistance"/>. The hit's distance is how far the sphere's centre travelled.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        var s = System;
        if (s == null) { hit = default; return false; }
        return s.Queries.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);
    }

    /// <summary>Sweeps a sphere and returns the hit record; an empty record is a miss.</summary>
    public static RaycastHit SphereCastHit(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        SphereCast(origin, radius, direction, out var hit, maxDistance, layerMask, queryTriggers);
        return hit;
    }

    /// <summary>
    /// True when a standing capsule (its axis up) of <paramref name="radius"/> and total <paramref name="height"/>
    /// centred at <paramref name="centre"/> overlaps a collider on the mask's layers, leaving out those of the
    /// rigid body <paramref name="ignore"/> (the body being placed): whether a body fits there.
    /// </summary>
    public static bool CheckCapsule(Vector3 centre, float radius, float height, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal, RigidBody? ignore = null)
    {
        var s = System;
        return s != null && s.Queries.CheckCapsule(centre, radius, height, layerMask, queryTriggers, ignore);
    }

    /// <summary>Makes two layers pass through each other (or collide again).</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) =>
        System?.Layers.Ignore(layer1, layer2, ignore);

    /// <summary>True when bodies on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        if (layer1 is < 0 or > 31 || layer2 is < 0 or > 31) { Log.Error($"GetIgnoreLayerCollision: layers {layer1} and {layer2} must be within 0-31."); return false; }
        var s = System;
        return s != null && !s.Layers.Collide(layer1, layer2);
    }
}
