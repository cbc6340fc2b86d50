using System.Globalization;
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Replays;

namespace Nestbreaker.App.Replays;

/// <summary>
/// The line over a playback in the window: that it is a replay, its speed, frame and time, and the keys;
/// shown for a few seconds at the start and after a key, for as long as it is paused, and with the
/// outcome once it is over. Out of the way otherwise, so the pictures are the game's own.
/// </summary>
internal sealed class PlaybackOverlay(VisitPlayback playback) : IOverlayDrawer
{
    const double ShownSeconds = 5;

    double _speed = 1;
    bool _paused;
    double _until = ShownSeconds, _now;

    public int OverlayOrder => int.MaxValue - 1;

    public double Speed
    {
        get => _speed;
        set
        {
            _speed = value;
            Show(_now);
        }
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            _paused = value;
            Show(_now);
        }
    }

    public void Tick(double now) => _now = now;

    /// <summary>Keeps the line up for a few seconds from now.</summary>
    public void Show(double now)
    {
        _now = now;
        _until = now + ShownSeconds;
    }

    public void DrawOverlay(I2DPainter p)
    {
        var player = playback.Player;
        bool ended = player.Ended;
        if (!ended && !_paused && _now > _until) return;
        var inv = CultureInfo.InvariantCulture;
        string state = ended ? playback.ResultLine
            : string.Create(inv, $"REPLAY {playback.LevelName}  x{_speed:0}  frame {player.Frame}  {player.Seconds:0.0} s{(_paused ? "  PAUSED" : "")}");
        string keys = ended ? "Escape leaves" : "Space pause   Right one frame   1-4 speed   Escape leaves";
        float size = MathF.Max(16f, p.Height / 40f);
        var font = Font.Default;
        float w = MathF.Max(p.MeasureText(font, state, size).X, p.MeasureText(font, keys, size * 0.8f).X) + size;
        var box = new Rect(size * 0.5f, size * 0.5f, w, size * 2.4f);
        p.FillRect(box, new Color(0f, 0f, 0f, 0.65f));
        p.DrawText(font, state, new Vector2(box.XMin + size * 0.5f, box.YMin + size * 1.2f), size, Color.White);
        p.DrawText(font, keys, new Vector2(box.XMin + size * 0.5f, box.YMin + size * 0.25f), size * 0.8f, new Color(0.75f, 0.85f, 0.9f));
    }
}
