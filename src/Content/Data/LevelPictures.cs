using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Data;

/// <summary>
/// The level selection's picture of each level, painted from the level's place: the station's lit
/// corridor, the dunes under Dunesa's two suns, the dome over its city at night, the platform above
/// a ringed planet, the nest's glowing eggs. A level's picture rendered from the level itself takes
/// its place in the catalogue; a level that has neither shows its card's plain placeholder.
/// </summary>
internal static class LevelPictures
{
    public const int Size = 256;

    public static Texture For(LevelInfo.Level level)
    {
        var t = new Texture(Size, Size, $"{level} picture") { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        Func<float, float, Color> paint = level switch
        {
            LevelInfo.Level.Station => Station,
            LevelInfo.Level.PlanetDunesa => Dunesa,
            LevelInfo.Level.DomeCity => DomeCity,
            LevelInfo.Level.Astro => Astro,
            LevelInfo.Level.Nest => Nest,
            _ => throw new ArgumentOutOfRangeException(nameof(level), level, "only the campaign's levels have a painted picture"),
        };
        var stars = Stars(level);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float u = x / (Size - 1f), up = 1f - y / (Size - 1f);
                var c = paint(u, up);
                if (stars != null && stars[y * Size + x] > 0f) c = Color.Lerp(c, Color.White, stars[y * Size + x]);
                t.SetPixel(x, y, new Color(c.R, c.G, c.B, 1f));
            }
        t.Apply();
        return t;
    }

    // Stars only where a level's sky is open and dark; each paint decides how much of a star shows.
    static float[]? Stars(LevelInfo.Level level)
    {
        if (level is LevelInfo.Level.Station or LevelInfo.Level.PlanetDunesa or LevelInfo.Level.Nest) return null;
        var r = new Random(31 + (int)level);
        var s = new float[Size * Size];
        for (int i = 0; i < Size * Size / 140; i++)
        {
            int x = r.Next(Size), y = r.Next(Size * 3 / 5);
            s[y * Size + x] = 0.4f + 0.6f * (float)r.NextDouble();
        }
        return s;
    }

