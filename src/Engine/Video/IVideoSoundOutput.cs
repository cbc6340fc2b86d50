namespace Nestbreaker.Engine.Video;

/// <summary>The sound device's side of video playback: opens one stream of 16-bit samples per playing video.</summary>
public interface IVideoSoundOutput
{
    /// <summary>Opens a stream for interleaved 16-bit samples; null when the device cannot play this format.</summary>
    IVideoSoundStream? Open(int sampleRate, int channels);
}
