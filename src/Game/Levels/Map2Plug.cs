using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Levels;

/// <summary>The link plug of the second level: the first time the player walks in, the link comes up.</summary>
public class Map2Plug : Behaviour
{
    public const string LinkActivatedMessage = "Link Activated";
    public const float LinkActivatedSeconds = 2f;
    public const float SoundDelay = 1f;

    public SoundSource? sound;
    public SoundSource? slideSound;
    public SoundSource? soundFx;

    /// <summary>The link has been activated.</summary>
    public bool IsOpened { get; set; }

    /// <summary>The plug's animator, with the state "Open".</summary>
    public Animator? animator;

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsOpened || !other.CompareTag(Tags.Player)) return;
        IsOpened = true;
        if (slideSound.IsAlive()) slideSound.Play();
        Invoke(nameof(PlaySound), SoundDelay);
        if (animator.IsAlive()) animator.SetState(Doors.OpenState);
        InfoLine.Show(LinkActivatedMessage, LinkActivatedSeconds);
    }

    /// <summary>The link's hum coming up, a second after the plug slid in.</summary>
    public void PlaySound()
    {
        if (soundFx.IsAlive()) soundFx.Play();
        if (sound.IsAlive()) sound.Play();
    }
}
