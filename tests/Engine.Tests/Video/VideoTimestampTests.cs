using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>Videos whose picture timestamps are out of order, jump, or lie in the future.</summary>
public sealed class VideoTimestampTests
{
    const double Fps = 24;

    static byte[] Build(Func<int, double> timeOf, int frames)
    {
        var ms = new MemoryStream();
        var jpegs = VideoFixtures.Palette.Select(c => VideoFixtures.SolidJpeg(VideoFixtures.Width, VideoFixtures.Height, c)).ToArray();
        using (var w = new MatroskaWriter(ms, new MatroskaWriterSettings { Width = VideoFixtures.Width, Height = VideoFixtures.Height, FrameRate = Fps }))
            for (int f = 0; f < frames; f++) w.WriteVideoFrame(jpegs[f % jpegs.Length], timeOf(f));
        return ms.ToArray();
    }

    sealed record Run(List<(double Time, long Index, double Stamp)> Shown, double EndedAt);

    // Plays on a fixed 60 Hz clock, as the game's players do, until the stream ends.
    static Run Play(VideoStream video, double maxSeconds = 30)
    {
        var shown = new List<(double, long, double)>();
        long last = -1;
        for (int step = 0; step < maxSeconds * 60; step++)
        {
            double t = step / 60.0;
            if (video.TryGetFrame(t + 0.0005, out var frame) && frame.Index != last)
            {
                last = frame.Index;
                shown.Add((t, frame.Index, frame.Timestamp));
            }
            if (video.IsEnded) return new Run(shown, t);
        }
        return new Run(shown, double.PositiveInfinity);
    }

    static void AssertInTimeOrder(Run run)
    {
        for (int i = 1; i < run.Shown.Count; i++)
            Assert.True(run.Shown[i].Stamp >= run.Shown[i - 1].Stamp, $"picture {run.Shown[i].Index} at {run.Shown[i].Stamp} s came after {run.Shown[i - 1].Stamp} s");
    }

    [Fact]
    public void A_damaged_first_timestamp_does_not_hold_back_the_pictures_behind_it()
    {
        // Five seconds of pictures; the first is stamped 4.5 s, as a damaged file was found to be.
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(Build(f => f == 0 ? 4.5 : f / Fps, 120)), "first.mkv", log.Options());
        var run = Play(video);

        Assert.Empty(log.Errors);
        Assert.Contains("out of order or jump", Assert.Single(log.Warnings));
        var at1s = run.Shown.Last(s => s.Time <= 1.0);
        Assert.Equal(24, at1s.Index); // the picture due at one second is on screen at one second
        AssertInTimeOrder(run);
        Assert.Equal(119, run.Shown.Count); // every other picture, and the damaged one in its place
        Assert.InRange(run.EndedAt, 4.9, 5.1);
    }

    [Fact]
    public void Pictures_out_of_order_are_shown_in_time_order_and_the_late_ones_dropped()
    {
        // Pairs swapped: 0, 2, 1, 4, 3, ...
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(Build(f => (f == 0 ? 0 : f % 2 == 1 ? f + 1 : f - 1) / Fps, 48)), "swapped.mkv", log.Options());
        var run = Play(video);

        Assert.Empty(log.Errors);
        Assert.Single(log.Warnings);
        AssertInTimeOrder(run);
        Assert.InRange(run.Shown.Count, 24, 48);
        Assert.InRange(run.EndedAt, 1.9, 2.2);
    }

    [Fact]
    public void One_picture_stamped_far_ahead_is_dropped_and_the_rest_play_on_to_their_end()
    {
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(Build(f => f == 10 ? 40.0 : f / Fps, 72)), "ahead.mkv", log.Options());
        var run = Play(video, maxSeconds: 60);

        Assert.Empty(log.Errors);
        Assert.Single(log.Warnings);
        AssertInTimeOrder(run);
        Assert.Equal(Enumerable.Range(0, 72).Where(i => i != 10).Select(i => (long)i), run.Shown.Select(s => s.Index));
        Assert.InRange(run.EndedAt, 2.9, 3.1); // at the end of the last picture, not at the stray one's 40 s
    }

    [Fact]
    public void A_jump_in_the_time_line_ends_the_video_a_second_into_the_hole()
    {
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(Build(f => f < 24 ? f / Fps : 20 + f / Fps, 72)), "jump.mkv", log.Options());
        var run = Play(video);

        Assert.Contains("shows no picture from", Assert.Single(log.Errors));
        Assert.Single(log.Warnings);
        Assert.Equal(23, run.Shown[^1].Index);
        Assert.InRange(run.EndedAt, 1.9, 2.1); // the last picture is at 0.96 s; a second later it ends
        Assert.False(video.TryGetFrame(run.EndedAt + 1, out _));
    }

    [Fact]
    public void A_video_whose_pictures_all_lie_in_the_future_ends_after_a_second_of_black()
    {
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(Build(f => 60 + f / Fps, 48)), "future.mkv", log.Options());
        var run = Play(video);

        Assert.Empty(run.Shown);
        Assert.Contains("shows no picture from 0.000 s to 60.000 s", Assert.Single(log.Errors));
        Assert.InRange(run.EndedAt, 1.0, 1.1);
    }
}
