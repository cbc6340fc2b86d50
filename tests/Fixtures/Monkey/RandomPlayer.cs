using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Monkey;

/// <summary>
/// A careless player with a seeded dice: taps and holds keys, clicks and drags the mouse, taps and
/// drags fingers (up to three at once), types text, presses the pad's buttons and triggers, pushes its
/// sticks, pulls it out, and turns the wheel, anywhere on the screen. One <see cref="Step"/> a frame, before the frame runs.
/// </summary>
internal sealed class RandomPlayer
{
    sealed class Finger
    {
        public int Id;
        public Vector2 Position, Velocity;
        public int FramesLeft;
        public bool Began;
    }

    readonly ScriptedInput _input;
    readonly Random _dice;
    readonly int[] _keyRelease = new int[(int)Key.Count];
    readonly int[] _padRelease = new int[(int)PadButton.Count];
    readonly List<Finger> _fingers = new();
    int _frame, _mouseRelease = -1, _stickRelease = -1;
    Vector2 _mouse = new(640, 360), _mouseVelocity;

    public RandomPlayer(ScriptedInput input, int seed)
    {
        _input = input;
        _dice = new Random(seed);
        Array.Fill(_keyRelease, -1);
        Array.Fill(_padRelease, -1);
    }

    bool Chance(double p) => _dice.NextDouble() < p;

    Vector2 AnyPoint() => new((float)_dice.NextDouble() * Screen.Width, (float)_dice.NextDouble() * Screen.Height);

    public void Step()
    {
        _frame++;
        Keys();
        Mouse();
        Fingers();
        Pad();
    }

    void Keys()
    {
        for (int k = 1; k < _keyRelease.Length; k++)
            if (_keyRelease[k] == _frame) { _input.SetKey((Key)k, false); _keyRelease[k] = -1; }
        if (Chance(0.03)) _input.TapKey((Key)_dice.Next(1, (int)Key.Count)); // down and up inside one frame
        if (Chance(0.04))
        {
            // Mostly short presses; now and then a key held for a few seconds (walking, holding Control).
            var key = (Key)_dice.Next(1, (int)Key.Count);
            _input.SetKey(key, true);
            _keyRelease[(int)key] = _frame + (Chance(0.2) ? _dice.Next(30, 240) : _dice.Next(1, 4));
        }
        if (Chance(0.005)) _input.Type(Chance(0.5) ? "monkey" : "\u00e9\u00df\u2605 \t\u202e");
    }

    void Mouse()
    {
        if (_mouseRelease == _frame)
        {
            _input.SetMouseButton(_dice.Next(0, 3) == 0 ? 1 : 0, false);
            _input.SetMouseButton(0, false);
            _input.SetMouseButton(1, false);
            _mouseRelease = -1;
            _mouseVelocity = default;
        }
        if (_mouseRelease < 0 && Chance(0.02)) _input.Click(_dice.Next(0, 3) == 0 ? 1 : 0, AnyPoint()); // a quick click inside one frame
        if (_mouseRelease < 0 && Chance(0.03))
        {
            // A click where it lands, or a drag that sweeps across the screen.
            _mouse = AnyPoint();
            _input.SetMouseButton(Chance(0.85) ? 0 : 1, true);
            bool drag = Chance(0.3);
            _mouseRelease = _frame + (drag ? _dice.Next(10, 60) : _dice.Next(1, 3));
            _mouseVelocity = drag ? new Vector2(_dice.Next(-30, 31), _dice.Next(-30, 31)) : default;
        }
        Vector2 delta = _mouseVelocity;
        if (Chance(0.3)) delta += new Vector2(_dice.Next(-40, 41), _dice.Next(-40, 41));
        _mouse = Vector2.Clamp(_mouse + delta, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
        _input.MoveMouse(_mouse, delta);
        if (Chance(0.01)) _input.Scroll(_dice.Next(-3, 4));
    }

    void Fingers()
    {
        if (Chance(0.01)) _input.Tap(9, AnyPoint()); // a quick tap inside one frame
        if (_fingers.Count < 3 && Chance(0.04))
        {
            int id = 0;
            while (_fingers.Exists(f => f.Id == id)) id++;
            bool drag = Chance(0.4);
            _fingers.Add(new Finger
            {
                Id = id,
                Position = AnyPoint(),
                Velocity = drag ? new Vector2(_dice.Next(-25, 26), _dice.Next(-25, 26)) : default,
                FramesLeft = drag ? _dice.Next(10, 90) : _dice.Next(0, 3),
            });
        }
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            var f = _fingers[i];
            if (!f.Began)
            {
                f.Began = true;
                _input.AddTouch(f.Id, TouchPhase.Began, f.Position);
                continue;
            }
            var before = f.Position;
            f.Position = Vector2.Clamp(f.Position + f.Velocity, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
            var delta = f.Position - before;
            if (f.FramesLeft-- <= 0)
            {
                _input.AddTouch(f.Id, Chance(0.05) ? TouchPhase.Canceled : TouchPhase.Ended, f.Position, delta);
                _fingers.RemoveAt(i);
            }
            else _input.AddTouch(f.Id, delta == default ? TouchPhase.Stationary : TouchPhase.Moved, f.Position, delta);
        }
    }

    void Pad()
    {
        for (int b = 1; b < _padRelease.Length; b++)
            if (_padRelease[b] == _frame) { _input.SetPadButton((PadButton)b, false); _padRelease[b] = -1; }
        if (Chance(0.01)) _input.TapPad((PadButton)_dice.Next(1, (int)PadButton.Count));
        if (Chance(0.01))
        {
            var b = (PadButton)_dice.Next(1, (int)PadButton.Count);
            _input.SetPadButton(b, true);
            _padRelease[(int)b] = _frame + _dice.Next(1, 90);
        }
        if (Chance(0.005)) _input.SetTriggers(Chance(0.5) ? 0f : (float)_dice.NextDouble(), Chance(0.5) ? 0f : (float)_dice.NextDouble());
        if (Chance(0.0005)) _input.DisconnectPad(); // pulled out mid-game; the next pad input plugs it back in
        if (_stickRelease == _frame)
        {
            _input.SetSticks(default, default);
            _stickRelease = -1;
        }
        if (_stickRelease < 0 && Chance(0.01))
        {
            Vector2 Stick() => new((float)(_dice.NextDouble() * 2 - 1), (float)(_dice.NextDouble() * 2 - 1));
            _input.SetSticks(Stick(), Stick());
            _stickRelease = _frame + _dice.Next(10, 120);
        }
    }
}
