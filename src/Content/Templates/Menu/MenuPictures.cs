using Nestbreaker.Engine;

namespace Nestbreaker.Content.Templates.Menu;

/// <summary>The front end's small pictures, drawn in code: the crystal coin, the padlock, a glowing frame and a plain level card.</summary>
internal static class MenuPictures
{
    /// <summary>A faceted cyan-gold crystal: a diamond with a lit upper-left half.</summary>
    public static Texture Crystal(int size)
    {
        var t = New(size, "Crystal");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                float d = MathF.Abs(dx) * 1.35f + MathF.Abs(dy);
                float a = Math.Clamp((1f - d) * size * 0.25f, 0f, 1f);
                bool lit = dx < 0 == dy > 0;
                float rim = d > 0.8f ? 1f : 0f;
                var col = lit ? new Color(1f, 0.92f, 0.55f) : new Color(0.95f, 0.62f, 0.12f);
                col = Color.Lerp(col, Color.White, rim * 0.5f);
                t.SetPixel(x, y, col.WithAlpha(a));
            }
        t.Apply();
        return t;
    }

    /// <summary>A white padlock: a shackle arc over a body with a keyhole.</summary>
    public static Texture Padlock(int size)
    {
        var t = New(size, "Padlock");
        float s = size;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / s, v = 1f - (y + 0.5f) / s; // v up
                bool body = u > 0.18f && u < 0.82f && v > 0.08f && v < 0.55f;
                float du = u - 0.5f, dv = v - 0.55f;
                float r = MathF.Sqrt(du * du + dv * dv);
                bool shackle = dv >= 0 && r > 0.17f && r < 0.26f || (dv < 0 && dv > -0.05f && MathF.Abs(MathF.Abs(du) - 0.215f) < 0.045f);
                float kr = MathF.Sqrt(du * du + (v - 0.36f) * (v - 0.36f));
                bool keyhole = kr < 0.07f || (MathF.Abs(du) < 0.03f && v > 0.17f && v < 0.36f);
                bool on = (body && !keyhole) || shackle;
                t.SetPixel(x, y, on ? Color.White : Color.Clear);
            }
        t.Apply();
        return t;
    }

    /// <summary>A bright frame with a soft inner glow and a clear middle, nine-sliced around the picked card.</summary>
    public static Texture Frame(int size, int width)
    {
        var t = New(size, "Picked frame");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                int e = Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y));
                float a = e < width ? 1f : MathF.Max(0f, 0.45f - (e - width) * 0.06f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>The plain card a level shows until it has a picture of its own: a night sky over a dark horizon.</summary>
    public static Texture LevelCard(int width, int height)
    {
        var t = new Texture(width, height, "Level card") { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
        var stars = new Random(7);
        for (int y = 0; y < height; y++)
        {
            float v = 1f - y / (float)(height - 1); // 0 at the bottom
            var sky = Color.Lerp(new Color(0.05f, 0.12f, 0.2f), new Color(0.01f, 0.02f, 0.05f), v);
            for (int x = 0; x < width; x++)
            {
                float ridge = 0.3f + 0.06f * MathF.Sin(x * 0.045f) + 0.03f * MathF.Sin(x * 0.13f + 1f);
                t.SetPixel(x, y, v < ridge ? new Color(0.03f, 0.05f, 0.07f) : sky);
            }
        }
        for (int i = 0; i < width * height / 180; i++)
        {
            int x = stars.Next(width), y = stars.Next(0, height * 2 / 3);
            float b = 0.4f + (float)stars.NextDouble() * 0.6f;
            t.SetPixel(x, y, new Color(b, b, b * 1.05f));
        }
        t.Apply();
        return t;
    }

    static Texture New(int size, string name) =>
        new(size, size, name) { Mipmaps = false, Filter = TextureFilter.Bilinear, Wrap = TextureWrap.Clamp };
}
