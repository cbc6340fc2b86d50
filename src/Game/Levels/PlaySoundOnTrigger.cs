using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>A trigger volume that plays a sound when the player walks in, by default only the first time.</summary>
public class PlaySoundOnTrigger : Behaviour
{
    /// <summary>The sound to play.</summary>
    public SoundSource? audioSouce;

    /// <summary>Play on the first entry only.</summary>
    public bool OnlyOnce = true;

    /// <summary>Seconds before the sound starts; negative means at once.</summary>
    public float delay = -1f;

    /// <summary>The sound has been started once.</summary>
    public bool _playedAlready;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (OnlyOnce && _playedAlready) return;
        if (audioSouce.IsAlive())
        {
            if (delay < 0f) audioSouce.Play();
            else audioSouce.PlayDelayed(delay);
        }
        if (OnlyOnce) _playedAlready = true;
    }
}
