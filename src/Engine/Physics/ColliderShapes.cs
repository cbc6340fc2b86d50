using System.Collections;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Nestbreaker.Engine;

/// <summary>
/// Puts colliders' shapes into the simulation: on the rigid body they move with, or on a static body of their own
/// that follows the collider's transform when code moves it. A collider whose shape cannot be built yet (a zero
/// scale, say) is tried again when its transform changes. Knows which collider owns each shape.
/// <para>
/// A static triangle mesh of a scene that is not live yet can be put in ahead (<see cref="Prepare"/>): its
/// triangles are made on a worker and go into the broad phase asleep a slice at a time, while the contacts,
/// triggers and queries pass over them (their collider is not in the simulation); when the collider enters
/// the simulation unmoved it takes them over as they are, so a level's floor costs its first frame nothing.
/// </para>
/// </summary>
internal sealed class ColliderShapes(PhysicsSystem system, World world)
{
    /// <summary>Triangles put into the broad phase between two looks at the frame's time.</summary>
    const int PrepareSlice = 256;

    readonly SlotList<Collider> _statics = new(static c => ref c._staticIndex);
    readonly List<Collider> _unbuilt = new();
    readonly List<Collider> _prepared = new();
    readonly Dictionary<ulong, Collider> _owners = new();
    readonly List<RigidBodyShape> _scratch = new();

    /// <summary>Static colliders (those without a rigid body).</summary>
    public int StaticCount => _statics.Count;

    /// <summary>Colliders with shapes put in ahead, not yet taken.</summary>
    public int PreparedCount => _prepared.Count;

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
            if (TakePrepared(c, scale)) return true;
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

    /// <summary>
    /// Puts a static mesh collider of a scene not live yet into the broad phase ahead, in steps: the
    /// triangles are made on a worker (the step yields its task), then go in asleep <see cref="PrepareSlice"/>
    /// at a time. Colliders that are not static meshes ready to stand still, or already in, are passed over.
    /// </summary>
    public IEnumerable Prepare(MeshCollider c)
    {
        if (c._system != null || c._prepared != null || c.IsTrigger || !c.Enabled || !c.SceneObject.ActiveInHierarchy || c.Indices.Length == 0) yield break;
        for (var up = c.Transform; up != null; up = up.Parent)
            if (up.SceneObject.GetComponent<RigidBody>() is { Enabled: true }) yield break;
        var t = c.Transform;
        var scale = t.LossyScale;
        if (!Collider.IsValidScale(scale)) yield break;
        int version = t.WorldVersion;
        var made = Task.Run(() =>
        {
            var list = new List<RigidBodyShape>();
            return c.TryBuildTriangles(scale, Vector3.Zero, Quaternion.Identity, list, out _) ? list : null;
        });
        yield return made;
        var shapes = made.GetAwaiter().GetResult();
        // Refused triangles are left for the collider's own start, which says why; a moved one is built then too.
        if (shapes == null || c._destroyed || c._system != null || t.WorldVersion != version) yield break;
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        body.Tag = c;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        var ahead = new PreparedShapes(body, shapes, version, scale);
        c._prepared = ahead;
        _prepared.Add(c);
        for (int i = 0; i < shapes.Count; i++)
        {
            body.AddShape(shapes[i], MassInertiaUpdateMode.Preserve);
            world.DynamicTree.DeactivateProxy(shapes[i]);
            ahead.Added = i + 1;
            if ((i + 1) % PrepareSlice == 0) yield return null;
        }
    }

    /// <summary>Drops what was put in ahead for colliders of <paramref name="scene"/> that never took it (switched off, destroyed, or the scene gone).</summary>
    public void DropPrepared(Scene scene)
    {
        for (int i = _prepared.Count - 1; i >= 0; i--)
        {
            var c = _prepared[i];
            if (!c._destroyed && c._owner?._scene != scene) continue;
            _prepared.RemoveAt(i);
            if (c._prepared is { } ahead) world.Remove(ahead.Body);
            c._prepared = null;
        }
    }

    /// <summary>Drops everything put in ahead; the colliders it was for, to be put in again.</summary>
    public List<MeshCollider> DropAllPrepared()
    {
        var dropped = new List<MeshCollider>();
        foreach (var c in _prepared)
        {
            if (c._prepared is { } ahead) world.Remove(ahead.Body);
            c._prepared = null;
            if (!c._destroyed && c is MeshCollider m) dropped.Add(m);
        }
        _prepared.Clear();
        return dropped;
    }

    // A collider entering the simulation takes the shapes put in ahead for it, when they are all in and it has not moved.
    bool TakePrepared(Collider c, Vector3 scale)
    {
        if (c._prepared is not { } ahead) return false;
        c._prepared = null;
        _prepared.Remove(c);
        if (ahead.Added < ahead.Shapes.Count || ahead.Version != c.Transform.WorldVersion || !JitterMath.Near(scale, ahead.Scale))
        {
            world.Remove(ahead.Body);
            return false;
        }
        var body = ahead.Body;
        var m = c.EffectiveMaterial;
        body.Friction = m.Friction;
        body.Restitution = m.Bounciness;
        foreach (var s in ahead.Shapes) Register(c, s);
        c._ownBody = body;
        _statics.Add(c);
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

/// <summary>A static collider's shapes put into the broad phase ahead, on their body: how many are in so far, and the transform they were made for.</summary>
internal sealed class PreparedShapes(Jitter2.Dynamics.RigidBody body, List<RigidBodyShape> shapes, int version, Vector3 scale)
{
    public readonly Jitter2.Dynamics.RigidBody Body = body;
    public readonly List<RigidBodyShape> Shapes = shapes;
    public readonly int Version = version;
    public readonly Vector3 Scale = scale;
    public int Added;
}
