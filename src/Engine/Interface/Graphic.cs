namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A widget that draws something (an image or a text) with a colour, and that can catch pointer
/// hits. A selectable widget (button, slider, toggle) tints its target graphic by multiplying this
/// colour with its state colour.
/// </summary>
public abstract class Graphic : Behaviour
{
    Color _color = Color.White;

    /// <summary>Catches pointer presses; when false, presses go through to the widgets below.</summary>
    public bool RaycastTarget = true;

    [NonSerialized] RectTransform? _rect;
    [NonSerialized] Color _tintFrom = Color.White, _tintTo = Color.White;
    [NonSerialized] double _tintStart;
    [NonSerialized] float _tintDuration;

    /// <summary>Colour with alpha; multiplies the sprite's pixels or colours the text.</summary>
    public Color Color
    {
        get => _color;
        set
        {
            if (!float.IsFinite(value.R) || !float.IsFinite(value.G) || !float.IsFinite(value.B) || !float.IsFinite(value.A)) return;
            _color = value;
        }
    }

    /// <summary>The widget's rectangle.</summary>
    public RectTransform RectTransform => _rect is { _destroyed: false } ? _rect : _rect = WidgetUtil.EnsureRect(SceneObject);

    protected override void Awake() => _ = RectTransform; // layouts only see children that have a rectangle

    /// <summary>Sets only the alpha, keeping red, green and blue.</summary>
    public void SetAlpha(float alpha) => Color = _color.WithAlpha(alpha);

    /// <summary>The tint that a selectable applies right now (white when none).</summary>
    public Color CurrentTint
    {
        get
        {
            if (_tintDuration <= 0f) return _tintTo;
            float t = (float)((Time.RealtimeSinceStartupAsDouble - _tintStart) / _tintDuration);
            return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    /// <summary>The colour the widget is drawn with: its colour times the current tint.</summary>
    public Color DrawColor => _color * CurrentTint;

    /// <summary>Fades the tint to a colour over <paramref name="duration"/> seconds of real time.</summary>
    public void CrossFadeTint(Color target, float duration, bool instant = false)
    {
        if (target == _tintTo && !instant) return;
        _tintFrom = CurrentTint;
        _tintTo = target;
        _tintStart = Time.RealtimeSinceStartupAsDouble;
        _tintDuration = instant || !float.IsFinite(duration) ? 0f : Math.Max(0f, duration);
    }

    /// <summary>Whether a screen point hits this graphic (its rectangle); override for finer shapes.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    /// <summary>Width the widget would like in a layout, in canvas units.</summary>
    public virtual float PreferredWidth => 0f;

    /// <summary>Height the widget would like in a layout, in canvas units.</summary>
    public virtual float PreferredHeight => 0f;

    /// <summary>Adds the widget's drawing to the list.</summary>
    internal abstract void Build(UiDrawList list, float canvasScale);
}
