using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// What a recording of a level visit watches, the same while recording and while playing back: at the
/// end of every frame, whether the mission has been won or lost (and when); at each checkpoint, the
/// player (place, view, health, ammunition, weapon), every alien by name (place, health), the mission's
/// own state (<see cref="MissionState"/>), the outcome panels and the pause. Made as the level's scene
/// activates, so it sees every alien's start; <see cref="Dispose"/> when the visit ends.
/// </summary>
public sealed class VisitSubject : IReplaySubject, IDisposable
{
    readonly List<Alien> _aliens = new();
    readonly Dictionary<Alien, string> _labels = new();
    readonly Dictionary<string, int> _nameCounts = new(StringComparer.Ordinal);
    readonly Action<Alien> _onAlien, _onAlienGone;
    readonly MissionState _mission = new();
    int _frame;
    bool _disposed;

    public VisitSubject()
    {
        _onAlien = Track;
        _onAlienGone = Forget;
        Alien.OnAlienInstantiated += _onAlien;
        Alien.OnAlienDestroyed += _onAlienGone;
    }

    /// <summary>How the visit stands: undecided until a mission panel shows.</summary>
    public VisitOutcome Outcome { get; private set; }

    /// <summary>The frame (counted from 1) in which the outcome came; 0 while undecided.</summary>
    public int OutcomeFrame { get; private set; }

    /// <summary>Seconds of level time at which the outcome came.</summary>
    public float OutcomeSeconds { get; private set; }

    /// <summary>Frames seen so far.</summary>
    public int Frames => _frame;

    /// <summary>The aliens seen so far that are still there, in the order they started.</summary>
    public IReadOnlyList<Alien> Aliens => _aliens;

    /// <summary>The name an alien goes by in checkpoints: its object's name, numbered when the name is taken.</summary>
    public string LabelOf(Alien alien) => _labels.TryGetValue(alien, out var l) ? l : alien.SceneObject.Name;

    void Track(Alien a)
    {
        if (_labels.ContainsKey(a)) return;
        string name = a.SceneObject.Name;
        int n = _nameCounts.TryGetValue(name, out int c) ? c + 1 : 1;
        _nameCounts[name] = n;
        _labels[a] = n == 1 ? $"alien \"{name}\"" : $"alien \"{name} {n}\"";
        _aliens.Add(a);
    }

    void Forget(Alien a) => _aliens.Remove(a);

    public void FrameSimulated()
    {
        _frame++;
        if (Outcome != VisitOutcome.Undecided) return;
        var ui = GameUIManager.Instance;
        if (!ui.IsAlive()) return;
        if (ui!.MissionCompleteShown) Decide(VisitOutcome.Won, ui);
        else if (ui.MissionFailedShown) Decide(VisitOutcome.Lost, ui);
    }

    void Decide(VisitOutcome outcome, GameUIManager ui)
    {
        Outcome = outcome;
        OutcomeFrame = _frame;
        OutcomeSeconds = ui.OutcomeShownAt >= 0f ? ui.OutcomeShownAt : Time.TimeSinceLevelLoad;
    }

    public void WriteCheckpoint(CheckpointValues values)
    {
        var player = PlayerController.Instance;
        if (player.IsAlive())
        {
            values.Add("player", "health", player!.health);
            values.Add("player", "ammunition", player.currentAmmo);
            values.Add("player", "packs", player.ammoPacks);
        }
        var body = RigidbodyFirstPersonController.Instance;
        if (body.IsAlive())
        {
            values.Add("player", "position", body!.Transform.Position);
            if (body.cam.IsAlive()) values.Add("player", "view", body.cam!.Transform.Forward);
        }
        var weapons = WeaponController.Instance;
        if (weapons.IsAlive())
        {
            values.Add("player", "weapon", weapons!.ActivePrimaryWeapon?.WeaponInfo is { } w ? (float)w.weapon : -1f);
            if (weapons.ActiveSecondaryWeapon?.WeaponInfo is { } s) values.Mix((float)s.weapon);
        }

        for (int i = 0; i < _aliens.Count; i++)
        {
            var a = _aliens[i];
            if (!a.IsAlive()) continue;
            string label = LabelOf(a);
            values.Add(label, "position", a.Transform.Position);
            values.Add(label, "health", a.health);
        }

        _mission.Write(values);
        values.Add("game", "paused", PanelSettings.IsGamePaused);
        values.Add("game", "outcome", (float)Outcome);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Alien.OnAlienInstantiated -= _onAlien;
        Alien.OnAlienDestroyed -= _onAlienGone;
    }
}

/// <summary>How a level visit ended: undecided (left or still playing), won or lost.</summary>
public enum VisitOutcome
{
    Undecided = 0,
    Won = 1,
    Lost = 2,
}
