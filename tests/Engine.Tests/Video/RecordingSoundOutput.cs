/*
 * Keeps the streams it hands out even after they are disposed, so a test can still look at the
 * samples, volume and pause state.
 */
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>A sound device stand-in that keeps every sample a video hands it.</summary>
internal sealed class RecordingSoundOutput : IVideoSoundOutput
{
    public List<Stream> Streams { get; } = new();

    /// <summary>
    /// The interface allows null, but this one gives a stream for any rate and channel count.
    /// </summary>
    public IVideoSoundStream? Open(int sampleRate, int channels)
    {
        var s = new Stream(sampleRate, channels);
        Streams.Add(s);
        return s;
    }

    internal sealed class Stream(int sampleRate, int channels) : IVideoSoundStream
    {
        public int SampleRate { get; } = sampleRate;
        public int Channels { get; } = channels;
        public List<short> Samples { get; } = new();
        public bool Disposed { get; private set; }
        public float Volume { get; set; } = 1f;
        public bool Paused { get; set; }

        public void Write(ReadOnlySpan<short> samples)
        {
            // Fails inside the offending call, so the stack trace leads to the late write.
            Assert.False(Disposed, "written after it was closed");
            // The span is valid only during the call, so its values are copied out.
            foreach (var s in samples) Samples.Add(s);
        }

        public void Dispose() => Disposed = true;
    }
}
