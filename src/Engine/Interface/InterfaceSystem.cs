using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Runs the interface: each frame, right after input is sampled and before any behaviour's frame
/// step, it fits the canvases to the screen, lays out the widgets and delivers pointer events
/// for every touch (the free mouse is finger 0); at the end of the frame it lays out again and
/// builds the draw list that the renderer paints over the 3D picture.
/// <para>Pointers: a press goes to the top-most widget that catches hits (reverse draw order,
/// clipped by masks) and from there to the nearest object up the tree that handles presses; that
/// object, and the nearest drag handler, keep the pointer until it is lifted (capture). Several
/// pointers are tracked at once, each by its finger id.</para>
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    const int MaxPointers = InputSnapshot.MaxTouches;

    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    bool _sortDirty;
    int _canvasSerial;

    readonly UiDrawList _drawList = new();
    readonly List<HitTarget> _targets = new(128);
    readonly Stack<Rect> _clipStack = new();
    readonly PointerState[] _pointers = new PointerState[MaxPointers];
    readonly List<SceneObject> _chainScratch = new(16);
    readonly List<Component> _componentScratch = new(8);
    readonly PointerEventData _wheelData = new();
    int _frame;

    readonly record struct HitTarget(Graphic Graphic, bool Clipped, Rect Clip);

    /// <summary>Whether a component takes a kind of event.</summary>
    enum EventKind { Down, Up, Click, Enter, Exit, BeginDrag, Drag, EndDrag, Scroll }

    sealed class PointerState
    {
        public bool InUse;
        public bool Pressed;
        public int Seen;
        public Vector2 LastPosition;
        public SceneObject? Press, Click, Drag;
        public readonly List<SceneObject> Hovered = new(8);
        public readonly PointerEventData Data = new();
    }

    public InterfaceSystem()
    {
        Current = this;
        _layer = new Layer(this);
        Overlays.Add(_layer);
        for (int i = 0; i < _pointers.Length; i++) _pointers[i] = new PointerState();
    }

    /// <summary>The interface of the running engine, or null when none runs.</summary>
    public static InterfaceSystem? Current { get; private set; }

    public override int Order => -100;

    /// <summary>Pixels a pointer must move before a press turns into a drag of another widget (a scroll view under a button).</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where the interface paints among the 2D layers: over the 3D picture and near-plane videos, under full-screen movies.</summary>
    public const int OverlayOrder = 0;

    readonly Layer _layer;

    /// <summary>The interface's place in the renderer's list of 2D layers.</summary>
    sealed class Layer : IOverlayDrawer
    {
        readonly InterfaceSystem _owner;
        public Layer(InterfaceSystem owner) => _owner = owner;
        public int OverlayOrder => InterfaceSystem.OverlayOrder;
        public void DrawOverlay(I2DPainter painter) => _owner.DrawOverlay(painter);
    }

    internal UiDrawList DrawList => _drawList;

    // ---- canvases ----

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        var parent = c.Transform.Parent;
        if (parent != null && parent.SceneObject.GetComponentInParent<Canvas>() != null) return; // nested: drawn with its parent
        c._registrationIndex = _canvasSerial++;
        _canvases.Add(c);
        _sortDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c)) _sortDirty = true;
    }

    // ---- frame hooks ----

    public override void DeliverEvents()
    {
        _frame++;
        var touches = Input.Touches;
        // The end-of-frame pass already laid everything out; lay out again only when pointers need
        // fresh hit areas or the screen changed size since then.
        if (touches.Length > 0 || Input.MouseWheel != 0 || AnyPointerInUse() || Screen.Width != _refreshedWidth || Screen.Height != _refreshedHeight)
            Refresh(draw: false);
        for (int i = 0; i < touches.Length; i++) ProcessTouch(touches[i]);
        for (int i = 0; i < _pointers.Length; i++)
        {
            var s = _pointers[i];
            if (s.InUse && s.Seen != _frame) Release(s, cancelled: true); // the device lost the finger
        }
        ProcessWheel();
        UpdateMouseHover();
        Navigation.Step(this);
    }

    /// <summary>The gamepad's way through the buttons.</summary>
    public PadNavigation Navigation { get; } = new();

    internal int TargetCount => _targets.Count;

    internal Graphic TargetAt(int i) => _targets[i].Graphic;

    Selectable? _mouseHover;

    /// <summary>
    /// On the desktop the free mouse lights up the widget under it even with no button held. Only the
    /// tint follows it: no enter or exit events are sent, so press logic sees fingers alone.
    /// </summary>
    void UpdateMouseHover()
    {
        Selectable? now = null;
        if (App.Platform != RuntimePlatform.Headless && Cursor.LockState == CursorLockMode.None && !AnyPointerInUse())
        {
            for (var t = Raycast(Input.MousePosition)?.Transform; t != null && now == null; t = t.Parent)
            {
                var sel = t.SceneObject.GetComponent<Selectable>();
                if (sel != null && sel.IsInteractable) now = sel;
            }
        }
        if (ReferenceEquals(now, _mouseHover)) return;
        if (_mouseHover.IsAlive()) _mouseHover.SetMouseHover(false);
        now?.SetMouseHover(true);
        _mouseHover = now;
    }

    public override void EndFrame() => Refresh(draw: true);

    int _refreshedWidth, _refreshedHeight;

    bool AnyPointerInUse()
    {
        for (int i = 0; i < _pointers.Length; i++)
            if (_pointers[i].InUse) return true;
        return false;
    }

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        Overlays.Remove(_layer);
        OnScreenJoystick.ResetStatics();
        _canvases.Clear();
        _sorted.Clear();
        _targets.Clear();
        _drawList.Clear();
        foreach (var p in _pointers) Forget(p);
        _mouseHover = null;
        Navigation.Forget();
    }

    /// <summary>Lays out every canvas now and rebuilds the hit list (and the draw list when asked).</summary>
    public void Refresh(bool draw = true)
    {
        if (_sortDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a._registrationIndex.CompareTo(b._registrationIndex));
            _sortDirty = false;
        }
        _targets.Clear();
        _drawList.Clear();
        _refreshedWidth = Screen.Width;
        _refreshedHeight = Screen.Height;
        for (int i = 0; i < _sorted.Count; i++)
        {
            var c = _sorted[i];
            if (!c.IsAlive() || !c.IsActiveAndEnabled) continue;
            c.UpdateGeometry();
            _clipStack.Clear();
            Visit(c.Transform, c.ScaleFactor, draw);
        }
    }

    /// <summary>Call when canvas sorting orders changed.</summary>
    public void SortCanvases() => _sortDirty = true;

    void Visit(Transform t, float scale, bool draw)
    {
        var o = t.SceneObject;
        if (!o.ActiveInHierarchy || o._destroyed) return;
        var comps = o._components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectTransform r && !r._destroyed) { rt = r; break; }
        if (rt != null && !rt._isCanvasRoot)
        {
            rt.Sync();
            rt.Apply();
        }
        // The object's own size first, then its content, then its children.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter f && f.IsActiveAndEnabled) f.Fit();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.IsActiveAndEnabled) g.LayoutChildren();
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ScrollRect s && s.IsActiveAndEnabled) s.KeepInBounds();

        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup group && group.IsActiveAndEnabled && !group.Visible) draw = false;

        bool clipped = _clipStack.Count > 0;
        Rect clip = clipped ? _clipStack.Peek() : default;
        bool pushed = false;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RectMask m && m.IsActiveAndEnabled && rt != null)
            {
                var r = rt.ScreenRect;
                clip = clipped ? Intersect(clip, r) : r;
                clipped = true;
                pushed = true;
                break;
            }
        }

        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            if (draw) g.Build(_drawList, scale);
            if (g.RaycastTarget) _targets.Add(new HitTarget(g, _clipStack.Count > 0, _clipStack.Count > 0 ? _clipStack.Peek() : default));
        }
        if (pushed)
        {
            _clipStack.Push(clip);
            if (draw) _drawList.PushClip(clip);
        }
        var children = t._children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], scale, draw);
        if (pushed)
        {
            _clipStack.Pop();
            if (draw) _drawList.PopClip();
        }
    }

    static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    // ---- hit testing ----

    /// <summary>The top-most widget that catches pointer hits at a screen point, as of the last layout pass.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var h = _targets[i];
            var g = h.Graphic;
            if (!g.IsAlive() || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (h.Clipped && !InsideInclusive(h.Clip, screenPoint)) continue;
            if (g.HitTest(screenPoint)) return g;
        }
        return null;
    }

    static bool InsideInclusive(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>A widget at this screen point would take a press there (it handles pointer down, click or drag).</summary>
    public bool TakesPointerAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint)?.SceneObject;
        if (hit == null) return false;
        return FindHandler(hit, EventKind.Down) != null || FindHandler(hit, EventKind.Click) != null || FindHandler(hit, EventKind.Drag) != null;
    }

    /// <summary>True while the pointer with this finger id is over a widget that catches hits.</summary>
    public bool IsPointerOverWidget(int pointerId)
    {
        var s = Find(pointerId);
        return s != null && s.Data.PointerEnter.IsAlive();
    }

    // ---- pointers ----

    PointerState? Find(int id)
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

    void ProcessTouch(in Touch t)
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

        var hit = Raycast(pos)?.SceneObject;
        UpdateHover(s, hit);
        var downTarget = FindHandler(hit, EventKind.Down);
        var clickTarget = FindHandler(hit, EventKind.Click);
        var dragTarget = FindHandler(hit, EventKind.Drag);
        var press = downTarget ?? clickTarget;
        // A widget that takes both the press and the drag follows the finger at once; a drag
        // handler further up (a scroll view under a button) waits for the threshold.
        d.UseDragThreshold = dragTarget == null || dragTarget != press;
        s.Press = press;
        s.Click = clickTarget;
        s.Drag = dragTarget;
        d.PointerPress = press;
        d.PointerDrag = dragTarget;
        if (downTarget != null) Send(downTarget, EventKind.Down, d);
    }

    void Move(PointerState s, Vector2 pos)
    {
        var d = s.Data;
        d.Delta = pos - s.LastPosition;
        d.Position = pos;
        s.LastPosition = pos;
        var hit = Raycast(pos)?.SceneObject;
        UpdateHover(s, hit);
        if (!s.Pressed || s.Drag == null) return;
        bool moving = d.Delta != Vector2.Zero;
        if (!d.Dragging && moving)
        {
            if (!d.UseDragThreshold || Vector2.Distance(pos, d.PressPosition) >= DragThreshold)
            {
                d.Dragging = true;
                Send(s.Drag, EventKind.BeginDrag, d);
                if (s.Press != null && s.Press != s.Drag)
                {
                    // The drag belongs to another widget: the press ends without a click.
                    Send(s.Press, EventKind.Up, d);
                    s.Press = null;
                    s.Click = null;
                    d.PointerPress = null;
                }
            }
        }
        if (d.Dragging && moving && s.Drag != null) Send(s.Drag, EventKind.Drag, d);
    }

    void Release(PointerState s, bool cancelled)
    {
        var d = s.Data;
        d.IsPressed = false;
        if (s.Pressed)
        {
            if (s.Press != null) Send(s.Press, EventKind.Up, d);
            if (!cancelled && s.Click != null)
            {
                var over = FindHandler(Raycast(d.Position)?.SceneObject, EventKind.Click);
                if (over == s.Click) Send(s.Click, EventKind.Click, d);
            }
            if (d.Dragging && s.Drag != null) Send(s.Drag, EventKind.EndDrag, d);
        }
        UpdateHover(s, null); // a lifted finger is over nothing
        Forget(s);
    }

    static void Forget(PointerState s)
    {
        s.InUse = false;
        s.Pressed = false;
        s.Seen = 0;
        s.Press = s.Click = s.Drag = null;
        s.Hovered.Clear();
        var d = s.Data;
        d.PointerPress = d.PointerDrag = d.PointerEnter = null;
        d.Dragging = false;
        d.IsPressed = false;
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
            if (!now.Contains(old[i])) Send(old[i], EventKind.Exit, d);
        for (int i = 0; i < now.Count; i++)
            if (!old.Contains(now[i])) Send(now[i], EventKind.Enter, d);
        old.Clear();
        old.AddRange(now);
    }

    void ProcessWheel()
    {
        float wheel = Input.MouseWheel;
        if (wheel == 0 || !float.IsFinite(wheel)) return;
        var pos = Input.MousePosition;
        var target = FindHandler(Raycast(pos)?.SceneObject, EventKind.Scroll);
        if (target == null) return;
        var d = _wheelData;
        d.PointerId = 0;
        d.Position = pos;
        d.ScrollDelta = new Vector2(0, wheel);
        Send(target, EventKind.Scroll, d);
    }

    // ---- delivery ----

    static bool Handles(Component c, EventKind k) => k switch
    {
        EventKind.Down => c is IPointerDownHandler,
        EventKind.Up => c is IPointerUpHandler,
        EventKind.Click => c is IPointerClickHandler,
        EventKind.Enter => c is IPointerEnterHandler,
        EventKind.Exit => c is IPointerExitHandler,
        EventKind.BeginDrag => c is IBeginDragHandler,
        EventKind.Drag => c is IDragHandler,
        EventKind.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>The first object from <paramref name="start"/> up the tree with a live handler of the kind.</summary>
    static SceneObject? FindHandler(SceneObject? start, EventKind kind)
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject._components;
            for (int i = 0; i < comps.Count; i++)
                if (Handles(comps[i], kind) && WidgetUtil.IsLive(comps[i])) return t.SceneObject;
        }
        return null;
    }

    /// <summary>Calls every live handler of the kind on the object; a handler that throws is logged and the rest still run.</summary>
    void Send(SceneObject target, EventKind kind, PointerEventData d)
    {
        if (!target.IsAlive()) return;
        var list = _componentScratch;
        int baseCount = list.Count; // delivery can nest (a handler that releases another pointer)
        var comps = target._components;
        for (int i = 0; i < comps.Count; i++)
            if (Handles(comps[i], kind)) list.Add(comps[i]);
        for (int i = baseCount; i < list.Count; i++)
        {
            var c = list[i];
            if (!WidgetUtil.IsLive(c)) continue;
            try
            {
                switch (kind)
                {
                    case EventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case EventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case EventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case EventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case EventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                    case EventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case EventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case EventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
                    default: ((IScrollHandler)c).OnScroll(d); break;
                }
            }
            catch (Exception e)
            {
                EngineRuntime.ReportException(e, c, "On" + kind);
            }
        }
        list.RemoveRange(baseCount, list.Count - baseCount);
    }

    // ---- drawing ----

    /// <summary>Paints the draw list built at the end of the frame.</summary>
    public void DrawOverlay(I2DPainter painter)
    {
        var list = _drawList;
        int depth = 0;
        for (int i = 0; i < list.Count; i++)
        {
            ref var c = ref list[i];
            switch (c.Kind)
            {
                case UiDrawKind.Rect:
                    if (c.Texture == null) painter.FillRect(c.Rect, c.Color);
                    else painter.DrawTexture(c.Texture, c.Rect, c.Uv, c.Color);
                    break;
                case UiDrawKind.Triangles:
                    painter.DrawTriangles(c.Texture, list.Positions(c), list.Uvs(c), c.Color);
                    break;
                case UiDrawKind.Text:
                    if (c.Text == null || c.Font == null) break;
                    var chars = c.Text.Chars;
                    if (c.Start + c.Count > chars.Length) break; // changed since the list was built
                    painter.DrawText(c.Font, chars.Slice(c.Start, c.Count), c.TextPosition, c.FontSize, c.Color);
                    break;
                case UiDrawKind.PushClip:
                    painter.PushScissor(c.Rect);
                    depth++;
                    break;
                case UiDrawKind.PopClip:
                    if (depth > 0) { painter.PopScissor(); depth--; }
                    break;
            }
        }
        while (depth-- > 0) painter.PopScissor();
    }
}
