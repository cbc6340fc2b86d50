using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A value between a minimum and a maximum that the player sets by pressing or dragging along the
/// slider; it moves its fill and handle rectangles and calls its listeners when the value changes.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    float _min, _max = 1f, _value;
    bool _wholeNumbers;

    /// <summary>Stretched from the start to the value (its anchors are set by the slider).</summary>
    public RectTransform? FillRect;

    /// <summary>Placed at the value (its anchors are set by the slider).</summary>
    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    /// <summary>Listeners called with the new value after each change.</summary>
    [NonSerialized] public readonly UiEvent<float> OnValueChanged = new();

    public float MinValue
    {
        get => _min;
        set { if (!float.IsFinite(value) || value == _min) return; _min = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _max;
        set { if (!float.IsFinite(value) || value == _max) return; _max = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { if (value == _wholeNumbers) return; _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>The value, kept within the range; setting it calls the listeners when it changes.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            return hi - lo < 1e-12f ? 0f : Mathf.Clamp01((_value - lo) / (hi - lo));
        }
        set
        {
            float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
            Value = lo + (hi - lo) * Mathf.Clamp01(value);
        }
    }

    /// <summary>Sets the value without calling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, false);

    void Set(float input, bool notify)
    {
        if (!float.IsFinite(input))
        {
            Log.Warning($"Slider on '{(_owner != null ? SceneObject.Path : "?")}' ignored the value {input}.");
            return;
        }
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    void UpdateVisuals()
    {
        if (_owner == null) return;
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (Reversed) Set(ref min, axis, 1f - n); else Set(ref max, axis, n);
            FillRect.SetAnchors(min, max);
        }
        if (HandleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float p = Reversed ? 1f - n : n;
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            HandleRect.SetAnchors(min, max);
        }
    }

    static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable) Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable) Follow(eventData.Position);
    }

    /// <summary>Sets the value from a screen point along the slider's track.</summary>
    void Follow(Vector2 screenPoint)
    {
        var track = (HandleRect.IsAlive() ? HandleRect.ParentRect : null)
            ?? (FillRect.IsAlive() ? FillRect.ParentRect : null)
            ?? GetComponent<RectTransform>();
        if (track == null) return;
        var local = track.ScreenToLocal(screenPoint);
        var r = track.Rect;
        float t = Vertical ? (r.Height > 0 ? (local.Y - r.Y) / r.Height : 0f) : (r.Width > 0 ? (local.X - r.X) / r.Width : 0f);
        if (Reversed) t = 1f - t;
        NormalizedValue = Mathf.Clamp01(t);
    }
}
