using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Types a code on a door keypad through its on-screen buttons, as a player's finger would: waits until
/// a keypad is shown (walk into the volume in front of its door first), reads it for a moment, then taps
/// the button of the next digit every few frames. Progress is read from the keypad itself, so a wrong
/// code or a closed keypad starts over, and digits someone else typed count. Done when the keypad's door
/// has opened.
/// </summary>
public sealed class TypeKeypadCode : RouteStep
{
    /// <summary>Frames between two taps, so each press is read before the next.</summary>
    public const int FramesPerTap = 6;

    /// <summary>Seconds the keypad is read before the first tap, as a player reads it.</summary>
    public const float ReadSeconds = 1.5f;

    public readonly string code;

    [NonSerialized] readonly List<Map4Pin> _pins = new();
    [NonSerialized] int _wait;
    [NonSerialized] float _read;

    public TypeKeypadCode(string code) => this.code = code;

    public override void Begin(AutoplayBot bot)
    {
        _pins.Clear();
        _pins.AddRange(SceneObject.FindObjectsOfType<Map4Pin>(includeInactive: true));
        if (_pins.Count == 0) Log.Warning("autoplay: this level has no keypad to type a code on.");
        _wait = 0;
        _read = 0f;
    }

    public override bool Tick(AutoplayBot bot)
    {
        if (_pins.Count == 0) return true;
        foreach (var pin in _pins)
        {
            if (!pin.IsAlive()) continue;
            if (pin.doors.IsAlive() && pin.doors!.IsOpened) return true;
            if (!pin.SceneObject.ActiveInHierarchy || pin.clearPin) continue;
            if (_read < ReadSeconds)
            {
                _read += Time.UnscaledDeltaTime;
                return false;
            }
            if (_wait > 0) { _wait--; return false; }
            int next = pin.currentPin.Length;
            if (next >= code.Length) return false;
            int digit = code[next] - '0';
            var buttons = pin.numberButtons;
            if ((uint)digit > 9 || buttons == null || digit >= buttons.Length || !buttons[digit].IsAlive()) return true;
            var rect = buttons[digit]!.GetComponent<RectTransform>();
            if (rect != null) bot.Input.Tap(rect.ScreenRect.Center);
            _wait = FramesPerTap;
            return false;
        }
        return false;
    }

    public override string Describe() => $"type the code {code} on the keypad";
}
