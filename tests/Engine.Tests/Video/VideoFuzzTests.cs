using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class VideoFuzzTests
{
    private static byte[] Mutate(byte[] source, Random rnd, int round)
    {
        var bytes = (byte[])source.Clone();
        int kind = round % 4;
        if (kind is 0 or 2)
        {
            int flips = rnd.Next(1, 9);
            for (int i = 0; i < flips; i++) bytes[rnd.Next(bytes.Length)] = (byte)rnd.Next(256);
        }
        if (kind == 3)
        {
            // Flip bits only in the headers, where sizes and ids live.
            for (int i = 0; i < 3; i++) bytes[rnd.Next(Math.Min(400, bytes.Length))] ^= (byte)(1 << rnd.Next(8));
        }
        if (kind is 1 or 2) bytes = bytes[..rnd.Next(bytes.Length)];
        return bytes;
    }

    [Fact]
    public void Five_hundred_damaged_files_never_throw_and_always_end()
    {
        var source = VideoFixtures.Build(frames: 8, fps: 30, sampleRate: 8000, channels: 2);
        var rnd = new Random(20240611);
        var sound = new short[4096];
        int failures = 0;
        for (int round = 0; round < 500; round++)
        {
            var bytes = Mutate(source, rnd, round);

            // The reader on its own: only its own exception type, never anything else.
            var reader = new MatroskaReader(new MemoryStream(bytes));
            try
            {
                reader.ReadHeaders();
                var buffer = new byte[64];
                for (int n = 0; n < 10_000 && reader.ReadPacket(ref buffer, out _); n++) { }
            }
            catch (MatroskaFormatException) { }

            // The whole stream: no exception, at most one error line, ends, leaves no thread.
            var log = new LogLines();
            var video = VideoStream.Open(new MemoryStream(bytes), $"fuzz-{round}.mkv", log.Options());
            double t = 0;
            int steps = 0;
            while (!video.IsEnded && steps++ < 3000)
            {
                video.TryGetFrame(t, out _);
                video.ReadAudio(sound);
                // Walk the first seconds frame by frame, then leap, so that wild timestamps are passed too.
                t = t < 2 ? t + 1 / 30.0 : t * 2;
            }
            Assert.True(video.IsEnded, $"round {round} did not end");
            video.Dispose();
            Assert.False(video.WorkerAlive, $"round {round} left its worker running");
            Assert.True(log.Errors.Count <= 1, $"round {round} logged {log.Errors.Count} errors");
            if (log.Errors.Count == 1) failures++;
        }
        // The mutations must actually hurt: most damaged files are refused.
        Assert.True(failures > 200, $"only {failures} of 500 damaged files were refused");
    }
}
