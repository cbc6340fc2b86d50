using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The aliens of a level still alive, for a mission that waits for all of them: every alien counts
/// from the start, also those that wait switched off until a trigger shows them; an egg counts until
/// it hatches, and its hatchling from then on. The owner passes on the two class-wide alien events.
/// </summary>
public sealed class LiveAliens
{
    readonly HashSet<Alien> _counted = new();

    /// <summary>Aliens not yet destroyed.</summary>
    public int Count => _counted.Count;

    /// <summary>The counted aliens, for a foreach that allocates nothing (a destroyed one may still be among them until the next removal).</summary>
    public HashSet<Alien>.Enumerator GetEnumerator() => _counted.GetEnumerator();

    /// <summary>Counts every alien of the running scene, switched-off ones included; one counted already is not counted twice.</summary>
    public void CountAll()
    {
        foreach (var alien in SceneObject.FindObjectsOfType<Alien>(includeInactive: true)) Add(alien);
    }

    /// <summary>An alien started (or was found at the start).</summary>
    public void Add(Alien alien)
    {
        if (alien.IsAlive()) _counted.Add(alien);
    }

    /// <summary>
    /// An alien went. True when it was the last and the level is now clear: an egg that goes hands over
    /// to its hatchling, which is counted when it starts, so it never clears the level by itself.
    /// </summary>
    public bool Remove(Alien alien)
    {
        _counted.Remove(alien);
        // An alien removed without ever starting says nothing when it goes; it is dropped here.
        _counted.RemoveWhere(a => !a.IsAlive());
        return _counted.Count == 0 && alien is not AlienEgg;
    }
}
