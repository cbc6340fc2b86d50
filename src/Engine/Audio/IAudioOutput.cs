namespace Nestbreaker.Engine;

/// <summary>
/// A device that makes sound sources audible. The engine decides what plays and when (on its own
/// clock); the device only starts, updates and stops voices. Without one everything stays silent.
/// </summary>
public interface IAudioOutput
{
    /// <summary>False when there is no sound card: calls are accepted and do nothing.</summary>
    bool Available { get; }

    /// <summary>Starts a clip from <paramref name="offsetSeconds"/>; returns a voice id, or -1 when it cannot play.</summary>
    int Start(SoundClip clip, float offsetSeconds);

    /// <summary>Sets a voice's volume (0-1), stereo pan (-1 left, 0 centre, 1 right) and pitch.</summary>
    void Update(int voice, float volume, float pan, float pitch);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Called once a frame after the sources were updated.</summary>
    void EndFrame();

    /// <summary>Stops everything and releases the device.</summary>
    void Close();

    /// <summary>A scene unloaded: the loaded copies of the clips it owned (see <see cref="AssetLifetime"/>) that no voice plays can go.</summary>
    void ReleaseOwnedBy(Scene scene) { }
}
