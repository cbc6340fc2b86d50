namespace Nestbreaker.Engine.Interface;

/// <summary>Finds the object that handles a kind of pointer event and calls its handlers.</summary>
internal sealed class EventDelivery
{
    readonly List<Component> _componentScratch = new(8);

    static bool Handles(Component c, PointerEventKind k) => k switch
    {
        PointerEventKind.Down => c is IPointerDownHandler,
        PointerEventKind.Up => c is IPointerUpHandler,
        PointerEventKind.Click => c is IPointerClickHandler,
        PointerEventKind.Enter => c is IPointerEnterHandler,
        PointerEventKind.Exit => c is IPointerExitHandler,
        PointerEventKind.BeginDrag => c is IBeginDragHandler,
        PointerEventKind.Drag => c is IDragHandler,
        PointerEventKind.EndDrag => c is IEndDragHandler,
        _ => c is IScrollHandler,
    };

    /// <summary>The first object from <paramref name="start"/> up the tree with a live handler of the kind.</summary>
    public static SceneObject? FindHandler(SceneObject? start, PointerEventKind kind)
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
    public void Send(SceneObject target, PointerEventKind kind, PointerEventData d)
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
                    case PointerEventKind.Down: ((IPointerDownHandler)c).OnPointerDown(d); break;
                    case PointerEventKind.Up: ((IPointerUpHandler)c).OnPointerUp(d); break;
                    case PointerEventKind.Click: ((IPointerClickHandler)c).OnPointerClick(d); break;
                    case PointerEventKind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(d); break;
                    case PointerEventKind.Exit: ((IPointerExitHandler)c).OnPointerExit(d); break;
                    case PointerEventKind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(d); break;
                    case PointerEventKind.Drag: ((IDragHandler)c).OnDrag(d); break;
                    case PointerEventKind.EndDrag: ((IEndDragHandler)c).OnEndDrag(d); break;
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
}
