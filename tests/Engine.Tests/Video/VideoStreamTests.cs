/*
 * Tests VideoStream directly, without a player or a host: the test itself supplies the time with
 * each TryGetFrame call and drains the sound with ReadAudio. A worker decodes ahead into a small
 * pool of buffers while the test takes pictures out. Most tests use the default options of
 * LogLines, where a call waits for the picture that is due; those with wait: false must poll,
 * because decoding may lag behind. Several tests also check that the worker is gone after the end
 * or after Dispose.
 */
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class VideoStreamTests
{
    /// <summary>
    /// Looks at two opposite corners and the centre, so a shifted or partly filled picture is
    /// likely to fail. Alpha must be exactly 255, while the colours may be 8 levels off.
    /// </summary>
    private static void AssertColour(VideoFrame frame, (byte R, byte G, byte B) expected)
    {
        // Check a few spread pixels: JPEG keeps flat colours within a few levels.
        foreach (var (x, y) in new[] { (0, 0), (frame.Width / 2, frame.Height / 2), (frame.Width - 1, frame.Height - 1) })
        {
            int i = (y * frame.Width + x) * 4;
            var px = (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2], frame.Pixels[i + 3]);
            Assert.True(Math.Abs(px.Item1 - expected.R) <= 8 && Math.Abs(px.Item2 - expected.G) <= 8 && Math.Abs(px.Item3 - expected.B) <= 8 && px.Item4 == 255,
                $"frame {frame.Index} pixel ({x},{y}) is {px}, expected {expected}");
        }
    }

    [Fact]
    public void Frames_come_out_in_order_with_their_timestamps_and_colours()
    {
        var log = new LogLines();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 20, fps: 30));
        using var video = VideoStream.Open(path, log.Options());
        Assert.Null(video.Error);
        Assert.Equal((64, 36), (video.Width, video.Height));
        Assert.Equal(30, video.FrameRate, 3);
        Assert.Equal(20 / 30.0, video.Duration, 3);
        Assert.False(video.HasAudio);

        var seen = new List<(long Index, double Time)>();
        for (int i = 0; i < 20; i++)
        {
            // Ask half-way between two frames: the earlier one is due.
            double t = (i + 0.5) / 30;
            Assert.True(video.TryGetFrame(t, out var frame));
            Assert.Equal(i, frame.Index);
            // The file keeps times in whole milliseconds, so picture 1 comes back as 0.033 and not
            // 0.0333.
            Assert.Equal(Math.Round(i / 30.0, 3), frame.Timestamp, 6);
            AssertColour(frame, VideoFixtures.ColourOf(i));
            seen.Add((frame.Index, frame.Timestamp));
            Assert.False(video.IsEnded);
        }
        // At the exact end time the call still hands out a picture, and only then does the stream
        // count as ended.
        Assert.True(video.TryGetFrame(20 / 30.0, out _));
        Assert.True(video.IsEnded);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Asking_before_the_first_frame_gives_nothing_and_a_jump_gives_the_latest_due_frame()
    {
        var log = new LogLines();
        var bytes = VideoFixtures.Build(frames: 30, fps: 30);
        using var video = VideoStream.Open(new MemoryStream(bytes), "jump.mkv", log.Options());
        Assert.True(video.TryGetFrame(0.0, out var first));
        Assert.Equal(0, first.Index);
        // Picture 15 is due at exactly 0.5 s. Pictures 1 to 14 are passed over without being
        // returned.
        Assert.True(video.TryGetFrame(0.5, out var later));
        Assert.Equal(15, later.Index);
        AssertColour(later, VideoFixtures.ColourOf(15));
        // Same time again: the same frame, nothing new decoded in between.
        Assert.True(video.TryGetFrame(0.5, out var again));
        Assert.Same(later, again);
        Assert.Equal(15, again.Index);

        // A second stream is needed, since the first has already shown pictures. Before time 0
        // nothing is due, so the result is false and a null frame.
        using var early = VideoStream.Open(new MemoryStream(bytes), "early.mkv", log.Options());
        Assert.False(early.TryGetFrame(-0.1, out var none));
        Assert.Null(none);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Frame_buffers_are_reused_from_a_small_pool()
    {
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(VideoFixtures.Build(frames: 90, fps: 30)), "pool.mkv", log.Options());
        // Compares arrays by identity, so the set counts buffers and not different contents.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (int i = 0; i < 90; i++)
        {
            // Timestamps are stored in whole milliseconds: ask just after the frame's time.
            Assert.True(video.TryGetFrame(i / 30.0 + 0.001, out var frame));
            Assert.Equal(i, frame.Index);
            buffers.Add(frame.Pixels);
        }
        // 90 pictures have to share at most QueueFrames + 2 arrays. A caller therefore cannot keep
        // Pixels and expect it to hold the same picture later.
        Assert.InRange(buffers.Count, 2, new VideoStreamOptions().QueueFrames + 2);
    }

    [Theory]
    [InlineData(8000, 1)]
    [InlineData(48000, 2)]
    public void Sound_samples_come_out_unchanged(int sampleRate, int channels)
    {
        var log = new LogLines();
        var bytes = VideoFixtures.Build(frames: 15, fps: 30, sampleRate: sampleRate, channels: channels);
        using var video = VideoStream.Open(new MemoryStream(bytes), "sound.mkv", log.Options());
        Assert.True(video.HasAudio);
        Assert.Equal((sampleRate, channels), (video.SampleRate, video.Channels));

        var samples = new List<short>();
        // Smaller than one picture's worth of sound at 48000 Hz stereo, which is 3200 values, so
        // reading has to continue correctly across several calls.
        var chunk = new short[1000];
        // Goes up to and including 15, because the step to 15 / 30 = 0.5 s is the one that reaches
        // the end.
        for (int i = 0; i <= 15 && !video.IsEnded; i++)
        {
            video.TryGetFrame(i / 30.0, out _);
            int n;
            while ((n = video.ReadAudio(chunk)) > 0) samples.AddRange(chunk.AsSpan(0, n).ToArray());
        }
        // The worker may still be finishing the last packet when the clock passes the end.
        for (int spin = 0; spin < 200 && video.AudioSamplesAvailable == 0 && samples.Count < 15 * sampleRate * channels / 30; spin++) Thread.Sleep(5);
        int m;
        while ((m = video.ReadAudio(chunk)) > 0) samples.AddRange(chunk.AsSpan(0, m).ToArray());

        // 4000 values for 8000 Hz mono and 48000 for 48000 Hz stereo.
        long expected = (long)Math.Round(15 / 30.0 * sampleRate) * channels;
        Assert.Equal(expected, samples.Count);
        for (int i = 0; i < samples.Count; i++) Assert.Equal(VideoFixtures.SampleAt(i), samples[i]);
        Assert.Equal(0, video.AudioSamplesDropped);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Dispose_stops_a_worker_that_is_waiting_on_a_full_queue()
    {
        var log = new LogLines();
        // 300 pictures are far more than the queue holds, so the worker cannot run to the end of
        // the file by itself.
        var video = VideoStream.Open(new MemoryStream(VideoFixtures.Build(frames: 300, fps: 30)), "long.mkv", log.Options(wait: false));
        // Nobody takes frames: the worker fills its pool and waits.
        for (int i = 0; i < 100 && video.WorkerAlive; i++) Thread.Sleep(2);
        // A dead worker here would mean the test no longer covers the waiting case.
        Assert.True(video.WorkerAlive);
        video.Dispose();
        // Dispose has to wake the waiting worker and see it finish before returning, as there is
        // no grace period here.
        Assert.False(video.WorkerAlive);
        Assert.False(video.TryGetFrame(1.0, out _));
        Assert.True(video.IsEnded);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void The_worker_ends_by_itself_at_the_end_of_the_file()
    {
        var log = new LogLines();
        var video = VideoStream.Open(new MemoryStream(VideoFixtures.Build(frames: 3, fps: 30)), "short.mkv", log.Options());
        // A time far past the end still yields the last picture, index 2, and ends the stream in
        // the same call.
        Assert.True(video.TryGetFrame(10, out var last));
        Assert.Equal(2, last.Index);
        Assert.True(video.IsEnded);
        // The worker is a separate thread and may need a moment more than the stream to finish, so
        // this polls instead of checking once.
        Assert.True(SpinUntil(() => !video.WorkerAlive));
        video.Dispose();
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Without_waiting_the_frames_still_arrive_and_the_video_ends()
    {
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(VideoFixtures.Build(frames: 10, fps: 30)), "nowait.mkv", log.Options(wait: false));
        long lastIndex = -1;
        Assert.True(SpinUntil(() =>
        {
            // The call may return false or an earlier picture while decoding lags. The time stays
            // at 1.0, past the end at 0.333 s, so repeated calls work through to picture 9.
            if (video.TryGetFrame(1.0, out var f)) lastIndex = f.Index;
            return lastIndex == 9;
        }));
        Assert.True(video.IsEnded);
    }

    /// <summary>
    /// Polls about every millisecond and returns false on timeout, so callers must assert the
    /// result. The condition is tested before the deadline, so it runs at least once even with a
    /// timeout of 0.
    /// </summary>
    internal static bool SpinUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var until = DateTime.UtcNow.AddMilliseconds(timeoutMs);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }
}
