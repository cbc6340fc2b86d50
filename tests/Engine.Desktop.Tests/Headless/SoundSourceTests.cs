/*
 * Tests playback with no sound device: a source's state and time advance with the headless host's
 * frames, so a clip of known length ends after a countable number of them. `Clip` and `Source`
 * build the fixtures, and a host must exist before a source is made. Further tests call the
 * distance and pan calculation directly, put a recording output in place of the device to see what
 * `AudioSystem` sends it, and read WAV files written byte by byte.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>Sound sources keep their playing state on the engine clock with no sound device.</summary>
public sealed class SoundSourceTests
{
    /// <summary>
    /// At 1000 samples a second the array length is the clip's length in milliseconds: 0.25 s gives
    /// 250 samples. They are all zero, since only the length matters here.
    /// </summary>
    static SoundClip Clip(float seconds) => new(new float[(int)(seconds * 1000)], 1000, 1, "tone");

    static SoundSource Source(SoundClip clip, bool loop = false, bool playOnAwake = false)
    {
        // Configured while switched off, as a scene builder or a template does, so play-on-awake sees the clip.
        var o = new SceneObject("speaker");
        o.SetActive(false);
        var s = o.AddComponent<SoundSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.PlayOnAwake = playOnAwake;
        o.SetActive(true);
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_then_stops()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var s = Source(Clip(0.5f));
        s.Play();
        Assert.True(s.IsPlaying);
        host.Frames(4);
        Assert.True(s.IsPlaying, "0.4 s into a 0.5 s clip");
        host.Frames(2);
        Assert.False(s.IsPlaying, "past the end of the clip");
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_wraps_its_time()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var s = Source(Clip(0.25f), loop: true);
        s.Play();
        host.Frames(10);
        Assert.True(s.IsPlaying);
        // One second is four times round a 0.25 s clip, so without wrapping the time would read
        // about 1.
        Assert.InRange(s.Time, 0f, 0.25f);
    }

    [Fact]
    public void Play_delayed_counts_as_playing_while_it_waits_and_ends_after_delay_plus_length()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var s = Source(Clip(0.3f));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);
        host.Frames(7); // 0.7 s: 0.2 s into the clip
        Assert.True(s.IsPlaying);
        // The time counts from the start of the clip, not from the call: 0.7 - 0.5 = 0.2, give or
        // take half a frame.
        Assert.InRange(s.Time, 0.15f, 0.25f);
        host.Frames(2); // 0.9 s: past 0.5 + 0.3
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Stop_and_disabling_the_object_end_playing()
    {
        using var host = HeadlessHost.ForTests();
        var a = Source(Clip(2f));
        a.Play();
        a.Stop();
        // No frame runs between the calls, so the state must change at once and not at the next
        // update.
        Assert.False(a.IsPlaying);
        var b = Source(Clip(2f));
        b.Play();
        b.SceneObject.SetActive(false);
        Assert.False(b.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_live_and_pause_holds_time()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var s = Source(Clip(1f), playOnAwake: true);
        Assert.True(s.IsPlaying);
        host.Frames(2);
        s.Pause();
        float t = s.Time;
        host.Frames(5);
        // Exact equality is meant: a paused source must not advance at all over five frames. It
        // still reports that it is playing, unlike one that was stopped.
        Assert.Equal(t, s.Time);
        Assert.True(s.IsPlaying);
        s.UnPause();
        host.Frames(1);
        Assert.True(s.Time > t);
    }

    [Theory]
    // distance along the listener's right, spatial blend, expected gain, expected pan
    [InlineData(0.5f, 1f, 1f, 1f)]    // inside the minimum distance, hard right
    [InlineData(-5f, 1f, 0.184f, -1f)]  // 5 m left: min/d = 0.2, bent to 0 at 50 m
    [InlineData(60f, 1f, 0f, 1f)]     // past the maximum distance
    [InlineData(-5f, 0f, 1f, 0f)]     // 2D sound: full volume, centred
    [InlineData(-5f, 0.5f, 0.592f, -0.5f)]
    public void Distance_attenuation_and_pan_follow_the_listener(float x, float blend, float gain, float pan)
    {
        using var host = HeadlessHost.ForTests();
        var s = Source(Clip(1f));
        s.SpatialBlend = blend;
        s.MinDistance = 1f;
        s.MaxDistance = 50f;
        s.Transform.Position = new Vector3(x, 0, 0);
        // The listener sits at the origin with its right along +X, so the sign of x picks the side
        // and its size is the distance. Blend mixes the 2D and 3D results: at 0.5 the gain is
        // halfway between 1 and 0.184, which is 0.592, and the pan is half of -1.
        AudioSystem.Spatialise(s, Vector3.Zero, Vector3.UnitX, true, out float g, out float p);
        Assert.Equal(gain, g, 0.02f);
        Assert.Equal(pan, p, 0.02f);
    }

    [Fact]
    public void The_device_hears_start_volume_and_stop_of_a_voice()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.1);
        var device = new RecordingOutput();
        // The recorder goes in before `Play`, so that it sees the voice start.
        host.GetSystem<AudioSystem>()!.Output = device;
        var s = Source(Clip(0.3f));
        s.Volume = 0.5f;
        s.Play();
        host.Frames(1);
        Assert.Equal(1, device.Started);
        Assert.Equal(0.5f, device.LastVolume, 0.001f);
        host.Frames(3);
        Assert.False(s.IsPlaying);
        // Four frames make 0.4 s, past the 0.3 s clip. Nobody calls `Stop` on the source, so this
        // one stop comes from the clip running out.
        Assert.Equal(1, device.Stopped);
    }

    sealed class RecordingOutput : IAudioOutput
    {
        public int Started, Stopped;
        public float LastVolume;
        public bool Available => true;
        /// <summary>
        /// The running count doubles as the voice number, so each voice gets its own, starting at
        /// 1.
        /// </summary>
        public int Start(SoundClip clip, float offsetSeconds) { Started++; return Started; }
        public void Update(int voice, float volume, float pan, float pitch) => LastVolume = volume;
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void Stop(int voice) => Stopped++;
        public void EndFrame() { }
        public void Close() { }
    }

    [Fact]
    public void Wav_files_round_trip_and_broken_ones_are_refused_with_a_log_line()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-wav-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string good = Path.Combine(dir, "beep.wav");
            using (var w = new BinaryWriter(File.Create(good)))
            {
                short[] pcm = [0, 16384, -16384, 32767];
                // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format
                // chunk and 8 for the data header make 36, plus the samples. The u8 literals write
                // bare bytes, where a string would get a length prefix.
                w.Write("RIFF"u8); w.Write(36 + pcm.Length * 2); w.Write("WAVE"u8);
                // Format chunk of 16 bytes: PCM, one channel, 8000 samples a second, 8000 * 2 =
                // 16000 bytes a second, 2 bytes a frame, 16 bits a sample. The casts to short keep
                // the two-byte fields two bytes wide.
                w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
                w.Write("data"u8); w.Write(pcm.Length * 2);
                foreach (var v in pcm) w.Write(v);
            }
            var clip = SoundClip.LoadWav(good)!;
            Assert.Equal(8000, clip.SampleRate);
            Assert.Equal(4, clip.Frames);
            // 16384 / 32768 = 0.5, so samples are scaled to the range around -1 to 1.
            Assert.Equal(0.5f, clip.Samples[1], 0.001f);
            Assert.Equal(-0.5f, clip.Samples[2], 0.001f);

            string bad = Path.Combine(dir, "bad.wav");
            // The RIFF and WAVE marks are in their places, so a check of those alone would let
            // this file through.
            File.WriteAllBytes(bad, "RIFF....WAVEjunk"u8.ToArray());
            using var log = Log.Capture();
            Assert.Null(SoundClip.LoadWav(bad));
            Assert.Contains(log.Lines, l => l.Contains("bad.wav"));
        }
        finally { Directory.Delete(dir, true); }
    }
}
