namespace Nestbreaker.Matroska;

/// <summary>Format of a Matroska file written by <see cref="MatroskaWriter"/>: picture size, frame rate, optional 16-bit PCM sound.</summary>
public sealed record MatroskaWriterSettings
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required double FrameRate { get; init; }

    /// <summary>Sound samples per second; 0 writes no audio track.</summary>
    public int AudioSampleRate { get; init; }
    public int AudioChannels { get; init; } = 2;

    /// <summary>Write a cue (seek index) entry for every cluster.</summary>
    public bool WriteCues { get; init; } = true;

    /// <summary>Longest stretch of time one cluster holds, in seconds.</summary>
    public double ClusterSeconds { get; init; } = 1.0;

    public string AppName { get; init; } = "Nestbreaker VideoMaker";
}
