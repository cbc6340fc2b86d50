using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using Nestbreaker.Engine.Video;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Decodes video pictures with raylib's image loader (stb_image compiled natively, with its SIMD
/// kernels), then widens the RGB or grey result into the frame's RGBA buffer. A picture the native
/// loader refuses, or gives back in a shape it should not, goes to the managed decoder, which decodes
/// it or reports why it cannot; the first such picture of a stream is logged. Pure CPU work: it needs
/// the raylib library but no window, and one instance belongs to one decode worker.
/// </summary>
internal sealed unsafe class NativeJpegDecoder : IPictureDecoder
{
    static readonly byte[] FileType = ".jpg\0"u8.ToArray();

    readonly NativeStep _native;
    IPictureDecoder? _managed;
    bool _refusalLogged;

    /// <summary>One native decode into the frame buffer; false when it refuses the picture.</summary>
    internal delegate bool NativeStep(byte[] data, int length, byte[] rgba, int width, int height);

    public NativeJpegDecoder() => _native = TryNative;

    /// <summary>With another native step, for tests of the fallback.</summary>
    internal NativeJpegDecoder(NativeStep native) => _native = native;

    /// <summary>Pictures the native loader refused and the managed decoder took over.</summary>
    public int FallbackCount { get; private set; }

    /// <summary>True when raylib's library can be loaded in this process (a tiny picture decodes).</summary>
    public static bool IsAvailable()
    {
        try
        {
            return TryNative(ProbePicture, ProbePicture.Length, new byte[4], 1, 1);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    public void Decode(byte[] data, int length, byte[] rgba, int width, int height)
    {
        // The native loader makes grey out of a cut-short picture instead of failing: check the
        // framing first, as the managed decoder does.
        PictureDecoders.CheckFraming(data, length);
        if ((long)width * height * 4 > rgba.Length) throw new ArgumentException("destination buffer is too small", nameof(rgba));
        if (_native(data, length, rgba, width, height)) return;
        FallbackCount++;
        if (!_refusalLogged)
        {
            _refusalLogged = true;
            Log.Warning($"The native picture decoder refused a {length}-byte video picture; the managed decoder takes it (and any more in this video).");
        }
        _managed ??= PictureDecoders.CreateManaged();
        _managed.Decode(data, length, rgba, width, height);
    }

    /// <summary>Decodes with raylib into <paramref name="rgba"/>; false when it refuses the picture or gives back another size or shape.</summary>
    static bool TryNative(byte[] data, int length, byte[] rgba, int width, int height)
    {
        Image img;
        fixed (byte* type = FileType)
        fixed (byte* src = data)
            img = Raylib.LoadImageFromMemory((sbyte*)type, src, length);
        try
        {
            if (img.Data == null || img.Width != width || img.Height != height) return false;
            int pixels = width * height;
            fixed (byte* dst = rgba)
            {
                switch (img.Format)
                {
                    case PixelFormat.UncompressedR8G8B8:
                        RgbToRgba((byte*)img.Data, dst, pixels);
                        return true;
                    case PixelFormat.UncompressedGrayscale:
                        GreyToRgba((byte*)img.Data, dst, pixels);
                        return true;
                    case PixelFormat.UncompressedR8G8B8A8:
                        new ReadOnlySpan<byte>(img.Data, pixels * 4).CopyTo(new Span<byte>(dst, pixels * 4));
                        return true;
                    default:
                        return false;
                }
            }
        }
        finally
        {
            if (img.Data != null) Raylib.UnloadImage(img);
        }
    }

    /// <summary>Three bytes a pixel to four, the fourth opaque; sixteen pixels a step where the processor can shuffle.</summary>
    internal static void RgbToRgba(byte* src, byte* dst, int pixels)
    {
        int i = 0;
        if (Ssse3.IsSupported)
        {
            var shuffle = Vector128.Create((byte)0, 1, 2, 0x80, 3, 4, 5, 0x80, 6, 7, 8, 0x80, 9, 10, 11, 0x80);
            var alpha = Vector128.Create(0xFF000000u).AsByte();
            // Each 16-byte read takes four pixels (12 bytes); stop while a whole read stays inside the source.
            for (; i + 6 <= pixels; i += 4)
            {
                var v = Sse2.LoadVector128(src + i * 3);
                Sse2.Store(dst + i * 4, Sse2.Or(Ssse3.Shuffle(v, shuffle), alpha));
            }
        }
        for (; i < pixels; i++)
        {
            byte* s = src + i * 3, d = dst + i * 4;
            d[0] = s[0];
            d[1] = s[1];
            d[2] = s[2];
            d[3] = 255;
        }
    }

    static void GreyToRgba(byte* src, byte* dst, int pixels)
    {
        for (int i = 0; i < pixels; i++)
        {
            byte y = src[i];
            byte* d = dst + i * 4;
            d[0] = d[1] = d[2] = y;
            d[3] = 255;
        }
    }

    public void Dispose()
    {
        _managed?.Dispose();
        _managed = null;
    }

    // A 1x1 grey baseline JPEG: enough for the loader to show it works.
    static readonly byte[] ProbePicture = MakeProbe();

    static byte[] MakeProbe()
    {
        using var ms = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(new byte[] { 128 }, 1, 1, StbImageWriteSharp.ColorComponents.Grey, ms, 90);
        return ms.ToArray();
    }
}
