namespace Nestbreaker.Engine;

/// <summary>A sound in memory: PCM samples in [-1, 1], interleaved by channel, at a sample rate.</summary>
public sealed class SoundClip : SharedAsset
{
    public SoundClip(float[] samples, int sampleRate, int channels = 1, string name = "")
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A sound needs a positive sample rate.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), "A sound has one or two channels.");
        Samples = samples ?? [];
        SampleRate = sampleRate;
        Channels = channels;
        Name = name;
    }

    /// <summary>Interleaved samples (left, right, left, ... for stereo).</summary>
    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>Sample frames (one sample of each channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The audio device's handle for the loaded copy; set and read only by that backend, engine and game code leave it alone.</summary>
    [NonSerialized] public object? BackendHandle;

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
