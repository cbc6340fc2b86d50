using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Input made by code and seen by the game exactly like the player's own: held keys and mouse buttons,
/// mouse motion, and pointers (touches) pressed, dragged and lifted at screen positions. Add it with
/// <see cref="Input.AddLayer"/>; what is set during a frame shows in the next frame's input. Every
/// press and release is an event in the frame's event list, as a device's are: a held key goes down
/// in one frame and up in a later one, and a tap, click or key tap goes down and up inside one frame,
/// as a quick click on a real device does, so it is one whole click however the game reads it.
/// Held keys and buttons are combined with the device's (either one holds them); mouse motion adds up.
/// </summary>
public sealed class InjectedInput : IInputLayer
{
    /// <summary>Finger ids of injected pointers start here, clear of the desktop mouse (pointer 0) and real fingers.</summary>
    public const int FirstPointerId = 100;

    /// <summary>Pointers that can be down at once.</summary>
    public const int MaxPointers = 8;

    struct Pointer
    {
        public int Id;
        public Vector2 Position, Last;
        public bool Began, Lifted;
    }

    readonly bool[] _keys = new bool[(int)Key.Count];
    readonly bool[] _tapKeys = new bool[(int)Key.Count];
    readonly bool[] _keysApplied = new bool[(int)Key.Count];
    readonly bool[] _mouse = new bool[InputSnapshot.MouseButtons];
    readonly bool[] _clicks = new bool[InputSnapshot.MouseButtons];
    readonly bool[] _mouseApplied = new bool[InputSnapshot.MouseButtons];
    readonly Pointer[] _pointers = new Pointer[MaxPointers];
    int _pointerCount;
    Vector2 _mouseDelta;
    Vector2? _mousePosition;
    float _wheel;
    int _wheelHeld;

    /// <summary>Holds or lets go of a key from the next frame on.</summary>
    public void SetKey(Key key, bool held)
    {
        if ((uint)key < (uint)Key.Count && key != Key.None) _keys[(int)key] = held;
    }

    public bool IsKeyHeld(Key key) => (uint)key < (uint)Key.Count && _keys[(int)key];

    /// <summary>Presses and releases a key inside the next frame.</summary>
    public void TapKey(Key key)
    {
        if ((uint)key < (uint)Key.Count && key != Key.None) _tapKeys[(int)key] = true;
    }

