using Nestbreaker.Engine;

namespace Nestbreaker.Content.Audio;

/// <summary>
/// The gun's sounds, made in code: the shot (a short electric crack with a falling zap), a hit on metal
/// (a noise burst with pitched, slightly detuned ringing partials) and a hit on stone or ground (a dull
/// low thud with gritty crumble).
/// </summary>
public static class HitSounds
{
    public const int SampleRate = 22050;

    /// <summary>The shot: a bright crack, a falling zap and a little body; short enough to repeat ten times a second.</summary>
    public static SoundClip Shot(int seed = 11) => Make("Shot", 0.16f, seed, (t, noise, phase) =>
    {
        float crack = noise * Decay(t, 0.025f, 1.5f) * 0.9f;
        float f = 1900f * MathF.Exp(-t * 30f) + 180f;
        float zap = MathF.Sin(phase(0, f)) * Decay(t, 0.16f, 2f) * 0.55f;
        float body = MathF.Sin(phase(1, 95f)) * Decay(t, 0.09f, 1.4f) * 0.5f;
        return MathF.Tanh((crack + zap + body) * 1.4f) * 0.8f;
    });

    /// <summary>A hit on metal: a sharp tick of noise and three ringing partials that die away over half a second.</summary>
    public static SoundClip Metal(int seed = 12) => Make("Hit metal", 0.55f, seed, (t, noise, phase) =>
    {
        float tick = noise * Decay(t, 0.012f, 1f) * 0.9f;
        float ring = MathF.Sin(phase(0, 2350f)) * 0.38f * MathF.Exp(-t * 9f)
                   + MathF.Sin(phase(1, 3710f)) * 0.24f * MathF.Exp(-t * 13f)
                   + MathF.Sin(phase(2, 5480f)) * 0.16f * MathF.Exp(-t * 19f)
                   + MathF.Sin(phase(3, 1180f)) * 0.18f * MathF.Exp(-t * 7f);
        // A slow beat between two close partials gives the wobble of a struck plate.
        ring *= 0.8f + 0.2f * MathF.Sin(MathF.Tau * 11f * t);
        return (tick + ring * Attack(t, 0.002f)) * 0.75f;
    });

    /// <summary>A hit on stone or ground: a dull low thud with a short crumble of grit.</summary>
    public static SoundClip Stone(int seed = 13) => Make("Hit stone", 0.35f, seed, (t, noise, phase) =>
    {
        float f = 140f * MathF.Exp(-t * 9f) + 55f;
        float thud = MathF.Sin(phase(0, f)) * Decay(t, 0.2f, 2.2f) * 0.9f;
        float grit = noise * Decay(t, 0.3f, 3f) * (0.35f + 0.25f * MathF.Sin(MathF.Tau * 37f * t));
        return MathF.Tanh((thud + grit * 0.6f) * 1.3f) * 0.7f;
    });

    /// <summary>A frag grenade going off: a sharp crack into a deep boom that rolls away, with rattling debris.</summary>
    public static SoundClip Blast(int seed = 14) => Make("Grenade blast", 1.4f, seed, (t, noise, phase) =>
    {
        float crack = noise * Decay(t, 0.06f, 1.2f);
        float f = 90f * MathF.Exp(-t * 3f) + 38f;
        float boom = MathF.Sin(phase(0, f)) * Decay(t, 1.3f, 2.4f) * Attack(t, 0.004f);
        float rumble = noise * Decay(t, 1.4f, 3f) * 0.45f;
        float rattle = noise * MathF.Max(0f, MathF.Sin(MathF.Tau * 23f * t)) * Decay(t, 0.7f, 2f) * 0.25f;
        return MathF.Tanh((crack + boom * 1.2f + rumble + rattle) * 1.5f) * 0.85f;
    });

    /// <summary>A stun grenade going off: a bright electric snap and a buzzing hum that falls away.</summary>
    public static SoundClip StunBurst(int seed = 15) => Make("Stun burst", 1.1f, seed, (t, noise, phase) =>
    {
        float snap = noise * Decay(t, 0.04f, 1.2f);
        float f = 1400f * MathF.Exp(-t * 4f) + 220f;
        float buzz = MathF.Sign(MathF.Sin(phase(0, f))) * Decay(t, 1f, 1.6f) * 0.3f;
        float hum = MathF.Sin(phase(1, 110f)) * Decay(t, 1.1f, 1.4f) * 0.4f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 17f * t));
        return MathF.Tanh((snap + buzz + hum) * 1.3f) * 0.75f;
    });

    /// <summary>
    /// Builds a mono clip. The sample function gets the time, a low-passed noise value and a phase helper
    /// that advances an oscillator (by index) at the given frequency and returns its phase in radians.
    /// </summary>
    static SoundClip Make(string name, float seconds, int seed, Func<float, float, Func<int, float, float>, float> sample)
    {
        int count = (int)(seconds * SampleRate);
        var samples = new float[count];
        var phases = new double[4];
        uint rng = (uint)seed * 2654435761u | 1u;
        float smooth = 0f;
        Func<int, float, float> phase = (i, f) =>
        {
            phases[i] += Math.Tau * f / SampleRate;
            if (phases[i] > Math.Tau) phases[i] -= Math.Tau;
            return (float)phases[i];
        };
        for (int i = 0; i < count; i++)
        {
            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            float white = (rng & 0xFFFFFF) / 8388608f - 1f;
            smooth += (white - smooth) * 0.45f;
            float t = i / (float)SampleRate;
            float v = sample(t, smooth, phase);
            // A few milliseconds of fade at the end so the clip never clicks off.
            float tail = Math.Clamp((count - i) / (SampleRate * 0.004f), 0f, 1f);
            samples[i] = Math.Clamp(v * tail, -1f, 1f);
        }
        return new SoundClip(samples, SampleRate, 1, name);
    }

    static float Attack(float t, float time) => time <= 0f ? 1f : Math.Clamp(t / time, 0f, 1f);

    static float Decay(float t, float length, float curve) => MathF.Pow(Math.Clamp(1f - t / length, 0f, 1f), curve);
}
