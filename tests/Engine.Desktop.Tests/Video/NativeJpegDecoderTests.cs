using Nestbreaker.Engine.Video;
using StbImageWriteSharp;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The native video picture decoder (raylib's image loader) against the managed one: the same pixels
/// on the test pictures and the intro videos, the managed decoder taking over what the native one
/// refuses, and the same refusals of broken pictures. CPU work only: no window is opened.
/// </summary>
public sealed class NativeJpegDecoderTests
{
    // stb's SIMD kernels round the colour conversion slightly differently from the scalar ones.
    const int Tolerance = 3;

    static NativeJpegDecoderTests() => Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

    /// <summary>Gradients, a checker and noise: the detail of a rendered scene, different for each seed.</summary>
    static byte[] DetailedJpeg(int width, int height, int seed, int quality, bool grey = false)
    {
        int channels = grey ? 1 : 3;
        var px = new byte[width * height * channels];
        var rnd = new Random(seed);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                int i = (y * width + x) * channels;
                int checker = ((x >> 3) + (y >> 3) + seed) & 1;
                px[i] = (byte)(x * 255 / Math.Max(1, width - 1) ^ checker * 96);
                if (grey) continue;
                px[i + 1] = (byte)((y * 255 / Math.Max(1, height - 1) + seed * 40) & 255);
                px[i + 2] = (byte)(checker * 160 + rnd.Next(64));
            }
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(px, width, height, grey ? ColorComponents.Grey : ColorComponents.RedGreenBlue, ms, quality);
        return ms.ToArray();
    }

    static string StreamingFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine(dir.FullName, "src", "Content", "content", "streaming");
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>Largest difference of any channel, and the mean over all colour channels.</summary>
    static (int Max, double Mean) Compare(byte[] a, byte[] b)
    {
        Assert.Equal(a.Length, b.Length);
        int max = 0;
        long sum = 0;
        for (int i = 0; i < a.Length; i++)
        {
            if ((i & 3) == 3)
            {
                Assert.True(a[i] == 255 && b[i] == 255, $"pixel {i / 4} is not opaque");
                continue;
            }
            int d = Math.Abs(a[i] - b[i]);
            sum += d;
            if (d > max) max = d;
        }
        return (max, sum / (a.Length * 0.75));
    }

    static void AssertAgree(byte[] jpeg, int width, int height, string what)
    {
        using var managed = new MjpegDecoder();
        using var native = new NativeJpegDecoder();
        // Frame buffers as the stream hands them out: reused, holding the last picture.
        var fromManaged = new byte[width * height * 4];
        var fromNative = new byte[width * height * 4];
        Array.Fill(fromNative, (byte)7);
        // A packet buffer longer than the picture, as the reader hands it out.
        var packet = new byte[jpeg.Length + 100];
        jpeg.CopyTo(packet, 0);
        packet.AsSpan(jpeg.Length).Fill(0xAB);
        managed.Decode(packet, jpeg.Length, fromManaged, width, height);
        native.Decode(packet, jpeg.Length, fromNative, width, height);
        Assert.Equal(0, native.FallbackCount);
        var (max, mean) = Compare(fromManaged, fromNative);
        Assert.True(max <= Tolerance && mean < 0.5, $"{what}: native and managed pixels differ by up to {max} (mean {mean:0.000})");
    }

    [Theory]
    [InlineData(64, 36, 80, false)]   // 4:2:0 chroma
    [InlineData(63, 35, 85, false)]   // odd size: partial chroma blocks, a row tail for the widening
    [InlineData(640, 360, 95, false)] // 4:4:4 chroma
    [InlineData(17, 300, 50, false)]
    [InlineData(1, 1, 90, false)]
    [InlineData(32, 16, 90, true)]    // grey
    [InlineData(33, 7, 70, true)]
    public void The_native_decoder_gives_the_managed_decoders_pixels(int width, int height, int quality, bool grey)
    {
        for (int seed = 0; seed < 3; seed++)
            AssertAgree(DetailedJpeg(width, height, seed, quality, grey), width, height, $"{width}x{height} q{quality} seed {seed}");
    }

    [Fact]
    public void The_native_decoder_gives_the_managed_decoders_pixels_on_every_intro_video()
    {
        var videos = Directory.GetFiles(StreamingFolder(), "*.mkv");
        Assert.NotEmpty(videos);
        foreach (var path in videos)
        {
            using var file = File.OpenRead(path);
            var reader = new MatroskaReader(file);
            reader.ReadHeaders();
            var track = reader.Tracks.First(t => t.Kind == MatroskaTrackKind.Video);
            var buffer = new byte[64 * 1024];
            int pictures = 0;
            // Every tenth of the first 200 pictures: titles, scenes and fades.
            for (int n = 0; n < 200 && reader.ReadPacket(ref buffer, out var packet);)
            {
                if (packet.TrackNumber != track.Number) continue;
                if (n++ % 10 != 0) continue;
                AssertAgree(buffer.AsSpan(0, packet.Length).ToArray(), track.PixelWidth, track.PixelHeight, $"{Path.GetFileName(path)} picture {n - 1}");
                pictures++;
            }
            Assert.True(pictures > 0, $"{Path.GetFileName(path)} has no pictures");
        }
    }

    [Fact]
    public void A_picture_the_native_decoder_refuses_is_decoded_by_the_managed_one_with_one_log_line()
    {
        const int w = 48, h = 40;
        int asked = 0;
        using var log = Log.Capture();
        using var native = new NativeJpegDecoder((_, _, _, _, _) => { asked++; return false; });
        using var managed = new MjpegDecoder();
        var fromNative = new byte[w * h * 4];
        var fromManaged = new byte[w * h * 4];
        for (int seed = 0; seed < 3; seed++)
        {
            var jpeg = DetailedJpeg(w, h, seed, 85);
            native.Decode(jpeg, jpeg.Length, fromNative, w, h);
            managed.Decode(jpeg, jpeg.Length, fromManaged, w, h);
            Assert.Equal(fromManaged, fromNative);
        }
        Assert.Equal(3, asked);
        Assert.Equal(3, native.FallbackCount);
        Assert.Single(log.Lines, l => l.Contains("native picture decoder refused"));
    }

    [Fact]
    public void Broken_and_wrong_sized_pictures_are_refused_as_the_managed_decoder_refuses_them_and_the_decoder_stays_usable()
    {
        const int w = 64, h = 36;
        using var native = new NativeJpegDecoder();
        var rgba = new byte[w * h * 4];
        var good = DetailedJpeg(w, h, 1, 85);
        var small = DetailedJpeg(32, 18, 1, 85);
        // Another size than the track's: the native loader's result is not taken, the managed decoder says why.
        Assert.Contains("32x18", Assert.Throws<InvalidDataException>(() => native.Decode(small, small.Length, rgba, w, h)).Message);
        // Cut short (the native loader would fill the rest with grey), not a JPEG at all, damaged headers.
        Assert.Contains("cut short", Assert.Throws<InvalidDataException>(() => native.Decode(good, good.Length / 2, rgba, w, h)).Message);
        var notJpeg = new byte[200];
        Assert.Throws<InvalidDataException>(() => native.Decode(notJpeg, notJpeg.Length, rgba, w, h));
        var broken = (byte[])good.Clone();
        Array.Clear(broken, 2, 30);
        Assert.Throws<InvalidDataException>(() => native.Decode(broken, broken.Length, rgba, w, h));

        using var managed = new MjpegDecoder();
        var expected = new byte[w * h * 4];
        managed.Decode(good, good.Length, expected, w, h);
        native.Decode(good, good.Length, rgba, w, h);
        var (max, _) = Compare(expected, rgba);
        Assert.InRange(max, 0, Tolerance);
    }

    [Fact]
    public void Video_streams_opened_under_a_host_factory_decode_with_it_and_the_managed_decoder_stays_the_default()
    {
        Assert.IsType<MjpegDecoder>(PictureDecoders.Create());
        var before = PictureDecoders.Factory;
        try
        {
            PictureDecoders.Factory = static () => new NativeJpegDecoder();
            using var made = PictureDecoders.Create();
            Assert.IsType<NativeJpegDecoder>(made);
            PictureDecoders.Factory = static () => throw new DllNotFoundException("raylib");
            using var log = Log.Capture();
            using var fallback = PictureDecoders.Create();
            Assert.IsType<MjpegDecoder>(fallback);
            Assert.Contains(log.Lines, l => l.Contains("using the managed one"));
        }
        finally
        {
            PictureDecoders.Factory = before;
        }
    }

    [Fact]
    public void Widening_rgb_to_rgba_keeps_every_pixel_at_every_length()
    {
        // The vector loop stops short of the end; the tail is done pixel by pixel.
        for (int pixels = 0; pixels < 40; pixels++)
        {
            var rgb = new byte[pixels * 3];
            for (int i = 0; i < rgb.Length; i++) rgb[i] = (byte)(i * 7 + 1);
            var rgba = new byte[pixels * 4 + 16];
            Array.Fill(rgba, (byte)0x5A);
            unsafe
            {
                fixed (byte* s = rgb)
                fixed (byte* d = rgba)
                    NativeJpegDecoder.RgbToRgba(s, d, pixels);
            }
            for (int p = 0; p < pixels; p++)
                Assert.Equal(new byte[] { rgb[p * 3], rgb[p * 3 + 1], rgb[p * 3 + 2], 255 }, rgba.AsSpan(p * 4, 4).ToArray());
            Assert.All(rgba.AsSpan(pixels * 4).ToArray(), b => Assert.Equal(0x5A, b));
        }
    }
}
