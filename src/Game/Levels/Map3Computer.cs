using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// Where the person of the third level is found: once every listed alien is dead, the player walking
/// in finds them, and the mission is won two seconds later. Until then it is where the mission goes.
/// </summary>
public class Map3Computer : MissionComputer, IMissionGoals
{
    public const string VipFoundMessage = "VIP Found";
    public const float VipFoundSeconds = 1.5f;

    public SoundSource? vipFoundSound;

    public bool TryGetGoal(out MissionGoal goal)
    {
        goal = missionComplete ? default : MissionGoal.At(SceneObject);
        return !missionComplete;
    }

    protected override void OnReached()
    {
        InfoLine.Show(VipFoundMessage, VipFoundSeconds);
        if (vipFoundSound.IsAlive()) vipFoundSound.Play();
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }
}
