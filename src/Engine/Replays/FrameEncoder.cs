using System.Numerics;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Writes frames in the replay layout (<see cref="ReplayFormat"/>): each frame as what changed since the
/// frame before, so a frame in which nothing moves takes two bytes. Allocates nothing per frame.
/// </summary>
internal sealed class FrameEncoder
{
    readonly ReplayByteWriter _body = new(512);
    readonly InputSnapshot _was = new(); // the levels, mouse and pad as the last frame left them
    readonly Vector2[] _touchAt = new Vector2[InputSnapshot.MaxTouches];
    readonly int[] _touchId = new int[InputSnapshot.MaxTouches];
    int _touchCount;
    double _delta = double.NaN;
    int _width, _height;
    bool _focused;
    FrameFlags _flags;

    /// <summary>Starts from the state a visit began with: what was held, where the mouse was, the window.</summary>
    public FrameEncoder(RunState start)
    {
        start.Input.FillLevels(_was);
        _width = start.ScreenWidth;
        _height = start.ScreenHeight;
        _focused = start.Focused;
    }

    /// <summary>Encodes a frame's input; <see cref="Commit"/> then writes it, with a checkpoint or without.</summary>
    public void Begin(InputSnapshot s, double delta, int width, int height, bool focused)
    {
        _body.Clear();
        _flags = FrameFlags.None;
        var w = _body;

        if (BitConverter.DoubleToInt64Bits(delta) == BitConverter.DoubleToInt64Bits(_delta)) _flags |= FrameFlags.DeltaSame;
        else
        {
            double micros = Math.Round(delta * 1e6);
            if (micros >= 0 && micros < 1e12 && micros / 1e6 == delta)
            {
                _flags |= FrameFlags.DeltaMicros;
                w.Varint((ulong)micros);
            }
            else w.Double(delta);
            _delta = delta;
        }

        if (!Same(s.MouseDelta, Vector2.Zero))
        {
            _flags |= FrameFlags.MouseDelta;
            w.Float(s.MouseDelta.X);
            w.Float(s.MouseDelta.Y);
        }
        if (!Same(s.MousePosition, _was.MousePosition))
        {
            _flags |= FrameFlags.MousePosition;
            w.Float(s.MousePosition.X);
            w.Float(s.MousePosition.Y);
            _was.MousePosition = s.MousePosition;
        }
        if (!Same(s.MouseWheel, 0f))
        {
            _flags |= FrameFlags.Wheel;
            w.Float(s.MouseWheel);
        }

        var events = s.Events;
        if (events.Length > 0)
        {
            _flags |= FrameFlags.Events;
            w.Varint((ulong)events.Length);
            for (int i = 0; i < events.Length; i++) WriteEvent(events[i]);
        }

        if (s.TouchCount > 0 || _touchCount > 0) WriteTouches(s);

        int toggles = CountToggles(s);
        if (toggles > 0)
        {
            _flags |= FrameFlags.Levels;
            w.Varint((ulong)toggles);
            WriteToggles(s.Keys, _was.Keys, 0);
            WriteToggles(s.Mouse, _was.Mouse, ReplayFormat.MouseLevelBase);
            WriteToggles(s.PadButtons, _was.PadButtons, ReplayFormat.PadLevelBase);
        }

        if (s.GamepadConnected != _was.GamepadConnected || !Same(s.LeftStick, _was.LeftStick) || !Same(s.RightStick, _was.RightStick)
            || !Same(s.LeftTrigger, _was.LeftTrigger) || !Same(s.RightTrigger, _was.RightTrigger))
        {
            _flags |= FrameFlags.Pad;
            w.Byte(s.GamepadConnected ? (byte)1 : (byte)0);
            w.Float(s.LeftStick.X);
            w.Float(s.LeftStick.Y);
            w.Float(s.RightStick.X);
            w.Float(s.RightStick.Y);
            w.Float(s.LeftTrigger);
            w.Float(s.RightTrigger);
            _was.GamepadConnected = s.GamepadConnected;
            _was.LeftStick = s.LeftStick;
            _was.RightStick = s.RightStick;
            _was.LeftTrigger = s.LeftTrigger;
            _was.RightTrigger = s.RightTrigger;
        }

        if (width != _width || height != _height)
        {
            _flags |= FrameFlags.ScreenSize;
            w.Varint((ulong)Math.Max(0, width));
            w.Varint((ulong)Math.Max(0, height));
            _width = width;
            _height = height;
        }
        if (focused != _focused)
        {
            _flags |= FrameFlags.Focus;
            w.Byte(focused ? (byte)1 : (byte)0);
            _focused = focused;
        }
    }