    /// <summary>Holds or lets go of a mouse button (0 left, 1 right, 2 middle).</summary>
    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < InputSnapshot.MouseButtons) _mouse[button] = held;
    }

    public bool IsMouseButtonHeld(int button) => (uint)button < InputSnapshot.MouseButtons && _mouse[button];

    /// <summary>Clicks a mouse button where the mouse is: down and up inside the next frame.</summary>
    public void ClickMouse(int button)
    {
        if ((uint)button < InputSnapshot.MouseButtons) _clicks[button] = true;
    }

    /// <summary>
    /// Holds or lets go of what <paramref name="binding"/> is bound to: a key or a mouse button; a turn of
    /// the wheel is turned once for each frame it is held.
    /// </summary>
    public void SetBinding(InputBinding binding, bool held)
    {
        switch (binding.Kind)
        {
            case InputBindingKind.Key: SetKey(binding.Key, held); break;
            case InputBindingKind.MouseButton: SetMouseButton(binding.Code, held); break;
            case InputBindingKind.WheelUp: _wheelHeld = held ? 1 : _wheelHeld > 0 ? 0 : _wheelHeld; break;
            case InputBindingKind.WheelDown: _wheelHeld = held ? -1 : _wheelHeld < 0 ? 0 : _wheelHeld; break;
        }
    }

    public bool IsBindingHeld(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => IsKeyHeld(binding.Key),
        InputBindingKind.MouseButton => IsMouseButtonHeld(binding.Code),
        InputBindingKind.WheelUp => _wheelHeld > 0,
        InputBindingKind.WheelDown => _wheelHeld < 0,
        _ => false,
    };

    /// <summary>Presses and releases what <paramref name="binding"/> is bound to inside the next frame (one turn of the wheel).</summary>
    public void TapBinding(InputBinding binding)
    {
        switch (binding.Kind)
        {
            case InputBindingKind.Key: TapKey(binding.Key); break;
            case InputBindingKind.MouseButton: ClickMouse(binding.Code); break;
            case InputBindingKind.WheelUp: _wheel += 1f; break;
            case InputBindingKind.WheelDown: _wheel -= 1f; break;
        }
    }

    /// <summary>Moves the mouse by this many pixels (y up) in the next frame; calls in one frame add up.</summary>
    public void MoveMouse(Vector2 delta)
    {
        if (float.IsFinite(delta.X) && float.IsFinite(delta.Y)) _mouseDelta += delta;
    }

    /// <summary>Puts the mouse at a screen position (pixels, origin bottom-left) from the next frame on; null gives it back to the device.</summary>
    public void SetMousePosition(Vector2? position) => _mousePosition = position;

    /// <summary>Presses a pointer at a screen position (pixels, origin bottom-left). False when the id is already down or too many are.</summary>
    public bool PointerDown(int id, Vector2 position)
    {
        if (Find(id) >= 0 || _pointerCount >= MaxPointers) return false;
        _pointers[_pointerCount++] = new Pointer { Id = id, Position = position, Last = position, Began = true };
        return true;
    }

    /// <summary>Drags a pressed pointer to a new position.</summary>
    public void PointerMove(int id, Vector2 position)
    {
        int i = Find(id);
        if (i >= 0) _pointers[i].Position = position;
    }

    /// <summary>Lifts a pressed pointer where it is.</summary>
    public void PointerUp(int id)
    {
        int i = Find(id);
        if (i >= 0) _pointers[i].Lifted = true;
    }

    public bool IsPointerDown(int id) => Find(id) >= 0;

    /// <summary>A tap at a screen position: pressed and lifted inside the next frame.</summary>
    public bool Tap(Vector2 position, int id = FirstPointerId)
    {
        if (!PointerDown(id, position)) return false;
        _pointers[Find(id)].Lifted = true;
        return true;
    }

    /// <summary>Lets go of every key, button and pointer.</summary>
    public void ReleaseAll()
    {
        Array.Clear(_keys);
        Array.Clear(_mouse);
        _mouseDelta = default;
        _wheelHeld = 0;
        for (int i = 0; i < _pointerCount; i++) _pointers[i].Lifted = true;
    }

    int Find(int id)
    {
        for (int i = 0; i < _pointerCount; i++)
            if (_pointers[i].Id == id && !_pointers[i].Lifted) return i;
        return -1;
    }

    void IInputLayer.Apply(InputSnapshot state)
    {
        if (_mousePosition is Vector2 mp) state.MousePosition = mp;
        for (int k = 1; k < _keys.Length; k++)
        {
            var key = (Key)k;
            bool want = _keys[k];
            if (want)
            {
                // Held on from the last frame: the level stays up without a second press.
                if (!state.Keys[k])
                {
                    if (_keysApplied[k]) state.Keys[k] = true;
                    else state.KeyEvent(key, true);
                }
            }
            else if (_keysApplied[k] && state.Keys[k]) state.KeyEvent(key, false);
            if (_tapKeys[k] && !state.Keys[k])
            {
                state.KeyEvent(key, true);
                state.KeyEvent(key, false);
            }
            _keysApplied[k] = want;
            _tapKeys[k] = false;
        }
        for (int b = 0; b < _mouse.Length; b++)
        {
            bool want = _mouse[b];
            if (want)
            {
                if (!state.Mouse[b])
                {
                    if (_mouseApplied[b]) state.Mouse[b] = true;
                    else state.MouseEvent(b, true, state.MousePosition);
                }
            }
            else if (_mouseApplied[b] && state.Mouse[b]) state.MouseEvent(b, false, state.MousePosition);
            if (_clicks[b] && !state.Mouse[b])
            {
                state.MouseEvent(b, true, state.MousePosition);
                state.MouseEvent(b, false, state.MousePosition);
            }
            _mouseApplied[b] = want;
            _clicks[b] = false;
        }
        state.MouseDelta += _mouseDelta;
        _mouseDelta = default;
        state.MouseWheel += _wheel + _wheelHeld;
        _wheel = 0f;

        int kept = 0;
        for (int i = 0; i < _pointerCount; i++)
        {
            ref var p = ref _pointers[i];
            // A pointer pressed and lifted within one frame shows its press, then its lift, in that frame.
            if (p.Began)
            {
                state.AddTouch(new Touch(p.Id, TouchPhase.Began, p.Position, Vector2.Zero));
                p.Began = false;
                if (p.Lifted)
                {
                    state.AddTouch(new Touch(p.Id, TouchPhase.Ended, p.Position, Vector2.Zero));
                    continue;
                }
            }
            else if (p.Lifted)
            {
                state.AddTouch(new Touch(p.Id, TouchPhase.Ended, p.Position, p.Position - p.Last));
                continue;
            }
            else state.AddTouch(new Touch(p.Id, p.Position != p.Last ? TouchPhase.Moved : TouchPhase.Stationary, p.Position, p.Position - p.Last));
            p.Last = p.Position;
            _pointers[kept++] = p;
        }
        _pointerCount = kept;
    }
}
