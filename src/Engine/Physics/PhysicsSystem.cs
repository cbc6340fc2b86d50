using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Nestbreaker.Engine;

/// <summary>
/// The physics simulation of one engine run. Each physics step it pushes transforms that code moved into their
/// bodies (teleports) and turns kinematic moves into velocities, steps the simulation, writes dynamic and moving
/// kinematic bodies back to their transforms, and then reports trigger volumes entered and left.
/// It keeps the rigid bodies and runs the step; its parts do the rest: <see cref="ColliderShapes"/> (colliders in
/// the simulation), <see cref="ContactMaterials"/>, <see cref="LayerCollisionMatrix"/>, <see cref="TriggerTracker"/>
/// and <see cref="PhysicsQueries"/>.
/// </summary>
public sealed class PhysicsSystem : EngineSystem
{
    internal static PhysicsSystem? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }
    static readonly StaticSlot<PhysicsSystem?> CurrentSlot = new(null);

    /// <summary>Simulation substeps per physics step (the library is stable at steps of 1/60 s or less).</summary>
    public const int Substeps = 2;

    /// <summary>The library's id counter, which numbers every body and shape of every world in the process.</summary>
    static readonly System.Reflection.FieldInfo? IdCounter =
        typeof(World).GetField("_idCounter", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static);

    /// <summary>Where the library's ids start in every fresh world (below it they are never reused).</summary>
    internal const ulong FirstId = 1;

    internal World World = null!;
    internal readonly LayerCollisionMatrix Layers = new();
    internal PhysicsQueries Queries = null!;
    ColliderShapes _shapes = null!;
    ContactMaterials _materials = null!;
    TriggerTracker _triggers = null!;
    readonly SlotList<RigidBody> _bodies = new(static rb => ref rb._index);
    readonly List<Collider> _colliderScratch = new();
    int _nextColliderId;
    static readonly StaticSlot<bool> WarnedIdsSlot = new(false);

    public PhysicsSystem()
    {
        MakeWorld(new JVector(0f, -9.81f, 0f));
        Current = this;
    }

    void MakeWorld(JVector gravity)
    {
        World = new World { SubstepCount = Substeps, Gravity = gravity };
        World.BroadPhaseFilter = new LayerPairFilter(Layers);
        // Two static shapes never collide, yet the broad phase would pair each static shape with every
        // one it touches as it is added (a level's floor triangles with its walls: thousands of pairs) and
        // then drop those pairs a few at a time over the first seconds of play, its pair table growing at
        // load and shrinking again (a fresh 128 KB array) in the middle of a level. They stay out of it.
        var treeFilter = World.DynamicTree.Filter;
        World.DynamicTree.Filter = (a, b) => !BothStatic(a, b) && treeFilter(a, b);
        _shapes = new ColliderShapes(this, World);
        _materials = new ContactMaterials(World, _shapes);
        World.PreSubStep += _materials.Apply;
        _triggers = new TriggerTracker(this, World, Layers);
        Queries = new PhysicsQueries(World);
    }

    /// <summary>
    /// A scene that starts with nothing left in the simulation gets a fresh world whose ids start where
    /// every fresh world's do: what happens in it (the order the library pairs shapes in, which follows
    /// their ids) then depends only on the scene, not on the scenes played before it, so a recorded level
    /// visit plays back the same in a new run. While something that survived the load is still in the
    /// simulation the world is kept.
    /// </summary>
    public override void SceneActivating(Scene scene)
    {
        if (_bodies.Count > 0 || _shapes.StaticCount > 0 || _triggers.Count > 0 || _shapes.OwnerCount > 0) return;
        var gravity = World.Gravity;
        if (!World.IsDisposed) World.Dispose();
        _nextColliderId = 0;
        ResetIds();
        MakeWorld(gravity);
    }

    static void ResetIds()
    {
        if (IdCounter != null && IdCounter.FieldType == typeof(ulong))
        {
            IdCounter.SetValue(null, FirstId);
            return;
        }
        if (WarnedIdsSlot.Value) return;
        WarnedIdsSlot.Value = true;
        Log.Warning("Physics: the library's id counter was not found; a replay of a level visit may drift from its recording.");
    }

    public override int Order => -100;

    static bool BothStatic(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        a is RigidBodyShape { RigidBody.MotionType: MotionType.Static } && b is RigidBodyShape { RigidBody.MotionType: MotionType.Static };

    /// <summary>Shape pairs the broad phase keeps as possibly touching.</summary>
    internal int BroadPhasePairCount => World.DynamicTree.HashSetInfo.Item2;

    /// <summary>How many of a collider's shapes the broad phase tracks for movement each step.</summary>
    internal int AwakeShapeCount(Collider c)
    {
        int n = 0;
        foreach (var s in c._shapes) if (World.DynamicTree.IsActive(s)) n++;
        return n;
    }

    /// <summary>Rigid bodies taking part in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Static colliders (those without a rigid body).</summary>
    public int StaticColliderCount => _shapes.StaticCount;

    /// <summary>Overlapping trigger pairs after the last step.</summary>
    public int TriggerPairCount => _triggers.PairCount;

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
        if (movingKinematic > 0)
            for (int i = 0; i < _bodies.Count; i++) _bodies[i].CarryAlong(fixedDelta);
        _shapes.SyncMoved();
        // An empty world (menus, loaders) costs Jitter about 20 us a step for nothing.
        if (_bodies.Count == 0 && _shapes.StaticCount == 0) return;
        World.Step(fixedDelta, false);
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].PostStep();
    }

    public override void AfterSimulate() => _triggers.Update();

    /// <summary>Adds every rigid body's place and motion to a checkpoint's hash.</summary>
    internal void MixState(Replays.CheckpointValues values)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            values.Mix(rb.Position);
            values.Mix(rb.Velocity);
            values.Mix(rb.AngularVelocity);
        }
    }

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        _bodies.Clear();
        _shapes.Clear();
        _triggers.Clear();
        if (!World.IsDisposed) World.Dispose();
    }

    // ---- bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb._body != null) return;
        rb.CreateBody(this);
        _bodies.Add(rb);
        // Colliders on this object and below that now belong to this body move over to it.
        _colliderScratch.Clear();
        rb.SceneObject.GetComponentsInChildren(false, _colliderScratch);
        for (int i = 0; i < _colliderScratch.Count; i++)
        {
            var c = _colliderScratch[i];
            if (c._system != this || c._attached == rb) continue;
            if (c.FindRigidBody() != rb) continue;
            _shapes.Rebuild(c);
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
        _colliderScratch.AddRange(rb._colliders);
        foreach (var c in _colliderScratch) _shapes.Detach(c);
        _bodies.Remove(rb);
        rb.ForgetBody();
        World.Remove(body);
        // Its colliders stay in the world: static, or with a rigid body further up.
        foreach (var c in _colliderScratch)
            if (c._system == this) _shapes.Attach(c);
        _colliderScratch.Clear();
    }

    // ---- colliders ----

    internal void AddCollider(Collider c)
    {
        if (c._system != null) return;
        if (c._id == 0) c._id = ++_nextColliderId;
        c._system = this;
        _materials.ColliderAdded(c);
        _shapes.Attach(c);
        if (c.IsTrigger) _triggers.Add(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c._system != this) return;
        _shapes.Detach(c);
        _shapes.Forget(c);
        _triggers.Remove(c);
        _materials.ColliderRemoved(c);
        c._system = null;
    }

    internal void RebuildCollider(Collider c)
    {
        if (c._system != this) return;
        _shapes.Rebuild(c);
    }

    internal void TriggerSwitched(Collider c)
    {
        if (c._system != this) return;
        if (c.IsTrigger) _triggers.Add(c);
        else _triggers.Remove(c);
        // Contacts made while it was solid (or a trigger) must not linger.
        _shapes.Rebuild(c);
    }

    internal void MaterialChanging(Collider c, PhysicsMaterial? next)
    {
        if (c._system != this) return;
        _materials.Changing(c, next);
    }
}
