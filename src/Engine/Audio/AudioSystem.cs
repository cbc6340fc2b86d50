/*
 * Keeps a clock for each playing sound source and makes the audio device follow it. SoundSource
 * sets its own state and calls Track when it plays or adds a one-shot; Advance then steps the main
 * clip and the one-shots, sends volume, pan and pitch to the device, and drops sources with
 * nothing left to play. Clip ends and loops are worked out from the clip length and the source's
 * time, not asked of the device, so they happen without one too. The source list is static and
 * shared, while the device belongs to the instance; a voice id of -1 means no voice.
 */
using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Moves sound sources on with the engine clock (delays, clip ends, loops, one-shots) and tells the
/// audio device, when there is one, what to play at which volume and pan. Runs headless too.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    static readonly SlotList<SoundSource> Sources = new(static s => ref s._listSlot);
    IAudioOutput? _output;

    public AudioSystem()
    {
        // The list is static and outlives an instance, so a new system empties it rather than step
        // sources left from an earlier one.
        Sources.Clear();
        Instance = this;
    }

    /// <summary>The running system; null before a host starts.</summary>
    internal static AudioSystem? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    static readonly StaticSlot<AudioSystem?> InstanceSlot = new(null);

    /// <summary>Sources that are playing or have one-shots sounding.</summary>
    internal static int TrackedCount => Sources.Count;

    /// <summary>The device; null or an unavailable device leaves everything silent.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            // Setting the same device again must not close it.
            if (_output == value) return;
            _output?.Close();
            _output = value;
            for (int i = 0; i < Sources.Count; i++)
            {
                var s = Sources[i];
                // The id came from the previous device and means nothing to the new one; a playing
                // source gets a new voice at its current time.
                s._voice = -1;
                if (s._state == SoundSource.PlayState.Playing) StartVoice(s);
            }
        }
    }

    internal static void Track(SoundSource s) => Sources.Add(s);

    internal static void Untrack(SoundSource s) => Sources.Remove(s);

    public override void Advance(float deltaTime)
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        // Written as a negated test so that NaN becomes 0 as well as negative values.
        if (!(dt > 0)) dt = 0;
        bool globalPause = AudioListener.Pause;
        GetListener(out var lpos, out var lright, out bool haveListener);
        // Runs backwards because the body can remove the source at i.
        for (int i = Sources.Count - 1; i >= 0; i--)
        {
            var s = Sources[i];
            bool held = globalPause || s._paused;
            // A held source gets a zero step, so its delay and time stand still. Otherwise pitch
            // scales the step: 0.02 s at pitch 2 moves it 0.04 s, and a negative pitch counts as
            // 0.
            float step = held ? 0f : dt * MathF.Max(0f, s.Pitch);
            AdvanceMain(s, step);
            AdvanceOneShots(s, held ? 0f : dt * MathF.Max(0f, s.Pitch));
            if (_output != null) UpdateVoices(s, held, lpos, lright, haveListener);
            if (s._state == SoundSource.PlayState.Stopped && s._oneShotCount == 0) Sources.Remove(s);
        }
        _output?.EndFrame();
    }

    void AdvanceMain(SoundSource s, float step)
    {
        switch (s._state)
        {
            case SoundSource.PlayState.Delayed:
                s._delay -= step;
                if (Time.RanOut(s._delay))
                {
                    // The part of the step left after the delay goes into the clip: a delay of
                    // 0.01 s and a step of 0.03 s put it about 0.02 s in. The voice is started
                    // first because AdvancePlaying may already stop or restart it.
                    float over = -s._delay;
                    s._state = SoundSource.PlayState.Playing;
                    s._time = 0f;
                    StartVoice(s);
                    AdvancePlaying(s, over);
                }
                break;
            case SoundSource.PlayState.Playing:
                AdvancePlaying(s, step);
                break;
        }
    }

    void AdvancePlaying(SoundSource s, float step)
    {
        var clip = s.Clip;
        // The clip can be swapped or cleared during play. Stopping here also keeps a zero length
        // out of the remainder below.
        if (clip == null || clip.Length <= 0f)
        {
            StopVoice(s);
            s._state = SoundSource.PlayState.Stopped;
            s._time = 0f;
            return;
        }
        s._time += step;
        if (s._time < clip.Length) return;
        if (s.Loop)
        {
            // The remainder keeps the loop in time: in a 2 s clip, 2.03 s becomes 0.03 s, and the
            // new voice starts from there.
            s._time %= clip.Length;
            RestartVoice(s);
        }
        else
        {
            StopVoice(s);
            s._state = SoundSource.PlayState.Stopped;
            s._time = 0f;
        }
    }

    void AdvanceOneShots(SoundSource s, float step)
    {
        // Going backwards, the last entry moved into a freed slot has already had its step. The
        // vacated slot is cleared so the array does not hold on to the clip.
        for (int k = s._oneShotCount - 1; k >= 0; k--)
        {
            ref var o = ref s._oneShots[k];
            o.Time += step;
            if (o.Time >= o.Clip.Length)
            {
                if (o.Voice >= 0) _output?.Stop(o.Voice);
                s._oneShots[k] = s._oneShots[--s._oneShotCount];
                s._oneShots[s._oneShotCount] = default;
            }
        }
    }

    void UpdateVoices(SoundSource s, bool held, Vector3 lpos, Vector3 lright, bool haveListener)
    {
        float gain, pan;
        Spatialise(s, lpos, lright, haveListener, out gain, out pan);
        float vol = s.Mute ? 0f : Math.Clamp(s.Volume, 0f, 1f) * gain * OverallGain(s.Music);
        float pitch = Math.Clamp(s.Pitch, 0.05f, 4f);
        var output = _output!;
        if (s._voice >= 0)
        {
            // The device is told only when the held state changes; _voicePaused remembers what it
            // was last told.
            if (held && !s._voicePaused) { output.Pause(s._voice); s._voicePaused = true; }
            else if (!held && s._voicePaused) { output.Resume(s._voice); s._voicePaused = false; }
            output.Update(s._voice, vol, pan, pitch);
        }
        for (int k = 0; k < s._oneShotCount; k++)
            if (s._oneShots[k].Voice >= 0) output.Update(s._oneShots[k].Voice, vol * Math.Clamp(s._oneShots[k].Volume, 0f, 1f), pan, pitch);
    }

    /// <summary>The listener's gain for a source: the master volume times the effects volume, or for music and ambience the music volume.</summary>
    internal static float OverallGain(bool music)
    {
        float master = Clamp01(AudioListener.Volume);
        return master * Clamp01(music ? AudioListener.MusicVolume : AudioListener.EffectsVolume);
    }

    /// <summary>
    /// Math.Clamp lets NaN through, so a value that is not finite counts as full volume.
    /// </summary>
    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    /// <summary>Distance gain (1 inside the minimum distance, falling as min/d and reaching 0 at the maximum) and pan (-1 left to 1 right), blended by the source's spatial blend.</summary>
    internal static void Spatialise(SoundSource s, Vector3 lpos, Vector3 lright, bool haveListener, out float gain, out float pan)
    {
        float blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        gain = 1f;
        pan = 0f;
        if (blend <= 0f || !haveListener || s._owner == null) return;
        var to = s.Transform.Position - lpos;
        float d = to.Length();
        float min = MathF.Max(0.01f, s.MinDistance);
        // Keeps the maximum above the minimum, so that 1 - edge below is not zero.
        float max = MathF.Max(min + 0.01f, s.MaxDistance);
        float g;
        if (d <= min) g = 1f;
        else if (d >= max) g = 0f;
        else
        {
            // Inverse-distance roll-off, bent down so it reaches zero at the maximum distance.
            float inv = min / d;
            float edge = min / max;
            // With minimum 1, maximum 50 and distance 2: inv 0.5, edge 0.02, so g is 0.48 / 0.98,
            // about 0.49. A blend of 0.5 then gives a gain of about 0.745.
            g = (inv - edge) / (1f - edge);
        }
        // Almost on top of the listener there is no usable direction, so the sound stays centred.
        float p = d > 1e-4f ? Math.Clamp(Vector3.Dot(to / d, lright), -1f, 1f) : 0f;
        gain = 1f + (g - 1f) * blend;
        pan = p * blend;
    }

    static void GetListener(out Vector3 pos, out Vector3 right, out bool have)
    {
        var l = AudioListener.Current;
        Transform? t = l != null ? l.Transform : Camera.Main?.Transform;
        if (t == null)
        {
            pos = default;
            right = Vector3.UnitX;
            // With neither listener nor main camera, Spatialise leaves gain 1 and pan 0, so
            // sources are heard unattenuated.
            have = false;
            return;
        }
        pos = t.Position;
        right = t.Right;
        have = true;
    }

    internal void StartVoice(SoundSource s)
    {
        if (_output == null || s.Clip == null) return;
        // The old voice must stop before its id is overwritten, or nothing could stop it later.
        if (s._voice >= 0) _output.Stop(s._voice);
        s._voice = _output.Start(s.Clip, s._time);
        s._voicePaused = false;
        if (s._voice >= 0)
        {
            // Sets volume and pan at once instead of leaving them until the next Advance, which
            // also pauses the voice if the source is held.
            GetListener(out var lp, out var lr, out bool have);
            UpdateVoices(s, false, lp, lr, have);
        }
    }

    internal void RestartVoice(SoundSource s)
    {
        if (_output == null) return;
        StartVoice(s);
    }

    internal void StopVoice(SoundSource s)
    {
        if (s._voice >= 0) _output?.Stop(s._voice);
        s._voice = -1;
        s._voicePaused = false;
    }

    /// <summary>Starts a one-shot voice silent; its volume is set with the source's each frame.</summary>
    internal int StartOneShot(SoundClip clip) => _output?.Start(clip, 0f) ?? -1;

    /// <summary>
    /// Only silences the voices; the entries and their count stay, and SoundSource.OnDisable zeroes
    /// the count straight afterwards.
    /// </summary>
    internal void StopOneShots(SoundSource s)
    {
        for (int k = 0; k < s._oneShotCount; k++)
            if (s._oneShots[k].Voice >= 0) _output?.Stop(s._oneShots[k].Voice);
    }

    public override void Shutdown()
    {
        _output?.Close();
        _output = null;
        Sources.Clear();
        // A system created later may have taken over Instance, and must keep it.
        if (Instance == this) Instance = null;
    }
}
