/*
 * Supplies the scenes with randomness that depends only on its inputs, so a pattern stays put from
 * frame to frame and between parallel rows. Hash mixes grid coordinates, Hash01 makes a fraction
 * of that, Value blends it between grid points and Fbm layers Value at rising detail.
 */
namespace Nestbreaker.VideoMaker;

/// <summary>Repeatable hashes and smooth value noise for the procedural pictures.</summary>
internal static class Noise
{
    public static uint Hash(int x, int y, int z = 0)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)z * 2147483647u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>0..1 from a hash.</summary>
    public static float Hash01(int x, int y, int z = 0) => (Hash(x, y, z) & 0xFFFFFF) / 16777216f;

    public static float Value(float x, float y, int seed = 0)
    {
        // Floor, unlike a plain cast, keeps negatives in the right cell: -0.3 gives cell -1 and
        // fraction 0.7.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash01(xi, yi, seed), b = Hash01(xi + 1, yi, seed);
        float c = Hash01(xi, yi + 1, seed), d = Hash01(xi + 1, yi + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> value-noise layers, about 0..1.</summary>
    public static float Fbm(float x, float y, int octaves, int seed = 0)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value(x, y, seed + i * 17) * amp;
            norm += amp;
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        // Dividing by the summed weights (0.9375 for four octaves) restores the 0..1 range; at
        // least one octave is needed.
        return sum / norm;
    }

    /// <summary>
    /// The edges must differ but may be given in falling order, which reverses the curve.
    /// </summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}
