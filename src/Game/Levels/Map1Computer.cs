using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the first level: entered with the key, it takes the key, shows it inserted and unlocks
/// the elevator doors; entered without, it asks for the key.
/// </summary>
public class Map1Computer : Behaviour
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

    protected override void Awake()
    {
        if (keyInComputer.IsAlive()) keyInComputer.SetActive(false);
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
