using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The in-level interface. For now it holds the two mission-outcome panels, which pause the game
/// while shown, and publishes itself; messages and the mission outcome come with the in-level work.
/// </summary>
public class GameUIManager : Behaviour
{
    /// <summary>The mission-complete panel; hidden when the level starts.</summary>
    public SceneObject? panelMissionComplete;

    /// <summary>The mission-failed panel; hidden when the level starts.</summary>
    public SceneObject? panelMissionFailed;

    /// <summary>The mission-failed voice.</summary>
    public SoundSource? soundMissionFailed;

    /// <summary>The in-level interface of the current scene; a destroyed one counts as absent.</summary>
    public static GameUIManager? Instance;

    protected override void Awake() => Instance = this;

    /// <summary>
    /// Ends the level as lost; <paramref name="pos"/> is the vector from the source of the fatal damage to the
    /// player. For now it only shows the mission-failed panel (which pauses the game); the rest of the sequence
    /// comes with the in-level work.
    /// </summary>
    public void ShowMissionFailed(Vector3 pos)
    {
        if (panelMissionFailed.IsAlive()) panelMissionFailed.SetActive(true);
    }
}
