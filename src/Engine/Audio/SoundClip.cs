namespace Nestbreaker.Engine;

/// <summary>A sound in memory: PCM samples in [-1, 1], interleaved by channel, at a sample rate.</summary>
public sealed class SoundClip : OwnedAsset
{
    public SoundClip(float[] samples, int sampleRate, int channels = 1, string name = "")
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A sound has one or two channels.");
        _samples = samples ?? [];
        SampleRate = sampleRate;
        Channels = channels;
        Name = name;
    }

    readonly float[] _samples;
    Task? _making;

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples made on the thread pool while the caller goes on:
    /// <paramref name="make"/> writes them into the array it gets. Everything that reads the samples
    /// (the audio device's upload when it is first played) waits for it; a maker that throws is logged
    /// and leaves the samples as far as it got.
    /// </summary>
    public static SoundClip MakeInBackground(int sampleCount, int sampleRate, int channels, string name, Action<float[]> make)
    {
        var clip = new SoundClip(new float[Math.Max(0, sampleCount)], sampleRate, channels, name);
        var samples = clip._samples;
        clip._making = Task.Run(() => make(samples));
        return clip;
    }

    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public float[] Samples
    {
        get
        {
            var making = _making;
            if (making != null)
            {
                try { making.Wait(); }
                catch (AggregateException e) { Log.Error($"Making the sound '{Name}' failed: {e.InnerException?.Message ?? e.Message}"); }
                _making = null;
            }
            return _samples;
        }
    }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample of each channel).</summary>
    public int Frames => _samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The audio device's handle for the loaded copy; set and read only by that backend, engine and game code leave it alone.</summary>
    [NonSerialized] public object? BackendHandle;

    /// <summary>Keeps the sound device's copy for the whole run (a sound the interface plays in every scene).</summary>
    public SoundClip KeepForRun()
    {
        KeepOwnedForRun();
        return this;
    }

    /// <summary>Reads a PCM WAV file (8, 16, 24 or 32-bit integer, or 32-bit float; mono or stereo); logs and returns null when it cannot.</summary>
    public static SoundClip? LoadWav(string path)
    {
        try
        {
            return WavReader.Read(File.ReadAllBytes(path), System.IO.Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e)
        {
            Log.Error($"Cannot read the sound {path}: {e.Message}");
            return null;
        }
    }
}
