namespace Nestbreaker.Engine.Interface;

/// <summary>
/// On the desktop the free mouse lights up the widget under it even with no button held. Only the
/// tint follows it: no enter or exit events are sent, so press logic sees fingers alone.
/// </summary>
internal sealed class MouseHover(HitTargets targets)
{
    Selectable? _hovered;

    /// <param name="pointerInUse">A finger (or the pressed mouse) is down: nothing lights up meanwhile.</param>
    public void Update(bool pointerInUse)
    {
        Selectable? now = null;
        if (App.Platform != RuntimePlatform.Headless && Cursor.LockState == CursorLockMode.None && !pointerInUse)
        {
            for (var t = targets.Raycast(Input.MousePosition)?.Transform; t != null && now == null; t = t.Parent)
            {
                var sel = t.SceneObject.GetComponent<Selectable>();
                if (sel != null && sel.IsInteractable) now = sel;
            }
        }
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered.IsAlive()) _hovered.SetMouseHover(false);
        now?.SetMouseHover(true);
        _hovered = now;
    }

    public void Forget() => _hovered = null;
}
