using Nestbreaker.Engine;

namespace Nestbreaker.Content.Audio;

/// <summary>
/// The sounds of the end of a level, made in code: a rising major fanfare for a won mission and, for a
/// lost one, a low synthetic voice that says two falling, vowel-shaped syllables over a hum.
/// </summary>
public static class MissionSounds
{
    public const int SampleRate = 22050;

    /// <summary>Three rising notes and a held chord, bright and brassy.</summary>
    public static SoundClip Complete()
    {
        const float length = 2.2f;
        var samples = new float[(int)(SampleRate * length)];
        float[] notes = [523.25f, 659.25f, 783.99f];
        var phase = new double[6];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float start = n * 0.16f;
                if (t < start) continue;
                float local = t - start;
                float env = Math.Clamp(local * 80f, 0f, 1f) * MathF.Exp(-local * (n == notes.Length - 1 ? 0.9f : 1.6f));
                phase[n] += Math.Tau * notes[n] / SampleRate;
                phase[n + 3] += Math.Tau * notes[n] * 2.003 / SampleRate;
                float brass = (float)(Math.Sin(phase[n]) * 0.5 + Math.Sin(phase[n + 3]) * 0.2 + Math.Sign(Math.Sin(phase[n])) * 0.07);
                v += brass * env;
            }
            float tail = Math.Clamp((length - t) * 4f, 0f, 1f);
            samples[i] = MathF.Tanh(v * 0.9f) * 0.7f * tail;
        }
        return new SoundClip(samples, SampleRate, 1, "Mission complete");
    }

    /// <summary>"Mis-sion failed" in the manner of a ship's computer: pulsed glottal tones through two formants.</summary>
    public static SoundClip FailedVoice()
    {
        const float length = 1.9f;
        var samples = new float[(int)(SampleRate * length)];
        // Syllables: start, length, pitch, first and second formant (vowel), ending formants.
        (float Start, float Length, float Pitch, float F1, float F2, float F1End, float F2End)[] syllables =
        [
            (0.00f, 0.28f, 118f, 300f, 2200f, 320f, 2000f), // "mis"
            (0.30f, 0.30f, 110f, 520f, 1500f, 350f, 1200f), // "sion"
            (0.80f, 0.42f, 104f, 660f, 1700f, 420f, 2100f), // "fai"
            (1.24f, 0.46f, 92f, 450f, 1800f, 300f, 1400f),  // "led"
        ];
        double glottis = 0;
        float b1 = 0, b1v = 0, b2 = 0, b2v = 0, hum = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float source = 0f, f1 = 500f, f2 = 1500f;
            foreach (var s in syllables)
            {
                if (t < s.Start || t > s.Start + s.Length) continue;
                float u = (t - s.Start) / s.Length;
                float env = MathF.Sin(MathF.PI * Math.Clamp(u * 1.15f, 0f, 1f));
                glottis += s.Pitch * (1f - 0.12f * u) / SampleRate;
                glottis -= Math.Floor(glottis);
                // A buzzy pulse train: a short spike each period.
                source = (float)(glottis < 0.12 ? 1.0 - glottis / 0.12 : 0.0) * env;
                f1 = s.F1 + (s.F1End - s.F1) * u;
                f2 = s.F2 + (s.F2End - s.F2) * u;
            }
            // Two resonators (state-variable style) shape the pulses into vowels.
            Resonate(ref b1, ref b1v, source, f1, 0.08f);
            Resonate(ref b2, ref b2v, source, f2, 0.06f);
            hum += (float)(Math.Tau * 55.0 / SampleRate);
            float drone = MathF.Sin(hum) * 0.06f * Math.Clamp(t * 4f, 0f, 1f) * Math.Clamp((length - t) * 3f, 0f, 1f);
            samples[i] = Math.Clamp((b1 * 0.9f + b2 * 0.5f) * 0.9f + drone, -1f, 1f);
        }
        return new SoundClip(samples, SampleRate, 1, "Mission failed voice");
    }

    static void Resonate(ref float position, ref float velocity, float input, float frequency, float damping)
    {
        float w = MathF.Tau * frequency / SampleRate;
        velocity += (input * w - position) * w - velocity * damping * 2f * w;
        position += velocity;
    }
}
