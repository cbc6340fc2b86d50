using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// A one-shot interface sound that finishes even when the scene that started it is unloaded: it
/// survives the change and removes itself 0.3 s after its clip ends.
/// </summary>
[RunsWhilePaused]
public class UISound : Behaviour
{
    /// <summary>Seconds the object stays after its clip has ended.</summary>
    public const float Linger = 0.3f;

    public void Play()
    {
        // Only a whole tree survives a load: the sound leaves its widget first, so the scene's interface stays behind.
        if (Transform.Parent != null) Transform.SetParent(null, true);
        SceneObject.DontDestroyOnLoad(SceneObject);
        var source = GetComponent<SoundSource>();
        float length = 0f;
        if (source.IsAlive())
        {
            source.Play();
            length = source.Clip?.Length ?? 0f;
        }
        Invoke(nameof(DestroyAfter), length + Linger);
    }

    public void DestroyAfter() => Destroy(SceneObject);
}
