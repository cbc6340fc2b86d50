using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Nestbreaker.Engine;

/// <summary>
/// Puts its object under the control of the physics simulation. Colliders on the object and its children move
/// with it. Drag and angular drag are velocity damping per second: each physics step multiplies the velocity by
/// max(0, 1 − drag × step). A kinematic body is moved by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>,
/// or its transform) and pushes dynamic bodies without being pushed back.
/// </summary>
public sealed class RigidBody : Behaviour
{
    float _mass = 1f;
    float _drag;
    float _angularDrag = 0.05f;
    bool _useGravity = true;
    bool _isKinematic;
    bool _freezeRotation;

    [NonSerialized] internal JBody? _body;
    [NonSerialized] internal PhysicsSystem? _system;
    [NonSerialized] internal readonly List<Collider> _colliders = new();
    [NonSerialized] internal int _index = -1;
    [NonSerialized] internal int _syncedVersion = -1;
    [NonSerialized] internal float _dampingStep = -1f;
    [NonSerialized] Vector3 _pendingVelocity, _pendingAngular;
    [NonSerialized] bool _hasMovePosition, _hasMoveRotation;
    [NonSerialized] Vector3 _movePosition;
    [NonSerialized] Quaternion _moveRotation;
    [NonSerialized] internal bool _kinematicMoving;
    [NonSerialized] internal Vector3 _carryDelta;
    [NonSerialized] bool _wakeRequested;

