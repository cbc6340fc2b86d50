/*
 * Checks the shipped video files against a table of their expected length, picture size and frame
 * rate. One test decodes each file from start to end through VideoStream, counting pictures and
 * sound samples. Another plays the intro through a VideoPlayer on a headless host and pins the
 * frame on which it ends. The last asks ffprobe, where it is installed, what the files contain.
 * All of them find the files through StreamingFolder, so they need the repository around the test
 * binaries.
 */
using System.Diagnostics;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

/// <summary>The videos the build ships in its streaming-assets folder (made by tools/VideoMaker).</summary>
public class ContentVideoTests
{
    /// <summary>
    /// Columns are file name, seconds, width, height and frames per second; the ffprobe test reads
    /// width and height by position, as row[2] and row[3].
    /// </summary>
    public static TheoryData<string, double, int, int, int> Videos => new()
    {
        { "0001-1429 Intro v2.mkv", 9.0, 640, 360, 24 },
        { "0001-0133.mkv", 6.0, 640, 360, 24 },
        // A level's intro, recorded from the level by the video tool's --level (kept under 4 MB).
        { "Station Intro.mkv", 16.0, 512, 288, 20 },
    };

    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the solution file, so the
    /// result does not depend on the build's output depth or the working directory.
    /// </summary>
    private static string StreamingFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx")))
                return Path.Combine(dir.FullName, "src", "Content", "content", "streaming");
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    [Theory]
    [MemberData(nameof(Videos))]
    public void Each_video_is_small_and_plays_to_its_end_with_every_picture_and_its_sound(string name, double seconds, int width, int height, int fps)
    {
        var path = Path.Combine(StreamingFolder(), name);
        Assert.True(File.Exists(path), $"{path} is missing; make it with tools/VideoMaker");
        Assert.InRange(new FileInfo(path).Length, 100_000, 6_000_000);

        var log = new LogLines();
        using var video = VideoStream.Open(path, log.Options());
        Assert.Null(video.Error);
        Assert.Equal((width, height), (video.Width, video.Height));
        Assert.Equal(fps, video.FrameRate, 3);
        Assert.Equal(seconds, video.Duration, 2);
        Assert.True(video.HasAudio);
        Assert.Equal(2, video.Channels);

        long pictures = 0, lastIndex = -1, sound = 0;
        var chunk = new short[8192];
        double brightest = 0;
        // The cap only ends the loop if the stream never reports its end; the longest entry has 16
        // x 20 = 320 pictures.
        for (int i = 0; !video.IsEnded && i < 10_000; i++)
        {
            // One millisecond past the start of picture i, so rounding in the division cannot
            // select the picture before it.
            double t = i / (double)fps + 0.001;
            if (video.TryGetFrame(t, out var frame) && frame.Index != lastIndex)
            {
                // Indexes must rise by exactly one from 0, so a skipped picture fails here and not
                // only in the final count.
                Assert.Equal(lastIndex + 1, frame.Index);
                lastIndex = frame.Index;
                pictures++;
                // Samples one picture per second of film, in the middle: at 24 frames a second,
                // pictures 12, 36, 60 and so on.
                if (pictures % fps == fps / 2) brightest = Math.Max(brightest, MeanLevel(frame));
            }
            // Empties the pending sound on each pass. The counts cover both channels, hence the
            // factor 2 in the range check below, which lets up to 0.1 s be missing.
            int n;
            while ((n = video.ReadAudio(chunk)) > 0) sound += n;
        }
        Assert.Equal((long)Math.Round(seconds * fps), pictures);
        // Not a black or empty film: at least one sampled picture is well lit.
        Assert.True(brightest > 40, $"the brightest sampled picture has a mean level of {brightest:0}");
        Assert.InRange(sound, (long)((seconds - 0.1) * video.SampleRate * 2), (long)(seconds * video.SampleRate * 2));
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Averages the first three bytes of every seventh four-byte pixel, which is enough to tell a
    /// lit picture from a black one.
    /// </summary>
    private static double MeanLevel(VideoFrame frame)
    {
        long sum = 0;
        for (int i = 0; i < frame.Pixels.Length; i += 4 * 7) sum += frame.Pixels[i] + frame.Pixels[i + 1] + frame.Pixels[i + 2];
        return sum / 3.0 / (frame.Pixels.Length / (4 * 7));
    }

    [Fact]
    public void The_intro_ends_on_the_same_frame_of_a_fixed_clock_run_every_time()
    {
        int Run()
        {
            using var host = HeadlessHost.ForTests();
            var player = new SceneObject("Main Camera").AddComponent<VideoPlayer>();
            // Playback must not start by itself, because the address is set only afterwards and
            // Play is called by hand.
            player.PlayOnAwake = false;
            player.Url = Path.Combine(StreamingFolder(), "0001-1429 Intro v2.mkv");
            // Stays -1 if the end is never reached within the frames run, five more than the film
            // needs.
            int end = -1;
            player.EndReached += _ => end = Time.FrameCount;
            player.Play();
            host.Frames(9 * 60 + 5);
            return end;
        }
        // 9 s at 60 frames a second from frame 0.
        Assert.Equal(540, Run());
        Assert.Equal(540, Run());
    }

    [RequiresToolFact("ffprobe")]
    public void Ffprobe_sees_motion_jpeg_and_pcm_in_matroska()
    {
        foreach (var row in Videos)
        {
            var path = Path.Combine(StreamingFolder(), (string)row[0]);
            var info = new ProcessStartInfo(RequiresToolFactAttribute.Find("ffprobe")!) { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-v", "error", "-show_entries", "stream=codec_name,width,height:format=format_name", "-of", "default=noprint_wrappers=1", path })
                info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            // Standard error is drained in the background while standard output is read to its
            // end; otherwise a full error pipe could block the tool and this test with it.
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(60_000));
            Assert.Equal(0, p.ExitCode);
            Assert.Equal("", err.Result);
            Assert.Contains("format_name=matroska,webm", output);
            Assert.Contains("codec_name=mjpeg", output);
            Assert.Contains("codec_name=pcm_s16le", output);
            Assert.Contains($"width={row[2]}", output);
            Assert.Contains($"height={row[3]}", output);
        }
    }
}
