namespace Nestbreaker.Engine;

/// <summary>
/// Plays a sound clip at its object's position: play, play after a delay, stop, pause, volume,
/// pitch, loop, and distance attenuation and stereo pan from the listener (<see cref="SpatialBlend"/>).
/// Its playing state follows the engine clock, so it reads the same with no sound card and in tests.
/// </summary>
public sealed class SoundSource : Behaviour
{
    [NonSerialized] internal int _listSlot = -1;

    internal enum PlayState { Stopped, Delayed, Playing }

    [NonSerialized] internal PlayState _state;
    [NonSerialized] internal float _time;
    [NonSerialized] internal float _delay;
    [NonSerialized] internal int _voice = -1;
    [NonSerialized] internal bool _voicePaused;
    [NonSerialized] internal bool _paused;
    [NonSerialized] internal OneShot[] _oneShots = [];
    [NonSerialized] internal int _oneShotCount;

    internal struct OneShot
    {
        public SoundClip Clip;
        public float Volume;
        public float Time;
        public int Voice;
    }

    public SoundClip? Clip { get; set; }

    /// <summary>0-1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed; 1 is normal.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Starts playing when the object first becomes live (and when re-enabled).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Silent but still playing.</summary>
    public bool Mute { get; set; }

    /// <summary>Music or ambience: follows the master and music volumes, not the effects volume.</summary>
    public bool Music { get; set; }

    /// <summary>0: heard the same everywhere (music, interface); 1: fades with distance and pans with direction.</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Closer than this, full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Farther than this, silent.</summary>
    public float MaxDistance { get; set; } = 50f;

    /// <summary>Playing or waiting to start after <see cref="PlayDelayed"/>; paused sources still count as playing.</summary>
    public bool IsPlaying => _state != PlayState.Stopped;

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float len = Clip?.Length ?? 0f;
            _time = Math.Clamp(value, 0f, len);
            if (_state == PlayState.Playing) AudioSystem.Instance?.RestartVoice(this);
        }
    }

    /// <summary>Plays the clip from the start (restarting it when already playing).</summary>
    public void Play() => PlayDelayed(0f);

    /// <summary>Plays the clip from the start after <paramref name="delay"/> seconds; counts as playing while it waits.</summary>
    public void PlayDelayed(float delay)
    {
        if (Clip == null)
        {
            Log.Warning($"SoundSource on '{(_owner != null ? _owner.Path : "detached")}' has no clip to play.");
            return;
        }
        AudioSystem.Instance?.StopVoice(this);
        _paused = false;
        _time = 0f;
        if (delay > 0f && float.IsFinite(delay))
        {
            _delay = delay;
            _state = PlayState.Delayed;
        }
        else
        {
            _state = PlayState.Playing;
            AudioSystem.Instance?.StartVoice(this);
        }
        AudioSystem.Track(this);
    }

    public void Stop()
    {
        AudioSystem.Instance?.StopVoice(this);
        _state = PlayState.Stopped;
        _paused = false;
        _time = 0f;
    }

    public void Pause() => _paused = _state != PlayState.Stopped;

    public void UnPause() => _paused = false;

    /// <summary>Plays another clip once over whatever this source plays; does not change <see cref="IsPlaying"/>.</summary>
    public void PlayOneShot(SoundClip? clip, float volumeScale = 1f)
    {
        if (clip == null) return;
        if (_oneShotCount == _oneShots.Length) Array.Resize(ref _oneShots, Math.Max(4, _oneShots.Length * 2));
        int voice = AudioSystem.Instance?.StartOneShot(clip) ?? -1;
        _oneShots[_oneShotCount++] = new OneShot { Clip = clip, Volume = volumeScale, Time = 0, Voice = voice };
        AudioSystem.Track(this);
    }

    /// <summary>One-shot clips still sounding.</summary>
    public int OneShotCount => _oneShotCount;

    protected override void OnEnable()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioSystem.Instance?.StopOneShots(this);
        _oneShotCount = 0;
        AudioSystem.Untrack(this);
    }
}
