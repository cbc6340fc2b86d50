using System.Runtime.InteropServices;
using StbImageSharp;

namespace Nestbreaker.Engine.Video;

/// <summary>
/// Decodes baseline and progressive JPEG pictures into caller-owned RGBA buffers without managed
/// allocation per picture: one stb decoder state and its input stream are kept and reused, and the
/// chroma upsampling and colour conversion write straight into the destination.
/// </summary>
/// <remarks>
/// This follows the steps of stb's own load path (decode, per-component resampling, YCbCr to RGB)
/// using the library's public kernels, but without the per-call resampler objects and the native
/// result buffer. Not thread-safe: one decoder per worker.
/// </remarks>
internal sealed unsafe class MjpegDecoder : IPictureDecoder
{
    private const int MaxComponents = 4;

    private readonly PacketReadStream _input = new();
    private readonly StbImage.stbi__context _context;
    private readonly StbImage.stbi__jpeg _jpeg;
    /// <summary>
    /// Native memory holding MaxComponents rows of _lineBufferStride bytes, one row per component;
    /// the garbage collector does not track it, so this class must free it.
    /// </summary>
    private byte* _lineBuffers;
    private int _lineBufferStride;

    public MjpegDecoder()
    {
        _context = new StbImage.stbi__context(_input);
        _jpeg = new StbImage.stbi__jpeg { s = _context };
        // Installs the resampling and colour kernels that Convert later calls through _jpeg.
        StbImage.stbi__setup_jpeg(_jpeg);
    }

