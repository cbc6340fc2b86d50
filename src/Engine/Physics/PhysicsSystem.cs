/*
 * Runs the Jitter world and keeps the engine's bodies and colliders matched to it. A collider
 * enters through AddCollider, and AttachShapes gives its shapes either to the rigid body found for
 * it or to a static body of its own; DetachShapes undoes this, and a rebuild is the two in that
 * order. Simulate moves transforms into the world, steps it and writes bodies back; AfterSimulate
 * compares trigger overlaps with the previous set and sends the events. Casts share _queryMask and
 * _queryTriggers with the filter delegates, so both must be set before the tree is asked.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nestbreaker.Engine;

/// <summary>
/// The physics simulation of one engine run. Each physics step it pushes transforms that code moved into their
/// bodies (teleports) and turns kinematic moves into velocities, steps the simulation, writes dynamic and moving
/// kinematic bodies back to their transforms, and then reports trigger volumes entered and left.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    /// <summary>
    /// The system that the static Physics class talks to. The constructor sets it, so the newest
    /// system wins, and Shutdown clears it only when it still points at the system being shut down.
    /// </summary>
    internal static PhysicsSystem? Current;

    /// <summary>Simulation substeps per physics step (the library is stable at steps of 1/60 s or less).</summary>
    public const int Substeps = 2;

    internal readonly World World;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _triggers = new();
    readonly List<Collider> _unbuilt = new();
    /// <summary>
    /// Finds the collider behind a shape id in a contact. Register adds entries and DetachShapes
    /// removes them, so the id of a detached shape finds nothing.
    /// </summary>
    readonly Dictionary<ulong, Collider> _shapeOwners = new();
    /// <summary>
    /// Row a, bit b is set when layers a and b collide. Both halves are kept equal, so a lookup
    /// reads only one row.
    /// </summary>
    readonly uint[] _layerCollides = new uint[32];
    readonly List<RigidBodyShape> _shapeScratch = new();
    readonly List<Collider> _colliderScratch = new();
    readonly List<IDynamicTreeProxy> _candidates = new();
    HashSet<ColliderPair> _overlaps = new();
    HashSet<ColliderPair> _nextOverlaps = new();
    readonly List<ColliderPair> _entered = new();
    readonly List<ColliderPair> _exited = new();
    readonly List<ColliderPair> _pairScratch = new();
    int _nextColliderId;
    /// <summary>
    /// Number of registered colliders with a material of their own. At zero, ApplyMaterials can
    /// skip the contacts, so AddCollider, RemoveCollider and MaterialChanging must keep it exact.
    /// </summary>
    int _materialColliders;

    // Query state read by the cached filter delegates (so casts allocate nothing).
    int _queryMask;
    bool _queryTriggers;
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    readonly DynamicTree.SweepCastFilterPre _sweepPre;
    readonly DynamicTree.SweepCastFilterPost _sweepPost;

    public PhysicsSystem()
    {
        World = new World { SubstepCount = Substeps, Gravity = new JVector(0f, -9.81f, 0f) };
        World.BroadPhaseFilter = new PairFilter(this);
        World.PreSubStep += ApplyMaterials;
        Array.Fill(_layerCollides, ~0u);
        _rayPre = p => p is IOwnedShape o && Passes(o.Owner);
        // A hit at distance zero is rejected, so a cast that starts inside a collider goes on to
        // what lies beyond it.
        _rayPost = r => r.Lambda > 0f;
        _sweepPre = p => p is IOwnedShape o && Passes(o.Owner);
        _sweepPost = r => r.Lambda > 0f;
        Physics.Reset();
        Current = this;
    }

    public override int Order => -100;

    /// <summary>Rigid bodies taking part in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static colliders (those without a rigid body).</summary>
    public int StaticColliderCount => _statics.Count;

    /// <summary>Overlapping trigger pairs after the last step.</summary>
    public int TriggerPairCount => _overlaps.Count;

    internal Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set => World.Gravity = value.ToJ();
    }

    // ---- the step ----

    public override void Simulate(float fixedDelta)
    {
        if (!(fixedDelta > 0f) || !float.IsFinite(fixedDelta)) return;
        int movingKinematic = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            rb.PreStep(fixedDelta);
            if (rb.IsCarrying) movingKinematic++;
        }
        // Runs as a second pass, after PreStep has finished on all bodies, and only when at least
        // one reports that it is carrying.
        if (movingKinematic > 0)
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].CarryAlong(fixedDelta);
        for (int i = 0; i < _statics.Count; i++) SyncStatic(_statics[i]);
        // Goes from the end because RebuildCollider takes the collider out of the list and, on
        // another failure, appends it again; both touch only places already visited.
        for (int i = _unbuilt.Count - 1; i >= 0; i--)
        {
            var c = _unbuilt[i];
            if (c._system != this) { _unbuilt.RemoveAt(i); continue; }
            // The failed attempt stored this version, so a collider whose transform has not
            // changed is not tried again each step.
            if (c.Transform.WorldVersion == c._syncedVersion) continue;
            RebuildCollider(c); // a transform change (say, a scale that is no longer zero) may make it valid
        }
        // An empty world (menus, loaders) costs Jitter about 20 us a step for nothing.
        if (_bodies.Count == 0 && _statics.Count == 0) return;
        // False turns off Jitter's worker threads for the step, so the pair filter and
        // ApplyMaterials run on the calling thread.
        World.Step(fixedDelta, false);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
    }

    public override void AfterSimulate() => UpdateTriggers();

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _overlaps.Clear();
        if (!World.IsDisposed) World.Dispose();
    }

    void SyncStatic(Collider c)
    {
        var t = c.Transform;
        if (t.WorldVersion == c._syncedVersion) return;
        c._syncedVersion = t.WorldVersion;
        var b = c._ownBody!;
        var scale = t.LossyScale;
        // Scale is baked into the shapes, so a new scale needs new shapes, while a move or a turn
        // only needs the body's pose changed.
        if (!JitterMath.Near(scale, c._builtScale))
        {
            RebuildCollider(c);
            return;
        }
        var p = t.Position;
        var q = t.Rotation;
        if (!JitterMath.Near(p, b.Position.ToV())) b.Position = p.ToJ();
        if (!JitterMath.Near(q, b.Orientation.ToQ())) b.Orientation = q.ToJ();
    }

    /// <summary>
    /// Runs before each substep and overwrites the friction and restitution of active contacts with
    /// values combined from the two colliders' materials. Friction 0.6 on Average against 0.2 on
    /// Multiply picks Multiply, the later mode, and gives 0.12.
    /// </summary>
    void ApplyMaterials(TimeStep step)
    {
        if (_materialColliders == 0) return;
        var contacts = World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if (!_shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !_shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            var ma = a.EffectiveMaterial;
            var mb = b.EffectiveMaterial;
            cd.Friction = PhysicsMaterial.Combine(ma.Friction, ma.FrictionCombine, mb.Friction, mb.FrictionCombine);
            cd.Restitution = PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine);
        }
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb._body != null) return;
        // The body must exist before colliders move over, since TryAttachShapes adds their shapes
        // to rb._body.
        rb.CreateBody(this);
        rb._index = _bodies.Count;
        _bodies.Add(rb);
        // Colliders on this object and below that now belong to this body move over to it.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(false, _colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c._system != this || c._attached == rb) continue;
            if (c.FindRigidBody() != rb) continue;
            DetachShapes(c);
            AttachShapes(c);
        }
        _colliderScratch.Clear();
        rb.RefreshMass();
        rb.RefreshMaterial();
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb._body == null) return;
        var body = rb._body;
        _colliderScratch.Clear();
        // Works on a copy, because DetachShapes removes each collider from rb._colliders; the copy
        // is also what gets attached again below.
        _colliderScratch.AddRange(rb._colliders);
        foreach (var c in _colliderScratch) DetachShapes(c);
        int i = rb._index;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && _bodies[i] == rb)
        {
            // The last body fills the gap, so removal needs no shifting: from A, B, C, D, removing
            // B leaves A, D, C, and D's _index becomes 1. List order is therefore not stable.
            _bodies[i] = _bodies[last];
            _bodies[i]._index = i;
            _bodies.RemoveAt(last);
        }
        rb._index = -1;
        rb.ForgetBody();
        World.Remove(body);
        // Its colliders stay in the world: static, or with a rigid body further up.
        foreach (var c in _colliderScratch)
            if (c._system == this) AttachShapes(c);
        _colliderScratch.Clear();
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c._system != null) return;
        if (c._id == 0) c._id = ++_nextColliderId;
        c._system = this;
        if (c.Material != null) _materialColliders++;
        AttachShapes(c);
        if (c.IsTrigger) AddTrigger(c);
    }

    /// <summary>
    /// Undoes AddCollider. Its overlap pairs are dropped without exit events, and _system is
    /// cleared last, which is also the mark that makes Dispatch skip events still waiting for it.
    /// </summary>
    internal void RemoveCollider(Collider c)
    {
        if (c._system != this) return;
        DetachShapes(c);
        _unbuilt.Remove(c);
        RemoveTrigger(c);
        PurgePairs(c);
        if (c.Material != null) _materialColliders--;
        c._system = null;
    }

    /// <summary>
    /// Replaces the shapes and looks up the rigid body afresh. Trigger pairs are kept per collider,
    /// not per shape, so a trigger still overlapping after a rebuild does not enter twice.
    /// </summary>
    internal void RebuildCollider(Collider c)
    {
        if (c._system != this) return;
        DetachShapes(c);
        AttachShapes(c);
    }

    internal void TriggerSwitched(Collider c)
    {
        if (c._system != this) return;
        if (c.IsTrigger) AddTrigger(c);
        else { RemoveTrigger(c); PurgePairs(c); }
        // Contacts made while it was solid (or a trigger) must not linger.
        RebuildCollider(c);
    }

    /// <summary>
    /// Must be called while c.Material still holds the old material, as the count is adjusted from
    /// old to next: null to a material adds one, a material to null takes one away, and a swap of
    /// two materials changes nothing.
    /// </summary>
    internal void MaterialChanging(Collider c, PhysicsMaterial? next)
    {
        if (c._system != this) return;
        if (c.Material != null) _materialColliders--;
        if (next != null) _materialColliders++;
        var b = c._ownBody;
        var m = next ?? PhysicsMaterial.Default;
        if (b != null) { b.Friction = m.Friction; b.Restitution = m.Bounciness; }
        // A rigid body has one friction and restitution for all its shapes, and here only its
        // first collider sets them; ApplyMaterials handles the others per contact.
        if (c._attached != null && c._attached._colliders.Count > 0 && c._attached._colliders[0] == c && c._attached._body != null)
        {
            c._attached._body.Friction = m.Friction;
            c._attached._body.Restitution = m.Bounciness;
        }
    }

    void AddTrigger(Collider c)
    {
        if (c._triggerIndex >= 0) return;
        c._triggerIndex = _triggers.Count;
        _triggers.Add(c);
    }

    void RemoveTrigger(Collider c)
    {
        int i = c._triggerIndex;
        if (i < 0) return;
        int last = _triggers.Count - 1;
        _triggers[i] = _triggers[last];
        _triggers[i]._triggerIndex = i;
        _triggers.RemoveAt(last);
        // Must come last: when c is itself the last trigger, the swap above has just written its
        // old index back.
        c._triggerIndex = -1;
    }

    void AttachShapes(Collider c)
    {
        _unbuilt.Remove(c);
        if (!TryAttachShapes(c) && c.CanBeDynamic) _unbuilt.Add(c);
    }

    bool TryAttachShapes(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        // Stored before anything can fail, so that Simulate and SyncStatic compare the transform
        // with the one this attempt used.
        c._builtScale = scale;
        c._syncedVersion = t.WorldVersion;
        var rb = c.FindRigidBody();
        if (rb != null && !c.CanBeDynamic)
        {
            Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}' is under the rigid body of '{rb.SceneObject.Path}', but triangle meshes can only be static; it takes no part in physics.");
            return false;
        }
        // Needed here as well as at the end, because a failed BuildShapes returns without reaching
        // the last Clear.
        _shapeScratch.Clear();
        if (rb != null)
        {
            // Placement of the collider's transform in the body's frame.
            var bodyRot = rb.Transform.Rotation;
            var inv = Quaternion.Conjugate(bodyRot);
            // The world offset is turned into the body's axes. With the body at (10,0,0), turned
            // 90 degrees about Y, and the collider at (10,0,-1), the difference (0,0,-1) becomes
            // (1,0,0).
            var offset = Vector3.Transform(t.Position - rb.Transform.Position, inv);
            var rot = Quaternion.Normalize(inv * t.Rotation);
            if (!c.BuildShapes(scale, offset, rot, _shapeScratch)) return false;
            var body = rb._body!;
            try
            {
                // Preserve stops Jitter from recomputing mass for each shape; RefreshMass is
                // called once after the loop. Register follows AddShape, so a shape that was
                // refused is not recorded.
                foreach (var s in _shapeScratch) { body.AddShape(s, MassInertiaUpdateMode.Preserve); Register(c, s); }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}': shape refused by the simulation ({e.Message})."); }
            c._attached = rb;
            rb._colliders.Add(c);
            rb.RefreshMass();
            rb.RefreshMaterial();
        }
        else
        {
            // No offset or rotation is baked in, as the static body carries the collider's pose;
            // this is what lets SyncStatic move it without a rebuild.
            if (!c.BuildShapes(scale, Vector3.Zero, Quaternion.Identity, _shapeScratch)) return false;
            var body = World.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Tag = c;
            body.Position = t.Position.ToJ();
            body.Orientation = t.Rotation.ToJ();
            var m = c.EffectiveMaterial;
            body.Friction = m.Friction;
            body.Restitution = m.Bounciness;
            try
            {
                foreach (var s in _shapeScratch) { body.AddShape(s, MassInertiaUpdateMode.Preserve); Register(c, s); }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.SceneObject.Path}': shape refused by the simulation ({e.Message})."); }
            c._ownBody = body;
            c._staticIndex = _statics.Count;
            _statics.Add(c);
        }
        _shapeScratch.Clear();
        return true;
    }

    void Register(Collider c, RigidBodyShape s)
    {
        c._shapes.Add(s);
        _shapeOwners[s.ShapeId] = c;
    }

    void DetachShapes(Collider c)
    {
        var rb = c._attached;
        if (rb != null)
        {
            var body = rb._body;
            foreach (var s in c._shapes)
            {
                _shapeOwners.Remove(s.ShapeId);
                if (body != null && s.RigidBody == body) body.RemoveShape(s, MassInertiaUpdateMode.Preserve);
            }
            rb._colliders.Remove(c);
            c._attached = null;
            rb.RefreshMass();
            rb.RefreshMaterial();
        }
        else if (c._ownBody != null)
        {
            // World.Remove takes the shapes away with the body, so only their owner entries are
            // removed one by one.
            foreach (var s in c._shapes) _shapeOwners.Remove(s.ShapeId);
            World.Remove(c._ownBody);
            c._ownBody = null;
            int i = c._staticIndex;
            int last = _statics.Count - 1;
            if (i >= 0 && i <= last && _statics[i] == c)
            {
                _statics[i] = _statics[last];
                _statics[i]._staticIndex = i;
                _statics.RemoveAt(last);
            }
            c._staticIndex = -1;
        }
        c._shapes.Clear();
    }

    // ---- layers ----

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if (a is < 0 or > 31 || b is < 0 or > 31) { Log.Error($"IgnoreLayerCollision: layers {a} and {b} must be within 0-31."); return; }
        // Both directions are written to keep the table symmetric: ignoring layers 3 and 5 clears
        // bit 5 of row 3 and bit 3 of row 5.
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
    }

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>Decides which shape pairs the simulation tests for contact: never triggers, never ignored layer pairs.</summary>
    sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IOwnedShape a || proxyB is not IOwnedShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            // Triggers make no contacts; their overlaps are found by UpdateTriggers instead.
            if (ca.IsTrigger || cb.IsTrigger) return false;
            var oa = ca._owner;
            var ob = cb._owner;
            return oa == null || ob == null || system.LayersCollide(oa.Layer, ob.Layer);
        }
    }

    // ---- triggers ----

    void UpdateTriggers()
    {
        var next = _nextOverlaps;
        next.Clear();
        var tree = World.DynamicTree;
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trig = _triggers[ti];
            var shapes = trig._shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                var box = s.WorldBoundingBox;
                _candidates.Clear();
                // The tree compares bounding boxes only, so the list holds candidates and Overlap
                // makes the exact test later.
                var sink = new ProxySink { Items = _candidates };
                tree.Query(ref sink, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IOwnedShape owned) continue;
                    var other = owned.Owner;
                    if (other == trig || other._system != this) continue;
                    // Two colliders without a rigid body are not reported, and neither, by the
                    // next line, are two on the same body.
                    if (trig._attached == null && other._attached == null) continue;
                    if (trig._attached != null && trig._attached == other._attached) continue;
                    if (!LayersCollide(trig.SceneObject.Layer, other.SceneObject.Layer)) continue;
                    var pair = new ColliderPair(trig, other);
                    // A collider can meet the trigger through many shapes, such as the triangles
                    // of a mesh; once one overlaps, the rest skip the exact test.
                    if (next.Contains(pair)) continue;
                    if (Overlap(s, os)) next.Add(pair);
                }
            }
        }
        _candidates.Clear();

        _entered.Clear();
        _exited.Clear();
        // With P and Q before and Q and R now, R is entered, P is left, and Q raises nothing.
        foreach (var p in next) if (!_overlaps.Contains(p)) _entered.Add(p);
        foreach (var p in _overlaps) if (!next.Contains(p)) _exited.Add(p);
        // Swapped before any handler runs, so a collider removed by a handler is purged from the
        // current set. The events are read from lists, which PurgePairs does not touch.
        _nextOverlaps = _overlaps;
        _overlaps = next;

        for (int i = 0; i < _exited.Count; i++) Dispatch(_exited[i], enter: false);
        for (int i = 0; i < _entered.Count; i++) Dispatch(_entered[i], enter: true);
        _entered.Clear();
        _exited.Clear();
    }

    static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        if (ba == null || bb == null) return false;
        var pa = ba.Position;
        var pb = bb.Position;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        return NarrowPhase.Overlap(in a, in b, in qa, in qb, in pa, in pb);
    }

    void Dispatch(ColliderPair p, bool enter)
    {
        // A collider switched off or destroyed by an earlier handler gets no further events.
        if (p.A._system != this || p.B._system != this) return;
        Deliver(p.A, p.B, enter);
        // Checked again because the handlers just run may have removed either collider.
        if (p.A._system != this || p.B._system != this) return;
        Deliver(p.B, p.A, enter);
    }

    static void Deliver(Collider self, Collider other, bool enter)
    {
        var obj = self._owner;
        if (obj == null) return;
        DeliverTo(obj, other, enter);
        // The rigid body's object hears of it too, which lets a script there react to child
        // colliders; the comparison stops a second call when both are the same object.
        var rbObj = self._attached?._owner;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, other, enter);
    }

    static void DeliverTo(SceneObject obj, Collider other, bool enter)
    {
        var list = obj._components;
        // An index loop, since handlers may add or remove components while it runs, which could
        // break a foreach over the list.
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled || b is Collider || b is RigidBody) continue;
            if (enter) b.DispatchTriggerEnter(other);
            else b.DispatchTriggerExit(other);
        }
    }

    void PurgePairs(Collider c)
    {
        _pairScratch.Clear();
        foreach (var p in _overlaps) if (p.Contains(c)) _pairScratch.Add(p);
        foreach (var p in _pairScratch) _overlaps.Remove(p);
        _pairScratch.Clear();
    }

    // ---- queries ----

    bool Passes(Collider c)
    {
        var o = c._owner;
        // The default mask ~(1 << 2) has bit 2 cleared, so a collider on layer 2 gives zero here
        // and is skipped.
        if (o == null || (_queryMask & (1 << o.Layer)) == 0) return false;
        return _queryTriggers || !c.IsTrigger;
    }

    bool ResolveTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && Physics.QueriesHitTriggers);

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!CheckCast(origin, direction, maxDistance, "Ray cast")) return false;
        // Unit length makes lambda a distance in world units; with a direction of length 2 it
        // would come out half as large.
        var d = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(q);
        var jo = origin.ToJ();
        var jd = d.ToJ();
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(jo, jd, _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : World.DynamicTree.RayCast(jo, jd, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape owned) return false;
        hit = new RaycastHit(origin + d * lambda, normal.ToV(), lambda, owned.Owner);
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        hit = default;
        if (!CheckCast(origin, direction, maxDistance, "Sphere cast")) return false;
        if (!(radius > 0f) || !float.IsFinite(radius)) { Log.Error($"Sphere cast refused: radius {radius} must be positive and finite."); return false; }
        var d = Vector3.Normalize(direction);
        _queryMask = layerMask;
        _queryTriggers = ResolveTriggers(q);
        var jo = origin.ToJ();
        var jd = d.ToJ();
        bool ok = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.SweepCastSphere(radius, in jo, in jd, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out float lambda)
            : World.DynamicTree.SweepCastSphere(radius, in jo, in jd, maxDistance, _sweepPre, _sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!ok || proxy is not IOwnedShape owned) return false;
        // The contact point is reported, while origin + d * lambda would give the sphere's centre
        // at the moment of touch.
        hit = new RaycastHit(pointB.ToV(), SurfaceNormal(normal.ToV(), d), lambda, owned.Owner);
        return true;
    }

    /// <summary>Sweep normals point along the sweep; the hit record wants the surface's outward normal.</summary>
    static Vector3 SurfaceNormal(Vector3 n, Vector3 sweepDir)
    {
        // With no usable normal, the one facing straight back along the sweep stands in.
        if (n.LengthSquared() < 1e-12f) return -sweepDir;
        n = Vector3.Normalize(n);
        // A sweep down (0,-1,0) that gives the normal (0,-1,0) has dot product 1, so the normal is
        // flipped to (0,1,0).
        return Vector3.Dot(n, sweepDir) > 0f ? -n : n;
    }

    static bool CheckCast(Vector3 origin, Vector3 direction, float maxDistance, string what)
    {
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction))
        {
            Log.Error($"{what} refused: origin {origin} or direction {direction} is not finite.");
            return false;
        }
        // NaN is tested by itself because the comparison below is false for it and would let it
        // through.
        if (float.IsNaN(maxDistance)) { Log.Error($"{what} refused: the maximum distance is not a number."); return false; }
        // No room to travel is a plain miss and is not logged; nor is the near-zero direction
        // below, which Normalize could not turn into a dependable unit vector.
        if (maxDistance <= 0f) return false;
        return direction.LengthSquared() > 1e-12f;
    }
}
