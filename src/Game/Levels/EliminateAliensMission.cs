using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A ready mission for any level file, "eliminate every alien": the mission panel is shown after the
/// start; once every alien of the level is dead, eggs and their hatchlings included, the task ticks
/// and the mission is won two seconds later. A level that starts with no alien at all is won as soon as
/// its panel is closed (the delayed win waits, like the game, while the panel is open).
/// </summary>
public class EliminateAliensMission : ReadyMission
{
    public const string EliminatedMessage = "Every alien is dead!";

    /// <summary>Aliens of the level not yet destroyed.</summary>
    public int aliensCount;

    [NonSerialized] readonly LiveAliens _alive = new();

    protected override void Awake()
    {
        base.Awake();
        Alien.OnAlienInstantiated += OnAlienInstantiated;
        Alien.OnAlienDestroyed += OnAlienDestroyed;
    }

    protected override void OnDestroy()
    {
        Alien.OnAlienInstantiated -= OnAlienInstantiated;
        Alien.OnAlienDestroyed -= OnAlienDestroyed;
    }

    protected override void Start()
    {
        base.Start();
        _alive.CountAll();
        aliensCount = _alive.Count;
        if (aliensCount == 0) MeetGoal(EliminatedMessage);
    }

    public void OnAlienInstantiated(Alien alien)
    {
        _alive.Add(alien);
        aliensCount = _alive.Count;
    }

    public void OnAlienDestroyed(Alien alien)
    {
        bool clear = _alive.Remove(alien);
        aliensCount = _alive.Count;
        if (clear) MeetGoal(EliminatedMessage);
    }
}
