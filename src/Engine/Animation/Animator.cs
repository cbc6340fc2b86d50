using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Animation;

/// <summary>
/// Plays the named states of its controller on its object and the object's children. <see cref="Play"/>
/// starts a state from its beginning; <see cref="SetState"/> asks for a state and leaves it running
/// when it is already the current one. Animation advances after the behaviours' frame step; events
/// of the clip call methods by name on the behaviours of this object, once per pass over their time.
/// When switched on it starts its default state unless a state was asked for since it was switched off.
/// A clip that does not loop stops writing once its last pose is applied.
/// While the game is paused an animator of the world holds its pose; one of the interface (on an object
/// with a <see cref="RectTransform"/>) runs, unless <see cref="Behaviour.RunsWhilePaused"/> says otherwise.
/// </summary>
public sealed class Animator : Behaviour
{
    public AnimatorController? Controller;

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed = 1f;

    [NonSerialized] AnimatorState? _state;
    [NonSerialized] float _time;
    [NonSerialized] float _eventCursor;
    [NonSerialized] bool _settled;
    [NonSerialized] bool _playedSinceDisable;
    [NonSerialized] bool _pendingDefault;
    [NonSerialized] int _playSerial;
    [NonSerialized] readonly Dictionary<AnimationClip, ClipTargets> _targets = new();

    /// <summary>Objects a clip's curves resolve to on this animator's tree, found once per clip.</summary>
    sealed class ClipTargets
    {
        public Transform?[] Transforms = Array.Empty<Transform?>();
        public Vector3[] EulerBase = Array.Empty<Vector3>();
        /// <summary>For the first Euler curve of each transform: the indices of all its Euler curves.</summary>
        public int[]?[] EulerGroups = Array.Empty<int[]?>();
    }

    /// <summary>Name of the current state (the default state once switched on), or null before any.</summary>
    public string? CurrentStateName => _pendingDefault ? Controller?.Default?.Name ?? _state?.Name : _state?.Name;

    /// <summary>Seconds into the current state's clip (keeps growing while a looping clip repeats).</summary>
    public float StateTime => _time;

    /// <summary>Time into the current state as a fraction of its clip's length; 1 and above once a clip has run through.</summary>
    public float NormalizedTime
    {
        get
        {
            float len = CurrentClipLength;
            if (_state == null) return 0f;
            return len > 0 ? _time / len : (_time > 0 ? 1f : 0f);
        }
    }

    /// <summary>Length in seconds of the current state's clip (0 without one).</summary>
    public float CurrentClipLength => _state?.Clip?.Length ?? 0f;

    public bool HasState(string name) => Controller?.Find(name) != null;

    /// <summary>The interface's animators go on while the game is paused; the world's hold.</summary>
    private protected override bool DefaultRunsWhilePaused() => _owner != null && SceneObject.GetComponent<RectTransform>() != null;

    /// <summary>True while the named state is the current one.</summary>
    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>Plays a state from its start (again, if it is the current one).</summary>
    public void Play(string stateName) => Play(stateName, 0f);

    /// <summary>Plays a state from a point given as a fraction of its clip's length.</summary>
    public void Play(string stateName, float normalizedTime)
    {
        var state = Controller?.Find(stateName);
        if (state == null)
        {
            Log.Warning($"Animator on '{(_owner != null ? SceneObject.Path : "?")}' has no state \"{stateName}\".");
            return;
        }
        BeginState(state, float.IsFinite(normalizedTime) ? normalizedTime * (state.Clip?.Length ?? 0f) : 0f);
    }

    /// <summary>Asks for a state: starts it from its beginning unless it is already the current state.</summary>
    public void SetState(string stateName)
    {
        if (_state != null && _state.Name == stateName)
        {
            _playedSinceDisable = true;
            return;
        }
        Play(stateName);
    }

    void BeginState(AnimatorState state, float time)
    {
        _state = state;
        _time = Math.Max(0f, time);
        _eventCursor = _time - 1e-6f;
        _settled = false;
        _playedSinceDisable = true;
        _pendingDefault = false;
        _playSerial++;
    }

