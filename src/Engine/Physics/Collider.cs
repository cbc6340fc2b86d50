using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nestbreaker.Engine;

/// <summary>
/// Base of every collider shape; trigger volumes are colliders with the trigger switch on.
/// A collider joins the nearest enabled <see cref="RigidBody"/> on its object or an ancestor; without one it is
/// static and follows its transform when code moves it. Centre and size are in the object's local space, scaled
/// by its world scale (the scale is read again whenever the transform changes).
/// </summary>
public abstract class Collider : Behaviour
{
    bool _isTrigger;
    PhysicsMaterial? _material;

    [NonSerialized] internal readonly List<RigidBodyShape> _shapes = new();
    [NonSerialized] internal JBody? _ownBody;
    [NonSerialized] internal RigidBody? _attached;
    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal int _id;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal Vector3 _builtScale;
    [NonSerialized] internal int _staticIndex = -1;
    [NonSerialized] internal int _triggerIndex = -1;
    // Shapes put into the broad phase ahead while its scene was prepared, until it takes them (see ColliderShapes.Prepare).
    [NonSerialized] internal PreparedShapes? _prepared;

    /// <summary>A trigger reports overlaps (enter and exit) instead of blocking.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            _system?.TriggerSwitched(this);
        }
    }

    /// <summary>The surface material; null means <see cref="PhysicsMaterial.Default"/>.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _system?.MaterialChanging(this, value);
            _material = value;
        }
    }

    /// <summary>The material in effect: the one set, or the default.</summary>
    public PhysicsMaterial EffectiveMaterial => _material ?? PhysicsMaterial.Default;

    /// <summary>The rigid body this collider moves with, or null for a static collider.</summary>
    public RigidBody? AttachedRigidBody => _attached;

    /// <summary>The world-space axis-aligned box around the collider, computed from its transform now.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True while the collider takes part in the simulation (enabled, live and with a valid shape).</summary>
    public bool IsSimulated => _system != null && _shapes.Count > 0;

    protected override void OnEnable()
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) { Log.Warning($"{GetType().Name} on '{SceneObject.Path}': no physics system is running; the collider is inactive."); return; }
        sys.AddCollider(this);
    }

    protected override void OnDisable() => _system?.RemoveCollider(this);

    /// <summary>Rebuilds the physics shape after a change of size or centre.</summary>
    protected void ShapeChanged() => _system?.RebuildCollider(this);

    /// <summary>
    /// Makes the physics shapes for this collider, given its world scale and its placement in the body's frame.
    /// Returns false (after a clear log line) when the values make no valid shape.
    /// </summary>
    internal abstract bool BuildShapes(Vector3 scale, Vector3 offset, Quaternion rotation, List<RigidBodyShape> into);

    /// <summary>Mesh colliders can only be static.</summary>
    internal virtual bool CanBeDynamic => true;

    internal RigidBody? FindRigidBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<RigidBody>();
            if (rb != null && rb._body != null) return rb;
        }
        return null;
    }

    /// <summary>Wraps a shape in the collider's placement unless the placement is the body's own origin.</summary>
    internal RigidBodyShape Place(RigidBodyShape plain, Func<RigidBodyShape> owned, Vector3 position, Quaternion rotation)
    {
        if (position.LengthSquared() < 1e-14f && JitterMath.Near(rotation, Quaternion.Identity)) return owned();
        return new OwnedTransformedShape(this, plain, position.ToJ(), JitterMath.ToMatrix(rotation));
    }

    internal static bool ValidScale(Vector3 scale, string what, Component c)
    {
        if (IsValidScale(scale)) return true;
        Log.Error($"{what} on '{c.SceneObject.Path}' has a zero or invalid world scale {scale}; it takes no part in physics until fixed.");
        return false;
    }

    internal static bool IsValidScale(Vector3 scale) =>
        Mathf.IsFinite(scale) && MathF.Abs(scale.X) > 1e-6f && MathF.Abs(scale.Y) > 1e-6f && MathF.Abs(scale.Z) > 1e-6f;

    /// <summary>World AABB of a local box (centre, half extents) under a local-to-world matrix.</summary>
    internal static Bounds TransformBox(Vector3 center, Vector3 half, in Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        return new Bounds { Center = c, Extents = e };
    }

    internal static JVector J(Vector3 v) => v.ToJ();
}
