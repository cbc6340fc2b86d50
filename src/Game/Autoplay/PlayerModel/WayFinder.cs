using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// Finds the way to a place over a <see cref="WayMap"/> as a person does who knows roughly where the place
/// lies (the mission panel says "west", the marker points) but not the corridors that lead there. At each
/// place it takes the open way not yet tried that ends nearest the goal, except that at a fork it sometimes
/// takes another (the profile's wrong-turn chance); it follows a wrong way to its end before it turns back,
/// and walks straight at the goal once it sees it. An expert knows the way: it takes the shortest. A search
/// walks every place within a radius of a point in turn, nearest first, and starts over once all are seen.
/// </summary>
public sealed class WayFinder
{
    /// <summary>Across this distance, with nothing in the way, the goal is walked at straight.</summary>
    public const float SeeGoalDistance = 22f;

    /// <summary>A place counts as reached within this distance across.</summary>
    public const float ReachedDistance = 1.2f;

    readonly WayMap _map;
    readonly List<int> _way = new();
    readonly List<int> _trail = new();
    readonly List<int> _choices = new();
    readonly HashSet<int> _seen = new();
    readonly List<int> _searchPlaces = new();
    Vector3 _goal;
    int _target = -1, _goalPlace = -1;
    bool _knowsWay, _searching, _direct;
    float _wrongTurn;

    public WayFinder(WayMap map) => _map = map;

    /// <summary>The goal being found, or the middle of the search.</summary>
    public Vector3 Goal => _goal;

    /// <summary>True while walking straight at the goal (seen, or the last place before it reached).</summary>
    public bool Direct => _direct;

    /// <summary>The place last reached, or -1.</summary>
    public int LastReached { get; private set; } = -1;

    /// <summary>The place walked to now, or -1 while walking straight at the goal.</summary>
    public int Target => _direct ? -1 : _target;

    /// <summary>Starts finding the way from <paramref name="feet"/> to <paramref name="goal"/>.</summary>
    public void Begin(Vector3 feet, Vector3 goal, bool knowsWay, float wrongTurn)
    {
        _goal = goal;
        _knowsWay = knowsWay;
        _wrongTurn = wrongTurn;
        _searching = false;
        _direct = false;
        _seen.Clear();
        _trail.Clear();
        _way.Clear();
        LastReached = -1;
        _target = _map.Nearest(feet);
        _goalPlace = _map.Nearest(goal);
        if (_target < 0) _direct = true;
        else if (knowsWay) _map.Way(_target, _goalPlace, _way);
    }

    /// <summary>Starts walking round the places within <paramref name="radius"/> of <paramref name="centre"/> (every place when infinite).</summary>
    public void BeginSearch(Vector3 feet, Vector3 centre, float radius)
    {
        _goal = centre;
        _searching = true;
        _direct = false;
        _seen.Clear();
        _trail.Clear();
        _way.Clear();
        _searchPlaces.Clear();
        for (int i = 0; i < _map.Count; i++)
        {
            var p = _map[i];
            if (MathF.Abs(p.Y - centre.Y) < 3f && Flat(p, centre) <= radius) _searchPlaces.Add(i);
        }
        _target = _map.Nearest(feet);
        if (_target < 0) _direct = true;
    }

    /// <summary>
    /// Where to walk now, from <paramref name="feet"/>; <paramref name="arrived"/> tells that a place of the
    /// map was reached this frame for the first time in this search (a moment to look round).
    /// </summary>
    public Vector3 Next(Vector3 feet, Random rng, out bool arrived)
    {
        arrived = false;
        if (!_searching && (_direct || SeesGoal(feet))) { _direct = true; return _goal; }
        if (_target < 0) return _searching ? feet : _goal;
        var at = _map[_target];
        if (Flat(at, feet) > ReachedDistance || MathF.Abs(at.Y - feet.Y) > WayMap.MergeHeight) return at;

        arrived = _seen.Add(_target);
        LastReached = _target;
        if (_searching) PickSearchPlace(rng);
        else if (_target == _goalPlace) _direct = true;
        else if (_knowsWay) NextOnWay();
        else Explore(rng);
        return _direct ? _goal : _target >= 0 ? _map[_target] : feet;
    }

