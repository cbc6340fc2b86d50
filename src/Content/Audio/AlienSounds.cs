using Nestbreaker.Engine;

namespace Nestbreaker.Content.Audio;

/// <summary>
/// The aliens' voices, made in code: shaped noise and pitched sweeps for the spotted shriek, the lost-sight
/// grumble, the attack snarl, the wet hit, the death crunch and the cracking of an egg. <paramref name="pitch"/>
/// of each call sets the creature's size: above 1 for small skittering ones, below 1 for heavy ones.
/// </summary>
public static class AlienSounds
{
    public const int SampleRate = 22050;

    /// <summary>A rising shriek with a rattling throat: the alien has seen the player.</summary>
    public static SoundClip Spotted(float pitch, int seed = 1) => Make("Alien spotted", 0.75f, seed, (s, t, n) =>
    {
        float env = Attack(t, 0.03f) * Decay(t, 0.75f, 1.6f);
        float f = pitch * (380f + 900f * Smooth(t / 0.35f) - 250f * Smooth((t - 0.4f) / 0.35f));
        float tremolo = 0.65f + 0.35f * MathF.Sin(MathF.Tau * 38f * t);
        float voice = Saw(s.Phase(0, f)) * 0.45f + MathF.Sin(s.Phase(1, f * 1.51f)) * 0.25f;
        float breath = s.Band(0, n, 0.35f) * 0.5f;
        return env * tremolo * (voice + breath);
    });

    /// <summary>A low, falling grumble that trails off into a hiss: the alien lost sight of the player.</summary>
    public static SoundClip Unspotted(float pitch, int seed = 2) => Make("Alien unspotted", 1.1f, seed, (s, t, n) =>
    {
        float env = Attack(t, 0.08f) * Decay(t, 1.1f, 1.2f);
        float f = pitch * (170f - 70f * (t / 1.1f));
        float growl = Saw(s.Phase(0, f + 6f * MathF.Sin(MathF.Tau * 9f * t))) * 0.35f;
        float hiss = s.Band(0, n, 0.6f) * 0.45f * Smooth((t - 0.3f) / 0.5f);
        return env * (growl * (1f - 0.6f * Smooth((t - 0.5f) / 0.6f)) + hiss);
    });

    /// <summary>A snarl with a snap of jaws: the alien strikes.</summary>
    public static SoundClip Attack(float pitch, int seed = 3) => Make("Alien attack", 0.45f, seed, (s, t, n) =>
    {
        float env = Attack(t, 0.005f) * Decay(t, 0.45f, 2.2f);
        float f = pitch * (260f - 160f * (t / 0.45f));
        float snarl = Clip(Saw(s.Phase(0, f)) * 1.8f + s.Band(0, n, 0.5f) * 1.2f) * 0.5f;
        float snap = t < 0.03f ? s.Band(1, n, 0.9f) * (1f - t / 0.03f) : 0f;
        return env * snarl + snap * 0.8f;
    });

    /// <summary>A wet, fleshy thud with a squelch: a shot landed.</summary>
    public static SoundClip Hit(float pitch, int seed = 4) => Make("Alien hit", 0.3f, seed, (s, t, n) =>
    {
        float thud = MathF.Sin(s.Phase(0, pitch * (140f * MathF.Exp(-t * 14f) + 55f))) * Decay(t, 0.3f, 4f);
        float squelch = s.Band(0, n, 0.25f) * Attack(t, 0.004f) * MathF.Exp(-t * 22f);
        float gurgle = MathF.Sin(s.Phase(1, pitch * (600f + 400f * MathF.Sin(MathF.Tau * 30f * t)))) * 0.15f * MathF.Exp(-t * 18f);
        return thud * 0.75f + squelch * 0.8f + gurgle;
    });

