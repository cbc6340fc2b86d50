using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Pictures made in code: noise, metal panels, grids, gradients and soft glows. Each picture is made
/// once for its recipe (kind, size, colours, parameters and name) and shared while anything holds it:
/// asking again returns the same texture, so callers treat it as read-only. It belongs to the scene
/// that first asked for it (see <see cref="AssetLifetime"/>), or to the run when asked for inside
/// <see cref="AssetLifetime.ForRun"/> (then it stays for the run even if a scene made it first); once
/// nothing holds it any more it is let go, and the next ask makes it again. Large pictures are made a
/// band of rows per core.
/// </summary>
public static class TextureGenerator
{
    readonly record struct Recipe(string Kind, string Name, int Width, int Height, Color A, Color B, float F, int I, int J);

    // Held weakly: a level's pictures go with the level, not with the run.
    static readonly Dictionary<Recipe, WeakReference<Texture>> Made = new();

    /// <summary>Pictures made and still held by something (one per recipe).</summary>
    public static int MadeCount
    {
        get
        {
            lock (Made) return Made.Values.Count(w => w.TryGetTarget(out _));
        }
    }

    static Texture Cached(Recipe recipe, Func<Recipe, Texture> create, Action<Recipe, byte[]> fill)
    {
        bool forRun = AssetLifetime.MakingForRun;
        lock (Made)
            if (Made.TryGetValue(recipe, out var weak) && weak.TryGetTarget(out var t))
                return forRun ? t.KeepForRun() : t;
        var made = create(recipe);
        // Large pictures are made on the thread pool while the scene goes on being built; whatever
        // needs the pixels (the upload at the first frame) waits for them.
        if (recipe.Width * recipe.Height >= 64 * 64) made.FillInBackground(px => fill(recipe, px));
        else
        {
            fill(recipe, made.Pixels);
            made.Apply();
        }
        lock (Made)
        {
            if (Made.TryGetValue(recipe, out var weak) && weak.TryGetTarget(out var other)) return forRun ? other.KeepForRun() : other;
            if (Made.Count >= 64) ForgetLetGo();
            Made[recipe] = new WeakReference<Texture>(made);
        }
        return made;
    }

    // Drops the recipes whose pictures nothing holds any more.
    static void ForgetLetGo()
    {
        foreach (var (recipe, weak) in Made.ToArray())
            if (!weak.TryGetTarget(out _)) Made.Remove(recipe);
    }

    static Texture Square(Recipe r) => new(r.Width, r.Height, r.Name);

    static Texture Clamped(Recipe r) => new(r.Width, r.Height, r.Name) { Wrap = TextureWrap.Clamp };

    /// <summary>Smooth value noise between two colours, tiling, with <paramref name="octaves"/> layers.</summary>
    public static Texture Noise(int size, Color dark, Color light, float cells = 8f, int octaves = 4, int seed = 1, string name = "Noise") =>
        Cached(new Recipe("noise", name, size, size, dark, light, cells, octaves, seed), Square, static (r, px) =>
        {
            int size = r.Width;
            var field = Field(size, r.F, r.I, r.J);
            Color dark = r.A, light = r.B;
            Rows(size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
            {
                for (int x = 0; x < size; x++)
                {
                    int i = y * size + x;
                    Put(px, i * 4, Color.Lerp(dark, light, field[i]));
                }
            });
        });

