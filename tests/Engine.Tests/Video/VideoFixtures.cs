/*
 * Produces test videos in memory whose content follows from a position, so a test can check a
 * decoded picture or sample without a reference file. Build encodes one JPEG per palette colour,
 * then alternates pictures and sound blocks through a MatroskaWriter and returns the bytes.
 * ColourOf and SampleAt give the expected colour of a picture and the expected value of a sample
 * in such a file. WriteTemp puts the bytes on disk for code that opens a path, and JpegOffsets
 * finds the pictures again inside them.
 */
using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;
using StbImageWriteSharp;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>Generates small Motion-JPEG Matroska files: solid-colour pictures and a known PCM sequence.</summary>
internal static class VideoFixtures
{
    /// <summary>
    /// Any two entries differ by at least 160 in some channel, so a comparison that allows for JPEG
    /// loss still tells them apart. Build writes the pictures in this order and ColourOf relies on
    /// it.
    /// </summary>
    public static readonly (byte R, byte G, byte B)[] Palette =
    {
        (220, 30, 30), (30, 200, 40), (20, 40, 210), (230, 220, 30),
        (240, 240, 240), (10, 10, 10), (200, 40, 200), (30, 200, 210),
    };

    public const int Width = 64;
    public const int Height = 36;

    /// <summary>
    /// Colours repeat every eight pictures: picture 15 has entry 7 and picture 16 entry 0 again, so
    /// a slip by a multiple of eight does not show in the colour.
    /// </summary>
    public static (byte R, byte G, byte B) ColourOf(int frame) => Palette[frame % Palette.Length];

    public static byte[] SolidJpeg(int width, int height, (byte R, byte G, byte B) c, int quality = 90)
    {
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3)
        {
            rgb[i] = c.R;
            rgb[i + 1] = c.G;
            rgb[i + 2] = c.B;
        }
        return Encode(rgb, width, height, quality);
    }

    /// <summary>A picture with detail everywhere (gradients and a checker), for decoder comparisons.</summary>
    public static byte[] DetailedJpeg(int width, int height, int seed, int quality)
    {
        var rgb = new byte[width * height * 3];
        var rnd = new Random(seed);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * 3;
                rgb[i] = (byte)(x * 255 / width);
                rgb[i + 1] = (byte)(y * 255 / height);
                // The 8 by 8 squares give 0 or 180 and the noise 0 to 59, so the sum stays at or
                // below 239 and the cast does not wrap.
                rgb[i + 2] = (byte)((((x >> 3) + (y >> 3) + seed) & 1) * 180 + rnd.Next(60));
            }
        return Encode(rgb, width, height, quality);
    }

    public static byte[] Encode(byte[] rgb, int width, int height, int quality)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }

    /// <summary>The sample at interleaved position <paramref name="i"/> of the fixture sound.</summary>
    public static short SampleAt(long i) => (short)((i * 7919 + 13) % 65536 - 32768);

    /// <summary>
    /// Writes <paramref name="frames"/> pictures at <paramref name="fps"/>, each followed by one
    /// frame's worth of sound when <paramref name="sampleRate"/> is not 0.
    /// </summary>
    public static byte[] Build(int frames = 30, double fps = 30, int sampleRate = 0, int channels = 1,
        int width = Width, int height = Height, bool cues = true, double clusterSeconds = 1.0)
    {
        var ms = new MemoryStream();
        var settings = new MatroskaWriterSettings
        {
            Width = width,
            Height = height,
            FrameRate = fps,
            AudioSampleRate = sampleRate,
            AudioChannels = channels,
            WriteCues = cues,
            ClusterSeconds = clusterSeconds,
        };
        var jpegs = Palette.Select(c => SolidJpeg(width, height, c)).ToArray();
        using (var writer = new MatroskaWriter(ms, settings))
        {
            long sample = 0;
            for (int f = 0; f < frames; f++)
            {
                double t = f / fps;
                writer.WriteVideoFrame(jpegs[f % jpegs.Length], t);
                if (sampleRate > 0)
                {
                    // Rounding the running end, not each block's length, keeps errors from adding
                    // up: at 8000 Hz and 30 fps the blocks are 267, 266 and 267 samples, exactly
                    // 800 after three pictures.
                    long endFrame = (long)Math.Round((f + 1) / fps * sampleRate);
                    int count = (int)(endFrame * channels - sample);
                    var block = new short[count];
                    for (int i = 0; i < count; i++) block[i] = SampleAt(sample + i);
                    // The running position counts interleaved values and stays a multiple of the
                    // channel count, so the integer division loses nothing.
                    writer.WriteAudio(block, (double)(sample / channels) / sampleRate);
                    sample += count;
                }
            }
        }
        return ms.ToArray();
    }

    public static string WriteTemp(byte[] bytes, string name = "fixture.mkv")
    {
        // A fresh folder for each call lets tests running side by side use the same file name.
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-video-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string path = Path.Combine(dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public static int IndexOf(byte[] haystack, ReadOnlySpan<byte> needle, int start = 0)
    {
        int at = haystack.AsSpan(start).IndexOf(needle);
        // The search result is relative to the slice; a miss must stay -1 and not have the start
        // added.
        return at < 0 ? -1 : at + start;
    }

    /// <summary>Offsets of the JPEG pictures (SOI followed by a marker) inside a file.</summary>
    public static List<int> JpegOffsets(byte[] file)
    {
        var list = new List<int>();
        int at = 0;
        while ((at = IndexOf(file, new byte[] { 0xFF, 0xD8, 0xFF }, at)) >= 0)
        {
            list.Add(at);
            at += 3;
        }
        return list;
    }
}
