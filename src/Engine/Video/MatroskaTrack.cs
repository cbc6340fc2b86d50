namespace Nestbreaker.Engine.Video;

/// <summary>One track entry of a Matroska file: number, codec and the picture or sound format.</summary>
public sealed class MatroskaTrack
{
    public int Number { get; init; }
    public MatroskaTrackKind Kind { get; init; }
    public string CodecId { get; init; } = "";

    /// <summary>Nominal duration of one frame in seconds, 0 when the file does not say.</summary>
    public double DefaultDuration { get; init; }

    /// <summary>True when the track's data is compressed or encrypted (content encodings), which we do not read.</summary>
    public bool HasContentEncoding { get; init; }

    public int PixelWidth { get; init; }
    public int PixelHeight { get; init; }

    public double SampleRate { get; init; }
    public int Channels { get; init; }
    public int BitDepth { get; init; }

    public override string ToString() => $"track {Number} {Kind} {CodecId}";
}
