using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the fourth level: once the listed aliens are dead, the player walking in starts the
/// download, which wins the mission 4.8 seconds later unless the player dies in between. It says where
/// the mission goes next: the wrench, the crane switch, the code door's keypad, the lift, this computer.
/// </summary>
public class Map4Computer : Behaviour, IMissionGoals
{
    public const string DownloadingMessage = "Downloading data...";
    public const string DownloadCompleteMessage = "Download Complete";
    public const float DownloadSeconds = 2.8f;
    public const float DownloadCompleteSeconds = 1.5f;
    public const float MissionPanelDelay = 0.5f;
    public const float MissionCompleteDelay = 2f;

    /// <summary>The aliens that must be dead first; an empty or destroyed entry counts as dead.</summary>
    public Alien?[]? aliensRequired;

    public SoundSource? downloading;
    public SoundSource? dataSound;

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The download has been started.</summary>
    public bool missionComplete;

    [NonSerialized] bool _piecesFound;
    [NonSerialized] Map4Wrench? _wrench;
    [NonSerialized] Map4CraneSwitch? _switch;
    [NonSerialized] Map4PinTrigger? _keypad;
    [NonSerialized] Map4ElevatorTrigger? _lift;

    protected override void Start() => Invoke(nameof(ShowMissionPanel), MissionPanelDelay);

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

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (MissionOutcome.AnyAlive(aliensRequired) || missionComplete) return;
        missionComplete = true;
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

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);

    static bool PlayerIsDead()
    {
        var player = PlayerController.Instance;
        return player.IsAlive() && player.health <= 0f;
    }
}
