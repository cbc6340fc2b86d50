using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Plays engine voices through raylib's audio device. Each clip is loaded once; each voice is an
/// alias of it, so one clip can sound several times at once. A loaded clip belongs to its owner (see
/// <see cref="AssetLifetime"/>) and is unloaded with that scene unless a voice still plays it. With no
/// sound card it stays silent.
/// </summary>
internal sealed unsafe class RaylibAudioOutput : IAudioOutput
{
    const int MaxVoices = 64;

    sealed class ClipData
    {
        public Sound Base;
    }

    struct Voice
    {
        public bool Used;
        public Sound Sound;
        public SoundClip Clip;
    }

    readonly Voice[] _voices = new Voice[MaxVoices];
    readonly List<SoundClip> _loaded = new();
    bool _open;

    public RaylibAudioOutput()
    {
        _open = NativeAudioLog.OpenDevice();
        if (!_open) Log.Warning("No sound device could be opened; the game runs silent.");
    }

    public bool Available => _open;

    public int Start(SoundClip clip, float offsetSeconds)
    {
        if (!_open) return -1;
        var data = Load(clip);
        if (data == null) return -1;
        int slot = -1;
        for (int i = 0; i < MaxVoices; i++)
            if (!_voices[i].Used) { slot = i; break; }
        if (slot < 0) return -1; // every voice busy: this sound is dropped, the engine's state stays right
        var alias = Raylib.LoadSoundAlias(data.Base);
        _voices[slot] = new Voice { Used = true, Sound = alias, Clip = clip };
        Raylib.PlaySound(alias);
        return slot;
    }

    public void Update(int voice, float volume, float pan, float pitch)
    {
        if (!Valid(voice)) return;
        var s = _voices[voice].Sound;
        Raylib.SetSoundVolume(s, volume);
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        Raylib.SetSoundPan(s, 0.5f - Math.Clamp(pan, -1f, 1f) * 0.5f);
        Raylib.SetSoundPitch(s, pitch);
    }

    public void Pause(int voice)
    {
        if (Valid(voice)) Raylib.PauseSound(_voices[voice].Sound);
    }

    public void Resume(int voice)
    {
        if (Valid(voice)) Raylib.ResumeSound(_voices[voice].Sound);
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        Raylib.StopSound(_voices[voice].Sound);
        Raylib.UnloadSoundAlias(_voices[voice].Sound);
        _voices[voice] = default;
    }

    public void EndFrame() { }

    public void Close()
    {
        if (!_open) return;
        for (int i = 0; i < MaxVoices; i++) Stop(i);
        foreach (var c in _loaded)
            if (c.BackendHandle is ClipData d) { Raylib.UnloadSound(d.Base); c.BackendHandle = null; }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
        _open = false;
    }

    /// <summary>Unloads the clips of the unloaded scene, and of earlier ones that were still sounding then.</summary>
    public void ReleaseOwnedBy(Scene scene)
    {
        for (int i = _loaded.Count - 1; i >= 0; i--)
        {
            var c = _loaded[i];
            bool gone = ReferenceEquals(c.Owner, scene) || c.Owner is { IsUnloaded: true };
            if (!gone || Playing(c)) continue;
            if (c.BackendHandle is ClipData d) Raylib.UnloadSound(d.Base);
            c.BackendHandle = null;
            _loaded.RemoveAt(i);
        }
    }

    bool Playing(SoundClip clip)
    {
        for (int i = 0; i < MaxVoices; i++)
            if (_voices[i].Used && ReferenceEquals(_voices[i].Clip, clip)) return true;
        return false;
    }

    bool Valid(int voice) => _open && (uint)voice < MaxVoices && _voices[voice].Used;

    ClipData? Load(SoundClip clip)
    {
        if (clip.BackendHandle is ClipData d) return d;
        if (clip.Frames == 0) return null;
        AssetLifetime.OwnerAtUpload(clip);
        var samples = clip.Samples;
        var pcm = (short*)Raylib.MemAlloc((uint)(samples.Length * sizeof(short)));
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        var wave = new Wave
        {
            SampleCount = (uint)clip.Frames, // raylib counts sample frames here
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = (uint)clip.Channels,
            Data = pcm,
        };
        var sound = Raylib.LoadSoundFromWave(wave);
        Raylib.UnloadWave(wave);
        d = new ClipData { Base = sound };
        clip.BackendHandle = d;
        _loaded.Add(clip);
        return d;
    }
}
