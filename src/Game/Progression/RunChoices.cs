using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The choices made before a level that hold for the whole app run: the difficulty and the control
/// mode. They are plain values, never stored: a restart, the next level or a return to the menu keeps
/// the last choice, and a new run starts from <see cref="Difficulty.Easy"/> and
/// <see cref="ControlMode.Simple"/>. The level selection writes them; the aliens, the gun and the fire
/// button read them here.
/// </summary>
public static class RunChoices
{
    /// <summary>Sets the aliens' health and damage (see <see cref="DifficultyTable"/>).</summary>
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

    /// <summary>The last chosen difficulty.</summary>
    public static Difficulty CurrentDifficulty { get => CurrentDifficultySlot.Value; set => CurrentDifficultySlot.Value = value; }
    static readonly StaticSlot<Difficulty> CurrentDifficultySlot = new(Difficulty.Easy);

    /// <summary>The last chosen control mode.</summary>
    public static ControlMode CurrentControlMode { get => CurrentControlModeSlot.Value; set => CurrentControlModeSlot.Value = value; }
    static readonly StaticSlot<ControlMode> CurrentControlModeSlot = new(ControlMode.Simple);
}
