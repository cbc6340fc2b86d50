namespace Nestbreaker.Engine;

/// <summary>The ears of the scene, usually on the camera: distances and stereo pan are taken from it. Without one the main camera listens.</summary>
public sealed class AudioListener : Behaviour
{
    static readonly StaticSlot<List<AudioListener>> ActiveSlot = StaticSlot<List<AudioListener>>.Fresh(() => new());

    static List<AudioListener> Active => ActiveSlot.Value;

    /// <summary>Master volume of all sound, 0-1.</summary>
    public static float Volume { get => VolumeSlot.Value; set => VolumeSlot.Value = value; }
    static readonly StaticSlot<float> VolumeSlot = new(1f);

    /// <summary>Volume of the sound effects, 0-1, on top of <see cref="Volume"/>; music sources (<see cref="SoundSource.Music"/>) follow <see cref="MusicVolume"/> instead, and video sound tracks neither.</summary>
    public static float EffectsVolume { get => EffectsVolumeSlot.Value; set => EffectsVolumeSlot.Value = value; }
    static readonly StaticSlot<float> EffectsVolumeSlot = new(1f);

    /// <summary>Volume of music and ambience (<see cref="SoundSource.Music"/>), 0-1, on top of <see cref="Volume"/>; effects do not follow it.</summary>
    public static float MusicVolume { get => MusicVolumeSlot.Value; set => MusicVolumeSlot.Value = value; }
    static readonly StaticSlot<float> MusicVolumeSlot = new(1f);

    /// <summary>Holds every sound where it is (a pause menu); sources resume when cleared.</summary>
    public static bool Pause { get => PauseSlot.Value; set => PauseSlot.Value = value; }
    static readonly StaticSlot<bool> PauseSlot = new(false);

    /// <summary>The first enabled listener; null when none.</summary>
    public static AudioListener? Current => Active.Count > 0 ? Active[0] : null;

    protected override void OnEnable() => Active.Add(this);

    protected override void OnDisable() => Active.Remove(this);
}
