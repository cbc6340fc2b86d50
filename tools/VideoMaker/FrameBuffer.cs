using System.Numerics;

namespace Nestbreaker.VideoMaker;

/// <summary>A picture in linear light (one Vector3 a pixel, top row first), tone-mapped to 8-bit RGB for the encoder.</summary>
internal sealed class FrameBuffer
{
    public FrameBuffer(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new Vector3[width * height];
    }

    public int Width { get; }
    public int Height { get; }
    public Vector3[] Pixels { get; }

    public void Add(int x, int y, Vector3 c)
    {
        if ((uint)x < (uint)Width && (uint)y < (uint)Height) Pixels[y * Width + x] += c;
    }

    /// <summary>Blends a colour over a pixel with coverage <paramref name="alpha"/>.</summary>
    public void Blend(int x, int y, Vector3 c, float alpha)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        ref var p = ref Pixels[y * Width + x];
        p = Vector3.Lerp(p, c, Math.Clamp(alpha, 0f, 1f));
    }

    /// <summary>A soft round spot added at a sub-pixel position (stars, lamps).</summary>
    public void Splat(float cx, float cy, float radius, Vector3 c)
    {
        int r = (int)MathF.Ceiling(radius * 2.5f);
        int x0 = (int)cx, y0 = (int)cy;
        float inv = 1f / (radius * radius);
        for (int y = y0 - r; y <= y0 + r; y++)
            for (int x = x0 - r; x <= x0 + r; x++)
            {
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                float w = MathF.Exp(-(dx * dx + dy * dy) * inv);
                if (w > 0.004f) Add(x, y, c * w);
            }
    }

    /// <summary>An additive glowing line (star streaks).</summary>
    public void Streak(float x0, float y0, float x1, float y1, float radius, Vector3 c)
    {
        float len = MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));
        int steps = Math.Max(1, (int)(len / Math.Max(radius * 0.7f, 0.5f)));
        var each = c / steps * MathF.Min(1f, 2f * radius / MathF.Max(len, 1e-3f) * steps / 2f);
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            Splat(x0 + (x1 - x0) * t, y0 + (y1 - y0) * t, radius, each);
        }
    }

    /// <summary>Multiplies everything, for fades.</summary>
    public void Scale(float k)
    {
        for (int i = 0; i < Pixels.Length; i++) Pixels[i] *= k;
    }

    /// <summary>Filmic tone map and gamma into packed RGB bytes.</summary>
    public void ToRgb(byte[] rgb)
    {
        for (int i = 0; i < Pixels.Length; i++)
        {
            var c = Pixels[i];
            rgb[i * 3] = Encode(c.X);
            rgb[i * 3 + 1] = Encode(c.Y);
            rgb[i * 3 + 2] = Encode(c.Z);
        }
    }

    static byte Encode(float v)
    {
        if (!(v > 0)) return 0;
        float m = v * (2.51f * v + 0.03f) / (v * (2.43f * v + 0.59f) + 0.14f); // ACES fit
        return (byte)Math.Clamp((int)(MathF.Pow(Math.Clamp(m, 0f, 1f), 1f / 2.2f) * 255f + 0.5f), 0, 255);
    }
}
