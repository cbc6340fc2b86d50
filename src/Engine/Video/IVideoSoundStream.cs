namespace Nestbreaker.Engine.Video;

/// <summary>One playing video's sound on the device. Called from the main thread only.</summary>
public interface IVideoSoundStream : IDisposable
{
    /// <summary>Queues interleaved 16-bit samples, in order, as the video clock reaches them.</summary>
    void Write(ReadOnlySpan<short> samples);

    /// <summary>0 (silent) to 1.</summary>
    float Volume { get; set; }

    /// <summary>Holds or resumes the device's playback (the video is paused or plays on).</summary>
    bool Paused { get; set; }
}
