using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Bench.Video;

/// <summary>
/// Decode time of video pictures with the native decoder (raylib's image loader) against the managed
/// one, on the same pictures in the same run: the intro videos' own pictures and the benchmark's
/// detailed 640x360 ones. Blocks alternate between the decoders so both see the same machine state.
/// One line `name: ratio x` a set (below 1.0: the native decoder is faster). Needs no display.
/// `dotnet run -c Release --project bench/Bench -- video`.
/// </summary>
public static class PictureDecoderComparison
{
    const int PicturesPerVideo = 90;
    const int Rounds = 8;

    public static int Run()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (!NativeJpegDecoder.IsAvailable())
        {
            Console.Error.WriteLine("video benchmark: raylib's image loader cannot be used here");
            return 3;
        }
        var sets = new List<(string Name, string Label, List<byte[]> Pictures, int W, int H)>();
        var intro = IntroPictures(out int iw, out int ih);
        if (intro.Count > 0) sets.Add(("video-native-vs-managed-decode", $"intro videos, {intro.Count} pictures at {iw}x{ih}", intro, iw, ih));
        var detailed = BenchPictures.MakeJpegs(60, 640, 360, seed: 7, quality: 85).ToList();
        sets.Add(("video-native-vs-managed-decode-detailed", "detailed pictures, 60 at 640x360, quality 85", detailed, 640, 360));

        Console.WriteLine($"video picture decoding, native (raylib) against managed, {Rounds} rounds");
        foreach (var set in sets)
        {
            var rgba = new byte[set.W * set.H * 4];
            using var managed = new MjpegDecoder();
            using var native = new NativeJpegDecoder();
            var decoders = new IPictureDecoder[] { managed, native };
            var ms = new double[2];
            foreach (var d in decoders) Pass(d, set.Pictures, rgba, set.W, set.H); // warm-up
            var sw = new Stopwatch();
            for (int r = 0; r < Rounds; r++)
                for (int k = 0; k < 2; k++)
                {
                    sw.Restart();
                    Pass(decoders[k], set.Pictures, rgba, set.W, set.H);
                    ms[k] += sw.Elapsed.TotalMilliseconds;
                }
            int n = Rounds * set.Pictures.Count;
            Console.WriteLine($"  {set.Label}: managed {ms[0] / n:0.000} ms, native {ms[1] / n:0.000} ms a picture ({native.FallbackCount} fell back)");
            Console.WriteLine($"{set.Name}: {(ms[1] / ms[0]).ToString("0.00", CultureInfo.InvariantCulture)}x   (below 1.0: the native decoder is used)");
        }
        return 0;
    }

    static void Pass(IPictureDecoder decoder, List<byte[]> pictures, byte[] rgba, int w, int h)
    {
        foreach (var p in pictures) decoder.Decode(p, p.Length, rgba, w, h);
    }

    /// <summary>The first pictures of every intro video of the size most of them have.</summary>
    static List<byte[]> IntroPictures(out int width, out int height)
    {
        var byVideo = new List<(int W, int H, List<byte[]> Pictures)>();
        string folder = App.DefaultStreamingAssetsPath;
        if (Directory.Exists(folder))
        {
            foreach (var path in Directory.GetFiles(folder, "*.mkv").Order(StringComparer.Ordinal))
            {
                try
                {
                    using var file = File.OpenRead(path);
                    var reader = new MatroskaReader(file);
                    reader.ReadHeaders();
                    var track = reader.Tracks.FirstOrDefault(t => t.Kind == MatroskaTrackKind.Video);
                    if (track == null) continue;
                    var list = new List<byte[]>();
                    var buffer = new byte[64 * 1024];
                    while (list.Count < PicturesPerVideo && reader.ReadPacket(ref buffer, out var packet))
                        if (packet.TrackNumber == track.Number) list.Add(buffer.AsSpan(0, packet.Length).ToArray());
                    byVideo.Add((track.PixelWidth, track.PixelHeight, list));
                }
                catch (Exception e) when (e is IOException or MatroskaFormatException)
                {
                    Console.Error.WriteLine($"video benchmark: {Path.GetFileName(path)} skipped ({e.Message})");
                }
            }
        }
        width = height = 0;
        if (byVideo.Count == 0) return [];
        var size = byVideo.GroupBy(v => (v.W, v.H)).OrderByDescending(g => g.Count()).First().Key;
        (width, height) = size;
        return byVideo.Where(v => (v.W, v.H) == size).SelectMany(v => v.Pictures).ToList();
    }
}
