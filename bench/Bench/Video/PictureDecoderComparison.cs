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
/// One line `name: ratio x` a set (below 1.0: the native decoder is faster). When ffmpeg is installed, an
/// outside decoder's figure follows: ffmpeg decoding the same pictures (as one MJPEG stream, on one thread)
/// to RGBA, its start-up taken off, and `video-native-vs-ffmpeg-decode: ratio x` for the set. Needs no display.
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
            if (FfmpegMsAPicture(set.Pictures) is { } ff)
            {
                Console.WriteLine($"  {set.Label}: ffmpeg {ff:0.000} ms a picture (one thread, to RGBA)");
                Console.WriteLine($"{set.Name.Replace("-vs-managed-decode", "-vs-ffmpeg-decode", StringComparison.Ordinal)}: {(ms[1] / n / ff).ToString("0.00", CultureInfo.InvariantCulture)}x   (below 1.0: ours is faster)");
            }
        }
        return 0;
    }

    /// <summary>
    /// ffmpeg's time a picture for the pictures as one MJPEG stream decoded to RGBA on one thread: the whole
    /// stream repeated <see cref="Rounds"/> times, less a run of one picture (its start-up); null without ffmpeg.
    /// </summary>
    static double? FfmpegMsAPicture(List<byte[]> pictures)
    {
        string all = Path.Combine(Path.GetTempPath(), $"nestbreaker-bench-{Guid.NewGuid():N}.mjpeg");
        string one = Path.ChangeExtension(all, ".one.mjpeg");
        try
        {
            using (var f = File.Create(all))
                for (int r = 0; r < Rounds; r++)
                    foreach (var p in pictures) f.Write(p);
            File.WriteAllBytes(one, pictures[0]);
            if (Ffmpeg(one) is not { } start) return null; // warm-up, and no ffmpeg at all
            start = Math.Min(start, Ffmpeg(one) ?? start);
            if (Ffmpeg(all) is not { } whole) return null;
            return Math.Max(0, whole - start) / (Rounds * pictures.Count - 1);
        }
        finally
        {
            File.Delete(all);
            File.Delete(one);
        }
    }

    // Wall-clock milliseconds of ffmpeg decoding the file to RGBA and throwing it away; null when it cannot run.
    static double? Ffmpeg(string file)
    {
        var start = new ProcessStartInfo("ffmpeg") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-v", "error", "-threads", "1", "-f", "mjpeg", "-i", file, "-f", "rawvideo", "-pix_fmt", "rgba", "-y", "/dev/null" })
            start.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        try
        {
            using var p = Process.Start(start);
            if (p == null) return null;
            _ = p.StandardOutput.ReadToEndAsync();
            var err = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) { Console.Error.WriteLine($"video benchmark: ffmpeg failed: {err.Result.Trim()}"); return null; }
            return sw.Elapsed.TotalMilliseconds;
        }
        catch (System.ComponentModel.Win32Exception) { return null; } // not installed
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
