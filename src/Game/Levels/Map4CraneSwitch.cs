using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The broken crane switch of the fourth level: with the wrench the player repairs it and the crane
/// moves; without it the player hears where to look, at length the first time and briefly after.
/// </summary>
public class Map4CraneSwitch : Behaviour
{
    public const string FindToolMessage = "Find The Tool";
    public const string RepairedMessage = "Switch repaired";
    public const float MessageSeconds = 2f;
    public const float StoneLiftDelay = 2.45f;

    public Animator? craneAnimator;
    public Animator? switchAnimator;
    public SoundSource? keyIsMissing;
    public SoundSource? keyIsMissingShort;
    public SoundSource? repaired;
    public SoundSource? switchSound;
    public SoundSource? unlockedFx;
    public SoundSource? craneSound;
    public SoundSource? craneStoneLiftSound;

    /// <summary>The wrench has been collected.</summary>
    public bool HasKey { get; set; }

    /// <summary>The switch has been repaired.</summary>
    public bool opened;

    /// <summary>The long hint has played once; later hints are the short one.</summary>
    public bool playShort;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (HasKey)
        {
            if (opened) return;
            if (craneAnimator.IsAlive()) craneAnimator.Play(Doors.OpenState, 0f);
            if (switchAnimator.IsAlive()) switchAnimator.Play(Doors.OpenState, 0f);
            Play(repaired);
            Play(switchSound);
            Play(unlockedFx);
            Play(craneSound);
            InfoLine.Show(RepairedMessage, MessageSeconds);
            Invoke(nameof(PlayCraneStoneLift), StoneLiftDelay);
            opened = true;
            return;
        }
        if (!playShort)
        {
            Play(keyIsMissing);
            playShort = true;
        }
        else if (!(keyIsMissing.IsAlive() && keyIsMissing.IsPlaying))
        {
            Play(keyIsMissingShort);
        }
        InfoLine.Show(FindToolMessage, MessageSeconds);
    }

    public void PlayCraneStoneLift() => Play(craneStoneLiftSound);

    static void Play(SoundSource? s)
    {
        if (s.IsAlive()) s.Play();
    }
}
