using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The F3 overlay: the last frame times as bars and the average in milliseconds and frames a second.</summary>
internal sealed class FrameTimeOverlay : IOverlayDrawer
{
    readonly float[] _ms = new float[120];
    readonly char[] _text = new char[64];
    int _next;
    int _filled;

    public bool Visible { get; set; }

    public int OverlayOrder => int.MaxValue;

    public void Record(float ms)
    {
        _ms[_next] = ms;
        _next = (_next + 1) % _ms.Length;
        if (_filled < _ms.Length) _filled++;
    }

    public void DrawOverlay(I2DPainter p)
    {
        if (!Visible) return;
        float avg = 0, max = 0;
        for (int i = 0; i < _filled; i++) { avg += _ms[i]; max = MathF.Max(max, _ms[i]); }
        if (_filled > 0) avg /= _filled;
        const float x = 10, w = 240, h = 70;
        float y = p.Height - h - 10;
        p.FillRect(new Rect(x, y, w, h), new Color(0, 0, 0, 0.6f));
        // Bars: 33 ms is the full height; green under 16.7 ms, amber under 33 ms, red above.
        float bw = w / _ms.Length;
        for (int i = 0; i < _filled; i++)
        {
            float ms = _ms[(_next - _filled + i + _ms.Length) % _ms.Length];
            float bh = MathF.Min(1f, ms / 33.3f) * (h - 24);
            var c = ms < 16.7f ? new Color(0.3f, 0.9f, 0.4f, 0.9f) : ms < 33.3f ? new Color(1f, 0.75f, 0.2f, 0.9f) : new Color(1f, 0.3f, 0.25f, 0.9f);
            p.FillRect(new Rect(x + i * bw, y + 2, MathF.Max(1, bw - 0.5f), bh), c);
        }
        int n = Format(avg, max);
        p.DrawText(Font.Default, _text.AsSpan(0, n), new Vector2(x + 6, y + h - 20), 16, Color.White);
    }

    int Format(float avg, float max)
    {
        var span = _text.AsSpan();
        int n = 0;
        n += Write(span[n..], "frame ");
        avg.TryFormat(span[n..], out int k, "0.00", System.Globalization.CultureInfo.InvariantCulture); n += k;
        n += Write(span[n..], " ms  max ");
        max.TryFormat(span[n..], out k, "0.0", System.Globalization.CultureInfo.InvariantCulture); n += k;
        n += Write(span[n..], "  ");
        (avg > 0 ? 1000f / avg : 0f).TryFormat(span[n..], out k, "0", System.Globalization.CultureInfo.InvariantCulture); n += k;
        n += Write(span[n..], " fps");
        return n;
    }

    static int Write(Span<char> dst, string s)
    {
        int n = Math.Min(dst.Length, s.Length);
        s.AsSpan(0, n).CopyTo(dst);
        return n;
    }
}
