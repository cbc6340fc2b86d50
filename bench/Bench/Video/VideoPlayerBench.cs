using BenchmarkDotNet.Attributes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Video;
using Nestbreaker.Matroska;

namespace Nestbreaker.Bench.Video;

/// <summary>
/// Steady playback of a 640x360, 30 fps Motion-JPEG video with stereo sound through the video
/// player: one operation is one engine frame of a 60 a second fixed clock (half a picture), against
/// the same frame with the player paused. The allocation column is the bytes per frame on every
/// thread, decode worker included; a frame's time is 16.7 ms of playback, so 16.7 ms divided by the
/// mean is the real-time multiple (the frames run back to back, waiting for the decoder).
/// </summary>
[MemoryDiagnoser]
public class VideoPlayerBench
{
    const int Width = 640, Height = 360, Pictures = 60, Seconds = 30;
    // One iteration is at most 20 s of the 30 s file, so playback never reaches its end.
    const int FramesPerIteration = 1200;

    string _path = null!;
    HeadlessHost _host = null!;
    VideoPlayer _player = null!;

    [GlobalSetup]
    public void Setup()
    {
        var jpegs = BenchPictures.MakeJpegs(Pictures, Width, Height, seed: 5, quality: 70);
        _path = Path.Combine(Path.GetTempPath(), $"nestbreaker-player-bench-{Environment.ProcessId}.mkv");
        using (var file = File.Create(_path))
        using (var writer = new MatroskaWriter(file, new MatroskaWriterSettings { Width = Width, Height = Height, FrameRate = 30, AudioSampleRate = 22050, AudioChannels = 2 }))
        {
            var sound = new short[735 * 2];
            for (int f = 0; f < Seconds * 30; f++)
            {
                writer.WriteVideoFrame(jpegs[f % Pictures], f / 30.0);
                writer.WriteAudio(sound, f * 735 / 22050.0);
            }
        }
        _host = HeadlessHost.ForTests();
        _host.GetSystem<VideoSystem>()!.SoundOutput = new NullSound();
        _player = new SceneObject("Main Camera").AddComponent<VideoPlayer>();
        _player.PlayOnAwake = false;
        _player.WaitForDecoder = true;
        _player.Url = _path;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        File.Delete(_path);
    }

    [IterationSetup(Target = nameof(PausedFrame))]
    public void SetUpPaused()
    {
        Restart();
        _player.Pause();
    }

    [IterationSetup(Target = nameof(PlayingFrame))]
    public void SetUpPlaying() => Restart();

    void Restart()
    {
        _player.Stop();
        _player.Play();
        // Warm the pool and the texture: the first frames allocate once.
        _host.Frames(4);
    }

    [Benchmark(Baseline = true), InvocationCount(FramesPerIteration)]
    public void PausedFrame() => _host.Frame();

    [Benchmark, InvocationCount(FramesPerIteration)]
    public void PlayingFrame() => _host.Frame();

    sealed class NullSound : IVideoSoundOutput
    {
        public IVideoSoundStream? Open(int sampleRate, int channels) => new Stream();

        sealed class Stream : IVideoSoundStream
        {
            public long Samples;
            public float Volume { get; set; }
            public bool Paused { get; set; }
            public void Write(ReadOnlySpan<short> samples) => Samples += samples.Length;
            public void Dispose() { }
        }
    }
}
