using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Nestbreaker.Engine;

/// <summary>
/// Trigger volumes: after each step it finds the colliders overlapping each trigger (on layers that collide,
/// at least one of the two on a rigid body, not both on the same one) and sends exits, then entries, to the
/// behaviours on both sides and on the rigid bodies they belong to.
/// </summary>
internal sealed class TriggerTracker(PhysicsSystem system, World world, LayerCollisionMatrix layers)
{
    readonly SlotList<Collider> _triggers = new(static c => ref c._triggerIndex);
    readonly List<IDynamicTreeProxy> _candidates = new();
    HashSet<ColliderPair> _overlaps = new();
    HashSet<ColliderPair> _nextOverlaps = new();
    readonly List<ColliderPair> _entered = new();
    readonly List<ColliderPair> _exited = new();
    readonly List<ColliderPair> _pairScratch = new();

    /// <summary>Overlapping trigger pairs after the last step.</summary>
    public int PairCount => _overlaps.Count;

    /// <summary>Trigger colliders in the simulation.</summary>
    public int Count => _triggers.Count;

    public void Add(Collider c) => _triggers.Add(c);

    /// <summary>The collider is no trigger any more (or left the simulation): it leaves its pairs without an exit event.</summary>
    public void Remove(Collider c)
    {
        _triggers.Remove(c);
        PurgePairs(c);
    }

    public void Clear()
    {
        _triggers.Clear();
        _overlaps.Clear();
    }

    public void Update()
    {
        var next = _nextOverlaps;
        next.Clear();
        var tree = world.DynamicTree;
        for (int ti = 0; ti < _triggers.Count; ti++)
        {
            var trig = _triggers[ti];
            var shapes = trig._shapes;
            for (int si = 0; si < shapes.Count; si++)
            {
                var s = shapes[si];
                var box = s.WorldBoundingBox;
                _candidates.Clear();
                var sink = new ProxySink { Items = _candidates };
                tree.Query(ref sink, in box);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not RigidBodyShape os || os is not IOwnedShape owned) continue;
                    var other = owned.Owner;
                    if (other == trig || other._system != system) continue;
                    if (trig._attached == null && other._attached == null) continue;
                    if (trig._attached != null && trig._attached == other._attached) continue;
                    if (!layers.Collide(trig.SceneObject.Layer, other.SceneObject.Layer)) continue;
                    var pair = new ColliderPair(trig, other);
                    if (next.Contains(pair)) continue;
                    if (Overlap(s, os)) next.Add(pair);
                }
            }
        }
        _candidates.Clear();

        _entered.Clear();
        _exited.Clear();
        foreach (var p in next) if (!_overlaps.Contains(p)) _entered.Add(p);
        foreach (var p in _overlaps) if (!next.Contains(p)) _exited.Add(p);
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
        if (p.A._system != system || p.B._system != system) return;
        Deliver(p.A, p.B, enter);
        if (p.A._system != system || p.B._system != system) return;
        Deliver(p.B, p.A, enter);
    }

    static void Deliver(Collider self, Collider other, bool enter)
    {
        var obj = self._owner;
        if (obj == null) return;
        DeliverTo(obj, other, enter);
        var rbObj = self._attached?._owner;
        if (rbObj != null && rbObj != obj) DeliverTo(rbObj, other, enter);
    }

    static void DeliverTo(SceneObject obj, Collider other, bool enter)
    {
        var list = obj._components;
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
}