    /// <summary>Mass in kilograms; must be positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Error($"RigidBody on '{Name}': mass {value} refused (must be positive and finite); kept {_mass}."); return; }
            _mass = value;
            RefreshMass();
        }
    }

    /// <summary>Linear velocity damping per second (0 = none).</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"RigidBody on '{Name}': drag {value} refused (must be finite and not negative); kept {_drag}."); return; }
            _drag = value;
            _dampingStep = -1f;
        }
    }

    /// <summary>Angular velocity damping per second.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value)) { Log.Error($"RigidBody on '{Name}': angular drag {value} refused (must be finite and not negative); kept {_angularDrag}."); return; }
            _angularDrag = value;
            _dampingStep = -1f;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body != null) _body.AffectedByGravity = value;
        }
    }

    /// <summary>Kinematic bodies are moved by code and are not affected by forces, gravity or collisions.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (_body == null) return;
            _body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { _body.Velocity = default; _body.AngularVelocity = default; }
            RefreshMass();
            ApplyMotionAxes();
        }
    }

    /// <summary>When on, collisions and forces never turn the body (code can still set its rotation).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            ApplyMotionAxes();
        }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector3 Velocity
    {
        get => _body != null ? _body.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"RigidBody on '{Name}': velocity {value} refused (not finite)."); return; }
            if (_body == null) { _pendingVelocity = value; return; }
            if (_body.MotionType == MotionType.Static) return;
            _body.Velocity = value.ToJ();
        }
    }

    /// <summary>Angular velocity in radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => _body != null ? _body.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Error($"RigidBody on '{Name}': angular velocity {value} refused (not finite)."); return; }
            if (_body == null) { _pendingAngular = value; return; }
            _body.AngularVelocity = (_freezeRotation && !_isKinematic ? Vector3.Zero : value).ToJ();
        }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector3 Position => _body != null ? _body.Position.ToV() : Transform.Position;

    /// <summary>World rotation of the body.</summary>
    public Quaternion Rotation => _body != null ? _body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True while the simulation has put the body to rest.</summary>
    public bool IsSleeping => _body != null && !_body.IsActive && !_wakeRequested;

    /// <summary>Puts the body to rest now: it stops moving until something touches it or a force is added.</summary>
    public void Sleep()
    {
        if (_body == null || _isKinematic) return;
        _wakeRequested = false;
        _system!.World.ForceSleepIsland(_body.Island);
    }

    /// <summary>Wakes the body; it moves again from the next physics step.</summary>
    public void WakeUp()
    {
        if (_body == null || _body.IsActive) return;
        _body.SetActivationState(true);
        _wakeRequested = true;
    }

    /// <summary>Adds a force (or impulse, acceleration, velocity change) through the centre of the body.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force")) return;
        var b = _body!;
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(force.ToJ()); break;
            case ForceMode.Acceleration: b.AddForce((force * _mass).ToJ()); break;
            case ForceMode.Impulse: b.ApplyImpulse(force.ToJ()); break;
            default: b.ApplyImpulse((force * _mass).ToJ()); break;
        }
    }

    /// <summary>Adds a force at a world point, which also turns the body unless its rotation is frozen.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(force, "force") || !CanPush(position, "force position")) return;
        var b = _body!;
        var p = position.ToJ();
        switch (mode)
        {
            case ForceMode.Force: b.AddForce(force.ToJ(), p); break;
            case ForceMode.Acceleration: b.AddForce((force * _mass).ToJ(), p); break;
            case ForceMode.Impulse: b.ApplyImpulse(force.ToJ(), p); break;
            default: b.ApplyImpulse((force * _mass).ToJ(), p); break;
        }
    }

    /// <summary>Adds a force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Adds a turning force about world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!CanPush(torque, "torque") || _freezeRotation) return;
        var b = _body!;
        float step = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: b.Torque += torque.ToJ(); b.SetActivationState(true); break;
            case ForceMode.Impulse:
                var inv = b.Data.InverseInertiaWorld;
                b.AngularVelocity += Jitter2.LinearMath.JVector.Transform(torque.ToJ(), inv);
                break;
            case ForceMode.Acceleration: b.AngularVelocity += (torque * step).ToJ(); break;
            default: b.AngularVelocity += torque.ToJ(); break;
        }
    }

    /// <summary>
    /// Pushes the body away from an explosion. The push acts at the point of the body's bounds closest to the
    /// centre (so it can tip the body over), along the line from the centre — lowered by
    /// <paramref name="upwardsModifier"/> — to that point, and falls off linearly to zero at
    /// <paramref name="radius"/> (a radius of 0 pushes with full force at any distance).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(explosionForce) || !float.IsFinite(explosionRadius) || !float.IsFinite(upwardsModifier) || !Mathf.IsFinite(explosionPosition))
        {
            Log.Error($"RigidBody on '{Name}': explosion force refused (non-finite value).");
            return;
        }
        if (_body == null || _body.MotionType != MotionType.Dynamic) return;
        var bounds = WorldBounds();
        var point = bounds.ClosestPoint(explosionPosition);
        float distance = Vector3.Distance(point, explosionPosition);
        float scale = 1f;
        if (explosionRadius > 0f)
        {
            if (distance > explosionRadius) return;
            scale = 1f - distance / explosionRadius;
        }
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = point - from;
        if (dir.LengthSquared() < 1e-12f) dir = bounds.Center - from;
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * scale), point, mode);
    }

    /// <summary>Moves a kinematic body to a world position over the next physics step, carrying what stands on it.
    /// For a dynamic body it is a teleport.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Mathf.IsFinite(position)) { Log.Error($"RigidBody on '{Name}': move to {position} refused (not finite)."); return; }
        if (_body == null || !_isKinematic) { Transform.Position = position; return; }
        _movePosition = position;
        _hasMovePosition = true;
    }

    /// <summary>Turns a kinematic body to a world rotation over the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Mathf.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { Log.Error($"RigidBody on '{Name}': turn to {rotation} refused (not a valid rotation)."); return; }
        rotation = Quaternion.Normalize(rotation);
        if (_body == null || !_isKinematic) { Transform.Rotation = rotation; return; }
        _moveRotation = rotation;
        _hasMoveRotation = true;
    }

    /// <summary>Union of the world bounds of the colliders moving with this body (its position when it has none).</summary>
    public Bounds WorldBounds()
    {
        bool any = false;
        Bounds b = default;
        foreach (var c in _colliders)
        {
            if (!any) { b = c.Bounds; any = true; }
            else b.Encapsulate(c.Bounds);
        }
        return any ? b : new Bounds { Center = Position };
    }

    protected override void OnEnable()
    {
        var sys = PhysicsSystem.Current;
        if (sys == null) { Log.Warning($"RigidBody on '{SceneObject.Path}': no physics system is running; the body is inactive."); return; }
        sys.AddBody(this);
    }

    protected override void OnDisable() => _system?.RemoveBody(this);

    bool CanPush(Vector3 v, string what)
    {
        if (!Mathf.IsFinite(v)) { Log.Error($"RigidBody on '{Name}': {what} {v} refused (not finite)."); return false; }
        return _body != null && _body.MotionType == MotionType.Dynamic;
    }

    // ---- system side ----

    internal void CreateBody(PhysicsSystem sys)
    {
        var b = sys.World.CreateRigidBody();
        b.Tag = this;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = Transform.Position.ToJ();
        b.Orientation = Transform.Rotation.ToJ();
        b.AffectedByGravity = _useGravity;
        b.Friction = PhysicsMaterial.Default.Friction;
        _body = b;
        _system = sys;
        _syncedVersion = Transform.WorldVersion;
        _dampingStep = -1f;
        RefreshMass();
        ApplyMotionAxes();
        if (_pendingVelocity != Vector3.Zero) Velocity = _pendingVelocity;
        if (_pendingAngular != Vector3.Zero) AngularVelocity = _pendingAngular;
    }

    internal void ForgetBody()
    {
        if (_body != null)
        {
            _pendingVelocity = _body.Velocity.ToV();
            _pendingAngular = _body.AngularVelocity.ToV();
        }
        _body = null;
        _system = null;
        _hasMovePosition = _hasMoveRotation = _kinematicMoving = false;
        _carryDelta = Vector3.Zero;
    }

    internal void RefreshMass()
    {
        if (_body == null) return;
        try { _body.SetMassInertia(_mass); }
        catch (Exception e) { Log.Error($"RigidBody on '{SceneObject.Path}': mass properties refused ({e.Message})."); }
    }

    internal void RefreshMaterial()
    {
        if (_body == null) return;
        var m = _colliders.Count > 0 ? _colliders[0].EffectiveMaterial : PhysicsMaterial.Default;
        _body.Friction = m.Friction;
        _body.Restitution = m.Bounciness;
    }

    void ApplyMotionAxes()
    {
        if (_body == null) return;
        var axes = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        if (_body.AllowedMotion != axes) _body.AllowedMotion = axes;
        if (_freezeRotation) _body.AngularVelocity = default;
    }

    /// <summary>Before a step: code-moved transforms teleport the body; kinematic moves become velocities.</summary>
    internal void PreStep(float dt)
    {
        var b = _body!;
        var t = Transform;
        if (_dampingStep != dt)
        {
            _dampingStep = dt;
            b.Damping = (MathF.Min(1f, _drag * dt), MathF.Min(1f, _angularDrag * dt));
        }
        if (t.WorldVersion != _syncedVersion)
        {
            var p = t.Position;
            var q = t.Rotation;
            if (!JitterMath.Near(p, b.Position.ToV())) b.Position = p.ToJ();
            if (!JitterMath.Near(q, b.Orientation.ToQ())) b.Orientation = q.ToJ();
            _syncedVersion = t.WorldVersion;
        }
        _wakeRequested = false;
        if (!_isKinematic) return;
        var before = b.Velocity.ToV();
        bool moving = false;
        if (_hasMovePosition)
        {
            _hasMovePosition = false;
            b.Velocity = ((_movePosition - b.Position.ToV()) / dt).ToJ();
            moving = true;
        }
        else if (_kinematicMoving) b.Velocity = default;
        if (_hasMoveRotation)
        {
            _hasMoveRotation = false;
            var q = b.Orientation.ToQ();
            var delta = Quaternion.Normalize(_moveRotation * Quaternion.Conjugate(q));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            b.AngularVelocity = (axis * (angle / dt)).ToJ();
            moving = true;
        }
        else if (_kinematicMoving) b.AngularVelocity = default;
        _kinematicMoving = moving;
        _carryDelta = b.Velocity.ToV() - before;
    }

    /// <summary>
    /// A body standing on a moving kinematic body (a lift) rides along: it takes on the change of the lift's
    /// velocity at each step, and drag acts on its velocity relative to the lift rather than to the world, so
    /// it neither lags behind on the way down nor sinks in on the way up. Runs only in steps where a kinematic
    /// body moves or has just stopped.
    /// </summary>
    internal void CarryAlong(float dt)
    {
        var b = _body!;
        if (_isKinematic || b.MotionType != MotionType.Dynamic) return;
        foreach (var arbiter in b.Contacts)
        {
            var other = arbiter.Body1 == b ? arbiter.Body2 : arbiter.Body1;
            if (other.Tag is not RigidBody carrier || !carrier.IsCarrying) continue;
            if (WorldBounds().Min.Y < carrier.WorldBounds().Max.Y - 0.05f) continue; // beside or under it, not on it
            var vp = other.Velocity.ToV();
            var v = b.Velocity.ToV() + carrier._carryDelta;
            if (_drag > 0f)
            {
                float keep = MathF.Max(0f, 1f - _drag * dt);
                v = vp + (v - vp) * keep;
                b.Damping = (0f, MathF.Min(1f, _angularDrag * dt));
                _dampingStep = -1f; // the next step restores the usual damping
            }
            b.Velocity = v.ToJ();
            if (!b.IsActive) b.SetActivationState(true);
            return;
        }
    }

    internal bool IsCarrying => _kinematicMoving || _carryDelta != Vector3.Zero;

    /// <summary>After a step: the simulated pose goes back to the transform.</summary>
    internal void PostStep()
    {
        var b = _body!;
        if (!b.IsActive && !_kinematicMoving) return;
        var p = b.Position.ToV();
        var q = b.Orientation.ToQ();
        var t = Transform;
        if (!Mathf.IsFinite(p) || !Mathf.IsFinite(q))
        {
            Log.Error($"RigidBody on '{SceneObject.Path}': the simulation produced a non-finite pose; the body was put back at its transform and stopped.");
            b.Position = t.Position.ToJ();
            b.Orientation = t.Rotation.ToJ();
            b.Velocity = default;
            b.AngularVelocity = default;
            _syncedVersion = t.WorldVersion;
            return;
        }
        if (!JitterMath.Near(p, t.Position)) t.Position = p;
        if (!JitterMath.Near(q, t.Rotation)) t.Rotation = q;
        _syncedVersion = t.WorldVersion;
    }
}
