namespace Nestbreaker.Engine.Animation;

/// <summary>Curves that animate an object and its children over a length of time, and events at times of it.</summary>
public sealed class AnimationClip : SharedAsset
{
    readonly List<CurveBinding> _curves = new();
    readonly List<AnimationEvent> _events = new();
    float _length = -1f;

    public AnimationClip(string name = "", bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Starts again from the beginning when it reaches its end.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds the clip lasts: set explicitly, or the time of its last key or event.</summary>
    public float Length
    {
        get
        {
            if (_length >= 0) return _length;
            float l = 0;
            foreach (var c in _curves) l = MathF.Max(l, c.Curve.Duration);
            foreach (var e in _events) l = MathF.Max(l, e.Time);
            return l;
        }
        set => _length = float.IsFinite(value) && value >= 0 ? value : -1f;
    }

    public IReadOnlyList<CurveBinding> Curves => _curves;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Adds a curve for a property of the object at a path ("" for the animator's own object).</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        _curves.RemoveAll(c => c.Path == (path ?? "") && c.Property == property);
        _curves.Add(new CurveBinding(path ?? "", property, curve));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent e)
    {
        if (!float.IsFinite(e.Time) || string.IsNullOrEmpty(e.FunctionName))
        {
            Log.Error($"Clip '{Name}' refused an event without a name or time.");
            return this;
        }
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > e.Time) i--;
        _events.Insert(i, e);
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));
}
