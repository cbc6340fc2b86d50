namespace Nestbreaker.VideoMaker;

/// <summary>
/// A small offline synthesiser writing into a stereo track: ambient pads, rising tones, filtered
/// noise sweeps, low booms and computer blips. Every sound is computed, nothing is sampled.
/// </summary>
internal sealed class Synth
{
    readonly float[] _left, _right;
    /// <summary>
    /// The fixed seed repeats the same noise on every run. NoiseSweep and Boom draw from it in
    /// turn, so reordering their calls changes the noise each one gets.
    /// </summary>
    readonly Random _random = new(1429);

    public Synth(int sampleRate, double seconds)
    {
        SampleRate = sampleRate;
        int n = (int)Math.Round(seconds * sampleRate);
        _left = new float[n];
        _right = new float[n];
    }

    public int SampleRate { get; }
    public int Length => _left.Length;

    /// <summary>
    /// Times outside the track land on 0 or Length, so a sound that runs over the end is cut off
    /// instead of indexing past the buffers.
    /// </summary>
    int At(double seconds) => Math.Clamp((int)Math.Round(seconds * SampleRate), 0, Length);

    static float Envelope(double t, double length, double attack, double release)
    {
        if (t < 0 || t > length) return 0;
        double a = attack > 0 ? Math.Min(1, t / attack) : 1;
        double r = release > 0 ? Math.Min(1, (length - t) / release) : 1;
        // Product of two S-curves, one for each end. A quarter of the way through the attack gives
        // 0.0625 * 2.5 = 0.16. If attack and release overlap, the peak stays below 1.
        return (float)(a * a * (3 - 2 * a) * r * r * (3 - 2 * r));
    }

    /// <summary>A chord of soft, slowly breathing tones (harmonics falling off, detuned in stereo, a moving low-pass).</summary>
    public void Pad(double start, double end, double[] frequencies, float amplitude, double attack, double release)
    {
        int s0 = At(start), s1 = At(end);
        double length = end - start;
        float lowL = 0, lowR = 0;
        // Two running phases for each note, in cycles: even slots for the left side, odd for the
        // right.
        var phases = new double[frequencies.Length * 2];
        for (int i = s0; i < s1; i++)
        {
            double t = (i - s0) / (double)SampleRate;
            float env = Envelope(t, length, attack, release) * amplitude;
            float l = 0, r = 0;
            for (int k = 0; k < frequencies.Length; k++)
            {
                double f = frequencies[k];
                // The sides are detuned 0.15 percent down and up: 110 Hz becomes 109.835 and
                // 110.165.
                phases[k * 2] += f * 0.9985 / SampleRate;
                phases[k * 2 + 1] += f * 1.0015 / SampleRate;
                for (int h = 1; h <= 5; h++)
                {
                    float w = 1f / (h * h);
                    l += w * MathF.Sin((float)(2 * Math.PI * h * phases[k * 2]));
                    r += w * MathF.Sin((float)(2 * Math.PI * h * phases[k * 2 + 1]));
                }
            }
            // The filter opens and closes slowly, like breathing.
            float cutoff = (float)(0.02 + 0.05 * (0.5 + 0.5 * Math.Sin(t * 0.9)));
            // One-pole low-pass: the state moves 2 to 7 percent of the way to the input at each
            // sample.
            lowL += (l - lowL) * cutoff;
            lowR += (r - lowR) * cutoff;
            // Dividing by the number of notes keeps a larger chord from being louder.
            _left[i] += lowL * env / frequencies.Length;
            _right[i] += lowR * env / frequencies.Length;
        }
    }

    /// <summary>A tone gliding from <paramref name="from"/> Hz to <paramref name="to"/> Hz (exponentially), with vibrato and a fifth above.</summary>
    public void Riser(double start, double end, double from, double to, float amplitude)
    {
        int s0 = At(start), s1 = At(end);
        double length = end - start, phase = 0, phase5 = 0;
        for (int i = s0; i < s1; i++)
        {
            double t = (i - s0) / (double)SampleRate, u = t / length;
            // Equal times cover equal pitch intervals: from 70 to 560 Hz the halfway point is
            // about 198 Hz. Both ends must be above zero.
            double f = from * Math.Pow(to / from, u) * (1 + 0.004 * Math.Sin(t * 2 * Math.PI * 5.5));
            // The phase is summed step by step because the frequency keeps changing; frequency
            // times t would give a wrong pitch.
            phase += f / SampleRate;
            phase5 += f * 1.5 / SampleRate;
            float saw = (float)(2 * (phase - Math.Floor(phase)) - 1) * 0.25f;
            float tone = MathF.Sin((float)(2 * Math.PI * phase)) + saw + 0.35f * MathF.Sin((float)(2 * Math.PI * phase5));
            // Squaring u makes the tone swell late, with a quarter of the level at half time.
            float env = (float)(u * u) * Envelope(t, length, 0.05, 0.08) * amplitude;
            float pan = (float)(0.5 + 0.2 * Math.Sin(t * 1.3));
            _left[i] += tone * env * (1 - pan) * 1.4f;
            _right[i] += tone * env * pan * 1.4f;
        }
    }

