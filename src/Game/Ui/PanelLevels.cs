using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The level selection panel. For now it holds the game options chosen before a level, which the
/// level's behaviours read; the panel's rows and buttons come with the level-selection work.
/// </summary>
public class PanelLevels : Behaviour
{
    /// <summary>Sets the aliens' health and damage.</summary>
    public enum Difficulty
    {
        Easy = 0,
        Medium = 1,
        Hard = 2,
    }

    /// <summary>Simple: the gun fires by itself at an alien under the crosshair. Advanced: a fire button is held.</summary>
    public enum ControlMode
    {
        Simple = 0,
        Advanced = 1,
    }

    /// <summary>The last chosen difficulty; kept for the app run, never stored.</summary>
    public static Difficulty CurrentDifficulty = Difficulty.Easy;

    /// <summary>The last chosen control mode; kept for the app run, never stored.</summary>
    public static ControlMode CurrentControlMode = ControlMode.Simple;
}
