/*
 * Rebuilds recorded frames from differences, so it only works when started from the same state as
 * the encoder and fed the frames in order. Read takes a flag word, then the optional parts in the
 * exact order FrameEncoder.Begin wrote them; ReadEvent, ReadTouches and Toggle apply theirs to the
 * one shared Input. A part that is absent means either "as before" or "none", depending on the
 * part. When HasCheckpoint is true, the caller has to consume the checkpoint from the same reader
 * before calling Read again.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Reads the frames <see cref="FrameEncoder"/> wrote, one at a time, into the input the game read in
/// that frame (<see cref="Input"/>), its time step, the window's size and focus, and the checkpoint if the
/// frame has one. A frame cut off by the end of the data reads as not whole.
/// </summary>
internal sealed class FrameDecoder
{
    /// <summary>
    /// Finger positions of the previous frame, paired by index with _touchId; only the first
    /// _touchCount entries count.
    /// </summary>
    readonly Vector2[] _touchAt = new Vector2[InputSnapshot.MaxTouches];
    readonly int[] _touchId = new int[InputSnapshot.MaxTouches];
    int _touchCount;
    /// <summary>
    /// Holds a frame's touches until all of them have been read, so a bad one adds none to the
    /// input.
    /// </summary>
    readonly Touch[] _touches = new Touch[InputSnapshot.MaxTouches];

    /// <summary>The frame's input as the game read it; levels carry over from frame to frame.</summary>
    public InputSnapshot Input { get; } = new();

    /// <summary>
    /// NaN until a frame has been read, which makes Read refuse a first frame that claims the same
    /// step as the one before.
    /// </summary>
    public double Delta { get; private set; } = double.NaN;

    public int Width { get; private set; }

    public int Height { get; private set; }

    public bool Focused { get; private set; }

    public bool HasCheckpoint { get; private set; }

    public FrameDecoder(RunState start)
    {
        // Levels are stored as flips, so a wrong starting level would stay inverted through the
        // playback.
        start.Input.FillLevels(Input);
        Width = start.ScreenWidth;
        Height = start.ScreenHeight;
        Focused = start.Focused;
    }

    /// <summary>
    /// Reads one frame, up to (not into) its checkpoint. False when the data ended inside the frame or the
    /// frame makes no sense; the state is then unchanged in what matters (the caller stops here).
    /// </summary>
    public bool Read(ReplayByteReader r)
    {
        var flags = (FrameFlags)r.Varint();
        // Only the low twelve bits may be set; anything higher is taken as bad data.
        if (r.Failed || ((uint)flags >> 12) != 0) return false;
        var s = Input;
        s.ClearFrame();

        double delta = Delta;
        // Whole microseconds come as an integer: 16667 gives 0.016667. The encoder uses this form
        // only when the division returns the identical double.
        if ((flags & FrameFlags.DeltaSame) == 0)
            delta = (flags & FrameFlags.DeltaMicros) != 0 ? r.Varint() / 1e6 : r.Double();

        // Motion and wheel fall back to zero when absent, while the position keeps its last value.
        s.MouseDelta = (flags & FrameFlags.MouseDelta) != 0 ? new Vector2(r.Float(), r.Float()) : Vector2.Zero;
        if ((flags & FrameFlags.MousePosition) != 0) s.MousePosition = new Vector2(r.Float(), r.Float());
        s.MouseWheel = (flags & FrameFlags.Wheel) != 0 ? r.Float() : 0f;

        if ((flags & FrameFlags.Events) != 0)
        {
            ulong n = r.Varint();
            if (n > InputSnapshot.MaxEvents) return false;
            for (ulong i = 0; i < n && !r.Failed; i++) ReadEvent(r, s);
        }
        // A frame without touches clears the remembered fingers, so a later touch cannot refer to
        // them.
        if ((flags & FrameFlags.Touches) != 0 && !ReadTouches(r, s)) return false;
        else if ((flags & FrameFlags.Touches) == 0) _touchCount = 0;

        if ((flags & FrameFlags.Levels) != 0)
        {
            ulong n = r.Varint();
            if (n > 512) return false;
            for (ulong i = 0; i < n && !r.Failed; i++) Toggle(s, (int)r.Varint());
        }
        if ((flags & FrameFlags.Pad) != 0)
        {
            s.GamepadConnected = r.Byte() != 0;
            s.LeftStick = new Vector2(r.Float(), r.Float());
            s.RightStick = new Vector2(r.Float(), r.Float());
            s.LeftTrigger = r.Float();
            s.RightTrigger = r.Float();
        }
        int width = Width, height = Height;
        if ((flags & FrameFlags.ScreenSize) != 0)
        {
            // Capped before the cast, so a huge value cannot turn negative.
            width = (int)Math.Min(r.Varint(), int.MaxValue);
            height = (int)Math.Min(r.Varint(), int.MaxValue);
        }
        bool focused = Focused;
        if ((flags & FrameFlags.Focus) != 0) focused = r.Byte() != 0;
        // Step, size, focus and the checkpoint flag change only past this point; Input is written
        // along the way and may hold part of a frame after a false.
        if (r.Failed || double.IsNaN(delta)) return false;
        Delta = delta;
        Width = width;
        Height = height;
        Focused = focused;
        HasCheckpoint = (flags & FrameFlags.Checkpoint) != 0;
        return true;
    }

    static void ReadEvent(ReplayByteReader r, InputSnapshot s)
    {
        // The low three bits are the kind and the rest the code: 83 is kind 3, code 10. Only mouse
        // events have a position after it.
        ulong v = r.Varint();
        var kind = (InputEventKind)(v & 7);
        ulong code = v >> 3;
        switch (kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                s.Add(new InputEvent(kind, Key: (Key)(int)Math.Min(code, int.MaxValue)));
                break;
            case InputEventKind.MouseDown:
            case InputEventKind.MouseUp:
                var at = new Vector2(r.Float(), r.Float());
                s.Add(new InputEvent(kind, Button: (int)Math.Min(code, int.MaxValue), Position: at));
                break;
            case InputEventKind.PadDown:
            case InputEventKind.PadUp:
                s.Add(new InputEvent(kind, Pad: (PadButton)(int)Math.Min(code, int.MaxValue)));
                break;
            default:
                s.TextEvent((int)Math.Min(code, int.MaxValue));
                break;
        }
    }

    bool ReadTouches(ReplayByteReader r, InputSnapshot s)
    {
        ulong n = r.Varint();
        if (n > InputSnapshot.MaxTouches) return false;
        int count = (int)n;
        for (int i = 0; i < count; i++)
        {
            int finger = (int)r.Signed();
            int bits = r.Byte();
            bool known = TryLast(finger, out var last);
            bool samePos = (bits & 8) != 0, derived = (bits & 16) != 0, zero = (bits & 32) != 0;
            // Both short forms build on the finger's last position, so without one the touch has
            // no meaning.
            if ((samePos || derived) && !known) return false;
            var pos = samePos ? last : new Vector2(r.Float(), r.Float());
            // With a last position of (10, 20), a read position of (13, 20) and bit 16 set, the
            // motion is (3, 0) and no more floats follow.
            var delta = derived ? pos - last : zero ? Vector2.Zero : new Vector2(r.Float(), r.Float());
            _touches[i] = new Touch(finger, (TouchPhase)(bits & 7), pos, delta);
        }
        if (r.Failed) return false;
        for (int i = 0; i < count; i++) s.AddTouch(_touches[i]);
        _touchCount = count;
        // Replaced only after the loop above, because its lookups need the previous frame's
        // positions.
        for (int i = 0; i < count; i++)
        {
            _touchId[i] = _touches[i].FingerId;
            _touchAt[i] = _touches[i].Position;
        }
        return true;
    }

    bool TryLast(int finger, out Vector2 at)
    {
        // Searches backwards so that a finger listed twice yields its later entry, the same choice
        // the encoder makes.
        for (int i = _touchCount - 1; i >= 0; i--)
            if (_touchId[i] == finger) { at = _touchAt[i]; return true; }
        at = default;
        return false;
    }

    static void Toggle(InputSnapshot s, int id)
    {
        // Keys, mouse buttons and pad buttons share one run of ids, tested from the highest base
        // down: MouseLevelBase + 1 flips Mouse[1]. The unsigned comparisons make negative or too
        // large ids do nothing.
        if (id >= ReplayFormat.PadLevelBase)
        {
            int p = id - ReplayFormat.PadLevelBase;
            if ((uint)p < (uint)s.PadButtons.Length) s.PadButtons[p] = !s.PadButtons[p];
        }
        else if (id >= ReplayFormat.MouseLevelBase)
        {
            int b = id - ReplayFormat.MouseLevelBase;
            if ((uint)b < (uint)s.Mouse.Length) s.Mouse[b] = !s.Mouse[b];
        }
        else if ((uint)id < (uint)s.Keys.Length) s.Keys[id] = !s.Keys[id];
    }
}
