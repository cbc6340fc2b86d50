using Nestbreaker.Engine;

namespace Nestbreaker.Content.Audio;

/// <summary>The interface's click, made in code: a short bright tick over a soft falling blip, in three pitches.</summary>
public static class InterfaceSounds
{
    public const int SampleRate = 22050;

    /// <summary>One click variant; <paramref name="pitch"/> scales the blip's frequency.</summary>
    public static SoundClip Click(float pitch, int seed)
    {
        const float length = 0.09f;
        var samples = new float[(int)(SampleRate * length)];
        var noise = new Random(seed);
        double phase = 0;
        float lowPass = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float freq = (1900f - 9000f * t) * pitch;
            phase += Math.Tau * Math.Max(freq, 300f) / SampleRate;
            float blip = (float)Math.Sin(phase) * MathF.Exp(-t * 55f);
            float n = (float)(noise.NextDouble() * 2 - 1);
            lowPass += (n - lowPass) * 0.45f;
            float tick = (n - lowPass) * MathF.Exp(-t * 420f);
            float edge = Math.Clamp(t * 2000f, 0f, 1f) * Math.Clamp((length - t) * 200f, 0f, 1f);
            samples[i] = (blip * 0.55f + tick * 0.5f) * edge;
        }
        return new SoundClip(samples, SampleRate, 1, $"Click {pitch:0.00}");
    }
}
