/*
 * Builds RGBA textures pixel by pixel. Each public method creates a Texture, fills its byte array
 * through Put at four bytes a pixel, and calls Apply last, once the pixels are written. Noise and
 * Panels draw on Fractal, which layers ValueNoise over lattice values from Hash. No state or
 * random generator is kept, so the same arguments give the same pixels.
 */
namespace Nestbreaker.Engine;

/// <summary>Pictures made in code: noise, metal panels, grids, gradients and soft glows.</summary>
public static class TextureGenerator
{
    /// <summary>Smooth value noise between two colours, tiling, with <paramref name="octaves"/> layers.</summary>
    public static Texture Noise(int size, Color dark, Color light, float cells = 8f, int octaves = 4, int seed = 1, string name = "Noise")
    {
        var t = new Texture(size, size, name);
        var px = t.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Dividing by size keeps coordinates below 1; the step past the last pixel would
                // land on 1, where the lattice wraps to its start. Opposite edges therefore meet
                // when cells is a whole number.
                float v = Fractal(x / (float)size, y / (float)size, cells, octaves, seed);
                Put(px, (y * size + x) * 4, Color.Lerp(dark, light, v));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Sci-fi wall or floor panels: a grid of plates with dark seams, bevelled edges, corner rivets and
    /// a little grime noise. <paramref name="panels"/> plates a side.
    /// </summary>
    public static Texture Panels(int size, Color plate, Color seam, int panels = 2, int seed = 3, string name = "Panels")
    {
        var t = new Texture(size, size, name);
        var px = t.Pixels;
        // Size 256 with 2 panels gives 128-pixel plates, a 2-pixel seam, a 4-pixel bevel and
        // rivets of radius 5 centred 12 pixels in.
        int cell = Math.Max(4, size / Math.Max(1, panels));
        int seamW = Math.Max(1, size / 128);
        int bevel = Math.Max(1, size / 64);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int cx = x % cell, cy = y % cell;
                // One number per plate, so a whole plate shares one shade; numbers stay distinct
                // for up to 31 plates across.
                int pi = x / cell + (y / cell) * 31;
                float grime = Fractal(x / (float)size, y / (float)size, 16f, 3, seed) * 0.25f;
                float plateShade = 0.92f + Hash(pi, 0, seed) * 0.16f;
                Color c = plate * (plateShade - grime);
                // Distance to the nearest side of the plate, 0 on its outermost pixels.
                // Neighbouring plates each draw their own seam, so the visible line is twice seamW
                // wide.
                int edge = Math.Min(Math.Min(cx, cy), Math.Min(cell - 1 - cx, cell - 1 - cy));
                // A bevel pixel nearest the left or top side is lightened, any other darkened, as
                // if lit from the upper left.
                if (edge < seamW) c = seam;
                else if (edge < seamW + bevel)
                    c = (cx < cell / 2 && cx == edge) || (cy < cell / 2 && cy == edge) ? c * 1.25f : c * 0.75f;
                int r = Math.Max(2, cell / 24);
                int ri = cell / 10;
                // Rivets are drawn after seams and bevels, so they cover them where they overlap.
                foreach (var (rx, ry) in Corners(ri, cell - 1 - ri))
                {
                    int dx = cx - rx, dy = cy - ry;
                    if (dx * dx + dy * dy <= r * r) c = plate * (dx + dy < 0 ? 1.35f : 0.7f);
                }
                c.A = 1f;
                Put(px, (y * size + x) * 4, c);
            }
        t.Apply();
        return t;
    }

    static (int, int)[] Corners(int lo, int hi) => [(lo, lo), (hi, lo), (lo, hi), (hi, hi)];

    /// <summary>Lines on a background: <paramref name="cells"/> squares a side, lines <paramref name="lineWidth"/> pixels wide.</summary>
    public static Texture Grid(int size, Color background, Color line, int cells = 8, int lineWidth = 2, string name = "Grid")
    {
        var t = new Texture(size, size, name);
        var px = t.Pixels;
        int cell = Math.Max(2, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool on = x % cell < lineWidth || y % cell < lineWidth;
                Put(px, (y * size + x) * 4, on ? line : background);
            }
        t.Apply();
        return t;
    }

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom, string name = "Gradient")
    {
        var t = new Texture(width, height, name) { Wrap = TextureWrap.Clamp };
        var px = t.Pixels;
        for (int y = 0; y < height; y++)
        {
            // Height 3 gives 0, 0.5 and 1, so the end rows get the exact colours. A single row
            // takes the top colour instead of dividing by zero.
            var c = Color.Lerp(top, bottom, height > 1 ? y / (float)(height - 1) : 0f);
            for (int x = 0; x < width; x++) Put(px, (y * width + x) * 4, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A white round glow fading to transparent at the edge (particles, light halos).</summary>
    public static Texture Glow(int size = 64, float hardness = 2f, string name = "Glow")
    {
        var t = new Texture(size, size, name) { Wrap = TextureWrap.Clamp };
        var px = t.Pixels;
        float h = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - h) / h, dy = (y - h) / h;
                // The cap leaves the corners transparent and keeps the base of the power from
                // going negative. With hardness 2, halfway out gives alpha 0.25.
                float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                float a = MathF.Pow(1f - d, hardness);
                Put(px, (y * size + x) * 4, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A single colour.</summary>
    public static Texture Solid(Color color, int size = 4, string name = "Solid")
    {
        var t = new Texture(size, size, name);
        for (int i = 0; i < size * size; i++) Put(t.Pixels, i * 4, color);
        t.Apply();
        return t;
    }

    static float Fractal(float u, float v, float cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        float f = cells;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            // The shifted seed gives each octave its own lattice, so layers don't repeat one
            // pattern at different scales.
            sum += ValueNoise(u * f, v * f, (int)f, seed + o * 101) * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        // Four octaves weigh 0.9375 in total; dividing by that sum keeps the result in 0 to 1.
        return sum / norm;
    }

    // Tiling value noise with period p cells.
    static float ValueNoise(float x, float y, int period, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothstep weights flatten the slope at lattice points, which hides the cell borders.
        float sx = fx * fx * (3 - 2 * fx), sy = fy * fy * (3 - 2 * fy);
        int p = Math.Max(1, period);
        // Neighbours wrap too: with p = 8, cell 7 blends towards cell 0.
        int x0 = Mod(xi, p), x1 = Mod(xi + 1, p), y0 = Mod(yi, p), y1 = Mod(yi + 1, p);
        float a = Hash(x0, y0, seed), b = Hash(x1, y0, seed), c = Hash(x0, y1, seed), d = Hash(x1, y1, seed);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, sx), Mathf.LerpUnclamped(c, d, sx), sy);
    }

    /// <summary>
    /// The % operator keeps the sign of a, so a second step is needed: Mod(-1, 8) is 7.
    /// </summary>
    static int Mod(int a, int m) => ((a % m) + m) % m;

    static float Hash(int x, int y, int seed)
    {
        // Relies on integer overflow wrapping around; a checked context would throw here.
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777215f;
    }

    static void Put(byte[] px, int i, Color c)
    {
        // Adding 0.5 rounds to nearest. The clamp matters for colours scaled past 1: 1.35 becomes
        // 344 and is stored as 255 instead of wrapping.
        px[i] = (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255);
        px[i + 1] = (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255);
        px[i + 2] = (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255);
        px[i + 3] = (byte)Math.Clamp((int)(c.A * 255f + 0.5f), 0, 255);
    }
}
