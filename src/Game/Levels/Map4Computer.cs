using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the fourth level: once the listed aliens are dead, the player walking in starts the
/// download, which wins the mission 4.8 seconds later unless the player dies in between. It says where
/// the mission goes next: the wrench, the crane switch, the code door's keypad, the lift, this computer.
/// </summary>
public class Map4Computer : MissionComputer, IMissionGoals
{
    public const string DownloadingMessage = "Downloading data...";
    public const string DownloadCompleteMessage = "Download Complete";
    public const float DownloadSeconds = 2.8f;
    public const float DownloadCompleteSeconds = 1.5f;

    public SoundSource? downloading;
    public SoundSource? dataSound;

    [NonSerialized] bool _piecesFound;
    [NonSerialized] Map4Wrench? _wrench;
    [NonSerialized] Map4CraneSwitch? _switch;
    [NonSerialized] Map4PinTrigger? _keypad;
    [NonSerialized] Map4ElevatorTrigger? _lift;

    public bool TryGetGoal(out MissionGoal goal)
    {
        goal = default;
        if (missionComplete) return false;
        if (!_piecesFound)
        {
            _piecesFound = true;
            _wrench = SceneObject.FindObjectOfType<Map4Wrench>(includeInactive: true);
            _switch = SceneObject.FindObjectOfType<Map4CraneSwitch>();
            _keypad = SceneObject.FindObjectOfType<Map4PinTrigger>();
            _lift = SceneObject.FindObjectOfType<Map4ElevatorTrigger>();
        }
        if (_switch.IsAlive() && !_switch!.opened)
        {
            bool wrenchLies = !_switch.HasKey && _wrench.IsAlive() && _wrench!.SceneObject.ActiveInHierarchy;
            goal = MissionGoal.At(wrenchLies ? _wrench!.SceneObject : _switch.SceneObject);
            return true;
        }
        if (_keypad.IsAlive() && _keypad!.doors.IsAlive() && !_keypad.doors!.IsOpened)
        {
            goal = MissionGoal.At(_keypad.SceneObject, _keypad.doors.SceneObject);
            return true;
        }
        if (_lift.IsAlive() && !_lift!.Arrived)
        {
            goal = MissionGoal.At(_lift.SceneObject);
            return true;
        }
        goal = MissionGoal.At(SceneObject);
        return true;
    }

    protected override void OnReached()
    {
        if (downloading.IsAlive()) downloading.Play();
        InfoLine.Show(DownloadingMessage, DownloadSeconds);
        Invoke(nameof(OnDownloaded), DownloadSeconds);
    }

    public void OnDownloaded()
    {
        if (PlayerIsDead()) return;
        InfoLine.Show(DownloadCompleteMessage, DownloadCompleteSeconds);
        if (dataSound.IsAlive()) dataSound.Play();
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    static bool PlayerIsDead()
    {
        var player = PlayerController.Instance;
        return player.IsAlive() && player.health <= 0f;
    }
}