    /// <summary>
    /// The way to the place walked to is blocked (no headway for a while: something stands in the way, or a
    /// fight pushed the body off the map's ways): back to the nearest other place in clear sight, from
    /// where the way is found afresh.
    /// </summary>
    public void Blocked(Vector3 feet, Random rng)
    {
        int stuckOn = _direct ? -1 : _target;
        _direct = false;
        _way.Clear();
        int back = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _map.Count; i++)
        {
            var p = _map[i];
            if (i == stuckOn || MathF.Abs(p.Y - feet.Y) > WayMap.MergeHeight) continue;
            float d = Flat(p, feet);
            if (d < best && Clear(feet, p)) { best = d; back = i; }
        }
        if (back >= 0)
        {
            _target = back;
            return;
        }
        // Nothing in clear sight: as before a wrong way, back along the trail.
        if (_target >= 0) _seen.Add(_target);
        if (_searching) PickSearchPlace(rng);
        else if (_trail.Count > 0)
        {
            _target = _trail[^1];
            _trail.RemoveAt(_trail.Count - 1);
        }
    }

    static bool Clear(Vector3 feet, Vector3 place)
    {
        var from = feet + new Vector3(0f, 1f, 0f);
        var to = place + new Vector3(0f, 1f, 0f) - from;
        float length = to.Length();
        return length < 1e-3f || !Physics.Raycast(from, to / length, length, Layers.SightMask);
    }

    void NextOnWay()
    {
        if (_way.Count == 0)
        {
            // No open way known yet (a door still shut): look for one again next time here.
            if (!_map.Way(_target, _goalPlace, _way)) return;
        }
        if (_way.Count > 0 && _way[0] == _target) _way.RemoveAt(0);
        if (_way.Count == 0) { _direct = true; return; }
        _target = _way[0];
        _way.RemoveAt(0);
    }

    void Explore(Random rng)
    {
        _choices.Clear();
        var joins = _map.Joins(_target);
        for (int i = 0; i < joins.Count; i++)
            if (!_seen.Contains(joins[i]) && _map.Open(_target, joins[i])) _choices.Add(joins[i]);
        if (_choices.Count == 0)
        {
            if (_trail.Count > 0)
            {
                _target = _trail[^1];
                _trail.RemoveAt(_trail.Count - 1);
                return;
            }
            // Everything tried from here: start over (a door may have opened since).
            _seen.Clear();
            _seen.Add(_target);
            return;
        }
        int best = 0;
        for (int i = 1; i < _choices.Count; i++)
            if (Vector3.Distance(_map[_choices[i]], _goal) < Vector3.Distance(_map[_choices[best]], _goal)) best = i;
        int pick = best;
        if (_choices.Count > 1 && rng.NextDouble() < _wrongTurn)
        {
            pick = rng.Next(_choices.Count - 1);
            if (pick >= best) pick++;
        }
        _trail.Add(_target);
        _target = _choices[pick];
    }

    void PickSearchPlace(Random rng)
    {
        if (_searchPlaces.Count == 0) { _target = -1; return; }
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        var from = _target >= 0 ? _map[_target] : _goal;
        foreach (int i in _searchPlaces)
        {
            if (_seen.Contains(i)) continue;
            float d = Vector3.Distance(_map[i], from);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        if (best < 0)
        {
            // Every place seen: start the round again from a place drawn at random, so rounds differ.
            _seen.Clear();
            best = _searchPlaces[rng.Next(_searchPlaces.Count)];
        }
        // Walk there along the map's ways, place by place.
        if (_target >= 0 && _map.Way(_target, best, _way) && _way.Count > 0) _target = _way[0];
        else _target = best;
    }

    bool SeesGoal(Vector3 feet)
    {
        if (MathF.Abs(_goal.Y - feet.Y) > WayMap.MergeHeight || Flat(_goal, feet) > SeeGoalDistance) return false;
        var eye = feet + new Vector3(0f, 1.5f, 0f);
        var to = _goal + new Vector3(0f, 1f, 0f) - eye;
        float length = to.Length();
        return length < 1e-3f || !Physics.Raycast(eye, to / length, length, Layers.SightMask);
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