    protected override void OnEnable()
    {
        // The default state starts at the next advance, so a state asked for meanwhile wins.
        _pendingDefault = !_playedSinceDisable;
        AnimationSystem.Current?.Add(this);
    }

    protected override void OnDisable()
    {
        _playedSinceDisable = false;
        AnimationSystem.Current?.Remove(this);
    }

    /// <summary>Moves time on, applies the pose and fires the events passed.</summary>
    internal void Step(float dt)
    {
        if (_pendingDefault)
        {
            _pendingDefault = false;
            if (Controller?.Default is { } d) BeginState(d, 0f);
        }
        var state = _state;
        if (state == null || _settled) return;
        var clip = state.Clip;
        float len = clip?.Length ?? 0f;
        float prev = _time;
        float rate = Speed * state.Speed;
        if (float.IsFinite(dt) && float.IsFinite(rate) && rate > 0) _time += dt * rate;
        bool loop = clip != null && clip.Loop && len > 0;
        float sample = loop ? _time % len : MathF.Min(_time, len);
        if (clip != null) ApplyPose(clip, sample);
        if (!IsAlive()) return;

        int serial = _playSerial;
        if (clip != null && clip.Events.Count > 0) FireEvents(clip, len, loop, serial);
        if (serial != _playSerial) return; // an event switched the state

        if (!loop && Time.Reached(_time, len) && prev <= _time)
        {
            _time = MathF.Max(_time, len); // a played-through state reads as at its end
            if (state.NextState != null && Controller?.Find(state.NextState) is { } next) BeginState(next, 0f);
            else _settled = true;
        }
    }

    bool IsAlive() => !_destroyed && _owner is { _destroyed: false } && IsActiveAndEnabled;