    static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    static float Smooth(float edge0, float edge1, float v)
    {
        float t = Math.Clamp((v - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>A corridor in perspective: panelled walls, a ceiling light strip, a grated floor with yellow edges.</summary>
    static Color Station(float u, float up)
    {
        float dx = u - 0.5f, dy = up - 0.5f;
        float depth = MathF.Max(MathF.Abs(dx), MathF.Abs(dy)); // 0 at the far door, 0.5 at the picture's edge
        var far = new Color(0.55f, 0.85f, 1f);
        if (depth < 0.09f) return Mix(far, new Color(0.2f, 0.45f, 0.6f), depth / 0.09f);
        float z = 0.09f / depth; // 1 at the far wall, smaller nearer
        float rings = MathF.Abs(MathF.Sin(z * 38f));
        Color wall;
        if (MathF.Abs(dy) > MathF.Abs(dx))
        {
            if (dy > 0)
            {
                // Ceiling: a bright strip down the middle.
                float strip = 1f - Smooth(0.02f, 0.06f, MathF.Abs(dx) / depth * 0.5f);
                wall = Mix(new Color(0.1f, 0.14f, 0.2f), new Color(0.7f, 0.95f, 1f), strip);
            }
            else
            {
                // Floor: grating, and hazard stripes along both edges.
                float side = MathF.Abs(dx) / depth;
                wall = side > 0.82f
                    ? (MathF.Sin(z * 60f + dx * 40f) > 0 ? new Color(0.9f, 0.75f, 0.15f) : new Color(0.08f, 0.08f, 0.08f))
                    : new Color(0.16f, 0.19f, 0.22f) * (0.75f + 0.25f * rings);
            }
        }
        else
        {
            wall = new Color(0.18f, 0.26f, 0.36f) * (0.7f + 0.3f * rings);
            float lamp = Smooth(0.04f, 0f, MathF.Abs(dy / depth + 0.2f)) * Smooth(0.6f, 0.95f, rings);
            wall = Mix(wall, new Color(0.4f, 0.85f, 1f), lamp);
        }
        return Mix(wall, far * 0.6f, z * 0.35f) * (0.55f + 0.9f * (0.5f - depth)); // darker toward the viewer
    }

    /// <summary>Ochre dunes in layers under a hazy amber sky and two suns.</summary>
    static Color Dunesa(float u, float up)
    {
        var sky = Mix(new Color(0.98f, 0.72f, 0.45f), new Color(0.55f, 0.35f, 0.45f), (up - 0.4f) / 0.6f);
        float sun1 = Smooth(0.075f, 0.06f, Distance(u, up, 0.7f, 0.72f));
        float sun2 = Smooth(0.045f, 0.035f, Distance(u, up, 0.84f, 0.62f));
        float glow = Smooth(0.35f, 0f, Distance(u, up, 0.72f, 0.68f)) * 0.35f;
        var c = Mix(sky, new Color(1f, 0.95f, 0.8f), MathF.Max(MathF.Max(sun1, sun2), glow));
        float[] heights = [0.5f, 0.4f, 0.28f];
        Color[] sand = [new(0.78f, 0.5f, 0.3f), new(0.85f, 0.58f, 0.32f), new(0.62f, 0.38f, 0.22f)];
        for (int i = 0; i < heights.Length; i++)
        {
            float ridge = heights[i] + 0.05f * MathF.Sin(u * (5f + 3f * i) + i * 1.7f) + 0.025f * MathF.Sin(u * (13f + i) + i);
            if (up < ridge)
            {
                float shade = 0.8f + 0.2f * MathF.Sin(u * (5f + 3f * i) + i * 1.7f + 0.9f);
                c = sand[i] * shade;
            }
        }
        return c;
    }

    /// <summary>A glass dome at night with the city's towers and windows inside it.</summary>
    static Color DomeCity(float u, float up)
    {
        var c = Mix(new Color(0.05f, 0.08f, 0.16f), new Color(0.01f, 0.01f, 0.04f), up);
        float ground = 0.22f;
        float r = Distance(u, up, 0.5f, ground) / 0.42f;
        bool inside = up > ground && r < 1f;
        if (inside) c = Mix(c, new Color(0.1f, 0.25f, 0.35f), 0.45f);
        // Towers: columns of varying height, windows lit in a grid.
        int column = (int)(u * 18f);
        float height = ground + 0.12f + 0.22f * Hash(column);
        if (up > ground && up < height && r < 0.98f && Hash(column + 40) > 0.25f)
        {
            c = new Color(0.07f, 0.1f, 0.15f);
            bool window = (int)(up * 90f) % 3 == 0 && (int)(u * 110f) % 2 == 0 && Hash((int)(up * 90f) * 31 + (int)(u * 110f)) > 0.45f;
            if (window) c = new Color(1f, 0.85f, 0.45f);
        }
        if (up > ground && MathF.Abs(r - 1f) < 0.012f) c = new Color(0.6f, 0.9f, 1f); // the dome's rim
        if (inside && r > 0.55f && r < 0.62f && u < 0.42f && up > 0.45f) c = Mix(c, Color.White, 0.35f); // a glint on the glass
        if (up <= ground) c = Mix(new Color(0.12f, 0.13f, 0.16f), new Color(0.05f, 0.05f, 0.07f), (ground - up) / ground);
        return c;
    }

    /// <summary>A metal platform with lights, hanging over a ringed planet in deep space.</summary>
    static Color Astro(float u, float up)
    {
        var c = new Color(0.01f, 0.015f, 0.04f);
        float dp = Distance(u, up, 0.68f, 0.72f);
        // The ring: a thin ellipse around the planet, in front of it below the equator.
        float ex = (u - 0.68f) / 0.42f, ey = (up - 0.72f) / 0.09f;
        float e = ex * ex + ey * ey;
        bool ring = e > 0.82f && e < 1.05f;
        if (dp < 0.22f && !(ring && up < 0.72f))
        {
            float light = Math.Clamp(0.35f + (u - 0.6f) * 1.6f + (up - 0.72f) * 1.2f, 0f, 1f);
            float band = 0.5f + 0.5f * MathF.Sin(up * 60f);
            c = Mix(new Color(0.35f, 0.25f, 0.5f), new Color(0.8f, 0.55f, 0.45f), band * 0.6f) * (0.25f + 0.9f * light);
        }
        else if (ring) c = new Color(0.75f, 0.7f, 0.6f) * (0.5f + 0.5f * Smooth(0.2f, 1f, u));
        // The platform: a deck in perspective across the bottom third.
        float deck = 0.32f - 0.1f * MathF.Abs(u - 0.5f);
        if (up < deck)
        {
            float rows = MathF.Abs(MathF.Sin((deck - up) * 70f / (0.1f + up)));
            c = new Color(0.25f, 0.28f, 0.32f) * (0.6f + 0.4f * rows);
            if (MathF.Abs(up - deck) < 0.012f) c = new Color(0.3f, 0.9f, 1f); // the deck's lit edge
        }
        return c;
    }

    /// <summary>A dark organic cavern, slime-green light from below, eggs glowing in a row.</summary>
    static Color Nest(float u, float up)
    {
        float vein = 0.5f + 0.5f * MathF.Sin(u * 23f + MathF.Sin(up * 9f) * 3f) * MathF.Sin(up * 17f + u * 4f);
        var c = Mix(new Color(0.12f, 0.05f, 0.14f), new Color(0.05f, 0.02f, 0.06f), up) * (0.7f + 0.5f * vein);
        c = Mix(c, new Color(0.2f, 0.55f, 0.15f), Smooth(0.45f, 0f, up) * 0.5f);
        float[] xs = [0.2f, 0.42f, 0.63f, 0.83f];
        for (int i = 0; i < xs.Length; i++)
        {
            float ex = (u - xs[i]) / 0.075f, ey = (up - 0.26f - 0.03f * i % 2) / 0.11f;
            float e = ex * ex + ey * ey;
            if (e < 1f)
            {
                float core = 1f - e;
                c = Mix(new Color(0.25f, 0.45f, 0.1f), new Color(0.75f, 1f, 0.35f), core);
            }
            else if (e < 2.2f) c = Mix(c, new Color(0.4f, 0.9f, 0.2f), (2.2f - e) / 1.2f * 0.35f); // its glow
        }
        return c;
    }

    static float Distance(float x0, float y0, float x1, float y1) => MathF.Sqrt((x0 - x1) * (x0 - x1) + (y0 - y1) * (y0 - y1));

    static float Hash(int n)
    {
        uint h = (uint)n * 2654435761u;
        h ^= h >> 15;
        h *= 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFF) / 65535f;
    }
}
