using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Nestbreaker.Engine;

/// <summary>
/// Puts colliders' shapes into the simulation: on the rigid body they move with, or on a static body of their own
/// that follows the collider's transform when code moves it. A collider whose shape cannot be built yet (a zero
/// scale, say) is tried again when its transform changes. Knows which collider owns each shape.
/// </summary>
internal sealed class ColliderShapes(PhysicsSystem system, World world)
{
    readonly SlotList<Collider> _statics = new(static c => ref c._staticIndex);
    readonly List<Collider> _unbuilt = new();
    readonly Dictionary<ulong, Collider> _owners = new();
    readonly List<RigidBodyShape> _scratch = new();

    /// <summary>Static colliders (those without a rigid body).</summary>
    public int StaticCount => _statics.Count;

    /// <summary>Shapes in the simulation, on any body.</summary>
    public int OwnerCount => _owners.Count;

    public bool TryGetOwner(ulong shapeId, out Collider owner) => _owners.TryGetValue(shapeId, out owner!);

    /// <summary>Before a step: static colliders follow their transforms, and unbuilt ones whose transform changed are tried again.</summary>
    public void SyncMoved()
    {
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);
        for (int i = _unbuilt.Count - 1; i >= 0; i--)
        {
            var c = _unbuilt[i];
            if (c._system != system) { _unbuilt.RemoveAt(i); continue; }
            if (c.Transform.WorldVersion == c._syncedVersion) continue;
            Rebuild(c); // a transform change (say, a scale that is no longer zero) may make it valid
        }
    }

    public void Rebuild(Collider c)
    {
        Detach(c);
        Attach(c);
    }

    /// <summary>Stops retrying a collider that left the simulation.</summary>
    public void Forget(Collider c) => _unbuilt.Remove(c);

    public void Clear() => _statics.Clear();

    void SyncStatic(Collider c)
    {
        var t = c.Transform;
        if (t.WorldVersion == c._syncedVersion) return;
        c._syncedVersion = t.WorldVersion;
        var b = c._ownBody!;
        var scale = t.LossyScale;
        if (!JitterMath.Near(scale, c._builtScale))
        {
            Rebuild(c);
            return;
        }
        var p = t.Position;
        var q = t.Rotation;
        if (!JitterMath.Near(p, b.Position.ToV())) b.Position = p.ToJ();
        if (!JitterMath.Near(q, b.Orientation.ToQ())) b.Orientation = q.ToJ();
    }

    public void Attach(Collider c)
    {
        _unbuilt.Remove(c);
        if (!TryAttach(c) && c.CanBeDynamic) _unbuilt.Add(c);
    }

    bool TryAttach(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        c._builtScale = scale;
        c._syncedVersion = t.WorldVersion;
        var rb = c.FindRigidBody();
        if (rb != null && !c.CanBeDynamic)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' is under the rigid body of '{rb.SceneObject.Path}', but triangle meshes can only be static; it takes no part in physics.");
            return false;
        }
        _scratch.Clear();
        if (rb != null)
        {
            // Placement of the collider's transform in the body's frame.
            var bodyRot = rb.Transform.Rotation;
            var inv = Quaternion.Conjugate(bodyRot);
            var offset = Vector3.Transform(t.Position - rb.Transform.Position, inv);
            var rot = Quaternion.Normalize(inv * t.Rotation);
            if (!c.BuildShapes(scale, offset, rot, _scratch)) return false;
            var body = rb._body!;
            try
            {
                foreach (var s in _scratch) { body.AddShape(s, MassInertiaUpdateMode.Preserve); Register(c, s); }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}': shape refused by the simulation ({e.Message})."); }
            c._attached = rb;
            rb._colliders.Add(c);
            rb.RefreshMass();
            rb.RefreshMaterial();
        }
        else
        {
            if (!c.BuildShapes(scale, Vector3.Zero, Quaternion.Identity, _scratch)) return false;
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            var m = c.EffectiveMaterial;
            body.Friction = m.Friction;
            body.Restitution = m.Bounciness;
            try
            {
                foreach (var s in _scratch) { body.AddShape(s, MassInertiaUpdateMode.Preserve); Register(c, s); }
                // A new body starts awake, so its shapes would be moved in the tree by the next step
                // before the static body goes to sleep: for a terrain that is every triangle's box once.
                // They never move with the body, so they go into the tree asleep at once.
                foreach (var s in _scratch) world.DynamicTree.DeactivateProxy(s);
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}': shape refused by the simulation ({e.Message})."); }
            c._ownBody = body;
            _statics.Add(c);
        }
        _scratch.Clear();
        return true;
    }

    void Register(Collider c, RigidBodyShape s)
    {
        c._shapes.Add(s);
        _owners[s.ShapeId] = c;
    }

    public void Detach(Collider c)
    {
        var rb = c._attached;
        if (rb != null)
        {
            var body = rb._body;
            foreach (var s in c._shapes)
            {
                _owners.Remove(s.ShapeId);
                if (body != null && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            rb._colliders.Remove(c);
            c._attached = null;
            rb.RefreshMass();
            rb.RefreshMaterial();
        }
        else if (c._ownBody != null)
        {
            foreach (var s in c._shapes) _owners.Remove(s.ShapeId);
            world.Remove(c._ownBody);
            c._ownBody = null;
            _statics.Remove(c);
        }
        c._shapes.Clear();
    }
}
