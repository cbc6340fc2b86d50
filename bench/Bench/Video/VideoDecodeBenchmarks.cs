using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;
using StbImageSharp;

namespace Nestbreaker.Bench.Video;

/// <summary>
/// Motion-JPEG playback at 640x360: one operation is one video frame. At 30 fps a frame may take
/// 33.3 ms of one core; the real-time multiple is 33.3 ms divided by the mean.
/// </summary>
[MemoryDiagnoser]
public class VideoDecodeBenchmarks
{
    private const int Width = 640;
    private const int Height = 360;
    private const int Frames = 60;

    private byte[][] _jpegs = null!;
    private byte[] _file = null!;
    private string _path = null!;
    private readonly byte[] _rgba = new byte[Width * Height * 4];
    private MjpegDecoder _decoder = null!;
    private MatroskaReader _loopReader = null!;
    private byte[] _packet = new byte[256 * 1024];
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _jpegs = BenchPictures.MakeJpegs(Frames, Width, Height, seed: 7, quality: 85);

        var file = new MemoryStream();
        using (var writer = new MatroskaWriter(file, new MatroskaWriterSettings { Width = Width, Height = Height, FrameRate = 30, AudioSampleRate = 48000, AudioChannels = 2 }))
        {
            var sound = new short[1600 * 2];
            for (int f = 0; f < Frames; f++)
            {
                writer.WriteVideoFrame(_jpegs[f], f / 30.0);
                writer.WriteAudio(sound, f / 30.0);
            }
        }
        _file = file.ToArray();
        _path = Path.Combine(Path.GetTempPath(), $"nestbreaker-bench-{Environment.ProcessId}.mkv");
        File.WriteAllBytes(_path, _file);

        _decoder = new MjpegDecoder();
        _loopReader = new MatroskaReader(new LoopingClusterStream(_file));
        _loopReader.ReadHeaders();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _decoder.Dispose();
        File.Delete(_path);
    }

    /// <summary>The library's own loader: a new result array for every picture.</summary>
    [Benchmark(Baseline = true)]
    public byte[] LibraryLoaderPerFrame()
    {
        var jpeg = _jpegs[_next++ % Frames];
        return ImageResult.FromMemory(jpeg, StbImageSharp.ColorComponents.RedGreenBlueAlpha).Data;
    }

    /// <summary>Our decoder into a reused RGBA buffer.</summary>
    [Benchmark]
    public byte[] PooledDecoderPerFrame()
    {
        var jpeg = _jpegs[_next++ % Frames];
        _decoder.Decode(jpeg, jpeg.Length, _rgba, Width, Height);
        return _rgba;
    }

    /// <summary>
    /// The decode worker's steady-state step: read packets from the container (sound packets
    /// included) up to the next picture, then decode it into a reused buffer.
    /// </summary>
    [Benchmark]
    public byte[] ReadAndDecodeNextFrame()
    {
        while (true)
        {
            _loopReader.ReadPacket(ref _packet, out var packet);
            if (packet.TrackNumber != 1) continue;
            _decoder.Decode(_packet, packet.Length, _rgba, Width, Height);
            return _rgba;
        }
    }

    /// <summary>
    /// The whole stream from a file as the game uses it: open, worker thread, hand every frame to
    /// the caller, close. Includes opening (frame pool, file) spread over the clip's 60 frames.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public long WholeClipThroughVideoStream()
    {
        long sum = 0;
        using var video = VideoStream.Open(_path, new VideoStreamOptions { WaitForDecoder = true });
        for (int f = 0; f < Frames; f++)
        {
            if (video.TryGetFrame(f / 30.0 + 0.001, out var frame)) sum += frame.Index;
        }
        return sum;
    }
}
