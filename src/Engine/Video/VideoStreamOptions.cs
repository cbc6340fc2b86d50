namespace Nestbreaker.Engine.Video;

/// <summary>Settings for opening a <see cref="VideoStream"/>.</summary>
public sealed record VideoStreamOptions
{
    /// <summary>Receives the one error line of a failed stream; <see cref="Log.Error"/> when null.</summary>
    public Action<string>? Error { get; init; }

    /// <summary>Receives warnings (for example an unreadable sound track); <see cref="Log.Warning"/> when null.</summary>
    public Action<string>? Warning { get; init; }

    /// <summary>How many decoded pictures the worker keeps ready ahead of the display.</summary>
    public int QueueFrames { get; init; } = 4;

    /// <summary>Capacity of the sound ring in seconds; the oldest samples are dropped when nobody reads them.</summary>
    public double AudioBufferSeconds { get; init; } = 2.0;

    /// <summary>
    /// When true, <see cref="VideoStream.TryGetFrame"/> waits for the worker until the picture for
    /// the asked time is decoded, so a fixed clock gives the same frames on every run (headless
    /// tests, offline rendering). When false it never blocks and returns what is ready.
    /// </summary>
    public bool WaitForDecoder { get; init; }

    /// <summary>
    /// Seconds from the start of the file at which playback begins: earlier pictures are read past
    /// without being decoded and earlier sound samples are dropped. Frame timestamps keep their
    /// place in the file, so ask <see cref="VideoStream.TryGetFrame"/> with file times.
    /// </summary>
    public double StartTime { get; init; }

    /// <summary>The picture to begin at (0 is the first); adds to <see cref="StartTime"/> once the frame rate is read.</summary>
    public long StartFrame { get; init; }

    /// <summary>Longest single wait of <see cref="VideoStream.TryGetFrame"/> in waiting mode.</summary>
    public TimeSpan WaitTimeout { get; init; } = TimeSpan.FromSeconds(5);
}
