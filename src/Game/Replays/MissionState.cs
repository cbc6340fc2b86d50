using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Replays;

/// <summary>
/// The state of the level's mission scripts and props, by name, for a visit's checkpoints: the key and
/// the elevator of the first level, its target; the link and the computers of the second; the computers
/// of the third and fourth, the crane switch; the aliens and crystals left on the fifth; and every door.
/// The scripts are looked up once, at the first checkpoint of the visit.
/// </summary>
internal sealed class MissionState
{
    readonly List<Behaviour> _parts = new();
    readonly Dictionary<Behaviour, string> _labels = new();
    readonly Dictionary<string, int> _taken = new(StringComparer.Ordinal);
    bool _found;

    public void Write(CheckpointValues v)
    {
        if (!_found) Find();
        for (int i = 0; i < _parts.Count; i++)
        {
            var part = _parts[i];
            if (!part.IsAlive()) continue;
            string label = _labels[part];
            switch (part)
            {
                case Map1Computer c:
                    v.Add(label, "key collected", c._keyCollected);
                    v.Add(label, "unlocked", c.IsUnlocked);
                    break;
                case Map1Explosion e:
                    v.Add(label, "set off", e.missionComplete);
                    break;
                case Map2Plug p:
                    v.Add(label, "open", p.IsOpened);
                    break;
                case Map2Computer c:
                    v.Add(label, "complete", c.missionComplete);
                    break;
                case Map3Computer c:
                    v.Add(label, "complete", c.missionComplete);
                    break;
                case Map4CraneSwitch s:
                    v.Add(label, "has key", s.HasKey);
                    v.Add(label, "open", s.opened);
                    break;
                case Map4Computer c:
                    v.Add(label, "complete", c.missionComplete);
                    break;
                case Map5Computer c:
                    v.Add(label, "aliens left", c.aliensCount);
                    v.Add(label, "crystals", c.crystalsCollected);
                    break;
                case Doors d:
                    v.Add(label, "open", d.IsOpened);
                    break;
            }
        }
    }

    void Find()
    {
        _found = true;
        Add<Map1Computer>("mission");
        Add<Map1Explosion>("mission");
        Add<Map2Plug>("mission");
        Add<Map2Computer>("mission");
        Add<Map3Computer>("mission");
        Add<Map4CraneSwitch>("mission");
        Add<Map4Computer>("mission");
        Add<Map5Computer>("mission");
        Add<Doors>("door");
    }

    // Every part gets a name of its own, numbered when two objects share one.
    void Add<T>(string kind) where T : Behaviour
    {
        foreach (var part in SceneObject.FindObjectsOfType<T>(includeInactive: true))
        {
            if (_labels.ContainsKey(part)) continue;
            string name = $"{kind} \"{part.SceneObject.Name}";
            int n = _taken.TryGetValue(name, out int c) ? c + 1 : 1;
            _taken[name] = n;
            _labels[part] = n == 1 ? name + "\"" : $"{name} {n}\"";
            _parts.Add(part);
        }
    }
}