    /// <summary>
    /// Decodes <paramref name="length"/> bytes of <paramref name="data"/> into <paramref name="rgba"/>,
    /// which must hold width*height*4 bytes. Throws <see cref="InvalidDataException"/> on a bad picture.
    /// </summary>
    public void Decode(byte[] data, int length, byte[] rgba, int width, int height)
    {
        CheckFraming(data, length);
        _input.Reset(data, length);
        _context.img_n = 0;
        try
        {
            int ok;
            try
            {
                ok = StbImage.stbi__decode_jpeg_image(_jpeg);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"JPEG data is damaged ({e.Message})");
            }
            if (ok == 0) throw new InvalidDataException("JPEG data is damaged");
            int w = (int)_context.img_x, h = (int)_context.img_y;
            if (w != width || h != height)
                throw new InvalidDataException($"picture is {w}x{h}, the track says {width}x{height}");
            if ((long)w * h * 4 > rgba.Length) throw new ArgumentException("destination buffer is too small", nameof(rgba));
            Convert(rgba, w, h);
        }
        finally
        {
            StbImage.stbi__cleanup_jpeg(_jpeg);
        }
    }

    /// <summary>
    /// Refuses what is not a whole JPEG picture (start marker, end marker) before any decoder sees
    /// it: <see cref="InvalidDataException"/>.
    /// </summary>
    internal static void CheckFraming(byte[] data, int length)
    {
        if (length < 4 || length > data.Length || data[0] != 0xFF || data[1] != 0xD8)
            throw new InvalidDataException("frame is not a JPEG picture");
        if (!HasEndMarker(data, length))
            throw new InvalidDataException("JPEG picture is cut short (no end-of-image marker)");
    }

    /// <summary>stb fills a cut-short picture with grey instead of failing, so look for the end marker ourselves.</summary>
    private static bool HasEndMarker(byte[] data, int length)
    {
        // Some encoders pad after the marker; allow a little slack.
        int from = Math.Max(2, length - 64);
        return data.AsSpan(from, length - from).LastIndexOf((ReadOnlySpan<byte>)[0xFF, 0xD9]) >= 0;
    }

    private void Convert(byte[] rgba, int width, int height)
    {
        var z = _jpeg;
        int components = _context.img_n;
        if (components != 1 && components != 3 && components != 4)
            throw new InvalidDataException($"JPEG with {components} colour components");
        // Three components are taken as plain RGB when stb matched all three component ids to R, G
        // and B, or when the Adobe marker says transform 0 and there is no JFIF header; otherwise
        // they are YCbCr.
        bool isRgb = components == 3 && (z.rgb == 3 || (z.app14_color_transform == 0 && z.jfif == 0));
        EnsureLineBuffers(width);

        // Per-component resampling state, as in stb's loader, kept on the stack.
        int* hs = stackalloc int[MaxComponents];
        int* vs = stackalloc int[MaxComponents];
        int* ystep = stackalloc int[MaxComponents];
        int* ypos = stackalloc int[MaxComponents];
        int* wLores = stackalloc int[MaxComponents];
        byte** line0 = stackalloc byte*[MaxComponents];
        byte** line1 = stackalloc byte*[MaxComponents];
        byte** rows = stackalloc byte*[MaxComponents];
        int* kind = stackalloc int[MaxComponents];

        for (int k = 0; k < components; k++)
        {
            var c = z.img_comp[k];
            if (c.h <= 0 || c.v <= 0 || c.data == null) throw new InvalidDataException("JPEG component without data");
            // How many output pixels one sample spans: with a maximum factor of 2, luma at 2 gives
            // 1 and chroma at 1 gives 2.
            hs[k] = z.img_h_max / c.h;
            vs[k] = z.img_v_max / c.v;
            if (hs[k] <= 0 || vs[k] <= 0) throw new InvalidDataException("JPEG sampling factors are invalid");
            // Starting half-way makes the first output row lie in the lower half of sample row 0,
            // which is where its centre falls.
            ystep[k] = vs[k] >> 1;
            // Rounded up so an odd width is covered: width 5 at factor 2 needs 3 samples.
            wLores[k] = (width + hs[k] - 1) / hs[k];
            ypos[k] = 0;
            line0[k] = line1[k] = c.data;
            kind[k] = (hs[k], vs[k]) switch { (1, 1) => 0, (1, 2) => 1, (2, 1) => 2, (2, 2) => 3, _ => 4 };
        }

        fixed (byte* output = rgba)
        {
            for (int j = 0; j < height; j++)
            {
                // Computed afresh for each row, because the pixel loops below advance o.
                byte* o = output + (long)width * 4 * j;
                for (int k = 0; k < components; k++)
                {
                    // The nearer sample row gets the larger weight. At a vertical factor of 2,
                    // output row 1 uses sample row 0 as near and 1 as far, while output row 2
                    // swaps them.
                    bool bottom = ystep[k] >= (vs[k] >> 1);
                    byte* near = bottom ? line1[k] : line0[k];
                    byte* far = bottom ? line0[k] : line1[k];
                    byte* lineBuffer = _lineBuffers + (long)k * _lineBufferStride;
                    rows[k] = kind[k] switch
                    {
                        0 => near,
                        1 => StbImage.stbi__resample_row_v_2(lineBuffer, near, far, wLores[k], hs[k]),
                        2 => StbImage.stbi__resample_row_h_2(lineBuffer, near, far, wLores[k], hs[k]),
                        3 => z.resample_row_hv_2_kernel(lineBuffer, near, far, wLores[k], hs[k]),
                        _ => StbImage.stbi__resample_row_generic(lineBuffer, near, far, wLores[k], hs[k]),
                    };
                    if (++ystep[k] >= vs[k])
                    {
                        ystep[k] = 0;
                        line0[k] = line1[k];
                        // Past the last sample row line1 stays put, so the bottom edge repeats it
                        // instead of reading beyond the plane. The step is w2, the plane's stored
                        // row width, which can exceed the visible width.
                        if (++ypos[k] < z.img_comp[k].y) line1[k] += z.img_comp[k].w2;
                    }
                }

                if (components == 3)
                {
                    if (isRgb)
                    {
                        byte* r = rows[0], g = rows[1], b = rows[2];
                        for (int i = 0; i < width; i++, o += 4)
                        {
                            o[0] = r[i]; o[1] = g[i]; o[2] = b[i]; o[3] = 255;
                        }
                    }
                    else
                    {
                        z.YCbCr_to_RGB_kernel(o, rows[0], rows[1], rows[2], width, 4);
                    }
                }
                else if (components == 4)
                {
                    ConvertFourComponentRow(o, rows, width);
                }
                else
                {
                    byte* y = rows[0];
                    for (int i = 0; i < width; i++, o += 4)
                    {
                        o[0] = o[1] = o[2] = y[i]; o[3] = 255;
                    }
                }
            }
        }
    }

    private void ConvertFourComponentRow(byte* o, byte** rows, int width)
    {
        // CMYK (Adobe) pictures: stb's rules for the two app14 transforms.
        var z = _jpeg;
        if (z.app14_color_transform == 2)
        {
            // The kernel fills the whole row first; the loop then inverts each colour in place and
            // scales it by the fourth component.
            z.YCbCr_to_RGB_kernel(o, rows[0], rows[1], rows[2], width, 4);
            for (int i = 0; i < width; i++, o += 4)
            {
                byte m = rows[3][i];
                o[0] = Blinn((byte)(255 - o[0]), m);
                o[1] = Blinn((byte)(255 - o[1]), m);
                o[2] = Blinn((byte)(255 - o[2]), m);
                o[3] = 255;
            }
        }
        else
        {
            for (int i = 0; i < width; i++, o += 4)
            {
                byte m = rows[3][i];
                o[0] = Blinn(rows[0][i], m);
                o[1] = Blinn(rows[1][i], m);
                o[2] = Blinn(rows[2][i], m);
                o[3] = 255;
            }
        }
    }

    /// <summary>
    /// Multiplies two values as fractions of 255, rounded, without a division: 255 and 255 give
    /// 255, 255 and 128 give 128.
    /// </summary>
    private static byte Blinn(byte x, byte y)
    {
        int t = x * y + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }

    private void EnsureLineBuffers(int width)
    {
        // Resampling writes whole groups of pixels and may overrun the width: width 5 at factor 4
        // takes 2 samples and writes 8 bytes, exactly width + 3.
        int stride = width + 3;
        if (_lineBuffers != null && _lineBufferStride >= stride) return;
        if (_lineBuffers != null) NativeMemory.Free(_lineBuffers);
        _lineBuffers = (byte*)NativeMemory.Alloc((nuint)(stride * MaxComponents));
        _lineBufferStride = stride;
    }

    public void Dispose()
    {
        if (_lineBuffers != null)
        {
            NativeMemory.Free(_lineBuffers);
            // Clearing the pointer makes a repeated call, including the finalizer's, do nothing.
            _lineBuffers = null;
        }
    }

    ~MjpegDecoder() => Dispose();
}