    /// <summary>A crunching burst, a sinking death wail and a heavy thump: the alien breaks apart.</summary>
    public static SoundClip Break(float pitch, int seed = 5) => Make("Alien break", 1.3f, seed, (s, t, n) =>
    {
        float crunch = Crackle(s, n, t, 60f) * MathF.Exp(-t * 5f) * 0.7f;
        float wail = Saw(s.Phase(0, pitch * (520f * MathF.Exp(-t * 1.8f) + 60f))) * Attack(t, 0.02f) * Decay(t, 1.3f, 1.5f) * 0.35f;
        float thump = MathF.Sin(s.Phase(1, pitch * 48f)) * MathF.Exp(-MathF.Max(0f, t - 0.08f) * 7f) * (t > 0.08f ? 0.7f : 0f);
        return crunch + wail + thump;
    });

    /// <summary>Shell cracking open with a wet gush: an egg hatches.</summary>
    public static SoundClip EggCrack(int seed = 6) => Make("Egg crack", 0.9f, seed, (s, t, n) =>
    {
        float cracks = Crackle(s, n, t, 90f) * MathF.Exp(-t * 3.5f) * 0.8f;
        float gush = s.Band(0, n, 0.2f) * Attack(t, 0.1f) * Decay(t, 0.9f, 2f) * 0.6f;
        float pop = MathF.Sin(s.Phase(0, 90f + 200f * MathF.Exp(-t * 20f))) * MathF.Exp(-t * 9f) * 0.5f;
        return cracks + gush + pop;
    });

    /// <summary>Synthesis state for one sound: phase accumulators and one-pole filters, so sweeps stay smooth.</summary>
    sealed class Synth(int seed)
    {
        readonly float[] _phase = new float[4];
        readonly float[] _low = new float[4];
        uint _rng = (uint)seed * 2654435761u | 1u;

        public float Phase(int i, float frequency)
        {
            _phase[i] += MathF.Tau * frequency / SampleRate;
            if (_phase[i] > MathF.Tau) _phase[i] -= MathF.Tau;
            return _phase[i];
        }

        /// <summary>White noise in [-1, 1].</summary>
        public float Noise()
        {
            _rng ^= _rng << 13;
            _rng ^= _rng >> 17;
            _rng ^= _rng << 5;
            return (_rng & 0xFFFFFF) / 8388608f - 1f;
        }

        /// <summary>Noise through a one-pole low-pass: <paramref name="brightness"/> near 1 is hissy, near 0 a rumble.</summary>
        public float Band(int i, float noise, float brightness)
        {
            _low[i] += (noise - _low[i]) * Math.Clamp(brightness, 0.01f, 1f);
            return _low[i] * (1.2f / MathF.Sqrt(Math.Clamp(brightness, 0.05f, 1f)));
        }
    }

    // Made on the thread pool while the level goes on being built; the first play waits for it if need be.
    static SoundClip Make(string name, float seconds, int seed, Func<Synth, float, float, float> sample) =>
        SoundClip.MakeInBackground((int)(seconds * SampleRate), SampleRate, 1, name, data => Synthesise(data, seed, sample));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Synthesise(float[] data, int seed, Func<Synth, float, float, float> sample)
    {
        int count = data.Length;
        var synth = new Synth(seed);
        float peak = 1e-6f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float v = sample(synth, t, synth.Noise());
            data[i] = v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        // Normalise to a common loudness and fade the last few milliseconds so nothing clicks.
        float gain = 0.85f / peak;
        int fade = Math.Min(count, SampleRate / 100);
        for (int i = 0; i < count; i++)
        {
            float edge = i >= count - fade ? (count - i) / (float)fade : 1f;
            data[i] = Math.Clamp(data[i] * gain * edge, -1f, 1f);
        }
    }

    static float Crackle(Synth s, float noise, float t, float density)
    {
        // Sparse sharp clicks: a crack wherever the noise passes a threshold that thins out over time.
        float threshold = 1f - density / SampleRate * 40f * (1f + t);
        return MathF.Abs(noise) > threshold ? noise * 1.5f : s.Band(2, noise, 0.7f) * 0.15f;
    }

    static float Saw(float phase) => phase / MathF.PI - 1f;

    static float Clip(float v) => MathF.Tanh(v);

    static float Attack(float t, float time) => time <= 0f ? 1f : Math.Clamp(t / time, 0f, 1f);

    static float Decay(float t, float length, float curve) => MathF.Pow(Math.Clamp(1f - t / length, 0f, 1f), curve);

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
