using Nestbreaker.Engine;

namespace Nestbreaker.Content.Audio;

/// <summary>
/// The sounds a level file names, made in code: ambience loops (a station's hum), doors, consoles and
/// their beeps, the key, the elevator's motor, the explosion and pickups. Each name is made once per app
/// run and shared.
/// </summary>
public static class LevelSounds
{
    public const int SampleRate = 22050;

    delegate float Voice(float t, float noise, Func<int, float, float> phase);

    static readonly Dictionary<string, Func<SoundClip>> Makers = new(StringComparer.Ordinal)
    {
        // A ship's hum: two low mains partials, a slow air-handling whoosh and a faint beating tone. Loops seamlessly.
        ["station-hum"] = () => Make("Station hum", 8f, 31, loopable: true, (t, n, p) =>
            MathF.Sin(p(0, 50f)) * 0.32f + MathF.Sin(p(1, 100f)) * 0.16f + MathF.Sin(p(2, 150.5f)) * 0.05f
            + n * 0.12f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * t / 4f))
            + MathF.Sin(p(3, 331f)) * 0.03f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 2f))),
        // A machine-room drone for vents and engine bays.
        ["machine-drone"] = () => Make("Machine drone", 4f, 32, loopable: true, (t, n, p) =>
            MathF.Tanh(MathF.Sin(p(0, 62.5f)) * 1.6f) * 0.3f + MathF.Sin(p(1, 125f)) * 0.1f
            + n * 0.18f * (0.7f + 0.3f * MathF.Sin(MathF.Tau * t * 6f))),
        // A heavy door sliding: a motor whine with a hiss and a clunk at the end.
        ["door-open"] = () => Make("Door open", 1.4f, 33, loopable: false, (t, n, p) =>
            MathF.Sin(p(0, 180f + 120f * MathF.Min(t, 1f))) * 0.3f * Env(t, 0.05f, 1.2f)
            + n * 0.35f * Env(t, 0.02f, 0.5f)
            + MathF.Sin(p(1, 70f)) * 0.6f * Hit(t - 1.15f, 0.2f)),
        // Two bright rising beeps.
        ["key-pickup"] = () => Make("Key pickup", 0.45f, 34, loopable: false, (t, n, p) =>
            MathF.Sin(p(0, t < 0.18f ? 1320f : 1760f)) * 0.45f * (Hit(t, 0.16f) + Hit(t - 0.2f, 0.25f))),
        // A low double buzz: not yet.
        ["key-missing"] = () => Make("Key missing", 0.55f, 35, loopable: false, (t, n, p) =>
            MathF.Tanh(MathF.Sin(p(0, 220f)) * 3f) * 0.3f * (Gate(t, 0f, 0.2f) + Gate(t, 0.28f, 0.48f))),
        // A confirming chime of three rising notes.
        ["unlock"] = () => Make("Unlock", 0.9f, 36, loopable: false, (t, n, p) =>
        {
            float start = t < 0.2f ? 0f : t < 0.4f ? 0.2f : 0.4f;
            float f = t < 0.2f ? 880f : t < 0.4f ? 1108.7f : 1318.5f;
            return (MathF.Sin(p(0, f)) * 0.4f + MathF.Sin(p(1, f * 2f)) * 0.1f) * Env(t - start, 0.005f, t >= 0.4f ? 0.5f : 0.2f);
        }),
        // A flat refusal tone.
        ["locked"] = () => Make("Locked", 0.5f, 37, loopable: false, (t, n, p) =>
            (MathF.Sin(p(0, 311f)) + MathF.Sin(p(1, 329f))) * 0.22f * Env(t, 0.01f, 0.45f)),
        // Machinery waking: a rising sweep with a thump.
        ["unlock-fx"] = () => Make("Unlock machinery", 1.6f, 38, loopable: false, (t, n, p) =>
            MathF.Sin(p(0, 60f + 200f * t)) * 0.35f * Env(t, 0.1f, 1.5f) + n * 0.2f * Env(t, 0.3f, 1.3f)
            + MathF.Sin(p(1, 55f)) * 0.7f * Hit(t, 0.3f)),
        // The elevator's motor while it runs. Loops seamlessly.
        ["elevator-run"] = () => Make("Elevator motor", 2f, 39, loopable: true, (t, n, p) =>
            MathF.Sin(p(0, 110f)) * 0.25f + MathF.Sin(p(1, 220f)) * 0.1f + n * 0.15f
            + MathF.Sin(p(2, 9f)) * MathF.Sin(p(3, 440f)) * 0.05f),
        // A big blast: a noise burst, a falling boom and a long rumble.
        ["explosion"] = () => Make("Explosion", 3f, 40, loopable: false, (t, n, p) =>
            MathF.Tanh((n * Env(t, 0.003f, 1.2f) * 1.4f + MathF.Sin(p(0, 30f + 90f * MathF.Exp(-t * 3f))) * Env(t, 0.005f, 2.8f)
            + n * 0.5f * Env(t, 0.2f, 2.9f)) * 2f) * 0.85f),
        // A quick mechanical click and a rising blip.
        ["ammo-pickup"] = () => Make("Ammo pickup", 0.35f, 41, loopable: false, (t, n, p) =>
            n * 0.6f * Hit(t, 0.02f) + MathF.Sin(p(0, 600f + 1400f * t)) * 0.35f * Env(t, 0.01f, 0.33f)),
        // A health pack taken: a soft hiss of the injector and a warm two-note rise.
        ["health-pickup"] = () => Make("Health pickup", 0.7f, 51, loopable: false, (t, n, p) =>
            n * 0.25f * Env(t, 0.005f, 0.18f)
            + (MathF.Sin(p(0, t < 0.25f ? 523.3f : 784f)) * 0.35f + MathF.Sin(p(1, t < 0.25f ? 1046.5f : 1568f)) * 0.08f)
            * Env(t - (t < 0.25f ? 0.05f : 0.25f), 0.01f, t < 0.25f ? 0.2f : 0.42f)),
        // Desert wind: low rushing noise in slow gusts, with a thin whistle on the strongest. Loops seamlessly.
        ["desert-wind"] = () => Make("Desert wind", 10f, 43, loopable: true, (t, n, p) =>
        {
            float gust = 0.55f + 0.3f * MathF.Sin(MathF.Tau * t / 5f) + 0.15f * MathF.Sin(MathF.Tau * t / 2.5f + 1f);
            return n * 0.5f * gust + MathF.Sin(p(0, 620f + 80f * MathF.Sin(MathF.Tau * t / 10f))) * 0.025f * gust * gust;
        }),
        // A city under a dome: the air plant's low drone, far traffic rumble and a soft chime now and then. Loops seamlessly.
        ["city-hum"] = () => Make("City hum", 8f, 44, loopable: true, (t, n, p) =>
            MathF.Sin(p(0, 60f)) * 0.18f + MathF.Sin(p(1, 90.5f)) * 0.08f
            + n * 0.22f * (0.7f + 0.3f * MathF.Sin(MathF.Tau * t / 8f))
            + MathF.Sin(p(2, 784f)) * 0.06f * Env(t - 2f, 0.01f, 1.2f) + MathF.Sin(p(3, 659f)) * 0.05f * Env(t - 6f, 0.01f, 1.2f)),
        // A platform in space: a deep structural drone with slow metal groans. Loops seamlessly.
        ["space-hum"] = () => Make("Space platform hum", 8f, 45, loopable: true, (t, n, p) =>
            MathF.Sin(p(0, 41f)) * 0.3f + MathF.Sin(p(1, 82.4f)) * 0.1f + n * 0.08f
            + MathF.Sin(p(2, 140f + 30f * MathF.Sin(MathF.Tau * t / 8f))) * 0.06f * (0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 4f))),
        // The nest breathing: a slow wet swell of low noise and a heartbeat-like thud. Loops seamlessly.
        ["nest-breath"] = () => Make("Nest breath", 6f, 46, loopable: true, (t, n, p) =>
        {
            float swell = 0.5f + 0.5f * MathF.Sin(MathF.Tau * t / 3f);
            return n * 0.45f * swell * swell + MathF.Sin(p(0, 38f)) * 0.5f * (Hit(t % 1.5f, 0.25f) + 0.6f * Hit((t - 0.3f) % 1.5f, 0.2f))
                + MathF.Sin(p(1, 73f)) * 0.08f * swell;
        }),
        // A crystal taken: a bright shimmering chord.
        ["crystal-pickup"] = () => Make("Crystal pickup", 0.9f, 47, loopable: false, (t, n, p) =>
            (MathF.Sin(p(0, 1568f)) * 0.25f + MathF.Sin(p(1, 2093f)) * 0.2f + MathF.Sin(p(2, 2637f)) * 0.15f) * Env(t, 0.005f, 0.85f)
            * (0.8f + 0.2f * MathF.Sin(MathF.Tau * t * 14f))),
        // A keypad key: one short clean beep.
        ["keypad-beep"] = () => Make("Keypad beep", 0.12f, 48, loopable: false, (t, n, p) =>
            MathF.Sin(p(0, 1480f)) * 0.35f * Env(t, 0.003f, 0.11f)),
        // A wrong code: a long harsh buzz, during which the keypad takes no keys.
        ["pin-error"] = () => Make("Pin error", 0.9f, 49, loopable: false, (t, n, p) =>
            MathF.Tanh((MathF.Sin(p(0, 160f)) + MathF.Sin(p(1, 167f))) * 2.5f) * 0.25f * Env(t, 0.01f, 0.85f)),
        // Data streaming in: fast random chirps over a carrier.
        ["data-chirps"] = () => Make("Data chirps", 2.8f, 50, loopable: false, (t, n, p) =>
            MathF.Sin(p(0, 1200f + 900f * MathF.Sign(MathF.Sin(MathF.Tau * t * 23f)) * MathF.Sign(MathF.Sin(MathF.Tau * t * 7f)))) * 0.15f
            * Env(t, 0.05f, 2.7f) + MathF.Sin(p(1, 300f)) * 0.05f * Env(t, 0.1f, 2.6f)),
        // A console's idle chirps.
        ["console-beep"] = () => Make("Console beeps", 3f, 42, loopable: true, (t, n, p) =>
            MathF.Sin(p(0, 2093f)) * 0.12f * (Gate(t, 0.2f, 0.26f) + Gate(t, 1.1f, 1.15f) + Gate(t, 1.25f, 1.3f) + Gate(t, 2.4f, 2.5f))),
    };

    // Shared while a level holds them (held weakly: a level's sounds go with the level).
    static readonly Dictionary<string, WeakReference<SoundClip>> Made = new(StringComparer.Ordinal);

    /// <summary>Every name a level file may use.</summary>
    public static IEnumerable<string> Names => Makers.Keys;

    public static bool Exists(string name) => Makers.ContainsKey(name);

    /// <summary>The named clip, made on first use and shared while something holds it; null for a name that does not exist.</summary>
    public static SoundClip? Get(string name)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var weak) && weak.TryGetTarget(out var clip)) return clip;
            if (!Makers.TryGetValue(name, out var make)) return null;
            var made = make();
            Made[name] = new WeakReference<SoundClip>(made);
            return made;
        }
    }

    // Made on the thread pool while the level goes on being built; the first play waits for it if need be.
    static SoundClip Make(string name, float seconds, int seed, bool loopable, Voice voice) =>
        SoundClip.MakeInBackground((int)(seconds * SampleRate), SampleRate, 1, name, samples => Synthesise(samples, seed, loopable, voice));

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static void Synthesise(float[] samples, int seed, bool loopable, Voice voice)
    {
        int count = samples.Length;
        // A loop is made a little longer and its extra tail is faded into its head, so it repeats without a seam.
        int fade = loopable ? SampleRate / 4 : 0;
        var raw = new float[count + fade];
        uint rng = (uint)seed * 2654435761u | 1u;
        var phases = new double[4];
        float smooth = 0f;
        Func<int, float, float> phase = (i, f) =>
        {
            phases[i] += Math.Tau * f / SampleRate;
            if (phases[i] > Math.Tau) phases[i] -= Math.Tau;
            return (float)phases[i];
        };
        for (int i = 0; i < raw.Length; i++)
        {
            rng ^= rng << 13;
            rng ^= rng >> 17;
            rng ^= rng << 5;
            float white = (rng & 0xFFFFFF) / 8388608f - 1f;
            smooth += (white - smooth) * 0.3f;
            raw[i] = voice(i / (float)SampleRate, smooth, phase);
        }
        for (int i = 0; i < count; i++)
        {
            float v = raw[i];
            if (i < fade)
            {
                float w = i / (float)fade;
                v = v * w + raw[count + i] * (1f - w);
            }
            // A few milliseconds of fade at the end of a one-shot so it never clicks off.
            float tail = loopable ? 1f : Math.Clamp((count - i) / (SampleRate * 0.005f), 0f, 1f);
            samples[i] = Math.Clamp(v * tail, -1f, 1f);
        }
    }

    /// <summary>Rises over <paramref name="attack"/> seconds and falls to nothing at <paramref name="length"/>.</summary>
    static float Env(float t, float attack, float length) =>
        t < 0f ? 0f : Math.Clamp(t / attack, 0f, 1f) * MathF.Pow(Math.Clamp(1f - t / length, 0f, 1f), 2f);

    /// <summary>A struck sound from time 0 that dies away over <paramref name="length"/>.</summary>
    static float Hit(float t, float length) => t < 0f ? 0f : MathF.Pow(Math.Clamp(1f - t / length, 0f, 1f), 3f);

    /// <summary>1 between <paramref name="from"/> and <paramref name="to"/> seconds, else 0.</summary>
    static float Gate(float t, float from, float to) => t >= from && t < to ? 1f : 0f;
}
