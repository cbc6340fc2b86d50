using System.Numerics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// The F3 overlay: the last frame times as bars, the average and longest frame in milliseconds, frames
/// a second, the draw calls of the last frame and the shadow pass's time, and the time of the other passes
/// (world, transparent, screen effects, interface; main-thread time, see <see cref="PassTimes"/>). It sits centred at the top edge, where the game's
/// display keeps nothing (the health panel is top-left, the ammunition top-right, messages lower down).
/// </summary>
internal sealed class FrameTimeOverlay : IOverlayDrawer
{
    /// <summary>Size of the overlay in pixels at a 720-pixel-high window; it scales with the height beyond that.</summary>
    const float BaseWidth = 250, BaseHeight = 124, BaseHeightOfWindow = 720;

    readonly float[] _ms = new float[120];
    readonly char[] _text = new char[64];
    int _next;
    int _filled;

    public bool Visible { get; set; }

    /// <summary>Draw calls of the frame the overlay is drawn over.</summary>
    public int DrawCalls { get; set; }

    /// <summary>The renderer's pass times; none, no pass line.</summary>
    public PassTimes? Passes { get; set; }

    public int OverlayOrder => int.MaxValue;

    public void Record(float ms)
    {
        _ms[_next] = ms;
        _next = (_next + 1) % _ms.Length;
        if (_filled < _ms.Length) _filled++;
    }

    /// <summary>Where the overlay goes in a window of that size (pixels, origin bottom-left): centred, 8 pixels below the top.</summary>
    public static Rect Place(int width, int height)
    {
        float s = MathF.Max(1f, height / BaseHeightOfWindow);
        float w = BaseWidth * s, h = BaseHeight * s;
        return new Rect(MathF.Round((width - w) * 0.5f), height - h - 8, w, h);
    }

    public void DrawOverlay(I2DPainter p)
    {
        if (!Visible) return;
        float avg = 0, max = 0;
        for (int i = 0; i < _filled; i++) { avg += _ms[i]; max = MathF.Max(max, _ms[i]); }
        if (_filled > 0) avg /= _filled;
        var box = Place(p.Width, p.Height);
        float s = box.Height / BaseHeight, font = 15 * s;
        p.FillRect(box, new Color(0, 0, 0, 0.6f));
        // Bars: 33 ms is the full height; green under 16.7 ms, amber under 33 ms, red above.
        float bw = box.Width / _ms.Length, barsTop = box.Height - 4 * (font + 4 * s);
        for (int i = 0; i < _filled; i++)
        {
            float ms = _ms[(_next - _filled + i + _ms.Length) % _ms.Length];
            float bh = MathF.Min(1f, ms / 33.3f) * barsTop;
            var c = ms < 16.7f ? new Color(0.3f, 0.9f, 0.4f, 0.9f) : ms < 33.3f ? new Color(1f, 0.75f, 0.2f, 0.9f) : new Color(1f, 0.3f, 0.25f, 0.9f);
            p.FillRect(new Rect(box.XMin + i * bw, box.YMin + 2, MathF.Max(1, bw - 0.5f), bh), c);
        }
        int n = FormatTimes(_text, avg, max);
        p.DrawText(Font.Default, _text.AsSpan(0, n), new Vector2(box.XMin + 6 * s, box.YMax - font - 3 * s), font, Color.White);
        n = FormatDrawCalls(_text, DrawCalls);
        var passes = Passes;
        if (passes != null) n += FormatShadows(_text.AsSpan(n), passes.Smoothed(RenderPass.Shadows));
        p.DrawText(Font.Default, _text.AsSpan(0, n), new Vector2(box.XMin + 6 * s, box.YMax - 2 * font - 7 * s), font, Color.White);
        if (passes == null) return;
        n = FormatPasses(_text, "world ", passes.Smoothed(RenderPass.World), "  transp ", passes.Smoothed(RenderPass.Transparent));
        p.DrawText(Font.Default, _text.AsSpan(0, n), new Vector2(box.XMin + 6 * s, box.YMax - 3 * font - 11 * s), font, Color.White);
        n = FormatPasses(_text, "effects ", passes.Smoothed(RenderPass.Effects), "  interface ", passes.Smoothed(RenderPass.Interface));
        p.DrawText(Font.Default, _text.AsSpan(0, n), new Vector2(box.XMin + 6 * s, box.YMax - 4 * font - 15 * s), font, Color.White);
    }

    /// <summary>"  shadows 1.2 ms", after the draw calls.</summary>
    internal static int FormatShadows(Span<char> span, float ms)
    {
        int n = Write(span, "  shadows ");
        n += Ms(span[n..], ms);
        return n + Write(span[n..], " ms");
    }

    /// <summary>Two passes' times on a line: "world 4.1  transp 0.6 ms".</summary>
    internal static int FormatPasses(Span<char> span, string first, float firstMs, string second, float secondMs)
    {
        int n = Write(span, first);
        n += Ms(span[n..], firstMs);
        n += Write(span[n..], second);
        n += Ms(span[n..], secondMs);
        return n + Write(span[n..], " ms");
    }

    static int Ms(Span<char> span, float ms)
    {
        ms.TryFormat(span, out int k, "0.0", System.Globalization.CultureInfo.InvariantCulture);
        return k;
    }

    /// <summary>"frame 16.67 ms  max 20.1  60 fps".</summary>
    internal static int FormatTimes(Span<char> span, float avg, float max)
    {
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

    /// <summary>"draw calls 123".</summary>
    internal static int FormatDrawCalls(Span<char> span, int calls)
    {
        int n = Write(span, "draw calls ");
        calls.TryFormat(span[n..], out int k, default, System.Globalization.CultureInfo.InvariantCulture);
        return n + k;
    }

    static int Write(Span<char> dst, string s)
    {
        int n = Math.Min(dst.Length, s.Length);
        s.AsSpan(0, n).CopyTo(dst);
        return n;
    }
}
