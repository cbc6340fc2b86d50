using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// Moves between the interface's buttons with a gamepad: the D-pad puts the focus on the button
/// nearest in its direction (the first press on the one nearest the middle of the screen), A presses
/// the focused button (a toggle flips), and the focused one lights up as under the mouse. Only buttons
/// a pointer could press now take the focus: interactable, and the top-most widget at their own centre,
/// so a panel in front keeps the buttons behind it out of reach. The focus goes when the pad is pulled
/// out, when other input is used, or when its button can no longer be pressed. B is the "Cancel" button
/// of the input, which the screens read themselves (back in the menus).
/// </summary>
public sealed class PadNavigation
{
    readonly List<Selectable> _candidates = new(32);
    Selectable? _focus;

    /// <summary>The button that has the focus, or null.</summary>
    public Selectable? Focused => _focus.IsAlive() ? _focus : null;

    /// <summary>A pressed the focused button this frame (so A means nothing else to the screens).</summary>
    public bool PressedThisFrame { get; private set; }

    internal void Step(InterfaceSystem ui)
    {
        PressedThisFrame = false;
        if (!Input.GamepadConnected || Input.LastUsedKind != InputKind.Gamepad)
        {
            SetFocus(null);
            return;
        }
        var dir = Direction();
        bool press = Input.GetPadButtonDown(PadButton.A);
        if (dir == Vector2.Zero && !press && _focus == null) return;

        Gather(ui);
        if (_focus != null && !_candidates.Contains(_focus)) SetFocus(null);
        if (dir != Vector2.Zero) SetFocus(_focus == null ? NearestToMiddle() : Next(_focus, dir) ?? _focus);
        if (press && _focus != null)
        {
            var target = _focus;
            PressedThisFrame = true;
            if (target is Button b) b.Press();
            else if (target is Toggle t && t.IsInteractable) t.IsOn = !t.IsOn;
        }
    }

    static Vector2 Direction()
    {
        if (Input.GetPadButtonDown(PadButton.DPadUp)) return Vector2.UnitY;
        if (Input.GetPadButtonDown(PadButton.DPadDown)) return -Vector2.UnitY;
        if (Input.GetPadButtonDown(PadButton.DPadLeft)) return -Vector2.UnitX;
        if (Input.GetPadButtonDown(PadButton.DPadRight)) return Vector2.UnitX;
        return Vector2.Zero;
    }

    // Buttons and toggles that a press at their centre would reach now.
    void Gather(InterfaceSystem ui)
    {
        _candidates.Clear();
        int n = ui.TargetCount;
        for (int i = 0; i < n; i++)
        {
            var g = ui.TargetAt(i);
            if (!g.IsAlive()) continue;
            var sel = g.SceneObject.GetComponent<Selectable>();
            if (sel is not (Button or Toggle) || !sel.IsInteractable || _candidates.Contains(sel)) continue;
            var center = CenterOf(sel);
            if (center.X < 0 || center.Y < 0 || center.X > Screen.Width || center.Y > Screen.Height) continue;
            var top = ui.Raycast(center);
            if (top == null || !IsUnder(top.Transform, sel.Transform)) continue;
            _candidates.Add(sel);
        }
    }

    static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x != null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    static Vector2 CenterOf(Selectable s) => (s.GetComponent<RectTransform>() ?? s.SceneObject.AddComponent<RectTransform>()).ScreenRect.Center;

    Selectable? NearestToMiddle()
    {
        var middle = new Vector2(Screen.Width, Screen.Height) * 0.5f;
        Selectable? best = null;
        float bestD = float.MaxValue;
        foreach (var c in _candidates)
        {
            float d = Vector2.DistanceSquared(CenterOf(c), middle);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// The nearest candidate ahead within 45 degrees of the direction, sideways distance counting
    /// double; when there is none, the nearest anywhere ahead, so no button is out of reach.
    /// </summary>
    Selectable? Next(Selectable from, Vector2 dir) => Next(from, dir, cone: true) ?? Next(from, dir, cone: false);

    Selectable? Next(Selectable from, Vector2 dir, bool cone)
    {
        var origin = CenterOf(from);
        var side = new Vector2(-dir.Y, dir.X);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = CenterOf(c) - origin;
            float ahead = Vector2.Dot(d, dir), across = MathF.Abs(Vector2.Dot(d, side));
            if (ahead <= 1f || (cone && across > ahead)) continue;
            float score = ahead + 2f * across;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    void SetFocus(Selectable? s)
    {
        if (ReferenceEquals(s, _focus)) return;
        if (_focus.IsAlive()) _focus!.SetPadFocus(false);
        _focus = s;
        s?.SetPadFocus(true);
    }

    internal void Forget()
    {
        _focus = null;
        _candidates.Clear();
    }
}
