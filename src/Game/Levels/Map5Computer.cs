using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The mission of the fifth level: every alien of the nest dead and five red crystals taken, in either
/// order; each task ticks its mark on the mission panel, and the mission is won two seconds after the
/// second one is done. Every alien of the level counts from the start, also those that wait switched
/// off until a trigger shows them; an egg counts until it hatches, and its hatchling from then on. The
/// mission goes to the nearest red crystal while any lies, then to the nearest alien left.
/// </summary>
public class Map5Computer : Behaviour, IMissionGoals
{
    /// <summary>What the marker calls the aliens left to kill.</summary>
    public const string AlienGoal = "ALIEN";

    public const int CrystalsNeeded = 5;
    public const string CrystalCollectedFormat = "Red crystal collected: {0}/5";
    public const string AllCrystalsMessage = "All crystals have been collected!";
    public const string AliensEliminatedMessage = "Aliens have been eliminated!";
    public const float MessageSeconds = 2f;
    public const float MissionPanelDelay = 0.5f;
    public const float MissionCompleteDelay = 2f;

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    public SoundSource? aliensElimiatedSound;
    public SoundSource? crystalsCollectedSound;

    /// <summary>The tick of the alien task; hidden on creation.</summary>
    public SceneObject? taskCompleted1;

    /// <summary>The tick of the crystal task; hidden on creation.</summary>
    public SceneObject? taskCompleted2;

    /// <summary>Aliens of the level not yet destroyed.</summary>
    public int aliensCount;

    /// <summary>Crystals picked up.</summary>
    public int crystalsCollected;

    [NonSerialized] readonly LiveAliens _alive = new();
    [NonSerialized] bool _completed;
    [NonSerialized] CrystalPickup[]? _crystals;

    protected override void Awake()
    {
        Alien.OnAlienInstantiated += OnAlienInstantiated;
        Alien.OnAlienDestroyed += OnAlienDestroyed;
        if (taskCompleted1.IsAlive()) taskCompleted1.SetActive(false);
        if (taskCompleted2.IsAlive()) taskCompleted2.SetActive(false);
    }

    protected override void OnDestroy()
    {
        Alien.OnAlienInstantiated -= OnAlienInstantiated;
        Alien.OnAlienDestroyed -= OnAlienDestroyed;
    }

    protected override void Start()
    {
        // The aliens that have not started yet, switched-off ones included, are counted now; an alien
        // that starts later is not counted twice.
        _alive.CountAll();
        aliensCount = _alive.Count;
        Invoke(nameof(ShowMissionPanel), MissionPanelDelay);
    }

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    public bool TryGetGoal(out MissionGoal goal)
    {
        goal = default;
        if (_completed) return false;
        var body = Player.RigidbodyFirstPersonController.Instance;
        var from = body.IsAlive() ? body!.Transform.Position : Transform.Position;
        _crystals ??= SceneObject.FindObjectsOfType<CrystalPickup>(includeInactive: true).ToArray();
        float best = float.PositiveInfinity;
        if (crystalsCollected < CrystalsNeeded)
            foreach (var c in _crystals)
            {
                if (!c.IsAlive() || !c.SceneObject.ActiveInHierarchy) continue;
                float d = System.Numerics.Vector3.DistanceSquared(c.Transform.Position, from);
                if (d >= best) continue;
                best = d;
                goal = MissionGoal.At(c.SceneObject);
            }
        if (best < float.PositiveInfinity) return true;
        foreach (var a in _alive)
        {
            if (!a.IsAlive() || !a.SceneObject.ActiveInHierarchy) continue;
            float d = System.Numerics.Vector3.DistanceSquared(a.Transform.Position, from);
            if (d >= best) continue;
            best = d;
            goal = new MissionGoal(AlienGoal, MissionGoal.PointOf(a.SceneObject));
        }
        return best < float.PositiveInfinity;
    }

    public void OnAlienInstantiated(Alien obj) => Count(obj);

    public void OnAlienDestroyed(Alien alien)
    {
        bool clear = _alive.Remove(alien);
        aliensCount = _alive.Count;
        if (!clear) return;
        if (taskCompleted1.IsAlive()) taskCompleted1.SetActive(true);
        InfoLine.Show(AliensEliminatedMessage, MessageSeconds);
        if (aliensElimiatedSound.IsAlive()) aliensElimiatedSound.Play();
        if (crystalsCollected >= CrystalsNeeded) Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    public void OnCrystalPickedUp()
    {
        crystalsCollected++;
        if (crystalsCollected < CrystalsNeeded)
        {
            InfoLine.Show(string.Format(System.Globalization.CultureInfo.InvariantCulture, CrystalCollectedFormat, crystalsCollected), MessageSeconds);
            return;
        }
        if (taskCompleted2.IsAlive()) taskCompleted2.SetActive(true);
        InfoLine.Show(AllCrystalsMessage, MessageSeconds);
        if (crystalsCollectedSound.IsAlive()) crystalsCollectedSound.Play();
        if (aliensCount <= 0) Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    /// <summary>The win, once per visit of the level, and only for a player still alive.</summary>
    public void ShowMissionComplete()
    {
        if (_completed) return;
        if (MissionOutcome.CompleteIfAlive(SceneObject)) _completed = true;
    }

    void Count(Alien alien)
    {
        _alive.Add(alien);
        aliensCount = _alive.Count;
    }
}
