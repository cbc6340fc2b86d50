using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// The rectangle of a widget inside its parent's rectangle: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), a size difference to the anchored area and the
/// pivot's offset from the anchor point. Its local position is the object's
/// <see cref="Engine.Transform.LocalPosition"/>; moving the transform directly moves the anchored
/// position with it. Units are canvas units: on a screen-space canvas world position is pixels.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _anchored;
    Vector2 _placed;
    bool _synced;

    // Set by a canvas on its own rectangle: the size is the canvas size, not derived from a parent.
    internal bool _isCanvasRoot;
    internal Vector2 _canvasSize;

    [NonSerialized] Transform? _parentCacheKey;
    [NonSerialized] RectTransform? _parentCache;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value || !Finite(value)) return; ChangeGeometry(); _anchorMin = value; FinishGeometry(); }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value || !Finite(value)) return; ChangeGeometry(); _anchorMax = value; FinishGeometry(); }
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value || !Finite(value)) return; ChangeGeometry(); _pivot = value; FinishGeometry(); }
    }

    /// <summary>Size minus the size of the anchored area; the plain size when both anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value || !Finite(value)) return; ChangeGeometry(); _sizeDelta = value; FinishGeometry(); }
    }

    /// <summary>Position of the pivot relative to the anchor point.</summary>
    public Vector2 AnchoredPosition
    {
        get { Sync(); return _anchored; }
        set
        {
            if (!Finite(value)) return;
            Sync();
            _anchored = value;
            Apply();
        }
    }

    /// <summary>Sets both anchors at once.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (!Finite(min) || !Finite(max) || (min == _anchorMin && max == _anchorMax)) return;
        ChangeGeometry();
        _anchorMin = min;
        _anchorMax = max;
        FinishGeometry();
    }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        ChangeGeometry();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchored = Vector2.Zero;
        FinishGeometry();
        Apply();
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            if (_isCanvasRoot) return _canvasSize;
            var p = ParentRect;
            var ps = p?.Size ?? Vector2.Zero;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in its own local space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Distance of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var max = OffsetMax;
            ChangeGeometry();
            _sizeDelta = max - value;
            FinishGeometry();
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Distance of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var min = OffsetMin;
            ChangeGeometry();
            _sizeDelta = value - min;
            FinishGeometry();
            AnchoredPosition = min + _sizeDelta * _pivot;
        }
    }

    /// <summary>Sets the width (axis 0) or height (axis 1) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>The four corners in world space (pixels on a screen-space canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The screen rectangle that bounds the widget, in pixels.</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var r = Rect;
            return Vector3.Transform(new Vector3(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f, 0), Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>True when a screen point (pixels) lies inside the rectangle, which may be rotated or scaled.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocal(screenPoint);
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>A screen point (pixels) in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        var v = Vector3.Transform(new Vector3(screenPoint, 0), Transform.WorldToLocalMatrix);
        return new Vector2(v.X, v.Y);
    }

    /// <summary>The parent's rectangle, or null when the parent is not a widget.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            var p = Transform.Parent;
            if (p == null) return null;
            if (ReferenceEquals(p, _parentCacheKey) && _parentCache is { _destroyed: false }) return _parentCache;
            var rt = p.SceneObject.GetComponent<RectTransform>();
            _parentCacheKey = rt != null ? p : null;
            _parentCache = rt;
            return rt;
        }
    }

    // ---- placement ----

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        var ps = parent.Size;
        var a = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return ps * (a - parent._pivot);
    }

    /// <summary>Takes in a direct move of the transform since the last placement.</summary>
    internal void Sync()
    {
        if (_owner == null) return;
        var lp = Transform.LocalPosition;
        var xy = new Vector2(lp.X, lp.Y);
        if (_synced && xy == _placed) return;
        _anchored = xy - AnchorReference();
        _placed = xy;
        _synced = true;
    }

    /// <summary>Moves the transform to where the anchored position says, against the parent's current rectangle.</summary>
    internal void Apply()
    {
        if (_owner == null || _isCanvasRoot) return;
        var target = AnchorReference() + _anchored;
        if (_synced && target == _placed) return;
        var lp = Transform.LocalPosition;
        if (lp.X != target.X || lp.Y != target.Y) Transform.LocalPosition = new Vector3(target, lp.Z);
        _placed = target;
        _synced = true;
    }

    /// <summary>Before this rectangle changes: every descendant remembers its anchored position.</summary>
    internal void ChangeGeometry()
    {
        if (_owner == null) return;
        Sync();
        SyncDescendants(Transform);
    }

    /// <summary>After this rectangle changed: descendants are placed again against the new geometry.</summary>
    internal void FinishGeometry()
    {
        if (_owner == null) return;
        Apply();
        ApplyDescendants(Transform);
    }

    static void SyncDescendants(Transform t)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.SceneObject.GetComponent<RectTransform>()?.Sync();
            SyncDescendants(c);
        }
    }

    static void ApplyDescendants(Transform t)
    {
        var children = t._children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.SceneObject.GetComponent<RectTransform>()?.Apply();
            ApplyDescendants(c);
        }
    }

    /// <summary>The canvas sets its own rectangle to the screen.</summary>
    internal void SetCanvasGeometry(Vector2 size, Vector3 position, float scale)
    {
        if (_canvasSize != size)
        {
            SyncDescendants(Transform);
            _canvasSize = size;
            _pivot = new Vector2(0.5f, 0.5f);
            ApplyDescendants(Transform);
        }
        var t = Transform;
        if (t.LocalPosition != position) t.LocalPosition = position;
        var s = new Vector3(scale, scale, 1f);
        if (t.LocalScale != s) t.LocalScale = s;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
        var xy = new Vector2(position.X, position.Y);
        _placed = xy;
        _anchored = xy;
        _synced = true;
    }

    bool Finite(Vector2 v)
    {
        if (float.IsFinite(v.X) && float.IsFinite(v.Y)) return true;
        Log.Error($"Refused a non-finite rectangle value {v} on '{(_owner != null ? SceneObject.Path : "?")}'.");
        return false;
    }
}
