/*
 * Turns a movie into a Matroska file: the whole sound track is rendered first, then each picture
 * is drawn, compressed to JPEG and written, followed by its slice of sound. One frame buffer, one
 * RGB array and one memory stream serve all pictures, so each picture must be written before the
 * next is drawn. Chosen pictures are also saved as PNG from the same RGB array.
 */
using System.Diagnostics;
using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;
using StbImageWriteSharp;

namespace Nestbreaker.VideoMaker;

/// <summary>Renders a movie frame by frame, encodes the pictures as JPEG and writes them with the sound track to Matroska.</summary>
internal static class MovieEncoder
{
    public static void Make(Movie movie, MakerOptions options, string outDir)
    {
        var watch = Stopwatch.StartNew();
        string path = Path.Combine(outDir, movie.FileName);
        string temp = path + ".part";
        int frames = (int)Math.Round(movie.Seconds * options.Fps);
        var pcm = movie.Sound(options.SampleRate).Render();
        var fb = new FrameBuffer(options.Width, options.Height);
        var rgb = new byte[options.Width * options.Height * 3];
        var jpeg = new MemoryStream();
        var writerSettings = new MatroskaWriterSettings
        {
            Width = options.Width,
            Height = options.Height,
            FrameRate = options.Fps,
            AudioSampleRate = options.SampleRate,
            AudioChannels = 2,
        };
        // Rounds down to the picture on screen at that moment: 2.53 s at 24 fps gives picture 60.
        // Times in the same picture merge, and times past the end match nothing.
        var stills = options.Stills.Select(s => (int)Math.Floor(s * options.Fps)).ToHashSet();
        long jpegBytes = 0;
        using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var writer = new MatroskaWriter(file, writerSettings))
        {
            long written = 0;
            for (int f = 0; f < frames; f++)
            {
                double t = f / options.Fps;
                movie.RenderRgb(fb, rgb, (float)t);
                jpeg.SetLength(0);
                new ImageWriter().WriteJpg(rgb, options.Width, options.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, options.Quality);
                jpegBytes += jpeg.Length;
                // The stream's buffer can be longer than this JPEG and hold bytes of an earlier
                // one, so only the first Length bytes are passed.
                writer.WriteVideoFrame(jpeg.GetBuffer().AsSpan(0, (int)jpeg.Length), t);

                // The sound that plays during this picture follows it in the file.
                long end = Math.Min(pcm.Length / 2, (long)Math.Round((f + 1) / options.Fps * options.SampleRate));
                // The end is computed from the picture number, so rounding does not add up. At 24
                // fps and 48000 Hz, picture 0 takes sample pairs 0 to 1999. Once the sound runs
                // out, nothing more is written.
                if (end > written)
                {
                    writer.WriteAudio(pcm.AsSpan((int)(written * 2), (int)((end - written) * 2)), written / (double)options.SampleRate);
                    written = end;
                }
                if (stills.Contains(f)) SaveStill(rgb, options, Path.Combine(outDir, $"{Path.GetFileNameWithoutExtension(movie.FileName)} at {t:0.00}s.png"));
                if (f % 24 == 0) Console.Write($"\r{movie.FileName}: {f + 1}/{frames} pictures");
            }
        }
        // The writer and file are closed by now. A failure before this leaves an existing movie
        // untouched.
        File.Move(temp, path, overwrite: true);
        long size = new FileInfo(path).Length;
        Console.WriteLine($"\r{movie.FileName}: {frames} pictures {options.Width}x{options.Height} at {options.Fps} fps, {movie.Seconds:0.0} s, " +
                          $"{size / 1024.0 / 1024.0:0.00} MB (pictures {jpegBytes / 1024.0 / 1024.0:0.00} MB), made in {watch.Elapsed.TotalSeconds:0.0} s");
    }

    static void SaveStill(byte[] rgb, MakerOptions options, string path)
    {
        using var png = File.Create(path);
        new ImageWriter().WritePng(rgb, options.Width, options.Height, StbImageWriteSharp.ColorComponents.RedGreenBlue, png);
        Console.WriteLine($"\n  still: {path}");
    }
}