    /// <summary>Noise through a band-pass whose centre glides from <paramref name="fromHz"/> to <paramref name="toHz"/>, panned across.</summary>
    public void NoiseSweep(double start, double end, double fromHz, double toHz, float amplitude, float panFrom, float panTo, float q = 0.6f)
    {
        int s0 = At(start), s1 = At(end);
        double length = end - start;
        float low = 0, band = 0;
        for (int i = s0; i < s1; i++)
        {
            double t = (i - s0) / (double)SampleRate, u = t / length;
            double fc = fromHz * Math.Pow(toHz / fromHz, u);
            // The cap at a sixth of the sample rate holds the coefficient at 2 * sin(30 degrees) =
            // 1 or less, which keeps the filter stable.
            float f = (float)(2 * Math.Sin(Math.PI * Math.Min(fc, SampleRate / 6.0) / SampleRate));
            float input = (float)(_random.NextDouble() * 2 - 1);
            // Chamberlin state-variable filter.
            low += f * band;
            // q is damping here, so a larger value gives a wider, duller band. The order low,
            // high, band matters, as each step uses the one before.
            float high = input - low - q * band;
            band += f * high;
            // Rises for 45 percent of the time and falls for 45, leaving a tenth at full level.
            float env = Envelope(t, length, length * 0.45, length * 0.45) * amplitude;
            float pan = panFrom + (panTo - panFrom) * (float)u;
            _left[i] += band * env * (1 - pan) * 2;
            _right[i] += band * env * pan * 2;
        }
    }

    /// <summary>A deep hit: a falling sine under a short burst of low noise.</summary>
    public void Boom(double at, float amplitude, double seconds = 2.5)
    {
        int s0 = At(at), s1 = At(at + seconds);
        double phase = 0;
        float low = 0;
        for (int i = s0; i < s1; i++)
        {
            double t = (i - s0) / (double)SampleRate;
            // The pitch drops from 108 Hz towards 38 Hz and is near 73 Hz after 0.1 s.
            double f = 38 + 70 * Math.Exp(-t * 7);
            phase += f / SampleRate;
            float decay = (float)Math.Exp(-t * 1.6);
            float noise = (float)(_random.NextDouble() * 2 - 1);
            low += (noise - low) * 0.05f;
            float v = (MathF.Sin((float)(2 * Math.PI * phase)) * decay + low * 3 * (float)Math.Exp(-t * 9)) * amplitude;
            // The 4 ms attack avoids a click, and the release brings the remaining tail to zero.
            v *= Envelope(t, seconds, 0.004, 0.3);
            _left[i] += v;
            _right[i] += v;
        }
    }

    /// <summary>A short computer blip.</summary>
    public void Blip(double at, double frequency, float amplitude, float pan = 0.5f)
    {
        int s0 = At(at), s1 = At(at + 0.09);
        for (int i = s0; i < s1; i++)
        {
            double t = (i - s0) / (double)SampleRate;
            // A square wave with a sine one octave above it; the pitch is constant, so the phase
            // can come straight from t.
            float v = MathF.Sign(MathF.Sin((float)(2 * Math.PI * frequency * t))) * 0.3f + MathF.Sin((float)(2 * Math.PI * frequency * 2 * t)) * 0.5f;
            v *= Envelope(t, 0.09, 0.003, 0.05) * amplitude;
            _left[i] += v * (1 - pan);
            _right[i] += v * pan;
        }
    }

    /// <summary>
    /// Mixes a recorded mono sound in from <paramref name="start"/> seconds, centred, resampled to the
    /// track's rate; a looping one repeats to the end of the track.
    /// </summary>
    public void Sample(double start, float[] mono, int rate, float amplitude, bool loop)
    {
        if (mono.Length == 0) return;
        double step = rate / (double)SampleRate;
        int s0 = At(start);
        for (int i = s0; i < Length; i++)
        {
            double pos = (i - s0) * step;
            if (!loop && pos >= mono.Length - 1) break;
            pos %= mono.Length;
            int a = (int)pos, b = (a + 1) % mono.Length;
            float f = (float)(pos - a);
            float v = (mono[a] * (1 - f) + mono[b] * f) * amplitude;
            _left[i] += v;
            _right[i] += v;
        }
    }

    /// <summary>Fades the whole track in and out.</summary>
    public void Fade(double fadeIn, double fadeOut)
    {
        double length = Length / (double)SampleRate;
        for (int i = 0; i < Length; i++)
        {
            float e = Envelope(i / (double)SampleRate, length, fadeIn, fadeOut);
            _left[i] *= e;
            _right[i] *= e;
        }
    }

    /// <summary>Soft-limits and scales to a peak just under full scale; interleaved 16-bit stereo.</summary>
    public short[] Render()
    {
        // The tiny floor keeps a silent track from dividing by zero.
        float peak = 1e-6f;
        // Measured after tanh, since the same curve is applied to the samples below.
        for (int i = 0; i < Length; i++) peak = MathF.Max(peak, MathF.Max(MathF.Abs(MathF.Tanh(_left[i])), MathF.Abs(MathF.Tanh(_right[i]))));
        // The loudest sample ends at 0.89 of full scale, about 29163. Quiet tracks are raised too:
        // a peak of 0.5 gives a gain of 1.78.
        float gain = 0.89f / peak;
        var pcm = new short[Length * 2];
        for (int i = 0; i < Length; i++)
        {
            pcm[i * 2] = (short)Math.Clamp(MathF.Round(MathF.Tanh(_left[i]) * gain * 32767), short.MinValue, short.MaxValue);
            pcm[i * 2 + 1] = (short)Math.Clamp(MathF.Round(MathF.Tanh(_right[i]) * gain * 32767), short.MinValue, short.MaxValue);
        }
        return pcm;
    }
}
