using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// Where the person of the third level is found: once every listed alien is dead, the player walking
/// in finds them, and the mission is won two seconds later.
/// </summary>
public class Map3Computer : MissionComputer
{
    public const string VipFoundMessage = "VIP Found";
    public const float VipFoundSeconds = 1.5f;

    public SoundSource? vipFoundSound;

    protected override void OnReached()
    {
        InfoLine.Show(VipFoundMessage, VipFoundSeconds);
        if (vipFoundSound.IsAlive()) vipFoundSound.Play();
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }
}