    void FireEvents(AnimationClip clip, float len, bool loop, int serial)
    {
        var events = clip.Events;
        // An event on a step's time fires on that step, although the summed steps fall a little short of it.
        float from = _eventCursor, to = _time + Time.IntervalTolerance;
        _eventCursor = to;
        if (!loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float t = MathF.Min(e.Time, len);
                if (t > from && t <= to) Fire(e);
                if (serial != _playSerial || !IsAlive()) return;
            }
            return;
        }
        int first = (int)MathF.Floor(MathF.Max(0f, from) / len);
        int last = (int)MathF.Floor(to / len);
        if (last - first > 64) first = last - 64; // a huge step fires each event at most 65 times
        for (int pass = first; pass <= last; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.Time >= len && len > 0) continue; // the end of one pass is the start of the next
                float t = pass * len + e.Time;
                if (t > from && t <= to) Fire(e);
                if (serial != _playSerial || !IsAlive()) return;
            }
        }
    }

    void Fire(AnimationEvent e)
    {
        var comps = SceneObject._components;
        bool any = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            var call = EventMethods.Resolve(b.GetType(), e.FunctionName);
            if (call == null) continue;
            any = true;
            try { call(b, e); }
            catch (Exception ex) { EngineRuntime.ReportException(ex, b, e.FunctionName); }
        }
        if (!any) EventMethods.WarnNoReceiver(this, e.FunctionName);
    }

    void ApplyPose(AnimationClip clip, float time)
    {
        var targets = Resolve(clip);
        var curves = clip.Curves;
        for (int i = 0; i < curves.Count; i++)
        {
            var t = targets.Transforms[i];
            if (t == null || t.SceneObject.IsDestroyed) continue;
            var b = curves[i];
            var p = b.Property;
            if (p == AnimatedProperty.Active)
            {
                t.SceneObject.SetActive(b.Curve.EvaluateStepped(time) >= 0.5f);
                continue;
            }
            float v = b.Curve.Evaluate(time);
            switch (p)
            {
                case AnimatedProperty.LocalPositionX: { var lp = t.LocalPosition; lp.X = v; t.LocalPosition = lp; break; }
                case AnimatedProperty.LocalPositionY: { var lp = t.LocalPosition; lp.Y = v; t.LocalPosition = lp; break; }
                case AnimatedProperty.LocalPositionZ: { var lp = t.LocalPosition; lp.Z = v; t.LocalPosition = lp; break; }
                case AnimatedProperty.LocalScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
                case AnimatedProperty.LocalScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
                case AnimatedProperty.LocalScaleZ: { var s = t.LocalScale; s.Z = v; t.LocalScale = s; break; }
                case AnimatedProperty.LocalEulerX:
                case AnimatedProperty.LocalEulerY:
                case AnimatedProperty.LocalEulerZ:
                    SetEuler(targets, i, t, curves, time);
                    break;
                case AnimatedProperty.AnchoredPositionX:
                case AnimatedProperty.AnchoredPositionY:
                    {
                        var rt = t.SceneObject.GetComponent<RectTransform>();
                        if (rt == null) break;
                        var ap = rt.AnchoredPosition;
                        if (p == AnimatedProperty.AnchoredPositionX) ap.X = v; else ap.Y = v;
                        rt.AnchoredPosition = ap;
                        break;
                    }
                default:
                    {
                        var g = t.SceneObject.GetComponent<Graphic>();
                        if (g == null) break;
                        var c = g.Color;
                        switch (p)
                        {
                            case AnimatedProperty.ColorR: c.R = v; break;
                            case AnimatedProperty.ColorG: c.G = v; break;
                            case AnimatedProperty.ColorB: c.B = v; break;
                            default: c.A = v; break;
                        }
                        g.Color = c;
                        break;
                    }
            }
        }
    }

    /// <summary>Writes the Euler angles of one transform at once: the curves of its group, the other angles from when the clip was first used.</summary>
    static void SetEuler(ClipTargets targets, int index, Transform t, IReadOnlyList<CurveBinding> curves, float time)
    {
        var group = targets.EulerGroups[index];
        if (group == null) return; // written by the first Euler curve of this transform
        var e = targets.EulerBase[index];
        foreach (int j in group)
        {
            float v = curves[j].Curve.Evaluate(time);
            switch (curves[j].Property)
            {
                case AnimatedProperty.LocalEulerX: e.X = v; break;
                case AnimatedProperty.LocalEulerY: e.Y = v; break;
                default: e.Z = v; break;
            }
        }
        t.LocalRotation = Mathf.Euler(e);
    }

    static bool IsEuler(AnimatedProperty p) => p is AnimatedProperty.LocalEulerX or AnimatedProperty.LocalEulerY or AnimatedProperty.LocalEulerZ;

    ClipTargets Resolve(AnimationClip clip)
    {
        if (_targets.TryGetValue(clip, out var found) && found.Transforms.Length == clip.Curves.Count) return found;
        var curves = clip.Curves;
        var t = new ClipTargets { Transforms = new Transform?[curves.Count], EulerBase = new Vector3[curves.Count], EulerGroups = new int[]?[curves.Count] };
        for (int i = 0; i < curves.Count; i++)
        {
            var path = curves[i].Path;
            var tr = string.IsNullOrEmpty(path) ? Transform : Transform.Find(path);
            if (tr == null) Log.Warning($"Clip '{clip.Name}' on '{SceneObject.Path}' animates '{path}', which is not there.");
            t.Transforms[i] = tr;
            if (tr != null) t.EulerBase[i] = tr.LocalEulerAngles;
        }
        for (int i = 0; i < curves.Count; i++)
        {
            if (!IsEuler(curves[i].Property) || t.Transforms[i] == null) continue;
            bool leader = true;
            for (int j = 0; j < i; j++)
                if (IsEuler(curves[j].Property) && t.Transforms[j] == t.Transforms[i]) { leader = false; break; }
            if (!leader) continue;
            var group = new List<int>();
            for (int j = i; j < curves.Count; j++)
                if (IsEuler(curves[j].Property) && t.Transforms[j] == t.Transforms[i]) group.Add(j);
            t.EulerGroups[i] = group.ToArray();
        }
        _targets[clip] = t;
        return t;
    }
}
