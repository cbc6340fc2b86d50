using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A ready mission for any level file, "eliminate every alien": the mission panel is shown after the
/// start; once every alien of the level is dead, eggs and their hatchlings included, the task ticks
/// and the mission is won two seconds later. A level that starts with no alien at all is won as soon as
/// its panel is closed (the delayed win waits, like the game, while the panel is open).
/// </summary>
public class EliminateAliensMission : Behaviour
{
    public const string EliminatedMessage = "Every alien is dead!";

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The task's tick on the panel; hidden on creation.</summary>
    public SceneObject? taskCompleted;

    /// <summary>Played when the last alien falls; optional.</summary>
    public SoundSource? completeSound;

    /// <summary>Aliens of the level not yet destroyed.</summary>
    public int aliensCount;

    [NonSerialized] readonly LiveAliens _alive = new();
    [NonSerialized] bool _done, _completed;

    protected override void Awake()
    {
        Alien.OnAlienInstantiated += OnAlienInstantiated;
        Alien.OnAlienDestroyed += OnAlienDestroyed;
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Alien.OnAlienInstantiated -= OnAlienInstantiated;
        Alien.OnAlienDestroyed -= OnAlienDestroyed;
    }

    protected override void Start()
    {
        _alive.CountAll();
        aliensCount = _alive.Count;
        Invoke(nameof(ShowMissionPanel), Map5Computer.MissionPanelDelay);
        if (aliensCount == 0) Done();
    }

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    public void OnAlienInstantiated(Alien alien)
    {
        _alive.Add(alien);
        aliensCount = _alive.Count;
    }

    public void OnAlienDestroyed(Alien alien)
    {
        bool clear = _alive.Remove(alien);
        aliensCount = _alive.Count;
        if (clear) Done();
    }

    void Done()
    {
        if (_done) return;
        _done = true;
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(true);
        InfoLine.Show(EliminatedMessage, Map5Computer.MessageSeconds);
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
