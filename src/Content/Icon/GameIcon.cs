using System.Numerics;

namespace Nestbreaker.Content.Icon;

/// <summary>
/// The game's icon, drawn in code: a dark rounded plate with a glowing cyan nest cell (a hexagon), an
/// alien egg cracking inside it and the four ticks of a crosshair around it. <see cref="Draw"/> gives
/// straight RGBA, 4x4 samples a pixel; tools/IconMaker writes it to content/icons/nestbreaker.png,
/// which the window uses, and at each size of <see cref="ThemeSizes"/> into content/icons/hicolor/, the
/// folders of the desktop's icon theme that the release's installer copies from.
/// </summary>
public static class GameIcon
{
    /// <summary>The size of the window's icon, in pixels.</summary>
    public const int ShippedSize = 256;

    /// <summary>The window's icon file, relative to the content folder.</summary>
    public const string ContentPath = "icons/nestbreaker.png";

    /// <summary>The sizes drawn for the desktop's icon theme (its usual application sizes, 48 to 512).</summary>
    public static IReadOnlyList<int> ThemeSizes { get; } = [48, 64, 128, 256, 512];

    /// <summary>The icon theme file of one size, relative to the content folder: icons/hicolor/NxN/apps/nestbreaker.png.</summary>
    public static string ThemePath(int size) => $"icons/hicolor/{size}x{size}/apps/nestbreaker.png";

    static readonly Vector3 Accent = new(0.35f, 0.9f, 1f);
    static readonly Vector3 PlateTop = new(0.07f, 0.13f, 0.22f);
    static readonly Vector3 PlateBottom = new(0.01f, 0.03f, 0.07f);
    static readonly Vector3 EggLight = new(0.62f, 1f, 0.55f);
    static readonly Vector3 EggDark = new(0.1f, 0.42f, 0.2f);
    static readonly Vector3 Crack = new(0.02f, 0.06f, 0.03f);
    static readonly Vector3 Tick = new(1f, 0.82f, 0.3f);

    /// <summary>Draws the icon at <paramref name="size"/> x <paramref name="size"/>: RGBA bytes, row by row from the top.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        const int n = 4;
        var rgba = new byte[size * size * 4];
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                Vector4 sum = Vector4.Zero; // premultiplied
                for (int sy = 0; sy < n; sy++)
                    for (int sx = 0; sx < n; sx++)
                    {
                        var p = new Vector2((px + (sx + 0.5f) / n) / size - 0.5f, (py + (sy + 0.5f) / n) / size - 0.5f);
                        sum += Sample(p);
                    }
                sum /= n * n;
                int i = (py * size + px) * 4;
                float a = sum.W;
                rgba[i + 0] = Byte(a > 0 ? sum.X / a : 0);
                rgba[i + 1] = Byte(a > 0 ? sum.Y / a : 0);
                rgba[i + 2] = Byte(a > 0 ? sum.Z / a : 0);
                rgba[i + 3] = Byte(a);
            }
        return rgba;
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>The colour at a point of the square from -0.5 to 0.5 (y down), premultiplied.</summary>
    static Vector4 Sample(Vector2 p)
    {
        // The plate: a rounded square with a vertical gradient and a thin accent rim.
        float plate = RoundedBox(p, new Vector2(0.47f), 0.1f);
        if (plate > 0) return Vector4.Zero;
        var c = Vector3.Lerp(PlateTop, PlateBottom, p.Y + 0.5f);
        c = Over(c, Accent * 0.8f, plate > -0.014f ? 1f : 0f);

        // The nest cell's glow, then its ring.
        float hex = Hexagon(p, 0.3f);
        float ring = MathF.Abs(hex) - 0.028f;
        c = Over(c, Accent, 0.55f * MathF.Exp(-MathF.Max(ring, 0f) / 0.035f));
        c = Over(c, Vector3.Lerp(Accent, Vector3.One, 0.35f), ring <= 0 ? 1f : 0f);

        // The egg: wider at the bottom, lit from the top left, a dark crack down from its tip.
        var e = p - new Vector2(0f, 0.015f);
        float halfHeight = 0.17f;
        float halfWidth = 0.125f * (1f + 0.22f * e.Y / halfHeight);
        float egg = (e.X / halfWidth) * (e.X / halfWidth) + (e.Y / halfHeight) * (e.Y / halfHeight);
        if (egg <= 1f)
        {
            float light = Math.Clamp(0.75f - 2.2f * (e.X + 0.6f * e.Y + 0.05f), 0f, 1f);
            c = Vector3.Lerp(EggDark, EggLight, light);
            float crack = Polyline(e, [new(0.01f, -0.17f), new(-0.035f, -0.09f), new(0.03f, -0.03f), new(-0.02f, 0.04f)]);
            if (crack < 0.014f) c = Crack;
        }

        // The crosshair's ticks, outside the ring at the four sides.
        const float from = 0.355f, to = 0.43f, half = 0.016f;
        var a = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        bool tick = (a.X >= from && a.X <= to && a.Y <= half) || (a.Y >= from && a.Y <= to && a.X <= half);
        if (tick) c = Tick;

        return new Vector4(c, 1f);
    }

    static Vector3 Over(Vector3 under, Vector3 top, float alpha) => Vector3.Lerp(under, top, Math.Clamp(alpha, 0f, 1f));

    /// <summary>Signed distance to a box of half size <paramref name="half"/> with rounded corners.</summary>
    static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>Signed distance to a hexagon with flat top and bottom, <paramref name="r"/> from the centre to a side.</summary>
    static float Hexagon(Vector2 p, float r)
    {
        var k = new Vector3(-0.8660254f, 0.5f, 0.57735027f);
        p = new Vector2(MathF.Abs(p.Y), MathF.Abs(p.X)); // turned a quarter so two sides lie flat
        var kxy = new Vector2(k.X, k.Y);
        p -= 2f * MathF.Min(Vector2.Dot(kxy, p), 0f) * kxy;
        p -= new Vector2(Math.Clamp(p.X, -k.Z * r, k.Z * r), r);
        return p.Length() * MathF.Sign(p.Y);
    }

    static float Polyline(Vector2 p, Vector2[] points)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var ab = points[i + 1] - a;
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, (p - a - ab * t).Length());
        }
        return best;
    }
}
