namespace Nestbreaker.Engine.Video;

/// <summary>Tells, without playing it, whether a video opens: its file reads as Motion-JPEG Matroska and its first picture decodes.</summary>
public static class VideoCheck
{
    /// <summary>
    /// Null when the video at <paramref name="source"/> (a path, relative ones from the streaming-assets
    /// folder, or a file:// address) opens and gives its first picture; otherwise why not. Writes
    /// nothing to the log: the caller says what it does about it.
    /// </summary>
    public static string? WhyItDoesNotOpen(string source)
    {
        if (!VideoPaths.TryResolve(source, out var path, out var problem)) return problem;
        string? reported = null;
        var options = new VideoStreamOptions
        {
            WaitForDecoder = true,
            QueueFrames = 1,
            WaitTimeout = TimeSpan.FromSeconds(2),
            Error = line => reported ??= line,
            Warning = _ => { },
        };
        using var stream = VideoStream.Open(path, options);
        if (stream.TryGetFrame(stream.StartTime, out _)) return null;
        return stream.Error ?? reported ?? "no picture could be read from it";
    }
}
