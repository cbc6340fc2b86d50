using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The elevator doors of the first level: a door that also waits for the computer to be unlocked. While
/// locked, walking up to them shows "Elevator Locked" until the player steps back or the doors unlock.
/// </summary>
public class Map1ElevatorDoors : Doors
{
    public const string ElevatorLockedMessage = "Elevator Locked";

    public Map1Computer? _map1Computer;

    public GameUIManager? _gameUiManager;

    /// <summary>The "Elevator Locked" message is on screen because of these doors.</summary>
    public bool messageShown;

    protected override void Start()
    {
        base.Start();
        OtherConditions = false;
        _gameUiManager = SceneObject.FindObjectOfType<GameUIManager>();
        _map1Computer = SceneObject.FindObjectOfType<Map1Computer>();
    }

    protected override void Update()
    {
        if (!OtherConditions && PlayerDistance() < OpenDistance)
        {
            if (!messageShown)
            {
                messageShown = true;
                var line = _gameUiManager.IsAlive() ? _gameUiManager.interactionInfoText : null;
                if (line.IsAlive())
                {
                    line.TextValue = ElevatorLockedMessage;
                    line.SceneObject.SetActive(true);
                }
                if (_map1Computer.IsAlive() && _map1Computer.elevatorLockedSound.IsAlive()) _map1Computer.elevatorLockedSound.Play();
            }
        }
        else if (messageShown)
        {
            if (_gameUiManager.IsAlive()) _gameUiManager.HideInteractionInfoText();
            messageShown = false;
        }
        base.Update();
    }
}
