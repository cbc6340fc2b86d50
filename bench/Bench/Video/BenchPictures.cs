/*
 * Paints synthetic frames one after another into a single reused RGB buffer and compresses each to
 * its own in-memory JPEG, repeatable for a given seed.
 */
using StbImageWriteSharp;

namespace Nestbreaker.Bench.Video;

/// <summary>JPEG pictures for the video benchmarks: a moving gradient with a checker and noise, detail like a rendered game scene.</summary>
internal static class BenchPictures
{
    public static byte[][] MakeJpegs(int count, int width, int height, int seed, int quality)
    {
        var jpegs = new byte[count][];
        var rgb = new byte[width * height * 3];
        var rnd = new Random(seed);
        for (int f = 0; f < count; f++)
        {
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                {
                    int i = (y * width + x) * 3;
                    // Past the right edge the cast wraps the ramp: at width 640, x=639 in frame 1
                    // gives 256, stored as 0.
                    rgb[i] = (byte)((x + f * 4) * 255 / width);
                    rgb[i + 1] = (byte)((y + f * 2) * 255 / height);
                    // Cells are 16 pixels wide; the peak, 160 + 47 = 207, still fits a byte.
                    rgb[i + 2] = (byte)(((((x + f) >> 4) + (y >> 4)) & 1) * 160 + rnd.Next(48));
                }
            using var ms = new MemoryStream();
            new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, ms, quality);
            jpegs[f] = ms.ToArray();
        }
        return jpegs;
    }
}