    /// <summary>
    /// Sci-fi wall or floor panels: a grid of plates with dark seams, bevelled edges, corner rivets and
    /// a little grime noise. <paramref name="panels"/> plates a side.
    /// </summary>
    public static Texture Panels(int size, Color plate, Color seam, int panels = 2, int seed = 3, string name = "Panels") =>
        Cached(new Recipe("panels", name, size, size, plate, seam, 0f, panels, seed), Square, static (r, px) => FillPanels(px, r.Width, r.A, r.B, r.I, r.J));

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void FillPanels(byte[] px, int size, Color plate, Color seam, int panels, int seed)
    {
        int cell = Math.Max(4, size / Math.Max(1, panels));
        int seamW = Math.Max(1, size / 128);
        int bevel = Math.Max(1, size / 64);
        int r = Math.Max(2, cell / 24);
        int ri = cell / 10;
        int lo = ri, hi = cell - 1 - ri;
        var grimeField = Field(size, 16f, 3, seed);
        Rows(size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            for (int x = 0; x < size; x++)
            {
                int cx = x % cell, cy = y % cell;
                int pi = x / cell + (y / cell) * 31;
                float grime = grimeField[y * size + x] * 0.25f;
                float plateShade = 0.92f + Hash(pi, 0, seed) * 0.16f;
                Color c = plate * (plateShade - grime);
                int edge = Math.Min(Math.Min(cx, cy), Math.Min(cell - 1 - cx, cell - 1 - cy));
                if (edge < seamW) c = seam;
                else if (edge < seamW + bevel)
                    c = (cx < cell / 2 && cx == edge) || (cy < cell / 2 && cy == edge) ? c * 1.25f : c * 0.75f;
                // Rivets in the four corners of each plate, lit from the top left.
                Rivet(ref c, plate, cx - lo, cy - lo, r);
                Rivet(ref c, plate, cx - hi, cy - lo, r);
                Rivet(ref c, plate, cx - lo, cy - hi, r);
                Rivet(ref c, plate, cx - hi, cy - hi, r);
                c.A = 1f;
                Put(px, (y * size + x) * 4, c);
            }
        });
    }

    static void Rivet(ref Color c, Color plate, int dx, int dy, int r)
    {
        if (dx * dx + dy * dy <= r * r) c = plate * (dx + dy < 0 ? 1.35f : 0.7f);
    }

    /// <summary>Lines on a background: <paramref name="cells"/> squares a side, lines <paramref name="lineWidth"/> pixels wide.</summary>
    public static Texture Grid(int size, Color background, Color line, int cells = 8, int lineWidth = 2, string name = "Grid") =>
        Cached(new Recipe("grid", name, size, size, background, line, 0f, cells, lineWidth), Square, static (r, px) =>
        {
            int size = r.Width;
            int cell = Math.Max(2, size / Math.Max(1, r.I));
            int lineWidth = r.J;
            Color background = r.A, line = r.B;
            Rows(size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
            {
                for (int x = 0; x < size; x++)
                {
                    bool on = x % cell < lineWidth || y % cell < lineWidth;
                    Put(px, (y * size + x) * 4, on ? line : background);
                }
            });
        });

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture Gradient(int width, int height, Color top, Color bottom, string name = "Gradient") =>
        Cached(new Recipe("gradient", name, width, height, top, bottom, 0f, 0, 0), Clamped, static (r, px) =>
        {
            int width = r.Width, height = r.Height;
            for (int y = 0; y < height; y++)
            {
                var c = Color.Lerp(r.A, r.B, height > 1 ? y / (float)(height - 1) : 0f);
                for (int x = 0; x < width; x++) Put(px, (y * width + x) * 4, c);
            }
        });

    /// <summary>A white round glow fading to transparent at the edge (particles, light halos).</summary>
    public static Texture Glow(int size = 64, float hardness = 2f, string name = "Glow") =>
        Cached(new Recipe("glow", name, size, size, default, default, hardness, 0, 0), Clamped, static (r, px) =>
        {
            int size = r.Width;
            float hardness = r.F;
            float h = (size - 1) * 0.5f;
            Rows(size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
            {
                for (int x = 0; x < size; x++)
                {
                    float dx = (x - h) / h, dy = (y - h) / h;
                    float d = MathF.Min(1f, MathF.Sqrt(dx * dx + dy * dy));
                    float a = MathF.Pow(1f - d, hardness);
                    Put(px, (y * size + x) * 4, new Color(1, 1, 1, a));
                }
            });
        });

    /// <summary>A single colour.</summary>
    public static Texture Solid(Color color, int size = 4, string name = "Solid") =>
        Cached(new Recipe("solid", name, size, size, color, default, 0f, 0, 0), Square, static (r, px) =>
        {
            for (int i = 0; i < r.Width * r.Width; i++) Put(px, i * 4, r.A);
        });

    // Runs the body for every row: bands of rows on the thread pool for pictures large enough to be worth it.
    static void Rows(int height, Action<int> row)
    {
        if (height < 128)
        {
            for (int y = 0; y < height; y++) row(y);
            return;
        }
        int bands = Math.Min(Environment.ProcessorCount, height / 32);
        int per = (height + bands - 1) / bands;
        Parallel.For(0, bands, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (b) =>
        {
            int end = Math.Min(height, (b + 1) * per);
            for (int y = b * per; y < end; y++) row(y);
        });
    }

    /// <summary>
    /// The fractal noise of every pixel of a size-by-size picture, the same values as <see cref="Fractal"/>
    /// gives pixel by pixel: each octave's lattice of hashed corner values and each column's and row's
    /// cell and blend weights are worked out once instead of for every pixel.
    /// </summary>
    internal static float[] Field(int size, float cells, int octaves, int seed)
    {
        var field = new float[size * size];
        int n = Math.Max(1, octaves);
        var octaveData = new Octave[n];
        float f = cells, amp = 0.5f, norm = 0;
        for (int o = 0; o < n; o++)
        {
            octaveData[o] = new Octave(size, f, seed + o * 101, amp);
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
        Rows(size, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            int row = y * size;
            for (int o = 0; o < n; o++)
            {
                var oc = octaveData[o];
                int y0 = oc.C0[y], y1 = oc.C1[y];
                float sy = oc.S[y];
                for (int x = 0; x < size; x++)
                {
                    int x0 = oc.C0[x], x1 = oc.C1[x];
                    float sx = oc.S[x];
                    float a = oc.Corner(x0, y0), b = oc.Corner(x1, y0), c = oc.Corner(x0, y1), d = oc.Corner(x1, y1);
                    float v = Mathf.LerpUnclamped(Mathf.LerpUnclamped(a, b, sx), Mathf.LerpUnclamped(c, d, sx), sy);
                    field[row + x] += v * oc.Amplitude;
                }
            }
            for (int x = 0; x < size; x++) field[row + x] /= norm;
        });
        return field;
    }

    sealed class Octave
    {
        public readonly int[] C0, C1;
        public readonly float[] S;
        public readonly float Amplitude;
        readonly int _period, _seed;
        readonly float[]? _lattice;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Octave(int size, float f, int seed, float amplitude)
        {
            Amplitude = amplitude;
            _seed = seed;
            _period = Math.Max(1, (int)f);
            C0 = new int[size];
            C1 = new int[size];
            S = new float[size];
            for (int i = 0; i < size; i++)
            {
                float p = i / (float)size * f;
                int pi = (int)MathF.Floor(p);
                float fp = p - pi;
                S[i] = fp * fp * (3 - 2 * fp);
                C0[i] = Mod(pi, _period);
                C1[i] = Mod(pi + 1, _period);
            }
            // The lattice pays off while it has no more corners than the picture has pixels.
            if ((long)_period * _period <= (long)size * size)
            {
                _lattice = new float[_period * _period];
                for (int y = 0; y < _period; y++)
                    for (int x = 0; x < _period; x++) _lattice[y * _period + x] = Hash(x, y, seed);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Corner(int x, int y) => _lattice != null ? _lattice[y * _period + x] : Hash(x, y, _seed);
    }

    internal static float Fractal(float u, float v, float cells, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        float f = cells;
        for (int o = 0; o < Math.Max(1, octaves); o++)
        {
            sum += ValueNoise(u * f, v * f, (int)f, seed + o * 101) * amp;
            norm += amp;
            amp *= 0.5f;
            f *= 2f;
        }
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

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
