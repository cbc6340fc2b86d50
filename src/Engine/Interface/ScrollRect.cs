using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A scroll view: moves its content rectangle inside a viewport by dragging and by the mouse
/// wheel, and keeps it inside the viewport's edges. The normalised vertical position is 1 with
/// the content's top at the viewport's top and 0 with its bottom at the viewport's bottom.
/// Give the viewport a <see cref="RectMask"/> to clip the content.
/// </summary>
[RunsWhilePaused]
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content;

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport;

    public bool Horizontal;
    public bool Vertical = true;

    public ScrollMovement MovementType = ScrollMovement.Clamped;

    /// <summary>Canvas units the content moves per notch of the mouse wheel.</summary>
    public float ScrollSensitivity = 40f;

    /// <summary>The content glides on after a drag and slows down.</summary>
    public bool Inertia = true;

    /// <summary>Fraction of the speed left after one second of gliding.</summary>
    public float DecelerationRate = 0.135f;

    [NonSerialized] bool _dragging;
    [NonSerialized] Vector2 _velocity;

    /// <summary>Speed of the content in canvas units per second while it glides.</summary>
    public Vector2 Velocity => _velocity;

    RectTransform View => Viewport.IsAlive() ? Viewport : WidgetUtil.EnsureRect(SceneObject);

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Content and viewport rectangles in the viewport's space; the content grown to the viewport when smaller, about its pivot.</summary>
    bool Bounds(out Rect view, out Rect content)
    {
        view = default;
        content = default;
        if (!Content.IsAlive()) return false;
        var v = View;
        view = v.Rect;
        Span<Vector3> c = stackalloc Vector3[4];
        Content.GetWorldCorners(c);
        var inv = v.Transform.WorldToLocalMatrix;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(c[i], inv);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var pivot = Content.Pivot;
        float ex = view.Width - (x1 - x0);
        if (ex > 0) { x0 -= ex * pivot.X; x1 += ex * (1 - pivot.X); }
        float ey = view.Height - (y1 - y0);
        if (ey > 0) { y0 -= ey * pivot.Y; y1 += ey * (1 - pivot.Y); }
        content = new Rect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    float GetNormalized(int axis)
    {
        if (!Bounds(out var view, out var content)) return 0f;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        if (hidden <= 0.001f) return vMin > cMin + 0.001f ? 1f : 0f;
        return (vMin - cMin) / hidden;
    }

    void SetNormalized(int axis, float value)
    {
        if (!float.IsFinite(value) || !Bounds(out var view, out var content)) return;
        float vMin = axis == 0 ? view.XMin : view.YMin;
        float cMin = axis == 0 ? content.XMin : content.YMin;
        float hidden = axis == 0 ? content.Width - view.Width : content.Height - view.Height;
        float wantMin = vMin - value * hidden;
        float d = wantMin - cMin;
        if (MathF.Abs(d) < 1e-4f) return;
        MoveContentInView(axis == 0 ? new Vector2(d, 0) : new Vector2(0, d));
        _velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by an offset measured in the viewport's space.</summary>
    void MoveContentInView(Vector2 offset)
    {
        if (!Content.IsAlive()) return;
        var vt = View.Transform;
        var a = vt.TransformPoint(Vector3.Zero);
        var b = vt.TransformPoint(new Vector3(offset, 0));
        var parent = Content.Transform.Parent;
        Vector3 local = parent == null ? b - a : parent.InverseTransformPoint(b) - parent.InverseTransformPoint(a);
        Content.AnchoredPosition += new Vector2(local.X, local.Y);
    }

    /// <summary>Puts the content back inside the viewport's edges (clamped movement); called in each interface pass.</summary>
    internal void KeepInBounds()
    {
        if (MovementType != ScrollMovement.Clamped || !Bounds(out var view, out var content)) return;
        var off = Vector2.Zero;
        if (content.XMin > view.XMin) off.X = view.XMin - content.XMin;
        else if (content.XMax < view.XMax) off.X = view.XMax - content.XMax;
        if (content.YMin > view.YMin) off.Y = view.YMin - content.YMin;
        else if (content.YMax < view.YMax) off.Y = view.YMax - content.YMax;
        if (MathF.Abs(off.X) > 0.001f || MathF.Abs(off.Y) > 0.001f)
        {
            MoveContentInView(off);
            if (off.X != 0) _velocity.X = 0;
            if (off.Y != 0) _velocity.Y = 0;
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!Content.IsAlive()) return;
        var d = ToViewUnits(eventData.Delta);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        MoveContentInView(d);
        KeepInBounds();
        float dt = Time.UnscaledDeltaTime;
        if (dt > 0) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
    }

    public void OnEndDrag(PointerEventData eventData) => _dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta;
        // Wheel away from the user shows what is above: the content moves down.
        var move = new Vector2(0, -delta.Y * ScrollSensitivity);
        if (Horizontal && !Vertical) move = new Vector2(delta.Y * ScrollSensitivity, 0);
        else if (!Vertical) return;
        MoveContentInView(move);
        _velocity = Vector2.Zero;
        KeepInBounds();
    }

    /// <summary>Screen pixels to viewport units.</summary>
    Vector2 ToViewUnits(Vector2 pixels)
    {
        var inv = View.Transform.WorldToLocalMatrix;
        var a = Vector3.Transform(Vector3.Zero, inv);
        var b = Vector3.Transform(new Vector3(pixels, 0), inv);
        return new Vector2(b.X - a.X, b.Y - a.Y);
    }

    protected override void LateUpdate()
    {
        if (_dragging || !Inertia || _velocity == Vector2.Zero) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        _velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
        if (_velocity.Length() < 1f) { _velocity = Vector2.Zero; return; }
        MoveContentInView(_velocity * dt);
        KeepInBounds();
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }
}
