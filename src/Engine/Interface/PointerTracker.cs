using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Turns fingers (the free mouse is finger 0) and the mouse wheel into widget events. A press goes to the nearest
/// object up the tree from the widget hit that handles presses; that object, and the nearest drag handler, keep
/// the pointer until it is lifted (capture). Several pointers are tracked at once, each by its finger id.
/// </summary>
internal sealed class PointerTracker
{
    const int MaxPointers = InputSnapshot.MaxTouches;

    readonly HitTargets _targets;
    readonly EventDelivery _delivery;
    readonly PointerState[] _pointers = new PointerState[MaxPointers];
    readonly List<SceneObject> _chainScratch = new(16);
    readonly PointerEventData _wheelData = new();
    int _frame;

    public PointerTracker(HitTargets targets, EventDelivery delivery)
    {
        _targets = targets;
        _delivery = delivery;
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerState();
    }

    /// <summary>Pixels a pointer must move before a press turns into a drag of another widget (a scroll view under a button).</summary>
    public float DragThreshold { get; set; } = 10f;

    public void BeginFrame() => _frame++;

    public bool AnyInUse()
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse) return true;
        return false;
    }

    /// <summary>Releases, as cancelled, every pointer whose finger the device did not report this frame.</summary>
    public void ReleaseLost()
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var s = _pointers[i];
            if (s.InUse && s.Seen != _frame) Release(s, cancelled: true); // the device lost the finger
        }
    }

    public void ForgetAll()
    {
        foreach (var p in _pointers) p.Forget();
    }

    public PointerState? Find(int id)
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse && _pointers[i].Data.PointerId == id) return _pointers[i];
        return null;
    }

    PointerState? Allocate(int id)
    {
        for (int i = 0; i < _pointers.Length; i++)
        {
            var s = _pointers[i];
            if (s.InUse) continue;
            s.InUse = true;
            s.Pressed = false;
            s.Data.PointerId = id;
            return s;
        }
        return null;
    }

    SceneObject? HitAt(Vector2 pos) => _targets.Raycast(pos)?.SceneObject;

    public void Process(in Touch t)
    {
        var s = Find(t.FingerId);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                if (s != null) Release(s, cancelled: true);
                s = Allocate(t.FingerId);
                if (s == null) return;
                s.Seen = _frame;
                Press(s, t.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                s ??= Allocate(t.FingerId);
                if (s == null) return;
                if (!s.Pressed && s.Hovered.Count == 0 && s.Seen == 0) s.LastPosition = t.Position;
                s.Seen = _frame;
                Move(s, t.Position);
                break;
            default:
                if (s == null) return;
                s.Seen = _frame;
                Move(s, t.Position);
                Release(s, cancelled: t.Phase == TouchPhase.Canceled);
                break;
        }
    }

    void Press(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        d.Position = pos;
        d.Delta = Vector2.Zero;
        d.PressPosition = pos;
        d.IsPressed = true;
        d.Dragging = false;
        d.PressTime = Time.RealtimeSinceStartup;
        s.LastPosition = pos;
        s.Pressed = true;

        var hit = HitAt(pos);
        UpdateHover(s, hit);
        var downTarget = EventDelivery.FindHandler(hit, PointerEventKind.Down);
        var clickTarget = EventDelivery.FindHandler(hit, PointerEventKind.Click);
        var dragTarget = EventDelivery.FindHandler(hit, PointerEventKind.Drag);
        var press = downTarget ?? clickTarget;
        // A widget that takes both the press and the drag follows the finger at once; a drag
        // handler further up (a scroll view under a button) waits for the threshold.
        d.UseDragThreshold = dragTarget == null || dragTarget != press;
        s.Press = press;
        s.Click = clickTarget;
        s.Drag = dragTarget;
        d.PointerPress = press;
        d.PointerDrag = dragTarget;
        if (downTarget != null) _delivery.Send(downTarget, PointerEventKind.Down, d);
    }

    void Move(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        d.Delta = pos - s.LastPosition;
        d.Position = pos;
        s.LastPosition = pos;
        var hit = HitAt(pos);
        UpdateHover(s, hit);
        if (!s.Pressed || s.Drag == null) return;
        bool moving = d.Delta != Vector2.Zero;
        if (!d.Dragging && moving)
        {
            if (!d.UseDragThreshold || Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                _delivery.Send(s.Drag, PointerEventKind.BeginDrag, d);
                if (s.Press != null && s.Press != s.Drag)
                {
                    // The drag belongs to another widget: the press ends without a click.
                    _delivery.Send(s.Press, PointerEventKind.Up, d);
                    s.Press = null;
                    s.Click = null;
                    d.PointerPress = null;
                }
            }
        }
        if (d.Dragging && moving && s.Drag != null) _delivery.Send(s.Drag, PointerEventKind.Drag, d);
    }

    void Release(PointerState s, bool cancelled)
    {
        var d = s.Data;
        d.IsPressed = false;
        if (s.Pressed)
        {
            if (s.Press != null) _delivery.Send(s.Press, PointerEventKind.Up, d);
            if (!cancelled && s.Click != null)
            {
                var over = EventDelivery.FindHandler(HitAt(d.Position), PointerEventKind.Click);
                if (over == s.Click) _delivery.Send(s.Click, PointerEventKind.Click, d);
            }
            if (d.Dragging && s.Drag != null) _delivery.Send(s.Drag, PointerEventKind.EndDrag, d);
        }
        UpdateHover(s, null); // a lifted finger is over nothing
        s.Forget();
    }

    void UpdateHover(PointerState s, SceneObject? hit)
    {
        var d = s.Data;
        d.PointerEnter = hit;
        var now = _chainScratch;
        now.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) now.Add(t.SceneObject);
        var old = s.Hovered;
        for (int i = 0; i < old.Count; i++)
            if (!now.Contains(old[i])) _delivery.Send(old[i], PointerEventKind.Exit, d);
        for (int i = 0; i < now.Count; i++)
            if (!old.Contains(now[i])) _delivery.Send(now[i], PointerEventKind.Enter, d);
        old.Clear();
        old.AddRange(now);
    }

    /// <summary>The mouse wheel scrolls the nearest scroll handler under the mouse.</summary>
    public void ProcessWheel()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0 || !float.IsFinite(wheel)) return;
        var pos = Input.MousePosition;
        var target = EventDelivery.FindHandler(HitAt(pos), PointerEventKind.Scroll);
        if (target == null) return;
        var d = _wheelData;
        d.PointerId = 0;
        d.Position = pos;
        d.ScrollDelta = new Vector2(0, wheel);
        _delivery.Send(target, PointerEventKind.Scroll, d);
    }
}
