using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Runs the interface: each frame, right after input is sampled and before any behaviour's frame
/// step, it fits the canvases to the screen, lays out the widgets and delivers pointer events
/// for every touch (the free mouse is finger 0); at the end of the frame it lays out again and
/// builds the draw list that the renderer paints over the 3D picture.
/// Its parts: <see cref="CanvasList"/> (what is drawn, in order), <see cref="LayoutPass"/> (layout, hit list
/// and draw list), <see cref="HitTargets"/> (hit testing), <see cref="PointerTracker"/> (fingers, capture and
/// the wheel), <see cref="EventDelivery"/> (handlers), <see cref="MouseHover"/> and <see cref="InterfaceOverlay"/>
/// (painting).
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    readonly CanvasList _canvases = new();
    readonly UiDrawList _drawList = new();
    readonly HitTargets _targets = new();
    readonly LayoutPass _layout;
    readonly PointerTracker _pointers;
    readonly MouseHover _mouseHover;
    readonly InterfaceOverlay _overlay;
    int _refreshedWidth, _refreshedHeight;

    public InterfaceSystem()
    {
        Current = this;
        _layout = new LayoutPass(_drawList, _targets);
        _pointers = new PointerTracker(_targets, new EventDelivery());
        _mouseHover = new MouseHover(_targets);
        _overlay = new InterfaceOverlay(_drawList);
        Overlays.Add(_overlay);
    }

    /// <summary>The interface of the running engine, or null when none runs.</summary>
    public static InterfaceSystem? Current { get => CurrentSlot.Value; private set => CurrentSlot.Value = value; }
    static readonly StaticSlot<InterfaceSystem?> CurrentSlot = new(null);

    public override int Order => -100;

    /// <summary>Pixels a pointer must move before a press turns into a drag of another widget (a scroll view under a button).</summary>
    public float DragThreshold
    {
        get => _pointers.DragThreshold;
        set => _pointers.DragThreshold = value;
    }

    /// <summary>Where the interface paints among the 2D layers: over the 3D picture and near-plane videos, under full-screen movies.</summary>
    public const int OverlayOrder = 0;

    /// <summary>The gamepad's way through the buttons.</summary>
    public PadNavigation Navigation { get; } = new();

    internal UiDrawList DrawList => _drawList;

    internal int TargetCount => _targets.Count;

    internal Graphic TargetAt(int i) => _targets[i];

    internal void AddCanvas(Canvas c) => _canvases.Add(c);

    internal void RemoveCanvas(Canvas c) => _canvases.Remove(c);

    /// <summary>Call when canvas sorting orders changed.</summary>
    public void SortCanvases() => _canvases.MarkUnsorted();

    // ---- frame hooks ----

    public override void DeliverEvents()
    {
        _pointers.BeginFrame();
        var touches = Input.Touches;
        // The end-of-frame pass already laid everything out; lay out again only when pointers need
        // fresh hit areas or the screen changed size since then.
        if (touches.Length > 0 || Input.MouseWheel != 0 || _pointers.AnyInUse() || Screen.Width != _refreshedWidth || Screen.Height != _refreshedHeight)
            Refresh(draw: false);
        for (int i = 0; i < touches.Length; i++) _pointers.Process(touches[i]);
        _pointers.ReleaseLost();
        _pointers.ProcessWheel();
        _mouseHover.Update(_pointers.AnyInUse());
        Navigation.Step(this);
    }

    public override void EndFrame() => Refresh(draw: true);

    public override void Shutdown()
    {
        if (Current == this) Current = null;
        Overlays.Remove(_overlay);
        _canvases.Clear();
        _targets.Clear();
        _drawList.Clear();
        _pointers.ForgetAll();
        _mouseHover.Forget();
        Navigation.Forget();
    }

    /// <summary>Lays out every canvas now and rebuilds the hit list (and the draw list when asked).</summary>
    public void Refresh(bool draw = true)
    {
        var canvases = _canvases.Sorted();
        _refreshedWidth = Screen.Width;
        _refreshedHeight = Screen.Height;
        _layout.Run(canvases, draw);
    }

    // ---- queries ----

    /// <summary>The top-most widget that catches pointer hits at a screen point, as of the last layout pass.</summary>
    public Graphic? Raycast(Vector2 screenPoint) => _targets.Raycast(screenPoint);

    /// <summary>A widget at this screen point would take a press there (it handles pointer down, click or drag).</summary>
    public bool TakesPointerAt(Vector2 screenPoint)
    {
        var hit = Raycast(screenPoint)?.SceneObject;
        if (hit == null) return false;
        return EventDelivery.FindHandler(hit, PointerEventKind.Down) != null || EventDelivery.FindHandler(hit, PointerEventKind.Click) != null
            || EventDelivery.FindHandler(hit, PointerEventKind.Drag) != null;
    }

    /// <summary>True while the pointer with this finger id is over a widget that catches hits.</summary>
    public bool IsPointerOverWidget(int pointerId)
    {
        var s = _pointers.Find(pointerId);
        return s != null && s.Data.PointerEnter.IsAlive();
    }

    /// <summary>Paints the draw list built at the end of the frame.</summary>
    public void DrawOverlay(I2DPainter painter) => InterfaceOverlay.Paint(_drawList, painter);
}
