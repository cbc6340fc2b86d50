using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// The player model's map of a level: the places its route passes (walk points, where it waits, the volumes
/// it stands in), merged where they lie close together, and joined where the route goes from one to the
/// next. It stands for what a person makes out of the corridors, rooms and open ground in front of them, not
/// for the way to a goal: which join leads there is found by exploring (<see cref="WayFinder"/>). A join is
/// shut while a door or another moving piece (anything with an animator) stands across it.
/// </summary>
public sealed class WayMap
{
    /// <summary>Places closer than this across (and <see cref="MergeHeight"/> up or down) are one place.</summary>
    public const float MergeDistance = 2f;

    public const float MergeHeight = 1.5f;

    /// <summary>Height over the floor of the line that tells whether a join is open.</summary>
    const float WaistHeight = 1f;

    readonly List<Vector3> _places = new();
    readonly List<List<int>> _joins = new();
    float[] _cost = [];
    int[] _from = [];
    bool[] _done = [];

    /// <summary>Places on the map.</summary>
    public int Count => _places.Count;

    /// <summary>Where place <paramref name="i"/> is (on the floor).</summary>
    public Vector3 this[int i] => _places[i];

    /// <summary>The places joined to place <paramref name="i"/>.</summary>
    public IReadOnlyList<int> Joins(int i) => _joins[i];

    /// <summary>The place at this point: one already on the map close to it, else a new one.</summary>
    public int Add(Vector3 point)
    {
        for (int i = 0; i < _places.Count; i++)
        {
            var p = _places[i];
            if (MathF.Abs(p.Y - point.Y) < MergeHeight && Flat(p, point) < MergeDistance) return i;
        }
        _places.Add(point);
        _joins.Add(new List<int>());
        if (_cost.Length < _places.Count)
        {
            int size = Math.Max(16, _places.Count * 2);
            _cost = new float[size];
            _from = new int[size];
            _done = new bool[size];
        }
        return _places.Count - 1;
    }

    /// <summary>Joins two places both ways (nothing for a place and itself, or a join there already).</summary>
    public void Join(int a, int b)
    {
        if (a == b || a < 0 || b < 0 || _joins[a].Contains(b)) return;
        _joins[a].Add(b);
        _joins[b].Add(a);
    }

    /// <summary>The place nearest the point, heights counting three times (floors above and below are far); -1 on an empty map.</summary>
    public int Nearest(Vector3 point)
    {
        int best = -1;
        float bestCost = float.PositiveInfinity;
        for (int i = 0; i < _places.Count; i++)
        {
            float c = Cost(_places[i], point);
            if (c < bestCost)
            {
                bestCost = c;
                best = i;
            }
        }
        return best;
    }

    /// <summary>True unless a door or another moving piece of the level stands across the join of <paramref name="a"/> and <paramref name="b"/>.</summary>
    public bool Open(int a, int b)
    {
        var from = _places[a] + new Vector3(0f, WaistHeight, 0f);
        var to = _places[b] + new Vector3(0f, WaistHeight, 0f);
        var offset = to - from;
        float length = offset.Length();
        if (length < 1e-3f) return true;
        if (!Physics.Raycast(from, offset / length, out var hit, length, Layers.SightMask) || !hit.Collider.IsAlive()) return true;
        // The route walked this join, so a fixed piece in the way is a bump of the ground, not a wall.
        for (var t = hit.Collider!.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Animator>() != null) return false;
        return true;
    }

    /// <summary>
    /// The shortest way along open joins from place <paramref name="start"/> to place <paramref name="goal"/>,
    /// into <paramref name="way"/> (the start left out, the goal last); false when no open way leads there.
    /// </summary>
    public bool Way(int start, int goal, List<int> way)
    {
        way.Clear();
        int n = _places.Count;
        if (start < 0 || goal < 0 || start >= n || goal >= n) return false;
        for (int i = 0; i < n; i++)
        {
            _cost[i] = float.PositiveInfinity;
            _from[i] = -1;
            _done[i] = false;
        }
        _cost[start] = 0f;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
                if (!_done[i] && _cost[i] < float.PositiveInfinity && (u < 0 || _cost[i] < _cost[u])) u = i;
            if (u < 0) return false;
            if (u == goal) break;
            _done[u] = true;
            foreach (int v in _joins[u])
            {
                if (_done[v]) continue;
                float c = _cost[u] + Vector3.Distance(_places[u], _places[v]);
                if (c < _cost[v] && Open(u, v))
                {
                    _cost[v] = c;
                    _from[v] = u;
                }
            }
        }
        for (int v = goal; v != start; v = _from[v]) way.Add(v);
        way.Reverse();
        return true;
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    static float Cost(Vector3 a, Vector3 b)
    {
        var d = a - b;
        d.Y *= 3f;
        return d.Length();
    }
}
