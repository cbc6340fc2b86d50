/*
 * Builds throwaway video files for tests by encoding one solid-colour JPEG in memory and writing
 * that same picture as each frame.
 */
using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;
using StbImageWriteSharp;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>Writes small Motion-JPEG Matroska videos of solid pictures into a streaming-assets folder.</summary>
internal static class TestVideos
{
    public static void Write(string folder, string name, int frames, double fps = 10)
    {
        // Does nothing when the folder already exists; File.Create below likewise replaces an
        // earlier file of the same name.
        Directory.CreateDirectory(folder);
        const int width = 32, height = 18;
        var rgb = new byte[width * height * 3];
        for (int i = 0; i < rgb.Length; i += 3) { rgb[i] = 40; rgb[i + 1] = 160; rgb[i + 2] = 220; }
        byte[] jpeg;
        using (var ms = new MemoryStream())
        {
            new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, ms, 80);
            jpeg = ms.ToArray();
        }
        using var file = File.Create(Path.Combine(folder, name));
        using var writer = new MatroskaWriter(file, new MatroskaWriterSettings { Width = width, Height = height, FrameRate = fps });
        // Times are in seconds from zero: 20 frames at 10 fps run from 0 to 1.9.
        for (int f = 0; f < frames; f++) writer.WriteVideoFrame(jpeg, f / fps);
        writer.Finish();
    }
}