    /// <summary>Writes the frame begun last into <paramref name="to"/>, with the checkpoint when one is given.</summary>
    public void Commit(ReplayByteWriter to, CheckpointEncoder? checkpoint, CheckpointValues? values)
    {
        var flags = _flags;
        if (checkpoint != null && values != null) flags |= FrameFlags.Checkpoint;
        to.Varint((ulong)flags);
        to.Bytes(_body.Written);
        if ((flags & FrameFlags.Checkpoint) != 0) checkpoint!.Write(to, values!);
    }

    void WriteEvent(in InputEvent e)
    {
        var w = _body;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown:
            case InputEventKind.KeyUp:
                w.Varint(((ulong)(int)e.Key << 3) | (ulong)e.Kind);
                break;
            case InputEventKind.MouseDown:
            case InputEventKind.MouseUp:
                w.Varint(((ulong)(uint)e.Button << 3) | (ulong)e.Kind);
                w.Float(e.Position.X);
                w.Float(e.Position.Y);
                break;
            case InputEventKind.PadDown:
            case InputEventKind.PadUp:
                w.Varint(((ulong)(int)e.Pad << 3) | (ulong)e.Kind);
                break;
            default:
                w.Varint(((ulong)(uint)e.Char << 3) | (ulong)InputEventKind.Text);
                break;
        }
    }

    // A touch is its finger, its phase, and its position and motion; a finger still where it was, or whose
    // motion is just the step from where it was, says so in its flags instead of writing the numbers.
    void WriteTouches(InputSnapshot s)
    {
        var w = _body;
        _flags |= FrameFlags.Touches;
        w.Varint((ulong)s.TouchCount);
        for (int i = 0; i < s.TouchCount; i++)
        {
            ref readonly var t = ref s.Touches[i];
            bool known = TryLast(t.FingerId, out var last);
            bool samePos = known && Same(t.Position, last);
            bool derived = known && Same(t.DeltaPosition, t.Position - last);
            bool zero = !derived && Same(t.DeltaPosition, Vector2.Zero);
            int bits = (int)t.Phase | (samePos ? 8 : 0) | (derived ? 16 : 0) | (zero ? 32 : 0);
            w.Signed(t.FingerId);
            w.Byte((byte)bits);
            if (!samePos)
            {
                w.Float(t.Position.X);
                w.Float(t.Position.Y);
            }
            if (!derived && !zero)
            {
                w.Float(t.DeltaPosition.X);
                w.Float(t.DeltaPosition.Y);
            }
        }
        _touchCount = Math.Min(s.TouchCount, _touchId.Length);
        for (int i = 0; i < _touchCount; i++)
        {
            _touchId[i] = s.Touches[i].FingerId;
            _touchAt[i] = s.Touches[i].Position;
        }
    }

    bool TryLast(int finger, out Vector2 at)
    {
        // The last entry of a finger wins: a lift and a new press in one frame end where the press was.
        for (int i = _touchCount - 1; i >= 0; i--)
            if (_touchId[i] == finger) { at = _touchAt[i]; return true; }
        at = default;
        return false;
    }

    int CountToggles(InputSnapshot s) => Toggles(s.Keys, _was.Keys) + Toggles(s.Mouse, _was.Mouse) + Toggles(s.PadButtons, _was.PadButtons);

    static int Toggles(bool[] now, bool[] was)
    {
        int n = 0;
        for (int i = 0; i < now.Length; i++) if (now[i] != was[i]) n++;
        return n;
    }

    void WriteToggles(bool[] now, bool[] was, int offset)
    {
        for (int i = 0; i < now.Length; i++)
        {
            if (now[i] == was[i]) continue;
            _body.Varint((ulong)(offset + i));
            was[i] = now[i];
        }
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    static bool Same(Vector2 a, Vector2 b) => Same(a.X, b.X) && Same(a.Y, b.Y);
}
