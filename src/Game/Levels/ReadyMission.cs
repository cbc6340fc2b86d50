using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// What the ready missions a level file names share: the mission panel shown after the start, the task's
/// tick, and once the goal is met the tick, a line, a sound and the win two seconds later (while the
/// player is alive, once).
/// </summary>
public abstract class ReadyMission : Behaviour
{
    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The task's tick on the panel; hidden on creation.</summary>
    public SceneObject? taskCompleted;

    /// <summary>Played when the goal is met; optional.</summary>
    public SoundSource? completeSound;

    [NonSerialized] bool _met, _completed;

    /// <summary>True once the goal is met (the win follows two seconds later).</summary>
    public bool GoalIsMet => _met;

    protected override void Awake()
    {
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(false);
    }

    protected override void Start() => Invoke(nameof(ShowMissionPanel), Map5Computer.MissionPanelDelay);

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    /// <summary>The goal is met: the tick, <paramref name="message"/> on the message line, the sound, and the win two seconds later.</summary>
    protected void MeetGoal(string message)
    {
        if (_met) return;
        _met = true;
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(true);
        InfoLine.Show(message, Map5Computer.MessageSeconds);
        if (completeSound.IsAlive()) completeSound.Play();
        Invoke(nameof(ShowMissionComplete), Map5Computer.MissionCompleteDelay);
    }

    /// <summary>The win, once, and only for a player still alive.</summary>
    public void ShowMissionComplete()
    {
        if (_completed) return;
        if (MissionOutcome.CompleteIfAlive(SceneObject)) _completed = true;
    }
}
