using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The intro video played in the real window under Xvfb: a picture of the video, fitted to the window, in front of the scene.</summary>
public sealed class VideoWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public VideoWindowTests(XvfbFixture x) => _x = x;

    static string Intro()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine(dir.FullName, "src", "Content", "content", "streaming", "0001-1429 Intro v2.mkv");
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>Mean difference per channel between the screenshot and a video picture scaled to fill it.</summary>
    static double DifferenceFromPicture(Picture shot, VideoFrame frame)
    {
        long sum = 0;
        int n = 0;
        for (int y = 2; y < shot.Height; y += 5)
            for (int x = 2; x < shot.Width; x += 5)
            {
                var s = shot.At(x, y);
                int fx = x * frame.Width / shot.Width, fy = y * frame.Height / shot.Height;
                int i = (fy * frame.Width + fx) * 4;
                sum += Math.Abs(s.R - frame.Pixels[i]) + Math.Abs(s.G - frame.Pixels[i + 1]) + Math.Abs(s.B - frame.Pixels[i + 2]);
                n++;
            }
        return sum / (3.0 * n);
    }

    [WindowFact]
    public void The_video_test_scene_shows_a_picture_of_the_intro_over_the_whole_window()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-video-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        var r = Probe.Run(Probe.AppDll, _x.Display, "--scene", "VideoTest", "--frames", "90", "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(r.ExitCode == 0, $"app exited {r.ExitCode}: {r.Output}\n{r.Error}");
        try
        {
            var shot = Picture.Load(png);
            Assert.Equal((1280, 720), (shot.Width, shot.Height));
            // Neither the magenta camera background nor the red block in front of the camera shows anywhere.
            for (int y = 3; y < shot.Height; y += 16)
                for (int x = 3; x < shot.Width; x += 16)
                {
                    var c = shot.At(x, y);
                    Assert.False(c.R > 200 && c.G < 60 && c.B > 200, $"camera background shows at ({x},{y}): {c}");
                    Assert.False(c.R > 200 && c.G < 40 && c.B < 40, $"the red block shows at ({x},{y}): {c}");
                }

            // The window holds one of the pictures due about 1.5 s in (frame 90 of a 60 a second clock),
            // scaled to the whole 16:9 window, and clearly not its neighbours far away.
            using var video = VideoStream.Open(Intro(), new VideoStreamOptions { WaitForDecoder = true });
            double best = double.MaxValue, far = 0;
            long bestIndex = -1;
            for (int picture = 0; picture <= 70; picture++)
            {
                Assert.True(video.TryGetFrame(picture / 24.0 + 0.001, out var frame));
                double d = DifferenceFromPicture(shot, frame);
                if (picture is >= 30 and <= 40 && d < best) (best, bestIndex) = (d, frame.Index);
                if (picture > 62) far = Math.Max(far, d);
            }
            Assert.True(best < 10, $"closest picture {bestIndex} differs by {best:0.0} levels on average");
            Assert.True(far > best + 5, $"a picture 1 s later should differ more ({far:0.0}) than the one on show ({best:0.0})");
        }
        finally
        {
            File.Delete(png);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
