using System.Collections;

namespace Nestbreaker.Engine;

/// <summary>
/// A component with a lifecycle. The engine calls, in this order over an object's life:
/// Awake (when its object first becomes live), OnEnable, Start (once, before its first frame step),
/// then FixedUpdate per physics step, Update per frame, LateUpdate after each frame, OnDisable when
/// it or its object is switched off, and OnDestroy. See <see cref="FrameLoop"/> for the frame order.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledLive;
    internal bool _startQueued;
    internal int _updateIndex = -1, _fixedIndex = -1, _lateIndex = -1;
    internal BehaviourTypeInfo? _typeInfo;

    // The pause choice in force (settled when the behaviour wakes) and whether it was set on this object.
    internal bool _runsWhilePaused;
    internal bool _pauseChoiceMade;

    /// <summary>The behaviour's own switch. Frame calls need it on and the object live.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_destroyed || _owner == null || !_owner._live || !_awoken) return;
            if (value) Enable(); else Disable();
        }
    }

    /// <summary>Enabled, awake and on a live object.</summary>
    public bool IsActiveAndEnabled => _enabledLive;

    /// <summary>
    /// Whether this behaviour goes on while the game is paused (<see cref="GamePause"/>): its FixedUpdate,
    /// Update and LateUpdate, its delayed calls and its routines. Off by default, so a game behaviour
    /// holds with the game without asking; a type that must run (the interface, menus, services,
    /// drivers) carries <see cref="RunsWhilePausedAttribute"/>, and one object can be set here (a
    /// template's choice goes to its copies). Meant to be chosen before the behaviour schedules anything:
    /// a delayed call or a wait keeps the clock it was given.
    /// </summary>
    public bool RunsWhilePaused
    {
        get => _pauseChoiceMade || _awoken ? _runsWhilePaused : DefaultRunsWhilePaused();
        set
        {
            _runsWhilePaused = value;
            _pauseChoiceMade = true;
        }
    }

    /// <summary>The choice of a behaviour nobody chose for: its type's.</summary>
    private protected virtual bool DefaultRunsWhilePaused() => TypeInfo.RunsWhilePaused;

    /// <summary>This behaviour's frame calls, delayed calls and routines hold now.</summary>
    internal bool HeldByPause(bool paused) => paused && !_runsWhilePaused;

    // ---- lifecycle hooks for subclasses ----
    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnApplicationFocus(bool hasFocus) { }

    // ---- delayed calls by method name ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this behaviour after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => EngineRuntime.DelayedCalls.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls a method after a delay and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        EngineRuntime.DelayedCalls.Schedule(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending call of this behaviour to the named method.</summary>
    public void CancelInvoke(string methodName) => EngineRuntime.DelayedCalls.Cancel(this, methodName);

    /// <summary>Cancels every pending call of this behaviour.</summary>
    public void CancelInvoke() => EngineRuntime.DelayedCalls.Cancel(this, null);

    public bool IsInvoking(string methodName) => EngineRuntime.DelayedCalls.IsPending(this, methodName);

    public bool IsInvoking() => EngineRuntime.DelayedCalls.IsPending(this, null);

    // ---- stepwise routines ----

    /// <summary>Starts a routine owned by this behaviour; it runs at once up to its first wait.</summary>
    public Routine? StartRoutine(IEnumerator routine) => EngineRuntime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => EngineRuntime.Routines.Stop(routine);

    public void StopAllRoutines() => EngineRuntime.Routines.StopAll(this);

    // ---- engine side ----

    internal BehaviourTypeInfo TypeInfo => _typeInfo ??= BehaviourTypeInfo.For(GetType());

    internal override void HandleLive(bool live)
    {
        if (_destroyed) return;
        if (live)
        {
            if (!_awoken)
            {
                if (!_pauseChoiceMade) _runsWhilePaused = DefaultRunsWhilePaused();
                _awoken = true;
                Guard("Awake", static b => b.Awake());
                if (_destroyed || _owner == null || !_owner._live) return;
            }
            if (_enabled && !_enabledLive) Enable();
        }
        else
        {
            if (_enabledLive) Disable();
            EngineRuntime.Routines.StopAll(this);
        }
    }

    void Enable()
    {
        _enabledLive = true;
        // Frame calls begin only after Start: a behaviour joins the frame lists once it has started.
        if (_started) EngineRuntime.Behaviours.Register(this);
        else if (!_startQueued) EngineRuntime.Behaviours.QueueStart(this);
        Guard("OnEnable", static b => b.OnEnable());
    }

    void Disable()
    {
        _enabledLive = false;
        EngineRuntime.Behaviours.Unregister(this);
        Guard("OnDisable", static b => b.OnDisable());
    }

    internal override void HandleDestroy()
    {
        if (_destroyed) return;
        if (_enabledLive) Disable();
        bool wasAwake = _awoken;
        _destroyed = true;
        EngineRuntime.Routines.StopAll(this);
        EngineRuntime.DelayedCalls.Cancel(this, null);
        if (wasAwake) Guard("OnDestroy", static b => b.OnDestroy());
    }

    internal void RunStart()
    {
        _startQueued = false;
        if (_started || !_enabledLive || _destroyed) return;
        _started = true;
        Guard("Start", static b => b.Start());
        if (_enabledLive && !_destroyed) EngineRuntime.Behaviours.Register(this);
    }

    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();

    internal void DispatchTriggerEnter(Collider other)
    {
        try { OnTriggerEnter(other); }
        catch (Exception e) { EngineRuntime.ReportException(e, this, "OnTriggerEnter"); }
    }

    internal void DispatchTriggerExit(Collider other)
    {
        try { OnTriggerExit(other); }
        catch (Exception e) { EngineRuntime.ReportException(e, this, "OnTriggerExit"); }
    }

    internal void DispatchFocus(bool hasFocus)
    {
        try { OnApplicationFocus(hasFocus); }
        catch (Exception e) { EngineRuntime.ReportException(e, this, "OnApplicationFocus"); }
    }

    void Guard(string phase, Action<Behaviour> call)
    {
        try { call(this); }
        catch (Exception e) { EngineRuntime.ReportException(e, this, phase); }
    }
}
