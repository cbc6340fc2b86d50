using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the first level: entered with the key, it takes the key, shows it inserted and unlocks
/// the elevator doors; entered without, it asks for the key. It says where the mission goes next: the key
/// card, this computer, the elevator doors, the elevator, the shelter, and from the shelter the reactor core.
/// </summary>
public class Map1Computer : Behaviour, IMissionGoals
{
    public const string KeyCollectedMessage = "Key Collected";
    public const string KeyRequiredMessage = "Key Required";
    public const string ElevatorUnlockedMessage = "Elevator Unlocked";

    /// <summary>The key shown inserted in the computer; hidden on creation.</summary>
    public SceneObject? keyInComputer;

    public GameUIManager? gameUiManager;

    public SoundSource? keyCollectedSound;
    public SoundSource? keyMissingSound;
    public SoundSource? elevatorUnlockedSound;
    public SoundSource? elevatorLockedSound;
    public SoundSource? elevatorUnlockedSoundFx;

    /// <summary>The player carries the key.</summary>
    public bool _keyCollected;

    /// <summary>The key has been inserted and the elevator unlocked.</summary>
    public bool IsUnlocked { get; set; }

    // The level's other mission pieces, found on the first question about the goal.
    [NonSerialized] bool _piecesFound;
    [NonSerialized] Map1Key? _key;
    [NonSerialized] Map1ElevatorDoors? _doors;
    [NonSerialized] Map1ElevatorTrigger? _ride;
    [NonSerialized] Map1Explosion? _target;

    protected override void Awake()
    {
        if (keyInComputer.IsAlive()) keyInComputer.SetActive(false);
    }

    public bool TryGetGoal(out MissionGoal goal)
    {
        if (!_piecesFound)
        {
            _piecesFound = true;
            _key = SceneObject.FindObjectOfType<Map1Key>(includeInactive: true);
            _doors = SceneObject.FindObjectOfType<Map1ElevatorDoors>();
            _ride = SceneObject.FindObjectOfType<Map1ElevatorTrigger>();
            _target = SceneObject.FindObjectOfType<Map1Explosion>();
        }
        goal = default;
        if (_target.IsAlive() && _target!.missionComplete) return false;
        if (!_keyCollected && !IsUnlocked && _key.IsAlive())
        {
            goal = MissionGoal.At(_key!.SceneObject);
            return true;
        }
        if (!IsUnlocked)
        {
            goal = MissionGoal.At(SceneObject);
            return true;
        }
        if (_doors.IsAlive() && !_doors!.IsOpened)
        {
            goal = MissionGoal.At(_doors.SceneObject);
            return true;
        }
        // Once the ride has started, the way on is the shelter at the shaft's foot.
        if (_ride.IsAlive() && !_ride!.Arrived && !_ride._isMoving)
        {
            goal = MissionGoal.At(_ride.SceneObject);
            return true;
        }
        if (!_target.IsAlive()) return false;
        var body = RigidbodyFirstPersonController.Instance;
        var shelter = _target!.zone;
        bool sheltered = body.IsAlive() && shelter.IsAlive() && shelter!.Bounds.Contains(body!.Transform.Position);
        goal = sheltered || !shelter.IsAlive() ? MissionGoal.At(_target.SceneObject) : MissionGoal.At(shelter!.SceneObject);
        return true;
    }

    /// <summary>Called by the key when the player picks it up.</summary>
    public void OnKeyCollected()
    {
        _keyCollected = true;
        if (gameUiManager.IsAlive()) gameUiManager.ShowInteractionInfoText(KeyCollectedMessage, 2f);
        if (keyCollectedSound.IsAlive()) keyCollectedSound.Play();
    }

    /// <summary>Hides the message line.</summary>
    public void HideKeyCollectedMessage()
    {
        if (gameUiManager.IsAlive()) gameUiManager.HideInteractionInfoText();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (IsUnlocked || other.GetComponent<RigidbodyFirstPersonController>() == null) return;
        if (!_keyCollected)
        {
            ShowLine(KeyRequiredMessage);
            if (keyMissingSound.IsAlive()) keyMissingSound.Play();
            return;
        }
        if (keyInComputer.IsAlive() && keyInComputer.ActiveSelf) return;
        if (elevatorUnlockedSound.IsAlive()) elevatorUnlockedSound.Play();
        ShowLine(ElevatorUnlockedMessage);
        if (keyInComputer.IsAlive()) keyInComputer.SetActive(true);
        IsUnlocked = true;
        var doors = SceneObject.FindObjectOfType<Map1ElevatorDoors>();
        if (doors != null) doors.OtherConditions = true;
        else Log.Warning($"Map1Computer on '{SceneObject.Path}': the level has no Map1ElevatorDoors to unlock.");
        if (elevatorUnlockedSoundFx.IsAlive()) elevatorUnlockedSoundFx.Play();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<RigidbodyFirstPersonController>() == null) return;
        HideKeyCollectedMessage();
    }

    void ShowLine(string text)
    {
        // Written straight into the line, with no timed hide: it stays until the player leaves the volume.
        var line = gameUiManager.IsAlive() ? gameUiManager.interactionInfoText : null;
        if (!line.IsAlive()) return;
        line.TextValue = text;
        line.SceneObject.SetActive(true);
    }
}
