/*
 * Checks that damaged, missing or unplayable video input ends a stream with one clear error line
 * rather than an exception or a hang. MakeFault builds a good one-second file, spoils it in the
 * way its kind names, and returns a path. The theory opens that path and steps the clock until the
 * stream ends. The table of kinds and the file builder are also used by VideoPlayerTests, so a new
 * row needs a matching case in MakeFault.
 */
using System.Text;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class VideoFaultTests
{
    /// <summary>
    /// Pairs a kind for MakeFault with text the error line must contain. The times follow from 30
    /// pictures a second: picture 5 is due at 5 / 30 = 0.167 s.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { "missing", "file not found" },
        { "folder", "is a folder" },
        { "empty", "not a Matroska file" },
        { "png", "not a Matroska file" },
        { "other-doctype", "document type 'mp4x'" },
        { "codec", "unsupported video codec 'V_VP9'" },
        { "truncated-header", "truncated" },
        { "truncated-cluster", "truncated" },
        { "corrupt-jpeg", "picture 5 at 0.167 s cannot be decoded" },
        { "not-jpeg", "picture 3 at 0.100 s cannot be decoded" },
    };

    internal static string MakeFault(string kind)
    {
        var good = VideoFixtures.Build(frames: 30, fps: 30, sampleRate: 8000);
        // The copy is the one that gets damaged. Offsets found in the good file stay right for it
        // because no patch changes its length.
        var bytes = (byte[])good.Clone();
        var jpegs = VideoFixtures.JpegOffsets(good);
        switch (kind)
        {
            case "missing":
                // WriteTemp creates the folder, so only the file name is missing, not its
                // directory.
                return Path.Combine(Path.GetDirectoryName(VideoFixtures.WriteTemp(good))!, "no-such-video.mkv");
            case "folder":
                return Path.GetDirectoryName(VideoFixtures.WriteTemp(good))!;
            case "empty":
                return VideoFixtures.WriteTemp(Array.Empty<byte>());
            case "png":
                return VideoFixtures.WriteTemp(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 });
            case "other-doctype":
                Patch(bytes, "matroska", "mp4x\0\0\0\0");
                return VideoFixtures.WriteTemp(bytes);
            case "codec":
                Patch(bytes, "V_MJPEG", "V_VP9\0\0");
                return VideoFixtures.WriteTemp(bytes);
            case "truncated-header":
                // Cuts early, within the headers, whereas the next case keeps three fifths of the
                // file and so breaks off among the pictures.
                return VideoFixtures.WriteTemp(good[..200]);
            case "truncated-cluster":
                return VideoFixtures.WriteTemp(good[..(good.Length * 3 / 5)]);
            case "corrupt-jpeg":
                // Keep the start-of-image marker, wipe the marker segments after it.
                Array.Clear(bytes, jpegs[5] + 2, 40);
                return VideoFixtures.WriteTemp(bytes);
            case "not-jpeg":
                // Without its first 0xFF the data of picture 3 no longer begins with a JPEG start
                // marker.
                bytes[jpegs[3]] = 0x00;
                return VideoFixtures.WriteTemp(bytes);
            default:
                throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Overwrites the first match in place. Both texts must have the same length, hence the zero
    /// padding by the callers: a longer one would run over the next element, a shorter one would
    /// leave the old tail.
    /// </summary>
    private static void Patch(byte[] bytes, string from, string to)
    {
        int at = VideoFixtures.IndexOf(bytes, Encoding.ASCII.GetBytes(from));
        // If the fixture ever stops containing the text, the test fails here instead of running on
        // an undamaged file.
        Assert.True(at >= 0);
        Encoding.ASCII.GetBytes(to).CopyTo(bytes, at);
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_fault_logs_one_clear_error_and_ends_the_stream(string kind, string expected)
    {
        var log = new LogLines();
        string path = MakeFault(kind);
        var video = VideoStream.Open(path, log.Options());
        double t = 0;
        // At most 200 steps of 1/30 s, so a stream that hangs fails the next assertion. One that
        // has already ended at Open skips the loop and leaves t at 0.
        for (int i = 0; i < 200 && !video.IsEnded; i++, t += 1 / 30.0) video.TryGetFrame(t, out _);
        Assert.True(video.IsEnded, "stream did not end");
        Assert.NotNull(video.Error);
        Assert.False(video.TryGetFrame(t, out _));
        video.Dispose();
        Assert.False(video.WorkerAlive);

        var line = Assert.Single(log.Errors);
        Assert.StartsWith($"Video '{path}': ", line);
        Assert.Contains(expected, line);
        Assert.DoesNotContain('\n', line);
        // The stream ended before its stated length: nothing waits for a broken file.
        Assert.True(t < 1.0, $"ended only at {t:0.00} s");
    }

    [Fact]
    public void A_sound_track_we_cannot_play_is_a_warning_and_the_pictures_still_play()
    {
        // Six pictures last 0.2 s, so at 0.19 s the last one, picture 5 (due at 0.167 s), must be
        // on show.
        var bytes = VideoFixtures.Build(frames: 6, fps: 30, sampleRate: 8000);
        Patch(bytes, "A_PCM/INT/LIT", "A_OPUS\0\0\0\0\0\0\0");
        var log = new LogLines();
        using var video = VideoStream.Open(new MemoryStream(bytes), "opus.mkv", log.Options());
        Assert.False(video.HasAudio);
        Assert.True(video.TryGetFrame(0.19, out var frame));
        Assert.Equal(5, frame.Index);
        Assert.Empty(log.Errors);
        Assert.Contains("A_OPUS", Assert.Single(log.Warnings));
    }

    [Fact]
    public void Without_own_callbacks_errors_go_to_the_engine_log_once()
    {
        using var capture = Log.Capture();
        using (var video = VideoStream.Open("definitely/not/here.mkv"))
        {
            Assert.True(video.IsEnded);
            Assert.False(video.TryGetFrame(1, out _));
        }
        // The stream has been opened, asked for a frame and disposed by now, and all that must
        // have produced a single line.
        var line = Assert.Single(capture.Lines, l => l.Contains("definitely/not/here.mkv"));
        Assert.Equal("Error: Video 'definitely/not/here.mkv': file not found", line);
    }
}
