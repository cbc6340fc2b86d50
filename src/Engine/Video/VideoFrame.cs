namespace Nestbreaker.Engine.Video;

/// <summary>
/// One decoded picture: tightly packed RGBA rows, top row first. Frames are pooled by their
/// <see cref="VideoStream"/>; a frame handed out stays valid until the next call to
/// <see cref="VideoStream.TryGetFrame"/> or until the stream is disposed.
/// </summary>
public sealed class VideoFrame
{
    internal VideoFrame(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Width * Height * 4 bytes, R G B A.</summary>
    public byte[] Pixels { get; }

    /// <summary>Presentation time in seconds from the start of the video.</summary>
    public double Timestamp { get; internal set; }

    /// <summary>0 for the first picture of the file, counting up; use it to skip re-uploading an unchanged frame.</summary>
    public long Index { get; internal set; }
}
