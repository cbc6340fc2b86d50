/*
 * Checks the video code against ffprobe and ffmpeg in both directions: the tools probe, count and
 * decode a file from VideoFixtures, and VideoStream opens a file that ffmpeg muxed. Run starts a
 * tool and returns its exit code and both outputs. The tools are started with "-v error", so an
 * empty error output means they had nothing to complain about.
 */
using System.Diagnostics;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class FfprobeTests
{
    private static (int Code, string Out, string Err) Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        // Both pipes are read in the background before the wait; a tool that filled an unread pipe
        // would stall until the timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), $"{tool} did not finish");
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [RequiresToolFact("ffprobe", "ffmpeg")]
    public void Ffprobe_reads_our_files_as_motion_jpeg_matroska_and_ffmpeg_decodes_them_cleanly()
    {
        var ffprobe = RequiresToolFactAttribute.Find("ffprobe")!;
        var ffmpeg = RequiresToolFactAttribute.Find("ffmpeg")!;
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 45, fps: 30, sampleRate: 22050, channels: 2));
        var probe = Run(ffprobe, "-v", "error", "-show_entries",
            "stream=codec_type,codec_name,width,height,sample_rate,channels:format=format_name,duration",
            "-of", "default=noprint_wrappers=1", path);
        Assert.Equal(0, probe.Code);
        Assert.Equal("", probe.Err);
        Assert.Contains("format_name=matroska,webm", probe.Out);
        Assert.Contains("codec_name=mjpeg", probe.Out);
        Assert.Contains("width=64", probe.Out);
        Assert.Contains("height=36", probe.Out);
        Assert.Contains("codec_name=pcm_s16le", probe.Out);
        Assert.Contains("sample_rate=22050", probe.Out);
        // 45 pictures at 30 a second last 1.5 s, and a match on the start of the number allows
        // trailing zeros.
        Assert.Contains("duration=1.5", probe.Out);

        // With -count_frames ffprobe goes through the stream and counts, so this does not rest on
        // a number stored in a header.
        var frames = Run(ffprobe, "-v", "error", "-count_frames", "-select_streams", "v:0",
            "-show_entries", "stream=nb_read_frames", "-of", "default=noprint_wrappers=1", path);
        Assert.Contains("nb_read_frames=45", frames.Out);

        // The null output makes ffmpeg decode the whole file without writing anything.
        var decode = Run(ffmpeg, "-v", "error", "-i", path, "-f", "null", "-");
        Assert.Equal(0, decode.Code);
        Assert.Equal("", decode.Err);
    }

    [RequiresToolFact("ffmpeg")]
    public void A_file_muxed_by_ffmpeg_plays_in_our_stream()
    {
        var ffmpeg = RequiresToolFactAttribute.Find("ffmpeg")!;
        // The empty file is written just to learn which folder WriteTemp uses. The -y below lets
        // ffmpeg replace a file left there by an earlier run.
        string path = Path.Combine(Path.GetDirectoryName(VideoFixtures.WriteTemp(Array.Empty<byte>()))!, "ffmpeg.mkv");
        var made = Run(ffmpeg, "-v", "error", "-y", "-f", "lavfi", "-i", "color=c=0x2040E0:size=48x32:rate=25:duration=1",
            "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=16000:duration=1",
            "-c:v", "mjpeg", "-q:v", "3", "-c:a", "pcm_s16le", "-shortest", path);
        Assert.Equal(0, made.Code);

        var log = new LogLines();
        using var video = VideoStream.Open(path, log.Options());
        Assert.Null(video.Error);
        Assert.Equal((48, 32), (video.Width, video.Height));
        Assert.True(video.HasAudio);
        Assert.Equal(16000, video.SampleRate);
        Assert.True(video.TryGetFrame(0.5, out var frame));
        // 0.5 s at 25 pictures a second is 12.5, so picture 12 is showing, from 0.48 to 0.52 s.
        Assert.Equal(12, frame.Index);
        // Byte offset of the pixel at column 24, row 16, the middle of the picture: (768 + 24) * 4
        // = 3168. The margin of 10 below allows for JPEG loss.
        int i = (16 * 48 + 24) * 4;
        Assert.InRange(frame.Pixels[i], 0x20 - 10, 0x20 + 10);
        Assert.InRange(frame.Pixels[i + 1], 0x40 - 10, 0x40 + 10);
        Assert.InRange(frame.Pixels[i + 2], 0xE0 - 10, 0xE0 + 10);
        Assert.True(video.AudioSamplesAvailable > 0);
        Assert.Empty(log.Errors);
    }
}
